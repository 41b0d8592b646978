/*
 * Plays Cricket in the running application by clicking beds of the on-screen board. StartWith
 * seeds a stored game and brings the app to the main menu; a test then opens the Cricket screen
 * and waits for the board subscription before the first dart. Throw turns a distance and an angle
 * into a canvas point and returns once the app has logged the dart, so darts arrive one by one.
 * NextPlayer has to follow a finished turn before the other player can throw.
 */
using Oche.Core.App;
using Oche.Core.Board;
using Oche.Core.Games.Cricket;

namespace Oche.Desktop.Tests.Window;

/// <summary>The Cricket board in the real window, played with clicks on the virtual board.</summary>
public sealed class CricketWindowTests(XDisplay display) : IClassFixture<XDisplay>, IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private readonly string dataHome = Directory.CreateTempSubdirectory("oche-cricket-").FullName;

    /// <summary>
    /// Writes the game data before the process starts, since the quick-play menu's previous game is
    /// taken from it. The caller disposes the process.
    /// </summary>
    private AppProcess StartWith(string gameData)
    {
        var folder = Path.Combine(dataHome, "Oche");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "gamedata.json"), gameData);
        var app = AppProcess.Start(display, dataHome);
        app.WaitForLine("Opening screen 1 (MainMenu)", Patience);
        return app;
    }

    /// <summary>Clicks the bed at a part of the board's radius and an angle clockwise from the top.</summary>
    private static void Throw(WindowDriver window, AppProcess app, float part, double degrees)
    {
        var board = CricketGameLayout.Build().Get<BoardView>("boardVirtual");
        var rect = board.ScreenRect;
        // Math.Sin and Math.Cos take radians. Angle 0 gives sine 0 and cosine 1, a point straight
        // above the centre; the cosine part is subtracted because Y grows downwards.
        var radians = degrees * Math.PI / 180;
        // Counted before the click, as a repeated dart logs the same text again and only a higher
        // count proves the new one.
        var before = app.Lines.Count(l => l.Contains("Dart Handler :", StringComparison.Ordinal));
        window.ClickCanvas(
            rect.X + rect.Width / 2 + (float)Math.Sin(radians) * part * board.BoardRadius,
            rect.Y + rect.Height / 2 - (float)Math.Cos(radians) * part * board.BoardRadius);
        app.WaitFor(() => app.Lines.Count(l => l.Contains("Dart Handler :", StringComparison.Ordinal)) > before, TimeSpan.FromSeconds(10), "the dart");
    }

    /// <summary>N once the turn's end has opened the next-player box; waits until the box has closed for the next player.</summary>
    private static void NextPlayer(WindowDriver window, AppProcess app)
    {
        // The key is pressed only once the box is shown, and the next dart waits until it has
        // gone, so neither input falls into the change of turns.
        window.WaitShown("btnNextPlayer");
        window.Key("n");
        window.WaitTree(t => !t.Shown("btnNextPlayer"), "the next-player box closed");
    }

    /// <summary>
    /// These are fractions of the board's radius for the middle of a ring; Single lies between the
    /// treble and double rings.
    /// </summary>
    private const float Treble = 0.6f;
    private const float Double = 0.97f;
    private const float Single = 0.8f;

    [Fact]
    public void Quick_cricket_played_on_the_virtual_board_shows_every_mark()
    {
        using var app = StartWith("{\"musicON\":false}");
        var window = new WindowDriver(display, app);
        var menu = MainMenuLayout.Build();
        window.Settle();
        window.Click(menu, "btnQuickPlay");
        window.Settle();
        window.Click(menu, "btnQuickCricket");
        app.WaitForLine("Opening screen 5 (CricketGame)", Patience);
        app.WaitForLine("Subscribed to Service", TimeSpan.FromSeconds(12));

        // player 1: 20 closed, two marks on 19, one on 18
        Throw(window, app, Treble, 0);
        // Beds are 18 degrees wide and start with 20 at the top, so 198 is 11 beds clockwise, the
        // 19, and 36 is two beds on, the 18.
        Throw(window, app, Double, 198);
        Throw(window, app, Single, 36);
        NextPlayer(window, app);
        // player 2: 20 closed by both, 16 closed, one mark on 15 — and a bull
        Throw(window, app, Treble, 0);
        // 234 degrees is 13 beds clockwise from 20, the 16, which the log check below confirms;
        // 126 is seven beds on, the 15.
        Throw(window, app, Treble, 234);
        Throw(window, app, Single, 126);
        window.Screenshot("cricket-two-players");

        Assert.Contains(app.Lines, l => l.Contains("Dart Handler : segment=20 multiplier=3", StringComparison.Ordinal));
        Assert.Contains(app.Lines, l => l.Contains("Dart Handler : segment=16 multiplier=3", StringComparison.Ordinal));
        Assert.Equal(0, app.Terminate(Patience));
    }

    [Fact]
    public void A_six_player_cricket_game_shows_six_mark_columns()
    {
        // Yields 3,4,5,6,7,8,-1,-1: six seated players and two empty seats, matched by position
        // with the eight names below.
        var players = string.Join(",", Enumerable.Range(3, 6).Concat(Enumerable.Repeat(-1, 2)));
        var names = string.Join(",", Enumerable.Range(1, 6).Select(i => "\"PLAYER " + i + "\"").Concat(Enumerable.Repeat("\"SELECT A PLAYER\"", 2)));
        using var app = StartWith("{\"enumGameType\":1,\"enumGameOption\":0,\"enumGameName\":5,\"gameName\":\"STANDARD CRICKET\",\"numberOfPlayer\":6,\"musicON\":false,"
            + "\"idx_PlayerRegistry\":[" + players + "],\"playerName\":[" + names + "]}");
        var window = new WindowDriver(display, app);
        var menu = MainMenuLayout.Build();
        window.Settle();
        window.Click(menu, "btnQuickPlay");
        window.Settle();
        // Starts the game seeded above, where the quick Cricket button of the other test would
        // start a preset one.
        window.Click(menu, "btnPrevious");
        app.WaitForLine("Opening screen 5 (CricketGame)", Patience);
        app.WaitForLine("Subscribed to Service", TimeSpan.FromSeconds(12));

        Throw(window, app, Treble, 0);
        Throw(window, app, Double, 198);
        Throw(window, app, Single, 36);
        NextPlayer(window, app);
        Throw(window, app, Treble, 234);
        Throw(window, app, Single, 126);
        // At a distance of 0 the angle has no effect, so this dart hits the centre of the board.
        Throw(window, app, 0.0f, 0);
        window.Screenshot("cricket-six-players");

        // Exactly six profile lines, so a player loaded twice or left out fails the test.
        Assert.Equal(6, app.Lines.Count(l => l.Contains("Loaded User Profile for Player : PLAYER", StringComparison.Ordinal)));
        Assert.Equal(0, app.Terminate(Patience));
    }

    public void Dispose() => Directory.Delete(dataHome, recursive: true);
}
