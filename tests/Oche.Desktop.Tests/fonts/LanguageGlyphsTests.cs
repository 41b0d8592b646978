/*
 * Gathers the string values of the localization files and asks the FontBook which of their
 * characters would be drawn as boxes, in regular and in bold. Both tests do their font work inside
 * HiddenWindow.Run and hand back plain values, so they assert after the fonts are disposed. The
 * second test pins down what counts as a box, which the first relies on.
 */
using System.Text.Json;
using Oche.Desktop.Render;
using Oche.Desktop.Tests.Window;
using Oche.Testing;

namespace Oche.Desktop.Tests.Fonts;

/// <summary>
/// The fonts as the window loads them draw every character of every language file: none falls to the
/// box drawn for a character no font has (the no-break space French writes before ? and ! once did).
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class LanguageGlyphsTests(XDisplay display)
{
    [Fact]
    public void Every_text_of_every_language_draws_without_a_missing_character_box()
    {
        var problems = HiddenWindow.Run(display, () =>
        {
            var assets = Path.Combine(AppContext.BaseDirectory, "assets");
            using var fonts = new FontBook(assets, new RecordingLog());
            // Problems are gathered, not asserted one by one, so a single failure names each file,
            // weight and line.
            var found = new List<string>();
            foreach (var file in Directory.GetFiles(Path.Combine(assets, "i18n"), "localization_*.json").Order())
            {
                using var json = JsonDocument.Parse(File.ReadAllBytes(file));
                foreach (var text in Strings(json.RootElement))
                {
                    foreach (var line in text.Split('\n'))
                    {
                        foreach (var (weight, font) in new[] { ("regular", fonts.Regular), ("bold", fonts.Bold) })
                        {
                            // Splitting at \n leaves the \r of a \r\n ending on the line; trimmed,
                            // it is not tested as a character.
                            var boxed = fonts.Boxed(font, line.TrimEnd('\r'));
                            if (boxed.Count > 0)
                                found.Add($"{Path.GetFileName(file)} {weight}: {string.Join(" ", boxed.Select(c => $"U+{c:X4}"))} in \"{line}\"");
                        }
                    }
                }
            }
            return found;
        });
        Assert.True(problems.Count == 0, string.Join('\n', problems));
    }

    /// <summary>
    /// The emoji is two UTF-16 units but must count as one box. It holds no no-break space, so its
    /// two widths compare the same text.
    /// </summary>
    [Theory]
    [InlineData("Quitter cette partie\u00A0?", 0)]
    [InlineData("20\u202F%", 0)]
    [InlineData("Kim \U0001F3AF", 1)]
    public void A_no_break_space_draws_as_a_space_and_a_character_no_font_has_as_a_box(string text, int boxes)
    {
        var (boxed, noBreak, plain) = HiddenWindow.Run(display, () =>
        {
            using var fonts = new FontBook(Path.Combine(AppContext.BaseDirectory, "assets"), new RecordingLog());
            return (fonts.Boxed(fonts.Regular, text).Count,
                fonts.Measure(fonts.Regular, text, 40), fonts.Measure(fonts.Regular, text.Replace('\u00A0', ' ').Replace('\u202F', ' '), 40));
        });
        Assert.Equal(boxes, boxed);
        Assert.Equal(plain, noBreak);
    }

    /// <summary>
    /// Walks values only, skipping property names: {"a":["x",1],"b":{"c":"y"}} gives x, y. Nested
    /// values are read lazily, so enumerate before the JsonDocument is disposed.
    /// </summary>
    private static IEnumerable<string> Strings(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.String => [element.GetString()!],
        JsonValueKind.Array => element.EnumerateArray().SelectMany(Strings),
        JsonValueKind.Object => element.EnumerateObject().SelectMany(p => Strings(p.Value)),
        _ => [],
    };
}
