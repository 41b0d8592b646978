using System.Globalization;
using System.Text;

namespace Oche.Core.Players;

/// <summary>
/// What a player's name may be. A name is what the user typed with the blanks at its ends dropped,
/// runs of blanks inside it made one, and control characters left out; it holds at least one visible
/// character and at most <see cref="MaxLength"/> characters, as many as the longest built-in name
/// ("CYBER BOT - BEGINNER"), so every register of the game screens has room for it.
/// </summary>
public static class PlayerNames
{
    public const int MaxLength = 20;

    /// <summary>The name as it is kept: trimmed, inner blanks made single, no control characters.</summary>
    public static string Clean(string? typed)
    {
        if (string.IsNullOrEmpty(typed))
            return "";
        var text = new StringBuilder(typed.Length);
        var blank = false;
        foreach (var rune in typed.EnumerateRunes())
        {
            if (Rune.IsWhiteSpace(rune))
            {
                blank = text.Length > 0;
                continue;
            }
            if (Rune.IsControl(rune) || Rune.GetUnicodeCategory(rune) is UnicodeCategory.Format or UnicodeCategory.Surrogate or UnicodeCategory.OtherNotAssigned)
                continue;
            if (blank)
                text.Append(' ');
            blank = false;
            text.Append(rune.ToString());
        }
        // letters are kept as typed: the app runs without culture data, so accents typed apart are not composed
        return text.ToString();
    }

    /// <summary>How many characters a reader counts in the text.</summary>
    public static int Length(string text) => new StringInfo(text).LengthInTextElements;

    /// <summary>True when the typed text makes a name that can be kept.</summary>
    public static bool IsValid(string? typed)
    {
        var clean = Clean(typed);
        return clean.Length > 0 && Length(clean) <= MaxLength;
    }
}
