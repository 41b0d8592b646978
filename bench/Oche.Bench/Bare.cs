using Raylib_cs;

namespace Oche.Bench;

/// <summary>
/// The reference: a bare raylib window that clears and draws a line of text every frame at 60 Hz.
/// Its first frames run unpaced and report how long each takes to draw and show.
/// A click or a key swaps the colour of a square, so input latency can be read off its pixels.
/// </summary>
public static class Bare
{
    public const string Title = "Bare";

    /// <summary>Where the square is drawn, in window pixels.</summary>
    public static readonly (int X, int Y, int Size) Square = (100, 100, 200);

    public static readonly Color First = new(200, 40, 40, 255);
    public static readonly Color Second = new(40, 200, 40, 255);

    public static int Run()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(1280, 720, Title);
        // the first frames unpaced, so the time of a frame's drawing is seen apart from the wait for the next one
        const int Unpaced = 240;
        var on = false;
        var frame = 0L;
        while (!Raylib.WindowShouldClose())
        {
            if (Raylib.IsMouseButtonPressed(MouseButton.Left) || Raylib.GetKeyPressed() != 0)
                on = !on;
            var started = System.Diagnostics.Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(12, 16, 20, 255));
            Raylib.DrawRectangle(Square.X, Square.Y, Square.Size, Square.Size, on ? Second : First);
            Raylib.DrawText("frame " + frame++, 400, 100, 40, Color.White);
            Raylib.EndDrawing();
            // how long a frame takes to draw and show, without the wait for the next one (every 30th frame)
            if (frame < Unpaced && frame % 4 == 0)
                Console.WriteLine("drawn " + System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (frame == Unpaced)
                Raylib.SetTargetFPS(60);
        }
        Raylib.CloseWindow();
        return 0;
    }
}
