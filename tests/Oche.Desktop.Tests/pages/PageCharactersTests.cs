/*
 * Parses the HTML pages found in the InstructionWebPage asset folder, one test case a page, and
 * looks up their text in the regular and bold fonts. Pages lists the file names, so a new page is
 * tested without a change here. A page must also start with a heading.
 */
using Oche.Desktop.Pages;
using Oche.Desktop.Tests.Fonts;
using Oche.Testing;

namespace Oche.Desktop.Tests.Pages;

/// <summary>The shipped pages parse, and the fonts draw every character of their text.</summary>
public class PageCharactersTests
{
    private static readonly string Assets = OcheHarness.AssetsFolder;

    public static TheoryData<string> Pages()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(Assets, "InstructionWebPage"), "*.html").Order())
            data.Add(Path.GetFileName(file));
        return data;
    }

    [Theory]
    [MemberData(nameof(Pages))]
    public void Every_character_of_a_shipped_page_is_in_the_fonts(string name)
    {
        var page = PageDocument.Parse(File.ReadAllText(Path.Combine(Assets, "InstructionWebPage", name)));
        Assert.NotEmpty(page.Blocks);
        Assert.IsType<HeadingBlock>(page.Blocks[0]);
        var fonts = Path.Combine(Assets, "fonts");
        foreach (var weight in new[] { "Regular", "Bold" })
        {
            var main = FontCharacters.Load(Path.Combine(fonts, "OcheSans-" + weight + ".otf"));
            var latin = FontCharacters.Load(Path.Combine(fonts, "OcheLatin-" + weight + ".ttf"));
            // The main font is asked first, and what it lacks is looked up in the Latin font of
            // the same weight, so a character fails only when neither has it.
            var missing = main.Missing(page.AllText()).Where(r => !latin.Has(r.Value)).ToArray();
            Assert.True(missing.Length == 0, name + " uses characters " + weight + " cannot draw: " + string.Join(' ', missing.Select(r => "U+" + r.Value.ToString("X4", System.Globalization.CultureInfo.InvariantCulture))));
        }
    }
}
