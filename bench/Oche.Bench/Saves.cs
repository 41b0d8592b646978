/*
 * Times two kinds of save against a real temporary folder. Setup starts both controllers on that
 * folder and fills the registry once, the two benchmark methods repeat their save on this
 * unchanged data, and Cleanup deletes the folder.
 */
using BenchmarkDotNet.Attributes;
using Oche.Core.Data;
using Oche.Core.Platform.Files;
using Oche.Testing;

namespace Oche.Bench;

/// <summary>Writing the stored records to real files: the setup record, and a registry of 100 players.</summary>
[MemoryDiagnoser]
public class Saves
{
    private string folder = "";
    private SetupDataController setup = null!;
    private PlayerRegistryController registry = null!;

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("oche-bench-saves-").FullName;
        var storage = new FolderStorage(folder);
        var clock = new ManualClock();
        var log = new RecordingLog();
        setup = new SetupDataController(storage, log, clock);
        setup.Start();
        registry = new PlayerRegistryController(storage, log, clock);
        registry.Start();
        // Emptied first, so the registry holds just the 100 players added here.
        registry.playerRegistryData.Clear();
        // The totals grow with the index, so the records differ: index 2 is "PLAYER 3" with 14
        // games and 622 darts.
        for (var i = 0; i < 100; i++)
            registry.playerRegistryData.Add(new PlayerProfileData("PLAYER " + (i + 1)) { gamePlayedTotal = (uint)i * 7, x01TotalDartThrown = (uint)i * 311, x01TotalScore = (uint)i * 8123 });
        registry.saveRegistry();
    }

    [Benchmark]
    public void SaveGameData() => setup.saveGameData();

    [Benchmark]
    public void SaveRegistry() => registry.saveRegistry();

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(folder, recursive: true);
}
