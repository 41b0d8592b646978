/*
 * Builds damaged JSON by cutting or patching two valid fixtures, then checks how the app starts on
 * it. All lists store, case name and expected outcome, and BytesOf rebuilds the content from the
 * name when a case runs. The main test plants the file, starts the app, makes it save, closes it,
 * inspects the folder and starts a second time. Further tests cover non-finite numbers on their
 * way to disk and damaged language files, which are served from memory.
 */
using System.Text;
using System.Text.Json;
using Oche.Core.I18n;
using Oche.Testing;

namespace Oche.Core.Tests.Reliability;

/// <summary>
/// Hostile stored files in a data folder on disk, for each of the three stores: each start goes through,
/// what can be read is kept, an unreadable original is kept aside byte for byte, and every file the app
/// leaves parses and loads again without a complaint.
/// </summary>
public class HostileFileTests
{
    public enum Outcome
    {
        /// <summary>Loaded as it is.</summary>
        Loaded,

        /// <summary>Loaded after a repair; the old form is kept as a copy.</summary>
        Repaired,

        /// <summary>Unreadable: moved aside, defaults take its place.</summary>
        Aside,
    }

    /// <summary>
    /// The cases slice both fixtures by character: each must start with its opening brace, end with
    /// its closing brace without a newline, and have no blank between a key and its value.
    /// </summary>
    private static readonly string Fresh = Fixtures.Text("gamedata_fresh.json");
    private static readonly string Registry = Fixtures.Text("registry_two.json");

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    private static byte[] Concat(params byte[][] parts) => [.. parts.SelectMany(p => p)];

    /// <summary>
    /// Nested(3) gives [[[]]], which is balanced and valid JSON, so a rejection comes from depth or
    /// type and not from syntax.
    /// </summary>
    private static string Nested(int depth) => new string('[', depth) + new string(']', depth);

    /// <summary>The cases for one record form: a name, the bytes and what becomes of them.</summary>
    private static IEnumerable<(string Case, byte[] Bytes, Outcome Outcome)> Cases(string valid, string numberKey, string floatKey, Func<string, string> floatValue, string arrayKey, string stringKey)
    {
        // The fixed seed matters because the cases are generated more than once, for the list and
        // again for the bytes of each run; both must describe the same content.
        var random = new System.Random(17);
        var binary = new byte[4096];
        random.NextBytes(binary);
        string With(string key, string value) => Replace(valid, key, value);
        yield return ("valid", Utf8(valid), Outcome.Loaded);
        yield return ("truncated", Utf8(valid[..(valid.Length / 2)]), Outcome.Aside);
        yield return ("one byte short", Utf8(valid[..^1]), Outcome.Aside);
        yield return ("empty", [], Outcome.Aside);
        yield return ("whitespace", Utf8("  \n\t "), Outcome.Aside);
        yield return ("binary", binary, Outcome.Aside);
        yield return ("NUL bytes", new byte[64], Outcome.Aside);
        // The key is found without its opening quote, so its length plus 3 skips the closing
        // quote, the colon and the quote that opens the value. The bad bytes thus land inside the
        // text itself.
        yield return ("invalid UTF-8 in a string", Concat(Utf8(valid[..(valid.IndexOf(stringKey, StringComparison.Ordinal) + stringKey.Length + 3)]), [0xFF, 0xFE, 0xC3], Utf8(valid[(valid.IndexOf(stringKey, StringComparison.Ordinal) + stringKey.Length + 3)..])), Outcome.Aside);
        yield return ("overlong UTF-8", Concat(Utf8(valid[..^2]), [0xC0, 0xAF], Utf8(valid[^2..])), Outcome.Aside);
        yield return ("lone surrogate escape", Utf8(With(stringKey, "\"\\uD800\"")), Outcome.Aside);
        yield return ("BOM", Concat(Encoding.UTF8.Preamble.ToArray(), Utf8(valid)), Outcome.Loaded);
        yield return ("BOM only", Encoding.UTF8.Preamble.ToArray(), Outcome.Aside);
        yield return ("UTF-16", Encoding.Unicode.GetBytes(valid), Outcome.Aside);
        yield return ("null", Utf8("null"), Outcome.Aside);
        yield return ("array", Utf8("[1,2,3]"), Outcome.Aside);
        yield return ("string", Utf8("\"text\""), Outcome.Aside);
        yield return ("wrong type: text for a number", Utf8(With(numberKey, "\"two\"")), Outcome.Aside);
        yield return ("wrong type: object for an array", Utf8(With(arrayKey, "{}")), Outcome.Aside);
        yield return ("wrong type: number for a text", Utf8(With(stringKey, "42")), Outcome.Aside);
        yield return ("negative unsigned", Utf8(With(numberKey, "-1")), Outcome.Aside);
        // 4294967296 is 2^32, one more than an unsigned 32-bit integer can hold.
        yield return ("unsigned past 32 bits", Utf8(With(numberKey, "4294967296")), Outcome.Aside);
        yield return ("huge integer", Utf8(With(numberKey, "123456789012345678901234567890")), Outcome.Aside);
        yield return ("fraction for an integer", Utf8(With(numberKey, "1.5")), Outcome.Aside);
        // The largest single is about 3.4028235e38, so 3.5e38 is just past it, while 1e400 is too
        // large even for a double.
        foreach (var number in new[] { "1e39", "3.5e38", "-3.5e38", "1e400", "-1e400" })
            yield return ("single out of range " + number, Utf8(With(floatKey, floatValue(number))), Outcome.Aside);
        foreach (var literal in new[] { "NaN", "Infinity", "-Infinity", "\"NaN\"" })
            yield return ("non-finite literal " + literal, Utf8(With(floatKey, floatValue(literal))), Outcome.Aside);
        yield return ("largest single", Utf8(With(floatKey, floatValue("3.4028235e38"))), Outcome.Loaded);
        // 1e-50 is smaller than the smallest single above zero; unlike a value that is too large,
        // it does not make the file unreadable.
        yield return ("tiny single", Utf8(With(floatKey, floatValue("1e-50"))), Outcome.Loaded);
        yield return ("huge string", Utf8(With(stringKey, "\"" + new string('W', 2_000_000) + "\"")), Outcome.Loaded);
        yield return ("control characters in a string", Utf8(With(stringKey, "\"A\\n\\u001b[2J\\u0000B\"")), Outcome.Loaded);
        yield return ("deep nesting", Utf8(With(arrayKey, Nested(5000))), Outcome.Aside);
        // Three levels stand where a text belongs, so this case turns on the type and not on the
        // depth.
        yield return ("nesting within the limit of its type", Utf8(With(stringKey, Nested(3))), Outcome.Aside);
        yield return ("unknown keys", Utf8("{\"zzz\":[1,{\"a\":null}]," + valid[1..]), Outcome.Loaded);
        // Joins the record to itself by dropping the inner pair of braces, so each top-level key
        // comes twice with the same value.
        yield return ("duplicate keys", Utf8(valid[..^1] + "," + valid[1..]), Outcome.Loaded);
        yield return ("trailing garbage", Utf8(valid + "}{"), Outcome.Aside);
        yield return ("trailing comma", Utf8(valid[..^1] + ",}"), Outcome.Aside);
        yield return ("comments", Utf8("/* c */" + valid), Outcome.Aside);
        yield return ("null text", Utf8(With(stringKey, "null")), Outcome.Loaded);
    }

    /// <summary>
    /// Swaps the value of the first occurrence of the key for raw text, which need not be valid
    /// JSON. In the registry that means the first profile holding the key. A key that is absent
    /// fails the test instead of leaving the record unchanged.
    /// </summary>
    private static string Replace(string json, string key, string value)
    {
        var at = json.IndexOf("\"" + key + "\":", StringComparison.Ordinal);
        Assert.True(at >= 0, key);
        // From the key's opening quote, its length plus 3 passes both quotes and the colon: 9
        // characters for "legWon":.
        var start = at + key.Length + 3;
        var reader = new Utf8JsonReader(Utf8(json[start..]), new JsonReaderOptions { AllowTrailingCommas = false });
        reader.Read();
        // Read stops at the opening bracket of an array or object, and Skip goes on to its end; on
        // a plain value Skip does nothing. The rest of the record is not read.
        reader.Skip();
        // BytesConsumed counts UTF-8 bytes but the text is sliced by characters, so the consumed
        // part is decoded to get its length; the two differ once a value holds non-ASCII text.
        var length = Encoding.UTF8.GetString(Utf8(json[start..]).AsSpan(0, (int)reader.BytesConsumed)).Length;
        return json[..start] + value + json[(start + length)..];
    }

    /// <summary>
    /// Passes names instead of contents, so a name must be unique within its store: BytesOf looks
    /// it up with Single, which throws on a duplicate.
    /// </summary>
    public static TheoryData<string, string, Outcome> All()
    {
        var data = new TheoryData<string, string, Outcome>();
        foreach (var store in new[] { "/gamedata.json", "/favorite_game.json", "/playerregistry.json" })
            foreach (var (name, _, outcome) in CasesOf(store))
                data.Add(store, name, outcome);
        foreach (var store in new[] { "/gamedata.json", "/playerregistry.json" })
        {
            // The game record expects arrays of a set length and is repaired when the count is off
            // or the array is null; the registry is a list that loads with any of these counts.
            data.Add(store, "array of 10,000 entries", store == "/gamedata.json" ? Outcome.Repaired : Outcome.Loaded);
            data.Add(store, "array of 3 entries", store == "/gamedata.json" ? Outcome.Repaired : Outcome.Loaded);
            data.Add(store, "null array", store == "/gamedata.json" ? Outcome.Repaired : Outcome.Loaded);
        }
        return data;
    }

    /// <summary>
    /// The favourite game store is tested with the same record as the game data. There the float
    /// sits in an array, so its value is wrapped as the second of eight entries: 1e39 becomes
    /// [1,1e39,1,1,1,1,1,1].
    /// </summary>
    private static IEnumerable<(string Case, byte[] Bytes, Outcome Outcome)> CasesOf(string store) => store == "/playerregistry.json"
        ? Cases(Registry, "gamePlayedTotal", "cricketMarkPerDart", n => n, "registryData", "playerName")
        : Cases(Fresh, "numberOfPlayer", "cricket_MPR", n => "[1," + n + ",1,1,1,1,1,1]", "legWon", "gameName");

    private static byte[] BytesOf(string store, string name)
    {
        // These names are built here and are not in CasesOf. The plain "array" case does not match
        // the prefix and is looked up below.
        if (name.StartsWith("array of", StringComparison.Ordinal) || name == "null array")
        {
            // -1 stands for a null array, since 0 would read as an empty one.
            var count = name == "null array" ? -1 : name.Contains("10,000", StringComparison.Ordinal) ? 10_000 : 3;
            if (store == "/gamedata.json")
                return Utf8(Replace(Fresh, "legWon", count < 0 ? "null" : "[" + string.Join(",", Enumerable.Repeat("0", count)) + "]"));
            // Cuts out the first profile up to the first closing brace, which works only while a
            // profile holds no nested object.
            var profile = Registry[(Registry.IndexOf('[') + 1)..Registry.IndexOf('}')] + "}";
            return Utf8(count < 0 ? "{\"registryData\":null}" : "{\"registryData\":[" + string.Join(",", Enumerable.Repeat(profile, count)) + "]}");
        }
        return CasesOf(store).Single(c => c.Case == name).Bytes;
    }

    [Theory]
    [MemberData(nameof(All))]
    public void A_hostile_stored_file_never_stops_the_app_and_is_never_lost(string store, string name, Outcome outcome)
    {
        using var folder = new Fixtures.TempFolder();
        var bytes = BytesOf(store, name);
        File.WriteAllBytes(folder.File(store), bytes);

        // The block closes the first app before the folder is inspected and before the second
        // start uses it.
        using (var app = OcheHarness.StartOnDisk(folder.Path))
        {
            app.AdvanceUntil(() => app.Screen == Oche.Core.Data.ScreenNumbers.MainMenu, 12, "the main menu");
            // a change of each record is written whatever was read
            app.SetupData.submitCurrentRound(2);
            app.SetupData.saveFavoriteGame();
            app.Registry.saveRegistry();
            Assert.False(app.Log.HasContaining("Could not write"), app.Log.ToString());
        }

        // The store name begins with a slash, which GetFileName removes to form the search
        // pattern.
        var asides = Directory.GetFiles(folder.Path, Path.GetFileName(store) + ".corrupt-*");
        switch (outcome)
        {
            case Outcome.Loaded:
                Assert.Empty(asides);
                break;
            case Outcome.Repaired:
                // The copy kept by a repair is compared as text, a file moved aside byte for byte.
                Assert.Equal(Encoding.UTF8.GetString(bytes), File.ReadAllText(Assert.Single(asides)));
                break;
            case Outcome.Aside:
                Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(asides)));
                break;
        }
        // Only one file was planted, so the app must have written the other two itself; a missing
        // one fails here as well.
        foreach (var file in new[] { "/gamedata.json", "/favorite_game.json", "/playerregistry.json" })
            JsonDocument.Parse(File.ReadAllBytes(folder.File(file))).Dispose();

        // what the app left loads again as it stands
        using var again = OcheHarness.StartOnDisk(folder.Path);
        // The pattern now spans all stores, so this shows both that the second start set nothing
        // aside and that no other store had a file set aside before.
        Assert.Equal(asides.Length, Directory.GetFiles(folder.Path, "*.corrupt-*").Length);
        Assert.DoesNotContain(again.Log.Errors, e => e.Message.Contains("moved aside", StringComparison.Ordinal) || e.Message.Contains("kept as", StringComparison.Ordinal));
    }

    [Fact]
    public void A_registry_whose_profile_holds_1e39_is_kept_aside_and_the_app_starts_on_defaults()
    {
        using var folder = new Fixtures.TempFolder();
        var text = Replace(Registry, "cricketMarkPerDart", "1e39");
        File.WriteAllText(folder.File("/playerregistry.json"), text);

        using var app = OcheHarness.StartOnDisk(folder.Path);

        Assert.Equal(text, File.ReadAllText(Assert.Single(Directory.GetFiles(folder.Path, "playerregistry.json.corrupt-*"))));
        Assert.Contains(app.Log.Errors, e => e.Message.Contains("out of the range of a single-precision value", StringComparison.Ordinal));
        // One bad number costs the whole registry: the 11 default profiles replace it, rather than
        // the one profile being dropped.
        Assert.Equal(11, app.Registry.playerRegistryData.Count);
    }

    [Fact]
    public void A_record_holding_values_that_are_not_finite_is_written_with_finite_ones()
    {
        using var folder = new Fixtures.TempFolder();
        using var app = OcheHarness.StartOnDisk(folder.Path);

        app.SetupData.submitX01PPD(0, float.PositiveInfinity);
        app.SetupData.submitCricketMPR(1, float.NaN);
        // Set directly on the profile, so it reaches the disk only with the saveRegistry call
        // below; the two submit calls need no separate save of the game record.
        app.Registry.playerRegistryData[3].cricketMarkPerDart = float.NegativeInfinity;
        app.Registry.saveRegistry();

        Assert.False(app.Log.HasContaining("Could not write"));
        var game = File.ReadAllText(folder.File("/gamedata.json"));
        // Infinity becomes the largest single with its sign kept, and NaN becomes 0. The 1 before
        // that 0 is the untouched entry of player 0.
        Assert.Contains("\"x01_PPD\":[3.4028235E+38,", game, StringComparison.Ordinal);
        Assert.Contains("\"cricket_MPR\":[1,0,", game, StringComparison.Ordinal);
        Assert.Contains("\"cricketMarkPerDart\":-3.4028235E+38", File.ReadAllText(folder.File("/playerregistry.json")), StringComparison.Ordinal);
    }

    public static TheoryData<string, string> LanguageFiles => new()
    {
        { "truncated", "{\"items\":[{\"key\":\"MainMenu_Title\",\"value\":\"OCH" },
        { "empty", "" },
        { "wrong type", "{\"items\":{\"key\":1}}" },
        { "null items", "{\"items\":[null,{\"key\":null,\"value\":\"x\"},{\"key\":\"k\",\"value\":null}]}" },
        { "deep nesting", "{\"items\":" + Nested(3000) + "}" },
        { "duplicate keys", "{\"items\":[{\"key\":\"k\",\"value\":\"first\"},{\"key\":\"k\",\"value\":\"second\"}]}" },
        { "huge value", "{\"items\":[{\"key\":\"k\",\"value\":\"" + new string('V', 10_000_000) + "\"}]}" },
        { "10,000 items", "{\"items\":[" + string.Join(",", Enumerable.Range(0, 10_000).Select(i => "{\"key\":\"k" + i + "\",\"value\":\"v\"}")) + "]}" },
        { "binary", "\u0000\u0001\u0002\uFFFD\uFFFD" },
    };

    /// <summary>
    /// The name picks the extra checks at the end, so renaming "huge value" or "duplicate keys" in
    /// the data would silently skip them.
    /// </summary>
    [Theory]
    [MemberData(nameof(LanguageFiles))]
    public void A_hostile_language_file_never_stops_the_app_and_its_texts_stay_bounded(string name, string text)
    {
        var files = new MemoryShippedFiles();
        files.Put("i18n/localization_en.json", text);
        using var app = OcheHarness.Start(new HarnessOptions { ShippedFiles = files });

        app.AdvanceUntil(() => app.Screen == Oche.Core.Data.ScreenNumbers.MainMenu, 12, "the main menu " + name);
        app.Advance(1);

        // The limit holds for each text on its own: the one of 10,000,000 characters is cut to its
        // first 4000 and not dropped.
        Assert.All(app.Localization.localizedText.Values, v => Assert.True(v.Length <= LocalizationManager.MaxValueLength));
        if (name == "huge value")
            Assert.True(app.Log.HasContaining("a text of 10000000 characters; the first 4000 are kept"));
        if (name == "duplicate keys")
            Assert.Equal("first", app.Localization.GetLocalizedValue("k"));
    }
}
