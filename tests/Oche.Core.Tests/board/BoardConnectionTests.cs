/*
 * Follows the X01 screen's board link from scanning through choice and subscription to loss and
 * recovery. OpenX01 starts the app with simulated boards in radio range and returns the harness
 * together with the screen's BoardConnection. Tests then advance time in steps around the link's
 * one-second polls and read the link state, the screen and the bytes the board received. Throws go
 * the other way: a board sends a code, and the score, which starts at 301, shows whether it
 * counted. The caller of OpenX01 owns the harness and disposes it.
 */
using Oche.Core.Board;
using Oche.Core.Data;
using Oche.Core.Games.X01;
using Oche.Core.Platform;
using Oche.Testing;

namespace Oche.Core.Tests.Board;

/// <summary>The X01 screen's board connection over the simulated radio, poll by poll.</summary>
public class BoardConnectionTests
{
    /// <summary>Quick 301 on the X01 screen, with the radio holding the given boards; time stands at the screen's start.</summary>
    private static (OcheHarness App, BoardConnection Link) OpenX01(params SimulatedBoard[] boards)
    {
        // UseRadio gives the app a simulated radio, and the boards are added before the game
        // screen opens, so they are in range when its search begins. A board's own settings decide
        // when it is heard.
        var app = OcheHarness.Start(new HarnessOptions { UseRadio = true });
        foreach (var board in boards)
            app.Radio.Add(board);
        app.AdvanceUntil(() => app.Screen == ScreenNumbers.MainMenu, 12, "the main menu");
        app.Click("btnQuickPlay");
        app.Click("btnQuick301");
        app.Frame();
        Assert.Equal(ScreenNumbers.X01Game, app.Screen);
        // The cast fails the test at once if the screen runs on some other kind of link, as it
        // would with the virtual board.
        return (app, (BoardConnection)app.ControllerAs<X01GameController>().BoardLink);
    }

    private static SimulatedBoard Board(string? name, string address, int rssi) => new(name, address, rssi);

    [Fact]
    public void The_nearest_board_is_chosen_at_the_third_poll_and_subscribed()
    {
        // Signal strength is negative, and the value closer to zero is the stronger. The far board
        // is added first, so the order of adding cannot explain the choice of -55 over -70.
        var far = Board("Vantrel1", "AA:00:00:00:00:01", -70);
        var near = Board("Vantrel1", "AA:00:00:00:00:02", -55);
        var (app, link) = OpenX01(far, near);
        using var _ = app;
        Assert.True(app.IsShown("ConnectionStatusPanel"));
        Assert.Equal("Finding the dartboard…", app.TextOf("ConnectionStatusText"));

        app.Advance(1.0);
        Assert.True(link.isBleScanning);
        // At 3 s nothing is chosen yet, although the scan runs. At 4 s the choice is made, which
        // gives the boards time to be heard before the strongest is taken.
        app.Advance(2.0);
        Assert.Equal(0, link.bleState);
        app.Advance(1.0);
        Assert.Equal(near.Address, link.connectedDevice?.address);
        Assert.True(app.Log.Has("Dartboard Found : Name = Vantrel1 Address = AA:00:00:00:00:02 RSSI = -55"));

        app.AdvanceUntil(() => link.isBleConnected, 3, "the subscription");
        // State 3 goes with isBleConnected: the board is subscribed and its codes can count. State
        // 0 above means that no board has been chosen.
        Assert.Equal(3, link.bleState);
        Assert.False(app.IsShown("ConnectionStatusPanel"));
        Assert.Equal("Dartboard connected", app.TextOf("text_BleConnection"));
        app.Advance(1.0);
        // The keys arrive in this order, game before turn, and only at the chosen board.
        Assert.Equal([KeyByte.GameStart, KeyByte.TurnStart], near.ReceivedBytes);
        Assert.Empty(far.ReceivedBytes);
    }

    /// <summary>Whether the board's controls take a throw: each button's state and each tile's opacity.</summary>
    private static void AssertBoardAvailable(OcheHarness app, bool available)
    {
        Assert.Equal(available, app.Get<Oche.Core.Board.BoardView>("boardVirtual").Interactable);
        // The check uses a message so that a failure names the button. The text gives the opposite
        // of the expected state, which is the state that was found.
        foreach (var name in VirtualBoard.ButtonNames.Concat(["btnMiss", "btnBounce"]))
            Assert.True(available == app.Get<Oche.Core.Platform.Ui.Button>(name).Interactable, name + " interactable: " + !available);
        // The two tiles are plain images and cannot be disabled themselves, so their opacity
        // carries the state: 1 when available, UnavailableAlpha when not.
        foreach (var tile in new[] { "tilebtnMiss", "tilebtnBounce" })
            Assert.Equal(available ? 1f : Oche.Core.Games.GameLinkView.UnavailableAlpha, app.Get<Oche.Core.Platform.Ui.Image>(tile).Color.A);
    }

    [Fact]
    public void A_real_boards_controls_look_unavailable_and_take_no_throw_until_it_is_connected_and_again_after_a_drop()
    {
        var board = Board("Vantrel1", "AA:00:00:00:00:0A", -50);
        var (app, link) = OpenX01(board);
        using var _ = app;

        AssertBoardAvailable(app, false);
        // Click on the control returns false when it takes no press, so a refused throw is seen
        // directly.
        Assert.False(app.Get<Oche.Core.Platform.Ui.Button>("btnMiss").Click());
        app.AdvanceUntil(() => link.isBleConnected, 8, "the connection");
        // One frame after the link connects, the controls have taken over the new state.
        app.Frame();
        AssertBoardAvailable(app, true);
        app.Click("btnMiss");
        Assert.Equal("MISSED", app.TextOf("textDartScore_1"));

        board.DropLink();
        app.Advance(0.2);
        Assert.False(link.isBleConnected);
        AssertBoardAvailable(app, false);
        // Finding the board again runs the search anew, so it gets a longer limit than the first
        // connection.
        app.AdvanceUntil(() => link.isBleConnected, 15, "the board found again");
        app.Frame();
        AssertBoardAvailable(app, true);
    }

    /// <summary>
    /// The name may stand anywhere in the advertised text, as in My Vantrel1, but letter case
    /// counts. A missing name and an empty one are no match and must not fail.
    /// </summary>
    [Theory]
    [InlineData("Vantrel1", true)]
    [InlineData("Vantrel1-A7F2", true)]
    [InlineData("My Vantrel1", true)]
    [InlineData("vantrel1", false)]
    [InlineData("VANTREL1", false)]
    [InlineData(null, false)]
    [InlineData("", false)]
    public void A_board_is_one_whose_name_contains_the_board_name_in_its_own_letter_case(string? name, bool chosen)
    {
        var (app, link) = OpenX01(Board(name, "AA:00:00:00:00:09", -50));
        using var _ = app;

        app.Advance(6);

        Assert.Equal(chosen, link.isBleConnected);
        // One of two outcomes must hold after 6 s: a connection, or a report that no board was
        // detected.
        Assert.Equal(!chosen, app.Log.Has("No Dartboard detected!"));
    }

    [Fact]
    public void Equal_signals_go_to_the_board_heard_first_and_a_repeated_advertisement_keeps_its_name()
    {
        var first = Board("Vantrel1 first", "AA:00:00:00:00:01", -60);
        // With equal signals the tie is decided by hearing order, so the second board is made to
        // speak 0.3 s later.
        var second = new SimulatedBoard("Vantrel1 second", "AA:00:00:00:00:02", -60) { HeardAfter = 0.3 };
        var (app, link) = OpenX01(first, second);
        using var _ = app;

        app.Advance(2.5);
        // The new name and the weaker signal are sent together. The log line checked at the end
        // shows that the strength was updated to -61 while the first name stayed.
        first.Name = "Renamed";
        first.Rssi = -61;
        app.Advance(0.4);
        // The signal returns to -60 before the choice, which falls within the next 1.2 s. Left at
        // -61, the first board would lose to the second and there would be no tie.
        first.Rssi = -60;
        app.Advance(1.2);

        Assert.Equal(first.Address, link.connectedDevice?.address);
        Assert.Equal("Vantrel1 first", link.connectedDevice?.deviceName);
        Assert.Contains(app.Log.Entries, e => e.Message.StartsWith("already in list : AA:00:00:00:00:01 Name=Vantrel1 first Updated rssi: -61", StringComparison.Ordinal));
    }

    [Fact]
    public void A_board_first_heard_without_its_name_is_chosen_once_the_name_arrives()
    {
        var board = new SimulatedBoard(null, "AA:00:00:00:00:0C", -50);
        var (app, link) = OpenX01(board);
        using var _ = app;

        // By 4.1 s a named board would have been chosen, as in the test of the nearest board. This
        // one has been passed over and must still be open to a later name.
        app.Advance(4.1);
        Assert.Equal(0, link.bleState);
        board.Name = "Vantrel1";
        app.Advance(1.0);

        Assert.Equal(board.Address, link.connectedDevice?.address);
        // A name that was missing is filled in, whereas a name once heard is kept, as the test
        // before this one shows.
        Assert.Equal("Vantrel1", link.connectedDevice?.deviceName);
    }

    [Fact]
    public void A_board_heard_late_is_connected_at_the_first_poll_that_finds_it()
    {
        var late = new SimulatedBoard("Vantrel1", "AA:00:00:00:00:05", -40) { HeardAfter = 3.6 };
        var (app, link) = OpenX01(late);
        using var _ = app;

        // The usual moment of choice passes without the board. The link must keep polling, and one
        // more second is enough to find it.
        app.Advance(4.05);
        Assert.Equal(0, link.bleState);
        app.Advance(1.0);

        Assert.Equal(late.Address, link.connectedDevice?.address);
        Assert.Equal(1, app.Log.Count("Dartboard Found : Name = Vantrel1 Address = AA:00:00:00:00:05 RSSI = -40"));
    }

    [Fact]
    public void A_late_subscription_is_asked_again_and_the_codes_still_count_once()
    {
        var board = new SimulatedBoard("Vantrel1", "AA:00:00:00:00:03", -50) { SubscribeDelay = 1.5 };
        var (app, link) = OpenX01(board);
        using var _ = app;

        app.AdvanceUntil(() => link.isBleConnected, 10, "the late subscription");
        // The board answers after 1.5 s, so the link has asked at least twice by then. Repeated
        // requests must not make one notification count twice.
        Assert.True(app.Radio.Subscriptions[board.Address] >= 2);
        board.Notify(BoardCodes.Encode(20, 3));
        app.Advance(0.1);

        // 301 - 60 = 241. A triple 20 counted once for each of two subscriptions would leave 181.
        Assert.Equal("241", app.TextOf("textCurrentPlayerScore"));
        Assert.Equal(1, app.Log.Count("Dart Handler : segment=20 multiplier=3"));
    }

    [Fact]
    public void After_a_drop_the_link_finds_the_board_again_by_itself_and_keys_are_written_only_while_connected()
    {
        var board = Board("Vantrel1", "AA:00:00:00:00:04", -50);
        var (app, link) = OpenX01(board);
        using var _ = app;
        app.AdvanceUntil(() => link.isBleConnected, 10, "the first connection");
        app.Advance(1);
        // Clears the keys of the first connection, so that the check for an empty list below
        // speaks just about the time after the drop.
        board.ClearReceived();

        board.DropLink();
        app.Advance(0.1);
        Assert.False(link.isBleConnected);
        Assert.True(app.Log.Has("Disconnecting : BLE is disconnecting while attempting connect to peripheral"));
        // A key and a throw are both tried while the link is down. The key must not reach the
        // board and the throw must not reach the score.
        app.ControllerAs<X01GameController>().bleSendKey(KeyByte.TurnEnd);
        board.Notify(BoardCodes.Encode(20, 1));
        app.Advance(0.1);
        Assert.Equal("301", app.TextOf("textCurrentPlayerScore"));
        Assert.Empty(board.ReceivedBytes);
        app.Advance(1);
        Assert.True(app.IsShown("ConnectionStatusPanel"));

        app.AdvanceUntil(() => link.isBleConnected, 10, "the connection again");
        board.Notify(BoardCodes.Encode(20, 1));
        app.Advance(0.1);
        // 301 - 20 = 281, so the game went on from where it stood. Had the throw made during the
        // drop been kept and counted later, the score would be 261.
        Assert.Equal("281", app.TextOf("textCurrentPlayerScore"));
        Assert.False(app.IsShown("ConnectionStatusPanel"));
    }

    [Fact]
    public void A_radio_that_is_switched_off_is_asked_to_switch_on()
    {
        // The harness is started by hand because the radio must be off before the game screen
        // opens, and OpenX01 returns only after that.
        var app = OcheHarness.Start(new HarnessOptions { UseRadio = true });
        using var _ = app;
        app.Radio.PoweredOn = false;
        app.Radio.Add(Board("Vantrel1", "AA:00:00:00:00:06", -50));
        app.AdvanceUntil(() => app.Screen == ScreenNumbers.MainMenu, 12, "the main menu");
        app.Click("btnQuickPlay");
        app.Click("btnQuick301");
        app.Advance(0.5);

        Assert.Equal(1, app.Radio.EnableRequests);
        Assert.Contains("Error: Bluetooth LE Not Enabled", app.Radio.LogLines);
        // The test never switches the radio on itself, so the connection shows that the single
        // request was enough and that the search went on after it.
        app.Advance(8);
        Assert.True(((BoardConnection)app.ControllerAs<X01GameController>().BoardLink).isBleConnected);
    }

    /// <summary>
    /// Only the first byte is read as a throw: 80 is the triple 20, so 301 - 60 = 241, and the two
    /// bytes of 1 behind it take nothing more off. An empty notification, the code 0 and the code
    /// 200 leave the score at 301.
    /// </summary>
    [Theory]
    [InlineData(new byte[0], 301)]
    [InlineData(new byte[] { 80, 1, 1 }, 241)]
    [InlineData(new byte[] { 0 }, 301)]
    [InlineData(new byte[] { 200 }, 301)]
    public void Notifications_of_odd_sizes_and_codes_do_no_harm(byte[] bytes, int left)
    {
        var board = Board("Vantrel1", "AA:00:00:00:00:07", -50);
        var (app, link) = OpenX01(board);
        using var _ = app;
        app.AdvanceUntil(() => link.isBleConnected, 10, "the connection");

        board.NotifyRaw(bytes);
        app.Advance(0.1);

        Assert.Equal(left.ToString(System.Globalization.CultureInfo.InvariantCulture), app.TextOf("textCurrentPlayerScore"));
    }

    [Fact]
    public void Leaving_the_screen_drops_the_link_and_stops_the_poll()
    {
        var board = Board("Vantrel1", "AA:00:00:00:00:08", -50);
        var (app, link) = OpenX01(board);
        using var _ = app;
        app.AdvanceUntil(() => link.isBleConnected, 10, "the connection");

        app.Click("btnBack");
        app.Click("btnMainMenu2");
        app.Advance(1.2);
        Assert.Equal(ScreenNumbers.MainMenu, app.Screen);
        // The log is counted once the menu is open, so the last check looks just at lines written
        // afterwards. Three seconds would give a poll that still ran several chances to report.
        var lines = app.Log.Entries.Count;
        app.Advance(3);

        Assert.False(board.IsConnected);
        Assert.False(app.Radio.IsScanning);
        Assert.DoesNotContain(app.Log.Entries.Skip(lines), e => e.Message == "No Dartboard detected!");
    }
}
