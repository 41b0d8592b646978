using Oche.Core.Board;
using Oche.Core.Data;
using Oche.Core.Platform;

namespace Oche.Core.Games;

// The turn: one dart scored, the turn passed on, a missed dart, and the phase the turn stands in.
public abstract partial class GameScreenController
{
    /// <summary>Scores one dart for the player whose turn it is, and keeps it as the turn's reported dart.</summary>
    public void dartHandler(int segment, int multiply)
    {
        if (bullOff is not null)
        {
            ScoreBullOffDart(segment, multiply);
            return;
        }
        // a fourth dart of a turn is not taken
        if (currentDartNbr is < 0 or > 2)
            return;
        KeepTurnStart();
        reported[currentDartNbr] = new ReportedDart(DartKind.Hit, segment, multiply);
        bouncedOnce = false;
        dartSegment[currentDartNbr] = segment;
        dartMultiply[currentDartNbr] = multiply;
        Context.Log.Info("Dart Handler : segment=" + segment + " multiplier=" + multiply);
        var (index, before) = (currentDartNbr, StandingNow());
        ScoreDart(segment, multiply);
        KeepDartOutcome(index, before);
    }

    /// <summary>The game's scoring of one dart, recorded in its slot (<see cref="currentDartNbr"/>, 0 to 2).</summary>
    private protected abstract void ScoreDart(int segment, int multiply);

    public abstract void dartBounceHandler();

    /// <summary>Draws the whole scoreboard from the game state.</summary>
    public abstract void refreshScreen();

    /// <summary>Opens the next-player box with the turn's total.</summary>
    private protected abstract void OpenNextPlayerBox();

    /// <summary>True while a finish waits for its winner box: the turn stays with the finisher.</summary>
    private protected abstract bool FinishPending { get; }

    /// <summary>The game's end-of-turn rules before the turn is cleared.</summary>
    private protected virtual void EndTurn()
    {
    }

    /// <summary>The game's own turn state cleared for the next turn.</summary>
    private protected virtual void ClearTurn()
    {
    }

    /// <summary>The new thrower's state loaded (score, marks) for the turn it begins.</summary>
    private protected abstract void BeginTurn();

    /// <summary>After the turn has passed and the screen is redrawn.</summary>
    private protected virtual void AfterTurnPassed()
    {
    }

    /// <summary>The round rises when the turn comes back to the first slot.</summary>
    private protected virtual void OnRoundComplete()
    {
    }

    /// <summary>Passes the turn to the next player (skipping those already ranked in play on).</summary>
    public void nextPlayerHandler()
    {
        // a finish opens its winner box at the next frame; until then the turn stays with the finisher; a bull-off has no turns
        if (isWinningBoxActive || FinishPending || bullOff is not null)
            return;
        if (ReleaseHeldComputerTurn())
            return;
        CancelPendingNextPlayer();
        StopComputerTurn();
        EndEffects();
        KeepTurnInLeg();
        bleSendKey(KeyByte.TurnStart);
        EndTurn();
        ClearTurnDarts();

        AdvancePlayer();
        if (isPlayOn)
        {
            for (var tries = 0; tries < Players && ranking.Take(Players).Contains(currentPlayer); tries++)
                AdvancePlayer();
        }
        currentPlayerScore = (int)gameData.playerCurrentScore[currentPlayer];
        BeginTurn();
        BeginTurnRecord();
        TakeTurnBase();
        ResetDartSlots();
        if (gameCompleted)
        {
            // the game has just ended at this step: the winner box opens next, and no dart counts now
            acceptDart = false;
        }
        else if (IsComputer(currentPlayer))
        {
            acceptDart = false;
            isCyberPlayer = true;
        }
        else
        {
            acceptDart = true;
        }
        controls.nextPlayerMessageBox.Active = false;
        isNextPlayer = false;
        refreshScreen();
        AfterTurnPassed();
    }

    /// <summary>The turn's darts and outcome cleared, the game's own turn state too.</summary>
    private void ClearTurnDarts()
    {
        Array.Clear(dartSegment);
        Array.Clear(dartMultiply);
        currentDartNbr = 0;
        bouncedOnce = false;
        roundStatus = RoundStatus.GAME_CONTINUE;
        ClearTurn();
    }

    /// <summary>The next slot throws; the round is complete when the turn comes back to the leg's starter.</summary>
    private void AdvancePlayer()
    {
        currentPlayer++;
        if (currentPlayer > Players - 1)
            currentPlayer = 0;
        if (currentPlayer == LegStarterSlot - 1)
            OnRoundComplete();
    }

    /// <summary>Counts the missed dart as thrown, in the game's own counter.</summary>
    private protected abstract void CountMissedDart();

    /// <summary>The game's record of a missed dart at <paramref name="index"/> beyond its segment and ring.</summary>
    private protected virtual void RecordMiss(int index)
    {
    }

    /// <summary>A missed third dart has ended the turn.</summary>
    private protected virtual void OnThirdDartMissed()
    {
    }

    /// <summary>The current dart missed the board: it counts as thrown and scores nothing.</summary>
    public void dartMissedHandler()
    {
        if (correctingDart is int slot && !replaying)
        {
            CorrectDart(slot, new ReportedDart(DartKind.Miss));
            return;
        }
        if (bullOff is not null)
        {
            if (acceptDart)
                ScoreBullOffDart(0, 0);
            return;
        }
        // a computer opponent's misses come from its thrower alone
        if (IsComputer(currentPlayer))
        {
            Context.Log.Info("A missed dart during a computer opponent's turn is not its dart");
            return;
        }
        MissDart();
    }

    /// <summary>
    /// True while the turn takes another dart: fewer than three used, no bust or finish, no box shown or
    /// due, the player not already ranked in play on, the screen not being left.
    /// </summary>
    private bool TurnTakesDart => Phase is TurnPhase.Throwing or TurnPhase.ComputerThrowing or TurnPhase.ComputerHeld;

    /// <summary>
    /// The turn's phase, read from the flags the flow keeps (<see cref="gameCompleted"/>,
    /// <see cref="isWinningBoxActive"/>, <see cref="roundStatus"/>, <see cref="currentDartNbr"/>, the
    /// next-player box shown or due, the screen being left); the one place that says what they mean together.
    /// </summary>
    public TurnPhase Phase
    {
        get
        {
            if (leaving)
                return TurnPhase.Leaving;
            if (bullOff is not null)
                return TurnPhase.BullOff;
            if (isWinningBoxActive)
                return TurnPhase.WinnerBox;
            if (gameCompleted || FinishPending)
                return TurnPhase.FinishPending;
            if (currentDartNbr is < 0 or > 2 || roundStatus == RoundStatus.GAME_BUSTED || controls.nextPlayerMessageBox.Active
                || pendingNextPlayer.Count > 0 || FinishedInPlayOn)
                return TurnPhase.TurnOver;
            if (!IsComputer(currentPlayer))
                return TurnPhase.Throwing;
            return computerTurnHeld ? TurnPhase.ComputerHeld : TurnPhase.ComputerThrowing;
        }
    }

    /// <summary>In play on, the player to throw has already finished (the turn passes on without darts).</summary>
    private bool FinishedInPlayOn => isPlayOn && ranking.Take(Players).Contains(currentPlayer);

    /// <summary>The missed dart of the player to throw, a human's or the computer opponent's; counted only while the turn takes a dart.</summary>
    private void MissDart()
    {
        if (!TurnTakesDart)
        {
            Context.Log.Info("A missed dart with no dart left in the turn is not counted");
            return;
        }
        if (currentDartNbr is >= 0 and <= 2)
        {
            KeepTurnStart();
            reported[currentDartNbr] = new ReportedDart(DartKind.Miss);
        }
        var (index, before) = (currentDartNbr, StandingNow());
        sounds.PlayMissedSound();
        CountMissedDart();
        if (currentDartNbr is 0 or 1)
        {
            dartSegment[currentDartNbr] = 0;
            dartMultiply[currentDartNbr] = 0;
            RecordMiss(currentDartNbr);
            controls.textDartScore[currentDartNbr].Value = Localized("IndicatorMissed");
            SlotLook(currentDartNbr, active: false);
            SlotLook(currentDartNbr + 1, active: true);
            currentDartNbr++;
        }
        else if (currentDartNbr == 2)
        {
            dartSegment[2] = 0;
            dartMultiply[2] = 0;
            RecordMiss(2);
            controls.textDartScore[2].Value = Localized("IndicatorMissed");
            SlotLook(2, active: false);
            bleSendKey(KeyByte.TurnEnd);
            acceptDart = false;
            currentDartNbr = 3;
            OnThirdDartMissed();
            delayFireNextPlayer(1.0);
        }
        controls.btnMiss.Sprite = ButtonLooks.spriteMissedInactive;
        KeepDartOutcome(index, before);
        refreshScreen();
    }

    private protected void SetBounceButtonsInactive()
    {
        controls.btnBounce.Sprite = ButtonLooks.spriteBounceInactive;
        controls.btnBounce_Winning.Sprite = ButtonLooks.spriteBounceInactive;
        controls.btnBounce_LegWinning.Sprite = ButtonLooks.spriteBounceInactive;
    }

    /// <summary>Opens the next-player box after the delay, unless the turn has been passed meanwhile.</summary>
    public void dealyFireNextPlayer(double delay) => pendingNextPlayer.Add(Context.Tasks.After(delay, () => isNextPlayer = true));

    /// <summary>Opens the next-player box after the delay (a second after a missed third dart).</summary>
    public void delayFireNextPlayer(double delay = 1.0) => dealyFireNextPlayer(delay);

    // A box still due when the turn is passed would open over the next player's turn, and its button
    // would pass that turn too: passing the turn cancels them.
    private readonly List<ScheduledTask> pendingNextPlayer = [];

    private protected void CancelPendingNextPlayer()
    {
        foreach (var task in pendingNextPlayer)
            task.Cancel();
        pendingNextPlayer.Clear();
    }

    private protected void ShowDart(int index, string text) => slots.Show(index, text);

    private protected void SlotLook(int index, bool active) => slots.Look(index, active);

    private protected void ResetDartSlots() => slots.Reset();
}
