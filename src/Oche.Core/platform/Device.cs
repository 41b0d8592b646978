namespace Oche.Core.Platform;

/// <summary>The machine the app shows on.</summary>
public interface IDevice
{
    /// <summary>Keeps the display from dimming or sleeping while the app runs; asking again does no harm.</summary>
    void KeepScreenAwake();

    /// <summary>The display's size in pixels.</summary>
    (int Width, int Height) ScreenSize { get; }

    /// <summary>The app's version string, for instance "1.0".</summary>
    string Version { get; }
}

/// <summary>Opens web pages in the system's browser.</summary>
public interface IBrowser
{
    /// <summary>Opens an absolute http or https address; anything else is refused (and logged by the caller).</summary>
    bool OpenUrl(Uri address);
}

/// <summary>A device that stays as it is: a fixed size and version, nothing to keep awake.</summary>
public sealed class FixedDevice(int width = 1920, int height = 1080, string version = "0.0.0") : IDevice
{
    public int KeepAwakeRequests { get; private set; }

    public void KeepScreenAwake() => KeepAwakeRequests++;

    public (int Width, int Height) ScreenSize { get; } = (width, height);

    public string Version { get; } = version;
}
