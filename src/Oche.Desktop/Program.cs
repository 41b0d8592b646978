using System.Runtime.InteropServices;
using Oche.Core.App;
using Oche.Core.History;
using Oche.History;
using Oche.Desktop.Ble;
using Oche.Core.Platform;
using Oche.Core.Platform.Files;
using Oche.Desktop.Media;
using Oche.Desktop.Pages;
using Oche.Desktop.Services;

namespace Oche.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // the C environment is changed before the process starts a thread of its own (the sound device, the bus, the log)
        var rendererThreadsChosen = NativeSettings.ChooseRendererThreads();
        var folder = DataFolder.Resolve();
        Directory.CreateDirectory(folder);
        using var log = new FileLog(folder, Console.Error);
        LibraryLog.Install(log);
        log.Info("Oche " + AppVersion.Text + (System.Runtime.CompilerServices.RuntimeFeature.IsDynamicCodeSupported ? "" : " (compiled ahead of time)") + " starting; data folder " + folder);
        if (rendererThreadsChosen)
            log.Info("Window: a software renderer draws with " + NativeSettings.RendererThreads + " threads (" + NativeSettings.RendererThreadsVariable + " sets another number)");
        try
        {
            var assets = Path.Combine(AppContext.BaseDirectory, "assets");
            var clock = new DesktopClock();
            using var audio = new RaylibAudio(assets, log, log.FileOnly);
            var video = new GifVideo(assets, log);
            using var screenAwake = new ScreenAwake(log, X11WindowId.Find);
            var device = new DesktopDevice(screenAwake, AppWindow.ScreenSize, AppVersion.Text);
            var pages = new PageViews(new PageFolder(assets, log), log, clock);
            // the matches played, kept in the data folder (and sent to a club's server when one is set up)
            using var history = HistorySettings.Off() ? null : HistoryStore.Open(HistorySettings.Read(folder, log), log, clock);
            if (history is null)
                log.Info("History: off (" + HistorySettings.OffVariable + "=off); no match is kept");
            var platform = new AppPlatform(
                clock,
                new FolderStorage(folder),
                // a shipped file is small and read at once; its text reaches the app in the next frame,
                // before a screen asked for in this one opens (the main menu gets its language at once)
                new FolderShippedFiles(assets, background: false),
                log,
                new SystemRandom(),
                audio,
                video,
                device,
                new SystemBrowser(log))
            {
                WebViews = pages,
                Documents = new DocumentsFolder(DocumentsFolder.Resolve()),
                History = (IMatchHistory?)history ?? NoMatchHistory.Instance,
                HistoryReader = (IHistoryReader?)history ?? NoHistoryReader.Instance,
            };
            RadioChoice? radio = null;
            var virtualAsked = Environment.GetEnvironmentVariable(RadioChoice.VirtualBoardVariable) is "1" or "true" or "yes";
            var app = new OcheApp(platform, new AppOptions { Radio = a => radio = new RadioChoice(a, log, virtualAsked) });
            pages.MainThread = app.MainThread;
            pages.Texts = app.Services.Localization.GetLocalizedValue;
            using var radioInUse = radio;
            radio!.Choose(app.Screens);
            using var window = new AppWindow(app, audio, video, clock, assets, log, pages);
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
            window.Open();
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
