using System.Diagnostics;
using Oche.Core.App;
using Oche.Core.Platform;
using Oche.Desktop.Media;
using Oche.Desktop.Pages;
using Oche.Desktop.Render;
using Oche.Desktop.Services;
using Raylib_cs;

namespace Oche.Desktop;

/// <summary>
/// The native window. Each pass of its loop reads the input, gathers the reasons to run the app's
/// frame (input, a posted action, a due task, the 60 Hz tick) and to draw (input, a changed control or
/// screen, a size change, an uncovered window, a clip's picture, a page, the caret's blink), runs the
/// frame and draws for them, or else waits for the window's X connection, the next tick or task; so a
/// dart shows as soon as it is scored and a waiting app costs next to nothing.
/// </summary>
public sealed class AppWindow(OcheApp app, RaylibAudio audio, GifVideo video, IClock clock, string assets, ILog log, PageViews pages) : IDisposable
{
    public const string Title = "Oche";

    /// <summary>When set to a file path, every drawn frame and its cause are written there (for the benchmark).</summary>
    public const string FrameTraceVariable = "OCHE_FRAME_TRACE";

    private const double FrameSeconds = 1.0 / 60;
    private const double PollSeconds = 0.003;
    private const double CaretBlinkSeconds = 0.5;

    /// <summary>Without word of exposure from the X server, the window is drawn again this often.</summary>
    private const double HeartbeatSeconds = 5;

    private volatile bool closeRequested;
    private bool open;
    private readonly ControlDump? controlDump = ControlDump.FromEnvironment(log);
    private FontBook? fonts;
    private Sprites? sprites;
    private X11Exposure? exposure;
    private InputWait? inputWait;
    private PartialPresent? partial;

    /// <summary>Asks the loop to end; safe from any thread.</summary>
    public void RequestClose() => closeRequested = true;

    /// <summary>True when the window draws with 4× multisampling (a renderer with its own hardware).</summary>
    public bool Multisampled { get; private set; }

    /// <summary>The size of the display the window is on, in pixels.</summary>
    public static (int Width, int Height) ScreenSize()
    {
        var monitor = Raylib.GetCurrentMonitor();
        return (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
    }

    /// <summary>
    /// Opens the window; the app's first screen needs it for its pictures. Multisampling makes every
    /// redraw of a software renderer twice as slow and costs tens of megabytes, so the window opens
    /// without it and opens again with it only when the renderer is a graphics card's.
    /// </summary>
    public void Open()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        var sockets = InputWait.Sockets();
        // the glyphs are drawn on other threads while the window opens; only their textures need it
        var fontsLoading = FontBook.Begin(assets, log);
        Raylib.InitWindow(1280, 720, Title);
        var renderer = GlRenderer.Name();
        if (!GlRenderer.IsSoftware(renderer))
        {
            Raylib.CloseWindow();
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
            Raylib.InitWindow(1280, 720, Title);
            Multisampled = true;
        }
        open = true;
        if (MouseButtons.Hook(log))
            log.Info("Window: mouse buttons are read as events");
        SetIcon();
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(640, 360);
        log.Info("Window open: " + Raylib.GetScreenWidth() + " X " + Raylib.GetScreenHeight() + " (" + (renderer ?? "unknown renderer") + (Multisampled ? ", 4x multisampling" : "") + ")");
        fonts = fontsLoading.Open();
        sprites = new Sprites(assets, log);
        exposure = X11Exposure.Watch(Title);
        inputWait = InputWait.Open(sockets, exposure, log);
        // a graphics card draws a whole frame in no time; a software renderer pays for every pixel
        partial = GlRenderer.IsSoftware(renderer) ? PartialPresent.Open() : null;
        if (partial is not null)
            log.Info("Window: frames draw only what changed");
        if (inputWait is null)
            log.Info("Window: input is polled every " + PollSeconds * 1000 + " ms");
    }

    /// <summary>The app's icon on the window, for the task bar and the window switcher.</summary>
    private void SetIcon()
    {
        var path = Path.Combine(assets, "images", IconFile);
        if (!File.Exists(path))
        {
            log.Error("Window: no icon (" + path + ")");
            return;
        }
        var icon = Raylib.LoadImage(path);
        if (!Raylib.IsImageValid(icon))
        {
            log.Error("Window: the icon " + path + " cannot be read");
            return;
        }
        // the window takes 8-bit RGBA only
        Raylib.ImageFormat(ref icon, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetWindowIcon(icon);
        Raylib.UnloadImage(icon);
    }

    /// <summary>The icon's file among the shipped pictures.</summary>
    public const string IconFile = "oche.png";

    /// <summary>How many of a clip's first pictures hand the C heap's freed pages back.</summary>
    private const int ClipPicturesTrimmed = 3;

    private int clipPicturesTrimmed;

    public void Run()
    {
        if (!open)
            Open();
        using var renderer = new Renderer(fonts!, sprites!) { BoardSupersampling = Multisampled ? 2 : 1 };
        var input = new InputRouter(renderer) { KeyTaker = pages.Key };
        using var trace = FrameTrace.FromEnvironment();
        app.Start();
        var loop = new FrameLoopState(clock.Now, Raylib.IsWindowFocused());
        while (!closeRequested && !app.Screens.QuitRequested && !Raylib.WindowShouldClose())
        {
            var reasons = Pass(loop, renderer, input, trace);
            // a screen about to be replaced is not drawn: the next pass opens the other at once
            if ((reasons & DrawReason.Draws) != 0 && !app.Screens.HasPending && app.Screens.Root is { } root)
                Draw(loop, renderer, root, reasons, trace);
            else
                Wait(loop);
        }
        app.Stop();
    }

    /// <summary>
    /// One pass of the loop: reads the input, runs the app's frame when there is a reason to, and
    /// returns every reason found to run it and to draw.
    /// </summary>
    private DrawReason Pass(FrameLoopState loop, Renderer renderer, InputRouter input, FrameTrace? trace)
    {
        if (!loop.Polled)
            Raylib.PollInputEvents();
        loop.Polled = false;
        var now = clock.Now;
        var reasons = DrawReason.None;
        MouseButtons.NextPass();
        // a page shown in the screen takes the page keys before the screen hears them
        var changed = pages.Frame(fonts!);
        changed |= input.Handle(app.Screens.Root, app.Screens.Controller);
        controlDump?.Frame(app.Screens, fonts);
        if (changed)
        {
            reasons |= DrawReason.Input;
            trace?.Write("input", Stopwatch.GetTimestamp());
        }
        var due = app.Scheduler.NextDue();
        if (due is { } d && d <= now)
            reasons |= DrawReason.TaskDue;
        if (now >= loop.NextFrame)
            reasons |= DrawReason.Tick;
        if (!app.MainThread.IsEmpty)
            reasons |= DrawReason.Posted;
        if (app.Screens.HasPending)
            reasons |= DrawReason.ScreenPending;
        if ((reasons & DrawReason.RunsAppFrame) != 0)
        {
            if ((reasons & DrawReason.TaskDue) != 0)
                trace?.Write("due", FrameTrace.TicksAt(clock, due!.Value));
            app.Frame();
            audio.Update();
            if (trace is not null && video.AnyPlaying != loop.ClipPlaying)
            {
                loop.ClipPlaying = video.AnyPlaying;
                trace.Write(loop.ClipPlaying ? "clip" : "clipend", Stopwatch.GetTimestamp());
            }
            if ((reasons & DrawReason.Tick) != 0)
            {
                loop.NextFrame += FrameSeconds;
                if (loop.NextFrame < now)
                    loop.NextFrame = now + FrameSeconds;
                var uncovered = exposure?.Exposed() ?? now - loop.LastDrawn >= HeartbeatSeconds;
                bool focused = Raylib.IsWindowFocused();
                if (uncovered || focused != loop.Focused)
                    reasons |= DrawReason.Uncovered;
                loop.Focused = focused;
            }
        }
        if (input.FullscreenRequested)
        {
            input.FullscreenRequested = false;
            Raylib.ToggleBorderlessWindowed();
        }
        if (renderer.Focused is null)
            loop.CaretSince = clock.Now;
        renderer.CaretOn = (int)((clock.Now - loop.CaretSince) / CaretBlinkSeconds) % 2 == 0;
        return reasons | loop.Changes(app.Screens.Root?.Revision, app.Screens.Generation, (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()),
            video.FrameRevision, pages.Revision, renderer.Focused is not null, renderer.CaretOn);
    }

    /// <summary>
    /// Draws the frame: only what changed, copied to the window, where frames are drawn in parts and the
    /// window kept its size; otherwise whole.
    /// </summary>
    private void Draw(FrameLoopState loop, Renderer renderer, Oche.Core.Platform.Ui.Control root, DrawReason reasons, FrameTrace? trace)
    {
        var size = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        loop.Drawing(root.Revision, app.Screens.Generation, size, video.FrameRevision, pages.Revision, renderer.CaretOn);
        var started = Stopwatch.GetTimestamp();
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        long drawnPixels;
        renderer.Fit(size.Item1, size.Item2);
        if (partial is not null && size == loop.BufferSize)
        {
            // the parts that changed are drawn into the kept back buffer and copied to the window;
            // an uncovered window draws everything
            if ((reasons & (DrawReason.Uncovered | DrawReason.WholeFrameOwed)) != 0)
                renderer.Invalidate();
            loop.WholeFrameOwed = false;
            renderer.Prepare(root);
            var areas = renderer.Damage(root, video.FrameRevision, size.Item1, size.Item2);
            if (areas.Count == 0)
                return;
            Raylib.BeginDrawing();
            renderer.Draw(root, areas);
            partial.Show(areas, Raylib.GetRenderHeight());
            drawnPixels = areas.Sum(a => (long)a.Width * (long)a.Height);
        }
        else
        {
            if (partial is not null)
            {
                // the GL buffers take a new window size at a swap: this frame is swapped whole, and
                // the next one is drawn whole into the new buffers and copied
                loop.BufferSize = size;
                loop.WholeFrameOwed = true;
                renderer.Invalidate();
            }
            Raylib.BeginDrawing();
            renderer.Draw(root);
            Raylib.EndDrawing();
            loop.Polled = true;
            drawnPixels = (long)size.Item1 * size.Item2;
        }
        loop.LastDrawn = clock.Now;
        trace?.Write("drawn", started, Stopwatch.GetTimestamp(), GC.GetAllocatedBytesForCurrentThread() - allocated, app.Screens.Current ?? -1, drawnPixels);
        if ((app.Screens.Generation, size) != loop.TrimmedAt)
        {
            // a new screen's pictures were decoded and uploaded, or the window's buffers changed size
            loop.TrimmedAt = (app.Screens.Generation, size);
            NativeSettings.ReturnFreedMemory();
        }
        // a clip that starts over a still screen paints its kept ground and has the renderer make the
        // drawing code of its copies; what that freed goes back after each of its first pictures, and
        // what the clip held once it ends
        if (renderer.KeptArea is null)
        {
            if (clipPicturesTrimmed > 0)
                NativeSettings.ReturnFreedMemory();
            clipPicturesTrimmed = 0;
        }
        else if (clipPicturesTrimmed < ClipPicturesTrimmed)
        {
            clipPicturesTrimmed++;
            NativeSettings.ReturnFreedMemory();
        }
    }

    /// <summary>
    /// Waits for the next frame or task, or until the window's connection brings input; without the
    /// connection to watch, the input is polled every few milliseconds.
    /// </summary>
    private void Wait(FrameLoopState loop)
    {
        if (app.Screens.HasPending)
            return;
        var wait = loop.NextFrame - clock.Now;
        if (app.Scheduler.NextDue() is { } next)
            wait = Math.Min(wait, next - clock.Now);
        if (inputWait is null)
            wait = Math.Min(wait, PollSeconds);
        if (wait > 0.0002)
        {
            if (inputWait is not null)
                inputWait.Wait(wait);
            else
                Pause.For(wait);
        }
    }

    public void Dispose()
    {
        if (!open)
            return;
        open = false;
        exposure?.Dispose();
        sprites?.Dispose();
        fonts?.Dispose();
        video.Dispose();
        Raylib.CloseWindow();
    }
}
