using System.Runtime.InteropServices;
using Oche.Desktop.Services;

namespace Oche.Desktop.Tests.Services;

public sealed partial class NativeSettingsTests : IDisposable
{
    [Fact]
    public void The_renderer_s_threads_are_set_in_the_C_environment_unless_the_user_set_them()
    {
        _ = unsetenv(NativeSettings.RendererThreadsVariable);

        // the user's own value stays
        Assert.False(NativeSettings.ChooseRendererThreads(name => name == NativeSettings.RendererThreadsVariable ? "7" : null));
        Assert.Null(Marshal.PtrToStringUTF8(getenv(NativeSettings.RendererThreadsVariable)));

        // unset (or empty): the app's number, where Mesa reads it
        Assert.True(NativeSettings.ChooseRendererThreads(name => name == NativeSettings.RendererThreadsVariable ? "" : null));
        Assert.Equal(NativeSettings.RendererThreads.ToString(System.Globalization.CultureInfo.InvariantCulture), Marshal.PtrToStringUTF8(getenv(NativeSettings.RendererThreadsVariable)));
    }

    public void Dispose() => _ = unsetenv(NativeSettings.RendererThreadsVariable);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint getenv(string name);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int unsetenv(string name);
}
