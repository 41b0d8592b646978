using Oche.Core.Board;
using Oche.Core.Platform;
using Oche.Core.Platform.Ui;

namespace Oche.Core.Games;

// The leg as its record of turns, and the undo that takes back its last dart, whoever threw it.
public abstract partial class GameScreenController
{
    /// <summary>
    /// The state a turn began from: the leg's running figures of the setup record, every player's
    /// statistics, the thrower and the game's own state between turns (the round, the closings).
    /// </summary>
    private sealed class TurnBase
    {
        private readonly uint[] legWon, totalDartThrown_X01, totalDartThrown_Cricket, totalMarkEarned, playerCurrentScore;
        private readonly int[] cricketOpenSegmentCount, cricketTotalDartThrown, playerX01_GameOpened;
        private readonly float[] x01_PPD, cricket_MPR;
        private readonly int[,] playerCricketMark;
        private readonly uint currentRound;
        private readonly int[] dartSegment, dartMultiply;
        private readonly LegFigures figures;
        private readonly object? own;

        public TurnBase(GameScreenController screen)
        {
            var game = screen.gameData;
            legWon = [.. game.legWon];
            totalDartThrown_X01 = [.. game.totalDartThrown_X01];
            totalDartThrown_Cricket = [.. game.totalDartThrown_Cricket];
            totalMarkEarned = [.. game.totalMarkEarned];
            playerCurrentScore = [.. game.playerCurrentScore];
            cricketOpenSegmentCount = [.. game.cricketOpenSegmentCount];
            cricketTotalDartThrown = [.. game.cricketTotalDartThrown];
            playerX01_GameOpened = [.. game.playerX01_GameOpened];
            x01_PPD = [.. game.x01_PPD];
            cricket_MPR = [.. game.cricket_MPR];
            playerCricketMark = (int[,])game.playerCricketMark.Clone();
            currentRound = game.current_round;
            dartSegment = [.. screen.dartSegment];
            dartMultiply = [.. screen.dartMultiply];
            figures = LegFigures.Take(game, screen.profile_of_Player);
            Player = screen.currentPlayer;
            own = screen.TakeTurnBaseState();
        }

        /// <summary>The thrower of the turn.</summary>
        public int Player { get; }

        /// <summary>The thrower's score as the turn began.</summary>
        public int ScoreAtStart => (int)playerCurrentScore[Player];

        /// <summary>The darts of the turn as reported, in order; filled as the turn passes.</summary>
        public ReportedDart[] Darts { get; set; } = [];

        /// <summary>The turn's darts as the rules scored them, for the match's record; filled as the turn passes.</summary>
        public History.RecordedDart[] Recorded { get; set; } = [];

        public void Restore(GameScreenController screen)
        {
            var game = screen.gameData;
            Array.Copy(legWon, game.legWon, legWon.Length);
            Array.Copy(totalDartThrown_X01, game.totalDartThrown_X01, totalDartThrown_X01.Length);
            Array.Copy(totalDartThrown_Cricket, game.totalDartThrown_Cricket, totalDartThrown_Cricket.Length);
            Array.Copy(totalMarkEarned, game.totalMarkEarned, totalMarkEarned.Length);
            Array.Copy(playerCurrentScore, game.playerCurrentScore, playerCurrentScore.Length);
            Array.Copy(cricketOpenSegmentCount, game.cricketOpenSegmentCount, cricketOpenSegmentCount.Length);
            Array.Copy(cricketTotalDartThrown, game.cricketTotalDartThrown, cricketTotalDartThrown.Length);
            Array.Copy(playerX01_GameOpened, game.playerX01_GameOpened, playerX01_GameOpened.Length);
            Array.Copy(x01_PPD, game.x01_PPD, x01_PPD.Length);
            Array.Copy(cricket_MPR, game.cricket_MPR, cricket_MPR.Length);
            Array.Copy(playerCricketMark, game.playerCricketMark, playerCricketMark.Length);
            game.current_round = currentRound;
            figures.Restore(game, record: false);
            screen.currentPlayer = Player;
            screen.RestoreTurnBaseState(own);
        }

        /// <summary>The turn's dart records as they stood when it began.</summary>
        public void RestoreDarts(GameScreenController screen)
        {
            Array.Copy(dartSegment, screen.dartSegment, dartSegment.Length);
            Array.Copy(dartMultiply, screen.dartMultiply, dartMultiply.Length);
        }
    }

    // the turns of the leg already passed, the latest on top, and the open turn's start
    private readonly Stack<TurnBase> legTurns = new();
    private TurnBase? turnBase;

    // a computer opponent's turn reopened by an undo waits until the next-player button lets it throw
    private bool computerTurnHeld;

    /// <summary>The game's own state between turns (the round, the closings), kept with each turn's start.</summary>
    private protected virtual object? TakeTurnBaseState() => null;

    private protected virtual void RestoreTurnBaseState(object? state)
    {
    }

    /// <summary>The darts of the leg in order: each turn's thrower, and its darts as reported (the open turn last).</summary>
    public IReadOnlyList<(int Player, IReadOnlyList<(string Kind, int Segment, int Multiplier)> Darts)> LegDarts =>
        [.. legTurns.Reverse().Select(t => (t.Player, Described(t.Darts))),
            .. turnBase is null ? [] : new[] { (turnBase.Player, Described(reported.Take(ReportedCount).ToArray())) }];

    private static IReadOnlyList<(string, int, int)> Described(ReportedDart[] darts) =>
        [.. darts.Select(d => (d.Kind.ToString(), d.Segment, d.Multiplier))];

    /// <summary>A leg begins on this screen: its record starts empty, at the first turn's start.</summary>
    private void BeginLegRecord()
    {
        legTurns.Clear();
        computerTurnHeld = false;
        TakeTurnBase();
    }

    /// <summary>The new turn's start kept, for an undo that reopens it.</summary>
    private void TakeTurnBase()
    {
        computerTurnHeld = false;
        turnBase = new TurnBase(this);
    }

    /// <summary>The turn passes: its darts go into the leg's record.</summary>
    private void KeepTurnInLeg()
    {
        if (turnBase is not { } passed)
            return;
        passed.Darts = reported.Take(ReportedCount).ToArray();
        passed.Recorded = RecordedTurn(legTurns.Count + 1, passed.Player, passed.ScoreAtStart);
        legTurns.Push(passed);
        turnBase = null;
        RecordLegChanged();
    }

    /// <summary>Play on after a finish: the finish stands, so no undo reaches back past it.</summary>
    private void CloseLegRecordAtFinish()
    {
        legTurns.Clear();
        turnBase = null;
    }

    /// <summary>
    /// An undo can be pressed while the leg has a dart to take back and the turn is not held by a finish,
    /// a winner box, a correction being chosen, a box that asks for an answer, or the screen being left.
    /// </summary>
    public bool CanUndo => turnBase is not null && Phase is not (TurnPhase.WinnerBox or TurnPhase.FinishPending or TurnPhase.Leaving)
        && correctingDart is null && !AnswerBoxShown && (ReportedCount > 0 || legTurns.Any(t => t.Darts.Length > 0));

    /// <summary>
    /// Takes back the last dart of the leg, whoever threw it: the open turn's last dart, or, when the open
    /// turn has none, the last dart of the latest turn that has one, which reopens for its thrower. The
    /// turn is restored as it began and its other darts are scored again, unheard, so scores, marks,
    /// busts, freezes, counters and statistics stand as if the dart had never been thrown. The board is
    /// told a turn begins when a turn reopens or it had been told this one is over.
    /// </summary>
    public void undoHandler()
    {
        if (!CanUndo || turnBase is not { } reopen)
        {
            Context.Log.Info("Nothing to undo now");
            return;
        }
        var darts = reported.Take(ReportedCount).ToArray();
        var crossed = false;
        while (darts.Length == 0)
        {
            reopen = legTurns.Pop();
            darts = reopen.Darts;
            crossed = true;
        }
        var kept = darts[..^1];

        StopComputerTurn();
        CancelPendingNextPlayer();
        sounds.CancelCalls();
        EndEffects();
        isNextPlayer = false;
        isCyberPlayer = false;
        controls.nextPlayerMessageBox.Active = false;

        reopen.Restore(this);
        turnBase = reopen;
        ClearTurnDarts();
        reopen.RestoreDarts(this);
        ResetDartSlots();
        Array.Clear(reported);
        currentPlayerScore = (int)gameData.playerCurrentScore[currentPlayer];
        BeginTurn();
        TakeTurnStart();
        acceptDart = true;
        ReplayDarts(kept, heard: kept.Length, asThrown: true);

        computerTurnHeld = IsComputer(currentPlayer);
        if (crossed)
            RecordLegChanged();
        if (crossed || boardToldTurnOver != replayToldTurnOver)
            bleSendKey(replayToldTurnOver ? KeyByte.TurnEnd : KeyByte.TurnStart);
        Context.Log.Info("Undo: dart " + darts.Length + " of " + gameData.playerName[currentPlayer] + " taken back"
            + (crossed ? ", the turn reopens" : "") + (computerTurnHeld ? "; the computer opponent throws on at NEXT PLAYER" : ""));
        PlayClickSound();
        refreshScreen();
        ShowUndoLook();
    }

    /// <summary>A computer opponent's reopened turn: the next-player button lets it throw its darts left.</summary>
    private bool ReleaseHeldComputerTurn()
    {
        if (!computerTurnHeld)
            return false;
        computerTurnHeld = false;
        if (!IsComputer(currentPlayer) || TurnEnded)
            return false;
        Context.Log.Info("The computer opponent throws on");
        isCyberPlayer = true;
        return true;
    }

    /// <summary>U and Backspace take back a dart; N lets a held computer turn throw on.</summary>
    private bool UndoKey(AppKey key)
    {
        if (key == AppKey.NextPlayer && computerTurnHeld && !controls.nextPlayerMessageBox.Active)
        {
            nextPlayerHandler();
            return true;
        }
        // Backspace goes back as ever while a box or a correction is open; otherwise both keys only undo
        if (key == AppKey.Erase && (AnswerBoxShown || correctingDart is not null))
            return false;
        if (key is not (AppKey.Undo or AppKey.Erase) || AnswerBoxShown)
            return false;
        undoHandler();
        return true;
    }

    private bool? undoLookEnabled;

    /// <summary>The undo button looks as it works: dimmed when there is nothing it may take back now.</summary>
    private protected void ShowUndoLook()
    {
        var enabled = CanUndo;
        if (undoLookEnabled == enabled)
            return;
        undoLookEnabled = enabled;
        if (enabled)
            buttonEnable(controls.btnUndo);
        else
            buttonDisable(controls.btnUndo);
    }
}
