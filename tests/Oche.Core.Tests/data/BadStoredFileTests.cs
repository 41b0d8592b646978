/*
 * Gives the app stored files that are damaged, unreadable or of the wrong shape and checks what
 * remains in storage after start-up. Each test fills a memory folder before starting the app,
 * because loading and repair happen during the start. The tests then compare the set-aside copy,
 * the replacement file and the error log. Two tests also make writes fail, to check that stored
 * data survives and that the app keeps running.
 */
using Oche.Core.Platform;
using Oche.Testing;

namespace Oche.Core.Tests.Data;

/// <summary>Stored files that exist but cannot be used: kept aside, logged, and replaced by defaults.</summary>
public class BadStoredFileTests
{
    /// <summary>
    /// Covers text that does not parse as well as valid JSON that does not fit the record. The
    /// first value only names the case.
    /// </summary>
    public static TheoryData<string, string> Broken => new()
    {
        { "truncated", "{\"enumGameType\":0,\"enumGameOption\":0,\"enumGameNa" },
        { "not JSON", "this is not json at all" },
        { "empty", "" },
        { "wrong type", "{\"numberOfPlayer\":\"two\"}" },
        { "negative unsigned", "{\"numberOfPlayer\":-2}" },
        { "array of objects", "{\"legWon\":[{\"a\":1}]}" },
        { "null", "null" },
        { "top-level array", "[1,2,3]" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_setup_record_is_moved_aside_and_the_fresh_record_is_written(string what, string text)
    {
        var storage = Fixtures.Folder(("/gamedata.json", text));
        using var app = OcheHarness.Start(new HarnessOptions { Memory = storage });

        var aside = Assert.Single(storage.List(), n => n.StartsWith("/gamedata.json.corrupt-", StringComparison.Ordinal));
        // The harness clock is fixed, so the time in the name can be written out in full.
        Assert.Equal("/gamedata.json.corrupt-20260101T120000Z", aside);
        // The copy must equal the bad text exactly, so that nothing a user had stored is lost.
        Assert.Equal(text, storage.Text(aside));
        Assert.Equal(Fixtures.Text("gamedata_fresh.json"), storage.Text("/gamedata.json"));
        // The case name is passed as the failure message to tell which row broke.
        Assert.True(app.Log.Errors.Any(e => e.Message.StartsWith("/gamedata.json ", StringComparison.Ordinal) && e.Message.EndsWith("moved aside as " + aside, StringComparison.Ordinal)), what);
        Assert.True(app.SetupData.isDataLoaded);
    }

    [Fact]
    public void A_truncated_registry_is_kept_aside_and_the_default_registry_takes_its_place()
    {
        // The first 300 characters end inside the JSON, so none of the stored players can be
        // loaded and the default eleven take their place.
        var truncated = Fixtures.Text("registry_two.json")[..300];
        var storage = Fixtures.Folder(("/playerregistry.json", truncated));
        using var app = OcheHarness.Start(new HarnessOptions { Memory = storage });

        Assert.Equal(truncated, storage.Text("/playerregistry.json.corrupt-20260101T120000Z"));
        Assert.Equal(11, app.Registry.playerRegistryData.Count);
        Assert.Contains("\"PLAYER 8\"", storage.Text("/playerregistry.json"), StringComparison.Ordinal);
        Assert.Contains(app.Log.Errors, e => e.Message.Contains("moved aside as /playerregistry.json.corrupt-", StringComparison.Ordinal));
    }

    [Fact]
    public void A_second_bad_file_in_the_same_second_gets_its_own_aside_name()
    {
        // The aside name for this second is already taken. The older copy must stay as it is and
        // the new one gets "-2" at its end.
        var storage = Fixtures.Folder(("/favorite_game.json", "{"), ("/favorite_game.json.corrupt-20260101T120000Z", "older"));
        using var app = OcheHarness.Start(new HarnessOptions { Memory = storage });

        Assert.Equal("older", storage.Text("/favorite_game.json.corrupt-20260101T120000Z"));
        Assert.Equal("{", storage.Text("/favorite_game.json.corrupt-20260101T120000Z-2"));
    }

    [Fact]
    public void An_unreadable_registry_that_cannot_be_moved_aside_is_never_overwritten()
    {
        var stored = Fixtures.Text("registry_two.json");
        var storage = Fixtures.Folder(("/playerregistry.json", stored));
        storage.MakeUnreadable("/playerregistry.json");
        // Writes fail only during start-up, which blocks moving the file aside. They work again
        // afterwards, so the file can stay unchanged only because the app itself refuses to write
        // over it.
        storage.FailWrites = true;
        using var app = OcheHarness.Start(new HarnessOptions { Memory = storage });
        storage.FailWrites = false;

        // Adding a player would normally save the registry, which makes this the moment when the
        // stored file could be lost.
        app.Registry.addRecord(new Oche.Core.Data.PlayerProfileData("NEW"));

        Assert.Equal(stored, storage.Text("/playerregistry.json"));
        Assert.Contains(app.Log.Errors, e => e.Message.Contains("is left untouched", StringComparison.Ordinal));
        Assert.Contains(app.Log.Errors, e => e.Message == "/playerregistry.json is not written: the unreadable file there could not be kept aside");
    }

    [Fact]
    public void Arrays_of_the_wrong_size_are_brought_to_size_and_the_old_form_is_kept()
    {
        // One array too short, one too long and one missing. legWon is filled up with zeros from 2
        // to 8 entries, cricketOpenSegmentCount is cut from 9 to 7, and playerName gets its
        // default texts. The valid player count of 3 is kept.
        const string text = "{\"numberOfPlayer\":3,\"legWon\":[1,2],\"cricketOpenSegmentCount\":[1,1,1,1,1,1,1,1,1],\"playerName\":null}";
        var storage = Fixtures.Folder(("/gamedata.json", text));
        using var app = OcheHarness.Start(new HarnessOptions { Memory = storage });
        var game = app.GameData;

        Assert.Equal(3u, game.numberOfPlayer);
        Assert.Equal([1u, 2, 0, 0, 0, 0, 0, 0], game.legWon);
        Assert.Equal([1, 1, 1, 1, 1, 1, 1], game.cricketOpenSegmentCount);
        Assert.All(game.playerName, n => Assert.Equal("SELECT A PLAYER", n));
        // The record could be read, yet its old text is still set aside because the repair changes
        // what is stored.
        Assert.Equal(text, storage.Text("/gamedata.json.corrupt-20260101T120000Z"));
        Assert.Contains("\"legWon\":[1,2,0,0,0,0,0,0]", storage.Text("/gamedata.json"), StringComparison.Ordinal);
        Assert.Contains(app.Log.Errors, e => e.Message.Contains("legWon has 2 entries, not 8", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failed_write_is_logged_and_the_app_goes_on()
    {
        var storage = new MemoryStorage();
        using var app = OcheHarness.Start(new HarnessOptions { Memory = storage });
        // Set after the start, so only the save caused by the next call fails.
        storage.FailWrites = true;

        app.SetupData.submitNumOfLeg(3);

        // The new value stays in memory although it did not reach storage.
        Assert.Equal(3u, app.GameData.numberOfLeg);
        Assert.Contains(app.Log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("Could not write /gamedata.json", StringComparison.Ordinal));
    }
}
