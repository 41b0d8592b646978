namespace Oche.Desktop.Render;

/// <summary>
/// How text flows into lines, for a control's text and a page's alike. A word is the pieces between
/// spaces, glued across runs of other styles (so a bold "Bull" and the comma after it stay together); a
/// word goes on the line while the line, a space and the word fit the width, and starts the next line
/// otherwise; a run that is a lone "\n" ends the line. A word wider than a whole line is cut where it
/// must be (a page), or left whole on its own line for the caller to shrink or cut (a control's text).
/// </summary>
public static class TextFlow
{
    /// <summary>A piece of one run on a line: the line's number, its left edge from the line's start, whether a space stands before it.</summary>
    public readonly record struct Placed(int Line, float X, string Text, int Run, float Width, bool SpaceBefore);

    private readonly record struct Piece(string Text, int Run, float Width);

    /// <param name="runs">The texts of the runs, in order.</param>
    /// <param name="measure">The width of a text drawn in the style of a run (by the run's index).</param>
    /// <param name="cutWords">Whether a word wider than the line is cut into parts that fit.</param>
    /// <param name="leastRoom">A word is cut to begin on a line only where more than this is left of it.</param>
    /// <returns>How many lines the runs take: at least one.</returns>
    public static int Flow(IReadOnlyList<string> runs, float width, Func<string, int, float> measure, bool cutWords, float leastRoom, List<Placed> placed)
    {
        var lineCount = 0;
        var line = 0;
        var x = 0f;
        var onLine = 0;
        var pendingSpace = false;
        var any = false;
        var word = new List<Piece>();

        void EndLine()
        {
            line++;
            lineCount = line;
            onLine = 0;
            x = 0;
            pendingSpace = false;
        }

        void Put(Piece piece, bool space)
        {
            placed.Add(new Placed(line, x, piece.Text, piece.Run, piece.Width, space));
            onLine++;
            x += piece.Width;
        }

        void PlaceWord()
        {
            if (word.Count == 0)
                return;
            any = true;
            var wordWidth = 0f;
            foreach (var piece in word)
                wordWidth += piece.Width;
            var space = pendingSpace && onLine > 0 ? measure(" ", word[0].Run) : 0;
            if (onLine > 0 && x + space + wordWidth > width)
            {
                EndLine();
                space = 0;
            }
            x += space;
            var spaced = space > 0;
            foreach (var piece in word)
            {
                if (cutWords && piece.Width > width - x)
                {
                    // a word longer than the line is cut where it must be
                    foreach (var part in Split(piece, width - x, width, leastRoom, measure))
                    {
                        if (x > 0 && x + part.Width > width)
                            EndLine();
                        Put(part, spaced);
                        spaced = false;
                    }
                }
                else
                {
                    Put(piece, spaced);
                    spaced = false;
                }
            }
            word.Clear();
            pendingSpace = false;
        }

        for (var r = 0; r < runs.Count; r++)
        {
            if (runs[r] == "\n")
            {
                PlaceWord();
                EndLine();
                continue;
            }
            var parts = runs[r].Split(' ');
            for (var i = 0; i < parts.Length; i++)
            {
                if (i > 0)
                {
                    PlaceWord();
                    pendingSpace = true;
                }
                if (parts[i].Length > 0)
                    word.Add(new Piece(parts[i], r, measure(parts[i], r)));
            }
        }
        PlaceWord();
        if (onLine > 0 || !any)
            EndLine();
        return lineCount;
    }

    /// <summary>
    /// Cuts a word into parts that fit: the first into the room left on the line, the others into whole
    /// lines. Each character is measured once, so a long word costs no more than its length.
    /// </summary>
    private static IEnumerable<Piece> Split(Piece piece, float first, float width, float leastRoom, Func<string, int, float> measure)
    {
        var room = first > leastRoom ? first : width;
        var text = piece.Text;
        var start = 0;
        var at = 0;
        var used = 0f;
        while (at < text.Length)
        {
            var length = char.IsHighSurrogate(text[at]) && at + 1 < text.Length && char.IsLowSurrogate(text[at + 1]) ? 2 : 1;
            var advance = measure(text.Substring(at, length), piece.Run);
            if (at > start && used + advance > room)
            {
                yield return piece with { Text = text[start..at], Width = used };
                start = at;
                used = 0;
                room = width;
            }
            used += advance;
            at += length;
        }
        if (at > start)
            yield return piece with { Text = text[start..], Width = used };
    }
}
