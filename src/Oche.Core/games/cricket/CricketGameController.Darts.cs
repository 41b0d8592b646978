using Oche.Core.Board;
using Oche.Core.Data;
using Oche.Core.Platform;

namespace Oche.Core.Games.Cricket;

// Scoring one dart, and the cues it plays.
public sealed partial class CricketGameController
{
    // marks each dart of the turn earned, for the next-player box
    private readonly int[] turnMarks = new int[3];

    /// <summary>Scores one dart for the player whose turn it is; a fourth dart of a turn is not taken.</summary>
    public override void dartHandler(int segment, int multiply)
    {
        if (currentDartNbr is < 0 or > 2)
            return;
        var game = gameData;
        bouncedOnce = false;
        var index = currentDartNbr;
        dartSegment[index] = segment;
        dartMultiply[index] = multiply;
        Context.Log.Info("Dart Handler : segment=" + segment + " multiplier=" + multiply);
        if (index >= 2)
            bleSendKey(KeyByte.TurnEnd);
        game.cricketTotalDartThrown[currentPlayer]++;
        sounds.PlayHit(multiply, game.dartSound);

        // the third bull of a hat trick shows no overlay
        var hatTrick = index == 2 && dartSegment[0] == CricketRules.Bull && dartSegment[1] == CricketRules.Bull;
        if (segment * multiply is 25 or 50 && !hatTrick)
            PlayBullseye();

        takeSnapShot();
        turnMarks[index] = 0;
        if (IsRandom)
            randomCricketScoreCal(segment, multiply);
        else if (segment >= 15)
            cricketScoreCal(segment, multiply);
        refreshScreen();

        ShowDart(index, CricketRules.DartText(segment, multiply));
        if (CricketRules.HasFinished(game, currentPlayer, Players, scoreType, isPlayOn))
            roundStatus = RoundStatus.GAME_FINISHED;

        if (roundStatus == RoundStatus.GAME_FINISHED)
        {
            gameCompleted = true;
            acceptDart = false;
            currentDartNbr = Math.Min(currentDartNbr + 1, 3);
            gameStatCalculation(currentPlayer);
        }
        else
        {
            currentDartNbr++;
            if (currentDartNbr >= 3)
            {
                currentDartNbr = 3;
                isNextPlayer = true;
                bleSendKey(KeyByte.TurnEnd);
            }
        }
        refreshScreen();
    }

    /// <summary>Marks and points of a dart on the fixed targets: 20 down to 15 and the bull.</summary>
    public void cricketScoreCal(int segment, int multiply) => ScoreOn(CricketRules.TargetOf(segment), segment, multiply);

    /// <summary>Marks and points of a dart on the seven drawn targets of Random cricket.</summary>
    public void randomCricketScoreCal(int segment, int multiply) => ScoreOn(CricketRules.RandomTargetOf(randomMapping, segment), segment, multiply);

    private void ScoreOn(int target, int segment, int multiply)
    {
        if (target < 0)
            return;
        var (marks, _) = CricketRules.Score(leg, currentPlayer, target, segment, multiply);
        if (currentDartNbr is >= 0 and <= 2)
            turnMarks[currentDartNbr] = marks;
        currentPlayerScore = (int)gameData.playerCurrentScore[currentPlayer];
    }
}
