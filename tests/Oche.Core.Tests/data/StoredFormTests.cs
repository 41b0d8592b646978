/*
 * Guards the text format of the stored files, on which records saved earlier depend. Fresh files
 * are compared with fixtures character for character, and existing ones are loaded, checked field
 * by field and compared again. The harness reads storage when it starts, so a test prepares its
 * files first and hands them in. The rest covers what a reader must tolerate: unknown keys, absent
 * keys, other ways of writing numbers, and Cricket marks that live in memory alone.
 */
using Oche.Testing;

namespace Oche.Core.Tests.Data;

/// <summary>The stored forms of the setup record and the registry, in both directions.</summary>
public class StoredFormTests
{
    [Fact]
    public void First_run_writes_the_three_files_in_the_exact_stored_form()
    {
        using var app = OcheHarness.Start();

        Assert.Equal(Fixtures.Text("gamedata_fresh.json"), app.StoredText("/gamedata.json"));
        // The same fixture serves both files, because the first favorite is made from a setup that
        // is itself still fresh.
        Assert.Equal(Fixtures.Text("gamedata_fresh.json"), app.StoredText("/favorite_game.json"));
        var profile = Fixtures.Text("profile_fresh.json");
        string[] names =
        [
            "CYBER BOT - BEGINNER", "CYBER BOT - SKILLED", "CYBER BOT - PRO",
            "PLAYER 1", "PLAYER 2", "PLAYER 3", "PLAYER 4", "PLAYER 5", "PLAYER 6", "PLAYER 7", "PLAYER 8",
        ];
        // The expected registry repeats one fresh profile eleven times with the name replaced, so
        // bots and players may differ in nothing but the name. The bots come first, which fixes
        // their indices at 0 to 2.
        var registry = "{\"registryData\":[" + string.Join(",", names.Select(n => profile.Replace("PLAYER NAME", n))) + "]}";
        Assert.Equal(registry, app.StoredText("/playerregistry.json"));
        // The comparison is ordered: game record, then favorite, then registry. The favorite is
        // built from the game record, so it cannot come first.
        Assert.Equal(["Game Data File not found!", "Favorite Game Data File not found!", "Player Registry Data File not found!"],
            app.Log.Entries.Where(e => e.Message.EndsWith("File not found!", StringComparison.Ordinal)).Select(e => e.Message));
    }

    [Fact]
    public void A_stored_record_reads_into_every_field_and_writes_back_byte_for_byte()
    {
        var stored = Fixtures.Text("gamedata_medley.json");
        using var app = OcheHarness.Start(new HarnessOptions { Memory = Fixtures.Folder(("/gamedata.json", stored)) });
        var game = app.GameData;

        Assert.Equal((2u, 5u, 14u, "CRICKET 501 MEDLEY"), (game.enumGameType, game.enumGameOption, game.enumGameName, game.gameName));
        Assert.Equal((3u, false, 3u, 1u, 2u, true), (game.numberOfPlayer, game.teamPlay, game.numberOfLeg, game.enumOptionIn, game.enumOptionOut, game.handicapEnabled));
        Assert.Equal((2u, false, 2, 6), (game.dartSound, game.musicON, game.currentPlayer, game.enumLanguage));
        Assert.Equal([3, 0, 5, -1, -1, -1, -1, -1], game.idx_PlayerRegistry);
        // The name holds an umlaut and curly quotes, so it checks the text encoding on the way in
        // and, below, on the way out.
        Assert.Equal("JÖRG “THE ARROW”", game.playerName[2]);
        Assert.Equal([21.5f, 10, 17.25f, 10, 10, 10, 10, 10], game.x01_PPD);
        Assert.Equal(0.75f, game.cricket_MPR[2]);
        Assert.Equal(401, game.initialScore_X01[2]);
        Assert.Equal([1u, 0, 2, 0, 0, 0, 0, 0], game.legWon);
        Assert.Equal([1, 0, 2, 0, 0, 3, 0], game.cricketOpenSegmentCount);
        Assert.Equal([9, 0, 11, 0, 0, 0, 0, 0], game.playerX01_GameOpened);
        Assert.Equal(0u, game.current_round);

        // Saving without a change has to reproduce the fixture, so key order, number format and
        // escaping are all covered.
        app.SetupData.saveGameData();
        Assert.Equal(stored, app.StoredText("/gamedata.json"));
    }

    [Fact]
    public void A_stored_registry_reads_and_writes_back_byte_for_byte()
    {
        var stored = Fixtures.Text("registry_two.json");
        using var app = OcheHarness.Start(new HarnessOptions { Memory = Fixtures.Folder(("/playerregistry.json", stored)) });

        var marie = app.Registry.playerRegistryData[1];
        Assert.Equal(("MARIE", "FR", 1u, 6u, 4u), (marie.playerName, marie.nationality, marie.dominantHand, marie.gameWonTotal, marie.gameLostTota));
        Assert.Equal((0.8333333f, 2.5f), (marie.cricketMarkPerDart, marie.cricketAverageMarkPerRound));
        Assert.Equal(stored, app.StoredText("/playerregistry.json"));
    }

    [Fact]
    public void Reading_ignores_unknown_keys_keeps_defaults_for_absent_ones_and_takes_any_number_form_for_reals()
    {
        // The numbers mix whole, decimal and exponent forms: 1.5e1 reads as 15, -0.25E+1 as -2.5
        // and 1E1 as 10. The nested object and array under the unknown key must be skipped whole.
        const string older = """
            { "enumGameName": 2, "gameName": "STANDARD 501", "futureSetting": {"a": [1, 2]},
              "x01_PPD": [12, 1.5e1, -0.25E+1, 1.0, 10, 10, 10, 1E1], "cricket_MPR": [2.50, 1, 1, 1, 1, 1, 1, 1] }
            """;
        using var app = OcheHarness.Start(new HarnessOptions { Memory = Fixtures.Folder(("/gamedata.json", older)) });
        var game = app.GameData;

        Assert.Equal((2u, "STANDARD 501"), (game.enumGameName, game.gameName));
        Assert.Equal([12f, 15f, -2.5f, 1f, 10f, 10f, 10f, 10f], game.x01_PPD);
        Assert.Equal(2.5f, game.cricket_MPR[0]);
        // absent keys: fresh-record values, including the counters that start at 1
        Assert.Equal((2u, true, 1u), (game.numberOfPlayer, game.musicON, game.current_round));
        // A reader that filled absent keys with 0 or null would fail here and on the names below.
        Assert.All(game.totalDartThrown_X01, n => Assert.Equal(1u, n));
        Assert.All(game.playerName, n => Assert.Equal("SELECT A PLAYER", n));
        Assert.DoesNotContain(app.Log.Errors, e => e.Message.Contains("gamedata", StringComparison.Ordinal));
    }

    [Fact]
    public void Cricket_marks_are_never_stored_and_are_zero_after_every_load()
    {
        var storage = new MemoryStorage();
        // The first app is disposed before the second starts on the same storage, as in a restart.
        using (var first = OcheHarness.Start(new HarnessOptions { Memory = storage }))
        {
            // Player 3 and segment 6 are in range, 6 being the last column, so the mark is
            // accepted in memory.
            first.SetupData.submitPlayerCricketMark(3, 6, 2);
            Assert.Equal(2, first.GameData.playerCricketMark[3, 6]);
            Assert.DoesNotContain("playerCricketMark", storage.Text("/gamedata.json"), StringComparison.Ordinal);
        }
        // The closing brace is cut off and a mark key added, so the second start also meets a file
        // that does contain marks and has to ignore them.
        storage.Put("/gamedata.json", storage.Text("/gamedata.json")!.TrimEnd('}') + ",\"playerCricketMark\":[[3,3]]}");

        using var second = OcheHarness.Start(new HarnessOptions { Memory = storage });
        // Cast is needed because a two-dimensional array does not implement the generic
        // IEnumerable.
        Assert.All(second.GameData.playerCricketMark.Cast<int>(), m => Assert.Equal(0, m));
        Assert.Equal((8, 7), (second.GameData.playerCricketMark.GetLength(0), second.GameData.playerCricketMark.GetLength(1)));
    }
}
