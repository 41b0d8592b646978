/*
 * Runs the application as a separate process on an X display, sets up games with simulated clicks,
 * and checks the outcome through its log lines, its stored JSON files and screenshots. A test
 * seeds the data folder or leaves it empty, starts the app, waits for the main menu, and then
 * works through the creation screen. Choices there make the screen open again, so Reloading wraps
 * such clicks and waits for one more opening line before the next click is aimed. Click positions
 * come from a layout built in the test process. The test instance owns its temporary data home,
 * while the display is shared by the class.
 */
using System.Globalization;
using Oche.Core.App;
using Oche.Core.Data;
using Oche.Core.Platform.Ui;

namespace Oche.Desktop.Tests.Window;

/// <summary>The game creation screen in the real window: games set up with the mouse, started, and looked at.</summary>
public sealed class CreateGameWindowTests(XDisplay display) : IClassFixture<XDisplay>, IDisposable
{
    /// <summary>
    /// Upper limit for a single wait, not a pause: a wait ends as soon as its line or condition
    /// turns up.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    /// <summary>
    /// The log repeats this line when the screen reopens, so Reloading compares counts of it
    /// instead of looking for its presence.
    /// </summary>
    private const string CreateGameOpened = "Opening screen 3 (CreateGame)";
    /// <summary>
    /// xUnit builds a new instance for each test case, so this folder, and with it the stored games
    /// and players, is not carried from one case to the next.
    /// </summary>
    private readonly string dataHome = Directory.CreateTempSubdirectory("oche-create-").FullName;
    /// <summary>
    /// A copy of the screen's layout in the test process, used for control names and rectangles;
    /// clicks on it are sent to the app's window.
    /// </summary>
    private readonly Control layout = CreateGameLayout.Build();

    private string DataFolder => Path.Combine(dataHome, "Oche");

    /// <summary>
    /// Seeds the files before the process starts, so that they are in place when it first looks for
    /// them. With a null registry no playerregistry.json is written. The caller owns the returned
    /// process and disposes it.
    /// </summary>
    private AppProcess StartAtMainMenu(string gameData, string? registry = null)
    {
        Directory.CreateDirectory(DataFolder);
        File.WriteAllText(Path.Combine(DataFolder, "gamedata.json"), gameData);
        if (registry is not null)
            File.WriteAllText(Path.Combine(DataFolder, "playerregistry.json"), registry);
        var app = AppProcess.Start(display, dataHome);
        app.WaitForLine("Opening screen 1 (MainMenu)", Patience);
        return app;
    }

    /// <summary>
    /// Counts matching lines, not occurrences within a line, by an ordinal substring match, so part
    /// of a log line is enough.
    /// </summary>
    private static int Count(AppProcess app, string line) => app.Lines.Count(l => l.Contains(line, StringComparison.Ordinal));

    /// <summary>Does something that opens the game creation screen (anew), and waits until it is drawn.</summary>
    private static void Reloading(AppProcess app, WindowDriver window, Action action)
    {
        // The count has to be taken before the action: taken afterwards, it could already include
        // the new opening, and the wait for a higher count would run out.
        var before = Count(app, CreateGameOpened);
        action();
        app.WaitFor(() => Count(app, CreateGameOpened) > before, Patience, "the game creation screen opened again");
        window.Settle();
    }

    /// <summary>
    /// Aims at the centre of a list entry. The index counts from zero, and the rectangle is in
    /// canvas coordinates, which is what ClickCanvas takes.
    /// </summary>
    private void ClickEntry(WindowDriver window, string list, ListGrid grid, int index)
    {
        var rect = CreateGameLayout.EntryOnCanvas(layout, list, grid, index);
        window.ClickCanvas(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
    }

    /// <summary>
    /// Seats a player in two clicks: the slot's name button, counted from 1, brings up the list,
    /// and the entry picks the player. Just the second click reopens the screen, so it alone goes
    /// through Reloading. The registry index is the number later found in idx_PlayerRegistry.
    /// </summary>
    private void ChoosePlayer(WindowDriver window, AppProcess app, int slot, int registryIndex)
    {
        window.Click(layout, "btnPlayerName" + slot);
        window.Settle();
        Reloading(app, window, () => ClickEntry(window, "PlayerSelectContent", CreateGameLayout.PlayerGrid, registryIndex));
    }

    /// <summary>
    /// Reads the file afresh on each call, so a condition polled by WaitFor sees what the app has
    /// written in the meantime.
    /// </summary>
    private string Stored(string file) => File.ReadAllText(Path.Combine(DataFolder, file));

    /// <summary>
    /// Looks at the log as it stands at the call, so it belongs after the last step whose messages
    /// matter.
    /// </summary>
    private static void NoLibraryWarnings(AppProcess app)
    {
        Assert.DoesNotContain(app.Lines, l => l.Contains("Fonts:", StringComparison.Ordinal));
        Assert.DoesNotContain(app.Lines, l => l.Contains("can not find Text Obj", StringComparison.Ordinal));
        Assert.DoesNotContain(app.Lines, l => l.Contains("Localized text not found", StringComparison.Ordinal));
    }

    /// <summary>
    /// Follows a favorite through its whole life: set up, saved, left behind by going back to the
    /// menu, and started from there. The game name found in gamedata.json at the end shows that the
    /// favorite led to the same game.
    /// </summary>
    [Fact]
    public void A_three_player_cut_throat_game_with_a_computer_is_saved_as_the_favorite_and_started_from_the_main_menu()
    {
        using var app = StartAtMainMenu("{\"musicON\":false}");
        var window = new WindowDriver(display, app);
        var menu = MainMenuLayout.Build();

        Reloading(app, window, () => window.Click(menu, "btnGameSetup"));
        Reloading(app, window, () => ClickEntry(window, "GameTypeContent", CreateGameLayout.GameTypeGrid, 1));
        // The type has to be chosen first, because the variant entry depends on it: entry 1 gives
        // game 6 here, while the same entry gives game 2 in the 501 test, where no type is
        // clicked.
        Reloading(app, window, () => ClickEntry(window, "GameVariantContent", CreateGameLayout.VariantGrid, 1));
        window.Click(layout, "btnNumberOfPlayers");
        window.Screenshot("create-game-number-of-players");
        // Entry 2 of a list counted from zero stands for three players, as the stored
        // numberOfPlayer confirms.
        Reloading(app, window, () => ClickEntry(window, "panelNumberOfPlayers", CreateGameLayout.NumOfPlayersGrid, 2));
        ChoosePlayer(window, app, 1, 3);
        ChoosePlayer(window, app, 2, 4);
        // The third seat is taken step by step instead of through ChoosePlayer, so that a picture
        // can be made while the list is open. Registry entry 1 is the computer player whose
        // profile is looked for in the log below.
        window.Click(layout, "btnPlayerName3");
        window.Screenshot("create-game-player-selector");
        Reloading(app, window, () => ClickEntry(window, "PlayerSelectContent", CreateGameLayout.PlayerGrid, 1));
        window.Click(layout, "handicap");
        // No reopening is awaited after the handicap click; its arrival in the stored file is the
        // signal to go on.
        app.WaitFor(() => Stored("gamedata.json").Contains("\"handicapEnabled\":true,", StringComparison.Ordinal), Patience, "the handicap stored");
        window.Screenshot("create-game-cut-throat");

        window.Click(layout, "btnSaveFavorite");
        app.WaitFor(() => Stored("favorite_game.json").Contains("\"enumGameName\":6,", StringComparison.Ordinal), Patience, "the favorite stored");
        window.Screenshot("create-game-favorite-saved");
        var favorite = Stored("favorite_game.json");
        Assert.Contains("\"numberOfPlayer\":3,", favorite, StringComparison.Ordinal);
        // The order is that of the seats: slots 1, 2 and 3 were given registry entries 3, 4 and 1.
        // The text stops after the third number, so the remaining seats are not checked.
        Assert.Contains("\"idx_PlayerRegistry\":[3,4,1,", favorite, StringComparison.Ordinal);
        Assert.Contains("\"handicapEnabled\":true,", favorite, StringComparison.Ordinal);
        window.Click(layout, "btnSaveFavoriteOK");
        window.Settle();

        // The main menu's line is already in the log from the start, so its return can be told
        // just by a rising count.
        var menus = Count(app, "Opening screen 1 (MainMenu)");
        window.Click(layout, "btnBack");
        app.WaitFor(() => Count(app, "Opening screen 1 (MainMenu)") > menus, Patience, "the main menu again");
        window.Settle();
        window.Click(menu, "btnQuickPlay");
        window.Settle();
        window.Click(menu, "btnFavorite");
        app.WaitForLine("Opening screen 5 (CricketGame)", Patience);
        window.Screenshot("create-game-cut-throat-started");

        Assert.Contains(app.Lines, l => l.Contains("Loaded User Profile for Player : CYBER BOT - SKILLED", StringComparison.Ordinal));
        Assert.Contains("\"gameName\":\"CUT THROAT CRICKET\"", Stored("gamedata.json"), StringComparison.Ordinal);
        NoLibraryWarnings(app);
        Assert.Equal(0, app.Terminate(Patience));
    }

    /// <summary>
    /// Starts without seeded files, unlike the tests that use StartAtMainMenu. The expected score
    /// is 301 - 3 × 20 = 241, and the run is repeated at two window sizes because the clicks have
    /// to be mapped from the canvas to either one.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void From_an_empty_data_folder_two_players_seated_and_PLAY_start_301_and_a_treble_20_leaves_241(int width, int height)
    {
        using var j = Journey.Start(display, dataHome);
        j.App.WaitForLine("Opening screen 1 (MainMenu)", Patience);
        j.Window.Resize(width, height);
        j.Opening(ScreenNumbers.GameCreation, () => j.Click("btnGameSetup"));
        foreach (var (place, registryIndex) in new[] { (1, 3), (2, 4) })
        {
            j.Click("btnPlayerName" + place);
            var rect = CreateGameLayout.EntryOnCanvas(layout, "PlayerSelectContent", CreateGameLayout.PlayerGrid, registryIndex);
            j.Opening(ScreenNumbers.GameCreation, () => j.Window.ClickCanvas(rect.X + rect.Width / 2, rect.Y + rect.Height / 2));
        }
        // Read after the second player's reopening, so the tree holds both names and can also
        // serve to find btnPlay.
        var setup = j.Tree();
        Assert.Equal(("PLAYER 1", "PLAYER 2"), (setup.TextOf("txtPlayerName1"), setup.TextOf("txtPlayerName2")));

        j.Opening(ScreenNumbers.X01Game, () => j.Click("btnPlay", setup));
        j.App.WaitFor(() => j.Tree().ShownTexts.Any(t => t.Text == "Dartboard connected"), Patience, "the board connected");
        var start = j.Tree();
        // Fixes the score before the dart, so that 241 afterwards can be put down to this one
        // throw.
        Assert.Equal(("STANDARD 301", 301), (start.TextOf("textGameType"), start.NumberOf("textCurrentPlayerScore")));
        j.Throw(20, 3, cricketScreen: false);

        j.App.WaitFor(() => j.Tree().NumberOf("textCurrentPlayerScore") == 241, Patience, "241 on the big score");
        j.Shot("create-game-fresh-301-after-t20-" + width + "x" + height);
        Assert.Contains("\"enumGameName\":1,\"gameName\":\"STANDARD 301\"", j.Stored("gamedata.json"), StringComparison.Ordinal);
        j.Close();
    }

    /// <summary>
    /// Covers team play: the number of players is picked through TeamEntry, four seats are filled,
    /// and the stored file must show teamPlay as true before the game is started.
    /// </summary>
    [Fact]
    public void A_two_against_two_501_double_out_game_starts_from_the_creation_screen()
    {
        using var app = StartAtMainMenu("{\"musicON\":false}");
        var window = new WindowDriver(display, app);

        Reloading(app, window, () => window.Click(MainMenuLayout.Build(), "btnGameSetup"));
        Reloading(app, window, () => ClickEntry(window, "GameVariantContent", CreateGameLayout.VariantGrid, 1));
        window.Click(layout, "btnNumberOfPlayers");
        window.Settle();
        Reloading(app, window, () => ClickEntry(window, "panelNumberOfPlayers", CreateGameLayout.NumOfPlayersGrid, NumOfPlayersController.TeamEntry));
        // Slots 1 to 4 get registry entries 3 to 6, which gives the stored [3,4,5,6,-1: the -1
        // marks the first seat left empty.
        for (var slot = 1; slot <= 4; slot++)
            ChoosePlayer(window, app, slot, slot + 2);
        window.Click(layout, "doubleOut");
        app.WaitFor(() => Stored("gamedata.json").Contains("\"enumOptionOut\":1,", StringComparison.Ordinal), Patience, "double out stored");
        window.Screenshot("create-game-team-501");
        var stored = Stored("gamedata.json");
        Assert.Contains("\"enumGameName\":2,", stored, StringComparison.Ordinal);
        Assert.Contains("\"teamPlay\":true,", stored, StringComparison.Ordinal);
        Assert.Contains("\"idx_PlayerRegistry\":[3,4,5,6,-1,", stored, StringComparison.Ordinal);

        window.Click(layout, "btnPlay");
        app.WaitForLine("Opening screen 4 (X01Game)", Patience);
        window.Screenshot("create-game-team-501-started");
        Assert.Contains(app.Lines, l => l.Contains("Loaded User Profile for Player : PLAYER 4", StringComparison.Ordinal));
        NoLibraryWarnings(app);
        Assert.Equal(0, app.Terminate(Patience));
    }

    /// <summary>
    /// Runs the app once per language with long and non-Latin player names, and takes pictures at
    /// both sizes and with the pop-ups open. The runs share one data home, so the loop has to clear
    /// the data folder between them.
    /// </summary>
    [Fact]
    public void The_creation_screen_is_drawn_whole_in_English_German_and_Korean_at_both_sizes()
    {
        // Positions in this list are what idx_PlayerRegistry refers to: 0 to 2 are the computer
        // players, 3 to 5 the long, Korean and Polish names.
        var registry = "{\"registryData\":[{\"playerName\":\"CYBER BOT - BEGINNER\"},{\"playerName\":\"CYBER BOT - SKILLED\"},{\"playerName\":\"CYBER BOT - PRO\"},"
            + "{\"playerName\":\"MAXIMILIAN ALEXANDER VON HOHENSTEIN\"},{\"playerName\":\"김민준박서연이도윤최지우\"},{\"playerName\":\"ŁUKASZ WIŚNIEWSKI\"},{\"playerName\":\"JANA\"}]}";
        var shots = new List<string>();
        foreach (var (language, name) in new[] { (0, "en"), (1, "de"), (6, "kr") })
        {
            // Five players are set but four are seated: entries 3, 4, 5 and 2, then -1 for the
            // fifth. Clicking btnPlay with that empty seat leads to the picture named warning.
            // Both arrays hold eight entries and must agree by position.
            var setup = "{\"musicON\":false,\"enumLanguage\":" + language + ",\"enumGameType\":2,\"enumGameOption\":6,\"enumGameName\":15,\"gameName\":\"CRICKET 701 MEDLEY\","
                + "\"numberOfPlayer\":5,\"numberOfLeg\":3,\"enumOptionIn\":1,\"enumOptionOut\":2,\"handicapEnabled\":true,"
                + "\"idx_PlayerRegistry\":[3,4,5,2,-1,-1,-1,-1],\"playerName\":[\"MAXIMILIAN ALEXANDER VON HOHENSTEIN\",\"김민준박서연이도윤최지우\",\"ŁUKASZ WIŚNIEWSKI\",\"CYBER BOT - PRO\",\"SELECT A PLAYER\",\"SELECT A PLAYER\",\"SELECT A PLAYER\",\"SELECT A PLAYER\"]}";
            using var app = StartAtMainMenu(setup, registry);
            var window = new WindowDriver(display, app);
            Reloading(app, window, () => window.Click(MainMenuLayout.Build(), "btnGameSetup"));
            var small = window.Screenshot("create-game-" + name + "-1280");
            // The comparison of the players card below scales by 1280 over the canvas width, so it
            // holds only at this size.
            Assert.Equal((1280, 720), window.Size());
            shots.Add(small);
            // the first picture of the screen, drawn as a name brought new characters, matches a later one
            Command.OnDisplay(display, "xdotool", "mousemove", "--window", window.WindowId, "1270", "710");
            var later = window.Screenshot("create-game-" + name + "-1280-later");
            var players = layout.Get<Control>("cardPlayers").ScreenRect;
            // A difference of up to 49 pixels is tolerated; both pictures are taken before the
            // window is resized.
            Assert.True(DifferingPixels(small, later, players, 1280f / Control.CanvasWidth) < 50, "the players card differs between the first and a later picture");
            Resize(window, 1920, 1080);
            window.Screenshot("create-game-" + name + "-1920");
            // the screen's three buttons stand in one row
            var row = window.Tree();
            Assert.All(new[] { "btnQuickStart", "btnSaveFavorite" }, b => Assert.Equal((row["btnPlay"].Rect.Y, row["btnPlay"].Rect.Bottom), (row[b].Rect.Y, row[b].Rect.Bottom)));
            window.Click(layout, "btnPlay");
            window.Screenshot("create-game-" + name + "-warning");
            // Escape comes before the next click, so that the quick games are opened from the
            // plain screen and not from under the warning.
            window.Key("Escape");
            window.Settle();
            window.Click(layout, "btnQuickStart");
            window.Screenshot("create-game-" + name + "-quick-games");
            window.Key("Escape");
            window.Settle();
            window.Click(layout, "btnPlayerName5");
            window.Screenshot("create-game-" + name + "-players");
            Assert.True(WindowDriver.Colours(small) > 50, small + " looks blank");
            NoLibraryWarnings(app);
            Assert.Equal(0, app.Terminate(Patience));
            // Done after the app has ended, so that the next language starts from its own seed
            // alone; StartAtMainMenu creates the folder again.
            Directory.Delete(DataFolder, recursive: true);
        }
        // German and Korean are each compared with English, the first shot, to show that the
        // language setting changes what is drawn.
        Assert.True(WindowDriver.DifferingPixels(shots[0], shots[1]) > 1000);
        Assert.True(WindowDriver.DifferingPixels(shots[0], shots[2]) > 1000);
    }

    /// <summary>How many pixels two pictures differ in within a rectangle of the canvas, at the window's scale.</summary>
    private static long DifferingPixels(string a, string b, RectF area, float scale)
    {
        // Writes the cut-out beside its source, turning name.png into name.crop.png, so two
        // different pictures never share a cut-out.
        string Crop(string path)
        {
            var cropped = Path.ChangeExtension(path, ".crop.png");
            // ImageMagick's width x height + x + y form, with fractions cut off: at scale 0.5, a
            // width of 301 and an X of 101 become 150 and 50. Both pictures get the same geometry,
            // so the rounding does not make them differ.
            var geometry = string.Create(CultureInfo.InvariantCulture, $"{(int)(area.Width * scale)}x{(int)(area.Height * scale)}+{(int)(area.X * scale)}+{(int)(area.Y * scale)}");
            var (code, _) = Command.Run(null, "convert", path, "-crop", geometry, "+repage", cropped);
            Assert.Equal(0, code);
            return cropped;
        }
        var (first, second) = (Crop(a), Crop(b));
        try
        {
            return WindowDriver.DifferingPixels(first, second);
        }
        finally
        {
            // Removes the cut-outs even when the comparison throws; the full screenshots stay.
            File.Delete(first);
            File.Delete(second);
        }
    }

    private void Resize(WindowDriver window, int width, int height)
    {
        // Taken before the window is touched, so that WaitSized measures from a moment ahead of
        // the change.
        var since = System.Diagnostics.Stopwatch.GetTimestamp();
        Command.OnDisplay(display, "xdotool", "windowmove", "--sync", window.WindowId, "0", "0");
        // With --sync, xdotool returns once the window has changed; WaitSized then waits on the
        // window driver's side before the size is checked.
        Command.OnDisplay(display, "xdotool", "windowsize", "--sync", window.WindowId,
            width.ToString(CultureInfo.InvariantCulture), height.ToString(CultureInfo.InvariantCulture));
        window.WaitSized(width, height, since);
        Assert.Equal((width, height), window.Size());
    }

    /// <summary>
    /// xUnit calls this after each test case, when the test's using declarations have already
    /// disposed the app.
    /// </summary>
    public void Dispose() => Directory.Delete(dataHome, recursive: true);
}
