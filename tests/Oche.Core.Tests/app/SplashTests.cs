/*
 * Starts the app with a stored language number and checks, while the splash is still showing,
 * which language file was asked for and in which order the start logged its steps.
 */
using Oche.Testing;

namespace Oche.Core.Tests.App;

public class SplashTests
{
    /// <summary>
    /// Number 7 lies one past the seven languages that have texts, 0 to 6, and falls back to
    /// English.
    /// </summary>
    [Theory]
    [InlineData(6, "localization_kr.json")]
    [InlineData(7, "localization_en.json")]
    public void The_splash_asks_for_the_language_file_of_the_stored_language(int language, string file)
    {
        var storage = new MemoryStorage();
        storage.Put("/gamedata.json", "{\"enumLanguage\":" + language + "}");

        using var app = OcheHarness.Start(new HarnessOptions { Memory = storage });
        app.Advance(0.1);

        Assert.Equal(0, app.Screen);
        Assert.Contains(app.Log.Entries, e => e.Tag is null && e.Message.StartsWith("Language File path = ", StringComparison.Ordinal) && e.Message.EndsWith(file, StringComparison.Ordinal));
        Assert.True(app.Localization.GetIsReady());
        Assert.Equal(1, app.Log.Count("Setup Data Loaded!"));
        Assert.Equal(1, app.Log.Count("Localization File read!"));
        // Screen openings and missing files are filtered out, as they may come between. The first
        // three remaining lines must then match in order.
        Assert.Equal(["Loading Splash", "Start Playing Splash", "Setup Data Loaded!"], app.Log.Entries.Where(e => e.Tag == "DartApp" && e.Level == Oche.Core.Platform.LogLevel.Information && !e.Message.StartsWith("Opening screen", StringComparison.Ordinal) && !e.Message.EndsWith("File not found!", StringComparison.Ordinal)).Select(e => e.Message).Take(3));
    }
}
