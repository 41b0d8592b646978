using Oche.Core.Platform;

namespace Oche.Testing;

public sealed record LogEntry(LogLevel Level, string? Tag, string Message)
{
    public override string ToString() => $"{Level} [{Tag ?? "-"}] {Message}";
}

/// <summary>Keeps every log line for the test to read; lines may come from any thread (the history writes from its own).</summary>
public sealed class RecordingLog : ILog
{
    private readonly List<LogEntry> entries = [];

    /// <summary>The lines so far, as they stand now.</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (entries)
                return [.. entries];
        }
    }

    public void Write(LogLevel level, string? tag, string message)
    {
        lock (entries)
            entries.Add(new LogEntry(level, tag, message));
    }

    public IEnumerable<LogEntry> Errors => Entries.Where(e => e.Level == LogLevel.Error);

    public bool Has(string message) => Entries.Any(e => e.Message == message);

    public bool Has(LogLevel level, string message) => Entries.Any(e => e.Level == level && e.Message == message);

    public bool HasContaining(string part) => Entries.Any(e => e.Message.Contains(part, StringComparison.Ordinal));

    public int Count(string message) => Entries.Count(e => e.Message == message);

    public void Clear()
    {
        lock (entries)
            entries.Clear();
    }

    public override string ToString() => string.Join(Environment.NewLine, Entries);
}
