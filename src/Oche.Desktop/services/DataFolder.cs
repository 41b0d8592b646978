namespace Oche.Desktop.Services;

/// <summary>Where Oche keeps the user's files: the per-user application data folder, in "Oche".</summary>
public static class DataFolder
{
    public const string AppFolderName = "Oche";

    /// <summary>XDG_DATA_HOME (or ~/.local/share) on Linux, %LOCALAPPDATA% on Windows, then "Oche".</summary>
    public static string Resolve()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var baseFolder = OperatingSystem.IsLinux() && !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        return Path.Combine(baseFolder, AppFolderName);
    }
}
