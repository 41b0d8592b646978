/*
 * Hands the current player's marks and score, with every player's score, to CricketTargetHints,
 * logs the text it returns and passes its hint on.
 */
using Oche.Core.Advice;
using Oche.Core.Data;
using Oche.Core.Platform;

namespace Oche.Core.Games.Cricket;

// The target a computer opponent aims at; humans are shown none.
public sealed partial class CricketGameController
{
    private protected override DartSegmentPair AdviseNextDart()
    {
        // Narrowed copy in player order, holding the current player's entry too, not just the
        // rivals'.
        var scores = new int[Players];
        for (var p = 0; p < Players; p++)
            scores[p] = (int)gameData.playerCurrentScore[p];
        var (hint, log) = CricketTargetHints.Compute(GameIndex, currentPlayerMark, currentPlayerScore, scores, randomMapping);
        Context.Log.Untagged(log);
        return hint;
    }
}
