/*
 * Keeps log lines in memory in the order they are written, so a test can run code against it and
 * then ask what was logged. The queries read the one list that Write appends to and Clear empties.
 */
using Oche.Core.Platform;

namespace Oche.Testing;

public sealed record LogEntry(LogLevel Level, string? Tag, string Message)
{
    public override string ToString() => $"{Level} [{Tag ?? "-"}] {Message}";
}

/// <summary>Keeps every log line for the test to read.</summary>
public sealed class RecordingLog : ILog
{
    private readonly List<LogEntry> entries = [];

    public IReadOnlyList<LogEntry> Entries => entries;

    public void Write(LogLevel level, string? tag, string message) => entries.Add(new LogEntry(level, tag, message));

    public IEnumerable<LogEntry> Errors => entries.Where(e => e.Level == LogLevel.Error);

    /// <summary>
    /// The whole message must match, case included; the tag and level play no part.
    /// </summary>
    public bool Has(string message) => entries.Any(e => e.Message == message);

    public bool Has(LogLevel level, string message) => entries.Any(e => e.Level == level && e.Message == message);

    public bool HasContaining(string part) => entries.Any(e => e.Message.Contains(part, StringComparison.Ordinal));

    public int Count(string message) => entries.Count(e => e.Message == message);

    public void Clear() => entries.Clear();

    public override string ToString() => string.Join(Environment.NewLine, entries);
}
