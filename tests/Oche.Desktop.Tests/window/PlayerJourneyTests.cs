/*
 * Plays whole dart games through the running application and checks the result in two places: the
 * control tree read back from the screen and the JSON files in the data folder. A test starts a
 * Journey on a temporary folder, mostly seeded with a record from Setup and entered through
 * PreviousGame, then reads the tree again and again to decide the next dart or button. TurnOver,
 * AfterTurn and CelebrationOver hold the script back until the screen has caught up, and a winner
 * box's buttons are pressed after its celebration has ended. Profile and Stat then read the stored
 * statistics. The nested Medley and Languages classes share the outer class's private static
 * helpers but keep data folders of their own.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Oche.Core.App;

namespace Oche.Desktop.Tests.Window;

/// <summary>
/// Whole games as a player plays them, from a fresh data folder to the game winner box, one of each
/// family, through the real window with real input: two players typed in on the players screen, seated
/// on the game creation screen, and their new statistics looked up afterwards; each step read back from
/// the screen and from the stored files, the game screens checked for legibility at 1280×720 and
/// 1920×1080, and the screens' texts for being whole and apart in every language.
/// </summary>
public sealed partial class PlayerJourneyTests(XDisplay display) : IClassFixture<XDisplay>, IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so tests in this class do not see
    /// each other's settings or player registry. Dispose deletes the folder.
    /// </summary>
    private readonly string dataHome = Directory.CreateTempSubdirectory("oche-journey-").FullName;

    /// <summary>
    /// These are the numbers in the app's "Opening screen N (" log lines, and ControlTree.Screen
    /// reports the same ones. They are passed to Opening to say which screen an action must lead
    /// to.
    /// </summary>
    private const int MainMenu = 1;
    private const int PlayerProfiles = 2;
    private const int CreateGame = 3;
    private const int X01Screen = 4;
    private const int CricketScreen = 5;

    /// <summary>
    /// CheckLegibility measures the contrast of these controls. The list names the register rows of
    /// two players, so it suits two-player games.
    /// </summary>
    private static readonly string[] X01Texts =
        ["textCurrentPlayerScore", "textCurrentPlayerName", "textDartScore_1", "textDartScore_2", "textDartScore_3",
         "registerPlayerName_1", "registerPlayerScore_1", "registerPlayerName_2", "registerPlayerScore_2"];

    /// <summary>
    /// The same kind of list for the Cricket screen. It has no textCurrentPlayerScore, which is why
    /// the Cricket check passes bigScore: false.
    /// </summary>
    private static readonly string[] CricketTexts =
        ["textCurrentPlayerName", "textDartScore_1", "textDartScore_2", "textDartScore_3",
         "registerPlayerName_1", "registerPlayerScore_1", "registerPlayerName_2", "registerPlayerScore_2"];

    /// <summary>A setup record for the main menu's previous game: two to four of the listed players.</summary>
    private static string Setup(int game, string name, int legs, int optionOut, bool team, params (int Index, string Name)[] players) =>
        "{\"enumGameType\":0,\"enumGameName\":" + game + ",\"gameName\":\"" + name + "\",\"numberOfPlayer\":" + players.Length
        + ",\"teamPlay\":" + (team ? "true" : "false") + ",\"numberOfLeg\":" + legs + ",\"enumOptionIn\":0,\"enumOptionOut\":" + optionOut + ",\"musicON\":false,"
        + "\"idx_PlayerRegistry\":[" + string.Join(",", players.Select(p => p.Index).Concat(Enumerable.Repeat(-1, 8 - players.Length))) + "],"
        + "\"playerName\":[" + string.Join(",", players.Select(p => "\"" + p.Name + "\"").Concat(Enumerable.Repeat("\"SELECT A PLAYER\"", 8 - players.Length))) + "]}";

    /// <summary>
    /// Each pair is a registry index and the name stored there, and Setup writes both into the
    /// record. A fresh registry fills indexes 0 to 10, so these four exist without being added, and
    /// newly typed players start at 11.
    /// </summary>
    private static readonly (int, string) Player1 = (3, "PLAYER 1");
    private static readonly (int, string) Player2 = (4, "PLAYER 2");
    private static readonly (int, string) Player3 = (5, "PLAYER 3");
    private static readonly (int, string) Player4 = (6, "PLAYER 4");

    /// <summary>From the main menu's quick play, the previous game: the setup the record holds.</summary>
    private static void PreviousGame(Journey j, int screen)
    {
        // The menu must be up before the first click. The previous game sits in the quick play
        // submenu, so that is opened before btnPrevious is pressed.
        j.App.WaitForLine("Opening screen 1 (MainMenu)", Journey.Patience);
        j.Click("btnQuickPlay");
        j.Opening(screen, () => j.Click("btnPrevious"));
        // Callers start throwing darts as soon as this method returns, so the game screen's link
        // to the board is waited for here.
        j.App.WaitForLine("Subscribed to Service", TimeSpan.FromSeconds(15));
    }

    /// <summary>
    /// A numbered target fills groups 1 and 2, a bull fills group 3 alone. "DOUBLE 16" gives DOUBLE
    /// and 16, "SINGLE BULL" gives SINGLE in group 3. The anchors reject any text with more in it,
    /// and "TRIPLE BULL" does not match.
    /// </summary>
    [GeneratedRegex(@"^(SINGLE|DOUBLE|TRIPLE) (\d+)$|^(SINGLE|DOUBLE) BULL$")]
    private static partial Regex HintPattern();

    /// <summary>The first hint the panel shows, as segment and multiplier.</summary>
    private static (int Segment, int Multiplier)? FirstHint(ControlTree tree)
    {
        // The three hint controls are tried in order, and one that is hidden or holds other text
        // is passed over. If none qualifies the result is null, which WaitForHint takes as "not
        // yet".
        for (var i = 0; i < 3; i++)
        {
            var name = "textCheckoutHint" + (i + 1);
            if (!tree.Shown(name))
                continue;
            var m = HintPattern().Match(tree.TextOf(name));
            if (!m.Success)
                continue;
            // The multiplier word is in group 1 for a number and in group 3 for a bull, and
            // anything but TRIPLE or DOUBLE counts as 1. "TRIPLE 20" becomes (20, 3).
            var multiplier = (m.Groups[1].Success ? m.Groups[1].Value : m.Groups[3].Value) switch { "TRIPLE" => 3, "DOUBLE" => 2, _ => 1 };
            // Group 2 is empty for a bull, so the segment falls back to 25: "DOUBLE BULL" becomes
            // (25, 2).
            return (m.Groups[2].Success ? int.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture) : 25, multiplier);
        }
        return null;
    }

    /// <summary>The hint for the next dart; the panel follows a dart within a few frames, so a tree read at once may lack it.</summary>
    private static ((int Segment, int Multiplier) Hint, ControlTree Tree) WaitForHint(Journey j, ControlTree tree)
    {
        // The caller's tree is tried first, and a new one is read only when it shows no hint. The
        // tree that did show the hint is returned with it, so a score read from that tree belongs
        // to the same moment as the hint.
        for (var end = DateTime.UtcNow.AddSeconds(15); DateTime.UtcNow < end; tree = j.Tree())
        {
            if (FirstHint(tree) is { } hint)
                return (hint, tree);
        }
        // The message gives the score and, for each of the three hint controls, whether it was
        // shown and what it said, which tells a hidden panel from text the pattern did not accept.
        throw new InvalidOperationException("no checkout hint at " + tree.TextOf("textCurrentPlayerScore") + ": "
            + string.Join(", ", Enumerable.Range(0, 3).Select(i => tree["textCheckoutHint" + (i + 1)]).Select(c => c.Shown + " " + c.Text)));
    }

    /// <summary>
    /// Plays an X01 game to the game winner box: the winner scores 180s down to a finish and then throws
    /// what the checkout hints say, dart by dart; everyone else misses. Gives the hints followed.
    /// </summary>
    private static List<string> PlayX01ByHints(Journey j, string winner, Action<ControlTree>? onLegWon = null)
    {
        // Each pass reads a fresh tree and does one thing with it. The boxes are looked for before
        // the player's name, so no turn is started while one of them is open.
        var followed = new List<string>();
        // The four minutes cover the whole game with all its legs, not a single leg.
        var end = DateTime.UtcNow.AddMinutes(4);
        while (DateTime.UtcNow < end)
        {
            var tree = j.Tree();
            if (tree.Shown("WinnerBoxPanel"))
                return followed;
            if (tree.Shown("btnPlayNextLeg"))
            {
                // The callback runs while the leg winner box is still open, because pressing the
                // button below closes it and the winner's name with it.
                onLegWon?.Invoke(tree);
                CelebrationOver(j);
                j.Click("btnPlayNextLeg");
                // Without this wait the next pass could still see the old box, report the same leg
                // to onLegWon a second time and press the button again.
                j.App.WaitFor(() => !j.Tree().Shown("btnPlayNextLeg"), TimeSpan.FromSeconds(10), "the next leg");
                continue;
            }
            if (tree.Shown("btnNextPlayer"))
            {
                j.Click("btnNextPlayer", tree);
                continue;
            }
            if (tree.TextOf("textCurrentPlayerName") != winner)
            {
                for (var i = 0; i < 3; i++)
                    j.Miss();
                j.NextPlayer();
                continue;
            }
            var score = tree.NumberOf("textCurrentPlayerScore");
            // At 0 the leg is already won but its box has not appeared yet. Nothing may be thrown,
            // so the loop just looks again.
            if (score == 0)
                continue;
            // 170 is the highest score that three darts can finish on a double. From 501 two turns
            // of 180 leave 321 and then 141, so the third turn is the first to follow hints.
            if (score > 170)
            {
                for (var i = 0; i < 3; i++)
                    j.Throw(20, 3, cricketScreen: false);
                j.NextPlayer();
                continue;
            }
            for (var dart = 0; dart < 3; dart++)
            {
                // The first dart can use the tree already read. Later darts need a new one, since
                // the score and the hint change with every dart.
                var now = dart == 0 ? tree : j.Tree();
                // A finish in fewer than three darts, or a turn that has ended, opens a box. The
                // rest of the turn is then dropped, as no hint would come.
                if (now.Shown("btnPlayNextLeg") || now.Shown("WinnerBoxPanel") || now.Shown("btnNextPlayer"))
                    break;
                var (hint, seen) = WaitForHint(j, now);
                now = seen;
                // An entry reads as score, multiplier and segment, for example "40: 2x20". The
                // calling test counts the entries containing ": 2x" to find the doubles, so the
                // format matters there.
                followed.Add(now.TextOf("textCurrentPlayerScore") + ": " + hint.Multiplier + "x" + hint.Segment);
                j.Throw(hint.Segment, hint.Multiplier, cricketScreen: false);
            }
            // Waits for a box without pressing it, as the top of the loop does that. Without the
            // wait the next pass could find the same player still at the board and start another
            // turn.
            TurnOver(j);
        }
        throw new TimeoutException("the game did not end:\n" + j.App.Output);
    }

    private static JsonElement Profile(Journey j, string name)
    {
        using var registry = JsonDocument.Parse(j.Stored("playerregistry.json"));
        // The clone outlives the document, which is disposed when this method returns; an element
        // that was not cloned could no longer be read. First throws if no player has that name.
        return registry.RootElement.GetProperty("registryData").EnumerateArray().First(p => p.GetProperty("playerName").GetString() == name).Clone();
    }

    /// <summary>
    /// The field must be spelled exactly as stored, which includes "gameLostTota". GetUInt32 throws
    /// on a negative or fractional number, so such a value fails the test instead of being rounded.
    /// </summary>
    private static uint Stat(JsonElement profile, string field) => profile.GetProperty(field).GetUInt32();

    /// <summary>The game screen at both sizes: the big score an eighth of the window high, scores, names and dart slots at 7:1.</summary>
    private static void CheckLegibility(Journey j, string name, string[] texts, bool bigScore)
    {
        foreach (var (width, height) in new[] { (1280, 720), (1920, 1080) })
        {
            j.Window.Resize(width, height);
            // The tree is read after the resize, because the rectangles looked up in the
            // screenshot must belong to the same window size.
            var tree = j.Tree();
            var shot = j.Shot(name + "-" + width + "x" + height, forGuide: width == 1280);
            var legibility = new Legibility(shot);
            legibility.AssertContrast(tree, texts);
            if (bigScore)
            {
                var ink = legibility.InkHeight(tree["textCurrentPlayerScore"].Rect);
                // The division is in whole numbers: at least 90 px in a window 720 px high and 135
                // px in one of 1080.
                Assert.True(ink >= height / 8, $"the big score stands {ink} px high in a window {height} px high, in {shot}");
            }
        }
        // Puts the window back to 1280×720, so a test can go on playing and taking screenshots at
        // the size it had before.
        j.Window.Resize(1280, 720);
    }

    [Fact]
    public void From_a_fresh_install_two_players_typed_in_play_a_three_leg_501_double_out_won_by_following_the_checkout_hints()
    {
        // The two names hold an accented letter and Hangul, so their characters are bound to keys
        // on the display before the app starts and before anything is typed.
        XKeyboardMap.Bind(display, First + Second);
        using var j = Journey.Start(display, dataHome);
        j.App.WaitForLine("Loading Splash", Journey.Patience);
        // The log line can come before the splash is painted, so the screenshot has a condition of
        // its own: more than 50 colours in the picture.
        var splash = j.Shot("guide-splash", forGuide: true, until: shot => WindowDriver.Colours(shot) > 50, what: "the splash drawn");
        Assert.True(WindowDriver.Colours(splash) > 50, splash + " looks blank");
        j.App.WaitForLine("Opening screen 1 (MainMenu)", Journey.Patience);
        var menu = j.Tree();
        Assert.Equal(MainMenu, menu.Screen);
        Assert.Equal("GAME SETUP", menu.TextOf("textGameSetup"));
        j.Shot("guide-main-menu", forGuide: true);

        // the players screen: two players typed in by name, each added to the end of the list and chosen
        j.Opening(PlayerProfiles, () => j.Click("btnProfile", menu));
        AddPlayer(j, First, 11, clear: 0);
        // The field still holds the first name after that player was added. Its 12 characters plus
        // 2 to spare make 14 presses of BackSpace; AddPlayer then checks that only the new name is
        // left.
        var players = AddPlayer(j, Second, 12, clear: First.Length + 2);
        Assert.Equal(First, players.TextOf("textProfileName_11"));
        Assert.Equal(Second, players.TextOf("textProfileName_12"));
        Assert.Equal(Second, players["PlayerNameInput"].Text);
        // a new player has played nothing yet
        Assert.All(Enumerable.Range(0, 8), i => Assert.Equal("0", players.TextOf("textStatValue_" + i)));
        j.Shot("guide-players", forGuide: true);
        // Indexes 0 to 10 belong to the players a fresh registry comes with, so skipping 11 leaves
        // just the two added here, in the order they were added.
        Assert.Equal([First, Second], StoredNames(j).Skip(11));
        Assert.Equal(0u, Stat(Profile(j, First), "gamePlayedTotal"));
        j.Opening(MainMenu, () => j.Click("btnBack", players));

        // the game creation screen: 501, the two new players, three legs, double out
        var layout = CreateGameLayout.Build();
        void Entry(string list, ListGrid grid, int index)
        {
            // The entry's place is worked out from a layout built in the test, not read from the
            // running app. The variant list and the player list each need their own grid for this.
            var rect = CreateGameLayout.EntryOnCanvas(layout, list, grid, index);
            // Choosing an entry opens the game creation screen afresh, so the click waits for that
            // opening before the next step touches the screen.
            j.Opening(CreateGame, () => j.Window.ClickCanvas(rect.X + rect.Width / 2, rect.Y + rect.Height / 2));
        }
        j.Opening(CreateGame, () => j.Click("btnGameSetup"));
        Entry("GameVariantContent", CreateGameLayout.VariantGrid, 1);
        // The seat is pressed first and the player picked from the list second; the list entry
        // goes to the seat that was pressed last.
        j.Click("btnPlayerName1");
        Entry("PlayerSelectContent", CreateGameLayout.PlayerGrid, 11);
        j.Click("btnPlayerName2");
        j.Shot("guide-player-selector", forGuide: true);
        Entry("PlayerSelectContent", CreateGameLayout.PlayerGrid, 12);
        j.Click("leg3");
        // The stored file is the proof that the click took effect. Waiting for it here keeps the
        // next click from overtaking this setting.
        j.App.WaitFor(() => j.Stored("gamedata.json").Contains("\"numberOfLeg\":3,", StringComparison.Ordinal), Journey.Patience, "three legs stored");
        j.Click("doubleOut");
        j.App.WaitFor(() => j.Stored("gamedata.json").Contains("\"enumOptionOut\":1,", StringComparison.Ordinal), Journey.Patience, "double out stored");
        var setup = j.Tree();
        Assert.Equal(First, setup.TextOf("txtPlayerName1"));
        Assert.Equal(Second, setup.TextOf("txtPlayerName2"));
        j.Shot("guide-game-creation", forGuide: true);
        var stored = j.Stored("gamedata.json");
        // Entry 1 of the variant list is stored as game 2, which the game screen later names
        // "STANDARD 501". In the seat list below, the two players are followed by -1 for a seat
        // nobody took.
        Assert.Contains("\"enumGameName\":2,", stored, StringComparison.Ordinal);
        Assert.Contains("\"idx_PlayerRegistry\":[11,12,-1,", stored, StringComparison.Ordinal);

        j.Opening(X01Screen, () => j.Click("btnPlay", setup));
        j.App.WaitForLine("Subscribed to Service", TimeSpan.FromSeconds(15));
        var start = j.Tree();
        Assert.Equal("STANDARD 501", start.TextOf("textGameType"));
        Assert.Equal(501, start.NumberOf("textCurrentPlayerScore"));
        Assert.Equal(First, start.TextOf("textCurrentPlayerName"));

        // two 180s, then the hints at 141
        j.Throw(20, 3, cricketScreen: false);
        j.Throw(20, 3, cricketScreen: false);
        j.Throw(20, 3, cricketScreen: false);
        var box = j.WaitShown("btnNextPlayer");
        // Three treble 20s: 3 × 60 = 180.
        Assert.Equal(180, box.NumberOf("textScoreSum"));
        j.Shot("guide-next-player", forGuide: true);
        j.Click("btnNextPlayer", box);
        for (var i = 0; i < 3; i++)
            j.Miss();
        j.NextPlayer();
        for (var i = 0; i < 3; i++)
            j.Throw(20, 3, cricketScreen: false);
        j.NextPlayer();
        for (var i = 0; i < 3; i++)
            j.Miss();
        j.NextPlayer();
        var at141 = j.Tree();
        // Two turns of 180 from 501 leave 141, which three darts can finish, so the hint panel has
        // to be showing.
        Assert.Equal(141, at141.NumberOf("textCurrentPlayerScore"));
        Assert.True(at141.Shown("panelCheckoutHints"), "no checkout hints at 141");
        CheckLegibility(j, "guide-x01-checkout-hints", X01Texts, bigScore: true);

        var legWinners = new List<string>();
        // The first leg is picked up at 141, while the later legs are played from 501. The
        // callback notes who won each leg and takes one screenshot, at the first.
        var followed = PlayX01ByHints(j, First, tree =>
        {
            legWinners.Add(tree.TextOf("LegWinningPlayerName"));
            if (legWinners.Count == 1)
                j.Shot("guide-leg-winner", forGuide: true);
        });
        // Two names for three legs: the third win opens the game winner box instead of the leg
        // box, so the callback does not run for it.
        Assert.Equal([First, First], legWinners);
        // Two darts score 120 at most, so a finish from 141 takes at least three hints, and three
        // legs at least nine.
        Assert.True(followed.Count >= 9, "hints followed: " + string.Join(", ", followed));
        // each of the three legs was finished on a double the hints named
        Assert.True(followed.Count(f => f.Contains(": 2x", StringComparison.Ordinal)) >= 3, "hints followed: " + string.Join(", ", followed));

        var winner = j.WaitShown("WinnerBoxPanel");
        Assert.Equal(First, winner.TextOf("WinningPlayerName"));
        // The screenshot is meant to show the celebration, so it is taken while that plays.
        // Celebrated then waits for its end, before the box's button is pressed.
        j.WaitCelebrationShown();
        j.Shot("guide-game-winner", forGuide: true);
        winner = Celebrated(j);
        j.Opening(MainMenu, () => j.Click("btnMainMenu", winner));

        var p1 = Profile(j, First);
        var p2 = Profile(j, Second);
        // the lifetime counts go by legs: three played, three won by the first player in 27 darts for 3 × 501
        Assert.Equal(3u, Stat(p1, "gamePlayedTotal"));
        Assert.Equal(3u, Stat(p1, "gameWonTotal"));
        Assert.Equal(0u, Stat(p1, "gameLostTota"));
        Assert.Equal(3u, Stat(p1, "x01PlayedTotal"));
        // A leg takes nine darts, six treble 20s down to 141 and three for the finish, so 3 × 9 =
        // 27. A hint route that needed a fourth dart would fail here. The score is 3 × 501 = 1503.
        Assert.Equal(27u, Stat(p1, "x01TotalDartThrown"));
        Assert.Equal(1503u, Stat(p1, "x01TotalScore"));
        Assert.Equal(165u, Stat(p1, "x01_Average"));
        // two maximums a leg at the least
        Assert.True(Stat(p1, "x01_T20_Shooting") >= 18, "treble 20s: " + Stat(p1, "x01_T20_Shooting"));
        Assert.Equal(3u, Stat(p2, "gamePlayedTotal"));
        Assert.Equal(0u, Stat(p2, "gameWonTotal"));
        Assert.Equal(3u, Stat(p2, "gameLostTota"));

        // the profiles screen shows each player's new statistics as stored
        j.Opening(PlayerProfiles, () => j.Click("btnProfile"));
        foreach (var (name, index, profile) in new[] { (Second, 12, p2), (First, 11, p1) })
        {
            j.ClickInView("ProfileListItem_" + index, "scrollProfileList");
            // The list entry's click is logged with name and index. Reading the tree before that
            // line could still give the statistics of the player chosen earlier.
            j.App.WaitForLine("Player : " + name + " of Index : " + index + " is clicked", Journey.Patience);
            var shown = j.Tree();
            Assert.Equal(name, shown.TextOf("textChartName"));
            // This compares the screen with the stored file, so it would also pass if both held
            // the same wrong number. The fixed values further down pin what the numbers must be.
            Assert.Equal(StatisticsAsStored(profile), Enumerable.Range(0, 8).Select(i => shown.TextOf("textStatValue_" + i)));
            Assert.Equal(Stat(profile, "gameWonTotal"), (uint)shown.NumberOf("textBarWonValue"));
            Assert.Equal(Stat(profile, "gameLostTota"), (uint)shown.NumberOf("textBarLostValue"));
            Assert.Equal(Stat(profile, "x01_Average"), (uint)shown.NumberOf("textFigureAverage"));
            if (name == First)
            {
                // Played, won, lost and X01 average, in the order StatisticsAsStored gives them.
                Assert.Equal(["3", "3", "0", "165"], Enumerable.Range(0, 4).Select(i => shown.TextOf("textStatValue_" + i)));
                Assert.Equal("Games played", shown.TextOf("textStatDescription_0"));
                j.Shot("guide-profiles-statistics", forGuide: true);
            }
            else
            {
                Assert.Equal(["3", "0", "3"], Enumerable.Range(0, 3).Select(i => shown.TextOf("textStatValue_" + i)));
                j.Shot("profiles-statistics-loser");
            }
        }
        j.Close();
    }

    /// <summary>
    /// The names are used to type, to match log lines and to find the stored profile, so both must
    /// come through keyboard, screen, log and file unchanged.
    /// </summary>
    private const string First = "Renée Dubois";
    private const string Second = "김민지";

    /// <summary>On the profiles screen: types the name into the field (first clearing what it holds) and adds the player, who opens chosen.</summary>
    private static ControlTree AddPlayer(Journey j, string name, int index, int clear)
    {
        j.Click("PlayerNameInput");
        // The count must be at least the number of characters in the field. If any were left over,
        // the check of the typed text below would fail before a player is added.
        for (var i = 0; i < clear; i++)
            j.Window.Key("BackSpace");
        j.Type(name);
        var typed = j.Tree();
        Assert.Equal(name, typed["PlayerNameInput"].Text);
        // The profiles screen has been opened before, so its line is already in the log. Counting
        // before the click lets the wait below recognise the new opening.
        var opened = j.Count("Opening screen 2 (");
        j.Click("btnAddNewPlayer", typed);
        j.App.WaitForLine("Player " + name + " added at index " + index, Journey.Patience);
        j.App.WaitFor(() => j.Count("Opening screen 2 (") > opened, Journey.Patience, "the profiles screen opened afresh");
        // Comes after the reopening because the new player is chosen on the fresh screen; the tree
        // returned then shows that player's statistics.
        j.App.WaitForLine("Player : " + name + " of Index : " + index, Journey.Patience);
        return j.Tree();
    }

    private static IEnumerable<string> StoredNames(Journey j)
    {
        using var registry = JsonDocument.Parse(j.Stored("playerregistry.json"));
        // The names are copied into a list before the document is disposed. A lazy query would be
        // run by the caller, on a document that is already gone.
        return [.. registry.RootElement.GetProperty("registryData").EnumerateArray().Select(p => p.GetProperty("playerName").GetString()!)];
    }

    /// <summary>The eight statistics the profiles screen lists, from the stored profile, as the English screen writes them.</summary>
    private static IEnumerable<string> StatisticsAsStored(JsonElement profile)
    {
        // The order is that of textStatValue_0 to textStatValue_6 on the screen; the Cricket
        // average follows as number 7. Moving a field here breaks the comparison in the test.
        string[] counts = ["gamePlayedTotal", "gameWonTotal", "gameLostTota", "x01_Average", "x01_Bull_Shooting", "x01_DBull_Shooting", "x01_T20_Shooting"];
        foreach (var field in counts)
            yield return Stat(profile, field).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The Cricket average is the one fraction among the eight, so it is read as a float and
        // written with up to seven digits and a point, whatever the machine's culture.
        yield return profile.GetProperty("cricketAverageMarkPerRound").GetSingle().ToString("G7", System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The game winner box once its celebration has played: the box's buttons take touches from then on.</summary>
    private static ControlTree Celebrated(Journey j)
    {
        j.WaitShown("WinnerBoxPanel", TimeSpan.FromSeconds(20));
        CelebrationOver(j);
        // Read again after the celebration, so callers press buttons and compare texts on the box
        // as it stands now.
        var tree = j.Tree();
        Assert.True(tree.Shown("WinnerBoxPanel"), "the game winner box closed by itself");
        return tree;
    }

    /// <summary>Waits until a celebration that started has played to its end.</summary>
    private static void CelebrationOver(Journey j)
    {
        // Compares how many celebrations started with how many ended, so it also works for the
        // second and later ones in a game. With none started, 0 >= 0 passes at once; callers
        // therefore wait for a winner box first.
        j.App.WaitFor(() => j.Count("End of playing celebration") >= j.Count("Celebration is reactivated"), TimeSpan.FromSeconds(20), "the celebration's end");
    }

    /// <summary>After the turn's darts: waits until the next-player box, or the leg's or the game's end, shows.</summary>
    private static ControlTree TurnOver(Journey j) =>
        j.Window.WaitTree(t => t.Shown("btnNextPlayer") || t.Shown("btnPlayNextLeg") || t.Shown("WinnerBoxPanel"), "the turn's end");

    /// <summary>After a turn's last dart: presses the next-player box's button, unless the leg or the game ended.</summary>
    private static ControlTree AfterTurn(Journey j, TimeSpan? patience = null)
    {
        var end = DateTime.UtcNow + (patience ?? TimeSpan.FromSeconds(15));
        while (true)
        {
            var tree = j.Tree();
            // The end of the leg or game is looked for first and its box is left open for the
            // caller, who may want to read it.
            if (tree.Shown("WinnerBoxPanel") || tree.Shown("btnPlayNextLeg"))
                return tree;
            if (tree.Shown("btnNextPlayer"))
            {
                j.Click("btnNextPlayer", tree);
                // The tree returned was read before the click, so it still shows the next-player
                // box. A caller who needs the next player's screen has to read a new one.
                return tree;
            }
            // The time is checked after the tree, so even a very short patience gets one look at
            // the screen.
            if (DateTime.UtcNow > end)
                throw new TimeoutException("the turn did not end:\n" + j.App.Output);
        }
    }

    /// <summary>
    /// Plays a Cricket leg or game: the winner throws the planned turns (then misses), a computer
    /// opponent throws by itself, everyone else misses; ends at the leg or the game winner box.
    /// </summary>
    private static ControlTree PlayCricket(Journey j, string winner, Queue<(int Segment, int Multiplier)[]> turns, Action<ControlTree>? eachTurn = null)
    {
        var end = DateTime.UtcNow.AddMinutes(4);
        while (DateTime.UtcNow < end)
        {
            var tree = j.Tree();
            if (tree.Shown("WinnerBoxPanel") || tree.Shown("btnPlayNextLeg"))
                return tree;
            if (tree.Shown("btnNextPlayer"))
            {
                j.Click("btnNextPlayer", tree);
                continue;
            }
            var name = tree.TextOf("textCurrentPlayerName");
            // Called at the start of every turn, the opponent's included, and before a dart is
            // thrown. A callback that wants a certain turn has to count the calls.
            eachTurn?.Invoke(tree);
            if (name.StartsWith("CYBER BOT", StringComparison.Ordinal))
            {
                // The computer throws its own darts, so the script sends none and allows 40
                // seconds in place of the usual 15.
                AfterTurn(j, TimeSpan.FromSeconds(40));
                continue;
            }
            // Planned turns are taken from the queue only when the winner is at the board, so it
            // does not matter who starts the leg. Segment 0 stands for a miss, and an empty queue
            // gives three of them.
            var darts = name == winner && turns.Count > 0 ? turns.Dequeue() : [(0, 0), (0, 0), (0, 0)];
            foreach (var (segment, multiplier) in darts)
            {
                if (segment == 0)
                    j.Miss();
                else
                    j.Throw(segment, multiplier, cricketScreen: true);
            }
            // Just full turns of three darts are waited out here. A shorter one, such as a last
            // single bull that closes the board, goes straight back to the loop, which looks for
            // the winner box.
            if (darts.Length == 3)
                AfterTurn(j);
        }
        throw new TimeoutException("the cricket game did not end:\n" + j.App.Output);
    }

    [Fact]
    public void Two_against_two_501_a_player_is_told_to_freeze_and_the_other_team_wins_on_its_double()
    {
        using var j = Journey.Start(display, dataHome, Setup(2, "STANDARD 501", 1, 1, true, Player1, Player2, Player3, Player4));
        PreviousGame(j, X01Screen);
        void Turn(params (int Segment, int Multiplier)[] darts)
        {
            foreach (var (segment, multiplier) in darts)
                j.Throw(segment, multiplier, cricketScreen: false);
            AfterTurn(j);
        }
        void Misses()
        {
            for (var i = 0; i < 3; i++)
                j.Miss();
            AfterTurn(j);
        }
        (int, int)[] max = [(20, 3), (20, 3), (20, 3)];
        (int, int)[] to40 = [(20, 3), (7, 3), (20, 1)];
        // Play goes round PLAYER 1, 2, 3, 4, with 1 and 3 against 2 and 4. PLAYER 3 misses
        // throughout and stays at 501. The others go from 501 to 321 to 141, and to40 scores 60 +
        // 21 + 20 = 101 to leave 40.
        Turn(max);
        Turn(max);
        Misses();
        Turn(max);
        Turn(max);
        Turn(max);
        Misses();
        Turn(max);
        Turn(to40);
        // Read at the start of PLAYER 2's third turn, still at 141. The check further down expects
        // no call to go for the finish at this point.
        var goForOut = j.Tree();
        Turn(to40);
        Misses();
        Misses();

        // PLAYER 1 at 40 while the partner's 501 is above both opponents together (40 + 141)
        var freeze = j.Tree();
        Assert.Equal("PLAYER 1", freeze.TextOf("textCurrentPlayerName"));
        Assert.Equal(40, freeze.NumberOf("textCurrentPlayerScore"));
        Assert.Equal("FREEZE!", freeze.TextOf("textTeamPlayAlert"));
        j.Shot("guide-team-freeze", forGuide: true);
        // A hidden alert counts as empty text, so the check passes if the alert is hidden or says
        // something else.
        Assert.DoesNotContain("GO FOR OUT", goForOut.Shown("textTeamPlayAlert") ? goForOut.TextOf("textTeamPlayAlert") : "", StringComparison.Ordinal);
        Misses();
        var go = j.Tree();
        Assert.Equal("PLAYER 2", go.TextOf("textCurrentPlayerName"));
        // PLAYER 2 is at 40 and partner PLAYER 4 at 141, well below the opponents' 40 + 501 = 541,
        // so this time the finish is allowed.
        Assert.Equal("GO FOR OUT!", go.TextOf("textTeamPlayAlert"));
        // Double 20 takes 40 to exactly 0 on a double, so this single dart ends the game and no
        // further dart is thrown.
        j.Throw(20, 2, cricketScreen: false);
        var winner = Celebrated(j);
        Assert.Equal("TEAM 2", winner.TextOf("WinningPlayerName"));
        j.Shot("team-winner");
        j.Opening(MainMenu, () => j.Click("btnMainMenu", winner));
        // PLAYER 2 threw the winning dart, yet PLAYER 4 is credited too: a team win counts for
        // both partners. PLAYER 3, on the losing side, gets none.
        Assert.Equal(1u, Stat(Profile(j, "PLAYER 4"), "gameWonTotal"));
        Assert.Equal(0u, Stat(Profile(j, "PLAYER 3"), "gameWonTotal"));
        j.Close();
    }

    [Fact]
    public void Halve_it_twelve_rounds_one_dart_on_each_target_beats_a_player_who_misses_every_round()
    {
        using var j = Journey.Start(display, dataHome, Setup(17, "HALVE IT SINGLE BULL", 1, 0, false, Player1, Player2));
        PreviousGame(j, X01Screen);
        (int, int)[] targets = [(12, 1), (13, 1), (14, 1), (20, 2), (15, 1), (16, 1), (17, 1), (20, 3), (18, 1), (19, 1), (20, 1), (25, 1)];
        var expected = 0;
        ControlTree? last = null;
        for (var round = 0; round < 12; round++)
        {
            j.Throw(targets[round].Item1, targets[round].Item2, cricketScreen: false);
            // The tally is the face value of each hit, double 20 counting 40 and treble 20
            // counting 60. Over the twelve rounds it comes to 269.
            expected += targets[round].Item1 == 25 ? 25 : targets[round].Item1 * targets[round].Item2;
            j.Miss();
            j.Miss();
            // Checked before AfterTurn presses the box, so the screen still belongs to PLAYER 1,
            // whose tally after four rounds is 12 + 13 + 14 + 40 = 79.
            if (round == 3)
                CheckLegibility(j, "guide-halve-it", X01Texts, bigScore: true);
            AfterTurn(j);
            if (round == 5)
                j.Shot("halve-it-round-6-player-2");
            for (var i = 0; i < 3; i++)
                j.Miss();
            // In the twelfth round this turn ends the game, so AfterTurn comes back with the
            // winner box instead of pressing on to another player.
            last = AfterTurn(j);
        }
        Assert.NotNull(last);
        var winner = Celebrated(j);
        Assert.Equal("PLAYER 1", winner.TextOf("WinningPlayerName"));
        Assert.Equal(expected, winner.NumberOf("registerPlayerScore_1"));
        // PLAYER 2 never hits a target, and halving 0 leaves 0.
        Assert.Equal(0, winner.NumberOf("registerPlayerScore_2"));
        j.Shot("halve-it-winner");
        j.Close();
    }

    [Fact]
    public void Shanghai_a_single_double_and_treble_of_the_round_wins_at_once()
    {
        using var j = Journey.Start(display, dataHome, Setup(19, "SHANGHAI S01", 1, 0, false, Player1, Player2));
        PreviousGame(j, X01Screen);
        j.Throw(1, 1, cricketScreen: false);
        j.Throw(1, 2, cricketScreen: false);
        var before = j.Tree();
        // Single 1 and double 1 make 1 + 2 = 3. The treble adds 3, which gives the final 6 checked
        // below.
        Assert.Equal(3, before.NumberOf("textCurrentPlayerScore"));
        j.Throw(1, 3, cricketScreen: false);
        var winner = j.WaitShown("WinnerBoxPanel", TimeSpan.FromSeconds(20));
        Assert.Equal("PLAYER 1", winner.TextOf("WinningPlayerName"));
        j.WaitCelebrationShown();
        j.Shot("guide-shanghai-winner", forGuide: true);
        winner = Celebrated(j);
        j.Opening(MainMenu, () => j.Click("btnMainMenu", winner));
        // These texts come from the tree captured in the winner box, so they can still be checked
        // after the app has gone back to the main menu.
        Assert.Equal(["SINGLE 1", "DOUBLE 1", "TRIPLE 1"], new[] { 1, 2, 3 }.Select(i => winner.TextOf("textDartScore_" + i)));
        Assert.Equal(6, winner.NumberOf("registerPlayerScore_1"));
        j.Close();
    }

    [Fact]
    public void Standard_cricket_against_the_beginner_computer_is_won_by_closing_every_number_ahead_on_points()
    {
        // The opponent's name has to begin with "CYBER BOT", since that is how PlayCricket knows
        // not to throw for it.
        using var j = Journey.Start(display, dataHome, Setup(5, "STANDARD CRICKET", 1, 0, false, Player1, (0, "CYBER BOT - BEGINNER")));
        PreviousGame(j, CricketScreen);
        // The first treble 20 closes the number and the other two score 60 each, 120 points. The
        // next five numbers are closed with one treble each. The bull needs three marks: a double
        // in the third turn and the single that makes up the fourth.
        var turns = new Queue<(int, int)[]>([
            [(20, 3), (20, 3), (20, 3)],
            [(19, 3), (18, 3), (17, 3)],
            [(16, 3), (15, 3), (25, 2)],
            [(25, 1)],
        ]);
        var seen = 0;
        var winner = PlayCricket(j, "PLAYER 1", turns, tree =>
        {
            // The third call is PLAYER 1's second turn, after PLAYER 1 and the computer have had
            // one each. The 120 points of the first turn must be on the register by then.
            if (++seen == 3)
            {
                Assert.Equal(120, tree.NumberOf("registerPlayerScore_1"));
                CheckLegibility(j, "guide-cricket-computer", CricketTexts, bigScore: false);
            }
        });
        // PlayCricket also returns at a leg winner box, so the end of the whole game has to be
        // checked separately.
        Assert.True(winner.Shown("WinnerBoxPanel"), "no game winner box");
        winner = Celebrated(j);
        Assert.Equal("PLAYER 1", winner.TextOf("WinningPlayerName"));
        // One such line is expected per dart. The computer plays between PLAYER 1's four turns,
        // which makes three turns of three darts.
        Assert.True(j.Count("Generating Aiming Scope:") >= 9, "the computer did not throw three turns");
        j.Shot("cricket-computer-winner");
        j.Opening(MainMenu, () => j.Click("btnMainMenu", winner));
        var p1 = Profile(j, "PLAYER 1");
        Assert.Equal(1u, Stat(p1, "cricketPlayedTotal"));
        Assert.Equal(1u, Stat(p1, "gameWonTotal"));
        j.Close();
    }

    [Fact]
    public void Random_cricket_is_won_on_the_seven_targets_the_screen_drew()
    {
        using var j = Journey.Start(display, dataHome, Setup(8, "RANDOM CRICKET", 1, 0, false, Player1, Player2));
        PreviousGame(j, CricketScreen);
        var tree = j.Tree();
        // The targets are drawn anew for the game, so the darts cannot be planned before the
        // screen has been read.
        var targets = Enumerable.Range(0, 7).Select(t => tree.TextOf("cricketNumBar_" + t)).ToList();
        Assert.Equal(7, targets.Distinct().Count());
        var darts = new List<(int, int)>();
        foreach (var target in targets)
        {
            // Closing takes three marks: one treble does it for a number, while the bull has no
            // treble and needs a double and a single.
            if (target == "B")
                darts.AddRange([(25, 2), (25, 1)]);
            else
                darts.Add((int.Parse(target, System.Globalization.CultureInfo.InvariantCulture), 3));
        }
        // With the bull among the seven targets there are 8 darts in turns of 3, 3 and 2,
        // otherwise 7 in turns of 3, 3 and 1. Either way the last turn is a short one.
        var turns = new Queue<(int, int)[]>(darts.Chunk(3));
        j.Shot("guide-random-cricket", forGuide: true);
        var winner = PlayCricket(j, "PLAYER 1", turns);
        Assert.Equal("PLAYER 1", winner.TextOf("WinningPlayerName"));
        j.Shot("random-cricket-winner");
        j.Close();
    }

    /// <summary>One step of an X01 leg: the winner's 180s or hinted finish, the others' misses, the boxes pressed.</summary>
    private static void PlayX01Turn(Journey j, string winner, ControlTree tree)
    {
        // Does one step and returns, so the caller has to read a new tree for each call. Leg and
        // game winner boxes are not handled here; callers look for them first.
        if (tree.Shown("btnNextPlayer"))
        {
            j.Click("btnNextPlayer", tree);
            return;
        }
        if (tree.TextOf("textCurrentPlayerName") != winner)
        {
            for (var i = 0; i < 3; i++)
                j.Miss();
            AfterTurn(j);
            return;
        }
        var score = tree.NumberOf("textCurrentPlayerScore");
        if (score > 170)
        {
            for (var i = 0; i < 3; i++)
                j.Throw(20, 3, cricketScreen: false);
            AfterTurn(j);
            return;
        }
        // "---" is what an empty dart slot shows. Once the third slot is filled the turn has no
        // darts left, and asking for another hint would be wrong.
        if (tree.TextOf("textDartScore_3") != "---")
        {
            // the turn's last dart is in: the box (or the leg's end) comes
            TurnOver(j);
            return;
        }
        // One dart for each call: the hint for the dart after it depends on the score this one
        // leaves.
        var (hint, _) = WaitForHint(j, tree);
        j.Throw(hint.Segment, hint.Multiplier, cricketScreen: false);
    }

    /// <summary>The medley, in a class of its own so it runs beside the other games.</summary>
    public sealed class Medley(XDisplay display) : IClassFixture<XDisplay>, IDisposable
    {
        private readonly string dataHome = Directory.CreateTempSubdirectory("oche-journey-").FullName;

        [Fact]
        public void A_501_cricket_medley_plays_its_501_leg_then_its_cricket_leg_on_the_other_screen()
        {
            // first to three legs: a 501 leg, a cricket leg, then 501 again
            using var j = Journey.Start(display, dataHome, Setup(10, "501 CRICKET MEDLEY", 3, 1, false, Player1, Player2));
            PreviousGame(j, X01Screen);
            var legs = 0;
            // The whole first leg is played inside the action, because it is the last click, on
            // the next leg's button, that opens the Cricket screen.
            j.Opening(CricketScreen, () =>
            {
                var end = DateTime.UtcNow.AddMinutes(2);
                while (legs == 0 && DateTime.UtcNow < end)
                {
                    var tree = j.Tree();
                    if (tree.Shown("btnPlayNextLeg"))
                    {
                        Assert.Equal("PLAYER 1", tree.TextOf("LegWinningPlayerName"));
                        legs++;
                        // The box's button takes touches only after the celebration, so the click
                        // has to wait for its end.
                        CelebrationOver(j);
                        j.Click("btnPlayNextLeg");
                        break;
                    }
                    PlayX01Turn(j, "PLAYER 1", tree);
                }
            });
            // the cricket screen links to the board afresh
            j.App.WaitFor(() => j.Count("Subscribed to Service") >= 2, TimeSpan.FromSeconds(15), "the board linked to the cricket screen");
            var cricket = j.Tree();
            Assert.Equal(CricketScreen, cricket.Screen);
            Assert.Equal("LEGS 1", cricket.TextOf("registerLegs_1"));
            j.Shot("guide-medley-cricket-leg", forGuide: true);
            // Eight darts close all seven targets without a dart to spare for points. PLAYER 2
            // misses throughout, so level at 0 with everything closed is enough to win the leg.
            var turns = new Queue<(int, int)[]>([
                [(20, 3), (19, 3), (18, 3)],
                [(17, 3), (16, 3), (15, 3)],
                [(25, 2), (25, 1)],
            ]);
            var legBox = PlayCricket(j, "PLAYER 1", turns);
            Assert.True(legBox.Shown("btnPlayNextLeg"), "no leg winner box after the cricket leg");
            Assert.Equal("PLAYER 1", legBox.TextOf("LegWinningPlayerName"));
            CelebrationOver(j);
            // the third leg is 501 again, back on the X01 screen
            j.Opening(X01Screen, () => j.Click("btnPlayNextLeg"));
            var end = DateTime.UtcNow.AddMinutes(2);
            while (DateTime.UtcNow < end)
            {
                // The loop looks just for the game winner box: this would be PLAYER 1's third leg
                // won, which ends a game of three legs.
                var tree = j.Tree();
                if (tree.Shown("WinnerBoxPanel"))
                    break;
                PlayX01Turn(j, "PLAYER 1", tree);
            }
            var winner = Celebrated(j);
            Assert.Equal("PLAYER 1", winner.TextOf("WinningPlayerName"));
            j.Shot("medley-winner");
            j.Opening(MainMenu, () => j.Click("btnMainMenu", winner));
            // two 501 legs and a cricket leg, all won
            var p1 = Profile(j, "PLAYER 1");
            // The statistics count legs, not games: two on the X01 side and one of Cricket add up
            // to the three won.
            Assert.Equal(2u, Stat(p1, "x01PlayedTotal"));
            Assert.Equal(1u, Stat(p1, "cricketPlayedTotal"));
            Assert.Equal(3u, Stat(p1, "gameWonTotal"));
            j.Close();
        }

        public void Dispose() => Directory.Delete(dataHome, recursive: true);
    }

    /// <summary>Every language's texts, in a class of its own so it runs beside the games.</summary>
    public sealed class Languages(XDisplay display) : IClassFixture<XDisplay>, IDisposable
    {
        private readonly string dataHome = Directory.CreateTempSubdirectory("oche-journey-").FullName;

        /// <summary>
        /// In each of the seven languages, one app visits the main menu, the profiles screen with a player's
        /// statistics, the game creation screen, the X01 screen (with its quit question and its next-player
        /// box) and the Cricket screen; on each, no text the player sees is cut short and none overlaps
        /// another or a control it is not part of (<see cref="TextPlacement"/>).
        /// </summary>
        [Fact]
        public void In_every_language_the_menus_and_the_game_screens_draw_every_text_whole_and_apart()
        {
            // A code's position is the number stored as enumLanguage, so "de" is 1 and "kr" is 6.
            // Changing the order would test the right screens under the wrong names.
            string[] codes = ["en", "de", "fr", "es", "it", "nl", "kr"];
            // Problems from every language are gathered and checked once at the end, so a single
            // run lists them all instead of stopping at the first.
            var problems = new List<string>();
            for (var language = 0; language < codes.Length; language++)
            {
                var code = codes[language];
                // Replace changes every opening brace it finds. Setup's record has exactly one, so
                // the language field goes in once, at the front.
                var record = Setup(2, "STANDARD 501", 3, 1, false, Player1, Player2).Replace("{", "{\"enumLanguage\":" + language + ",", StringComparison.Ordinal);
                // The app is closed at the end of each pass and the next language starts with its
                // own folder, so neither settings nor log counts carry over.
                using var j = Journey.Start(display, Path.Combine(dataHome, code), record);
                j.App.WaitForLine("Opening screen 1 (MainMenu)", Journey.Patience);
                // a box over the screen leaves only its own few texts to read
                ControlTree Check(string where, int least = 6)
                {
                    var tree = j.Tree();
                    j.Shot("languages-" + code + "-" + where);
                    Assert.All(tree.ShownTexts, t => Assert.NotNull(t.Ink));
                    // A screen with no text would have no problems to report, so a minimum is
                    // demanded before the placement check can count as passed.
                    Assert.True(TextPlacement.Seen(tree).Count >= least, "hardly any text to read on " + where);
                    problems.AddRange(TextPlacement.Problems(tree).Select(p => code + " " + where + ": " + p));
                    return tree;
                }
                var menu = Check("main-menu");

                j.Opening(PlayerProfiles, () => j.Click("btnProfile", menu));
                j.ClickInView("ProfileListItem_3", "scrollProfileList");
                j.App.WaitForLine("Player : PLAYER 1 of Index : 3 is clicked", Journey.Patience);
                var profiles = Check("profiles");
                Assert.Equal(8, profiles.Controls.Count(c => c.Shown && c.Name.StartsWith("StatisticItem", StringComparison.Ordinal)));
                j.Opening(MainMenu, () => j.Click("btnBack", profiles));

                j.Opening(CreateGame, () => j.Click("btnGameSetup"));
                var setup = Check("game-creation");
                j.Opening(X01Screen, () => j.Click("btnPlay", setup));
                j.App.WaitForLine("Subscribed to Service", TimeSpan.FromSeconds(15));
                Check("x01");
                // During a game this button asks whether to quit instead of leaving, which brings
                // up the question checked next. It is cancelled so that the game can go on.
                j.Click("btnBack");
                j.WaitShown("btnCancelQuit");
                var quit = Check("x01-quit-question", least: 3);
                j.Click("btnCancelQuit", quit);
                for (var i = 0; i < 3; i++)
                    j.Throw(20, 3, cricketScreen: false);
                j.WaitShown("btnNextPlayer");
                Check("x01-next-player", least: 3);
                j.Click("btnNextPlayer");
                // The question is opened a second time and now answered with btnMainMenu2, which
                // leaves the game for the main menu.
                j.Click("btnBack");
                j.Opening(MainMenu, () => j.Click("btnMainMenu2"));

                j.Click("btnQuickPlay");
                j.Opening(CricketScreen, () => j.Click("btnQuickCricket"));
                // The X01 screen has already logged this line once for this app, so the second
                // occurrence is the one that belongs to the Cricket screen.
                j.App.WaitFor(() => j.Count("Subscribed to Service") >= 2, TimeSpan.FromSeconds(15), "the board linked to the cricket screen");
                for (var i = 0; i < 3; i++)
                    j.Throw(20, 3, cricketScreen: true);
                j.WaitShown("btnNextPlayer");
                Check("cricket-next-player", least: 3);
                j.Click("btnNextPlayer");
                // The next check is of the plain Cricket screen with its higher minimum of six
                // texts, so the box must be gone before the tree is read.
                j.Window.WaitTree(t => !t.Shown("btnNextPlayer"), "the next-player box closed");
                Check("cricket");
                j.Close();
            }
            Assert.True(problems.Count == 0, "texts cut short or overlapping:\n" + string.Join("\n", problems));
        }

        public void Dispose() => Directory.Delete(dataHome, recursive: true);
    }

    /// <summary>
    /// Runs after the test method has returned, when its Journey has already been disposed by the
    /// using declaration.
    /// </summary>
    public void Dispose() => Directory.Delete(dataHome, recursive: true);
}
