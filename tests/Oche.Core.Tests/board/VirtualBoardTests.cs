/*
 * Checks the on-screen dartboard from geometry to play. CodeAt turns a distance and an angle into
 * the code of a bed, and TouchTwenty touches the drawn board straight above its center. The two
 * longer tests use such touches and the virtual buttons on running games, where the link must be
 * ready when the screen opens, without a search. The second one crosses from the X01 screen to the
 * cricket screen in a medley and looks at both boards.
 */
using Oche.Core.Board;
using Oche.Core.Data;
using Oche.Core.Platform.Ui;
using Oche.Testing;

namespace Oche.Core.Tests.Board;

public class VirtualBoardTests
{
    /// <summary>A point at a distance (as a part of the double ring's radius) and an angle clockwise from the top.</summary>
    private static byte CodeAt(float part, double degrees)
    {
        var radians = degrees * Math.PI / 180;
        // Screen y grows downward, so the cosine is negated to put 0 degrees at the top. With a
        // radius of 100, part 0.6 at 0 degrees becomes the point (0, -60).
        return DartboardGeometry.CodeAt((float)(Math.Sin(radians) * part * 100), (float)(-Math.Cos(radians) * part * 100), 100);
    }

    /// <summary>
    /// For a number n the outer single is n, the inner single 20 + n, the double 40 + n and the
    /// triple 60 + n: 270 degrees at 0.97 is double 11, so 51. The bull gives 82 at its center and
    /// 81 around it, and a point outside the doubles gives 0. Beds are 18 degrees wide and the 20
    /// is centered on the top, so it runs from 351 to 9 degrees. That is why 350.5 still belongs to
    /// the 5 and 8.5 to the 20.
    /// </summary>
    [Theory]
    [InlineData(0.0f, 0, 82)]
    [InlineData(0.06f, 45, 81)]
    [InlineData(0.3f, 0, 40)]
    [InlineData(0.6f, 0, 80)]
    [InlineData(0.8f, 0, 20)]
    [InlineData(0.97f, 0, 60)]
    [InlineData(0.8f, 18, 1)]
    [InlineData(0.8f, 90, 6)]
    [InlineData(0.6f, 180, 63)]
    [InlineData(0.97f, 270, 51)]
    [InlineData(0.8f, 342, 5)]
    [InlineData(0.8f, 350.5, 5)]
    [InlineData(0.8f, 8.5, 20)]
    [InlineData(1.05f, 0, 0)]
    public void A_point_on_the_board_gives_the_code_of_its_bed(float part, double degrees, byte code) =>
        Assert.Equal(code, CodeAt(part, degrees));

    /// <summary>A touch on the drawn board at a part of its radius straight up (the 20).</summary>
    private static bool TouchTwenty(OcheHarness app, float part)
    {
        var view = app.Get<BoardView>("boardVirtual");
        // Half the width serves as the center on both axes, which needs the board to be drawn in
        // the middle of a square view.
        var centre = view.Rect.Width / 2;
        return view.Touch(centre, centre - view.BoardRadius * part);
    }

    [Fact]
    public void The_virtual_board_is_connected_when_the_screen_opens_and_its_beds_and_buttons_count_at_once()
    {
        using var app = OcheHarness.Start(new HarnessOptions { UseVirtualBoard = true });
        app.AdvanceUntil(() => app.Screen == ScreenNumbers.MainMenu, 12, "the main menu");
        app.Click("btnQuickPlay");
        app.Click("btnQuick301");
        app.Frame();
        Assert.Equal(ScreenNumbers.X01Game, app.Screen);

        // the frame the screen opened in: no finding, no pairing
        Assert.True(app.IsShown("panelVirtualBoard"));
        Assert.False(app.IsShown("ConnectionStatusPanel"));
        Assert.Equal("Dartboard connected", app.TextOf("text_BleConnection"));
        Assert.Equal([KeyByte.GameStart, KeyByte.TurnStart], app.VirtualBoard!.ReceivedBytes);
        var view = app.Get<BoardView>("boardVirtual");
        Assert.Equal(KeyByte.TurnStart, view.LastKey);
        Assert.True(view.Interactable);
        Assert.All(VirtualBoard.ButtonNames, name => Assert.True(app.Get<Button>(name).Interactable));

        Assert.True(TouchTwenty(app, 0.6f));
        app.Click("btnVirtualMiss");
        // 301 - 60 - 0 = 241. The miss uses up the second dart without changing the score.
        Assert.Equal(("TRIPLE 20", "MISSED", "241"), (app.TextOf("textDartScore_1"), app.TextOf("textDartScore_2"), app.TextOf("textCurrentPlayerScore")));
        // The point (2, 2) is in the corner of the view, outside the round board, and such a touch
        // is refused.
        Assert.False(view.Touch(2, 2));

        // The bounce button rewrites the dart just entered: the second one changes from MISSED to
        // BOUNCE OUT, and no third is added.
        app.Click("btnVirtualBounce");
        Assert.Equal("BOUNCE OUT", app.TextOf("textDartScore_2"));
        // Ends the turn after two darts. The board then gets a new TurnStart for the second
        // player.
        app.Click("btnVirtualNext");
        app.Frame();
        Assert.Equal("PLAYER 2", app.TextOf("textCurrentPlayerName"));
        Assert.Equal(KeyByte.TurnStart, view.LastKey);

        app.Click("btnVirtualBoard");
        Assert.False(app.IsShown("panelVirtualBoard"));
    }

    [Fact]
    public void After_a_medley_leg_the_other_screens_virtual_board_counts_from_its_first_frame_and_the_left_one_takes_nothing()
    {
        using var app = Games.X01Fixture.Start(9, [3, 4], g => g.numberOfLeg = 2, new HarnessOptions { UseVirtualBoard = true });
        // A score of 40 is finished by the double 20 that part 0.97 hits, so one touch wins the
        // leg and two legs leave another to play.
        Games.X01Fixture.SetScore(app, 0, 40);
        Assert.True(TouchTwenty(app, 0.97f));
        app.Frame();
        Assert.True(app.IsShown("WinnerLegPanel"));
        // The view is held before the screen changes, because looking it up by the same name later
        // gives the cricket screen's board.
        var left = app.Get<BoardView>("boardVirtual");
        app.Click("btnPlayNextLeg");
        app.AdvanceUntil(() => app.Screen != ScreenNumbers.X01Game, 2, "the cricket screen");

        // the link of the screen left is shut: its board looks unavailable and takes no touch
        Assert.False(left.Interactable);
        Assert.Equal(ScreenNumbers.CricketGame, app.Screen);
        Assert.False(app.IsShown("ConnectionStatusPanel"));
        // No frame is run between the arrival on the cricket screen and this touch, so the new
        // link must already be accepting throws.
        Assert.True(TouchTwenty(app, 0.6f));
        Assert.Equal("TRIPLE 20", app.TextOf("textDartScore_1"));
        // The triple 20 gives the first player three marks on the first cricket number.
        Assert.Equal(3, Games.Cricket.CricketFixture.Marks(app, 0)[0]);
    }
}
