using Oche.Desktop.Tests.Window;

namespace Oche.Desktop.Tests.Fonts;

/// <summary>Every Latin letter a player's name may hold is in the main font or in its Latin fallback, in both weights.</summary>
public class LatinFallbackTests
{
    [Theory]
    [InlineData("OcheSans-Regular.otf", "OcheLatin-Regular.ttf")]
    [InlineData("OcheSans-Bold.otf", "OcheLatin-Bold.ttf")]
    public void Latin_letters_the_main_font_lacks_are_in_the_fallback(string main, string fallback)
    {
        var folder = Path.Combine(WindowDriver.RepoRoot(), "assets", "fonts");
        var mainFont = FontCharacters.Load(Path.Combine(folder, main));
        var fallbackFont = FontCharacters.Load(Path.Combine(folder, fallback));

        var letters = Enumerable.Range(0x00C0, 0x0250 - 0x00C0).Where(c => c is not (0xD7 or 0xF7));
        var missing = letters.Where(c => !mainFont.Has(c) && !fallbackFont.Has(c)).Select(c => $"U+{c:X4}").ToList();

        Assert.True(missing.Count == 0, "drawn blank: " + string.Join(", ", missing));
        Assert.True(fallbackFont.Has('Ł') && fallbackFont.Has('ğ') && fallbackFont.Has('ı'));
    }
}
