using Oche.Core.Advice;
using Oche.Core.Data;
using Oche.Core.Platform;

namespace Oche.Core.Games;

// The per-frame step (the winner box, the next-player box, a computer opponent to throw) and the computer opponent's turn.
public abstract partial class GameScreenController
{
    // ---- the per-frame step and the computer opponent

    /// <summary>The per-frame step: the winner box, then the next-player box, then a computer opponent's turn.</summary>
    public override void Update(double deltaTime)
    {
        // a real board's link comes and goes: the board's controls follow it
        linkView.ShowBoardAvailable(link.isBleConnected);
        if (gameCompleted)
        {
            gameCompleted = false;
            winnerBoxController();
        }
        if (isNextPlayer)
        {
            OpenNextPlayerBox();
            isNextPlayer = false;
            PassTurnOfComputersOnly();
        }
        ResumeAfterWithdrawnWin();
        if (isCyberPlayer)
        {
            isCyberPlayer = false;
            StartComputerTurn();
        }
        // a box that asks for an answer (a winner box, the quit question, the statistics, the rules) is never under an effect
        if (AnswerBoxShown)
            EndEffects();
        ShowUndoLook();
    }

    /// <summary>The computer opponent's thrower of this screen, with its aiming table and dart generator.</summary>
    public ComputerThrower Thrower => thrower ??= new ComputerThrower(new ThrowHost(this), Context.Tasks, Random, Context.Log);

    private ComputerThrower? thrower;
    private ScheduledTask? autoPass;

    // a computer opponent's finish is in its winner box; a bounce-out that withdraws it gives the turn back
    private bool computerWinShown;

    /// <summary>A computer opponent's finish taken back by a bounce-out: it throws the darts its turn has left.</summary>
    private void ResumeAfterWithdrawnWin()
    {
        if (!computerWinShown || isWinningBoxActive || gameCompleted)
            return;
        computerWinShown = false;
        if (IsComputer(currentPlayer) && currentDartNbr < 3 && !TurnBusted && !ranking.Take(Players).Contains(currentPlayer))
            isCyberPlayer = true;
    }

    /// <summary>
    /// A computer opponent is to throw: its thrower starts, unless this turn already has one (a board
    /// link found again in the middle of a computer turn starts no second thrower).
    /// </summary>
    private void StartComputerTurn() => Thrower.Start();

    /// <summary>
    /// The current turn's computer throwing is over for good: on a bust or a winner box, when the turn
    /// passes, at a new leg and when the screen is left. The next turn may have its own thrower.
    /// </summary>
    private protected void StopComputerTurn()
    {
        computerWinShown = false;
        TaskScope.Cancel(autoPass);
        autoPass = null;
        Thrower.NewTurn();
    }

    /// <summary>True when only computer opponents play: nobody is there to press the next-player button.</summary>
    public bool OnlyComputersPlay => Enumerable.Range(0, Players).All(IsComputer);

    /// <summary>Seconds from the next-player box's opening to its call of the next player.</summary>
    private protected virtual double NextPlayerCallSeconds => 3.0;

    // When computer opponents play each other the box passes the turn by itself once it has called the
    // next player; with a human in the game the box waits for its button, as for every turn.
    private void PassTurnOfComputersOnly()
    {
        if (!OnlyComputersPlay || isWinningBoxActive)
            return;
        TaskScope.Cancel(autoPass);
        autoPass = Context.Tasks.After(NextPlayerCallSeconds, () =>
        {
            if (controls.nextPlayerMessageBox.Active)
                nextPlayerHandler();
        });
    }

    /// <summary>
    /// The next dart the hints advise, into <see cref="nextDartHint"/>; each screen's advice supplies it
    /// through <see cref="AdviseNextDart"/>.
    /// </summary>
    public void dartHintsCalculator() => nextDartHint = AdviseNextDart();

    /// <summary>The screen's advice for the next dart (and, on the X01 screen, the hints panel).</summary>
    private protected abstract DartSegmentPair AdviseNextDart();

    public void generateAimingScope(int multiplier, int segment, int playerLevel) => Thrower.generateAimingScope(multiplier, segment, playerLevel);

    /// <summary>What the thrower reads and calls of this screen.</summary>
    private sealed class ThrowHost(GameScreenController screen) : IComputerThrowHost
    {
        public int CurrentPlayerRegistryIndex => screen.CurrentPlayerRegistryIndex;

        public int currentDartNbr => screen.currentDartNbr;

        public bool isWinningBoxActive => screen.isWinningBoxActive;

        public bool acceptDart
        {
            get => screen.acceptDart;
            set => screen.acceptDart = value;
        }

        public bool TurnBusted => screen.TurnBusted;

        public DartSegmentPair NextDartHint()
        {
            screen.dartHintsCalculator();
            return screen.nextDartHint;
        }

        public void dartHandler(int segment, int multiply) => screen.dartHandler(segment, multiply);

        public void dartMissedHandler() => screen.MissDart();
    }
}
