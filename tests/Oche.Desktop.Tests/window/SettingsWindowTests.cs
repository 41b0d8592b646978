using Oche.Core.App;

namespace Oche.Desktop.Tests.Window;

/// <summary>The settings menu in the real window when no browser can be started.</summary>
public sealed class SettingsWindowTests(XDisplay display) : IClassFixture<XDisplay>, IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private readonly string dataHome = Directory.CreateTempSubdirectory("oche-settings-").FullName;
    private readonly string emptyPath = Directory.CreateTempSubdirectory("oche-nopath-").FullName;

    [Fact]
    public void The_website_button_comes_back_from_its_pressed_look_and_a_browser_that_does_not_start_is_told_on_screen()
    {
        var folder = Path.Combine(dataHome, "Oche");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "gamedata.json"), "{\"musicON\":false}");
        // no opener on the PATH: the browser cannot be started
        using var app = AppProcess.Start(display, dataHome, new Dictionary<string, string> { ["PATH"] = emptyPath });
        app.WaitForLine("Opening screen 1 (MainMenu)", Patience);
        var window = new WindowDriver(display, app);
        window.Settle();
        window.Click(MainMenuLayout.Build(), "btnSettings");
        app.WaitForLine("Opening screen 6 (Settings)", Patience);
        var before = window.Screenshot("settings-before");

        // the pressed look lasts half a second, until the action: the window is taken as it is, until it shows
        window.Click(SettingMenuLayout.Build(), "btnStore");
        var pressed = window.ScreenshotWhen("settings-website-pressed", shot => WindowDriver.DifferingPixels(before, shot) > 2000, "the pressed look", settle: false);
        app.WaitForLine("Settings: the browser did not open", Patience);
        var told = window.Screenshot("settings-browser-failed");

        Assert.True(WindowDriver.DifferingPixels(before, pressed) > 2000, "no pressed look");
        // the button looks as before; only the message below the card is new
        var diff = WindowDriver.DifferingPixels(before, told);
        Assert.True(diff > 2000, "no message on the screen");
        Assert.True(WindowDriver.DifferingPixels(pressed, told) > diff / 2, "the pressed look stayed");
        // full screen on the 1920×1080 display, the message asked for again
        var since = System.Diagnostics.Stopwatch.GetTimestamp();
        window.Key("F11");
        window.WaitSized(1920, 1080, since);
        window.Click(SettingMenuLayout.Build(), "btnStore");
        app.WaitFor(() => app.Lines.Count(l => l.Contains("Settings: the browser did not open", StringComparison.Ordinal)) == 2, Patience, "the second failure");
        window.Screenshot("settings-browser-failed-1920");
        Assert.DoesNotContain(app.Lines, l => l.Contains("Fonts:", StringComparison.Ordinal));
        Assert.Equal(0, app.Terminate(Patience));
    }

    public void Dispose()
    {
        Directory.Delete(dataHome, recursive: true);
        Directory.Delete(emptyPath, recursive: true);
    }
}
