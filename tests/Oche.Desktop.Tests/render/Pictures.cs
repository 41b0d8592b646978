/*
 * Reads render textures back from the GPU and compares them pixel by pixel, so it needs raylib's
 * window open. Compare does the counting and finds the bounds in the texture's stored rows;
 * Differing turns them into text for a failure message, and DifferingWithin into a rectangle. Both
 * turn the rows over, because a render texture is stored bottom row first.
 */
using Raylib_cs;

namespace Oche.Desktop.Tests.Render;

/// <summary>Pictures drawn into render textures, compared.</summary>
internal static class Pictures
{
    /// <summary>The colours of a render texture's picture, its top row first.</summary>
    public static unsafe Color[] Colors(RenderTexture2D target)
    {
        var image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.ImageFlipVertical(&image);
        var colors = Raylib.LoadImageColors(image);
        // The colours are copied to a managed array because raylib's own buffer is freed below.
        var copy = new Color[image.Width * image.Height];
        for (var i = 0; i < copy.Length; i++)
            copy[i] = colors[i];
        Raylib.UnloadImageColors(colors);
        Raylib.UnloadImage(image);
        return copy;
    }

    /// <summary>How many pixels differ, and the rectangle they lie in (in the picture's rows, bottom up).</summary>
    public static (long Count, string Where) Differing(RenderTexture2D a, RenderTexture2D b)
    {
        var (differing, left, top, right, bottom) = Compare(a, b);
        var height = a.Texture.Height;
        return (differing, "x " + left + "–" + right + ", y " + (height - 1 - bottom) + "–" + (height - 1 - top));
    }

    /// <summary>
    /// Both textures must be the same size: a's width and height also index b's pixels.
    /// </summary>
    private static unsafe (long Count, int Left, int Top, int Right, int Bottom) Compare(RenderTexture2D a, RenderTexture2D b)
    {
        var width = a.Texture.Width;
        var height = a.Texture.Height;
        var imageA = Raylib.LoadImageFromTexture(a.Texture);
        var imageB = Raylib.LoadImageFromTexture(b.Texture);
        var colorsA = Raylib.LoadImageColors(imageA);
        var colorsB = Raylib.LoadImageColors(imageB);
        long differing = 0;
        // The bounds start inside out, so the first differing pixel sets all four; with none they
        // stay meaningless, and callers must check the count.
        int left = width, top = height, right = -1, bottom = -1;
        for (var i = 0; i < width * height; i++)
        {
            var x = colorsA[i];
            var y = colorsB[i];
            if (x.R != y.R || x.G != y.G || x.B != y.B || x.A != y.A)
            {
                differing++;
                left = Math.Min(left, i % width);
                right = Math.Max(right, i % width);
                top = Math.Min(top, i / width);
                bottom = Math.Max(bottom, i / width);
            }
        }
        Raylib.UnloadImageColors(colorsA);
        Raylib.UnloadImageColors(colorsB);
        Raylib.UnloadImage(imageA);
        Raylib.UnloadImage(imageB);
        return (differing, left, top, right, bottom);
    }

    /// <summary>The rectangle of the window the pixels that differ lie in (from the top), or none.</summary>
    public static (int Left, int Top, int Right, int Bottom)? DifferingWithin(RenderTexture2D a, RenderTexture2D b)
    {
        var (count, left, top, right, bottom) = Compare(a, b);
        var height = a.Texture.Height;
        // Turning over swaps the edges: with height 720, stored rows 10 to 19 become 700 to 709
        // from the top.
        return count == 0 ? null : (left, height - 1 - bottom, right, height - 1 - top);
    }
}
