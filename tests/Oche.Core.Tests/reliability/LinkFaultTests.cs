/*
 * Plays an X01 game against a simulated radio and board, breaks one of them mid-game and checks
 * that the link comes back unaided. Connected builds the app, walks its menus into a 301 game and
 * hands back the harness, the game's link and the board. A test then sets a fault on the radio or
 * board and lets time pass through Advance; most end in PlayResumes, which waits for the link and
 * throws one dart. Flags that shape the next connection are set before DropLink, because the
 * reconnect that follows is the one they must catch.
 */
using System.Globalization;
using Oche.Core.Board;
using Oche.Core.Data;
using Oche.Core.Games.X01;
using Oche.Core.Platform;
using Oche.Testing;

namespace Oche.Core.Tests.Reliability;

/// <summary>
/// Faults of the radio and the board during a game on the simulated radio: after each one play resumes
/// without a hand on the app, and a dart thrown afterwards counts exactly once.
/// </summary>
public class LinkFaultTests
{
    private const string Address = "AA:00:00:00:00:42";

    /// <summary>
    /// The setUp action runs before the app's first Advance, so flags it sets on the board already
    /// hold for the first connection. The caller owns the returned harness and disposes it.
    /// </summary>
    private static (OcheHarness App, BoardConnection Link, SimulatedBoard Board) Connected(Action<SimulatedBoard>? setUp = null, double callbackDelay = 0.02, double frame = 1.0 / 64)
    {
        var app = OcheHarness.Start(new HarnessOptions { UseRadio = true, FrameSeconds = frame });
        app.Radio.CallbackDelay = callbackDelay;
        var board = app.Radio.Add(new SimulatedBoard("Vantrel1", Address, -50));
        setUp?.Invoke(board);
        app.AdvanceUntil(() => app.Screen == ScreenNumbers.MainMenu, 12, "the main menu");
        app.Click("btnQuickPlay");
        app.Click("btnQuick301");
        app.Frame();
        // The link hangs on the X01 game's controller, so it can be read only after the quick-play
        // clicks have opened that screen.
        var link = (BoardConnection)app.ControllerAs<X01GameController>().BoardLink;
        app.AdvanceUntil(() => link.isBleConnected, 40, "the first connection");
        app.Advance(1);
        return (app, link, board);
    }

    /// <summary>Waits for the link to stand again, throws a single 20 and checks it counted once.</summary>
    private static void PlayResumes(OcheHarness app, BoardConnection link, SimulatedBoard board, double within)
    {
        // Both ends must agree. A drop reaches the app through a delayed callback, so just after
        // DropLink the link's own flag can still be true from the old connection.
        app.AdvanceUntil(() => link.isBleConnected && board.IsConnected, within, "the link again");
        app.Advance(1);
        var before = int.Parse(app.TextOf("textCurrentPlayerScore"), CultureInfo.InvariantCulture);
        // Counted before the throw, so that only the new dart makes a difference to the check
        // below.
        var handled = app.Log.Count("Dart Handler : segment=20 multiplier=1");
        board.Notify(BoardCodes.Encode(20, 1));
        // Waits longer than the callback delay: with a delay of 1.3 s the dart gets 1.5 s to
        // arrive.
        app.Advance(app.Radio.CallbackDelay + 0.2);
        // From 301 the screen must show 281; a dart handled twice would show 261, and the log
        // count would rise by two.
        Assert.Equal((before - 20).ToString(CultureInfo.InvariantCulture), app.TextOf("textCurrentPlayerScore"));
        Assert.Equal(handled + 1, app.Log.Count("Dart Handler : segment=20 multiplier=1"));
        Assert.False(app.IsShown("ConnectionStatusPanel"));
    }

    [Theory]
    [InlineData(0.5)]
    [InlineData(3)]
    [InlineData(7.3)]
    [InlineData(30)]
    public void The_radio_switched_off_and_on_during_a_game_reconnects_by_itself(double offSeconds)
    {
        var (app, link, board) = Connected();
        // A deconstructed tuple cannot be declared with using, so this second variable disposes
        // the harness when the test ends.
        using var _ = app;

        app.Radio.PoweredOn = false;
        app.Advance(offSeconds);
        // Even the shortest outage, 0.5 s, must be noticed before power returns; otherwise the
        // test would not show a reconnect.
        Assert.False(link.isBleConnected);
        app.Radio.PoweredOn = true;

        PlayResumes(app, link, board, within: 12);
    }

    [Fact]
    public void Many_power_cycles_at_every_phase_of_the_poll_each_end_in_a_standing_link()
    {
        var (app, link, board) = Connected();
        using var _ = app;
        // The fixed seed gives the same sequence of moments on every run, so a failure can be
        // repeated.
        var random = new System.Random(7);

        // Power stays on for less than 4 s in a cycle, so it can go again while a reconnect is
        // still under way. Only the state after the last cycle is checked.
        for (var cycle = 0; cycle < 40; cycle++)
        {
            app.Advance(random.NextDouble() * 4);
            app.Radio.PoweredOn = false;
            app.Advance(random.NextDouble() * 6);
            app.Radio.PoweredOn = true;
        }

        PlayResumes(app, link, board, within: 12);
    }

    [Fact]
    public void Four_hundred_games_whose_radio_is_switched_off_and_on_once_at_a_random_moment_all_reconnect()
    {
        var random = new System.Random(400);
        for (var run = 0; run < 400; run++)
        {
            // Sixteen frames a second instead of 64 cut the work of 400 games to a quarter of the
            // frames.
            var (app, link, board) = Connected(frame: 1.0 / 16);
            using var _ = app;
            app.Advance(random.NextDouble() * 3);
            app.Radio.PoweredOn = false;
            app.Advance(random.NextDouble() * 10);
            app.Radio.PoweredOn = true;
            app.AdvanceUntil(() => link.isBleConnected && board.IsConnected, 12, $"the link again in run {run}");
        }
    }

    [Fact]
    public void The_board_switched_off_and_on_is_found_again()
    {
        var (app, link, board) = Connected();
        using var _ = app;

        // Out of range first, then the drop; the other way round the board could be found again at
        // once.
        board.InRange = false;
        board.DropLink();
        app.Advance(20);
        Assert.False(link.isBleConnected);
        board.InRange = true;

        PlayResumes(app, link, board, within: 10);
    }

    [Fact]
    public void A_drop_told_before_its_connect_does_not_leave_the_link_stuck()
    {
        var (app, link, board) = Connected();
        using var _ = app;

        board.DropBeforeConnectOnce = true;
        board.DropLink();

        PlayResumes(app, link, board, within: 15);
        Assert.True(app.Log.HasContaining("Dartboard Found"));
    }

    [Fact]
    public void Connected_and_subscribed_told_twice_count_once()
    {
        var (app, link, board) = Connected(b => b.RepeatsCallbacks = true);
        using var _ = app;

        // Repeated callbacks must leave the state at 3, the value of a connected link here, and
        // not move it on.
        Assert.Equal(3, link.bleState);
        PlayResumes(app, link, board, within: 1);
    }

    [Fact]
    public void A_drop_while_subscribing_starts_over_and_connects()
    {
        var (app, link, board) = Connected();
        using var _ = app;

        board.DropOnSubscribeOnce = true;
        board.DropLink();

        PlayResumes(app, link, board, within: 15);
    }

    [Fact]
    public void A_connect_that_is_never_answered_starts_over_in_time()
    {
        var (app, link, board) = Connected();
        using var _ = app;

        board.NeverAnswersConnect = true;
        board.DropLink();
        app.Advance(8);
        // Eight seconds in, the link still waits for the answer, because its limit is 15 s.
        Assert.Equal(1, link.bleState);
        board.NeverAnswersConnect = false;

        // The connect began within the last 8 s, so at most 15 s of waiting remain; 24 s leave at
        // least 9 s for a new attempt.
        PlayResumes(app, link, board, within: 24);
        Assert.True(app.Log.HasContaining("did not answer within 15 s of connecting"));
    }

    [Fact]
    public void A_subscription_that_is_never_answered_starts_over_in_time()
    {
        var (app, link, board) = Connected();
        using var _ = app;

        board.NeverAnswersSubscribe = true;
        board.DropLink();
        app.Advance(8);
        // The connect itself is answered here, so this shows that the link does not count as
        // connected before its subscription is.
        Assert.False(link.isBleConnected);
        board.NeverAnswersSubscribe = false;

        PlayResumes(app, link, board, within: 24);
    }

    [Fact]
    public void Callbacks_later_than_the_poll_still_end_in_one_link()
    {
        var (app, link, board) = Connected(callbackDelay: 1.3);
        using var _ = app;

        board.DropLink();

        PlayResumes(app, link, board, within: 30);
    }

    [Fact]
    public void No_callback_of_a_closed_screen_runs()
    {
        var (app, link, board) = Connected(callbackDelay: 0.5);
        using var _ = app;
        var errors = app.Log.Errors.Count();

        // The dart and the drop are both still in flight, 0.5 s away, when the clicks leave the
        // game; the 1.2 s below give both time to arrive.
        board.Notify(BoardCodes.Encode(20, 3));
        board.DropLink();
        app.Click("btnBack");
        app.Click("btnMainMenu2");
        app.Advance(1.2);
        Assert.Equal(ScreenNumbers.MainMenu, app.Screen);
        board.Notify(BoardCodes.Encode(20, 3));
        app.Advance(5);

        // Covers both treble 20s: the one in flight when the screen closed and the one sent from
        // the main menu.
        Assert.Equal(0, app.Log.Count("Dart Handler : segment=20 multiplier=3"));
        Assert.False(app.Radio.IsScanning);
        Assert.False(board.IsConnected);
        Assert.Equal(errors, app.Log.Errors.Count());
        Assert.False(link.isBleConnected);
    }
}
