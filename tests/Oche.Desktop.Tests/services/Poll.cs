namespace Oche.Desktop.Tests.Services;

public static class Poll
{
    /// <summary>Waits for the condition, checking often; fails naming what did not happen.</summary>
    public static void Until(Func<bool> condition, Func<string> what, double seconds = 5)
    {
        var end = DateTime.UtcNow + TimeSpan.FromSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > end)
                Assert.Fail($"not within {seconds} s: {what()}");
            Thread.Sleep(10);
        }
    }
}
