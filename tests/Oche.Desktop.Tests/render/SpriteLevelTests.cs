using Oche.Core.App;
using Oche.Core.Platform.Ui;
using Oche.Desktop.Render;
using Oche.Desktop.Tests.Window;
using Oche.Testing;
using Raylib_cs;

namespace Oche.Desktop.Tests.Render;

/// <summary>
/// A picture drawn small is uploaded without the levels it never samples, and loaded again with them
/// when the window grows: every screen must look, pixel for pixel, as it does with every level uploaded,
/// at the size the window opened at and after it grew.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class SpriteLevelTests(XDisplay display)
{
    [Fact]
    public void Screens_look_the_same_with_the_levels_they_sample_before_and_after_the_window_grows()
    {
        RenderRig.Run(display, 1920, 1080, (grown, fonts) =>
        {
            var assets = Path.Combine(AppContext.BaseDirectory, "assets");
            var log = new RecordingLog();
            // every picture with all its levels, loaded before anything is drawn
            using var allSprites = new Sprites(assets, log);
            foreach (var sprite in SpriteTests.SpritesInUse().Distinct().Where(s => !Sprites.IsShape(s)))
                Assert.NotNull(allSprites.Get(sprite));
            using var all = new Renderer(fonts, allSprites);
            using var freshSprites = new Sprites(assets, log);
            using var fresh = new Renderer(fonts, freshSprites);
            var small = Raylib.LoadRenderTexture(1280, 720);
            var smallAll = Raylib.LoadRenderTexture(1280, 720);
            var large = Raylib.LoadRenderTexture(1920, 1080);
            var largeAll = Raylib.LoadRenderTexture(1920, 1080);
            var largeFresh = Raylib.LoadRenderTexture(1920, 1080);
            try
            {
                foreach (var screen in AppScreens.All())
                {
                    var root = screen.BuildLayout();
                    Draw(grown, root, 1280, 720, small);
                    Draw(all, root, 1280, 720, smallAll);
                    var (count, where) = Pictures.Differing(small, smallAll);
                    Assert.True(count == 0, screen.Name + " at 1280 × 720: " + count + " pixels differ, " + where);

                    Draw(grown, root, 1920, 1080, large);
                    Draw(all, root, 1920, 1080, largeAll);
                    Draw(fresh, root, 1920, 1080, largeFresh);
                    (count, where) = Pictures.Differing(large, largeAll);
                    Assert.True(count == 0, screen.Name + " grown to 1920 × 1080: " + count + " pixels differ, " + where);
                    (count, where) = Pictures.Differing(largeFresh, largeAll);
                    Assert.True(count == 0, screen.Name + " at 1920 × 1080: " + count + " pixels differ, " + where);
                }
            }
            finally
            {
                foreach (var target in new[] { small, smallAll, large, largeAll, largeFresh })
                    Raylib.UnloadRenderTexture(target);
            }
            Assert.Empty(log.Errors);
        });
    }

    [Theory]
    [InlineData(256, 256, 9, 256, 256, 0)]
    [InlineData(256, 256, 9, 129, 129, 0)]
    [InlineData(256, 256, 9, 90, 90, 1)]
    [InlineData(256, 256, 9, 64, 64, 1)]
    [InlineData(256, 256, 9, 45, 45, 2)]
    [InlineData(256, 256, 9, 0.5f, 0.5f, 8)]
    [InlineData(512, 256, 10, 100, 50, 1)]
    [InlineData(512, 256, 10, 60, 30, 2)]
    // drawn narrower than its shape: the axis that shrinks least decides
    [InlineData(512, 256, 10, 100, 200, 0)]
    // a size that does not halve evenly keeps its shape: no level of it is left out
    [InlineData(300, 100, 9, 15, 5, 2)]
    [InlineData(301, 100, 9, 15, 5, 0)]
    [InlineData(256, 256, 9, 0, 0, 0)]
    [InlineData(256, 256, 1, 10, 10, 0)]
    public void The_levels_left_out_are_finer_than_any_the_size_samples(int width, int height, int levels, float drawnWidth, float drawnHeight, int skipped) =>
        Assert.Equal(skipped, Sprites.SkippableLevels(width, height, levels, drawnWidth, drawnHeight));

    private static void Draw(Renderer renderer, Control root, int width, int height, RenderTexture2D target)
    {
        renderer.Fit(width, height);
        renderer.Prepare(root);
        RenderRig.DrawWhole(renderer, root, target);
    }
}
