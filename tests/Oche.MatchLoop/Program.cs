using Oche.History;
using Oche.MatchLoop;
using Oche.Testing;

// Usage: Oche.MatchLoop <data folder> <first seed>. Opens the folder's history as the app does, then plays
// match after match into it until it is killed: "match <seed>" as each begins, "kept <turns>" once each
// closed turn is written; a match begins once the one before is written to its end.
if (args.Length != 2 || !int.TryParse(args[1], out var seed))
{
    Console.Error.WriteLine("usage: Oche.MatchLoop <data folder> <first seed>");
    return 2;
}
var log = new RecordingLog();
using var store = HistoryStore.Open(new HistoryOptions { DataFolder = args[0], TableName = "kill test" }, log, new ManualClock());
if (!store.Opened.Result || log.Errors.Any())
{
    Console.Error.WriteLine("the history could not be opened: " + string.Join("; ", log.Errors.Select(e => e.Message)));
    return 1;
}
for (; ; seed++)
{
    Console.Out.WriteLine("match " + seed);
    Console.Out.Flush();
    var start = MatchScript.Start(MatchLoop.StartOf(seed));
    var turns = 0;
    MatchScript.Play(store.Begin(start), start, new Random(seed), afterTurn: _ =>
    {
        store.Flushed().Wait();
        Console.Out.WriteLine("kept " + ++turns);
        Console.Out.Flush();
    });
    // the next match is told once this one's end is written
    store.Flushed().Wait();
}
