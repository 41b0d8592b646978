namespace Oche.MatchLoop;

public static class MatchLoop
{
    /// <summary>When the match of a seed starts: one minute apart.</summary>
    public static DateTime StartOf(int seed) => new DateTime(2026, 3, 1, 18, 0, 0, DateTimeKind.Utc).AddMinutes(seed);
}
