using Oche.Core.App;
using Oche.Core.Platform;
using Oche.Desktop.Media;
using Oche.Desktop.Pages;
using Oche.Desktop.Render;
using Raylib_cs;

namespace Oche.Desktop;

/// <summary>
/// The native window. Each loop runs one frame of the app and draws only when something changed
/// (a control, the screen, the window, input, a clip); otherwise it polls input and sleeps until
/// the next frame, so a waiting app costs next to nothing.
/// </summary>
public sealed class AppWindow(OcheApp app, RaylibAudio audio, GifVideo video, IClock clock, string assets, ILog log, PageViews pages) : IDisposable
{
    public const string Title = "Oche";
    private const double FrameSeconds = 1.0 / 60;
    private const double CaretBlinkSeconds = 0.5;

    private volatile bool closeRequested;
    private bool open;
    private readonly ControlDump? controlDump = ControlDump.FromEnvironment(log);
    private FontBook? fonts;
    private Sprites? sprites;

    /// <summary>Asks the loop to end; safe from any thread.</summary>
    public void RequestClose() => closeRequested = true;

    /// <summary>The size of the display the window is on, in pixels.</summary>
    public static (int Width, int Height) ScreenSize()
    {
        var monitor = Raylib.GetCurrentMonitor();
        return (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
    }

    /// <summary>Opens the window; the app's first screen needs it for its pictures.</summary>
    public void Open()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(1280, 720, Title);
        open = true;
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(640, 360);
        log.Info("Window open: " + Raylib.GetScreenWidth() + " X " + Raylib.GetScreenHeight());
        fonts = new FontBook(assets, log);
        sprites = new Sprites(assets, log);
    }

    public void Run()
    {
        if (!open)
            Open();
        var renderer = new Renderer(fonts!, sprites!);
        var input = new InputRouter(renderer);
        app.Start();
        long lastRevision = -1;
        long lastPages = -1;
        var lastGeneration = -1;
        var lastSize = (0, 0);
        var caretSince = clock.Now;
        var lastCaret = false;
        var nextFrame = clock.Now;
        while (!closeRequested && !app.Screens.QuitRequested && !Raylib.WindowShouldClose())
        {
            app.Frame();
            audio.Update();
            var root = app.Screens.Root;
            // a page shown over the screen scrolls and closes by itself before the screen hears the input
            var changed = pages.HandleInput(renderer, fonts!);
            changed |= input.Handle(root, app.Screens.Controller);
            if (input.FullscreenRequested)
            {
                input.FullscreenRequested = false;
                Raylib.ToggleBorderlessWindowed();
            }
            if (renderer.Focused is null)
                caretSince = clock.Now;
            renderer.CaretOn = (int)((clock.Now - caretSince) / CaretBlinkSeconds) % 2 == 0;
            var size = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            var redraw = changed
                || root?.Revision != lastRevision
                || app.Screens.Generation != lastGeneration
                || size != lastSize
                || video.AnyPlaying
                || pages.Revision != lastPages
                || (renderer.Focused is not null && renderer.CaretOn != lastCaret);
            if (redraw && root is not null)
            {
                lastRevision = root.Revision;
                lastGeneration = app.Screens.Generation;
                lastSize = size;
                lastCaret = renderer.CaretOn;
                lastPages = pages.Revision;
                Raylib.BeginDrawing();
                renderer.Fit(size.Item1, size.Item2);
                renderer.Draw(root);
                pages.Draw(renderer, fonts!);
                Raylib.EndDrawing();
            }
            else
            {
                Raylib.PollInputEvents();
            }
            controlDump?.Frame(app.Screens, fonts);
            nextFrame += FrameSeconds;
            var wait = nextFrame - clock.Now;
            if (wait > 0)
                Thread.Sleep(TimeSpan.FromSeconds(wait));
            else if (wait < -FrameSeconds)
                nextFrame = clock.Now;
        }
        app.Stop();
    }

    public void Dispose()
    {
        if (!open)
            return;
        open = false;
        sprites?.Dispose();
        fonts?.Dispose();
        video.Dispose();
        Raylib.CloseWindow();
    }
}
