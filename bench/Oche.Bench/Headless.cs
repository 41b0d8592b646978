using System.Diagnostics;
using Oche.Core.Data;
using Oche.Core.Games.X01;
using Oche.Testing;

namespace Oche.Bench;

/// <summary>Darts through the whole app on the manual clock, against the X01 rules applied alone to the same darts.</summary>
public static class Headless
{
    private const byte NextPlayer = (byte)Oche.Core.Board.specialKeyValue.KEY_NEXT_PLAYER;

    /// <summary>A leg of quick 301 for two players: 180, 180, then 60, 60 and 1 to finish (8 darts).</summary>
    private static readonly (int Segment, int Multiplier)[][] Turns =
    [
        [(20, 3), (20, 3), (20, 3)],
        [(20, 3), (20, 3), (20, 3)],
        [(20, 3), (20, 3), (1, 1)],
    ];

    /// <summary>Darts per second of wall time through the full flow (board notification, game screen, boxes, legs).</summary>
    public static (double Rate, int Darts) FullFlow(double seconds)
    {
        using var app = OcheHarness.Start();
        app.AdvanceUntil(() => app.Screen == ScreenNumbers.MainMenu, 12, "the main menu");
        var darts = 0;
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            if (app.Screen != ScreenNumbers.X01Game)
            {
                if (app.Screen != ScreenNumbers.MainMenu)
                {
                    app.App.Screens.Open(ScreenNumbers.MainMenu);
                    app.Advance(0.1);
                }
                app.Click("btnQuickPlay");
                app.Click("btnQuick301");
                app.AdvanceUntil(() => app.Screen == ScreenNumbers.X01Game, 5, "the X01 screen");
                app.Advance(0.5);
            }
            foreach (var turn in Turns)
            {
                foreach (var dart in turn)
                {
                    app.Throw(dart);
                    app.Frame();
                    darts++;
                }
                if (turn != Turns[^1])
                {
                    app.Throw(NextPlayer);
                    app.Frame();
                }
            }
            // the winner box of the leg or of the game, then on
            try
            {
                app.AdvanceUntil(() => app.Screen == ScreenNumbers.X01Game && (app.IsShown("WinnerLegPanel") || app.IsShown("WinnerBoxPanel")), 10, "a winner box");
            }
            catch (TimeoutException)
            {
                Console.Error.WriteLine(string.Join("\n", app.Log.Entries.TakeLast(40)));
                throw;
            }
            if (app.IsShown("WinnerLegPanel"))
            {
                app.Click("btnPlayNextLeg");
                app.AdvanceUntil(() => !app.IsShown("WinnerLegPanel"), 10, "the next leg");
                app.Advance(0.1);
            }
            else
            {
                app.Click("btnMainMenu");
                app.AdvanceUntil(() => app.Screen == ScreenNumbers.MainMenu, 10, "the main menu");
            }
        }
        return (darts / watch.Elapsed.TotalSeconds, darts);
    }

    /// <summary>The same darts through the X01 rules alone: two scores, single out, a new leg at a finish.</summary>
    public static double BareLoop(double seconds)
    {
        var scores = new[] { 301, 301 };
        var darts = 0L;
        var watch = Stopwatch.StartNew();
        var sink = 0;
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            for (var round = 0; round < 1000; round++)
            {
                var player = 0;
                scores[0] = scores[1] = 301;
                foreach (var turn in Turns)
                {
                    foreach (var (segment, multiplier) in turn)
                    {
                        var (outcome, left) = X01Rules.Score(scores[player], segment * multiplier, multiplier, 0);
                        scores[player] = left;
                        sink += (int)outcome;
                        darts++;
                    }
                    player = 1 - player;
                }
            }
        }
        GC.KeepAlive(sink);
        return darts / watch.Elapsed.TotalSeconds;
    }
}
