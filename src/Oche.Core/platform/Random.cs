namespace Oche.Core.Platform;

public interface IRandom
{
    /// <summary>A uniform real in [0, 1).</summary>
    double Value();

    /// <summary>A uniform integer in [a, b); a when b is not above a.</summary>
    int Range(int a, int b);
}

/// <summary>Random numbers from .NET's generator; seeded when a seed is given.</summary>
public sealed class SystemRandom(int? seed = null) : IRandom
{
    private readonly Random random = seed is { } s ? new Random(s) : new Random();

    public double Value() => random.NextDouble();

    public int Range(int a, int b) => b <= a ? a : random.Next(a, b);
}
