using System.Diagnostics;
using Oche.Core.Platform;

namespace Oche.Desktop.Services;

/// <summary>The monotonic timer for timing, the system clock for stamps.</summary>
public sealed class DesktopClock : IClock
{
    private readonly long start = Stopwatch.GetTimestamp();

    public double Now => Stopwatch.GetElapsedTime(start).TotalSeconds;

    public DateTime UtcNow => DateTime.UtcNow;
}
