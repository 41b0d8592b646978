using System.Globalization;
using Oche.Core.Platform.Ui;

namespace Oche.Desktop.Tests.Window;

/// <summary>
/// How readable a screenshot's text is from the throwing line: the contrast between a text's ground
/// and its ink (as the WCAG ratio of relative luminances), and how tall its ink stands.
/// </summary>
public sealed class Legibility
{
    private readonly byte[] rgb;

    public Legibility(string png)
    {
        (Width, Height, rgb) = Pixels.Read(png, "sRGB", "rgb", 3);
        Path = png;
    }

    public string Path { get; }

    public int Width { get; }

    public int Height { get; }

    private (int X, int Y, int W, int H) ToPixels(RectF r)
    {
        var scale = Math.Min(Width / Control.CanvasWidth, Height / Control.CanvasHeight);
        var left = (Width - Control.CanvasWidth * scale) / 2;
        var top = (Height - Control.CanvasHeight * scale) / 2;
        var x = Math.Clamp((int)(left + r.X * scale), 0, Width - 1);
        var y = Math.Clamp((int)(top + r.Y * scale), 0, Height - 1);
        return (x, y, Math.Min((int)(r.Width * scale), Width - x), Math.Min((int)(r.Height * scale), Height - y));
    }

    private int Pixel(int x, int y) => (rgb[(y * Width + x) * 3] << 16) | (rgb[(y * Width + x) * 3 + 1] << 8) | rgb[(y * Width + x) * 3 + 2];

    private static double Luminance(int colour)
    {
        static double Channel(int v)
        {
            var c = v / 255.0;
            return c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
        }
        return 0.2126 * Channel((colour >> 16) & 255) + 0.7152 * Channel((colour >> 8) & 255) + 0.0722 * Channel(colour & 255);
    }

    public static double Ratio(int a, int b)
    {
        var (la, lb) = (Luminance(a), Luminance(b));
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>
    /// The ground (the commonest colour of the rectangle) and the ink (the commonest colour among the
    /// pixels that stand out from the ground, so the strokes' solid middle and not their smoothed
    /// edges), and the contrast between them; an inkless rectangle gives a ratio of 1.
    /// </summary>
    public (int Ground, int Ink, double Ratio) Contrast(RectF canvasRect)
    {
        var (x0, y0, w, h) = ToPixels(canvasRect);
        var counts = new Dictionary<int, int>();
        for (var y = y0; y < y0 + h; y++)
            for (var x = x0; x < x0 + w; x++)
                counts[Pixel(x, y)] = counts.GetValueOrDefault(Pixel(x, y)) + 1;
        var ground = counts.MaxBy(kv => kv.Value).Key;
        var inks = counts.Where(kv => Ratio(kv.Key, ground) >= 2).ToList();
        if (inks.Count == 0)
            return (ground, ground, 1);
        var ink = inks.MaxBy(kv => kv.Value).Key;
        return (ground, ink, Ratio(ground, ink));
    }

    /// <summary>The height in pixels from the first to the last row of the rectangle holding the ink colour.</summary>
    public int InkHeight(RectF canvasRect)
    {
        var (ground, ink, _) = Contrast(canvasRect);
        if (ink == ground)
            return 0;
        var (x0, y0, w, h) = ToPixels(canvasRect);
        int first = -1, last = -1;
        for (var y = y0; y < y0 + h; y++)
            for (var x = x0; x < x0 + w; x++)
                if (Ratio(Pixel(x, y), ground) >= 2)
                {
                    if (first < 0)
                        first = y;
                    last = y;
                    break;
                }
        return first < 0 ? 0 : last - first + 1;
    }

    /// <summary>
    /// Fails unless every text of the box stands at least <paramref name="share"/> of the window's
    /// height: the size each of its lines is laid out at (from the control tree's ink, whose lines stand
    /// 1.15 sizes apart), and, for a text of one line with letters or figures, its ink in the pixels
    /// (capitals and figures stand about half the size).
    /// </summary>
    public void AssertTall(ControlTree tree, string box, double share = 0.025)
    {
        var least = (float)(share * Control.CanvasHeight);
        var holder = tree[box];
        foreach (var text in tree.ShownTexts.Where(holder.Holds))
        {
            var ink = Assert.IsType<RectF>(text.Ink);
            // the fewest lines the ink can hold at the text's size; a text shrunk to fit has more
            var lines = Math.Max(1, (int)Math.Ceiling((ink.Height / text.FontSize - 1) / 1.15f - 0.001f) + 1);
            var size = ink.Height / (1 + 1.15f * (lines - 1));
            Assert.True(size >= least - 0.5f, $"{text.Path} (\"{text.Text}\") is drawn at {size:0.0} of {Control.CanvasHeight}, under {least:0.0}, in {Path}");
            if (lines > 1 || !text.Text!.Any(char.IsLetterOrDigit))
                continue;
            var pixels = InkHeight(text.Rect);
            Assert.True(pixels >= 0.46 * least / Control.CanvasHeight * Height, $"{text.Path} (\"{text.Text}\") stands {pixels} px high in {Path}");
        }
    }

    public static string Hex(int colour) => "#" + colour.ToString("X6", CultureInfo.InvariantCulture);

    /// <summary>Fails unless each named text that shows something shows it with a contrast of at least 7:1 against its ground.</summary>
    public void AssertContrast(ControlTree tree, IEnumerable<string> names, double least = 7)
    {
        foreach (var name in names)
        {
            var control = tree[name];
            // an empty dart slot's dashes say only that no dart is in yet
            if (!control.Shown || string.IsNullOrWhiteSpace(control.Text) || control.Text.Trim() == "---")
                continue;
            var (ground, ink, ratio) = Contrast(control.Rect);
            Assert.True(ratio >= least, $"{name} (\"{control.Text}\") has a contrast of {ratio:0.0}:1, {Hex(ink)} on {Hex(ground)}, in {Path}");
        }
    }
}
