namespace Oche.Core.Games;

/// <summary>Where a game screen's turn stands: one phase at a time.</summary>
public enum TurnPhase
{
    /// <summary>Before a game's first leg, each player throws one dart at the bull to decide who starts.</summary>
    BullOff,

    /// <summary>A human's turn takes darts from the board, the buttons and the keys.</summary>
    Throwing,

    /// <summary>A computer opponent's turn: its darts come from its thrower alone.</summary>
    ComputerThrowing,

    /// <summary>A computer opponent's turn reopened by an undo: it throws on at NEXT PLAYER.</summary>
    ComputerHeld,

    /// <summary>The turn is over (three darts, a bust, a finisher's turn in play on): its next-player box is due or shown.</summary>
    TurnOver,

    /// <summary>A finish (or a count-up game's end) whose winner box opens at the next frame.</summary>
    FinishPending,

    /// <summary>A winner box is shown: play on, the next leg, the game again or the main menu.</summary>
    WinnerBox,

    /// <summary>The screen is being left: nothing counts any more.</summary>
    Leaving,
}
