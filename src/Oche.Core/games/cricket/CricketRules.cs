using Oche.Core.Data;
using Oche.Core.Platform;

namespace Oche.Core.Games.Cricket;

/// <summary>How a Cricket game scores the marks beyond the third.</summary>
public enum ScoreType
{
    /// <summary>No Score: marks only; closing all seven targets wins.</summary>
    SCORE_NONE = 0,

    /// <summary>Standard, Random and the Cricket legs of the Medleys: surplus marks score for the thrower.</summary>
    SCORE_NORMAL = 1,

    /// <summary>Cut Throat: surplus marks score for every player who has not closed the target.</summary>
    SCORE_CUTTHOART = 2,
}

/// <summary>
/// The marks and points of one leg as the darts change them: the grid of every player's marks and the
/// scores in the setup record, the thrower's copy of its own row, and how many players closed each target.
/// </summary>
public sealed class CricketLeg(GameData game, int[] currentPlayerMark, int[] openSegmentCount, int players, ScoreType scoreType)
{
    public GameData Game { get; } = game;

    /// <summary>The thrower's seven mark values, written back into its row after every dart.</summary>
    public int[] CurrentPlayerMark { get; } = currentPlayerMark;

    /// <summary>Per target, how many players have closed it in this leg.</summary>
    public int[] OpenSegmentCount { get; } = openSegmentCount;

    public int Players { get; } = players;

    public ScoreType ScoreType { get; } = scoreType;
}

/// <summary>The Cricket rules of one dart: the targets, marks and points, the finish, and the Random draw.</summary>
public static class CricketRules
{
    public const int Bull = 25;
    public const int Targets = GameData.CricketTargets;

    /// <summary>A mark value of 3: closed by this player while another has not closed it.</summary>
    public const int Closed = 3;

    /// <summary>A mark value of 4: closed by every player; hits on it give nothing.</summary>
    public const int ClosedByAll = 4;

    /// <summary>The fixed targets by target index: 20 down to 15, then the bull.</summary>
    public static readonly IReadOnlyList<int> StandardTargets = [20, 19, 18, 17, 16, 15, Bull];

    public static ScoreType ScoreTypeOf(uint gameIndex) => GameCatalogue.CricketOf(gameIndex) switch
    {
        CricketKind.CutThroat => ScoreType.SCORE_CUTTHOART,
        CricketKind.NoScore => ScoreType.SCORE_NONE,
        _ => ScoreType.SCORE_NORMAL,
    };

    public static bool IsRandom(uint gameIndex) => GameCatalogue.CricketOf(gameIndex) == CricketKind.Random;

    /// <summary>The target index of a segment on the fixed targets, or -1 for 1 to 14.</summary>
    public static int TargetOf(int segment) => segment switch
    {
        >= 15 and <= 20 => 20 - segment,
        Bull => 6,
        _ => -1,
    };

    /// <summary>The first target index whose drawn number is the segment, or -1 when it was not drawn.</summary>
    public static int RandomTargetOf(IReadOnlyList<int> randomMapping, int segment)
    {
        for (var t = 0; t < Targets && t < randomMapping.Count; t++)
            if (randomMapping[t] == segment)
                return t;
        return -1;
    }

    /// <summary>
    /// Marks one dart of <paramref name="player"/> on target <paramref name="target"/> (a segment worth
    /// <paramref name="segment"/> points per surplus mark) and scores it by the leg's score type.
    /// Returns the marks the dart earned (its multiplier, or 0 on a target closed by every player) and
    /// the points of its surplus marks.
    /// </summary>
    public static (int Marks, int Points) Score(CricketLeg leg, int player, int target, int segment, int multiply)
    {
        var game = leg.Game;
        var marks = leg.CurrentPlayerMark;
        var before = marks[target];
        var points = 0;
        var earned = false;
        if (before != ClosedByAll)
        {
            earned = true;
            var after = before + multiply;
            if (after < Closed)
            {
                marks[target] = after;
            }
            else if (before == Closed)
            {
                points = segment * (after - Closed);
            }
            else
            {
                leg.OpenSegmentCount[target]++;
                if (leg.OpenSegmentCount[target] < leg.Players)
                {
                    marks[target] = Closed;
                    points = segment * (after - Closed);
                }
                else
                {
                    // the last player to close it: closed for everyone, and the surplus marks are lost
                    for (var p = 0; p < leg.Players; p++)
                        game.playerCricketMark[p, target] = ClosedByAll;
                    marks[target] = ClosedByAll;
                }
            }
        }
        if (leg.ScoreType == ScoreType.SCORE_NORMAL)
            game.playerCurrentScore[player] += (uint)points;
        for (var t = 0; t < Targets; t++)
            game.playerCricketMark[player, t] = marks[t];
        if (earned)
            game.totalMarkEarned[player] += (uint)multiply;
        if (leg.ScoreType == ScoreType.SCORE_CUTTHOART && points > 0)
        {
            for (var p = 0; p < leg.Players; p++)
                if (p != player && game.playerCricketMark[p, target] < Closed)
                    game.playerCurrentScore[p] += (uint)points;
        }
        return (earned ? multiply : 0, points);
    }

    /// <summary>
    /// Whether the player has finished the leg: all seven targets closed and, unless in play on or with
    /// no score, the best score of the game (Standard: the highest, Cut Throat: the lowest; a tie is enough).
    /// </summary>
    public static bool HasFinished(GameData game, int player, int players, ScoreType scoreType, bool playOn)
    {
        for (var t = 0; t < Targets; t++)
            if (game.playerCricketMark[player, t] < Closed)
                return false;
        if (playOn || scoreType == ScoreType.SCORE_NONE)
            return true;
        var own = game.playerCurrentScore[player];
        for (var p = 0; p < players; p++)
        {
            var other = game.playerCurrentScore[p];
            if (scoreType == ScoreType.SCORE_NORMAL ? other > own : other < own)
                return false;
        }
        return true;
    }

    /// <summary>
    /// Seven different targets from 1 to 20 and the bull: the 21 numbers shuffled from the last entry down,
    /// each swapped with one strictly before it (so every entry moves), and the first seven taken.
    /// </summary>
    public static int[] Draw(IRandom random)
    {
        var numbers = new int[21];
        for (var i = 0; i < 20; i++)
            numbers[i] = i + 1;
        numbers[20] = Bull;
        for (var i = 20; i >= 1; i--)
        {
            var k = random.Range(0, i);
            (numbers[k], numbers[i]) = (numbers[i], numbers[k]);
        }
        return numbers[..Targets];
    }

    /// <summary>A target's label: its number, or "B" for the bull.</summary>
    public static string Label(int number) => number == Bull ? "B" : number.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The dart's text in its slot; "---" for a multiplier that is not 1, 2 or 3.</summary>
    public static string DartText(int segment, int multiply) => multiply switch
    {
        1 => "SINGLE " + segment,
        2 => "DOUBLE " + segment,
        3 => "TRIPLE " + segment,
        _ => "---",
    };
}
