using Oche.Desktop.Render;
using Oche.Desktop.Tests.Render;
using Oche.Desktop.Tests.Window;
using Oche.Testing;
using Raylib_cs;

namespace Oche.Desktop.Tests.Fonts;

/// <summary>
/// The atlases keep one byte of coverage a texel: text drawn from them is its colour laid over the
/// ground by the glyph's coverage, as gray-and-alpha texels drew it, with the ground left between strokes.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class FontAtlasTests(XDisplay display)
{
    [Fact]
    public void Text_is_its_colour_over_the_ground_by_coverage_and_leaves_the_ground_inside_its_letters()
    {
        var (mixed, red, counter) = HiddenWindow.Run(display, () =>
        {
            // the fonts as the window opens them: the glyphs drawn on other threads, then uploaded
            var log = new RecordingLog();
            using var fonts = FontBook.Begin(Path.Combine(AppContext.BaseDirectory, "assets"), log).Open();
            Assert.Empty(log.Errors);
            const float size = 120;
            var width = fonts.Measure(fonts.Bold, "H", size);
            var target = Raylib.LoadRenderTexture(400, 200);
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(new Color(0, 0, 255, 255));
            fonts.Draw(fonts.Bold, "H", new System.Numerics.Vector2(20, 20), size, new Color(255, 0, 0, 255));
            Raylib.EndTextureMode();
            var pixels = Pictures.Colors(target);
            Raylib.UnloadRenderTexture(target);
            // the middle of the H's upper half lies between its stems
            var inside = pixels[(int)(20 + size * 0.3f) * 400 + (int)(20 + width / 2)];
            return (pixels.All(c => c.G <= 2 && Math.Abs(c.R + c.B - 255) <= 3), pixels.Count(c => c.R >= 250), inside);
        });
        Assert.True(mixed, "a pixel that is not the text's red over the blue ground by some coverage");
        Assert.True(red > 500, "only " + red + " pixels of solid ink");
        Assert.Equal((0, 0, 255), (counter.R, counter.G, counter.B));
    }
}
