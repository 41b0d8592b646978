using Oche.Core.Platform;
using Oche.Testing;

namespace Oche.Desktop.Tests.Services;

/// <summary>A recording log that background work may write while the test reads it.</summary>
public sealed class LockedLog : ILog
{
    private readonly RecordingLog inner = new();

    public void Write(LogLevel level, string? tag, string message)
    {
        lock (inner)
            inner.Write(level, tag, message);
    }

    public T Read<T>(Func<RecordingLog, T> read)
    {
        lock (inner)
            return read(inner);
    }

    public bool HasContaining(string part) => Read(l => l.HasContaining(part));

    public override string ToString() => Read(l => l.ToString());
}
