/*
 * Starts the whole app on in-memory storage and checks how the list of player profiles is loaded,
 * repaired, edited and saved. The helpers turn a few names into registry JSON and hand it to the
 * harness as the stored file, so startup itself does the loading and inserts the computer
 * opponents where needed. The tests then compare the live list with the stored text, or start a
 * second app on the same memory to read the list back. Positions matter throughout, because seats
 * refer to a profile by its index.
 */
using Oche.Core.Data;
using Oche.Testing;

namespace Oche.Core.Tests.Data;

public class PlayerRegistryTests
{
    /// <summary>
    /// The 25 differs from the 10 a new profile gets, so a test can tell a record read from storage
    /// from one made at startup. The name goes in through Replace because string.Format would trip
    /// over the JSON braces.
    /// </summary>
    private const string Human = "{\"playerName\":\"{0}\",\"x01_PPD\":25,\"gameWonTotal\":7}";

    private static string Registry(params string[] names) =>
        "{\"registryData\":[" + string.Join(",", names.Select(n => Human.Replace("{0}", n))) + "]}";

    private static OcheHarness StartWith(string registry) =>
        OcheHarness.Start(new HarnessOptions { Memory = Fixtures.Folder(("/playerregistry.json", registry)) });

    [Fact]
    public void The_default_registry_holds_the_three_computer_opponents_then_eight_players()
    {
        using var app = OcheHarness.Start();
        var list = app.Registry.playerRegistryData;

        Assert.Equal(11, list.Count);
        Assert.Equal(("CYBER BOT - BEGINNER", "CYBER BOT - SKILLED", "CYBER BOT - PRO"), (list[0].playerName, list[1].playerName, list[2].playerName));
        Assert.Equal(["PLAYER 1", "PLAYER 2", "PLAYER 3", "PLAYER 4", "PLAYER 5", "PLAYER 6", "PLAYER 7", "PLAYER 8"], list.Skip(3).Select(p => p.playerName));
        Assert.All(list, p => Assert.Equal((10u, 10u, 1f, 1u), (p.x01_PPD, p.x01_Average, p.cricketMarkPerDart, p.cricketTotalMarkEarned)));
        Assert.Same(app.Registry.playerRegistryData, app.Registry.playerRegistry.registryData);
    }

    /// <summary>
    /// The first name is compared exactly: another case or a trailing space does not count as the
    /// opponent, so all three are inserted and the stored players move from 0 and 1 to 3 and 4.
    /// </summary>
    [Theory]
    [InlineData("MARIE", "JAN")]
    [InlineData("cyber bot - beginner", "JAN")]
    [InlineData("CYBER BOT - BEGINNER ", "JAN")]
    public void A_registry_without_the_computer_opponents_first_gets_them_inserted(string first, string second)
    {
        using var app = StartWith(Registry(first, second));
        var list = app.Registry.playerRegistryData;

        Assert.Equal(["CYBER BOT - BEGINNER", "CYBER BOT - SKILLED", "CYBER BOT - PRO", first, second], list.Select(p => p.playerName));
        Assert.Equal((25u, 7u), (list[3].x01_PPD, list[3].gameWonTotal));
        Assert.Equal(10u, list[0].x01_PPD);
        Assert.StartsWith("{\"registryData\":[{\"playerName\":\"CYBER BOT - BEGINNER\"", app.StoredText("/playerregistry.json"), StringComparison.Ordinal);
    }

    [Fact]
    public void An_empty_stored_registry_gets_the_computer_opponents()
    {
        using var app = StartWith("{\"registryData\":[]}");

        Assert.Equal(["CYBER BOT - BEGINNER", "CYBER BOT - SKILLED", "CYBER BOT - PRO"], app.Registry.playerRegistryData.Select(p => p.playerName));
    }

    [Fact]
    public void Changes_are_saved_at_once_and_deleting_moves_later_profiles_down()
    {
        // The beginner opponent in first place is enough to prevent the insertion, so F stays at
        // index 5.
        using var app = StartWith(Registry("CYBER BOT - BEGINNER", "B", "C", "D", "E", "F", "G", "H"));
        // Seat 0 points at G. The registry does not touch seats, so this still reads 6 after the
        // deletion although G has moved to 5.
        app.GameData.idx_PlayerRegistry[0] = 6;
        var registry = app.Registry;

        registry.deleteRecord(5);
        Assert.Equal(["CYBER BOT - BEGINNER", "B", "C", "D", "E", "G", "H"], registry.playerRegistryData.Select(p => p.playerName));
        Assert.Equal(6, app.GameData.idx_PlayerRegistry[0]);

        registry.addRecord(new PlayerProfileData("NEW"));
        registry.modifyRecord(1, new PlayerProfileData("BEE"));
        // A second app on the same memory sees just what was stored, which proves that the add and
        // the modify were saved without a separate call.
        using (var again = OcheHarness.Start(new HarnessOptions { Memory = app.Memory }))
            Assert.Equal(["CYBER BOT - BEGINNER", "BEE", "C", "D", "E", "G", "H", "NEW"], again.Registry.playerRegistryData.Select(p => p.playerName));

        registry.clearAll();
        Assert.Equal("{\"registryData\":[]}", app.StoredText("/playerregistry.json"));
    }

    /// <summary>
    /// The 11 default records have indices 0 to 10, so these are the nearest invalid values on
    /// either side.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(11)]
    public void An_index_outside_the_list_is_logged_and_changes_nothing(int idx)
    {
        using var app = OcheHarness.Start();
        var before = app.StoredText("/playerregistry.json");

        app.Registry.deleteRecord(idx);
        app.Registry.modifyRecord(idx, new PlayerProfileData("X"));

        Assert.Equal(11, app.Registry.playerRegistryData.Count);
        Assert.Equal(before, app.StoredText("/playerregistry.json"));
        Assert.Equal(2, app.Log.Errors.Count(e => e.Message.Contains("registry index " + idx + " is out of range", StringComparison.Ordinal)));
    }
}
