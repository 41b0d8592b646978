using Oche.Core.Platform.Ui;
using Oche.Desktop.Render;
using Oche.Desktop.Tests.Window;
using Oche.Testing;
using Raylib_cs;

namespace Oche.Desktop.Tests.Render;

/// <summary>The window's renderer with its fonts and pictures in a hidden window, and the two ways the window draws a frame.</summary>
internal static class RenderRig
{
    /// <summary>Runs the work with the renderer in a hidden window of the size given; no errors may be logged.</summary>
    public static void Run(XDisplay display, int width, int height, Action<Renderer, FontBook> work) => HiddenWindow.Run(display, () =>
    {
        var assets = Path.Combine(AppContext.BaseDirectory, "assets");
        var log = new RecordingLog();
        using var fonts = new FontBook(assets, log);
        using var sprites = new Sprites(assets, log);
        using var renderer = new Renderer(fonts, sprites);
        renderer.Fit(width, height);
        work(renderer, fonts);
        Assert.Empty(log.Errors);
        return 0;
    }, width, height);

    /// <summary>
    /// Draws what changed since the last call into the target, as the window does between frames; gives
    /// the areas drawn (none when nothing changed).
    /// </summary>
    public static IReadOnlyList<Rectangle> DrawChanged(Renderer renderer, Control root, RenderTexture2D target)
    {
        var (width, height) = (target.Texture.Width, target.Texture.Height);
        renderer.Prepare(root);
        // the board's own texture is painted first, as the window does before it draws
        renderer.PaintBoards(root);
        var areas = renderer.Damage(root, 0, width, height);
        if (areas.Count > 0)
        {
            Raylib.BeginTextureMode(target);
            renderer.Draw(root, areas);
            Raylib.EndTextureMode();
        }
        return areas;
    }

    /// <summary>Draws the whole frame into the target.</summary>
    public static void DrawWhole(Renderer renderer, Control root, RenderTexture2D target)
    {
        renderer.PaintBoards(root);
        Raylib.BeginTextureMode(target);
        renderer.Draw(root);
        Raylib.EndTextureMode();
    }

    /// <summary>True when the areas are less than the whole window.</summary>
    public static bool Partial(IReadOnlyList<Rectangle> areas, int width, int height) =>
        areas.Count > 0 && (areas[0].Width < width || areas[0].Height < height);
}
