using Oche.Core.Data;

namespace Oche.Core.Advice;

/// <summary>
/// The target a computer opponent aims at in Cricket: the bull first in Standard and Cut Throat, then
/// 20 down to 15, scoring on a target only this player has closed while the scores call for it.
/// </summary>
public static class CricketTargetHints
{
    public const int BullTarget = 6;
    public const int Targets = 7;

    /// <summary>The hint for the current player, and the log line about the scores.</summary>
    /// <param name="gameIndex">the game name index</param>
    /// <param name="marks">the player's mark values per target, 0 to 4 (3: closed by the player, 4: by everybody)</param>
    /// <param name="own">the player's score</param>
    /// <param name="scores">the scores of every player in the game</param>
    /// <param name="randomMapping">the drawn numbers of Random cricket</param>
    public static (DartSegmentPair Hint, string Log) Compute(uint gameIndex, IReadOnlyList<int> marks, int own, IReadOnlyList<int> scores, IReadOnlyList<int> randomMapping)
    {
        var highest = Math.Max(0, scores.Count > 0 ? scores.Max() : 0);
        var lowest = scores.Count > 0 ? scores.Min() : 0;
        var log = "Highest Score = " + highest + " Lowest Score = " + lowest + " Current Player Score = " + own;
        var bull = marks[BullTarget];
        DartSegmentPair hint;
        switch (GameCatalogue.CricketOf(gameIndex))
        {
            case CricketKind.Random:
            {
                var i = FirstTarget(marks, Targets, own < highest);
                hint = Triple(randomMapping[i < 0 ? 0 : i]);
                break;
            }
            case CricketKind.CutThroat:
                hint = bull < 3 ? DoubleBull : Number(FirstTarget(marks, 6, own > lowest));
                break;
            case CricketKind.NoScore:
            {
                // closing is all that counts: go on to the next open number, then the bull
                var i = FirstTarget(marks, 6, scoreOnClosed: false);
                hint = i >= 0 ? Number(i) : bull < 3 ? DoubleBull : Triple(20);
                break;
            }
            default:
                hint = bull < 3 || (bull == 3 && own <= 49) ? DoubleBull : Number(FirstTarget(marks, 6, own < highest));
                break;
        }
        return (hint, log);
    }

    private static readonly DartSegmentPair DoubleBull = new(2, 25);

    private static DartSegmentPair Triple(int segment) => new(3, segment);

    // the treble of 20 − i, or T20 when no target was chosen
    private static DartSegmentPair Number(int i) => Triple(i < 0 ? 20 : 20 - i);

    // the first target below `count` that is open, or closed by this player alone while `scoreOnClosed` says to score there
    private static int FirstTarget(IReadOnlyList<int> marks, int count, bool scoreOnClosed)
    {
        for (var i = 0; i < count; i++)
        {
            if (marks[i] < 3 || (marks[i] == 3 && scoreOnClosed))
                return i;
        }
        return -1;
    }
}
