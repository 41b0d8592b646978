using Oche.Core.App;
using Oche.Core.Games.X01;
using Oche.Core.Platform.Ui;

namespace Oche.Desktop.Tests.Window;

/// <summary>The whole app driven by key presses alone, in the real window.</summary>
public sealed class KeyboardWindowTests(XDisplay display) : IClassFixture<XDisplay>, IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private static readonly (int R, int G, int B) Accent = (6, 255, 255);
    private readonly string dataHome = Directory.CreateTempSubdirectory("oche-keys-").FullName;

    /// <summary>The accent pixels in a strip just left of a control, where its focus ring is drawn.</summary>
    private static int RingPixels(WindowDriver window, string shot, Control control)
    {
        var rect = control.ScreenRect;
        var (left, top) = window.ToWindow(rect.X - 24, rect.Y + rect.Height / 2 - 4);
        var (right, bottom) = window.ToWindow(rect.X, rect.Y + rect.Height / 2 + 4);
        return WindowDriver.CountColour(shot, left, top, Math.Max(1, right - left), Math.Max(1, bottom - top), Accent);
    }

    private int MenuOpenings(AppProcess app) => app.Lines.Count(l => l.Contains("Opening screen 1 (MainMenu)", StringComparison.Ordinal));

    [Fact]
    public void From_the_splash_to_a_quick_301_back_to_the_menu_and_out_by_keys_alone()
    {
        var folder = Path.Combine(dataHome, "Oche");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "gamedata.json"), "{\"enumLanguage\":0,\"musicON\":false}");
        using var app = AppProcess.Start(display, dataHome);
        var window = new WindowDriver(display, app);
        // the pointer lies outside the window, so nothing is hovered
        Command.OnDisplay(display, "xdotool", "mousemove", "0", "0");
        app.WaitForLine("Opening screen 1 (MainMenu)", Patience);
        var menu = MainMenuLayout.Build();

        var before = window.Screenshot("keys-main-menu");
        Assert.Equal(0, RingPixels(window, before, menu.Get<Button>("btnQuickPlay")));

        // Escape on the menu asks whether to quit, with the focus on QUIT; Escape again keeps the app
        window.Key("Escape");
        var asked = window.Screenshot("keys-quit-question-1280");
        Assert.True(RingPixels(window, asked, menu.Get<Button>("btnQuitApp")) > 10, asked + " shows no focus ring on QUIT");
        window.Key("Escape");
        window.Settle();
        Assert.False(app.HasExited);

        // the focus is back on the menu's primary button; Tab and Shift+Tab go away and back
        var ringed = window.Screenshot("keys-main-menu-focus");
        Assert.True(RingPixels(window, ringed, menu.Get<Button>("btnQuickPlay")) > 10, ringed + " shows no focus ring on QUICK PLAY");
        window.Key("Tab");
        var next = window.Screenshot("keys-main-menu-tab");
        Assert.True(RingPixels(window, next, menu.Get<Button>("btnGameSetup")) > 10, next + " shows no focus ring on GAME SETUP");
        Assert.Equal(0, RingPixels(window, next, menu.Get<Button>("btnQuickPlay")));
        window.Key("shift+Tab");
        window.Key("Return");
        window.Key("Right");
        var submenu = window.Screenshot("keys-quick-play-focus");
        Assert.True(RingPixels(window, submenu, menu.Get<Button>("btnQuick301")) > 10, submenu + " shows no focus ring on QUICK 301");
        Assert.Equal(0, RingPixels(window, submenu, menu.Get<Button>("btnQuickPlay")));

        // full screen from the keyboard, then the game
        var since = System.Diagnostics.Stopwatch.GetTimestamp();
        window.Key("F11");
        window.WaitSized(1920, 1080, since);
        window.Key("Return");
        app.WaitForLine("Opening screen 4 (X01Game)", Patience);
        var game = window.Screenshot("keys-x01-1920");
        Assert.True(WindowDriver.Colours(game) > 50, game + " looks blank");

        // Escape asks to leave the game; its question holds the focus; Left, Enter: the main menu
        window.Key("Escape");
        var question = window.Screenshot("keys-x01-quit-question-1920");
        var layout = X01GameLayout.Build();
        Assert.True(RingPixels(window, question, layout.Get<Button>("btnCancelQuit")) > 10, question + " shows no focus ring on CANCEL");
        // while the question is open, a touch outside it (on the statistics button) opens nothing; it hides the ring
        window.Click(layout, "btnStatistic");
        var touched = window.Screenshot("keys-x01-quit-question-touched-1920");
        Assert.Equal(0, RingPixels(window, touched, layout.Get<Button>("btnCancelQuit")));
        Assert.True(WindowDriver.DifferingPixels(question, touched) < 20000, touched + " changed more than the ring after a touch outside the question");
        // the first key shows the ring again where it was, the next one moves it
        window.Key("Left");
        window.Key("Left");
        window.Key("Return");
        app.WaitFor(() => MenuOpenings(app) == 2, Patience, "the main menu again");
        window.Settle();

        // Escape and Enter: the question's primary button quits, from the full screen
        window.Key("Escape");
        var quit = window.Screenshot("keys-quit-question-1920");
        Assert.True(RingPixels(window, quit, menu.Get<Button>("btnQuitApp")) > 10, quit + " shows no focus ring on QUIT");
        window.Key("Return");
        app.WaitFor(() => app.HasExited, Patience, "the app to end");
        Assert.Equal(0, app.ExitCode);
        Assert.Contains(app.Lines, l => l.EndsWith("Oche closed", StringComparison.Ordinal));
        Assert.Contains(app.Lines, l => l.Contains("Quit from the main menu", StringComparison.Ordinal));
        Assert.DoesNotContain(app.Lines, l => l.Contains("Fonts:", StringComparison.Ordinal) || (l.Contains("WARNING", StringComparison.Ordinal) && !l.Contains("WARNING: AUDIO", StringComparison.Ordinal)));
    }

    public void Dispose() => Directory.Delete(dataHome, recursive: true);
}
