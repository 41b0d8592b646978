using System.Globalization;
using System.Text;
using Oche.Core.Data;

namespace Oche.Core.Games.Cricket;

/// <summary>The lifetime statistics a Cricket leg adds to the profiles, the marks per round shown, and the handicap marks.</summary>
public static class CricketStatistics
{
    /// <summary>
    /// Adds a finished leg to every player's profile: darts, points and marks, the marks per dart and per
    /// round as ratios of the lifetime totals, one game played and won or lost; the new marks per round go
    /// into the setup record too.
    /// </summary>
    public static void AddLeg(GameData game, IReadOnlyList<PlayerProfileData> profiles, int players, int winner)
    {
        for (var p = 0; p < players && p < profiles.Count; p++)
        {
            var profile = profiles[p];
            profile.cricketTotalDartThrown += (uint)Math.Max(0, game.cricketTotalDartThrown[p]);
            profile.cricketTotalScore += game.playerCurrentScore[p];
            profile.cricketTotalMarkEarned += game.totalMarkEarned[p];
            // a player who has never thrown a cricket dart keeps the averages it has (no division by zero)
            if (profile.cricketTotalDartThrown > 0)
            {
                profile.cricketMarkPerDart = (float)profile.cricketTotalMarkEarned / profile.cricketTotalDartThrown;
                profile.cricketAverageMarkPerRound = profile.cricketMarkPerDart * 3;
            }
            profile.gamePlayedTotal++;
            profile.cricketPlayedTotal++;
            if (p == winner)
                profile.gameWonTotal++;
            else
                profile.gameLostTota++;
            game.cricket_MPR[p] = profile.cricketAverageMarkPerRound;
        }
    }

    /// <summary>One line per player: the legs still to win and the marks per round.</summary>
    public static string LegsAndMarksText(GameData game, int players, string line = "{0} : {1} Legs to win, MPR {2}")
    {
        var text = new StringBuilder();
        for (var p = 0; p < players; p++)
        {
            var legs = (uint)Math.Max(0, (long)game.numberOfLeg - game.legWon[p]);
            text.Append(GameTexts.Fill(line, game.playerName[p], legs, game.cricket_MPR[p].ToString("G7", CultureInfo.InvariantCulture))).Append("\r\n");
        }
        return text.ToString();
    }

    // the marks-per-round differences up to which a weaker player gets 0, 1, ... 13 free marks, by level
    private static readonly float[][] Thresholds =
    [
        [0f, 0.1f, 0.2f, 0.3f, 0.4f, 0.5f, 0.6f, 0.7f, 0.8f, 0.9f, 1.0f, 1.1f, 1.2f, 1.3f, 1.4f],
        [0f, 0.2f, 0.3f, 0.5f, 0.6f, 0.8f, 0.9f, 1.1f, 1.2f, 1.4f, 1.5f, 1.7f, 1.8f, 2.0f, 2.1f],
        [0.1f, 0.3f, 0.5f, 0.7f, 0.9f, 1.1f, 1.3f, 1.5f, 1.7f, 1.9f, 2.1f, 2.3f, 2.5f, 2.7f, 2.8f],
    ];

    // the target index each free mark goes on: 20, 19, 18, 17, 16, 15, bull, then 20, 18, 17, 16, 15, bull, 19
    private static readonly int[] FreeMarkTargets = [0, 1, 2, 3, 4, 5, 6, 0, 2, 3, 4, 5, 6, 1];

    /// <summary>
    /// Free marks for the players weaker than the best by marks per round: the bigger the gap (measured on
    /// a scale chosen by the players' mean), the more marks, at most two on each target.
    /// </summary>
    public static void handicapCalculator(GameData game, int players)
    {
        if (players <= 0)
            return;
        var mean = 0f;
        var best = 0f;
        for (var p = 0; p < players; p++)
        {
            mean += game.cricket_MPR[p];
            best = Math.Max(best, game.cricket_MPR[p]);
        }
        mean /= players;
        var row = Thresholds[mean < 2 ? 0 : mean < 3 ? 1 : 2];
        for (var p = 0; p < players; p++)
        {
            if (game.cricket_MPR[p] >= best)
                continue;
            var gap = best - game.cricket_MPR[p];
            var steps = FreeMarkTargets.Length;
            for (var k = 0; k < FreeMarkTargets.Length; k++)
            {
                if (gap <= row[k])
                {
                    steps = k;
                    break;
                }
            }
            for (var step = steps; step >= 1; step--)
                game.playerCricketMark[p, FreeMarkTargets[step - 1]]++;
        }
    }
}
