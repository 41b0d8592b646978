/*
 * Drives whole game screens through a simulated app with its own clock, and checks the checkout
 * hints a human sees and the turns the computer players take. Each test starts a game through a
 * fixture, throws darts or sends codes, moves the clock on, and then reads panels, game data and
 * log lines. A computer's turn advances only while the clock does, so the order of throws, player
 * changes and waits decides what each check sees. Only the app made inside a test holds state; the
 * class itself has just constants and two small helpers.
 */
using Oche.Core.Data;
using Oche.Core.Platform;
using Oche.Core.Tests.Games;
using Oche.Core.Tests.Games.Cricket;
using Oche.Testing;

namespace Oche.Core.Tests.Advice;

/// <summary>The hints panel shown to a human, and computer opponents throwing on the game screens.</summary>
public class ComputerOpponentScreenTests
{
    private const uint X501 = 2;
    private const int Beginner = 0;
    private const int Skilled = 1;
    private const int Pro = 2;
    /// <summary>
    /// Players are picked by registry index. Indices 0 to 2 are the computer levels, each one below
    /// its level number, so Pro (2) is logged as Player Level 3; 3 and 4 are used here as humans.
    /// </summary>
    private const int Human = 3;

    /// <summary>
    /// Gives three entries in dart order, with "-" for a hidden slot. A dart already thrown
    /// therefore shows as a leading "-", as in "-", "TRIPLE 20", "DOUBLE 25" after the first dart
    /// at 170.
    /// </summary>
    private static string[] Slots(OcheHarness app) =>
        [.. Enumerable.Range(1, 3).Select(i => app.IsShown("checkoutHint" + i) ? app.TextOf("textCheckoutHint" + i) : "-")];

    /// <summary>
    /// 170 is 60 + 60 + 50. The first treble leaves 110 and uses up slot 1; the miss then uses up
    /// slot 2, so the scores set afterwards are judged with a single dart left.
    /// </summary>
    [Fact]
    public void A_human_at_a_double_out_finish_is_shown_the_route_for_the_darts_left()
    {
        using var app = X01Fixture.Start(X501, [Human, Pro], g => g.enumOptionOut = 1);
        Assert.False(app.IsShown("panelCheckoutHints"));

        app.SetScore(0, 170);
        Assert.True(app.IsShown("panelCheckoutHints"));
        Assert.Equal(["TRIPLE 20", "TRIPLE 20", "DOUBLE 25"], Slots(app));

        app.Throw((20, 3));
        Assert.Equal("110", app.TextOf("textCurrentPlayerScore"));
        Assert.Equal(["-", "TRIPLE 20", "DOUBLE 25"], Slots(app));

        app.Throw(X01Fixture.MissedCode);
        app.SetScore(0, 32);
        Assert.Equal(["-", "-", "DOUBLE 16"], Slots(app));
        Assert.True(app.Log.Has("Cyber Player Dart to Throw : 2 x 16"));

        // 33 is odd, so no single double finishes it. The panel goes away, but nextDartHint still
        // names a dart, because a computer player needs a target even without a finish.
        app.SetScore(0, 33);
        Assert.False(app.IsShown("panelCheckoutHints"));
        Assert.Equal(new DartSegmentPair(1, 20), app.X01().nextDartHint);

        // 50 with the last dart is the bull
        app.SetScore(0, 50);
        Assert.Equal(["-", "-", "DOUBLE 25"], Slots(app));
        Assert.Equal(new DartSegmentPair(2, 25), app.X01().nextDartHint);
    }

    [Fact]
    public void Single_out_shows_no_hints_but_the_computer_still_knows_its_dart()
    {
        using var app = X01Fixture.Start(X501, [Human, Pro], g => g.enumOptionOut = 0);
        app.SetScore(0, 57);
        Assert.False(app.IsShown("panelCheckoutHints"));
        // Runs the calculation directly, so the panel check after it covers a run that has just
        // found a finishing dart: 3 x 19 is exactly 57.
        app.X01().dartHintsCalculator();
        Assert.Equal(new DartSegmentPair(3, 19), app.X01().nextDartHint);
        Assert.False(app.IsShown("panelCheckoutHints"));
    }

    [Fact]
    public void Halve_it_shows_the_rounds_target_from_the_start()
    {
        using var app = X01Fixture.Start(17, [Human, Human + 1]);
        Assert.True(app.IsShown("panelCheckoutHints"));
        Assert.Equal(["TARGET 12", "TARGET 12", "TARGET 12"], Slots(app));
    }

    [Fact]
    public void A_computer_opponent_throws_its_three_darts_after_its_pauses_and_waits_for_the_box()
    {
        using var app = X01Fixture.Start(X501, [Human, Pro], g => g.enumOptionOut = 1);
        var x01 = app.X01();
        app.Throw((20, 1), (20, 1), (20, 1));
        X01Fixture.NextPlayer(app);
        Assert.Equal(1, x01.currentPlayer);

        // nothing before the first pause of at least a second is over
        app.Advance(0.98);
        // The wait stops just short of one second, the shortest pause allowed before a dart.
        Assert.Equal(0, x01.currentDartNbr);
        var times = new List<double>();
        var last = 0;
        // The condition also records: it notes the clock time whenever the dart number changes.
        // From 501 three darts take at most 180, so no bust can cut the turn short and three times
        // are expected.
        app.AdvanceUntil(() =>
        {
            if (x01.currentDartNbr != last)
            {
                last = x01.currentDartNbr;
                times.Add(app.Clock.Now);
            }
            return x01.currentDartNbr == 3 || x01.bustedCount > 0;
        }, 14, "the computer's three darts");
        Assert.Equal(3, times.Count);
        Assert.All(times.Zip(times.Skip(1)), pair => Assert.InRange(pair.Second - pair.First, 1.0, 4.05));
        Assert.True(app.Log.HasContaining("Generating Aiming Scope: 3 x 20 for Player Level 3"));
        Assert.Equal(501 - x01.sessionScore, (int)app.GameData.playerCurrentScore[1]);

        // A long wait must not pass the turn on or start another thrower. The box stays until it
        // is clicked, and only then is the human the current player with darts accepted again.
        app.Advance(10);
        Assert.True(app.IsShown("nextPlayerMessageBox"));
        Assert.Equal(1, x01.currentPlayer);
        Assert.Equal(1, x01.Thrower.Started);
        app.Click("btnNextPlayer");
        Assert.Equal((0, true), (x01.currentPlayer, x01.acceptDart));
    }

    /// <summary>
    /// Uses the radio link with a simulated board, because the connection has to drop and return
    /// while the computer is in the middle of its turn.
    /// </summary>
    [Fact]
    public void A_board_found_again_during_a_computer_turn_starts_no_second_thrower()
    {
        var board = new SimulatedBoard("Vantrel1", "AA:00:00:00:00:09", -50);
        using var app = X01Fixture.Start(X501, [Human, Skilled], g => g.enumOptionOut = 1, new HarnessOptions { UseRadio = true });
        app.Radio.Add(board);
        var x01 = app.X01();
        app.AdvanceUntil(() => x01.BoardLink.isBleConnected, 10, "the board's connection");
        board.Notify(20);
        board.Notify(20);
        board.Notify(20);
        app.Frame();
        X01Fixture.NextPlayer(app);
        app.AdvanceUntil(() => x01.currentDartNbr == 1, 5, "the computer's first dart");

        board.DropLink();
        app.Advance(0.2);
        Assert.False(x01.BoardLink.isBleConnected);
        app.AdvanceUntil(() => x01.BoardLink.isBleConnected, 15, "the board found again");
        // the board's hit during the computer's turn is not scored
        var dartsBefore = app.GameData.totalDartThrown_X01[1];
        var left = app.GameData.playerCurrentScore[1];
        // The counts are read right before the hit and compared one frame later, so a change would
        // point to the hit and not to the computer's next dart.
        var thrownNow = x01.currentDartNbr;
        board.Notify(60 + 20);
        app.Frame();
        Assert.Equal(thrownNow, x01.currentDartNbr);
        Assert.True(app.GameData.totalDartThrown_X01[1] == dartsBefore && (x01.currentDartNbr < 3 || left == app.GameData.playerCurrentScore[1]));

        app.AdvanceUntil(() => app.IsShown("nextPlayerMessageBox"), 15, "the computer's next-player box");
        app.Advance(10);
        // Still one start after the reconnection. The log line checked below shows that a second
        // start was asked for and turned down, and the total of three darts shows that none were
        // doubled.
        Assert.Equal(1, x01.Thrower.Started);
        Assert.Equal(3u, app.GameData.totalDartThrown_X01[1]);
        Assert.Equal(3, x01.currentDartNbr);
        Assert.True(app.Log.Has("Computer opponent already throws this turn; no second thrower"));
    }

    [Theory]
    [InlineData(Pro, Skilled)]
    [InlineData(Beginner, Pro)]
    public void Two_computer_opponents_play_a_501_leg_to_the_winner_box_on_their_own(int first, int second)
    {
        using var app = X01Fixture.Start(X501, [first, second], g =>
        {
            g.enumOptionOut = 1;
            g.numberOfLeg = 1;
        });
        // The limit is simulated time, not real waiting.
        app.AdvanceUntil(() => app.IsShown("WinnerBoxPanel"), 3600, "the winner box");
        var x01 = app.X01();
        var winner = app.TextOf("WinningPlayerName");
        Assert.Contains(winner, new[] { BotLevelName(first), BotLevelName(second) });
        var slot = winner == BotLevelName(first) ? 0 : 1;
        Assert.Equal(0u, app.GameData.playerCurrentScore[slot]);
        Assert.Equal(1u, app.GameData.legWon[slot]);
        // Eight darts take at most 480, so no 501 leg can be won in fewer than nine.
        Assert.True(app.GameData.totalDartThrown_X01[slot] >= 9);
        // the winning dart was a double, and nothing was thrown after it
        var finishing = x01.dartMultiply[Math.Max(0, x01.currentDartNbr - 1)];
        // currentDartNbr counts from one and dartMultiply from zero, hence the minus one; Math.Max
        // keeps the index valid when the count is zero.
        Assert.Equal(2, finishing);
        var thrown = app.GameData.totalDartThrown_X01[slot];
        app.Advance(10);
        Assert.Equal(thrown, app.GameData.totalDartThrown_X01[slot]);
        // Log errors about files not found are tolerated here; any other error fails the test.
        Assert.DoesNotContain(app.Log.Errors, e => !e.Message.EndsWith("File not found!", StringComparison.Ordinal));
    }

    [Fact]
    public void Two_computer_opponents_play_a_cricket_leg_to_the_winner_box_on_their_own()
    {
        using var app = CricketFixture.Start(CricketFixture.Standard, [Pro, Skilled], g => g.numberOfLeg = 1);
        app.AdvanceUntil(() => app.IsShown("WinnerBoxPanel"), 3600, "the winner box");
        var winner = app.TextOf("WinningPlayerName");
        var slot = winner == BotLevelName(Pro) ? 0 : 1;
        // The slot falls back to 1 for any name other than Pro's, so this check is what rejects an
        // unexpected winner.
        Assert.Equal(BotLevelName(slot == 0 ? Pro : Skilled), winner);
        // A cricket win needs at least three marks on every number and a score no lower than the
        // opponent's.
        Assert.All(app.Marks(slot), m => Assert.True(m >= 3));
        Assert.True(app.GameData.playerCurrentScore[slot] >= app.GameData.playerCurrentScore[1 - slot]);
        Assert.True(app.Log.HasContaining("Highest Score = "));
        Assert.DoesNotContain(app.Log.Errors, e => !e.Message.EndsWith("File not found!", StringComparison.Ordinal));
    }

    [Fact]
    public void A_left_screen_ends_the_computer_turn()
    {
        using var app = X01Fixture.Start(X501, [Human, Pro], g => g.enumOptionOut = 1);
        app.Throw((20, 1), (20, 1), (20, 1));
        X01Fixture.NextPlayer(app);
        var x01 = app.X01();
        // Half a second falls inside the first pause: the thrower is running but has thrown
        // nothing, so any dart counted later would come from a turn that outlived its screen.
        app.Advance(0.5);
        Assert.True(x01.Thrower.IsThrowing);
        app.Click("btnBack");
        app.Click("btnMainMenu2");
        app.Advance(20);
        Assert.Equal(ScreenNumbers.MainMenu, app.Screen);
        Assert.Equal(0u, app.GameData.totalDartThrown_X01[1]);
    }

    [Fact]
    public void A_bounce_out_from_the_board_during_a_computer_turn_does_not_open_the_board_to_hits()
    {
        using var app = CricketFixture.Start(CricketFixture.Standard, [Human, Skilled]);
        var cricket = app.Cricket();
        app.Throw(CricketFixture.NextPlayerCode);
        app.AdvanceUntil(() => cricket.currentDartNbr == 1, 6, "the computer's first dart");
        var thrown = app.GameData.cricketTotalDartThrown[1];

        // A bounce-out must leave acceptDart false during the computer's turn. The treble sent
        // next proves it, as neither the dart total nor the dart number moves.
        app.Throw(CricketFixture.BounceCode);
        Assert.False(cricket.acceptDart);
        app.Throw((20, 3));
        Assert.Equal(thrown, app.GameData.cricketTotalDartThrown[1]);
        Assert.Equal(1, cricket.currentDartNbr);
    }

    [Fact]
    public void A_computer_finish_withdrawn_by_the_boards_bounce_out_gives_the_computer_its_darts_back()
    {
        using var app = X01Fixture.Start(X501, [Human, Pro], g => g.enumOptionOut = 1);
        var x01 = app.X01();
        app.Throw((20, 1), (20, 1), (20, 1));
        X01Fixture.NextPlayer(app);
        // With 2 left, the double 1 passed to dartHandler wins at once. The five seconds that
        // follow show that the thrower adds no dart while the winning box is up.
        app.SetScore(1, 2);
        // the computer's finishing double, as its thrower hands it over, before its first pause is over
        x01.dartHandler(1, 2);
        app.Frame();
        Assert.True(x01.isWinningBoxActive);
        app.Advance(5);
        Assert.Equal(1, x01.currentDartNbr);

        app.Throw(X01Fixture.BounceCode);
        Assert.False(x01.isWinningBoxActive);
        Assert.False(x01.acceptDart);
        // Once the win is withdrawn a second thrower takes over, hence two starts. With so low a
        // score its turn may end by a third dart, a bust or another win, so the wait accepts all
        // three.
        app.AdvanceUntil(() => x01.currentDartNbr == 3 || x01.bustedCount > 0 || x01.isWinningBoxActive, 14, "the computer's darts after the withdrawn finish");
        Assert.Equal(2, x01.Thrower.Started);
    }

    private static string BotLevelName(int registryIndex) => Oche.Core.Advice.BotLevel.Name(registryIndex + 1);
}
