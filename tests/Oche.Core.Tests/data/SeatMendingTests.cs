/*
 * Checks what becomes of the seats in the stored games when a player profile is deleted. A seat
 * keeps a registry index beside a name, so a deletion orphans the seats of that profile and shifts
 * the index of the profiles behind it. The first test deletes through the profile screen and reads
 * both stored games back; the second calls mendSeatsAfterDelete directly with nothing to mend.
 */
using System.Text.Json;
using Oche.Core.Data;
using Oche.Core.Players;
using Oche.Core.Tests.Players;

namespace Oche.Core.Tests.Data;

public class SeatMendingTests
{
    /// <summary>
    /// Works on the stored text, so a mend that stayed in memory would fail. The values are copied
    /// into arrays before the document is disposed.
    /// </summary>
    private static (int[] Indices, string[] Names) Seats(string stored)
    {
        using var document = JsonDocument.Parse(stored);
        var root = document.RootElement;
        return ([.. root.GetProperty("idx_PlayerRegistry").EnumerateArray().Select(e => e.GetInt32())],
            [.. root.GetProperty("playerName").EnumerateArray().Select(e => e.GetString()!)]);
    }

    [Fact]
    public void Deleting_a_player_empties_its_seats_and_moves_the_later_ones_down_in_the_game_and_the_favorite()
    {
        using var app = ProfileEditorTests.AtProfiles();
        var setup = app.SetupData;
        // the previous game: PLAYER 1, PLAYER 3, the pro opponent, PLAYER 5; the favorite: PLAYER 3 and PLAYER 8
        int[] game = [3, 5, 2, 7];
        setup.gameData.numberOfPlayer = 4;
        for (var i = 0; i < game.Length; i++)
        {
            setup.gameData.idx_PlayerRegistry[i] = game[i];
            setup.gameData.playerName[i] = app.Registry.playerRegistryData[game[i]].playerName;
        }
        setup.saveGameData();
        setup.favoriteGame.numberOfPlayer = 2;
        setup.favoriteGame.idx_PlayerRegistry[0] = 10;
        setup.favoriteGame.playerName[0] = "PLAYER 8";
        setup.favoriteGame.idx_PlayerRegistry[1] = 5;
        setup.favoriteGame.playerName[1] = "PLAYER 3";
        // Written straight to storage because the favorite differs from the current game.
        // System.Text.Json skips public fields unless IncludeFields is set.
        app.Storage.WriteTextAtomic("/favorite_game.json", JsonSerializer.Serialize(setup.favoriteGame, new JsonSerializerOptions { IncludeFields = true }));

        // Registry index 5 is PLAYER 3, as the three bots take 0 to 2.
        app.Click(ProfileListController.RowName(5));
        ProfileEditorTests.DeleteChosen(app);

        var (gameIndices, gameNames) = Seats(app.StoredText("/gamedata.json")!);
        // 5 is emptied to -1 and 7 drops to 6, while 3 and 2 lie before the deleted profile and
        // stay.
        Assert.Equal([3, -1, 2, 6, -1, -1, -1, -1], gameIndices);
        Assert.Equal(["PLAYER 1", "SELECT A PLAYER", "CYBER BOT - PRO", "PLAYER 5"], gameNames.Take(4));
        var (favoriteIndices, favoriteNames) = Seats(app.StoredText("/favorite_game.json")!);
        Assert.Equal([9, -1], favoriteIndices.Take(2));
        Assert.Equal(["PLAYER 8", "SELECT A PLAYER"], favoriteNames.Take(2));
        // The lowered index must still lead to the same player.
        Assert.Equal("PLAYER 8", app.Registry.playerRegistryData[9].playerName);

        // neither stored game starts with a player who is not the one chosen: both are refused instead
        app.Click("btnBack");
        app.Frame();
        app.Click("btnQuickPlay");
        app.Click("btnPrevious");
        app.Click("btnFavorite");
        app.Frame();
        Assert.Equal(ScreenNumbers.MainMenu, app.Screen);
        // One refusal comes from the previous game and one from the favorite. The message counts
        // slots from 0: the emptied seat is the second in both.
        Assert.Equal(2, app.Log.Errors.Count(e => e.Message.Contains("refused: player slot 1 names no player profile", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_deletion_after_every_seat_leaves_the_stored_games_as_they_were()
    {
        using var app = ProfileEditorTests.AtProfiles();
        app.SetupData.gameData.idx_PlayerRegistry[0] = 3;
        app.SetupData.gameData.playerName[0] = "PLAYER 1";
        app.SetupData.saveGameData();
        var writes = app.Memory!.WriteCount;
        var favorite = app.StoredText("/favorite_game.json");

        // The only filled seat holds 3, which lies before 10, so no index moves. No profile is
        // really deleted, which leaves the mend as the only step that could raise the write count.
        app.SetupData.mendSeatsAfterDelete(10, app.Registry);

        Assert.Equal(writes, app.Memory.WriteCount);
        Assert.Equal(favorite, app.StoredText("/favorite_game.json"));
        Assert.Equal(3, app.SetupData.gameData.idx_PlayerRegistry[0]);
    }
}
