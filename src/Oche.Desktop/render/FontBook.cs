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
    private const string RegularFile = "OcheSans-Regular.otf";
    private const string BoldFile = "OcheSans-Bold.otf";

    private readonly string folder;
    private readonly ILog log;
    private readonly HashSet<int> codepoints = [];
    private Font regular;
    private Font bold;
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
        regular = LoadOne(RegularFile, points);
        bold = LoadOne(BoldFile, points);
        loaded = true;
    }

    private Font LoadOne(string file, int[] points)
    {
        var path = Path.Combine(folder, file);
        if (!File.Exists(path))
        {
            log.Error("Fonts: " + path + " is missing; drawing with the built-in font");
            return Raylib.GetFontDefault();
        }
        var font = Raylib.LoadFontEx(path, LoadSize, points, points.Length);
        if (!Raylib.IsFontValid(font) || font.GlyphCount < points.Length / 2)
        {
            log.Error("Fonts: " + path + " gave " + font.GlyphCount + " of " + points.Length + " characters; drawing with the built-in font");
            return Raylib.GetFontDefault();
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    private void Unload()
    {
        if (!loaded)
            return;
        var fallback = Raylib.GetFontDefault();
        if (regular.Texture.Id != fallback.Texture.Id)
            Raylib.UnloadFont(regular);
        if (bold.Texture.Id != fallback.Texture.Id)
            Raylib.UnloadFont(bold);
        loaded = false;
    }

    public void Dispose() => Unload();
}
