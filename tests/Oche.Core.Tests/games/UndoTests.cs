/*
 * Checks undo by comparison: a game played with undos must end in the same state as a fresh game
 * given only the darts that remain. Play turns a Move into harness input, StateOf flattens the
 * screen and game data into text, and Diff shows where two such texts part. Seeded random games
 * cover many mixtures of moves, while fixed cases cover busts, freezes, halvings, rounds and
 * cricket scoring. AssertDartNotTaken uses the same text to show that a dart outside the throwing
 * phase changes nothing. Anything missing from StateOf is invisible to these comparisons, so new
 * game state belongs there too.
 */
using System.Text;
using System.Text.Json;
using Oche.Core.Advice;
using Oche.Core.Board;
using Oche.Core.Data;
using Oche.Core.Games;
using Oche.Core.Games.Cricket;
using Oche.Core.Games.X01;
using Oche.Core.Platform.Ui;
using Oche.Testing;
using CF = Oche.Core.Tests.Games.Cricket.CricketFixture;
using static Oche.Core.Tests.Games.X01Fixture;

namespace Oche.Core.Tests.Games;

/// <summary>
/// Undo takes back the last dart of the leg, whoever threw it: the turn before reopens when the open
/// turn has none, and everything stands as if the dart had never been thrown.
/// </summary>
public class UndoTests
{
    /// <summary>
    /// System.Text.Json writes only properties by default. Without IncludeFields, a difference held
    /// in a profile's public fields would go unnoticed.
    /// </summary>
    private static readonly JsonSerializerOptions Fields = new() { IncludeFields = true };

    /// <summary>A game of the catalogue on its first screen, with the given human seats.</summary>
    private static OcheHarness Open(uint game, int players, Action<GameData>? setup = null)
    {
        // Range takes a start and a count, so 2 players give seats 3 and 4, and 3 players give 3,
        // 4 and 5.
        int[] seats = [.. Enumerable.Range(3, players)];
        return GameCatalogue.GameScreen(game) == ScreenNumbers.CricketGame ? CF.Start(game, seats, setup) : Start(game, seats, setup);
    }

    private static GameScreenController Screen(OcheHarness app) => app.ControllerAs<GameScreenController>();

    /// <summary>Everything the screen shows and keeps of the leg, as one text to compare.</summary>
    private static string StateOf(OcheHarness app)
    {
        var screen = Screen(app);
        var game = app.GameData;
        var text = new StringBuilder();
        // Lists are written out element by element, since an array's own ToString gives only its
        // type name. Strings are kept out of that branch because they are enumerable too and would
        // be split into characters.
        void Add(string name, object value) => text.Append(name).Append(": ").Append(value is System.Collections.IEnumerable list and not string
            ? string.Join(",", list.Cast<object>()) : value).Append('\n');
        Add("player", screen.currentPlayer);
        Add("dart", screen.currentDartNbr);
        Add("segments", screen.dartSegment);
        Add("multipliers", screen.dartMultiply);
        Add("score", screen.currentPlayerScore);
        Add("status", screen.roundStatus);
        Add("scores", game.playerCurrentScore);
        Add("legs", game.legWon);
        Add("x01 darts", game.totalDartThrown_X01);
        Add("opened", game.playerX01_GameOpened);
        Add("cricket darts", game.cricketTotalDartThrown);
        Add("marks earned", game.totalMarkEarned);
        Add("closings", game.cricketOpenSegmentCount);
        Add("marks", game.playerCricketMark.Cast<int>());
        Add("round", game.current_round);
        // These values exist on one screen type only. A fresh game of the same number opens the
        // same screen, so both texts have the same lines in the same order, which Diff relies on.
        switch (screen)
        {
            case X01GameController x01:
                Add("x01 round", x01.currentRound);
                Add("session", x01.sessionScore);
                Add("busted", x01.bustedCount);
                Add("halve it", x01.currentPlayerHalveItOpened);
                Add("shanghai", x01.currentPlayerShanghaiMultiplier);
                // The drawn text is compared as well as the number behind it, so an undo that
                // restores the score but forgets to redraw it fails.
                Add("big score", app.TextOf("textCurrentPlayerScore"));
                break;
            case CricketGameController cricket:
                Add("thrower marks", cricket.currentPlayerMark);
                Add("open", cricket.openSegmentCount);
                break;
        }
        for (var i = 1; i <= 3; i++)
            Add("slot " + i, app.TextOf("textDartScore_" + i));
        for (var i = 1; i <= GameData.MaxPlayers; i++)
            Add("register " + i, app.TextOf("registerPlayerScore_" + i) + " " + app.TextOf("registerFigures_" + i));
        Add("next player box", app.IsShown("nextPlayerMessageBox"));
        // Undo must also take the dart out of what the profiles hold, so they are compared whole.
        foreach (var profile in screen.profile_of_Player)
            Add("profile", JsonSerializer.Serialize(profile, Fields));
        return text.ToString();
    }

    private enum Move
    {
        Dart,
        Miss,
        Bounce,
        Pass,
        Undo,
    }

    /// <summary>
    /// Makes one move and lets the game settle. The code matters only for Move.Dart; the other
    /// moves send their own fixed code or press undo. Replays must come through here too, so that
    /// each move gets the same frame and the same 0.1 seconds.
    /// </summary>
    private static void Play(OcheHarness app, Move move, byte code)
    {
        switch (move)
        {
            case Move.Dart:
                app.Throw(code);
                break;
            case Move.Miss:
                app.Throw(MissedCode);
                break;
            case Move.Bounce:
                app.Throw(BounceCode);
                break;
            case Move.Pass:
                app.Throw(NextPlayerCode);
                break;
            case Move.Undo:
                // the button looks as it works; a press on U while there is nothing to take back changes nothing
                Assert.Equal(Screen(app).CanUndo, app.Get<Button>("btnUndo").Interactable);
                if (Screen(app).CanUndo)
                    app.Click("btnUndo");
                else
                    app.Key(AppKey.Undo);
                break;
        }
        app.Frame();
        app.Advance(0.1);
    }

    /// <summary>
    /// Misses count as darts here. The random test relies on that, expecting an undo to lower this
    /// sum by exactly one whether a hit or a miss is taken back.
    /// </summary>
    private static int DartsInLeg(GameScreenController screen) => screen.LegDarts.Sum(t => t.Darts.Count);

    /// <summary>
    /// The flags are read beside the panels so that a won leg counts as over even before its box is
    /// shown.
    /// </summary>
    private static bool LegOver(OcheHarness app) =>
        app.IsShown("WinnerLegPanel") || app.IsShown("WinnerBoxPanel") || Screen(app).gameCompleted || Screen(app).isWinningBoxActive;

    public static TheoryData<uint> Families => [1, 2, 5, 6, 7, 8, 10, 14, 17, 18, 19, 20];

    /// <summary>
    /// Random darts, misses, bounce-outs, passes and undos: one box at a time, no dart taken outside the
    /// throwing phase, and the screen then stands exactly where throwing only the darts that remain (with
    /// their bounce-outs and passes) leaves a fresh game of the same setup.
    /// </summary>
    [Theory]
    [MemberData(nameof(Families))]
    public void After_any_darts_and_undos_the_screen_stands_as_the_darts_that_remain_leave_it(uint game)
    {
        // The seed comes from game and run, for example 5003 for game 5, run 3, so a failure
        // message names all that is needed to repeat it.
        for (var run = 0; run < 10; run++)
        {
            var random = new Random((int)game * 1000 + run);
            // The upper bound is exclusive: this gives 2 or 3 players, and the next draw 10 to 89
            // steps.
            var players = random.Next(2, 4);
            using var app = Open(game, players);
            var kept = new List<(Move Move, byte Code)>();
            var steps = random.Next(10, 90);
            var undos = 0;
            for (var step = 0; step < steps && !LegOver(app); step++)
            {
                var roll = random.Next(100);
                // Of 100 rolls, 55 are darts, 8 misses, 7 bounce-outs, 10 passes and 20 undos.
                // With undos well below the darts, legs still grow while turns are often reopened.
                var move = roll switch { < 55 => Move.Dart, < 63 => Move.Miss, < 70 => Move.Bounce, < 80 => Move.Pass, _ => Move.Undo };
                // A code is drawn even for moves that ignore it, so every step uses up random
                // numbers in the same way. One in ten is a bull, limited to single or double; the
                // rest are 1 to 20 with multiplier 1 to 3.
                var code = random.Next(10) == 0 ? BoardCodes.Encode(25, random.Next(1, 3)) : BoardCodes.Encode(random.Next(1, 21), random.Next(1, 4));
                // These three must be read before Play, which may end the turn, open a box or
                // reopen an earlier turn.
                var before = DartsInLeg(Screen(app));
                var couldUndo = Screen(app).CanUndo;
                var phase = Screen(app).Phase;
                if (move is Move.Dart or Move.Miss && phase != TurnPhase.Throwing)
                    AssertDartNotTaken(app, move == Move.Miss ? MissedCode : code);
                Play(app, move, code);
                // one box at a time
                Assert.True(new[] { "nextPlayerMessageBox", "WinnerLegPanel", "WinnerBoxPanel" }.Count(app.IsShown) <= 1, "two boxes at once");
                if (move is Move.Dart or Move.Miss && phase != TurnPhase.Throwing)
                    Assert.Equal(before, DartsInLeg(Screen(app)));
                if (move == Move.Undo)
                {
                    // An undo with nothing to take back leaves the kept list alone, as it leaves
                    // the game.
                    if (!couldUndo)
                        continue;
                    undos++;
                    Assert.Equal(before - 1, DartsInLeg(Screen(app)));
                    // the dart taken back, and what followed it (its bounce-out, the passes after it)
                    var last = kept.FindLastIndex(m => m.Move is Move.Dart or Move.Miss);
                    // With kept as dart, dart, bounce-out, pass, the last dart is at index 1, so
                    // three entries go and only the first dart stays. Leaving the trailing pass
                    // would give the fresh game a turn change that the undo reversed.
                    kept.RemoveRange(last, kept.Count - last);
                }
                else if (move is Move.Dart or Move.Miss && DartsInLeg(Screen(app)) == before)
                {
                    // a dart the turn did not take is not in the leg
                }
                else
                {
                    // Bounce-outs and passes are recorded without looking at the dart count, since
                    // the replay has to send them too.
                    kept.Add((move, code));
                }
            }
            // A finished leg is not compared with a fresh game; the run ends after checking that
            // no dart gets in before or after the next frame.
            if (LegOver(app))
            {
                // the finish waits for its box, then the box is up: neither takes a dart
                AssertDartNotTaken(app, BoardCodes.Encode(random.Next(1, 21), 1));
                app.Frame();
                AssertDartNotTaken(app, MissedCode);
                continue;
            }

            // The fresh game never sees an undo, so whatever an undo failed to restore shows up as
            // a difference.
            using var fresh = Open(game, players);
            foreach (var (move, code) in kept)
                Play(fresh, move, code);
            Assert.True(StateOf(fresh) == StateOf(app), $"game {game}, run {run}, {undos} undos, kept {string.Join(" ", kept)}:\n{Diff(StateOf(fresh), StateOf(app))}");
        }
    }

    /// <summary>
    /// Random legs played to their end, the darts mostly aimed (the X01 finish, the round's target, the
    /// cricket numbers): one box at a time all the way into the winner box, and no dart taken outside a
    /// human's throwing, a bust, a pending finish and the winner box included.
    /// </summary>
    [Theory]
    [MemberData(nameof(Families))]
    public void Through_a_whole_leg_one_box_stands_at_a_time_and_only_throwing_takes_darts(uint game)
    {
        // Counts finished legs so that the test cannot pass with its end-of-leg checks never run.
        var legEnds = 0;
        for (var run = 0; run < 3; run++)
        {
            var random = new Random((int)game * 77 + run);
            using var app = Open(game, 2);
            // The cap of 600 moves stops a leg that never finishes. Such a run is skipped below
            // rather than failed, as long as another run of the same game gets to the end.
            for (var step = 0; step < 600 && !LegOver(app); step++)
            {
                var roll = random.Next(100);
                // Undos are down to 7 in 100 here and darts up to 72, so that legs move towards
                // their finish.
                var move = roll switch { < 72 => Move.Dart, < 76 => Move.Miss, < 80 => Move.Bounce, < 93 => Move.Pass, _ => Move.Undo };
                var code = Aimed(app, random);
                if (move is Move.Dart or Move.Miss && Screen(app).Phase != TurnPhase.Throwing)
                    AssertDartNotTaken(app, move == Move.Miss ? MissedCode : code);
                Play(app, move, code);
                Assert.True(new[] { "nextPlayerMessageBox", "WinnerLegPanel", "WinnerBoxPanel" }.Count(app.IsShown) <= 1, "two boxes at once");
            }
            if (!LegOver(app))
                continue;
            legEnds++;
            AssertDartNotTaken(app, Aimed(app, random));
            app.Frame();
            Assert.True(app.IsShown("WinnerLegPanel") || app.IsShown("WinnerBoxPanel"));
            // Together with the line above, this demands exactly one of the two winner boxes.
            Assert.False(app.IsShown("WinnerLegPanel") && app.IsShown("WinnerBoxPanel"), "two winner boxes at once");
            AssertDartNotTaken(app, Aimed(app, random));
            AssertDartNotTaken(app, MissedCode);
        }
        Assert.True(legEnds > 0, "no run reached the leg's end");
    }

    /// <summary>A dart mostly aimed as a player would: the X01 finish, the round's advised target, a cricket number.</summary>
    private static byte Aimed(OcheHarness app, Random random)
    {
        // One dart in five is thrown at random, so a leg also meets busts and wasted darts instead
        // of following the advice throughout.
        if (random.Next(5) == 0)
            return BoardCodes.Encode(random.Next(1, 21), random.Next(1, 4));
        var screen = Screen(app);
        var game = app.GameData.enumGameName;
        // the advice a computer opponent aims at, worked out for the thrower
        if (screen is CricketGameController || GameCatalogue.IsCountUp(game))
            screen.dartHintsCalculator();
        // X01 takes its aim from the score left, raised to at least 1 so that the advice is never
        // asked for zero or less.
        var aim = screen is CricketGameController || GameCatalogue.IsCountUp(game) ? screen.nextDartHint : CheckoutHints.SingleOut(Math.Max(1, screen.currentPlayerScore));
        // A hint with segment 0 falls back to treble 20, and a multiplier of 0 becomes a single,
        // so a real segment and multiplier reach Encode.
        return aim.segment > 0 ? BoardCodes.Encode(aim.segment, Math.Max(1, aim.multiplier)) : BoardCodes.Encode(20, 3);
    }

    /// <summary>The board's dart (or miss key) outside a human's throwing changes nothing the screen shows or keeps.</summary>
    private static void AssertDartNotTaken(OcheHarness app, byte code)
    {
        var phase = Screen(app).Phase;
        // The caller must already be outside the throwing phase. Failing here points to a wrong
        // setup or a phase that moved on, not to a dart wrongly taken.
        Assert.NotEqual(TurnPhase.Throwing, phase);
        var untouched = StateOf(app);
        app.Throw(code);
        // No frame runs between the throw and this comparison, so it sees only what the throw
        // changes at once.
        Assert.True(untouched == StateOf(app), $"a dart was taken in {phase}:\n{Diff(untouched, StateOf(app))}");
    }

    /// <summary>
    /// Both X01 cases start from 301: 180 leaves 121 and two more treble 20s leave 1, so the double
    /// bull busts and the single 1 finishes. The property is built on each read, after the static
    /// codes declared further down have been set; as a field initialised here it would read them as
    /// zero.
    /// </summary>
    public static TheoryData<string, uint, byte[], TurnPhase> OutsideThrowingCases => new()
    {
        { "a bust before the turn's third dart", 1, [T20, T20, T20, NextPlayerCode, MissedCode, MissedCode, MissedCode, NextPlayerCode, T20, T20, DBull], TurnPhase.TurnOver },
        { "a finish before its box", 1, [T20, T20, T20, NextPlayerCode, MissedCode, MissedCode, MissedCode, NextPlayerCode, T20, T20, S1], TurnPhase.FinishPending },
        { "three darts thrown", 5, [T20, T20, T20], TurnPhase.TurnOver },
        { "a Halve It turn of three misses", 17, [MissedCode, MissedCode, MissedCode], TurnPhase.TurnOver },
    };

    /// <summary>A bust, a pending finish, a full turn and a computer opponent's turn take no dart from the board.</summary>
    [Theory]
    [MemberData(nameof(OutsideThrowingCases))]
    public void No_dart_is_taken_outside_throwing(string when, uint game, byte[] codes, TurnPhase expected)
    {
        using var app = Open(game, 2);
        app.Throw(codes);
        Assert.True(expected == Screen(app).Phase, when);
        AssertDartNotTaken(app, S20);
        AssertDartNotTaken(app, MissedCode);
        // A frame may open the box that was waiting, so the check is repeated with the game in
        // that later state.
        app.Frame();
        AssertDartNotTaken(app, T20);
    }

    [Fact]
    public void A_computer_opponents_turn_takes_no_dart_from_the_board()
    {
        // Seat 0 is the computer opponent, seat 3 a human.
        using var app = Start(2, [3, 0]);
        app.Throw(T20, T20, T20, NextPlayerCode);
        app.Frame();
        var x01 = app.X01();
        // Stopping at the first dart puts the check in the middle of the computer's turn, with two
        // darts still to come.
        app.AdvanceUntil(() => x01.currentPlayer == 1 && x01.currentDartNbr == 1, 10, "the computer's first dart");
        AssertDartNotTaken(app, S20);
        AssertDartNotTaken(app, MissedCode);
    }

    /// <summary>
    /// Short names keep the dart lists below readable as turns. Tests also compare codes with M and
    /// P to choose the matching Move.
    /// </summary>
    private static readonly byte M = MissedCode, P = NextPlayerCode;
    private static readonly byte T20 = BoardCodes.Encode(20, 3), S20 = BoardCodes.Encode(20, 1), DBull = BoardCodes.Encode(25, 2);
    private static readonly byte T12 = BoardCodes.Encode(12, 3), S1 = BoardCodes.Encode(1, 1), D1 = BoardCodes.Encode(1, 2), T1 = BoardCodes.Encode(1, 3);

    /// <summary>
    /// One undo scenario: the codes to play, how many undos follow, and a check of the reopened
    /// turn by its exact numbers.
    /// </summary>
    public sealed record AcrossCase(string Name, uint Game, int Players, bool Team, byte[] Codes, int Undos, Action<OcheHarness> Check)
    {
        /// <summary>
        /// Replaces the record's generated text, which would list every property, so that the test
        /// name stays short.
        /// </summary>
        public override string ToString() => Name;
    }

    public static TheoryData<AcrossCase> AcrossCases => new()
    {
        new("a bust: the busting dart taken back, the turn goes on at the score before it", 1, 2, false,
            [T20, T20, T20, P, M, M, M, P, T20, T20, DBull], 1, app =>
            {
                Assert.Equal(RoundStatus.GAME_CONTINUE, app.X01().roundStatus);
                // 301 - 180 = 121, and two treble 20s leave 1. Taking the bust back returns to
                // that 1 with two darts thrown.
                Assert.Equal((1, 2), (app.X01().currentPlayerScore, app.X01().currentDartNbr));
            }),
        new("a freeze: the frozen dart and the turn before taken back", 1, 4, true,
            [T20, T20, T20, P, T20, T20, T20, P, M, M, M, P, T20, T20, T20, P, T20, T20], 3, app =>
            {
                // The first two undos empty player 0's open turn; the third crosses the pass and
                // takes player 3's last treble 20, leaving 301 - 120 = 181 with two darts thrown.
                Assert.Equal((3, 2, 181), (app.X01().currentPlayer, app.X01().currentDartNbr, app.X01().currentPlayerScore));
                Assert.False(app.IsShown("panelTeamPlayAlert"));
            }),
        new("a Halve It halving: the missed turn reopens with its score whole", 17, 2, false,
            [T12, T12, T12, P, M, M, M, P, M, M, M, P], 1, app =>
            {
                Assert.Equal((0, 2, 2), (app.X01().currentPlayer, app.X01().currentRound, app.X01().currentDartNbr));
                // Three treble 12s make 3 x 36 = 108. The turn of three misses had halved that,
                // and with only two misses left in it the halving must be gone.
                Assert.Equal(108u, app.GameData.playerCurrentScore[0]);
            }),
        new("a Shanghai round: the last turn of round 1 reopens in round 1", 19, 2, false,
            [S1, D1, M, P, T1, M, M, P], 1, app =>
            {
                // The pass had already started round 2, so the undo must bring back the round
                // number as well as the player. Only the treble 1 scored in that turn, hence the 3
                // points below.
                Assert.Equal((1, 1, 2), (app.X01().currentPlayer, app.X01().currentRound, app.X01().currentDartNbr));
                Assert.Equal(3u, app.GameData.playerCurrentScore[1]);
            }),
        new("a Cricket closed number: the points taken back, then the closing", 5, 2, false,
            [T20, T20, P], 2, app =>
            {
                // The first treble 20 closed the number with three marks and the second scored on
                // it. The undos go backwards, so the points go first and then the marks.
                Assert.Equal((0, 0, 0u), (CF.Cricket(app).currentPlayer, CF.Cricket(app).currentDartNbr, app.GameData.playerCurrentScore[0]));
                Assert.Equal(0, CF.Marks(app, 0)[0]);
            }),
        new("a cut-throat point: the opponent's points taken back", 6, 2, false,
            [T20, T20, P], 1, app =>
            {
                Assert.Equal((0, 1), (CF.Cricket(app).currentPlayer, CF.Cricket(app).currentDartNbr));
                // In this game the second treble 20 gave its points to the opponent, so undoing
                // player 0's dart has to change player 1's score, while the three closing marks
                // stay.
                Assert.Equal(0u, app.GameData.playerCurrentScore[1]);
                Assert.Equal(3, CF.Marks(app, 0)[0]);
            }),
    };

    /// <summary>
    /// Undo across a bust, a freeze, a halving, a round, a closed number and a cut-throat point: each
    /// reopened turn stands as the darts left in it leave a fresh game, and the board is told a turn begins.
    /// </summary>
    [Theory]
    [MemberData(nameof(AcrossCases))]
    public void Undo_across_a_turn_leaves_the_game_as_the_darts_left(AcrossCase c)
    {
        // Both games get the same setup; a difference in teamPlay would show up as a false undo
        // failure.
        void Setup(GameData g) => g.teamPlay = c.Team;
        using var app = Open(c.Game, c.Players, Setup);
        foreach (var code in c.Codes)
            Play(app, code == M ? Move.Miss : code == P ? Move.Pass : Move.Dart, code);
        // Drops the bytes written during play, so the last byte checked below can only come from
        // the undos.
        app.Board.ClearWritten();
        for (var i = 0; i < c.Undos; i++)
            Play(app, Move.Undo, 0);
        c.Check(app);
        Assert.Equal(KeyByte.TurnStart, app.Board.WrittenBytes.Last());

        var left = c.Codes.ToList();
        // Mirrors undo on the plain code list: the last code that is not a pass goes, with the
        // passes after it. A list ending M, M, M, P ends M, M after one round. Both searches
        // finish before anything is removed, so they find the same index.
        for (var i = 0; i < c.Undos; i++)
            left.RemoveRange(left.FindLastIndex(code => code != P), left.Count - left.FindLastIndex(code => code != P));
        using var fresh = Open(c.Game, c.Players, Setup);
        foreach (var code in left)
            Play(fresh, code == M ? Move.Miss : code == P ? Move.Pass : Move.Dart, code);
        Assert.True(StateOf(fresh) == StateOf(app), Diff(StateOf(fresh), StateOf(app)));
    }

    [Fact]
    public void Undo_waits_in_the_winner_box_and_while_a_dart_is_chosen_for_correction_and_Backspace_then_cancels_the_choice()
    {
        using var app = Open(1, 2);
        Play(app, Move.Dart, T20);
        app.Click("dartScore_1");
        app.Frame();
        Assert.False(app.Get<Button>("btnUndo").Interactable);
        // The same key does two jobs in order: with a dart chosen it only drops the choice and the
        // dart stays, and the next press takes the dart back, restoring 301.
        Assert.True(app.Key(AppKey.Erase));
        Assert.Null(Screen(app).correctingDart);
        Assert.False(app.IsShown("QuitGamePanel"));
        Assert.Equal(1, Screen(app).currentDartNbr);
        Assert.True(app.Key(AppKey.Erase));
        Assert.Equal((0, "301"), (Screen(app).currentDartNbr, app.TextOf("textCurrentPlayerScore")));

        foreach (var code in new[] { T20, T20, T20, P, M, M, M, P, T20, T20 })
            Play(app, code == M ? Move.Miss : code == P ? Move.Pass : Move.Dart, code);
        // The list above leaves 301 - 180 - 120 = 1, so this single finishes the leg.
        Play(app, Move.Dart, S1);
        app.Advance(1);
        Assert.True(app.IsShown("WinnerLegPanel") || app.IsShown("WinnerBoxPanel"));
        Assert.False(app.Get<Button>("btnUndo").Interactable);
        // The key is tried as well as the button, since a disabled button alone does not prove
        // that the key is ignored.
        app.Key(AppKey.Undo);
        Assert.Equal(RoundStatus.GAME_FINISHED, Screen(app).roundStatus);
    }

    [Fact]
    public void A_computer_opponents_dart_is_undone_like_anyones_and_its_turn_throws_on_only_at_next_player()
    {
        using var app = Start(2, [3, 0]);
        foreach (var code in new[] { T20, T20, T20, P })
            Play(app, code == P ? Move.Pass : Move.Dart, code);
        var x01 = app.X01();
        app.AdvanceUntil(() => x01.currentPlayer == 1 && x01.currentDartNbr == 1, 10, "the computer's first dart");
        Play(app, Move.Undo, 0);
        // Undo takes the treble-free start back to 501 but leaves the turn with the computer.
        Assert.Equal((1, 0, 501), (x01.currentPlayer, x01.currentDartNbr, x01.currentPlayerScore));
        // Eight seconds is ample for a computer that was still throwing to show a dart, so a count
        // of 0 means it waits.
        app.Advance(8);
        Assert.Equal(0, x01.currentDartNbr);

        // the human's last dart before the computer's turn: taken back across it, and thrown again
        Play(app, Move.Undo, 0);
        // The computer's turn is empty now, so this undo crosses into the human's: 501 - 120 = 381
        // with two darts thrown.
        Assert.Equal((0, 2, 381), (x01.currentPlayer, x01.currentDartNbr, x01.currentPlayerScore));
        Play(app, Move.Dart, T20);
        Play(app, Move.Pass, 0);
        app.AdvanceUntil(() => x01.currentPlayer == 1 && x01.currentDartNbr == 1, 10, "the computer's turn again");

        Play(app, Move.Undo, 0);
        // After an undo in the computer's turn, this key resumes its throwing instead of passing.
        // The check below that player 1 is still up tells the two apart.
        Assert.True(app.Key(AppKey.NextPlayer));
        app.AdvanceUntil(() => x01.currentDartNbr == 3, 15, "the computer throwing on");
        Assert.Equal(1, x01.currentPlayer);

        // the board's next-player key lets it throw on too
        Play(app, Move.Undo, 0);
        app.Advance(5);
        Assert.Equal(2, x01.currentDartNbr);
        Play(app, Move.Pass, 0);
        app.AdvanceUntil(() => x01.currentDartNbr == 3, 15, "the computer throwing on at the board's key");
        Assert.Equal(1, x01.currentPlayer);
    }

    /// <summary>
    /// Pairs the two texts line by line and keeps only the pairs that differ. Zip stops at the
    /// shorter text, so this suits states of the same game, whose line counts match.
    /// </summary>
    private static string Diff(string expected, string actual)
    {
        var a = expected.Split('\n');
        var b = actual.Split('\n');
        return string.Join("\n", a.Zip(b).Where(p => p.First != p.Second).Select(p => "expected " + p.First + "\n  actual " + p.Second));
    }
}
