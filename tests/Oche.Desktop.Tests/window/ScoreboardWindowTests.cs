/*
 * Starts the desktop app on an X display, plays dart games in it by clicks and keys, and checks
 * what the players can read on the scoreboard. A test writes a game record to disk, opens that
 * game through the main menu with StartPrevious, then plays turns with Throw, Misses and
 * NextPlayer, each step waiting on the app's log or its control tree where the next one depends on
 * it. Positions for clicks come from a layout the test builds itself, so that copy must be
 * arranged like the running one. Results are judged from screenshots, by counting ink, and from
 * the control tree; AssertReadable joins the two.
 */
using Oche.Core.App;
using Oche.Core.Board;
using Oche.Core.Games.Cricket;
using Oche.Core.Games.X01;
using Oche.Core.Platform.Ui;

namespace Oche.Desktop.Tests.Window;

/// <summary>
/// What a player sees from the throwing line, in the real window at both common sizes: every figure
/// of every score drawn, every register beside the virtual board, nothing hidden by a box.
/// </summary>
public sealed class ScoreboardWindowTests(XDisplay display) : IClassFixture<XDisplay>, IDisposable
{
    /// <summary>
    /// The limit for the slow steps, such as start-up, opening a screen and termination. Single
    /// darts and corrections use shorter limits of their own, so a lost click is reported sooner.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case has its own data
    /// directory, while the display is shared through the class fixture.
    /// </summary>
    private readonly string dataHome = Directory.CreateTempSubdirectory("oche-scoreboard-").FullName;

    /// <summary>
    /// Treble and Single are distances from the board's centre as fractions of BoardRadius, used by
    /// Throw.
    /// </summary>
    private const float Treble = 0.6f;
    /// <summary>
    /// This is the single area outside the treble ring, short of the double ring.
    /// </summary>
    private const float Single = 0.8f;

    /// <summary>The angle of a segment's middle, clockwise from the top of the board.</summary>
    private static double Angle(int segment) => Array.IndexOf(DartboardGeometry.SegmentOrder, segment) * 18.0;

    /// <summary>
    /// Builds the saved game as JSON, with the game type derived from the number in name: 2 gives
    /// type 0, 5 gives type 1, 17 gives type 3. Both player arrays are filled up to eight entries,
    /// so four players give the registry 3,4,5,6,-1,-1,-1,-1; more than eight would make Repeat
    /// throw. Text passed in more is placed before the first field and has to end with its own
    /// comma.
    /// </summary>
    private static string Record(string game, int name, int players, string more = "") =>
        "{" + more + "\"enumGameType\":" + (name >= 17 ? 3 : name >= 5 ? 1 : 0) + ",\"enumGameName\":" + name + ",\"gameName\":\"" + game + "\",\"numberOfPlayer\":" + players + ",\"musicON\":false,"
        + "\"idx_PlayerRegistry\":[" + string.Join(",", Enumerable.Range(3, players).Concat(Enumerable.Repeat(-1, 8 - players))) + "],"
        + "\"playerName\":[" + string.Join(",", Enumerable.Range(1, players).Select(i => "\"PLAYER " + i + "\"").Concat(Enumerable.Repeat("\"SELECT A PLAYER\"", 8 - players))) + "]}";

    /// <summary>
    /// Opens the recorded game by the route a player takes, Quick Play and then Previous. The
    /// caller owns the returned app and has to dispose it.
    /// </summary>
    private (AppProcess App, WindowDriver Window) StartPrevious(string record, int width, int height, string screen)
    {
        var folder = Path.Combine(dataHome, "Oche");
        Directory.CreateDirectory(folder);
        // The record is on disk before the process starts, so the app finds it whenever it reads
        // its data.
        File.WriteAllText(Path.Combine(folder, "gamedata.json"), record);
        var app = AppProcess.Start(display, dataHome);
        app.WaitForLine("Opening screen 1 (MainMenu)", Patience);
        var window = new WindowDriver(display, app);
        // The size is set before the first click, so that later clicks are aimed in the final
        // window.
        window.Resize(width, height);
        var menu = MainMenuLayout.Build();
        window.Click(menu, "btnQuickPlay");
        // btnPrevious is clicked only once the window has come to rest after the first click.
        window.Settle();
        window.Click(menu, "btnPrevious");
        app.WaitForLine(screen, Patience);
        // Returning only after this line keeps a test from throwing its first dart while the game
        // is still starting.
        app.WaitForLine("Subscribed to Service", TimeSpan.FromSeconds(12));
        return (app, window);
    }

    /// <summary>
    /// A running total over the whole log, so only its growth between two calls says anything about
    /// one dart.
    /// </summary>
    private static int Darts(AppProcess app) => app.Lines.Count(l => l.Contains("Dart Handler :", StringComparison.Ordinal));

    /// <summary>
    /// Turns a segment and a radius fraction into a canvas point and clicks it. Segment 20 has
    /// angle 0, so sine 0 and cosine 1 put the click straight above the centre; the cosine is
    /// subtracted because Y grows downwards.
    /// </summary>
    private static void Throw(WindowDriver window, AppProcess app, BoardView board, int segment, float part)
    {
        var rect = board.ScreenRect;
        var radians = Angle(segment) * Math.PI / 180;
        // Counted before the click: taken afterwards, the total might already include this dart
        // and the wait below would run out.
        var before = Darts(app);
        window.ClickCanvas(
            rect.X + rect.Width / 2 + (float)Math.Sin(radians) * part * board.BoardRadius,
            rect.Y + rect.Height / 2 - (float)Math.Cos(radians) * part * board.BoardRadius);
        // Waiting for the dart's log line keeps throws one at a time, so a quick series cannot
        // outrun the app.
        app.WaitFor(() => Darts(app) > before, TimeSpan.FromSeconds(10), "the dart at " + segment);
    }

    /// <summary>Three missed darts from the keyboard: the window takes its keys in the order they come.</summary>
    private static void Misses(WindowDriver window)
    {
        // Nothing waits here for the darts to be counted; callers rely on NextPlayer to wait for
        // the end of the turn.
        for (var i = 0; i < 3; i++)
            window.Key("m");
    }

    /// <summary>N once the turn's end has opened the next-player box; waits until the box has closed for the next player.</summary>
    private static void NextPlayer(WindowDriver window)
    {
        // The key is sent only when the box is up. The wait for it to close matters as much,
        // because the board takes touches under the open box as well, and a dart thrown too early
        // would meet the wrong state.
        window.WaitShown("btnNextPlayer");
        window.Key("n");
        window.WaitTree(t => !t.Shown("btnNextPlayer"), "the next-player box closed");
    }

    /// <summary>
    /// The rectangle comes from the layout the test built, not from the running window. Whatever
    /// the game rearranges for its players has to be rearranged in that copy too, as SeatPlayers
    /// and PlaceColumns do.
    /// </summary>
    private static RectF Rect(Control layout, string name) => layout.Get<Control>(name).ScreenRect;

    /// <summary>A game screen's layout as the window shows it with the virtual board.</summary>
    private static Control WithBoard(Control layout)
    {
        // This changes the test's own copy only; the running window is not touched.
        layout.Get<Panel>("panelVirtualBoard").Active = true;
        return layout;
    }

    /// <summary>
    /// Compares the number of ink runs with the length of value and does not recognise digits: 180
    /// and 321 both pass with three runs. It therefore catches a figure that is missing, covered or
    /// merged with its neighbour, not a wrong one.
    /// </summary>
    private static void Figures(ScreenReader screen, Control layout, string name, string value, string shot) =>
        Assert.True(screen.InkRuns(Rect(layout, name)) == value.Length,
            $"{name} should show the {value.Length} figures of {value}, but {screen.InkRuns(Rect(layout, name))} are drawn in {shot}");

    private static void NamesDrawn(ScreenReader screen, Control layout, int players, string shot)
    {
        for (var i = 1; i <= players; i++)
            Assert.True(screen.InkShare(Rect(layout, "registerPlayerName_" + i)) > 0.02, "no name drawn in register " + i + " of " + shot);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void Four_players_mid_leg_every_score_drawn_beside_the_board(int width, int height)
    {
        var (app, window) = StartPrevious(Record("STANDARD 501", 2, 4), width, height, "Opening screen 4 (X01Game)");
        using var _ = app;
        var layout = WithBoard(X01GameLayout.Build());
        // Arranges the registers for four single players, so that the rectangles read below lie
        // where the window draws them.
        X01GameLayout.SeatPlayers(layout, 4, teams: false);
        var board = layout.Get<BoardView>("boardVirtual");
        var size = width + "x" + height;

        // round 1: 180, 180, three misses, 180
        for (var i = 0; i < 3; i++)
            Throw(window, app, board, 20, Treble);
        window.WaitShown("btnNextPlayer");
        // The picture is retaken until both numbers show three runs, so the checks do not read a
        // frame from before the box was drawn. The score expected is 501 - 180 = 321.
        var boxShot = window.ScreenshotWhen("x01-next-player-180-" + size, shot =>
        {
            var seen = new ScreenReader(shot);
            return seen.InkRuns(Rect(layout, "textScoreSum")) == 3 && seen.InkRuns(Rect(layout, "textCurrentPlayerScore")) == 3;
        }, "the next-player box with 180 and 321 drawn");
        var box = new ScreenReader(boxShot);
        Figures(box, layout, "textScoreSum", "180", boxShot);
        Figures(box, layout, "textCurrentPlayerScore", "321", boxShot);
        // These texts vary in length, so a small share of ink is asked for instead of a count of
        // runs.
        Assert.All(new[] { "textDartScore_1", "textDartScore_2", "textDartScore_3", "textCurrentPlayerName" },
            name => Assert.True(box.InkShare(Rect(layout, name)) > 0.01, name + " is not readable while the next-player box is open in " + boxShot));
        NextPlayer(window);
        for (var i = 0; i < 3; i++)
            Throw(window, app, board, 20, Treble);
        NextPlayer(window);
        Misses(window);
        NextPlayer(window);
        for (var i = 0; i < 3; i++)
            Throw(window, app, board, 20, Treble);
        NextPlayer(window);
        // round 2: 133 leaves 188; 180; misses; 180
        Throw(window, app, board, 20, Treble);
        // The turn is 60 + 57 + 16 = 133, taken from the 321 left after round 1.
        Throw(window, app, board, 19, Treble);
        Throw(window, app, board, 16, Single);
        NextPlayer(window);
        for (var i = 0; i < 3; i++)
            Throw(window, app, board, 20, Treble);
        NextPlayer(window);
        Misses(window);
        NextPlayer(window);
        for (var i = 0; i < 3; i++)
            Throw(window, app, board, 20, Treble);
        NextPlayer(window);
        // round 3: misses; 42 leaves 99; misses; 101 leaves 40
        Misses(window);
        NextPlayer(window);
        // 20 + 20 + 2 = 42 takes player 2 from 141 to 99.
        Throw(window, app, board, 20, Single);
        Throw(window, app, board, 20, Single);
        Throw(window, app, board, 2, Single);
        NextPlayer(window);
        Misses(window);
        NextPlayer(window);
        // 60 + 21 + 20 = 101 takes player 4 from 141 to 40.
        Throw(window, app, board, 20, Treble);
        Throw(window, app, board, 7, Treble);
        Throw(window, app, board, 20, Single);
        NextPlayer(window);

        var shot = window.Screenshot("x01-four-players-" + size);
        var screen = new ScreenReader(shot);
        // Player 4 has just finished, so the turn is back with player 1, whose 188 is the current
        // score.
        Figures(screen, layout, "textCurrentPlayerScore", "188", shot);
        // Two- and three-figure scores are mixed on purpose of the check: the expected run count
        // differs between registers, and player 3, who only missed, still has 501.
        string[] scores = ["188", "99", "501", "40"];
        for (var i = 1; i <= 4; i++)
            Figures(screen, layout, "registerPlayerScore_" + i, scores[i - 1], shot);
        NamesDrawn(screen, layout, 4, shot);
        Assert.Equal(0, app.Terminate(Patience));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void Six_cricket_players_read_their_names_and_scores_above_their_columns(int width, int height)
    {
        var (app, window) = StartPrevious(Record("STANDARD CRICKET", 5, 6), width, height, "Opening screen 5 (CricketGame)");
        using var _ = app;
        var layout = WithBoard(CricketGameLayout.Build());
        // Six players need their own column positions, and the name and score rectangles are read
        // from this copy.
        CricketGameLayout.PlaceColumns(layout, 6);
        var board = layout.Get<BoardView>("boardVirtual");

        // player 1: 20 closed with a treble, 60 points with the next, 19 closed; player 2: 19 closed, a single 18
        Throw(window, app, board, 20, Treble);
        // The first treble gave the three marks that close 20, so this one scores 3 × 20 = 60.
        Throw(window, app, board, 20, Treble);
        Throw(window, app, board, 19, Treble);
        NextPlayer(window);
        Throw(window, app, board, 19, Treble);
        Throw(window, app, board, 18, Single);

        var shot = window.Screenshot("cricket-six-players-" + width + "x" + height);
        var screen = new ScreenReader(shot);
        // Only player 1 has points to count; player 2's treble 19 closes the number without
        // scoring.
        Figures(screen, layout, "registerPlayerScore_1", "60", shot);
        NamesDrawn(screen, layout, 6, shot);
        Assert.Equal(0, app.Terminate(Patience));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_winner_box_stays_readable_while_the_celebration_plays_over_it(int width, int height)
    {
        var (app, window) = StartPrevious(Record("STANDARD 301", 1, 1), width, height, "Opening screen 4 (X01Game)");
        using var _ = app;
        var layout = WithBoard(X01GameLayout.Build());
        var board = layout.Get<BoardView>("boardVirtual");

        for (var i = 0; i < 3; i++)
            Throw(window, app, board, 20, Treble);
        // under the open next-player box a dart slot and the board still take touches: the third dart is corrected
        window.WaitShown("btnNextPlayer");
        // Choosing the slot first makes the next touch on the board replace dart 3. The log line
        // is awaited before that touch, so it cannot arrive too early.
        window.Click(layout, "dartScore_3");
        app.WaitForLine("Correcting dart 3", TimeSpan.FromSeconds(5));
        var rect = board.ScreenRect;
        // Straight above the centre at the Single distance is single 20. Throw is not used,
        // because the proof awaited here is the correction's own log line. The turn becomes 60 +
        // 60 + 20 = 140, which leaves 161 of 301.
        window.ClickCanvas(rect.X + rect.Width / 2, rect.Y + rect.Height / 2 - Single * board.BoardRadius);
        app.WaitForLine("Dart 3 corrected to SINGLE 20", TimeSpan.FromSeconds(5));
        // 161 left: 60, 60 and 21 leave 20, and a single 20 wins
        NextPlayer(window);
        Throw(window, app, board, 20, Treble);
        Throw(window, app, board, 20, Treble);
        Throw(window, app, board, 7, Treble);
        NextPlayer(window);
        Throw(window, app, board, 20, Single);
        app.WaitForLine("Celebration is reactivated", Patience);
        // the clip well under way over the box
        var shot = window.ScreenshotWhen("x01-winner-celebration-" + width + "x" + height, shot => WindowDriver.Colours(shot) > 200, "the celebration over the winner box");
        var screen = new ScreenReader(shot);
        Assert.True(screen.InkShare(Rect(layout, "WinningPlayerName")) > 0.05, "the winner's name is hidden in " + shot);
        Assert.True(screen.InkShare(Rect(layout, "btnPlayAgain")) > 0.015, "the winner box's buttons are hidden in " + shot);
        Assert.True(WindowDriver.Colours(shot) > 200, "the celebration does not show in " + shot);
        // the box's buttons work while the clip plays over them
        window.Click(layout, "btnMainMenu");
        // Start-up has already logged this line once, so only a second one proves the return to
        // the menu.
        app.WaitFor(() => app.Lines.Count(l => l.Contains("Opening screen 1 (MainMenu)", StringComparison.Ordinal)) == 2, TimeSpan.FromSeconds(10), "the main menu from the winner box");
        Assert.Equal(0, app.Terminate(Patience));
    }

    /// <summary>
    /// Both sizes are 16:9, which the size limits below depend on.
    /// </summary>
    private static readonly (int Width, int Height)[] Sizes = [(1280, 720), (1920, 1080)];

    /// <summary>4 % and 2.5 % of the window's height, on the canvas (a 16:9 window shows it whole).</summary>
    private const float NameSize = 0.04f * Control.CanvasHeight;
    /// <summary>
    /// The lower limit for legs and figures, in canvas units like NameSize.
    /// </summary>
    private const float FigureSize = 0.025f * Control.CanvasHeight;

    /// <summary>
    /// What the players read on the scoreboard, in a screenshot and the control tree taken together: no
    /// text cut or drawn over another, every player's name and score drawn whole at 4 % of the window's
    /// height at least (the size it is laid out at, and its capitals' and figures' ink in the pixels),
    /// the legs and figures at 2.5 %, each score's figures all drawn; unused registers only as dashes.
    /// </summary>
    private static void AssertReadable(ControlTree tree, string shot, int players, int height)
    {
        Assert.True(TextPlacement.Problems(tree).Count == 0, "in " + shot + ":\n" + string.Join("\n", TextPlacement.Problems(tree)));
        var screen = new ScreenReader(shot);
        var legibility = new Legibility(shot);
        // Checks one text in up to three ways: drawn whole according to the tree, tall enough on
        // the canvas, and, if inked is set, tall enough in the screenshot's pixels.
        void Sized(string name, float least, bool inked)
        {
            var text = tree[name];
            // Ink and Fits can be null, and a null fails here with a message, so the next line can
            // read Ink's value.
            Assert.True(text.Shown && text.Ink is { } ink && text.Fits == true, $"{name} (\"{text.Text}\") is not drawn whole in {shot}");
            Assert.True(text.Ink!.Value.Height >= least, $"{name} (\"{text.Text}\") is drawn at {text.Ink.Value.Height:0.0} on the canvas, under {least:0.0}, in {shot}");
            // the size is the font's line, ascent to descent: its capitals and figures stand about half of it
            var pixels = legibility.InkHeight(text.Rect);
            // Converts the canvas limit to window pixels. For a name at 720 high, 0.04 × 720 =
            // 28.8 and 0.46 of that asks for about 13.2 px; at 1080 it is about 19.9 px.
            Assert.True(!inked || pixels >= 0.46 * least / Control.CanvasHeight * height, $"{name}'s ink stands {pixels} px high in {shot}");
        }
        for (var i = 1; i <= players; i++)
        {
            // nothing the window draws after a register lies over it
            var order = tree.Controls.ToList();
            var register = tree["scoreRegister_" + i];
            // Controls come in drawing order, so only those after the register can cover it.
            // Hidden and fully transparent ones, and the register's own contents, are passed over,
            // as are texts, whose collisions TextPlacement looks for.
            foreach (var later in order.Skip(order.IndexOf(register) + 1))
            {
                if (!later.Shown || later.Alpha == 0 || later.Kind is "Text" || register.Holds(later))
                    continue;
                var (a, b) = (register.Drawn, later.Drawn);
                // Two rectangles overlap only if they do so on both axes, and up to 2 canvas units
                // are tolerated: with a right edge at 100, a left edge at 98 passes and one at 97
                // fails.
                Assert.False(a.X < b.Right - 2 && b.X < a.Right - 2 && a.Y < b.Bottom - 2 && b.Y < a.Bottom - 2, $"{later.Path} is drawn over register {i} in {shot}");
            }
            Sized("registerPlayerName_" + i, NameSize, inked: true);
            Sized("registerPlayerScore_" + i, NameSize, inked: true);
            // The expected length comes from the tree's text and the count from the pixels, so the
            // two sources have to agree.
            var score = tree.TextOf("registerPlayerScore_" + i);
            Assert.True(screen.InkRuns(tree["registerPlayerScore_" + i].Rect) == score.Length, $"register {i} should show the {score.Length} figures of {score} in {shot}");
            // Legs and figures may be empty, and are then not checked. When present, only their
            // size in the tree counts, not the height of their ink.
            foreach (var secondary in new[] { "registerLegs_", "registerFigures_" })
                if (!string.IsNullOrEmpty(tree.TextOf(secondary + i)))
                    Sized(secondary + i, FigureSize, inked: false);
        }
        // Registers beyond the players may be hidden; one that is shown must hold dashes, be
        // dimmed and stay low.
        for (var i = players + 1; i <= 8; i++)
        {
            if (!tree.Shown("scoreRegister_" + i))
                continue;
            Assert.Equal(("---", "---"), (tree.TextOf("registerPlayerName_" + i), tree.TextOf("registerPlayerScore_" + i)));
            Assert.InRange(tree["scoreRegister_" + i].Alpha, 100, 104);
            Assert.True(tree["scoreRegister_" + i].Rect.Height <= 41, $"the unused register {i} takes {tree["scoreRegister_" + i].Rect}");
        }
    }

    /// <summary>
    /// Two games by four player counts give eight cases, each photographed four times: board shown
    /// and hidden, at both sizes.
    /// </summary>
    public static TheoryData<string, int> Seatings()
    {
        var data = new TheoryData<string, int>();
        foreach (var screen in new[] { "x01", "cricket" })
            foreach (var players in new[] { 1, 2, 4, 8 })
                data.Add(screen, players);
        return data;
    }

    [Theory]
    [MemberData(nameof(Seatings))]
    public void Every_players_name_score_and_figures_read_large_and_whole_at_both_sizes_with_the_board_shown_and_hidden(string screen, int players)
    {
        var x01 = screen == "x01";
        var (app, window) = x01
            ? StartPrevious(Record("STANDARD 501", 2, players), 1920, 1080, "Opening screen 4 (X01Game)")
            : StartPrevious(Record("STANDARD CRICKET", 5, players), 1920, 1080, "Opening screen 5 (CricketGame)");
        using var _ = app;
        var layout = WithBoard(x01 ? X01GameLayout.Build() : CricketGameLayout.Build());
        var board = layout.Get<BoardView>("boardVirtual");
        // a first turn, so the figures are this leg's
        Throw(window, app, board, 20, Treble);
        Throw(window, app, board, 19, Single);
        // The board is shown first because the darts above needed it; one click then hides it for
        // the second pass.
        foreach (var shown in new[] { true, false })
        {
            if (!shown)
            {
                window.Click(layout, "btnVirtualBoard");
                window.WaitTree(t => !t.Shown("panelVirtualBoard"), "the board hidden");
            }
            foreach (var (width, height) in Sizes)
            {
                // The resize comes before both the tree and the screenshot, so they describe the
                // same window size.
                window.Resize(width, height);
                var tree = window.Tree();
                var shot = window.Screenshot($"{screen}-{players}-players-{(shown ? "board" : "no-board")}-{width}x{height}");
                AssertReadable(tree, shot, players, height);
            }
        }
        Assert.Equal(0, app.Terminate(Patience));
    }

    [Fact]
    public void A_team_game_names_both_teams_over_their_players_and_shows_their_points_left()
    {
        var (app, window) = StartPrevious(Record("STANDARD 501", 2, 4, "\"teamPlay\":true,"), 1920, 1080, "Opening screen 4 (X01Game)");
        using var _ = app;
        var layout = WithBoard(X01GameLayout.Build());
        // Player 1's treble takes 60 from team 1. Its points left are those of both players
        // together: 2 × 501 - 60 = 942.
        Throw(window, app, layout.Get<BoardView>("boardVirtual"), 20, Treble);
        foreach (var (width, height) in Sizes)
        {
            window.Resize(width, height);
            // Waiting for the total keeps the picture from being taken before the team's score has
            // caught up with the dart.
            var tree = window.WaitTree(t => t.TextOf("registerTeamScore_1") == "942", "team 1's points left after the treble");
            var shot = window.Screenshot("x01-teams-" + width + "x" + height);
            AssertReadable(tree, shot, 4, height);
            var screen = new ScreenReader(shot);
            // Players are seated alternately, so odd registers belong to team 1 and even ones to
            // team 2.
            foreach (var (team, slots) in new[] { (1, new[] { 1, 3 }), (2, new[] { 2, 4 }) })
            {
                Assert.Equal("TEAM " + team, tree.TextOf("registerTeamName_" + team));
                Assert.True(screen.InkShare(tree["registerTeamName_" + team].Rect) > 0.02, $"team {team}'s name is not drawn in {shot}");
                var card = tree["registerTeam_" + team].Rect;
                // Only top and bottom edges are compared: the register has to lie within the
                // card's height.
                Assert.All(slots, slot => Assert.True(card.Y <= tree["scoreRegister_" + slot].Rect.Y && tree["scoreRegister_" + slot].Rect.Bottom <= card.Bottom,
                    $"register {slot} is not on team {team}'s card in {shot}"));
            }
            // 942 has three figures, while team 2 has not thrown and still shows the four of 1002.
            Assert.Equal(3, screen.InkRuns(tree["registerTeamScore_1"].Ink!.Value));
            Assert.Equal(4, screen.InkRuns(tree["registerTeamScore_2"].Ink!.Value));
        }
        Assert.Equal(0, app.Terminate(Patience));
    }

    [Fact]
    public void A_halve_it_game_shows_its_round_and_target_and_a_double_in_dart_before_the_double_reads_as_scoring_nothing()
    {
        var (app, window) = StartPrevious(Record("HALVE IT SINGLE BULL", 17, 2), 1920, 1080, "Opening screen 4 (X01Game)");
        // The block ends the first app before the second is started on the same display and data
        // directory.
        using (app)
        {
            var layout = WithBoard(X01GameLayout.Build());
            // Round 1 asks for 12, so this treble is worth 36 points and player 1 is not halved.
            // Player 2 only misses, which gives PPR 0.0 and one halving.
            Throw(window, app, layout.Get<BoardView>("boardVirtual"), 12, Treble);
            Misses(window);
            NextPlayer(window);
            Misses(window);
            NextPlayer(window);
            foreach (var (width, height) in Sizes)
            {
                window.Resize(width, height);
                var tree = window.Tree();
                var shot = window.Screenshot("halve-it-round-2-" + width + "x" + height);
                AssertReadable(tree, shot, 2, height);
                // Both players have had their turn, so the game stands in round 2 with 13 as its
                // target.
                Assert.Equal(("ROUND 2 / 12", "13", "TARGET"), (tree.TextOf("textRound"), tree.TextOf("textRoundTarget"), tree.TextOf("textCheckoutTitle")));
                Assert.Equal(("PPR 36.0 · HALVED 0", "PPR 0.0 · HALVED 1"), (tree.TextOf("registerFigures_1"), tree.TextOf("registerFigures_2")));
                var screen = new ScreenReader(shot);
                Assert.True(screen.InkShare(tree["textRound"].Rect) > 0.03, "the round is not drawn in " + shot);
                Assert.Equal(2, screen.InkRuns(tree["textRoundTarget"].Ink!.Value));
            }
            Assert.Equal(0, app.Terminate(Patience));
        }

        // Removes what the first game left behind, so the second app starts with nothing but its
        // new record; StartPrevious creates the folder again.
        Directory.Delete(Path.Combine(dataHome, "Oche"), recursive: true);
        var (next, nextWindow) = StartPrevious(Record("STANDARD 501", 2, 2, "\"enumOptionIn\":1,"), 1920, 1080, "Opening screen 4 (X01Game)");
        using (next)
        {
            var layout = WithBoard(X01GameLayout.Build());
            // With this option set, a single 20 before any double takes nothing off, so the score
            // has to stay at 501 while the dart's slot says why.
            Throw(nextWindow, next, layout.Get<BoardView>("boardVirtual"), 20, Single);
            foreach (var (width, height) in Sizes)
            {
                nextWindow.Resize(width, height);
                var tree = nextWindow.Tree();
                var shot = nextWindow.Screenshot("x01-double-in-no-score-" + width + "x" + height);
                Assert.Equal(("SINGLE 20\nNO SCORE", "501"), (tree.TextOf("textDartScore_1"), tree.TextOf("textCurrentPlayerScore")));
                Assert.True(tree["textDartScore_1"].Fits == true, "the dart that scored nothing is cut in " + shot);
                Assert.Empty(TextPlacement.Problems(tree));
                Figures(new ScreenReader(shot), layout, "textCurrentPlayerScore", "501", shot);
            }
            Assert.Equal(0, next.Terminate(Patience));
        }
    }

    /// <summary>
    /// xUnit calls this after each test case, when the using in the test has already disposed the
    /// app, so the directory is no longer in use by it.
    /// </summary>
    public void Dispose() => Directory.Delete(dataHome, recursive: true);
}
