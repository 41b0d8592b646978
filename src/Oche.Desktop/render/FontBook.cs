using System.Text;
using System.Text.Json;
using Oche.Core.Platform;
using Raylib_cs;

namespace Oche.Desktop.Render;

/// <summary>
/// The app's fonts, loaded with just the characters it draws: Latin, punctuation, the characters
/// of the language files, and any character a text brings later (a typed name), which reloads the font.
/// </summary>
public sealed partial class FontBook : IDisposable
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
    private readonly HashSet<int> codepoints;
    private Font regular;
    private Font bold;
    private Font digits;
    private Font latinRegular;
    private Font latinBold;
    private readonly HashSet<int> lacking = [];
    private readonly HashSet<int> unavailable = [];
    private bool loaded;
    private readonly Dictionary<uint, Dictionary<int, int>> glyphIndexes = [];

    /// <summary>Goes up each time the fonts are loaded again; what was measured with the old ones is stale.</summary>
    public int Generation { get; private set; }

    /// <summary>Loads the fonts at once; the window must be open (the atlases become textures).</summary>
    public FontBook(string assets, ILog log)
        : this(Begin(assets, log))
    {
    }

    private FontBook(Loading loading)
    {
        folder = loading.Folder;
        log = loading.Log;
        codepoints = loading.Codepoints;
        foreach (var error in loading.Errors)
            log.Error(error);
        Install(loading.Glyphs.GetAwaiter().GetResult());
    }

    /// <summary>
    /// Starts reading the characters the app draws and drawing their glyphs on other threads, which
    /// needs no window: the glyphs of the four text fonts and the big digits are drawn side by side
    /// while the window opens. <see cref="Loading.Open"/> waits for them and makes the atlases textures.
    /// </summary>
    public static Loading Begin(string assets, ILog log) => new(assets, log);

    /// <summary>The fonts' glyphs being drawn; opened into a <see cref="FontBook"/> once the window is open.</summary>
    public sealed class Loading
    {
        internal Loading(string assets, ILog log)
        {
            Folder = Path.Combine(assets, "fonts");
            Log = log;
            var codepoints = new HashSet<int>();
            for (var c = 0x20; c <= 0x7E; c++)
                codepoints.Add(c);
            for (var c = 0xA0; c <= 0x17F; c++)
                codepoints.Add(c);
            foreach (var c in "–—‘’‚“”„…•€™←↑→↓×÷")
                codepoints.Add(c);
            Codepoints = codepoints;
            var languages = Task.Run(() => AddLanguageFiles(Path.Combine(assets, "i18n"), codepoints, Errors));
            var digits = Task.Run(() => Pack(Folder, BoldFile, [.. DigitCharacters.Select(c => (int)c)], DigitsSize));
            Glyphs = languages.ContinueWith(_ => PackText(Folder, [.. codepoints.Order()], digits), TaskScheduler.Default).Unwrap();
        }

        internal string Folder { get; }

        internal ILog Log { get; }

        internal HashSet<int> Codepoints { get; }

        /// <summary>What went wrong reading the language files, logged when the fonts are opened.</summary>
        internal List<string> Errors { get; } = [];

        internal Task<GlyphSet> Glyphs { get; }

        /// <summary>Waits for the glyphs and makes the fonts; on the window's thread, with the window open.</summary>
        public FontBook Open() => new(this);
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
            if (rune.Value > 0x20 && rune.Value is < 0x7F or > 0x9F && codepoints.Add(rune.Value))
                added = true;
        if (added)
            Load();
    }

    private static void AddLanguageFiles(string i18n, HashSet<int> codepoints, List<string> errors)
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
                errors.Add("Fonts: the characters of " + file + " could not be read: " + e.Message);
            }
        }
    }

    /// <summary>The glyphs of every font, drawn and packed, not yet textures.</summary>
    internal sealed record GlyphSet(Packed Regular, Packed Bold, Packed? LatinRegular, Packed? LatinBold, Packed? Digits);

    /// <summary>
    /// Draws the text fonts' glyphs: the regular and bold side by side, then the letters the regular
    /// font lacks (most of Latin Extended-A and B) from the Latin fallback, regular and bold side by side.
    /// </summary>
    private static async Task<GlyphSet> PackText(string folder, int[] points, Task<Packed>? digits)
    {
        var boldWork = Task.Run(() => Pack(folder, BoldFile, points, LoadSize));
        var regular = Pack(folder, RegularFile, points, LoadSize);
        var lacking = points.Where(p => p > 0x20 && !regular.Has(p)).ToArray();
        Packed? latinRegular = null, latinBold = null;
        if (lacking.Length > 0)
        {
            var latinBoldWork = Task.Run(() => Pack(folder, LatinBoldFile, lacking, LoadSize));
            latinRegular = Pack(folder, LatinRegularFile, lacking, LoadSize);
            latinBold = await latinBoldWork.ConfigureAwait(false);
        }
        return new GlyphSet(regular, await boldWork.ConfigureAwait(false), latinRegular, latinBold, digits is null ? null : await digits.ConfigureAwait(false));
    }

    private void Load()
    {
        Unload();
        Install(PackText(folder, [.. codepoints.Order()], null).GetAwaiter().GetResult());
    }

    /// <summary>Makes the drawn glyphs the fonts in use: their atlases become textures.</summary>
    private void Install(GlyphSet set)
    {
        glyphIndexes.Clear();
        Generation++;
        regular = Upload(set.Regular);
        bold = Upload(set.Bold);
        lacking.Clear();
        foreach (var point in codepoints)
            if (point > 0x20 && !Has(regular, point))
                lacking.Add(point);
        latinRegular = set.LatinRegular is { } lr ? Upload(lr) : regular;
        latinBold = set.LatinBold is { } lb ? Upload(lb) : bold;
        unavailable.Clear();
        foreach (var point in lacking)
            if (!Has(latinRegular, point))
                unavailable.Add(point);
        if (!loaded && set.Digits is { } d)
            digits = Upload(d);
        loaded = true;
    }

    /// <summary>True when the loaded font drew a glyph for the character (a missing one loads empty, with no advance).</summary>
    private static unsafe bool Has(Font font, int codepoint) => Drawn(font.Glyphs, font.GlyphCount, codepoint);

    private static unsafe bool Drawn(GlyphInfo* glyphs, int count, int codepoint)
    {
        for (var i = 0; i < count; i++)
            if (glyphs[i].Value == codepoint)
                return glyphs[i].AdvanceX > 0 || glyphs[i].Image.Width > 0;
        return false;
    }

    /// <summary>The width of the box drawn for a character no font has, as a share of the text size.</summary>
    private const float MissingWidth = 0.6f;

    /// <summary>Which font draws a character: 0 the given one, 1 its Latin fallback, 2 none (a box).</summary>
    private int KindOf(int value, bool digitsFont)
    {
        if (value < 0x20 || value is >= 0x7F and <= 0x9F || unavailable.Contains(value) || (digitsFont && (value > 0xFFFF || !DigitCharacters.Contains((char)value, StringComparison.Ordinal))))
            return 2;
        return !digitsFont && lacking.Contains(value) ? 1 : 0;
    }

    /// <summary>The index of a character's glyph in a font (the font's first glyph when it has none), from a table made once per font.</summary>
    private unsafe int GlyphIndex(Font font, int codepoint)
    {
        if (!glyphIndexes.TryGetValue(font.Texture.Id, out var table))
        {
            table = new Dictionary<int, int>(font.GlyphCount);
            for (var i = 0; i < font.GlyphCount; i++)
                table.TryAdd(font.Glyphs[i].Value, i);
            glyphIndexes[font.Texture.Id] = table;
        }
        if (table.TryGetValue(codepoint, out var index))
            return index;
        return table.TryGetValue('?', out var question) ? question : 0;
    }

    /// <summary>How far a character moves the pen, at the font's own size, as raylib draws it.</summary>
    private unsafe float Advance(Font font, int index) =>
        font.Glyphs[index].AdvanceX != 0 ? font.Glyphs[index].AdvanceX : font.Recs[index].Width;

    /// <summary>
    /// The character drawn for a character of a text: the no-break spaces French puts before ? and !
    /// (and the figure space) are drawn as the space, whose glyph the fonts keep; they have no outline,
    /// so the font loader leaves them out and they would draw as a missing character's box.
    /// </summary>
    public static int Shown(int value) => value is 0xA0 or 0x2007 or 0x202F ? ' ' : value;

    /// <summary>The characters of a line of text that the font and its fallback both lack, each drawn as a box.</summary>
    public List<int> Boxed(Font font, string text)
    {
        Ensure(text);
        var digitsFont = font.Texture.Id == digits.Texture.Id;
        return [.. text.EnumerateRunes().Select(r => Shown(r.Value)).Where(v => KindOf(v, digitsFont) == 2).Distinct()];
    }

    /// <summary>The width of a line of text, drawn with its fallback where needed.</summary>
    public float Measure(Font font, string text, float size)
    {
        var digitsFont = font.Texture.Id == digits.Texture.Id;
        var fallback = font.Texture.Id == bold.Texture.Id ? latinBold : latinRegular;
        var width = 0f;
        foreach (var rune in text.EnumerateRunes())
        {
            var value = Shown(rune.Value);
            switch (KindOf(value, digitsFont))
            {
                case 0:
                    width += Advance(font, GlyphIndex(font, value)) * size / font.BaseSize;
                    break;
                case 1:
                    width += Advance(fallback, GlyphIndex(fallback, value)) * size / fallback.BaseSize;
                    break;
                default:
                    width += size * MissingWidth;
                    break;
            }
        }
        return width;
    }

    /// <summary>Draws a line of text, the letters the font lacks from its fallback, and a box for a character no font has.</summary>
    public void Draw(Font font, string text, System.Numerics.Vector2 at, float size, Color color)
    {
        foreach (var step in Walk(font, text, at, size))
        {
            if (step.Missing)
                Raylib.DrawRectangleLinesEx(MissingBox(step.At, size), Math.Max(1, size * 0.06f), color);
            else if (step.Value is not (' ' or '\t'))
                Raylib.DrawTextCodepoint(step.From, step.Value, step.At, size, color);
        }
    }

    /// <summary>A character as <see cref="Draw"/> draws it: its value and the rectangle its picture (or its missing box) covers.</summary>
    public readonly record struct Glyph(int Value, Rectangle Quad);

    /// <summary>
    /// The characters <see cref="Draw"/> draws for a line of text at the same place and size, each with the
    /// rectangle it is drawn in (a space draws nothing and has none), added to the list.
    /// </summary>
    public unsafe void Glyphs(Font font, string text, System.Numerics.Vector2 at, float size, List<Glyph> into)
    {
        foreach (var step in Walk(font, text, at, size))
        {
            if (step.Missing)
            {
                into.Add(new Glyph(step.Value, MissingBox(step.At, size)));
                continue;
            }
            if (step.Value is ' ' or '\t')
                continue;
            // where raylib draws a character's quad: its offset and atlas rectangle with the glyphs' padding, scaled
            var f = step.From;
            var scale = size / f.BaseSize;
            var glyph = f.Glyphs[step.Index];
            var rec = f.Recs[step.Index];
            var padding = f.GlyphPadding * scale;
            into.Add(new Glyph(step.Value, new Rectangle(step.At.X + glyph.OffsetX * scale - padding, step.At.Y + glyph.OffsetY * scale - padding,
                rec.Width * scale + 2 * padding, rec.Height * scale + 2 * padding)));
        }
    }

    /// <summary>The box drawn for a character no font has, at its place in the line.</summary>
    private static Rectangle MissingBox(System.Numerics.Vector2 at, float size) =>
        new(at.X + size * 0.08f, at.Y + size * 0.18f, size * (MissingWidth - 0.16f), size * 0.7f);

    /// <summary>One character of a line: its value, the font it is drawn from and its glyph there (or the missing box), and where it goes.</summary>
    private readonly record struct Step(int Value, Font From, int Index, bool Missing, System.Numerics.Vector2 At);

    /// <summary>Walks a line's characters as drawing places them, so drawing and damage cannot part.</summary>
    private Walker Walk(Font font, string text, System.Numerics.Vector2 at, float size) => new(this, font, text, at, size);

    private ref struct Walker(FontBook book, Font font, string text, System.Numerics.Vector2 at, float size)
    {
        private readonly bool digitsFont = font.Texture.Id == book.digits.Texture.Id;
        private readonly Font fallback = font.Texture.Id == book.bold.Texture.Id ? book.latinBold : book.latinRegular;
        private StringRuneEnumerator runes = text.EnumerateRunes();
        private System.Numerics.Vector2 next = at;

        public Step Current { get; private set; }

        public readonly Walker GetEnumerator() => this;

        public bool MoveNext()
        {
            if (!runes.MoveNext())
                return false;
            var value = Shown(runes.Current.Value);
            var kind = book.KindOf(value, digitsFont);
            if (kind == 2)
            {
                Current = new Step(value, font, -1, true, next);
                next.X += size * MissingWidth;
                return true;
            }
            var f = kind == 0 ? font : fallback;
            var index = book.GlyphIndex(f, value);
            Current = new Step(value, f, index, false, next);
            next.X += book.Advance(f, index) * size / f.BaseSize;
            return true;
        }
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
        glyphIndexes.Clear();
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
