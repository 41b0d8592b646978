/*
 * Starts the real app on a test display and checks its menus by log lines, screenshots and
 * recorded sound. Each test goes through StartAtMainMenu, which stores a setup, launches the app
 * and returns once the main menu is logged, so clicks can follow. A WindowDriver then sends the
 * input, and each run ends with Terminate, which must give exit code 0.
 */
using Oche.Core.App;

namespace Oche.Desktop.Tests.Window;

/// <summary>The menus in the real window, driven by real input, looked at in screenshots.</summary>
public sealed class MenuWindowTests(XDisplay display) : IClassFixture<XDisplay>, IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private readonly string dataHome = Directory.CreateTempSubdirectory("oche-menu-").FullName;

    /// <summary>Starts the app with a stored setup in the given language, music off, and waits for the main menu.</summary>
    private AppProcess StartAtMainMenu(int language, IReadOnlyDictionary<string, string>? environment = null)
    {
        var folder = Path.Combine(dataHome, "Oche");
        Directory.CreateDirectory(folder);
        // Has to be written before the app starts. It overwrites the setup of an earlier run,
        // which matters where one test starts the app several times on the same folder.
        File.WriteAllText(Path.Combine(folder, "gamedata.json"), "{\"enumLanguage\":" + language + ",\"musicON\":false}");
        var app = AppProcess.Start(display, dataHome, environment);
        app.WaitForLine("Opening screen 1 (MainMenu)", Patience);
        return app;
    }

    [Fact]
    public void The_splash_leads_to_the_main_menu_drawn_in_English_German_and_Korean()
    {
        var shots = new List<string>();
        foreach (var (language, name) in new[] { (0, "en"), (1, "de"), (6, "kr") })
        {
            // Disposed at the end of each round, so one language's app is gone before the next
            // starts.
            using var app = StartAtMainMenu(language);
            Assert.Contains(app.Lines, l => l.Contains("Opening screen 0 (Splash)", StringComparison.Ordinal));
            var window = new WindowDriver(display, app);
            var shot = window.Screenshot("main-menu-" + name);
            Assert.True(WindowDriver.Colours(shot) > 50, shot + " looks blank");
            shots.Add(shot);
            // Done after the comparison picture is taken, so the open language list does not count
            // as a difference.
            if (language == 6)
            {
                window.Click(MainMenuLayout.Build(), "btnLanguage");
                window.Screenshot("main-menu-kr-languages");
            }
            Assert.DoesNotContain(app.Lines, l => l.Contains("Fonts:", StringComparison.Ordinal));
            Assert.Equal(0, app.Terminate(Patience));
        }
        // the labels differ between the languages, so the pictures do
        Assert.True(WindowDriver.DifferingPixels(shots[0], shots[1]) > 1000);
        // The list keeps the loop's order: 0 is English, 1 German, 2 Korean.
        Assert.True(WindowDriver.DifferingPixels(shots[0], shots[2]) > 1000);
    }

    [Fact]
    public void The_settings_menu_opens_from_the_main_menu_and_back_returns()
    {
        using var app = StartAtMainMenu(0);
        var window = new WindowDriver(display, app);

        window.Click(MainMenuLayout.Build(), "btnSettings");
        app.WaitForLine("Opening screen 6 (Settings)", Patience);
        window.Screenshot("settings-en");

        window.Key("Escape");
        // The start has already logged one opening of the main menu, so only a second one proves
        // the return.
        app.WaitFor(() => app.Lines.Count(l => l.Contains("Opening screen 1 (MainMenu)", StringComparison.Ordinal)) == 2, Patience, "the main menu again");
        Assert.Equal(0, app.Terminate(Patience));
    }

    [Fact]
    public void A_main_menu_button_is_heard_on_the_sound_card()
    {
        // Created before the app, which gets the sink's environment at launch, and disposed after
        // it.
        using var pulse = new PulseNullSink();
        using var app = StartAtMainMenu(0, pulse.Environment);
        Assert.Contains(app.LogLines(), l => l.Contains("PulseAudio", StringComparison.Ordinal));
        var window = new WindowDriver(display, app);
        window.Settle();
        var layout = MainMenuLayout.Build();

        // An empty action records the background, against which the click is measured.
        var quiet = pulse.Record("quiet", () => { }, 0.6);
        var click = pulse.Record("click", () => window.Click(layout, "btnQuickPlay"), 1.0);

        var (quietRms, _) = PulseNullSink.Loudness(quiet);
        var (clickRms, clickPeak) = PulseNullSink.Loudness(click);
        Assert.True(quietRms < 0.001, "the menu is not silent with the music off: RMS " + quietRms);
        // The click must be loud both in itself and against the background: with a quiet RMS of
        // 0.0005 its RMS has to exceed 0.007, and with complete silence still 0.002.
        Assert.True(clickPeak > 0.05 && clickRms > quietRms * 10 + 0.002, $"no click heard: RMS {clickRms}, peak {clickPeak}");
        Assert.Equal(0, app.Terminate(Patience));
    }

    public void Dispose() => Directory.Delete(dataHome, recursive: true);
}
