using Oche.Core.App;
using Oche.Core.Platform;
using Raylib_cs;

namespace Oche.Desktop.Render;

/// <summary>
/// The pictures the layouts name: shipped PNGs from assets/images, loaded once; the rounded button
/// and panel shapes are drawn, not loaded.
/// </summary>
public sealed class Sprites(string assets, ILog log) : IDisposable
{
    private readonly string folder = Path.Combine(assets, "images");
    private readonly Dictionary<string, Texture2D?> textures = new(StringComparer.Ordinal);
    private readonly HashSet<string> opaque = new(StringComparer.Ordinal);

    public static bool IsShape(string sprite) => Theme.ShapeSprites.ContainsKey(sprite);

    /// <summary>The picture of a sprite name, or null when there is none (logged once).</summary>
    public Texture2D? Get(string sprite)
    {
        if (textures.TryGetValue(sprite, out var known))
            return known;
        // a page's picture is named by its file, which the page's folder has checked; a shipped image by its name
        var path = Path.IsPathRooted(sprite) ? sprite : Path.Combine(folder, sprite + ".png");
        Texture2D? texture = null;
        if (File.Exists(path))
        {
            // the smaller pictures that keep an icon smooth drawn small are made from the decoded image and
            // uploaded with it: the renderer's own mipmap pass costs a software renderer more memory
            var image = Raylib.LoadImage(path);
            if (Raylib.IsImageValid(image))
            {
                if (AllOpaque(image))
                    opaque.Add(sprite);
                Raylib.ImageMipmaps(ref image);
                var loaded = Raylib.LoadTextureFromImage(image);
                Raylib.UnloadImage(image);
                if (Raylib.IsTextureValid(loaded))
                {
                    Raylib.SetTextureFilter(loaded, TextureFilter.Trilinear);
                    texture = loaded;
                }
            }
        }
        if (texture is null)
            log.Error("Sprites: no picture for \"" + sprite + "\" (" + path + ")");
        textures[sprite] = texture;
        return texture;
    }

    /// <summary>True when every pixel of the sprite's picture is opaque (known once it is loaded; false for a shape or no picture).</summary>
    public bool IsOpaque(string sprite) => opaque.Contains(sprite);

    private static unsafe bool AllOpaque(Raylib_cs.Image image)
    {
        if (image.Format is PixelFormat.UncompressedGrayscale or PixelFormat.UncompressedR5G6B5 or PixelFormat.UncompressedR8G8B8
            or PixelFormat.UncompressedR32G32B32 or PixelFormat.UncompressedR16G16B16)
            return true;
        var colors = Raylib.LoadImageColors(image);
        var count = image.Width * image.Height;
        var all = true;
        for (var i = 0; i < count && all; i++)
            all = colors[i].A == 255;
        Raylib.UnloadImageColors(colors);
        return all;
    }

    public void Dispose()
    {
        foreach (var texture in textures.Values)
            if (texture is { } t)
                Raylib.UnloadTexture(t);
        textures.Clear();
        opaque.Clear();
    }
}
