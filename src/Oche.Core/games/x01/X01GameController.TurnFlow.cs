using System.Globalization;
using Oche.Core.Data;
using Oche.Core.Platform;
using Oche.Core.Platform.Ui;

namespace Oche.Core.Games.X01;

// Between darts and between turns: the next-player box, passing the turn, missed and bounced darts,
// the team play alert, and the Halve It halving.
public sealed partial class X01GameController
{
    public const double TeamAlertSeconds = 3.0;

    /// <summary>Opens the next-player box with the turn's total and its calls.</summary>
    public void ShowNextPlayer()
    {
        ui.textScoreSum.Value = sessionScore.ToString(CultureInfo.InvariantCulture);
        ui.nextPlayerMessageBox.Active = true;
        if (Rules.CallsTurnTotal)
            sounds.PlayScoreSum(sessionScore);
        sounds.PlayTakeYourDartSound(X01Rules.TakeYourDartsDelay(sessionScore));
    }

    private protected override void OpenNextPlayerBox() => ShowNextPlayer();

    private protected override bool FinishPending => gameCompleted;

    /// <summary>The game's end of a turn passed on (the Halve It halving, the end of a count-up game).</summary>
    private protected override void EndTurn() => Rules.EndTurn();

    private protected override void ClearTurn()
    {
        Array.Clear(dartCounted);
        Array.Clear(dartHit);
        sessionScore = 0;
        bustedCount = 0;
        Array.Clear(currentPlayerHalveItOpened);
        Array.Clear(currentPlayerShanghaiMultiplier);
    }

    private protected override void BeginTurn()
    {
    }

    private protected override void OnRoundComplete() => currentRound++;

    private protected override object? TakeTurnBaseState() => currentRound;

    private protected override void RestoreTurnBaseState(object? state) => currentRound = (int)state!;

    private protected override void AfterTurnPassed()
    {
        if (gameData.teamPlay)
            teamPlayFreezeCheck();
    }

    private protected override void CountMissedDart() => gameData.totalDartThrown_X01[currentPlayer]++;

    private protected override void RecordMiss(int index)
    {
        dartCounted[index] = false;
        dartHit[index] = 0;
    }

    private protected override void OnThirdDartMissed() => Rules.AfterThirdDartMissed();

    /// <summary>The last dart bounced out: taken back, once per dart; during a winner box it withdraws the win.</summary>
    public override void dartBounceHandler()
    {
        if (bouncedOnce || currentDartNbr == 0 || Leaving)
            return;
        if (roundStatus == RoundStatus.GAME_BUSTED && !isWinningBoxActive)
        {
            // the bust has ended the turn and told the board; the bounced dart changes nothing now
            Context.Log.Info("Bounce-out after a bust is ignored: the turn is over");
            return;
        }
        sounds.PlayBounceSound();
        bouncedOnce = true;
        // a finish whose box opens at the next frame is taken back as the box would take it back
        if (isWinningBoxActive || gameCompleted)
        {
            BounceInWinnerBox(boxShown: isWinningBoxActive);
            return;
        }
        TakeBackLastDart();
        SetBounceButtonsInactive();
        refreshScreen();
    }

    /// <summary>Takes back the dart before <see cref="currentDartNbr"/>, as it was recorded.</summary>
    private void TakeBackLastDart()
    {
        var index = Math.Clamp(currentDartNbr - 1, 0, 2);
        Rules.TakeBack(index, dartSegment[index], dartMultiply[index]);
        RecordBounce(index);
        TakeBackHitCounter(index);
        dartSegment[index] = 0;
        dartMultiply[index] = 0;
        dartCounted[index] = false;
        ui.textDartScore[index].Value = Localized("IndicatorBounced");
    }

    /// <summary>A bounced dart's points off: the score stored and drawn, the turn total shown again.</summary>
    private void ShowTakenBack()
    {
        gameData.playerCurrentScore[currentPlayer] = (uint)Math.Max(0, currentPlayerScore);
        refreshScreen();
        ui.textScoreSum.Value = sessionScore.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Warns a team player in finishing range: go for the out, or freeze while the partner is above both opponents together.</summary>
    public void teamPlayFreezeCheck()
    {
        if (!TeamPlayRules.InFinishingRange(currentPlayerScore, gameData.enumOptionOut))
            return;
        if (TeamPlayRules.MayGoOut(currentPlayer, gameData.playerCurrentScore))
        {
            Context.Log.Info("Team Play : Go For Out !");
            ui.textTeamPlayAlert.Value = Localized("Game_GoForOut");
            ui.textTeamPlayAlert.Color = App.Theme.BoardGreen;
            ui.panelTeamPlayAlert.Active = true;
            sounds.PlayGo4OutSound();
        }
        else
        {
            Context.Log.Info("Team Play : FREEZE !");
            ui.textTeamPlayAlert.Value = Localized("Game_Freeze");
            ui.textTeamPlayAlert.Color = App.Theme.BoardRed;
            ui.panelTeamPlayAlert.Active = true;
            sounds.PlayFreezeSound();
        }
        DelayCloseTeamAlert();
    }

    public void DelayCloseTeamAlert() => EndEffectAfter(ui.panelTeamPlayAlert, TeamAlertSeconds);

    private protected override IEnumerable<Panel> Effects => [.. base.Effects, ui.BustedTLObj, ui.panelTeamPlayAlert];

    /// <summary>Halves the current player's score and plays "Uh_oh".</summary>
    private void Halve()
    {
        HalveScore();
        sounds.PlayUhoh();
    }

    private void HalveScore()
    {
        var half = HalveItRules.Half(currentPlayerScore);
        Context.Log.Info("Halve It - deducted " + half + " from Player " + currentPlayer);
        currentPlayerScore = half;
        gameData.playerCurrentScore[currentPlayer] = (uint)Math.Max(0, half);
        sessionScore = -half;
    }

    /// <summary>True while the shown Shanghai win came from single, double and treble in one turn.</summary>
    private bool wonByShanghai;
}
