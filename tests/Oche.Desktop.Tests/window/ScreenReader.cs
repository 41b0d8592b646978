using System.Globalization;
using Oche.Core.Platform.Ui;

namespace Oche.Desktop.Tests.Window;

/// <summary>
/// Reads what a screenshot shows inside a control's rectangle: the figures drawn there, counted as
/// separate runs of columns holding ink (pixels far from the rectangle's ground colour).
/// </summary>
public sealed class ScreenReader
{
    private readonly byte[] gray;

    public ScreenReader(string png)
    {
        (Width, Height, gray) = Pixels.Read(png, "Gray", "gray", 1);
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>A rectangle of the reference canvas in the screenshot's pixels, as the window letterboxes it.</summary>
    public (int X, int Y, int W, int H) ToPixels(RectF r)
    {
        var scale = Math.Min(Width / Control.CanvasWidth, Height / Control.CanvasHeight);
        var left = (Width - Control.CanvasWidth * scale) / 2;
        var top = (Height - Control.CanvasHeight * scale) / 2;
        // a pixel inside on every side, so a neighbour's edge is never read as ink
        return ((int)(left + r.X * scale) + 1, (int)(top + r.Y * scale) + 1, (int)(r.Width * scale) - 2, (int)(r.Height * scale) - 2);
    }

    /// <summary>How many runs of ink lie side by side in the rectangle: one per figure of a number drawn there.</summary>
    public int InkRuns(RectF canvasRect, int threshold = 130)
    {
        var columns = InkColumns(canvasRect, threshold);
        var runs = 0;
        for (var i = 0; i < columns.Length; i++)
            if (columns[i] && (i == 0 || !columns[i - 1]))
                runs++;
        return runs;
    }

    /// <summary>The share of the rectangle's pixels that are ink.</summary>
    public double InkShare(RectF canvasRect, int threshold = 90)
    {
        var (x0, y0, w, h) = ToPixels(canvasRect);
        var ground = Ground(x0, y0, w, h);
        long ink = 0;
        for (var y = y0; y < y0 + h; y++)
            for (var x = x0; x < x0 + w; x++)
                if (Math.Abs(gray[y * Width + x] - ground) > threshold)
                    ink++;
        return (double)ink / Math.Max(1, w * h);
    }

    private bool[] InkColumns(RectF canvasRect, int threshold)
    {
        var (x0, y0, w, h) = ToPixels(canvasRect);
        var ground = Ground(x0, y0, w, h);
        var columns = new bool[w];
        for (var x = 0; x < w; x++)
        {
            var count = 0;
            for (var y = y0; y < y0 + h; y++)
                if (Math.Abs(gray[y * Width + x0 + x] - ground) > threshold)
                    count++;
            // a stray pixel of a neighbour's edge is not a figure
            columns[x] = count >= 2;
        }
        return columns;
    }

    /// <summary>The commonest grey of a rectangle: its ground.</summary>
    private int Ground(int x0, int y0, int w, int h)
    {
        var counts = new int[256];
        for (var y = y0; y < y0 + h; y++)
            for (var x = x0; x < x0 + w; x++)
                counts[gray[y * Width + x]]++;
        return Array.IndexOf(counts, counts.Max());
    }
}

/// <summary>A screenshot's pixels, read through ImageMagick as raw bytes of one colour space.</summary>
public static class Pixels
{
    /// <summary>The picture's size and its bytes, <paramref name="channels"/> a pixel, row by row.</summary>
    public static (int Width, int Height, byte[] Bytes) Read(string png, string colorspace, string format, int channels)
    {
        var (code, output) = Command.Run(null, "identify", "-format", "%w %h", png);
        Assert.Equal(0, code);
        var size = output.Trim().Split(' ');
        var width = int.Parse(size[0], CultureInfo.InvariantCulture);
        var height = int.Parse(size[1], CultureInfo.InvariantCulture);
        var raw = Path.GetTempFileName();
        try
        {
            var (convert, _) = Command.Run(null, "convert", png, "-alpha", "off", "-colorspace", colorspace, "-depth", "8", format + ":" + raw);
            Assert.Equal(0, convert);
            var bytes = File.ReadAllBytes(raw);
            Assert.Equal(width * height * channels, bytes.Length);
            return (width, height, bytes);
        }
        finally
        {
            File.Delete(raw);
        }
    }
}
