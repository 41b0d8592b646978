/*
 * Runs the built app as a separate process on a test display and judges it only from outside: by
 * its output lines, its exit code, its window and the files it leaves under dataHome. The tests
 * share one path: prepare the data folder or environment, start through AppProcess.Start, wait for
 * a log line that shows how far start-up has got, then check. Each started app is ended with
 * Terminate, which fails on logged complaints before it sends SIGTERM, and must return 0. The
 * display is shared by the tests of the class, while the data folder belongs to one test.
 */
namespace Oche.Desktop.Tests.Window;

/// <summary>The real app in a real window: first start, second start, a damaged registry, closing.</summary>
public sealed class AppStartTests(XDisplay display) : IClassFixture<XDisplay>, IDisposable
{
    /// <summary>
    /// Upper limit for a single wait, whether for a log line or for the app's end; a wait returns
    /// as soon as its condition holds.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    /// <summary>
    /// xUnit builds a new instance for each test, so each begins with an empty folder, and what one
    /// app saved cannot reach another test.
    /// </summary>
    private readonly string dataHome = Directory.CreateTempSubdirectory("oche-desktop-").FullName;

    private string DataFile(string name) => Path.Combine(dataHome, "Oche", name);

    private static string FreshRecord => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "fixtures", "gamedata_fresh.json"));

    [Fact]
    public void The_app_opens_its_window_writes_the_three_files_and_closes_cleanly()
    {
        using (var app = AppProcess.Start(display, dataHome))
        {
            app.WaitForLine("Window open", Patience);
            app.WaitForLine("Loading Splash", Patience);
            // The pattern is anchored at both ends, so a title that merely contains the name does
            // not match. The search prints the ids of the windows it finds, hence the check on
            // both the exit code and the output.
            var (found, windows) = Command.OnDisplay(display, "xdotool", "search", "--pid", app.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), "--name", "^Oche$");
            Assert.True(found == 0 && windows.Trim().Length > 0, "no window titled Oche:\n" + app.Output);

            // On a first start both game files hold the same default record, compared as whole
            // text with the fixture; a change to the defaults therefore needs a new fixture.
            Assert.Equal(FreshRecord, File.ReadAllText(DataFile("gamedata.json")));
            Assert.Equal(FreshRecord, File.ReadAllText(DataFile("favorite_game.json")));
            Assert.StartsWith("{\"registryData\":[{\"playerName\":\"CYBER BOT - BEGINNER\"", File.ReadAllText(DataFile("playerregistry.json")), StringComparison.Ordinal);
            Assert.Contains(app.Lines, l => l.EndsWith("Player Registry Data File not found!", StringComparison.Ordinal));

            Assert.Equal(0, app.Terminate(Patience));
            // This needs no wait of its own: Terminate returns only after the process has ended
            // and its redirected output has been read to the end, so the closing line is already
            // in Lines.
            Assert.Contains(app.Lines, l => l.EndsWith("Oche closed", StringComparison.Ordinal));
        }
        var log = File.ReadAllText(DataFile("Oche.log"));
        Assert.Contains("Game Data File not found!", log, StringComparison.Ordinal);
        // what a first start on a fresh machine meets (no files yet, perhaps no sound device or Bluetooth) is information
        var errors = log.Split('\n').Where(l => l.Contains("Z E ", StringComparison.Ordinal)).ToList();
        Assert.True(errors.Count == 0, "a fresh start logged errors:\n" + string.Join("\n", errors));
        // a machine without Bluetooth says so once, with what the app does about it
        var bluetooth = log.Split('\n').Where(l => l.Contains("Bluetooth unavailable", StringComparison.Ordinal)).ToList();
        // None is accepted as well as one, since a machine with Bluetooth logs nothing here; the
        // check below on each line then passes on an empty list.
        Assert.True(bluetooth.Count <= 1, "Bluetooth's absence logged more than once:\n" + string.Join("\n", bluetooth));
        Assert.All(bluetooth, l => Assert.Contains("; playing with the virtual board", l, StringComparison.Ordinal));

        // the second start reads what the first wrote
        File.WriteAllText(DataFile("gamedata.json"), FreshRecord.Replace("\"enumLanguage\":0", "\"enumLanguage\":1", StringComparison.Ordinal));
        using var again = AppProcess.Start(display, dataHome);
        // The language was changed from 0 to 1 in the saved file, so loading the German texts
        // shows that the app read that file and did not start from defaults again.
        again.WaitForLine("localization_de.json loaded", Patience);
        Assert.DoesNotContain(again.Lines, l => l.Contains("not found!", StringComparison.Ordinal));
        Assert.Equal(0, again.Terminate(Patience));
    }

    [Fact]
    public void The_loop_waits_on_the_X_connection_the_window_library_opened()
    {
        using var app = AppProcess.Start(display, dataHome);
        app.WaitForLine("Window: input wakes the loop", Patience);
        // The wait above matches only the start of the message, so a connection obtained in
        // another way fails here at once, with the lines shown, and not by running out the time
        // limit.
        Assert.Contains(app.Lines, l => l.EndsWith("Window: input wakes the loop (the X connection from the X library)", StringComparison.Ordinal));
        Assert.Equal(0, app.Terminate(Patience));
    }

    [Fact]
    public void Without_the_splash_the_main_menu_is_the_first_screen_drawn()
    {
        var trace = Path.Combine(dataHome, "frames.trace");
        // Start applies these entries after its own, so they add to its environment and would win
        // over an equal key.
        using var app = AppProcess.Start(display, dataHome, new Dictionary<string, string> { ["OCHE_SKIP_CLIPS"] = "splash" });
        app.WaitForLine("Opening screen 1 (MainMenu)", Patience);
        // Reads the trace anew on each call, and gives nothing while the file does not exist yet.
        // A line is split at spaces with "drawn" at index 0; the field at index 4 of the first
        // such line is compared below with 1, the number the log gives MainMenu.
        string[] Drawn() => File.Exists(trace) ? [.. Lines(trace).Where(l => l.StartsWith("drawn ", StringComparison.Ordinal))] : [];
        app.WaitFor(() => Drawn().Length > 0, Patience, "a drawn frame in the frame trace");
        // the splash asked for the menu in its first frame: it is not drawn, and the menu opens at once
        Assert.Equal("1", Drawn()[0].Split(' ')[4]);
        Assert.Equal(0, app.Terminate(Patience));
    }

    /// <summary>The lines of a file another process is still writing.</summary>
    private static List<string> Lines(string path)
    {
        // Sharing must allow writing, because the app still has the trace open for writing while
        // it is read here.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        var lines = new List<string>();
        while (reader.ReadLine() is { } line)
            lines.Add(line);
        return lines;
    }

    [Fact]
    public void A_truncated_registry_is_kept_aside_and_replaced_with_a_log_line_saying_so()
    {
        // The app has not run yet, so its folder must be made here for the damaged file to be in
        // place before the start.
        Directory.CreateDirectory(Path.Combine(dataHome, "Oche"));
        // Cut off in the middle of a property name, so it cannot be parsed as JSON.
        const string truncated = "{\"registryData\":[{\"playerName\":\"MARIE\",\"gameWonTo";
        File.WriteAllText(DataFile("playerregistry.json"), truncated);

        using var app = AppProcess.Start(display, dataHome);
        app.WaitForLine("Loading Splash", Patience);

        // Exactly one copy must exist; Single also returns its path, whose time or number suffix
        // the test cannot know beforehand.
        var aside = Assert.Single(Directory.GetFiles(Path.Combine(dataHome, "Oche"), "playerregistry.json.corrupt-*"));
        Assert.Equal(truncated, File.ReadAllText(aside));
        Assert.Contains(app.Lines, l => l.Contains("/playerregistry.json is not a valid record", StringComparison.Ordinal) && l.EndsWith(Path.GetFileName(aside), StringComparison.Ordinal));
        // The truncated text holds only MARIE, so finding PLAYER 8 shows that a new registry was
        // written under the old name.
        Assert.Contains("\"PLAYER 8\"", File.ReadAllText(DataFile("playerregistry.json")), StringComparison.Ordinal);
        Assert.Equal(0, app.Terminate(Patience));
    }

    [Fact]
    public void Without_a_sound_device_the_log_file_says_so_once_and_standard_error_stays_quiet()
    {
        // no sound server to find, and an ALSA that knows no card even where the machine has one
        var nowhere = Directory.CreateDirectory(Path.Combine(dataHome, "run")).FullName;
        var alsaConfig = Path.Combine(dataHome, "asound.conf");
        File.WriteAllText(alsaConfig, "");
        var silent = new Dictionary<string, string>
        {
            ["XDG_RUNTIME_DIR"] = nowhere,
            ["PULSE_SERVER"] = "unix:" + Path.Combine(nowhere, "no-server"),
            ["ALSA_CONFIG_PATH"] = alsaConfig,
        };
        using var app = AppProcess.Start(display, dataHome, silent);
        app.WaitForLine("Opening screen 1 (MainMenu)", Patience);
        // The line about the missing device does not trip the complaint check in Terminate: it is
        // logged at level I, and its "WARNING:" stands inside the line, not at the start.
        Assert.Equal(0, app.Terminate(Patience));

        var noise = app.Lines.Where(l => l.Contains("ALSA", StringComparison.Ordinal) || l.Contains("AUDIO", StringComparison.Ordinal)
            || l.Contains("Audio", StringComparison.Ordinal) || l.StartsWith("WARNING", StringComparison.Ordinal)).ToList();
        Assert.True(noise.Count == 0, "the terminal heard of the sound device:\n" + string.Join("\n", noise));
        var log = app.LogLines();
        // one line of information, which keeps raylib's own word on it
        Assert.Single(log, l => l.Contains("Audio: no audio device", StringComparison.Ordinal) || l.Contains("AUDIO: Failed", StringComparison.Ordinal));
        // The check above counts lines with either wording and allows one; this one demands that
        // it ends with the full message. Together they rule out raylib's warning appearing a
        // second time on a line of its own.
        Assert.Single(log, l => l.EndsWith(" I DartApp: Audio: no audio device; the app plays silent (raylib: WARNING: AUDIO: Failed to initialize playback device)", StringComparison.Ordinal));
    }

    /// <summary>
    /// Runs after the test method, whose using has by then ended the app, so no process is still
    /// writing to the folder.
    /// </summary>
    public void Dispose() => Directory.Delete(dataHome, recursive: true);
}
