using Oche.Core.App;
using Oche.Core.Platform;
using Raylib_cs;

namespace Oche.Desktop;

/// <summary>The native window: runs the app's frames and draws until the window is closed.</summary>
public sealed class AppWindow(OcheApp app, ILog log) : IDisposable
{
    public const string Title = "Oche";

    private volatile bool closeRequested;
    private bool open;

    /// <summary>Asks the loop to end; safe from any thread.</summary>
    public void RequestClose() => closeRequested = true;

    public void Run()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(1280, 720, Title);
        open = true;
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(60);
        log.Info("Window open: " + Raylib.GetScreenWidth() + " X " + Raylib.GetScreenHeight());
        app.Start();
        while (!closeRequested && !Raylib.WindowShouldClose())
        {
            app.Frame();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(11, 15, 20, 255));
            var text = "OCHE";
            var size = Math.Max(24, Raylib.GetScreenHeight() / 6);
            var width = Raylib.MeasureText(text, size);
            Raylib.DrawText(text, (Raylib.GetScreenWidth() - width) / 2, (Raylib.GetScreenHeight() - size) / 2, size, Color.RayWhite);
            Raylib.EndDrawing();
        }
        app.Stop();
    }

    public void Dispose()
    {
        if (!open)
            return;
        open = false;
        Raylib.CloseWindow();
    }
}
