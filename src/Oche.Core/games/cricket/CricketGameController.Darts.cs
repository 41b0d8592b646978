using Oche.Core.Board;
using Oche.Core.Data;

namespace Oche.Core.Games.Cricket;

// Scoring one dart, and the cues it plays.
public sealed partial class CricketGameController
{
    // marks each dart of the turn earned, for the next-player box
    private readonly int[] turnMarks = new int[3];

    /// <summary>Scores one dart for the player whose turn it is.</summary>
    private protected override void ScoreDart(int segment, int multiply)
    {
        var game = gameData;
        var index = currentDartNbr;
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

        ShowDart(index, GameTexts.Dart(Context.Localization, segment, multiply, CricketRules.DartText(segment, multiply)));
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

    // the turn's start, for scoring a corrected turn again
    private readonly CricketSnapshot turnStart = new();
    private int turnStartThrown;
    private uint turnStartMarks;

    private protected override void TakeTurnStart()
    {
        turnStart.Take(gameData, currentPlayerScore, currentPlayerMark, openSegmentCount);
        turnStartThrown = gameData.cricketTotalDartThrown[currentPlayer];
        turnStartMarks = gameData.totalMarkEarned[currentPlayer];
    }

    private protected override void RestoreTurnStart()
    {
        currentPlayerScore = turnStart.RollBack(gameData, currentPlayerMark, openSegmentCount);
        gameData.cricketTotalDartThrown[currentPlayer] = turnStartThrown;
        gameData.totalMarkEarned[currentPlayer] = turnStartMarks;
        Array.Clear(turnMarks);
        takeSnapShot();
    }
}
