using Oche.Core.Data;
using Oche.Core.Platform.Files;
using Oche.SaveLoop;
using Oche.Testing;

// Usage: Oche.SaveLoop <data folder>. Loads the stored records as the app does at start, then writes
// version after version of both until it is killed, telling "ready" once the first pair is written.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Oche.SaveLoop <data folder>");
    return 2;
}
var storage = new FolderStorage(args[0]);
var log = new RecordingLog();
var clock = new ManualClock();
var setup = new SetupDataController(storage, log, clock);
var registry = new PlayerRegistryController(storage, log, clock);
setup.Start();
registry.Start();
if (log.Errors.FirstOrDefault(e => e.Message.Contains("moved aside", StringComparison.Ordinal)) is { } torn)
{
    Console.Error.WriteLine("a stored file could not be read: " + torn.Message);
    return 1;
}
var version = setup.gameData.current_round;
for (var written = 0; ; written++)
{
    SaveVersions.Apply(setup, registry, ++version);
    if (written == 0)
    {
        Console.Out.WriteLine("ready");
        Console.Out.Flush();
    }
}
