using Oche.Core.Data;

namespace Oche.Core.Games.X01;

/// <summary>Handicap start scores and the lifetime statistics an X01 leg adds to the profiles.</summary>
public static class X01Statistics
{
    /// <summary>Every player's start score: the game's, or with handicap scaled by points per dart, never below 40 % + 1.</summary>
    public static void handicapCalculator(GameData game)
    {
        var start = GameCatalogue.StartScore(game.enumGameName);
        var players = (int)Math.Min(game.numberOfPlayer, GameData.MaxPlayers);
        if (!game.handicapEnabled)
        {
            for (var i = 0; i < players; i++)
            {
                game.initialScore_X01[i] = start;
                game.playerCurrentScore[i] = (uint)Math.Max(0, start);
            }
            return;
        }
        var floor = (int)(start * 0.4f + 1f);
        var best = 0f;
        for (var i = 0; i < players; i++)
            best = Math.Max(best, game.x01_PPD[i]);
        for (var i = 0; i < players; i++)
        {
            var scaled = best > 0 ? (int)(game.x01_PPD[i] * start / best + 0.5f) : 0;
            game.initialScore_X01[i] = Math.Max(scaled, floor);
            game.playerCurrentScore[i] = (uint)game.initialScore_X01[i];
        }
    }

    /// <summary>
    /// The statistics of a finished X01 leg: the leg's points per dart into the record, and darts,
    /// points, averages, legs played and won or lost into each profile.
    /// </summary>
    public static void AddLeg(GameData game, IReadOnlyList<PlayerProfileData> profiles, int finisher, int winningTeam)
    {
        var players = (int)Math.Min(game.numberOfPlayer, GameData.MaxPlayers);
        for (var i = 0; i < players; i++)
        {
            if (game.totalDartThrown_X01[i] == 0)
                game.totalDartThrown_X01[i] = 1;
            game.x01_PPD[i] = (game.initialScore_X01[i] - (int)game.playerCurrentScore[i]) / (int)game.totalDartThrown_X01[i];
        }
        for (var i = 0; i < players && i < profiles.Count; i++)
        {
            var profile = profiles[i];
            profile.x01TotalDartThrown += game.totalDartThrown_X01[i];
            profile.x01TotalScore += (uint)Math.Max(0, game.initialScore_X01[i] - (int)game.playerCurrentScore[i]);
            var ppd = profile.x01TotalDartThrown == 0 ? 0 : profile.x01TotalScore / profile.x01TotalDartThrown;
            profile.x01_PPD = ppd <= 9 ? 10 : ppd;
            profile.x01_Average = 3 * profile.x01_PPD;
            profile.gamePlayedTotal++;
            profile.x01PlayedTotal++;
            var won = game.teamPlay ? TeamPlayRules.TeamOf(i) == winningTeam : i == finisher;
            if (won)
                profile.gameWonTotal++;
            else
                profile.gameLostTota++;
        }
    }
}
