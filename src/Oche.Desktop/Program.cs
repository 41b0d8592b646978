using System.Runtime.InteropServices;
using Oche.Core.App;
using Oche.Core.Platform;
using Oche.Core.Platform.Files;
using Oche.Desktop.Services;

namespace Oche.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var folder = DataFolder.Resolve();
        Directory.CreateDirectory(folder);
        using var log = new FileLog(folder, Console.Error);
        log.Info("Oche " + AppVersion.Text + " starting; data folder " + folder);
        try
        {
            var platform = new AppPlatform(
                new DesktopClock(),
                new FolderStorage(folder),
                new FolderShippedFiles(Path.Combine(AppContext.BaseDirectory, "assets"), background: true),
                log,
                new SystemRandom(),
                new SilentAudio());
            var app = new OcheApp(platform);
            using var window = new AppWindow(app, log);
            using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context =>
            {
                context.Cancel = true;
                window.RequestClose();
            });
            using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, context =>
            {
                context.Cancel = true;
                window.RequestClose();
            });
            window.Run();
            log.Info("Oche closed");
            return 0;
        }
        catch (Exception e)
        {
            log.UntaggedError("Oche stopped on an unexpected error: " + e);
            return 1;
        }
    }
}

/// <summary>The app's version string, from the assembly.</summary>
public static class AppVersion
{
    public static string Text =>
        typeof(AppVersion).Assembly.GetName().Version is { } v ? $"{v.Major}.{v.Minor}.{v.Build}" : "0.0.0";
}
