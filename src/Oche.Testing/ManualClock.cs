/*
 * Counts seconds from an origin in Now, which only Advance changes, and derives UtcNow by adding
 * them to it.
 */
using Oche.Core.Platform;

namespace Oche.Testing;

/// <summary>A clock that moves only when told to.</summary>
public sealed class ManualClock(DateTime? start = null) : IClock
{
    private readonly DateTime origin = start ?? new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    public double Now { get; private set; }

    public DateTime UtcNow => origin.AddSeconds(Now);

    public void Advance(double seconds)
    {
        // Zero passes and leaves both readings unchanged.
        if (seconds < 0)
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "time does not go back");
        Now += seconds;
    }
}
