namespace Oche.Core.Platform;

/// <summary>The time as the app sees it: a monotonic count of seconds, and the wall clock for time stamps.</summary>
public interface IClock
{
    /// <summary>Seconds since some fixed start; never goes back.</summary>
    double Now { get; }

    /// <summary>The wall-clock time in UTC, for names and stamps only, never for timing.</summary>
    DateTime UtcNow { get; }
}
