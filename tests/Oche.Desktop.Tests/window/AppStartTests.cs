namespace Oche.Desktop.Tests.Window;

/// <summary>The real app in a real window: first start, second start, a damaged registry, closing.</summary>
[Collection(WindowCollection.Name)]
public sealed class AppStartTests(XDisplay display) : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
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
            var (found, windows) = Command.OnDisplay(display, "xdotool", "search", "--pid", app.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), "--name", "^Oche$");
            Assert.True(found == 0 && windows.Trim().Length > 0, "no window titled Oche:\n" + app.Output);

            Assert.Equal(FreshRecord, File.ReadAllText(DataFile("gamedata.json")));
            Assert.Equal(FreshRecord, File.ReadAllText(DataFile("favorite_game.json")));
            Assert.StartsWith("{\"registryData\":[{\"playerName\":\"CYBER BOT - BEGINNER\"", File.ReadAllText(DataFile("playerregistry.json")), StringComparison.Ordinal);
            Assert.Contains(app.Lines, l => l.EndsWith("Player Registry Data File not found!", StringComparison.Ordinal));

            Assert.Equal(0, app.Terminate(Patience));
            Assert.Contains(app.Lines, l => l.EndsWith("Oche closed", StringComparison.Ordinal));
        }
        var log = File.ReadAllText(DataFile("Oche.log"));
        Assert.Contains("Game Data File not found!", log, StringComparison.Ordinal);

        // the second start reads what the first wrote
        File.WriteAllText(DataFile("gamedata.json"), FreshRecord.Replace("\"enumLanguage\":0", "\"enumLanguage\":1", StringComparison.Ordinal));
        using var again = AppProcess.Start(display, dataHome);
        again.WaitForLine("localization_de.json loaded", Patience);
        Assert.DoesNotContain(again.Lines, l => l.Contains("not found!", StringComparison.Ordinal));
        Assert.Equal(0, again.Terminate(Patience));
    }

    [Fact]
    public void A_truncated_registry_is_kept_aside_and_replaced_with_a_log_line_saying_so()
    {
        Directory.CreateDirectory(Path.Combine(dataHome, "Oche"));
        const string truncated = "{\"registryData\":[{\"playerName\":\"MARIE\",\"gameWonTo";
        File.WriteAllText(DataFile("playerregistry.json"), truncated);

        using var app = AppProcess.Start(display, dataHome);
        app.WaitForLine("Loading Splash", Patience);

        var aside = Assert.Single(Directory.GetFiles(Path.Combine(dataHome, "Oche"), "playerregistry.json.corrupt-*"));
        Assert.Equal(truncated, File.ReadAllText(aside));
        Assert.Contains(app.Lines, l => l.Contains("/playerregistry.json is not a valid record", StringComparison.Ordinal) && l.EndsWith(Path.GetFileName(aside), StringComparison.Ordinal));
        Assert.Contains("\"PLAYER 8\"", File.ReadAllText(DataFile("playerregistry.json")), StringComparison.Ordinal);
        Assert.Equal(0, app.Terminate(Patience));
    }

    public void Dispose() => Directory.Delete(dataHome, recursive: true);
}
