using System.Text.Json;
using Oche.Core.Platform;
using Raylib_cs;

namespace Oche.Desktop.Render;

/// <summary>
/// The app's fonts, loaded with just the characters it draws: Latin, punctuation, the characters
/// of the language files, and any character a text brings later (a typed name), which reloads the font.
/// </summary>
public sealed class FontBook : IDisposable
{
    public const int LoadSize = 64;

    /// <summary>Big scores are drawn from a digits-only load at this size, so they stay sharp.</summary>
    public const int DigitsSize = 320;

    /// <summary>The characters of the big-score font.</summary>
    public const string DigitCharacters = "0123456789-";
    private const string RegularFile = "OcheSans-Regular.otf";
    private const string BoldFile = "OcheSans-Bold.otf";
    private const string LatinRegularFile = "OcheLatin-Regular.ttf";
    private const string LatinBoldFile = "OcheLatin-Bold.ttf";

    private readonly string folder;
    private readonly ILog log;
    private readonly HashSet<int> codepoints = [];
    private Font regular;
    private Font bold;
    private Font digits;
    private Font latinRegular;
    private Font latinBold;
    private readonly HashSet<int> lacking = [];
    private bool loaded;

    public FontBook(string assets, ILog log)
    {
        folder = Path.Combine(assets, "fonts");
        this.log = log;
        for (var c = 0x20; c <= 0x7E; c++)
            codepoints.Add(c);
        for (var c = 0xA0; c <= 0x17F; c++)
            codepoints.Add(c);
        foreach (var c in "–—‘’‚“”„…•€™←↑→↓×÷")
            codepoints.Add(c);
        AddLanguageFiles(Path.Combine(assets, "i18n"));
        Load();
    }

    public Font Regular => regular;

    public Font Bold => bold;

    /// <summary>The bold digits at their own large size.</summary>
    public Font Digits => digits;

    /// <summary>True when the text can be drawn from the big digits.</summary>
    public static bool IsDigits(string text) => text.Length > 0 && text.All(c => DigitCharacters.Contains(c, StringComparison.Ordinal));

    /// <summary>Makes sure every character of the text can be drawn; reloads the fonts when one is new.</summary>
    public void Ensure(string text)
    {
        var added = false;
        foreach (var rune in text.EnumerateRunes())
            if (rune.Value > 0x20 && codepoints.Add(rune.Value))
                added = true;
        if (added)
            Load();
    }

    private void AddLanguageFiles(string i18n)
    {
        if (!Directory.Exists(i18n))
            return;
        foreach (var file in Directory.EnumerateFiles(i18n, "*.json"))
        {
            try
            {
                using var document = JsonDocument.Parse(File.ReadAllText(file));
                foreach (var item in document.RootElement.GetProperty("items").EnumerateArray())
                    foreach (var rune in (item.GetProperty("value").GetString() ?? "").EnumerateRunes())
                        codepoints.Add(rune.Value);
            }
            catch (Exception e) when (e is IOException or JsonException or KeyNotFoundException or InvalidOperationException)
            {
                log.Error("Fonts: the characters of " + file + " could not be read: " + e.Message);
            }
        }
    }

    private void Load()
    {
        Unload();
        var points = codepoints.Order().ToArray();
        regular = LoadOne(RegularFile, points, LoadSize);
        bold = LoadOne(BoldFile, points, LoadSize);
        // letters the main font lacks (most of Latin Extended-A and B) come from the Latin fallback
        lacking.Clear();
        foreach (var point in points)
            if (point > 0x20 && !Has(regular, point))
                lacking.Add(point);
        var fallbackPoints = lacking.Order().ToArray();
        latinRegular = fallbackPoints.Length > 0 ? LoadOne(LatinRegularFile, fallbackPoints, LoadSize) : regular;
        latinBold = fallbackPoints.Length > 0 ? LoadOne(LatinBoldFile, fallbackPoints, LoadSize) : bold;
        if (!loaded)
            digits = LoadOne(BoldFile, [.. DigitCharacters.Select(c => (int)c)], DigitsSize);
        loaded = true;
    }

    /// <summary>True when the loaded font drew a glyph for the character (a missing one loads empty, with no advance).</summary>
    private static unsafe bool Has(Font font, int codepoint)
    {
        for (var i = 0; i < font.GlyphCount; i++)
            if (font.Glyphs[i].Value == codepoint)
                return font.Glyphs[i].AdvanceX > 0 || font.Glyphs[i].Image.Width > 0;
        return false;
    }

    /// <summary>The text in runs of one font each: the given font, or its Latin fallback for the letters it lacks.</summary>
    private IEnumerable<(string Run, Font Font)> Runs(Font font, string text)
    {
        if (lacking.Count == 0 || font.Texture.Id == digits.Texture.Id)
        {
            yield return (text, font);
            yield break;
        }
        var fallback = font.Texture.Id == bold.Texture.Id ? latinBold : latinRegular;
        var run = new System.Text.StringBuilder();
        bool? inFallback = null;
        foreach (var rune in text.EnumerateRunes())
        {
            var useFallback = lacking.Contains(rune.Value);
            if (inFallback is { } current && current != useFallback && run.Length > 0)
            {
                yield return (run.ToString(), current ? fallback : font);
                run.Clear();
            }
            inFallback = useFallback;
            run.Append(rune.ToString());
        }
        if (run.Length > 0)
            yield return (run.ToString(), inFallback == true ? fallback : font);
    }

    /// <summary>The width of a line of text, drawn with its fallback where needed.</summary>
    public float Measure(Font font, string text, float size)
    {
        var width = 0f;
        foreach (var (run, runFont) in Runs(font, text))
            width += Raylib.MeasureTextEx(runFont, run, size, 0).X;
        return width;
    }

    /// <summary>Draws a line of text, the letters the font lacks from its fallback.</summary>
    public void Draw(Font font, string text, System.Numerics.Vector2 at, float size, Color color)
    {
        foreach (var (run, runFont) in Runs(font, text))
        {
            Raylib.DrawTextEx(runFont, run, at, size, 0, color);
            at.X += Raylib.MeasureTextEx(runFont, run, size, 0).X;
        }
    }

    private Font LoadOne(string file, int[] points, int size)
    {
        var path = Path.Combine(folder, file);
        if (!File.Exists(path))
        {
            log.Error("Fonts: " + path + " is missing; drawing with the built-in font");
            return Raylib.GetFontDefault();
        }
        var font = LoadPacked(path, points, size);
        if (!Raylib.IsFontValid(font) || font.GlyphCount < points.Length / 2)
        {
            log.Error("Fonts: " + path + " gave " + font.GlyphCount + " of " + points.Length + " characters; drawing with the built-in font");
            return Raylib.GetFontDefault();
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    /// <summary>
    /// Loads the glyphs and packs them with the skyline packer. The row packer that raylib's font loading
    /// uses leaves the last glyphs of a small set out of an atlas it sized too tight (the big digits'
    /// "9" and "-" drew blank); the skyline packer fits them in the same atlas.
    /// </summary>
    private static unsafe Font LoadPacked(string path, int[] points, int size)
    {
        const int padding = 4;
        const int skyline = 1;
        var bytes = File.ReadAllBytes(path);
        var font = default(Font);
        fixed (byte* data = bytes)
        fixed (int* codepoints = points)
        {
            var glyphs = Raylib.LoadFontData(data, bytes.Length, size, codepoints, points.Length, FontType.Default);
            if (glyphs == null)
                return font;
            Rectangle* recs = null;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, points.Length, size, padding, skyline);
            font.BaseSize = size;
            font.GlyphCount = points.Length;
            font.GlyphPadding = padding;
            font.Glyphs = glyphs;
            font.Recs = recs;
            font.Texture = Raylib.LoadTextureFromImage(atlas);
            Raylib.UnloadImage(atlas);
        }
        return font;
    }

    /// <summary>Frees the text fonts; the digits stay, since their characters never change.</summary>
    private void Unload()
    {
        if (!loaded)
            return;
        if (latinRegular.Texture.Id != regular.Texture.Id)
            Free(latinRegular);
        if (latinBold.Texture.Id != bold.Texture.Id)
            Free(latinBold);
        Free(regular);
        Free(bold);
    }

    private static void Free(Font font)
    {
        if (font.Texture.Id != Raylib.GetFontDefault().Texture.Id)
            Raylib.UnloadFont(font);
    }

    public void Dispose()
    {
        Unload();
        if (loaded)
            Free(digits);
        loaded = false;
    }
}
