/*
 * Checks the bundled fonts against the language files and against fixed character ranges, then
 * checks FontCharacters itself on small fonts built in memory. The bundled fonts are found through
 * Root and loaded once into Fonts, which the tests share. For the reader's own tests,
 * Format4Fixture and Format12Fixture make cmap subtables and FontWith wraps them into a font, so
 * the expected gaps are known exactly.
 */
using System.Buffers.Binary;
using System.Text;
using System.Text.Json;

namespace Oche.Desktop.Tests.Fonts;

/// <summary>The bundled fonts draw every character the app's texts use.</summary>
public sealed class FontCoverageTests
{
    /// <summary>
    /// These names are also the keys of Fonts, so the names in the InlineData below must match
    /// them.
    /// </summary>
    private static readonly string[] FontFiles = ["OcheSans-Regular.otf", "OcheSans-Bold.otf"];

    /// <summary>
    /// Evaluated on first use and then kept. A failure is kept as well, so each test that needs the
    /// folder fails with the same exception.
    /// </summary>
    private static readonly Lazy<string> Root = new(FindRoot);

    private static readonly Lazy<Dictionary<string, FontCharacters>> Fonts = new(() =>
        FontFiles.ToDictionary(name => name, name => FontCharacters.Load(Path.Combine(Root.Value, "assets", "fonts", name))));

    [Theory]
    [InlineData("en")]
    [InlineData("de")]
    [InlineData("fr")]
    [InlineData("es")]
    [InlineData("it")]
    [InlineData("nl")]
    [InlineData("kr")]
    public void BothFontsDrawEveryCharacterOfALanguageFile(string language)
    {
        var file = $"assets/i18n/localization_{language}.json";
        using var json = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(Root.Value, file)));
        var texts = new List<string>();
        CollectStrings(json.RootElement, texts);
        // Guards against passing on an empty or nearly empty file, where no character would be
        // checked.
        Assert.True(texts.Count > 1, $"{file} holds no texts");

        var problems = new List<string>();
        foreach (var (name, font) in Fonts.Value)
        {
            // Missing drops repeats within one text; this set drops them across texts, so a
            // character is listed once per font, with the first text that uses it.
            var reported = new HashSet<Rune>();
            foreach (var text in texts)
            {
                foreach (var rune in font.Missing(text))
                {
                    if (reported.Add(rune))
                        problems.Add($"{name} lacks {Describe(rune)}, used in \"{text}\"");
                }
            }
        }
        // Problems are gathered over both fonts before the assertion, so one run shows them all.
        Assert.True(problems.Count == 0, $"{file}:\n" + string.Join('\n', problems));
    }

    [Theory]
    [InlineData("OcheSans-Regular.otf")]
    [InlineData("OcheSans-Bold.otf")]
    public void FontMapsTheRangesPlayerNamesAndScoresNeed(string name)
    {
        (string What, IEnumerable<int> Characters)[] wanted =
        [
            ("Basic Latin", Enumerable.Range(0x0020, 0x007E - 0x0020 + 1)),
            ("Latin-1", Enumerable.Range(0x00A0, 0x00FF - 0x00A0 + 1)),
            ("Hangul syllables", Enumerable.Range(0xAC00, 0xD7A3 - 0xAC00 + 1)),
            ("Hangul compatibility jamo", Enumerable.Range(0x3131, 0x318E - 0x3131 + 1)),
            ("punctuation and signs", "–—‘’‚“”„…•‰€™←↑→↓".Select(c => (int)c)),
        ];
        var font = Fonts.Value[name];
        var problems = new List<string>();
        foreach (var (what, characters) in wanted)
        {
            var missing = characters.Where(c => !font.Has(c)).ToList();
            // Capped at ten, because a font without Hangul would otherwise list 11172 syllables.
            // None of the ranges touches the surrogates, which Rune would refuse.
            if (missing.Count > 0)
                problems.Add($"{what}: {missing.Count} missing, first {string.Join(", ", missing.Take(10).Select(c => Describe(new Rune(c))))}");
        }
        Assert.True(problems.Count == 0, $"{name}:\n" + string.Join('\n', problems));
    }

    [Theory]
    [InlineData("OcheSans-Regular.otf")]
    [InlineData("OcheSans-Bold.otf")]
    public void CharactersOutsideTheSubsetAreReportedMissing(string name)
    {
        // a CJK ideograph and an emoji (outside the Basic Multilingual Plane) were cut away
        var missing = Fonts.Value[name].Missing("Kim 김 一 \U0001F3AF Müller 一");

        // The ideograph occurs twice in the text but is expected once, at its first place. The
        // Hangul syllable and the ü must not appear, as the fonts map them.
        Assert.Equal(new[] { new Rune('一'), new Rune(0x1F3AF) }, missing);
    }

    [Theory]
    [InlineData("format 4 in a TrueType font")]
    [InlineData("format 12 in a CFF font")]
    [InlineData("format 12 preferred over format 4")]
    public void ReaderFollowsTheCmapSubtable(string fixture)
    {
        // Each fixture maps a different part of the text. Format 4 lacks the emoji and format 12
        // lacks x, y and z, so in the third case the answer "0xyz" shows that format 12 was used
        // although format 4 is listed first.
        var (font, expectedMissing) = fixture switch
        {
            "format 4 in a TrueType font" => (FontWith(0x00010000, (3, 1, Format4Fixture())), "0y\U0001F3AF"),
            "format 12 in a CFF font" => (FontWith(0x4F54544F, (3, 10, Format12Fixture())), "0xyz"),
            "format 12 preferred over format 4" =>
                (FontWith(0x00010000, (3, 1, Format4Fixture()), (3, 10, Format12Fixture())), "0xyz"),
            _ => throw new ArgumentOutOfRangeException(nameof(fixture)),
        };

        var characters = FontCharacters.Read(font);

        Assert.Equal(expectedMissing.EnumerateRunes().ToArray(), characters.Missing("01 ABC xyz \U0001F3AF 0"));
    }

    [Fact]
    public void ReaderRefusesWhatIsNotOneFont()
    {
        // Well formed apart from its version, so it is the version check that must refuse it.
        var collection = FontWith(0x74746366, (3, 1, Format4Fixture())); // 'ttcf'
        // Forty bytes keep the 28 bytes of header and directory and 12 of the cmap. The directory
        // still states the full length, so slicing out the table fails.
        var cut = FontWith(0x00010000, (3, 1, Format4Fixture()))[..40];

        Assert.Throws<InvalidDataException>(() => FontCharacters.Read(collection));
        Assert.Throws<InvalidDataException>(() => FontCharacters.Read(cut));
    }

    /// <summary>
    /// Collects string values at any depth. Property names are not collected, and numbers, booleans
    /// and nulls are passed over.
    /// </summary>
    private static void CollectStrings(JsonElement element, List<string> texts)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.String:
                texts.Add(element.GetString()!);
                break;
            case JsonValueKind.Object:
                foreach (var property in element.EnumerateObject())
                    CollectStrings(property.Value, texts);
                break;
            case JsonValueKind.Array:
                foreach (var item in element.EnumerateArray())
                    CollectStrings(item, texts);
                break;
        }
    }

    /// <summary>
    /// X4 pads to at least four digits and lets longer values through, as in U+1F3AF.
    /// </summary>
    private static string Describe(Rune rune) => $"U+{rune.Value:X4} '{rune}'";

    private static string FindRoot()
    {
        // Climbs from the folder of the test binaries, so it does not depend on the working
        // directory or on how deep the build output lies.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Oche.sln")))
                return dir.FullName;
        }
        throw new DirectoryNotFoundException("no folder above the test binaries holds Oche.sln");
    }

    /// <summary>
    /// Maps '1' (while '0' gets glyph 0 through its delta), 'A'-'C' by delta, and 'x'-'z'
    /// through the glyph array, where 'y' has glyph 0.
    /// </summary>
    private static byte[] Format4Fixture()
    {
        (ushort Start, ushort End, ushort Delta, ushort RangeOffset)[] segments =
        [
            ('0', '1', unchecked((ushort)-'0'), 0),
            ('A', 'C', unchecked((ushort)-0x40), 0),
            ('x', 'z', 0, 4), // two segments on, the glyph array begins
            (0xFFFF, 0xFFFF, 1, 0),
        ];
        // Read by the 'x'-'z' segment: x gets 5, y gets 0 and so is missing, z gets 7. Its range
        // offset of 4 steps over its own word and that of the last segment.
        ushort[] glyphArray = [5, 0, 7];
        // Format, length, language, twice the segment count, and three search fields that stay 0
        // because the reader does not use them.
        var words = new List<ushort> { 4, 0, 0, (ushort)(2 * segments.Length), 0, 0, 0 };
        words.AddRange(segments.Select(s => s.End));
        // The padding word between end and start codes; without it the reader would take the later
        // arrays from the wrong place.
        words.Add(0);
        words.AddRange(segments.Select(s => s.Start));
        words.AddRange(segments.Select(s => s.Delta));
        words.AddRange(segments.Select(s => s.RangeOffset));
        words.AddRange(glyphArray);
        // The length in bytes can be filled in once all words are there: 27 words make 54.
        words[1] = (ushort)(2 * words.Count);
        var table = new byte[2 * words.Count];
        for (var i = 0; i < words.Count; i++)
            BinaryPrimitives.WriteUInt16BigEndian(table.AsSpan(2 * i), words[i]);
        return table;
    }

    /// <summary>Maps '1' (its group starts at glyph 0, given to '0'), 'A'-'C' and U+1F3AF.</summary>
    private static byte[] Format12Fixture()
    {
        (uint Start, uint End, uint Glyph)[] groups = [('0', '1', 0), ('A', 'C', 1), (0x1F3AF, 0x1F3AF, 4)];
        // A 16-byte header and 12 bytes per group, 52 in all. Bytes left at 0 are the reserved
        // word at 2 and the language at 8.
        var table = new byte[16 + 12 * groups.Length];
        BinaryPrimitives.WriteUInt16BigEndian(table, 12);
        BinaryPrimitives.WriteUInt32BigEndian(table.AsSpan(4), (uint)table.Length);
        BinaryPrimitives.WriteUInt32BigEndian(table.AsSpan(12), (uint)groups.Length);
        for (var i = 0; i < groups.Length; i++)
        {
            // Glyphs count up from the group's first: in '0'-'1' from 0, '0' gets 0 and is
            // missing, while '1' gets 1.
            BinaryPrimitives.WriteUInt32BigEndian(table.AsSpan(16 + 12 * i), groups[i].Start);
            BinaryPrimitives.WriteUInt32BigEndian(table.AsSpan(20 + 12 * i), groups[i].End);
            BinaryPrimitives.WriteUInt32BigEndian(table.AsSpan(24 + 12 * i), groups[i].Glyph);
        }
        return table;
    }

    /// <summary>A font file of one table, a cmap holding the given subtables.</summary>
    private static byte[] FontWith(uint version, params (ushort Platform, ushort Encoding, byte[] Table)[] subtables)
    {
        var cmap = new List<byte>();
        // The byte casts keep the low 16 bits of the value, which lets Add32 pass its whole value
        // for the lower half.
        void Add16(int value) => cmap.AddRange([(byte)(value >> 8), (byte)value]);
        void Add32(int value)
        {
            Add16(value >> 16);
            Add16(value);
        }
        Add16(0);
        Add16(subtables.Length);
        // Offsets count from the start of the cmap, past its header and records. With two
        // subtables the first lies at 20, and the second at 74 if the first is the 54-byte format
        // 4 table.
        var offset = 4 + 8 * subtables.Length;
        foreach (var (platform, encoding, table) in subtables)
        {
            Add16(platform);
            Add16(encoding);
            Add32(offset);
            offset += table.Length;
        }
        // Must append in the same order as the loop above, which gave out the offsets.
        foreach (var (_, _, table) in subtables)
            cmap.AddRange(table);

        // A 12-byte header and one 16-byte directory record, so the cmap begins at 28.
        var font = new byte[12 + 16 + cmap.Count];
        BinaryPrimitives.WriteUInt32BigEndian(font, version);
        BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(4), 1);
        BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(12), 0x636D6170); // 'cmap'
        // Offset and length of the cmap. The record's checksum at 16 stays 0, as the reader does
        // not look at it.
        BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(20), 28);
        BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(24), (uint)cmap.Count);
        cmap.CopyTo(font, 28);
        return font;
    }
}
