using System.Numerics;
using Oche.Core.Platform.Ui;
using Raylib_cs;

namespace Oche.Desktop.Render;

/// <summary>How the window lays a control's text out in its rectangle and draws it.</summary>
public sealed partial class Renderer
{
    /// <summary>At most this many characters of a text are laid out; a longer one is cut.</summary>
    public const int MaxDrawnCharacters = 2000;

    /// <summary>The text as it is laid out: cut to a length a screen can show, never inside a letter pair.</summary>
    public static string Bounded(string value)
    {
        if (value.Length <= MaxDrawnCharacters)
            return value;
        var cut = char.IsHighSurrogate(value[MaxDrawnCharacters - 1]) ? MaxDrawnCharacters - 1 : MaxDrawnCharacters;
        return value[..cut] + "...";
    }

    private void DrawText(Text text, Rectangle rect)
    {
        if (text.Color.A <= 0 || text.Value.Length == 0)
            return;
        var layout = LaidOut(text, rect.Width, rect.Height);
        var color = ToColor(text.Color);
        for (var i = 0; i < layout.Lines.Length; i++)
            fonts.Draw(layout.Font, layout.Lines[i], LineStart(layout, text.Align, rect, i), layout.Size, color);
    }

    /// <summary>Where a laid-out text's line starts in the text's rectangle (whole pixels): aligned, the lines centred together upright.</summary>
    private static Vector2 LineStart(TextLayout layout, TextAlign align, Rectangle rect, int line)
    {
        var y = rect.Y + (rect.Height - layout.Lines.Length * layout.LineHeight) / 2 + (layout.LineHeight - layout.Size) / 2;
        // line by line, as the lines were always placed
        for (var i = 0; i < line; i++)
            y += layout.LineHeight;
        var width = layout.Widths[line];
        var x = align switch
        {
            TextAlign.Left => rect.X,
            TextAlign.Right => rect.X + rect.Width - width,
            _ => rect.X + (rect.Width - width) / 2,
        };
        return new Vector2(MathF.Round(x), MathF.Round(y));
    }

    private readonly record struct LayoutKey(string Value, bool Bold, float FontSize, float Scale, float Width, float Height);

    /// <summary>A text's lines as the window draws them; <c>Cut</c> when lines or words were left out for an ellipsis.</summary>
    public sealed record TextLayout(Font Font, float Size, float LineHeight, string[] Lines, float[] Widths, bool Cut);

    /// <summary>The rectangle a laid-out text's lines cover in its rectangle: their widths as aligned, from the first line's top to the last line's foot.</summary>
    public static RectF LinesRect(TextLayout layout, TextAlign align, RectF rect)
    {
        var widest = 0f;
        foreach (var width in layout.Widths)
            widest = Math.Max(widest, width);
        var x = align switch
        {
            TextAlign.Left => rect.X,
            TextAlign.Right => rect.X + rect.Width - widest,
            _ => rect.X + (rect.Width - widest) / 2,
        };
        var y = rect.Y + (rect.Height - layout.Lines.Length * layout.LineHeight) / 2 + (layout.LineHeight - layout.Size) / 2;
        return new RectF(x, y, widest, (layout.Lines.Length - 1) * layout.LineHeight + layout.Size);
    }

    /// <summary>The lines of a text in its rectangle, laid out once for each text, size and width.</summary>
    private TextLayout LaidOut(Text text, float width, float height)
    {
        if (layoutFonts != fonts.Generation || layouts.Count >= MaxLayouts)
        {
            layouts.Clear();
            layoutFonts = fonts.Generation;
        }
        var key = new LayoutKey(text.Value, text.Bold, text.FontSize, Scale, width, height);
        if (layouts.TryGetValue(key, out var known))
            return known;
        LayoutsMade++;
        var made = LayOut(fonts, text.Value, text.Bold, text.FontSize * Scale, width, height);
        layouts[key] = made;
        return made;
    }

    /// <summary>
    /// Lays a text out in a rectangle as the window does: wrapped at spaces, shrunk down to two thirds
    /// of its size while it does not fit, then cut with an ellipsis where it still does not.
    /// </summary>
    public static TextLayout LayOut(FontBook fonts, string text, bool bold, float fullSize, float width, float height)
    {
        // the CJK font's ellipsis sits mid-line; three dots read as Latin text expects
        var value = Bounded(text).Replace("…", "...", StringComparison.Ordinal);
        fonts.Ensure(value);
        var size = fullSize;
        var font = size > FontBook.LoadSize * 1.2f && FontBook.IsDigits(value) ? fonts.Digits : bold ? fonts.Bold : fonts.Regular;
        var lines = Wrap(fonts, font, value, size, width, out var widest);
        // shrink a text that does not fit its rectangle, down to two thirds of its size
        while ((lines.Count * size * 1.15f > height || widest > width) && size > fullSize * 0.67f)
        {
            size *= 0.92f;
            lines = Wrap(fonts, font, value, size, width, out widest);
        }
        var lineHeight = size * 1.15f;
        // what still does not fit is cut cleanly: the lines the rectangle holds, each line to its width
        var room = Math.Max(1, (int)((height + lineHeight * 0.2f) / lineHeight));
        var cut = lines.Count > room;
        if (cut)
        {
            lines = lines.GetRange(0, room);
            lines[^1] += "...";
        }
        var widths = new float[lines.Count];
        for (var i = 0; i < lines.Count; i++)
        {
            var fitted = Fitted(fonts, font, lines[i], size, width);
            cut |= !ReferenceEquals(fitted, lines[i]);
            lines[i] = fitted;
            widths[i] = fonts.Measure(font, lines[i], size);
        }
        return new TextLayout(font, size, lineHeight, [.. lines], widths, cut);
    }

    /// <summary>A line cut with an ellipsis where it would leave its width; a line that fits is kept.</summary>
    private static string Fitted(FontBook fonts, Font font, string line, float size, float width)
    {
        if (fonts.Measure(font, line, size) <= width)
            return line;
        var text = line.EndsWith("...", StringComparison.Ordinal) ? line[..^3] : line;
        var low = 0;
        var high = text.Length;
        while (low < high)
        {
            var mid = (low + high + 1) / 2;
            if (fonts.Measure(font, Cut(text, mid) + "...", size) <= width)
                low = mid;
            else
                high = mid - 1;
        }
        return Cut(text, low).TrimEnd() + "...";
    }

    private static string Cut(string text, int length) =>
        length > 0 && length < text.Length && char.IsHighSurrogate(text[length - 1]) ? text[..(length - 1)] : text[..length];

    private static List<string> Wrap(FontBook fonts, Font font, string value, float size, float width, out float widest)
    {
        var paragraphs = new string[1];
        var flowed = new List<TextFlow.Placed>();
        var lines = new List<string>();
        widest = 0;
        foreach (var paragraph in value.Replace("\r", "", StringComparison.Ordinal).TrimEnd('\n').Split('\n'))
        {
            var whole = fonts.Measure(font, paragraph, size);
            if (whole <= width)
            {
                lines.Add(paragraph);
                widest = Math.Max(widest, whole);
                continue;
            }
            // a paragraph too wide flows as a page's text does, a word too wide left whole for the shrinking and the cut
            paragraphs[0] = paragraph;
            flowed.Clear();
            var count = TextFlow.Flow(paragraphs, width, (text, _) => fonts.Measure(font, text, size), cutWords: false, leastRoom: 0, flowed);
            var at = 0;
            for (var n = 0; n < count; n++)
            {
                var line = new System.Text.StringBuilder();
                for (; at < flowed.Count && flowed[at].Line == n; at++)
                    line.Append(flowed[at].SpaceBefore ? " " : "").Append(flowed[at].Text);
                var text = line.ToString();
                lines.Add(text);
                widest = Math.Max(widest, fonts.Measure(font, text, size));
            }
        }
        return lines;
    }
}
