using Oche.Core.Platform;

namespace Oche.Desktop.Services;

/// <summary>The desktop machine: the window's screen size as read now, the app's version, and the screen kept awake.</summary>
public sealed class DesktopDevice(ScreenAwake screenAwake, Func<(int Width, int Height)> screenSize, string version) : IDevice
{
    public void KeepScreenAwake() => screenAwake.KeepScreenAwake();

    public (int Width, int Height) ScreenSize => screenSize();

    public string Version { get; } = version;
}
