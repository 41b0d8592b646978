using Oche.Core.Board;
using Oche.Core.Data;
using Oche.Core.Platform;

namespace Oche.Core.Games;

// The turn's darts as reported, and correcting one of them: the turn scored again from its start.
public abstract partial class GameScreenController
{
    // ---- the turn's darts as reported, and correcting one of them

    private protected enum DartKind
    {
        None,
        Hit,
        Miss,
        Bounced,
    }

    /// <summary>One dart of the turn as the board (or a button) reported it.</summary>
    private protected readonly record struct ReportedDart(DartKind Kind, int Segment = 0, int Multiplier = 0);

    private readonly ReportedDart[] reported = new ReportedDart[3];
    private bool replaying;
    private bool keysMuted;
    private bool leaving;

    /// <summary>The slot (0 to 2) whose dart the next bed, MISS or board dart replaces; null when none is chosen.</summary>
    public int? correctingDart { get; private set; }

    /// <summary>The game's state as the turn's first dart comes, kept so a corrected turn can be scored again from it.</summary>
    private protected abstract void TakeTurnStart();

    /// <summary>Puts the game's state back as the turn began (scores, marks, counters, statistics of its darts).</summary>
    private protected abstract void RestoreTurnStart();

    /// <summary>Marks the reported dart at <paramref name="index"/> as bounced out.</summary>
    private protected void RecordBounce(int index)
    {
        // the dart's bed stays in the record (a bounced hit keeps its multiplier, a bounced miss has none)
        if (index is >= 0 and <= 2 && reported[index].Kind is DartKind.Hit or DartKind.Miss)
            reported[index] = reported[index] with { Kind = DartKind.Bounced };
    }

    /// <summary>A new turn: nothing reported yet.</summary>
    private void BeginTurnRecord()
    {
        CancelCorrection();
        Array.Clear(reported);
    }

    /// <summary>The game's state is kept as the turn's first dart comes, before it counts.</summary>
    private void KeepTurnStart()
    {
        if (!replaying && ReportedCount == 0)
            TakeTurnStart();
    }

    private int ReportedCount => reported.Count(d => d.Kind != DartKind.None);

    /// <summary>
    /// A dart of the turn can be corrected while the turn is open or its next-player box is due or shown,
    /// after a bust too; not once a leg is finished (the winner box's bounce-out takes a finish back), not
    /// for a computer opponent, and not while the screen is being left.
    /// </summary>
    private bool CanCorrect(int index) =>
        index is >= 0 and <= 2 && reported[index].Kind != DartKind.None && !isWinningBoxActive && !gameCompleted && !FinishPending
        && !FinishedInPlayOn && !IsComputer(currentPlayer) && !leaving;

    /// <summary>A touch on a dart slot: chooses its dart for correction; a second touch of it, or Escape, cancels.</summary>
    public void onDartSlot(int index)
    {
        if (correctingDart == index)
        {
            CancelCorrection();
            return;
        }
        if (!CanCorrect(index))
        {
            Context.Log.Info("Dart " + (index + 1) + " cannot be corrected now");
            return;
        }
        PlayClickSound();
        correctingDart = index;
        slots.Select(index);
        Context.Log.Info("Correcting dart " + (index + 1) + ": the next bed or MISS replaces it");
    }

    private protected void CancelCorrection()
    {
        if (correctingDart is null)
            return;
        correctingDart = null;
        slots.Select(null);
    }

    private bool TurnEnded => gameCompleted || FinishPending || roundStatus == RoundStatus.GAME_BUSTED || currentDartNbr >= 3;

    /// <summary>
    /// Replaces the dart at <paramref name="index"/> and scores the turn again from its start with the
    /// corrected darts, so the in and out rules, busts, finishes, statistics and cues come out as if the
    /// board had reported it. Darts after one that now busts or finishes are dropped. The board is left
    /// told what the corrected darts would have told it, from the bytes it was actually sent this turn:
    /// the turn-start byte when it was told the turn is over and the corrected turn would not have told
    /// it so (a bust undone, an overshoot made a wrong-ring bust, a finish), the turn-end byte the other
    /// way round, nothing when the two agree. The turn's calls still due are cancelled; a turn that is
    /// still over opens its box again and calls its corrected total once.
    /// </summary>
    private void CorrectDart(int index, ReportedDart dart)
    {
        CancelCorrection();
        if (!CanCorrect(index))
            return;
        var darts = reported.Take(ReportedCount).ToArray();
        darts[index] = dart;
        Context.Log.Info("Dart " + (index + 1) + " corrected to " + (dart.Kind == DartKind.Hit ? X01.X01Rules.DartText(dart.Segment, dart.Multiplier) : "MISS") + ": the turn is scored again");
        CancelPendingNextPlayer();
        sounds.CancelCalls();
        EndEffects();
        isNextPlayer = false;
        controls.nextPlayerMessageBox.Active = false;
        RestoreTurnStart();
        ClearTurnDarts();
        ResetDartSlots();
        acceptDart = true;
        Array.Clear(reported);

        ReplayDarts(darts, heard: index);
        if (boardToldTurnOver != replayToldTurnOver)
            bleSendKey(replayToldTurnOver ? KeyByte.TurnEnd : KeyByte.TurnStart);
        refreshScreen();
    }

    /// <summary>
    /// Scores <paramref name="darts"/> again from the turn's start, the board's key bytes held back (what
    /// they would have told the board is in <see cref="replayToldTurnOver"/>); the first
    /// <paramref name="heard"/> darts play no cues, since they were heard already. A corrected turn scores
    /// a bounced dart as a miss; an undo (<paramref name="asThrown"/>) scores every dart as it came, a
    /// bounced one with its bounce-out after it, and a computer opponent's misses as its thrower's.
    /// </summary>
    private void ReplayDarts(ReportedDart[] darts, int heard, bool asThrown = false)
    {
        replaying = true;
        keysMuted = true;
        // the turn began with the board told a turn begins
        replayToldTurnOver = false;
        try
        {
            for (var i = 0; i < darts.Length && !TurnEnded; i++)
            {
                sounds.Muted = i < heard;
                switch (darts[i].Kind)
                {
                    case DartKind.Hit:
                        dartHandler(darts[i].Segment, darts[i].Multiplier);
                        break;
                    case DartKind.Miss:
                        // a computer opponent's miss, scored again after an undo, counts as its thrower's did
                        if (asThrown)
                            MissDart();
                        else
                            dartMissedHandler();
                        break;
                    case DartKind.Bounced when asThrown:
                        // the dart as it came, then its bounce-out, as the board reported them
                        if (darts[i].Multiplier > 0)
                            dartHandler(darts[i].Segment, darts[i].Multiplier);
                        else
                            MissDart();
                        dartBounceHandler();
                        break;
                    default:
                        // a bounced dart stays thrown and scores nothing
                        dartMissedHandler();
                        controls.textDartScore[i].Value = Localized("IndicatorBounced");
                        reported[i] = new ReportedDart(DartKind.Bounced);
                        bouncedOnce = true;
                        break;
                }
            }
        }
        finally
        {
            sounds.Muted = false;
            keysMuted = false;
            replaying = false;
        }
    }
}
