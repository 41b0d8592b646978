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
    private readonly Dictionary<string, Loaded?> textures = new(StringComparer.Ordinal);
    private readonly HashSet<string> opaque = new(StringComparer.Ordinal);

    /// <summary>A picture's texture: its levels from <see cref="Skipped"/> on, of a picture of Width × Height with Levels levels.</summary>
    private sealed record Loaded(Texture2D Texture, int Width, int Height, int Levels, int Skipped);

    public static bool IsShape(string sprite) => Theme.ShapeSprites.ContainsKey(sprite);

    /// <summary>The picture of a sprite name as loaded so far (all its levels when it is loaded here), or null when there is none (logged once).</summary>
    public Texture2D? Get(string sprite) => textures.TryGetValue(sprite, out var known) ? known?.Texture : Load(sprite, null)?.Texture;

    /// <summary>
    /// The picture of a sprite name for drawing it at the size in pixels that <paramref name="drawnSize"/> gives
    /// for the picture's width and height and the caller's state (of a part: the size the whole would take), or null when there is none.
    /// A picture drawn at less than half its size never reads its finest mipmap levels: they are not uploaded,
    /// and the picture is loaded again with them once it is drawn larger. The levels kept are the same
    /// pictures, so what is drawn does not change.
    /// </summary>
    public Texture2D? Get<TState>(string sprite, TState state, Func<int, int, TState, (float Width, float Height)> drawnSize)
    {
        if (!textures.TryGetValue(sprite, out var known))
            return Load(sprite, (width, height) => drawnSize(width, height, state))?.Texture;
        if (known is null)
            return null;
        var (width, height) = drawnSize(known.Width, known.Height, state);
        if (SkippableLevels(known.Width, known.Height, known.Levels, width, height) >= known.Skipped)
            return known.Texture;
        // drawn larger than the levels kept allow; the draws batched so far still sample the old texture
        Rlgl.DrawRenderBatchActive();
        Raylib.UnloadTexture(known.Texture);
        textures.Remove(sprite);
        return Load(sprite, (w, h) => drawnSize(w, h, state))?.Texture;
    }

    /// <summary>How many of the finest levels a picture drawn at this size never samples (none while its size is not known).</summary>
    public static int SkippableLevels(int width, int height, int levels, float drawnWidth, float drawnHeight)
    {
        if (!(drawnWidth > 0 && drawnHeight > 0) || levels <= 1)
            return 0;
        // trilinear filtering reads the levels about the log2 of texels per pixel, along the axis that shrinks
        // least; half a level is left as a margin for how the renderer works it out
        var lod = Math.Log2(Math.Min(width / (double)drawnWidth, height / (double)drawnHeight)) - 0.5;
        var skip = lod >= 1 ? Math.Min((int)Math.Floor(lod), levels - 1) : 0;
        // only levels of exactly half the size each, so the picture keeps its shape
        while (skip > 0 && (width % (1 << skip) != 0 || height % (1 << skip) != 0))
            skip--;
        return skip;
    }

    private Loaded? Load(string sprite, Func<int, int, (float Width, float Height)>? drawnSize)
    {
        // a page's picture is named by its file, which the page's folder has checked; a shipped image by its name
        var path = Path.IsPathRooted(sprite) ? sprite : Path.Combine(folder, sprite + ".png");
        Loaded? loaded = null;
        if (File.Exists(path))
        {
            // the smaller pictures that keep an icon smooth drawn small are made from the decoded image and
            // uploaded with it: the renderer's own mipmap pass costs a software renderer more memory
            var image = Raylib.LoadImage(path);
            if (Raylib.IsImageValid(image))
            {
                if (AllOpaque(image))
                    opaque.Add(sprite);
                var (width, height) = (image.Width, image.Height);
                Raylib.ImageMipmaps(ref image);
                var levels = image.Mipmaps;
                var (drawnWidth, drawnHeight) = drawnSize?.Invoke(width, height) ?? (0, 0);
                var skip = SkippableLevels(width, height, levels, drawnWidth, drawnHeight);
                var texture = Upload(image, skip);
                Raylib.UnloadImage(image);
                if (Raylib.IsTextureValid(texture))
                {
                    Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
                    loaded = new Loaded(texture, width, height, levels, skip);
                }
            }
        }
        if (loaded is null)
            log.Error("Sprites: no picture for \"" + sprite + "\" (" + path + ")");
        textures[sprite] = loaded;
        return loaded;
    }

    /// <summary>A texture of the image's levels from <paramref name="skip"/> on (each level is half the one before, one after another in the image's data).</summary>
    private static unsafe Texture2D Upload(Raylib_cs.Image image, int skip)
    {
        if (skip == 0)
            return Raylib.LoadTextureFromImage(image);
        var offset = 0;
        for (var level = 0; level < skip; level++)
            offset += Raylib.GetPixelDataSize(image.Width >> level, image.Height >> level, image.Format);
        var part = image with
        {
            Data = (byte*)image.Data + offset,
            Width = image.Width >> skip,
            Height = image.Height >> skip,
            Mipmaps = image.Mipmaps - skip,
        };
        return Raylib.LoadTextureFromImage(part);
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
        foreach (var loaded in textures.Values)
            if (loaded is { } l)
                Raylib.UnloadTexture(l.Texture);
        textures.Clear();
        opaque.Clear();
    }
}
