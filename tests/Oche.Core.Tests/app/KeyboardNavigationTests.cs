/*
 * Checks that the app can be worked by keys, by reading back which control holds the focus. The
 * first tests follow fixed routes, where TabRound collects one Tab cycle to compare with the
 * controls expected on a menu, in an open box or on the X01 screen. The last test is a search
 * instead: Open brings up one named screen state, and the arrow moves are followed from each
 * focusable control until nothing new turns up. The names that Screens gives have to match the
 * cases in Open.
 */
using Oche.Core.Data;
using Oche.Core.Platform.Ui;
using Oche.Core.Tests.Games;
using Oche.Testing;

namespace Oche.Core.Tests.App;

/// <summary>The app used with the keyboard alone: Tab, the arrows, Enter and Back.</summary>
public class KeyboardNavigationTests
{
    /// <summary>
    /// The loop presses before it looks, so the round begins with the control after the current one
    /// and ends with the current one itself. From btnQuitApp, the quit question gives
    /// btnQuitCancel, btnQuitApp. The cap of 60 ends the loop if Tab does not come back to the
    /// start.
    /// </summary>
    private static string[] TabRound(OcheHarness app)
    {
        var names = new List<string>();
        var start = app.Focused;
        do
        {
            app.Keys(AppKey.FocusNext);
            names.Add(app.Focused ?? "(none)");
        }
        while (app.Focused != start && names.Count < 60);
        return [.. names];
    }

    [Fact]
    public void Tab_goes_round_the_main_menu_buttons_that_can_be_touched_and_into_the_open_submenu()
    {
        using var app = MainMenuTests.AtMainMenu();

        // the focus starts on the primary button; the first key only shows it
        Assert.Equal("btnQuickPlay", app.Focused);
        Assert.False(app.Focus.Visible);
        app.Keys(AppKey.Down);
        Assert.Equal(("btnQuickPlay", true), (app.Focused, app.Focus.Visible));

        // the buttons of screens not built yet are passed over
        Assert.Equal(["btnGameSetup", "btnProfile", "btnHistory", "btnInstruction", "btnLanguage", "btnSettings", "btnQuickPlay"], TabRound(app));

        // Opening the submenu leaves the focus on btnQuickPlay, so the next round ends there
        // again, with the four submenu buttons following btnSettings.
        app.Keys(AppKey.Activate);
        Assert.True(app.IsShown("panelQuickPlay"));
        Assert.Equal(["btnGameSetup", "btnProfile", "btnHistory", "btnInstruction", "btnLanguage", "btnSettings", "btnQuick301", "btnQuickCricket", "btnPrevious", "btnFavorite", "btnQuickPlay"], TabRound(app));

        // the arrows: across to the submenu, down it, back to the menu
        app.Keys(AppKey.Right);
        Assert.Equal("btnQuick301", app.Focused);
        app.Keys(AppKey.Down, AppKey.Down);
        Assert.Equal("btnPrevious", app.Focused);
        // Left leads from the third submenu button to btnInstruction, not back to btnQuickPlay,
        // from which the focus entered the submenu.
        app.Keys(AppKey.Left);
        Assert.Equal("btnInstruction", app.Focused);

        // Back closes the submenu that held the focus; the focus goes back to the menu
        app.Keys(AppKey.Right, AppKey.Back);
        Assert.False(app.IsShown("panelQuickPlay"));
        Assert.Equal("btnInstruction", app.Focused);
    }

    [Fact]
    public void From_the_menu_to_a_quick_301_and_back_and_out_by_keys_alone()
    {
        using var app = MainMenuTests.AtMainMenu();
        // Kept to show later that the return builds a new main menu instead of bringing this one
        // back.
        var menuRoot = app.Root;

        // FocusNext only makes the focus on btnQuickPlay visible, as it is the first key. Activate
        // then opens the submenu and Right enters it.
        app.Keys(AppKey.FocusNext, AppKey.Activate, AppKey.Right);
        Assert.Equal("btnQuick301", app.Focused);
        app.Keys(AppKey.Activate);
        app.AdvanceUntil(() => app.Screen == ScreenNumbers.X01Game, 3, "the X01 screen");

        // Back asks to leave the game: the question holds the focus, on its primary button
        app.Keys(AppKey.Back);
        Assert.True(app.IsShown("QuitGamePanel"));
        Assert.Equal("btnCancelQuit", app.Focused);
        Assert.Same(app.Find("QuitGamePanel"), app.Focus.Scope);
        // Two steps come back to the same button, so Tab stays inside the question and does not
        // reach the game behind it.
        app.Keys(AppKey.FocusNext, AppKey.FocusNext);
        Assert.Equal("btnCancelQuit", app.Focused);
        app.Keys(AppKey.Left, AppKey.Activate);
        app.AdvanceUntil(() => app.Screen == ScreenNumbers.MainMenu, 3, "the main menu again");
        Assert.NotSame(menuRoot, app.Root);

        // Back on the menu with nothing open asks whether to quit; Back again keeps the app
        app.Keys(AppKey.Back);
        Assert.True(app.IsShown("panelQuitQuestion"));
        Assert.Equal("btnQuitApp", app.Focused);
        app.Keys(AppKey.Left);
        Assert.Equal("btnQuitCancel", app.Focused);
        app.Keys(AppKey.Back);
        Assert.False(app.IsShown("panelQuitQuestion"));
        Assert.False(app.App.Screens.QuitRequested);
        Assert.Equal("btnQuickPlay", app.Focused);

        // Cancel by Enter, then Quit
        app.Keys(AppKey.Back, AppKey.Left, AppKey.Activate);
        Assert.False(app.IsShown("panelQuitQuestion"));
        Assert.False(app.App.Screens.QuitRequested);
        // The focus starts on btnQuitApp whenever the question opens, so Enter right after Back
        // quits. The request is a flag that the test can read, and the app and its log stay usable
        // afterwards.
        app.Keys(AppKey.Back, AppKey.Activate);
        Assert.True(app.App.Screens.QuitRequested);
        Assert.True(app.Log.Has("Quit from the main menu"));
    }

    [Fact]
    public void While_the_quit_question_is_open_only_its_buttons_take_the_keys()
    {
        using var app = MainMenuTests.AtMainMenu();
        // Back is a key like the others: the question shows the focus ring at once
        app.Keys(AppKey.Back);
        Assert.Equal(("btnQuitApp", true), (app.Focused, app.Focus.Visible));

        Assert.Equal(["btnQuitCancel", "btnQuitApp"], app.Focus.Focusables().Select(c => c.Name));
        // Left is missing here because it does move, to btnQuitCancel. The other three find no
        // target inside the question and must not jump to the menu behind it.
        foreach (var key in new[] { AppKey.Up, AppKey.Down, AppKey.Right })
        {
            app.Keys(key);
            Assert.Equal("btnQuitApp", app.Focused);
        }
        Assert.Equal(["btnQuitCancel", "btnQuitApp"], TabRound(app));
        Assert.False(app.IsShown("panelQuickPlay"));
    }

    [Fact]
    public void Every_button_of_the_X01_screen_is_reached_and_its_boxes_take_the_focus()
    {
        using var app = X01Fixture.Start(1, [3, 4]);

        // Uses up the first key, which only shows the focus, so that TabRound starts from a
        // visible one.
        app.Keys(AppKey.FocusNext);
        var round = TabRound(app);
        // Only presence is checked, not order, so another button on the screen does not break the
        // test. The loop below that tabs to btnStatistic has no cap and relies on this check.
        foreach (var name in new[] { "btnBack", "btnMiss", "btnBounce", "btnStatistic", "btnGameRule", "btnDartSound", "btnMusicON" })
            Assert.Contains(name, round);

        // Enter on the statistics button opens its box, which takes the focus; Enter on OK closes it
        while (app.Focused != "btnStatistic")
            app.Keys(AppKey.FocusNext);
        app.Keys(AppKey.Activate);
        Assert.True(app.IsShown("StatisticsPanel"));
        Assert.Equal("btnStatisticOK", app.Focused);
        app.Keys(AppKey.Activate);
        Assert.False(app.IsShown("StatisticsPanel"));
        Assert.Equal("btnStatistic", app.Focused);

        // Enter on MISS three times: a missed dart each, then the next-player box takes the focus
        while (app.Focused != "btnMiss")
            app.Keys(AppKey.Left);
        // The focus stays on btnMiss after a dart, so three presses of Enter make a whole turn.
        app.Keys(AppKey.Activate, AppKey.Activate, AppKey.Activate);
        Assert.Equal(3u, app.GameData.totalDartThrown_X01[0]);
        Assert.Equal("MISSED", app.TextOf("textDartScore_3"));
        app.AdvanceUntil(() => app.IsShown("nextPlayerMessageBox"), 3, "the next-player box");
        app.Frame();
        Assert.Equal("btnNextPlayer", app.Focused);
        app.Keys(AppKey.Activate);
        Assert.False(app.IsShown("nextPlayerMessageBox"));
        // Players count from 0, so 1 means that the turn has passed to the second player.
        Assert.Equal(1, app.X01().currentPlayer);
    }

    /// <summary>The screens as a user finds them: each with what it shows opened in turn.</summary>
    public static TheoryData<string> Screens() => ["menu", "menu quick play", "menu instructions", "menu languages", "menu quit", "settings", "x01", "x01 virtual board", "x01 next player", "cricket", "cricket next player", "game setup", "game setup players", "profiles"];

    /// <summary>
    /// The search starts from each control in turn because arrow moves need not be reversible. If A
    /// leads to B but nothing leads back to A, a search from A alone would pass.
    /// </summary>
    [Theory]
    [MemberData(nameof(Screens))]
    public void The_arrow_keys_reach_every_control_of_a_screen_from_every_other(string screen)
    {
        using var app = Open(screen);
        var focus = app.Focus;
        var all = focus.Focusables();
        Assert.NotEmpty(all);
        foreach (var from in all)
        {
            // every control can be reached from this one by arrows alone
            var reached = new HashSet<Control> { from };
            // A breadth-first search: a control is queued the first time it is seen, so the search
            // ends even where arrow moves run in circles.
            var queue = new Queue<Control>([from]);
            while (queue.TryDequeue(out var control))
            {
                foreach (var direction in new[] { AppKey.Up, AppKey.Down, AppKey.Left, AppKey.Right })
                {
                    // Move shifts the focus, so it is set back before each direction. Otherwise
                    // Down would be tried from wherever Up had led.
                    focus.FocusOn(control);
                    focus.Move(direction);
                    if (focus.Current is { } next && reached.Add(next))
                        queue.Enqueue(next);
                }
            }
            var missed = all.Where(c => !reached.Contains(c)).Select(c => c.Name);
            Assert.True(!missed.Any(), $"{screen}: from {from.Name} the arrows never reach {string.Join(", ", missed)}");
        }
    }

    /// <summary>
    /// The first switch returns the game screens, which the fixtures start directly; the others are
    /// reached from the main menu. "menu" has no case in either switch and gets the main menu as it
    /// is, and so would a misspelt name. The caller disposes the returned app.
    /// </summary>
    private static OcheHarness Open(string screen)
    {
        switch (screen)
        {
            case "x01" or "x01 next player":
            case "x01 virtual board":
            {
                // Null leaves the fixture to its own options; only the virtual board case passes
                // any.
                var game = X01Fixture.Start(1, [3, 4], options: screen == "x01 virtual board" ? new HarnessOptions { UseVirtualBoard = true } : null);
                if (screen == "x01 virtual board")
                    game.AdvanceUntil(() => game.IsShown("panelVirtualBoard"), 5, "the virtual board");
                if (screen == "x01 next player")
                    NextPlayerBox(game);
                return game;
            }
            case "cricket" or "cricket next player":
            {
                var game = Games.Cricket.CricketFixture.Start(5, 2);
                if (screen == "cricket next player")
                    NextPlayerBox(game);
                return game;
            }
        }
        var app = MainMenuTests.AtMainMenu();
        switch (screen)
        {
            case "menu quick play":
                app.Click("btnQuickPlay");
                break;
            case "menu instructions":
                app.Click("btnInstruction");
                break;
            case "menu languages":
                app.Click("btnLanguage");
                break;
            case "menu quit":
                app.Key(AppKey.Back);
                break;
            case "settings":
                app.Click("btnSettings");
                app.AdvanceUntil(() => app.Screen == Oche.Core.App.AppScreens.Settings, 3, "the settings");
                break;
            case "game setup" or "game setup players":
                app.Click("btnGameSetup");
                app.AdvanceUntil(() => app.Screen == ScreenNumbers.GameCreation, 3, "the game creation screen");
                if (screen == "game setup players")
                {
                    app.Click("btnNumberOfPlayers");
                    app.Frame();
                }
                break;
            case "profiles":
                app.Click("btnProfile");
                app.AdvanceUntil(() => app.Screen == ScreenNumbers.PlayerProfiles, 3, "the profiles screen");
                break;
        }
        app.Frame();
        return app;
    }

    /// <summary>
    /// Three misses end the turn. X01 and Cricket use the same names for the button and the box, so
    /// one helper serves both. The box does not come up at once, hence the wait.
    /// </summary>
    private static void NextPlayerBox(OcheHarness game)
    {
        game.Click("btnMiss");
        game.Click("btnMiss");
        game.Click("btnMiss");
        game.AdvanceUntil(() => game.IsShown("nextPlayerMessageBox"), 3, "the next-player box");
    }
}
