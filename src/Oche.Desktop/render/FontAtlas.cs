using System.Text;
using Oche.Core.Platform;
using Raylib_cs;

namespace Oche.Desktop.Render;

/// <summary>The fonts' atlases: glyphs drawn by the font library, packed on shelves, made textures and checked.</summary>
public sealed partial class FontBook
{
    /// <summary>
    /// A font's glyphs drawn and packed into an atlas of our own, sized to hold them all (raylib's own
    /// packer guesses a square atlas from the font size and loses glyphs of few large characters);
    /// made on any thread, a texture only when uploaded. The atlas keeps each glyph's coverage, one
    /// byte a texel.
    /// </summary>
    internal sealed unsafe class Packed
    {
        public required string Path { get; init; }

        public required int Size { get; init; }

        /// <summary>How many characters were asked for.</summary>
        public required int Asked { get; init; }

        /// <summary>False when the font's file is missing.</summary>
        public bool Found { get; init; }

        public GlyphInfo* Glyphs { get; init; }

        public Rectangle* Recs { get; init; }

        public int Count { get; init; }

        public byte* Coverage { get; init; }

        public int Width { get; init; }

        public int Height { get; init; }

        /// <summary>True when the font drew a glyph for the character.</summary>
        public bool Has(int codepoint) => Drawn(Glyphs, Count, codepoint);
    }

    private const int Padding = 4;

    private static unsafe Packed Pack(string folder, string file, int[] points, int size)
    {
        var path = Path.Combine(folder, file);
        if (!File.Exists(path))
            return new Packed { Path = path, Size = size, Asked = points.Length };
        var data = File.ReadAllBytes(path);
        GlyphInfo* glyphs;
        fixed (byte* bytes = data)
        fixed (int* codes = points)
            glyphs = Raylib.LoadFontData(bytes, data.Length, size, codes, points.Length, FontType.Default);
        if (glyphs is null)
            return new Packed { Path = path, Size = size, Asked = points.Length, Found = true };
        var count = points.Length;
        // shelves of glyphs sorted by height, in an atlas about as wide as it is tall
        var order = Enumerable.Range(0, count).OrderByDescending(i => glyphs[i].Image.Height).ToArray();
        long area = 0;
        for (var i = 0; i < count; i++)
            area += (long)(glyphs[i].Image.Width + 2 * Padding) * (glyphs[i].Image.Height + 2 * Padding);
        var widest = 0;
        for (var i = 0; i < count; i++)
            widest = Math.Max(widest, glyphs[i].Image.Width + 2 * Padding);
        var atlasWidth = Math.Max(widest, (int)Math.Ceiling(Math.Sqrt(area * 1.1)));
        atlasWidth = Math.Min(Math.Max(atlasWidth, 64), 16384);
        var recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
        int x = 0, y = 0, shelf = 0;
        foreach (var i in order)
        {
            var w = glyphs[i].Image.Width + 2 * Padding;
            var h = glyphs[i].Image.Height + 2 * Padding;
            if (x + w > atlasWidth)
            {
                x = 0;
                y += shelf;
                shelf = 0;
            }
            recs[i] = new Rectangle(x + Padding, y + Padding, glyphs[i].Image.Width, glyphs[i].Image.Height);
            x += w;
            shelf = Math.Max(shelf, h);
        }
        var atlasHeight = Math.Max(1, y + shelf);
        // MemAlloc clears what it gives: no coverage between the glyphs
        var coverage = (byte*)Raylib.MemAlloc((uint)(atlasWidth * atlasHeight));
        for (var i = 0; i < count; i++)
        {
            var image = glyphs[i].Image;
            var source = (byte*)image.Data;
            if (source is null)
                continue;
            for (var row = 0; row < image.Height; row++)
                new ReadOnlySpan<byte>(source + row * image.Width, image.Width).CopyTo(new Span<byte>(coverage + ((int)recs[i].Y + row) * atlasWidth + (int)recs[i].X, image.Width));
            // the glyphs are drawn from the atlas alone: their own pixels go, their sizes stay
            Raylib.MemFree(image.Data);
            glyphs[i].Image.Data = null;
        }
        return new Packed
        {
            Path = path,
            Size = size,
            Asked = points.Length,
            Found = true,
            Glyphs = glyphs,
            Recs = recs,
            Count = count,
            Coverage = coverage,
            Width = atlasWidth,
            Height = atlasHeight,
        };
    }

    /// <summary>Makes a packed font's atlas a texture (the window must be open); the built-in font where the file gave too little.</summary>
    private unsafe Font Upload(Packed packed)
    {
        if (!packed.Found)
        {
            log.Error("Fonts: " + packed.Path + " is missing; drawing with the built-in font");
            return Raylib.GetFontDefault();
        }
        if (packed.Glyphs is null || packed.Count < packed.Asked / 2)
        {
            log.Error("Fonts: " + packed.Path + " gave " + packed.Count + " of " + packed.Asked + " characters; drawing with the built-in font");
            if (packed.Glyphs is not null)
            {
                Raylib.UnloadFontData(packed.Glyphs, packed.Count);
                Raylib.MemFree(packed.Recs);
                Raylib.MemFree(packed.Coverage);
            }
            return Raylib.GetFontDefault();
        }
        var font = new Font
        {
            BaseSize = packed.Size,
            GlyphCount = packed.Count,
            GlyphPadding = Padding,
            Texture = CoverageTexture.Load(packed.Coverage, packed.Width, packed.Height),
            Recs = packed.Recs,
            Glyphs = packed.Glyphs,
        };
        Raylib.MemFree(packed.Coverage);
        var unpacked = Unpacked(font);
        if (unpacked.Count > 0)
            log.Error("Fonts: " + packed.Path + " at " + packed.Size + " px left " + unpacked.Count + " characters out of its atlas: " + string.Join(" ", unpacked.Take(20).Select(c => "U+" + c.ToString("X4", System.Globalization.CultureInfo.InvariantCulture))));
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    /// <summary>The characters of a font that have a picture but no place in its atlas.</summary>
    public static unsafe List<int> Unpacked(Font font)
    {
        var missing = new List<int>();
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var glyph = font.Glyphs[i];
            // blanks have nothing to place; every other character must have its rectangle
            if (Rune.IsValid(glyph.Value) && (Rune.IsWhiteSpace(new Rune(glyph.Value)) || Rune.GetUnicodeCategory(new Rune(glyph.Value)) == System.Globalization.UnicodeCategory.Format))
                continue;
            if (glyph.AdvanceX <= 0 && glyph.Image.Width <= 0)
                continue;
            var rec = font.Recs[i];
            var inside = rec.Width > 0 && rec.Height > 0 && rec.X >= 0 && rec.Y >= 0
                && rec.X + rec.Width <= font.Texture.Width && rec.Y + rec.Height <= font.Texture.Height;
            if (!inside)
                missing.Add(glyph.Value);
        }
        return missing;
    }

    /// <summary>The atlas rectangle of a character of a font, or null when the font has no picture of it.</summary>
    public static unsafe Rectangle? GlyphRect(Font font, int codepoint)
    {
        for (var i = 0; i < font.GlyphCount; i++)
            if (font.Glyphs[i].Value == codepoint)
                return font.Glyphs[i].Image.Width > 0 ? font.Recs[i] : null;
        return null;
    }
}
