/*
 * Gathers the sprite names the screens use and checks that a PNG exists for each one that is not a
 * shape. The names come lazily and can repeat, so callers apply Distinct, as SpriteLevelTests does
 * when it loads them.
 */
using Oche.Core.App;
using Oche.Desktop.Render;
using Oche.Desktop.Tests.Window;
using UiImage = Oche.Core.Platform.Ui.Image;

namespace Oche.Desktop.Tests.Render;

public class SpriteTests
{
    /// <summary>Every sprite a screen's layout or controller can show.</summary>
    internal static IEnumerable<string> SpritesInUse()
    {
        foreach (var screen in AppScreens.All())
            foreach (var image in screen.BuildLayout().Descendants().OfType<UiImage>())
                if (image.Sprite is { } sprite)
                    yield return sprite;
        // The walk above sees only images that have a sprite in the freshly built layout, so names
        // from a controller's constants are added by hand.
        yield return SettingMenuController.buttonInactive;
        yield return SettingMenuController.imageFacebookInactive;
        yield return SettingMenuController.imageTweeterInactive;
        yield return SettingMenuController.imageInstagramInactive;
    }

    [Fact]
    public void Every_sprite_the_screens_use_has_a_picture()
    {
        var images = Path.Combine(WindowDriver.RepoRoot(), "assets", "images");
        var missing = SpritesInUse().Distinct()
            .Where(s => !Sprites.IsShape(s) && !File.Exists(Path.Combine(images, s + ".png")))
            .ToList();

        Assert.True(missing.Count == 0, "no picture for: " + string.Join(", ", missing));
    }
}
