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

    /// <summary>Passes the turn to the next player (skipping those already ranked in play on).</summary>
    public void nextPlayerHandler()
    {
        // a finish whose box opens on the next frame holds the turn as the box does
        if (isWinningBoxActive || roundStatus == RoundStatus.GAME_FINISHED)
            return;
        CancelPendingNextPlayer();
        bleSendKey(KeyByte.TurnStart);
        ResetDartSlots();
        Array.Clear(dartSegment);
        Array.Clear(dartMultiply);
        Array.Clear(turnMarks);
        currentDartNbr = 0;
        bouncedOnce = false;

        AdvancePlayer();
        if (isPlayOn)
        {
            for (var tries = 0; tries < Players && ranking.Take(Players).Contains(currentPlayer); tries++)
                AdvancePlayer();
        }
        currentPlayerScore = (int)gameData.playerCurrentScore[currentPlayer];
        LoadPlayerMarks(currentPlayer);
        if (IsComputer(currentPlayer))
        {
            acceptDart = false;
            isCyberPlayer = true;
        }
        else
        {
            acceptDart = true;
        }
        takeSnapShot();
        ui.nextPlayerMessageBox.Active = false;
        isNextPlayer = false;
        refreshScreen();
    }

    private void AdvancePlayer() => currentPlayer = currentPlayer >= Players - 1 ? 0 : currentPlayer + 1;

    /// <summary>The current dart missed the board: it counts as thrown and scores nothing.</summary>
    public void dartMissedHandler()
    {
        PlayMissedSound();
        gameData.cricketTotalDartThrown[currentPlayer]++;
        if (currentDartNbr is 0 or 1)
        {
            dartSegment[currentDartNbr] = 0;
            dartMultiply[currentDartNbr] = 0;
            turnMarks[currentDartNbr] = 0;
            ui.textDartScore[currentDartNbr].Value = Localized("IndicatorMissed");
            SlotLook(currentDartNbr, active: false);
            SlotLook(currentDartNbr + 1, active: true);
            currentDartNbr++;
        }
        else if (currentDartNbr == 2)
        {
            dartSegment[2] = 0;
            dartMultiply[2] = 0;
            turnMarks[2] = 0;
            ui.textDartScore[2].Value = Localized("IndicatorMissed");
            SlotLook(2, active: false);
            bleSendKey(KeyByte.TurnEnd);
            acceptDart = false;
            delayFireNextPlayer(1.0);
            currentDartNbr = 3;
        }
        else
        {
            currentDartNbr = 3;
        }
        ui.btnMiss.Sprite = ButtonLooks.spriteMissedInactive;
    }

    /// <summary>
    /// The last dart bounced out: its marks and points are taken back (once per dart), it stays thrown,
    /// and during a winner box the finish is withdrawn. A bounce-out of a missed dart changes no marks.
    /// </summary>
    public void dartBounceHandler()
    {
        if (bouncedOnce || currentDartNbr == 0)
            return;
        PlayBounceSound();
        bouncedOnce = true;
        var index = Math.Clamp(currentDartNbr - 1, 0, 2);
        // a missed dart left its record empty; the snapshot then holds an earlier dart's state, which stays
        var missed = dartSegment[index] == 0;
        if (missed)
            Context.Log.Info("Bounce-out of a missed dart: no marks to take back");
        else
            rollBack();
        ui.WinnerBoxPanel.Active = false;
        ui.WinnerLegPanel.Active = false;
        if (currentDartNbr <= 2)
            acceptDart = true;

        var boxShown = isWinningBoxActive;
        if (boxShown || gameCompleted || roundStatus == RoundStatus.GAME_FINISHED)
        {
            roundStatus = RoundStatus.GAME_CONTINUE;
            gameCompleted = false;
            isWinningBoxActive = false;
            if (currentDartNbr >= 3)
            {
                isNextPlayer = true;
                bleSendKey(KeyByte.TurnEnd);
            }
            // the box ranks the finisher when it opens: a finish bounced before that was never ranked
            if (boxShown)
            {
                if (isPlayOn)
                {
                    currentRank = Math.Max(0, currentRank - 1);
                    ranking[currentRank] = -1;
                }
                else
                {
                    ranking[0] = -1;
                    currentRank = 0;
                }
            }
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
        ui.btnBounce.Sprite = ButtonLooks.spriteBounceInactive;
        ui.btnBounce_Winning.Sprite = ButtonLooks.spriteBounceInactive;
        ui.btnBounce_LegWinning.Sprite = ButtonLooks.spriteBounceInactive;
        refreshScreen();
    }

    /// <summary>Opens the next-player box after the delay, unless the turn has been passed meanwhile (play on uses 0.5 s).</summary>
    public void dealyFireNextPlayer(double delay) => pendingNextPlayer.Add(Context.Tasks.After(delay, () => isNextPlayer = true));

    /// <summary>Opens the next-player box a second later (after a missed third dart).</summary>
    public void delayFireNextPlayer(double delay = 1.0) => dealyFireNextPlayer(delay);

    // A box still due when the turn is passed would open over the next player's turn, and its button
    // would pass that turn too: passing the turn cancels them.
    private readonly List<ScheduledTask> pendingNextPlayer = [];

    private void CancelPendingNextPlayer()
    {
        foreach (var task in pendingNextPlayer)
            task.Cancel();
        pendingNextPlayer.Clear();
    }

    public void PlayMissedSound() => sounds.PlayMissedSound();

    public void PlayBounceSound() => sounds.PlayBounceSound();

    public void PlayTakeYourDartSound() => sounds.PlayEffect("takeyourdarts");
}
