using System.Globalization;
using Oche.Core.Board;
using Oche.Core.Data;
using Oche.Core.Platform;

namespace Oche.Core.Games.Cricket;

// Between darts and between turns: the undo snapshot, the Random draw, the next-player box, passing
// the turn, missed and bounced darts.
public sealed partial class CricketGameController
{
    /// <summary>Draws the seven targets of Random cricket into <see cref="randomMapping"/>.</summary>
    public void randomizeCricketSegment() => randomMapping = CricketRules.Draw(Context.Platform.Random);

    /// <summary>Keeps the state a bounce-out of the next dart puts back.</summary>
    public void takeSnapShot() => snapshot.Take(gameData, currentPlayerScore, currentPlayerMark, openSegmentCount);

    /// <summary>Puts back the state kept before the latest scored dart.</summary>
    public void rollBack() => currentPlayerScore = snapshot.RollBack(gameData, currentPlayerMark, openSegmentCount);

    /// <summary>Opens the next-player box with the marks of the turn, and calls the next player up.</summary>
    public void showNextPlayer()
    {
        ui.textMarkSum.Value = turnMarks.Sum().ToString(CultureInfo.InvariantCulture);
        ui.nextPlayerMessageBox.Active = true;
        PlayTakeYourDartSound();
    }

    private protected override void OpenNextPlayerBox() => showNextPlayer();

    // a finish whose box opens on the next frame holds the turn as the box does
    private protected override bool FinishPending => roundStatus == RoundStatus.GAME_FINISHED;

    private protected override void ClearTurn() => Array.Clear(turnMarks);

    private protected override object? TakeTurnBaseState() => openSegmentCount.Clone();

    private protected override void RestoreTurnBaseState(object? state) => Array.Copy((int[])state!, openSegmentCount, openSegmentCount.Length);

    private protected override void BeginTurn()
    {
        LoadPlayerMarks(currentPlayer);
        takeSnapShot();
    }

    private protected override void CountMissedDart() => gameData.cricketTotalDartThrown[currentPlayer]++;

    private protected override void RecordMiss(int index) => turnMarks[index] = 0;

    /// <summary>
    /// The last dart bounced out: its marks and points are taken back (once per dart), it stays thrown,
    /// and during a winner box the finish is withdrawn. A bounce-out of a missed dart changes no marks.
    /// </summary>
    public override void dartBounceHandler()
    {
        if (bouncedOnce || currentDartNbr == 0 || Leaving)
            return;
        PlayBounceSound();
        bouncedOnce = true;
        var index = Math.Clamp(currentDartNbr - 1, 0, 2);
        RecordBounce(index);
        // a missed dart left its record empty; the snapshot then holds an earlier dart's state, which stays
        var missed = dartSegment[index] == 0;
        if (missed)
        {
            Context.Log.Info("Bounce-out of a missed dart: no marks to take back");
        }
        else
        {
            rollBack();
            // the bounced dart earned nothing: its marks come off the leg's marks earned, which the marks per round are worked from
            var earned = gameData.totalMarkEarned[currentPlayer];
            gameData.totalMarkEarned[currentPlayer] = earned - Math.Min(earned, (uint)turnMarks[index]);
        }
        HideWinnerBoxes();
        if (currentDartNbr <= 2)
            acceptDart = true;

        var boxShown = isWinningBoxActive;
        if (boxShown || gameCompleted || roundStatus == RoundStatus.GAME_FINISHED)
        {
            roundStatus = RoundStatus.GAME_CONTINUE;
            gameCompleted = false;
            isWinningBoxActive = false;
            // the leg goes on as if the dart had never finished: the statistics it added come off, stored at once as they went in
            if (!isPlayOn && TakeBackFinishFigures())
                playerRegistryController.saveRegistry();
            if (currentDartNbr >= 3)
            {
                isNextPlayer = true;
                bleSendKey(KeyByte.TurnEnd);
            }
            // the box ranks the finisher when it opens: a finish bounced before that was never ranked
            if (boxShown)
                UnrankFinisher();
        }

        dartSegment[index] = 0;
        dartMultiply[index] = 0;
        turnMarks[index] = 0;
        ui.textDartScore[index].Value = Localized("IndicatorBounced");
        if (index == 2)
        {
            bleSendKey(KeyByte.TurnEnd);
            acceptDart = false;
            currentDartNbr = 4;
        }
        SetBounceButtonsInactive();
        refreshScreen();
    }

    public void PlayTakeYourDartSound() => sounds.PlayEffect("takeyourdarts");
}
