using Oche.Desktop.Services;

namespace Oche.Desktop.Tests.Services;

/// <summary>
/// The renderer's thread count is chosen for the app unless the user chose one. The test process's own
/// C environment is left alone: changing it while other tests' threads read it can bring the process down.
/// </summary>
public sealed class NativeSettingsTests
{
    [Theory]
    [InlineData("7", false)]
    [InlineData("", true)]
    [InlineData(null, true)]
    public void The_renderer_s_threads_are_set_unless_the_user_set_them(string? user, bool chosen)
    {
        var written = new Dictionary<string, string>();
        var set = NativeSettings.ChooseRendererThreads(
            name => name == NativeSettings.RendererThreadsVariable ? user : null,
            (name, value) =>
            {
                written[name] = value;
                return true;
            });

        Assert.Equal(chosen && OperatingSystem.IsLinux(), set);
        if (set)
            Assert.Equal(new Dictionary<string, string> { [NativeSettings.RendererThreadsVariable] = "2" }, written);
        else
            Assert.Empty(written);
    }
}
