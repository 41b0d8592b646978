using System.Globalization;
using Oche.Core.I18n;

namespace Oche.Core.Games;

/// <summary>
/// The game screens' texts built while playing, in the player's language: the language file gives each
/// one with numbered places ("TRIPLE {0}") that are filled here. A place the language's text leaves out
/// is simply not shown, and stray braces are kept as they stand, so no language file can stop a game.
/// </summary>
public static class GameTexts
{
    public static string Fill(string template, params object[] values)
    {
        var text = template;
        for (var i = 0; i < values.Length; i++)
            text = text.Replace("{" + i.ToString(CultureInfo.InvariantCulture) + "}", Convert.ToString(values[i], CultureInfo.InvariantCulture), StringComparison.Ordinal);
        return text;
    }

    public static string Format(LocalizationManager localization, string key, params object[] values) =>
        Fill(localization.GetLocalizedValue(key), values);

    /// <summary>
    /// A text that counts something: the key's own text, or where the count is one its "_One" text
    /// (every language file has both), so no language reads "1 darts".
    /// </summary>
    public static string Counted(LocalizationManager localization, string key, long count, params object[] values) =>
        Format(localization, count == 1 ? key + "_One" : key, values);

    /// <summary>A dart in its slot: "SINGLE 20", "DOUBLE 16", "TRIPLE 19", or the given text for anything else.</summary>
    public static string Dart(LocalizationManager localization, int segment, int multiply, string otherwise) => multiply switch
    {
        1 => Format(localization, "Dart_Single", segment),
        2 => Format(localization, "Dart_Double", segment),
        3 => Format(localization, "Dart_Triple", segment),
        _ => otherwise,
    };

    /// <summary>
    /// A hint slot's text in the player's language: the advice writes darts ("TRIPLE 20") and round
    /// targets ("TARGET 15", "ANY DOUBLE", "SINGLE BULL") in its own words, which are looked up here.
    /// </summary>
    public static string Hint(LocalizationManager localization, string text)
    {
        var words = text.Split(' ');
        if (words.Length == 2 && int.TryParse(words[1], NumberStyles.None, CultureInfo.InvariantCulture, out var number))
        {
            switch (words[0])
            {
                case "SINGLE":
                    return Dart(localization, number, 1, text);
                case "DOUBLE":
                    return Dart(localization, number, 2, text);
                case "TRIPLE":
                    return Dart(localization, number, 3, text);
                case "TARGET":
                    return Format(localization, "Hint_Target", number);
            }
        }
        return text switch
        {
            "ANY DOUBLE" => localization.GetLocalizedValue("Hint_AnyDouble"),
            "ANY TRIPLE" => localization.GetLocalizedValue("Hint_AnyTriple"),
            "SINGLE BULL" => localization.GetLocalizedValue("Hint_SingleBull"),
            "DOUBLE BULL" => localization.GetLocalizedValue("Hint_DoubleBull"),
            _ => text,
        };
    }
}
