using Oche.Core.Platform;

namespace Oche.Core.Data;

/// <summary>Prepares the setup record for a new game: clears the running arrays, copies averages, writes start scores.</summary>
public static class NewGameInitialization
{
    /// <summary>The slots in use whose registry index names no profile.</summary>
    public static IEnumerable<int> SlotsWithoutProfile(GameData game, PlayerRegistryController registry)
    {
        var players = Math.Min(game.numberOfPlayer, GameData.MaxPlayers);
        for (var i = 0; i < players; i++)
            if (registry.ProfileAt(game.idx_PlayerRegistry[i]) is null)
                yield return i;
    }

    /// <summary>
    /// The new game initialisation. Refuses (and changes nothing) when a slot in use names no profile
    /// or no player takes part. A start from the main menu also empties the slots not in use.
    /// Does not save; the caller saves.
    /// </summary>
    public static bool initNewGameDataForPlay(GameData game, PlayerRegistryController registry, ILog log, bool emptyUnusedSlots)
    {
        if (game.numberOfPlayer is 0 or > GameData.MaxPlayers)
        {
            log.Error("New game refused: " + game.numberOfPlayer + " players is not 1 to 8");
            return false;
        }
        var missing = SlotsWithoutProfile(game, registry).ToList();
        if (missing.Count > 0)
        {
            log.Error("New game refused: player slot " + string.Join(", ", missing) + " names no player profile");
            return false;
        }
        for (var i = 0; i < game.numberOfPlayer; i++)
        {
            game.initialScore_Cricket[i] = 0;
            game.legWon[i] = 0;
            game.totalDartThrown_X01[i] = 0;
            game.totalDartThrown_Cricket[i] = 0;
            game.totalMarkEarned[i] = 0;
            game.playerCurrentScore[i] = 0;
            game.playerX01_GameOpened[i] = 0;
            for (var t = 0; t < GameData.CricketTargets; t++)
                game.playerCricketMark[i, t] = 0;
            var profile = registry.playerRegistryData[game.idx_PlayerRegistry[i]];
            game.x01_PPD[i] = profile.x01_PPD;
            game.cricket_MPR[i] = profile.cricketAverageMarkPerRound;
        }
        Array.Clear(game.cricketOpenSegmentCount);
        Array.Fill(game.initialScore_X01, GameCatalogue.StartScore(game.enumGameName));
        game.current_round = 0;
        if (emptyUnusedSlots)
        {
            for (var i = (int)game.numberOfPlayer; i < GameData.MaxPlayers; i++)
            {
                game.idx_PlayerRegistry[i] = -1;
                game.playerName[i] = GameData.NoPlayerName;
            }
        }
        return true;
    }
}
