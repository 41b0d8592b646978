using System.Diagnostics;
using Oche.Core.Data;
using Oche.Core.Platform.Files;
using Oche.SaveLoop;
using Oche.Testing;

namespace Oche.Core.Tests.Reliability;

/// <summary>
/// A child process saves the setup record and the registry in a loop and is killed (SIGKILL) at a
/// random moment, again and again on the same data folder. After every kill both files hold one whole
/// version the loop wrote, byte for byte; the next start removes every temporary file the kill left.
/// OCHE_KILLS sets the number of kills (200 by default).
/// </summary>
public class KillDuringSaveTests
{
    private static int Kills => int.TryParse(Environment.GetEnvironmentVariable("OCHE_KILLS"), out var kills) && kills > 0 ? kills : 200;

    /// <summary>Both files of a version as the loop writes them.</summary>
    private static (string GameData, string Registry) Expected(uint version)
    {
        var storage = new MemoryStorage();
        var clock = new ManualClock();
        var setup = new SetupDataController(storage, new RecordingLog(), clock);
        var registry = new PlayerRegistryController(storage, new RecordingLog(), clock);
        setup.Start();
        registry.Start();
        SaveVersions.Apply(setup, registry, version);
        return (storage.Text("/gamedata.json")!, storage.Text("/playerregistry.json")!);
    }

    private static uint VersionIn(string gameData)
    {
        const string mark = "\"current_round\":";
        var at = gameData.IndexOf(mark, StringComparison.Ordinal) + mark.Length;
        return uint.Parse(gameData[at..gameData.IndexOf(',', at)], System.Globalization.CultureInfo.InvariantCulture);
    }

    [Fact]
    public async Task Every_kill_during_saves_leaves_whole_files_of_one_version_and_no_temporary_file_after_the_next_start()
    {
        using var folder = new Fixtures.TempFolder();
        var random = new System.Random(2026);
        var child = Path.Combine(AppContext.BaseDirectory, "Oche.SaveLoop.dll");
        var lastGame = 0u;
        var lastRegistry = 0u;
        var temporariesFound = 0;

        for (var kill = 0; kill < Kills; kill++)
        {
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            start.ArgumentList.Add(child);
            start.ArgumentList.Add(folder.Path);
            using (var process = Process.Start(start)!)
            {
                var ready = await process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30));
                if (ready != "ready")
                {
                    process.Kill();
                    Assert.Fail("the save loop did not start: " + await process.StandardError.ReadToEndAsync());
                }
                // a random moment within the next few dozen writes
                await Task.Delay(random.Next(0, 25));
                process.Kill();
                await process.WaitForExitAsync();
            }

            var game = File.ReadAllText(folder.File("/gamedata.json"));
            var registry = File.ReadAllText(folder.File("/playerregistry.json"));
            var gameVersion = VersionIn(game);
            Assert.True(gameVersion > lastGame, $"kill {kill}: the setup record went from version {lastGame} to {gameVersion}");
            Assert.Equal(Expected(gameVersion).GameData, game);
            // the registry is written after the record: the same version or the one before
            var registryVersion = registry.Contains($"\"SAVE {gameVersion}\"", StringComparison.Ordinal) ? gameVersion : gameVersion - 1;
            Assert.True(registryVersion >= lastRegistry, $"kill {kill}: the registry went back to version {registryVersion}");
            Assert.Equal(Expected(registryVersion).Registry, registry);
            (lastGame, lastRegistry) = (gameVersion, registryVersion);

            var left = Directory.GetFiles(folder.Path).Select(Path.GetFileName).Where(n => FolderStorage.IsTemporary(n!)).ToList();
            temporariesFound += left.Count;
            var opened = new FolderStorage(folder.Path);
            Assert.Equal(left.Count, opened.RemovedTemporaries.Count);
            Assert.Equal(["/favorite_game.json", "/gamedata.json", "/playerregistry.json"], opened.List());
        }

        Console.WriteLine($"{Kills} kills during saves: every file whole, {temporariesFound} temporary files of cut-short saves removed at the next start");
    }
}
