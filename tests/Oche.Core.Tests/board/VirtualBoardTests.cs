/*
 * Checks the on-screen dartboard in two ways. The first test turns points given by distance and
 * angle into bed codes through DartboardGeometry. The second plays on the virtual board inside the
 * app: it waits for the same connection steps as a real board, then touches a bed and presses the
 * miss, bounce and next buttons, reading the results from the game screen.
 */
using Oche.Core.Board;
using Oche.Core.Data;
using Oche.Testing;

namespace Oche.Core.Tests.Board;

public class VirtualBoardTests
{
    /// <summary>A point at a distance (as a part of the double ring's radius) and an angle clockwise from the top.</summary>
    private static byte CodeAt(float part, double degrees)
    {
        // Screen y grows downwards, so the cosine is negated to put 0 degrees at the top. With a
        // radius of 100, part 0.8 at 90 degrees becomes the point (80, 0), which lies in the 6.
        var radians = degrees * Math.PI / 180;
        return DartboardGeometry.CodeAt((float)(Math.Sin(radians) * part * 100), (float)(-Math.Cos(radians) * part * 100), 100);
    }

    /// <summary>
    /// Along the top line the 20 gives 40 inside the triple ring, 80 in it, 20 outside it and 60 in
    /// the double ring. A wedge is 18 degrees wide and centred on its number, so the 20 runs from
    /// 351 to 9 degrees: 8.5 is still a 20 but 350.5 is already a 5.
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

    [Fact]
    public void The_virtual_board_is_found_like_a_real_one_and_its_beds_and_buttons_play()
    {
        using var app = OcheHarness.Start(new HarnessOptions { UseVirtualBoard = true });
        app.AdvanceUntil(() => app.Screen == ScreenNumbers.MainMenu, 12, "the main menu");
        app.Click("btnQuickPlay");
        app.Click("btnQuick301");
        app.Frame();
        var opened = app.Clock.Now;
        Assert.True(app.IsShown("panelVirtualBoard"));
        Assert.Equal("Finding the dartboard…", app.TextOf("ConnectionStatusText"));
        // The pairing text may be gone quickly, so a hidden panel also ends this wait.
        app.AdvanceUntil(() => app.TextOf("ConnectionStatusText") == "Pairing with the dartboard…" || !app.IsShown("ConnectionStatusPanel"), 6, "pairing");
        app.AdvanceUntil(() => !app.IsShown("ConnectionStatusPanel"), 4, "the connection");
        Assert.True(app.Clock.Now - opened < 8, "the virtual board took " + (app.Clock.Now - opened) + " s");
        var view = app.Get<BoardView>("boardVirtual");
        app.Advance(1);
        Assert.Equal(KeyByte.TurnStart, view.LastKey);

        var centre = view.Rect.Width / 2;
        // Straight up from the centre at 0.6 of the radius is the triple 20, code 80.
        Assert.True(view.Touch(centre, centre - view.BoardRadius * 0.6f));
        app.Advance(0.1);
        app.Click("btnVirtualMiss");
        app.Advance(0.1);
        Assert.Equal(("TRIPLE 20", "MISSED"), (app.TextOf("textDartScore_1"), app.TextOf("textDartScore_2")));
        // A touch near the corner lies off the board and is turned down.
        Assert.False(view.Touch(2, 2));

        app.Click("btnVirtualBounce");
        app.Advance(0.1);
        // The bounce rewrites the second dart, which was shown as missed, and does not use up a
        // third.
        Assert.Equal("BOUNCE OUT", app.TextOf("textDartScore_2"));
        app.Click("btnVirtualNext");
        app.Advance(0.1);
        Assert.Equal("PLAYER 2", app.TextOf("textCurrentPlayerName"));
        Assert.Equal(KeyByte.TurnStart, view.LastKey);

        app.Click("btnVirtualBoard");
        Assert.False(app.IsShown("panelVirtualBoard"));
    }
}
