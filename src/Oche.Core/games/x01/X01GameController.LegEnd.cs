using System.Text;
using Oche.Core.Board;
using Oche.Core.Data;

namespace Oche.Core.Games.X01;

// A won leg: the statistics, the winner boxes, play on, taking a win back, the next leg, the game again,
// and leaving the screen.
public sealed partial class X01GameController
{
    /// <summary>The leg win and, for X01, the players' statistics; nothing in play on.</summary>
    public void gameStatCalculation()
    {
        if (isPlayOn)
            return;
        KeepFiguresBeforeFinish();
        var game = gameData;
        if (game.teamPlay)
        {
            winningTeam = TeamPlayRules.LegWinner(currentPlayer, game.playerCurrentScore);
            var (a, b) = TeamPlayRules.Slots(winningTeam);
            game.legWon[a]++;
            game.legWon[b]++;
        }
        Rules.CountLeg(teamLeg: game.teamPlay);
    }

    /// <summary>A team's name in team play, the count-up winner's name in Halve It and Shanghai; an X01 finisher is ranked instead.</summary>
    private protected override string? FixedWinnerName(bool gameBox)
    {
        var game = gameData;
        if (game.teamPlay)
        {
            var team1 = gameBox
                ? game.legWon[0] >= game.numberOfLeg || game.legWon[2] >= game.numberOfLeg
                : winningTeam == 1;
            return GameTexts.Format(Context.Localization, "Game_Team", team1 ? 1 : 2);
        }
        return Rules.WinnerName;
    }

    private protected override string LegStatisticsText()
    {
        var legs = new StringBuilder();
        for (var i = 0; i < Players; i++)
            legs.Append(GameTexts.Format(Context.Localization, "Stat_LegsToWin", gameData.playerName[i], (long)gameData.numberOfLeg - gameData.legWon[i])).Append("\r\n");
        return legs.ToString();
    }

    /// <summary>A bounce-out while a winner box is shown: the winning dart is taken back and the win withdrawn.</summary>
    private void BounceInWinnerBox(bool boxShown)
    {
        gameCompleted = false;
        Rules.BounceInWinnerBox(boxShown);
    }

    /// <summary>An X01 finish bounced out: the leg goes on from the dart before it.</summary>
    private void BounceFinish(bool boxShown)
    {
        var game = gameData;
        if (!isPlayOn)
        {
            // the leg goes on as if the dart had never finished: its statistics come off the profiles
            TakeBackFinishFigures();
            if (game.teamPlay && winningTeam is 1 or 2)
            {
                var (a, b) = TeamPlayRules.Slots(winningTeam);
                game.legWon[a] = game.legWon[a] > 0 ? game.legWon[a] - 1 : 0;
                game.legWon[b] = game.legWon[b] > 0 ? game.legWon[b] - 1 : 0;
            }
            else if (game.legWon[currentPlayer] > 0)
            {
                game.legWon[currentPlayer]--;
            }
        }
        // the box ranks the finisher when it opens: a finish bounced before that was never ranked
        if (boxShown)
            UnrankFinisher();
        if (currentDartNbr == 3)
        {
            delayFireNextPlayer(2.0);
            bleSendKey(KeyByte.TurnEnd);
        }
        else
        {
            acceptDart = true;
        }
        bouncedOnce = false;
        gameCompleted = false;
        isWinningBoxActive = false;
        HideWinnerBoxes();
        TakeBackLastDart();
        SetBounceButtonsInactive();
        refreshScreen();
    }

    /// <summary>A bounce-out of the deciding third dart of a count-up game.</summary>
    private void BounceCountUpWin(CountUp countUp)
    {
        var game = gameData;
        var segment = dartSegment[2];
        var multiply = dartMultiply[2];
        RecordBounce(2);
        TakeBackHitCounter(2);
        var scored = countUp.Scored(currentRound, segment, multiply);
        if (scored)
        {
            countUp.TakeBackPoints(2, segment, multiply, winnerBox: true);
            // the score without the bounced dart, before the redraw shows it (also when the game goes on)
            game.playerCurrentScore[currentPlayer] = (uint)Math.Max(0, currentPlayerScore);
        }
        dartSegment[2] = 0;
        dartMultiply[2] = 0;
        ui.textDartScore[2].Value = Localized("IndicatorBounced");
        if (scored)
        {
            refreshScreen();
            ui.textScoreSum.Value = sessionScore.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        if (game.legWon[countUp.Winner] > 0)
            game.legWon[countUp.Winner]--;
        HideWinnerBoxes();
        if (scored && wonByShanghai)
        {
            // the game goes on: it is no longer finished
            ForgetFinishFigures();
            wonByShanghai = false;
            currentDartNbr = 3;
            gameCompleted = false;
            isWinningBoxActive = false;
            isNextPlayer = true;
            bleSendKey(KeyByte.TurnEnd);
            return;
        }
        // the dart scored nothing, or the game is won at its last turn: the winner is decided again and the box opens again with its bounce-out used
        countUp.DecideWinner();
        winnerBoxController();
    }

    private protected override void ResetGameState()
    {
        X01Statistics.handicapCalculator(gameData);
        currentPlayerScore = (int)gameData.playerCurrentScore[currentPlayer];
        sessionScore = 0;
        bustedCount = 0;
        winningTeam = 0;
        halveItWinner = 0;
        shanghaiWinner = 0;
        wonByShanghai = false;
        Array.Clear(dartCounted);
        Array.Clear(dartHit);
        Array.Clear(currentPlayerHalveItOpened);
        Array.Clear(currentPlayerShanghaiMultiplier);
    }

    private protected override void PrepareLegHere() => currentRound = GameCatalogue.FirstRound(GameIndex);
}
