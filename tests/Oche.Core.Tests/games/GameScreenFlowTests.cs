/*
 * Runs the behaviour common to the X01 and cricket screens through the same test bodies, with the
 * Screen value choosing the fixture and the finishing dart. OneDartFromFinish sets up the game and
 * FinishCode gives the code that wins from there, so the two must be changed together. Several
 * tests depend on what happens before the next Frame: codes passed in one Throw, or sent before
 * Frame is called, meet a screen that has not yet opened its box. Shared state is read through
 * GameScreenController, scores and marks through each game's own data.
 */
using Oche.Core.Data;
using Oche.Core.Games;
using Oche.Core.Platform.Ui;
using Oche.Testing;
using CF = Oche.Core.Tests.Games.Cricket.CricketFixture;
using static Oche.Core.Tests.Games.X01Fixture;

namespace Oche.Core.Tests.Games;

/// <summary>
/// The flow both game screens share, on either screen: the miss gate of a finished leg, two board events
/// in one frame, and leaving for the other screen of a Medley.
/// </summary>
public class GameScreenFlowTests
{
    public enum Screen { X01, Cricket }

    /// <summary>Player 1 of two in a game of three legs, one dart from a finish with a double 20 (X01) or a double bull (Cricket).</summary>
    private static OcheHarness OneDartFromFinish(Screen screen)
    {
        if (screen == Screen.X01)
        {
            var app = Start(2, [3, 4], g => g.numberOfLeg = 3);
            app.SetScore(0, 40);
            return app;
        }
        var cricket = CF.Start(CF.Standard, [3, 4], g => g.numberOfLeg = 3);
        CF.SetMarks(cricket, 0, CF.AllButBull);
        return cricket;
    }

    /// <summary>
    /// 60 is double 20, which takes the 40 left to zero; 82 is the double bull, which closes the
    /// last open number in cricket.
    /// </summary>
    private static byte FinishCode(Screen screen) => screen == Screen.X01 ? (byte)60 : (byte)82;

    private static GameScreenController Controller(OcheHarness app) => app.ControllerAs<GameScreenController>();

    /// <summary>
    /// Each screen is paired with each way of reporting a miss, since the button, the board code
    /// and the key enter by different calls and each must meet the same gate.
    /// </summary>
    public static TheoryData<Screen, string> MissWays => new()
    {
        { Screen.X01, "button" }, { Screen.X01, "code" }, { Screen.X01, "key" },
        { Screen.Cricket, "button" }, { Screen.Cricket, "code" }, { Screen.Cricket, "key" },
    };

    /// <summary>
    /// The default branch stands for "key" and calls the controller's OnKey directly.
    /// </summary>
    private static void Miss(OcheHarness app, string way)
    {
        switch (way)
        {
            case "button":
                app.Click("btnMiss");
                break;
            case "code":
                app.Throw(MissedCode);
                break;
            default:
                app.Controller!.OnKey(AppKey.Miss);
                break;
        }
    }

    /// <summary>
    /// A dart that keeps the thrower changes the thrower's score and figures only: the registers and
    /// columns whose look stays are not set to another look and back, which would draw them again.
    /// </summary>
    [Theory]
    [InlineData(Screen.X01)]
    [InlineData(Screen.Cricket)]
    public void A_dart_leaves_the_look_of_what_it_does_not_change(Screen screen)
    {
        using var app = OneDartFromFinish(screen);
        // A frame first lets the setup finish its drawing, so that the revisions read below are
        // not raised by it.
        app.Frame();
        // Covers the eight registers and eight player names, and on the cricket screen the eight
        // mark columns as well.
        var kept = Enumerable.Range(1, 8).SelectMany(i => new[] { "scoreRegister_" + i, "registerPlayerName_" + i })
            .Concat(screen == Screen.Cricket ? Enumerable.Range(1, 8).Select(i => "markBox_P" + i) : [])
            .Select(name => app.App.Screens.Root!.Get<Control>(name)).ToList();
        // ToList reads the revisions now; a lazy query would read them after the dart and compare
        // the new values with themselves.
        var before = kept.Select(c => c.LookRevision).ToList();
        // Neither dart ends the turn or the leg: a single 1 leaves 39 in X01, and the 20 in
        // cricket hits a number that is already closed.
        app.Throw(screen == Screen.X01 ? (1, 1) : (20, 1));
        app.Frame();
        Assert.Equal(before, kept.Select(c => c.LookRevision).ToList());
    }

    /// <summary>
    /// If a miss were accepted after the finish, it would become the last dart and the bounce-out
    /// would take back the miss, leaving the leg won. The dart number of 1 and the empty second
    /// slot rule that out before the bounce button is pressed.
    /// </summary>
    [Theory]
    [MemberData(nameof(MissWays))]
    public void A_miss_after_a_finishing_dart_is_not_taken_so_the_bounce_out_takes_back_the_finish(Screen screen, string way)
    {
        using var app = OneDartFromFinish(screen);
        var game = Controller(app);
        app.Throw(FinishCode(screen));
        // once in the frame of the finish, once with the box shown
        Miss(app, way);
        app.Frame();
        Assert.True(app.IsShown("WinnerLegPanel"));
        Miss(app, way);
        Assert.Equal((1, "---"), (game.currentDartNbr, app.TextOf("textDartScore_2")));

        app.Click("btnBounce_LegWinning");
        app.Frame();

        Assert.False(app.IsShown("WinnerLegPanel"));
        Assert.Equal(0u, app.GameData.legWon[0]);
        Assert.Equal(app.Localized("IndicatorBounced"), app.TextOf("textDartScore_1"));
        Assert.True(game.acceptDart);
        if (screen == Screen.X01)
        {
            // The score returns to 40, but the bounced dart still counts as thrown, so the total
            // stays at 1; cricket below keeps its count in the same way.
            Assert.Equal(("40", 1u), (app.TextOf("textCurrentPlayerScore"), app.GameData.totalDartThrown_X01[0]));
            // the player can still finish
            app.Throw(60);
            app.Frame();
            Assert.True(app.IsShown("WinnerLegPanel"));
        }
        else
        {
            Assert.Equal(CF.AllButBull, CF.Marks(app, 0));
            Assert.Equal(1, (int)app.GameData.cricketTotalDartThrown[0]);
        }
    }

    [Theory]
    [InlineData(Screen.X01)]
    [InlineData(Screen.Cricket)]
    public void A_bounce_out_in_the_frame_of_the_finish_takes_the_finish_back_and_no_box_opens(Screen screen)
    {
        using var app = OneDartFromFinish(screen);
        var game = Controller(app);

        // Both codes go in before a frame runs, so the finish is undone before its box can open.
        // The half second afterwards would reveal a box that was still scheduled.
        app.Throw(FinishCode(screen), BounceCode);
        app.Advance(0.5);

        Assert.False(app.IsShown("WinnerLegPanel"));
        Assert.False(app.IsShown("WinnerBoxPanel"));
        Assert.Equal(0u, app.GameData.legWon[0]);
        // The bounced dart keeps its place as dart 1, while the turn accepts darts again and the
        // winning state is cleared.
        Assert.Equal((1, true, false), (game.currentDartNbr, game.acceptDart, game.isWinningBoxActive));
        Assert.Equal(app.Localized("IndicatorBounced"), app.TextOf("textDartScore_1"));
        if (screen == Screen.X01)
            Assert.Equal("40", app.TextOf("textCurrentPlayerScore"));
        else
            Assert.Equal(CF.AllButBull, CF.Marks(app, 0));

        // the turn goes on: the next dart finishes as the first would have
        app.Throw(FinishCode(screen));
        app.Frame();
        Assert.True(app.IsShown("WinnerLegPanel"));
        Assert.Equal(1u, app.GameData.legWon[0]);
    }

    /// <summary>
    /// The turns cover plain third darts, a bust, and misses among hits. Code 60 is double 20,
    /// worth 40, so from 100 the darts leave 60, then 20, and the third overshoots.
    /// </summary>
    public static TheoryData<Screen, byte[]> TurnEndsWithTheNextPlayerCode => new()
    {
        { Screen.X01, [1, 1, 1] },
        { Screen.X01, [60, 60, 60] },
        { Screen.X01, [MissedCode, 1, MissedCode] },
        { Screen.Cricket, [1, 1, 1] },
        { Screen.Cricket, [20, MissedCode, 19] },
    };

    [Theory]
    [MemberData(nameof(TurnEndsWithTheNextPlayerCode))]
    public void The_next_player_code_in_the_frame_of_the_turns_end_passes_the_turn_and_opens_no_box_over_the_next_turn(Screen screen, byte[] turn)
    {
        using var app = screen == Screen.X01 ? Start(2, [3, 4]) : CF.Start(CF.Standard, 2);
        var game = Controller(app);
        if (screen == Screen.X01 && turn[0] == 60)
            app.SetScore(0, 100); // the second treble 20 busts

        // The next player code arrives in the same frame as the third dart, before the box for the
        // next player can show. Two seconds then pass, so a box opened late over the new turn
        // would be caught.
        app.Throw([.. turn, NextPlayerCode]);
        app.Advance(2);

        Assert.Equal(1, game.currentPlayer);
        Assert.False(app.IsShown("nextPlayerMessageBox"));
        Assert.Equal((0, true), (game.currentDartNbr, game.acceptDart));

        // the new player's turn runs as usual
        app.Throw(20, 20, 20);
        app.Frame();
        Assert.True(app.IsShown("nextPlayerMessageBox"));
        Assert.Equal(1, game.currentPlayer);
    }

    /// <summary>
    /// Medley 9 starts on the X01 screen and moves to cricket, and 13 does the reverse, so the
    /// comparison with 13 below picks the fixture and the finishing dart.
    /// </summary>
    [Theory]
    [InlineData(9u, "btnPlayNextLeg", ScreenNumbers.CricketGame)]
    [InlineData(13u, "btnPlayNextLeg", ScreenNumbers.X01Game)]
    public void Next_leg_of_a_medley_hides_the_leg_box_at_once_until_the_other_screen_opens(uint medley, string button, int next)
    {
        using var app = medley < 13 ? Start(medley, [3, 4], g => g.numberOfLeg = 3) : CF.Start(medley, [3, 4], g => g.numberOfLeg = 3);
        if (medley < 13)
            app.SetScore(0, 40);
        else
            CF.SetMarks(app, 0, CF.AllButBull);
        app.Throw(medley < 13 ? (byte)60 : (byte)82);
        app.Frame();
        Assert.True(app.IsShown("WinnerLegPanel"));

        app.Click(button);
        app.Frame();

        Assert.False(app.IsShown("WinnerLegPanel"));
        // Once the box is hidden the harness refuses to click its buttons. In the time before the
        // other screen opens, neither a second next leg nor a bounce-out can therefore be given,
        // and the leg stays counted once.
        Assert.Throws<InvalidOperationException>(() => app.Click(button));
        Assert.Throws<InvalidOperationException>(() => app.Click("btnBounce_LegWinning"));
        app.AdvanceUntil(() => app.Screen == next, 2, "the other game screen");
        Assert.Equal(1u, app.GameData.legWon[0]);
    }
}
