/*
 * Presses the app's own buttons on a temporary data folder and checks which game a start opens, or
 * which refusal it shows. The stored files have to be in the folder before AtMainMenu starts the
 * app on it. The first tests follow single paths through the creation screen. The last one takes
 * the records of HostileRecords, which Record and Stored build, and sends them through StartBy
 * once for each Way. The resulting Outcome values must be equal, so the five start buttons have to
 * agree on what is repaired and what is refused.
 */
using System.Text.Json.Nodes;
using Oche.Core.App;
using Oche.Core.Data;
using Oche.Testing;

namespace Oche.Core.Tests.App;

/// <summary>
/// Every way into a game: the creation screen's PLAY, the main menu's PREVIOUS GAME and FAVORITE GAME,
/// and the same two on the creation screen's QUICK GAMES, on stored files as a user's data folder holds them.
/// </summary>
public class GameStartTests
{
    /// <summary>
    /// The caller owns the returned app. The tests declare it after the folder, so it is disposed
    /// first, while the folder still exists.
    /// </summary>
    private static OcheHarness AtMainMenu(Fixtures.TempFolder folder)
    {
        var app = OcheHarness.StartOnDisk(folder.Path);
        app.AdvanceUntil(() => app.Screen == ScreenNumbers.MainMenu, 5, "the main menu");
        return app;
    }

    private static void OpenGameSetup(OcheHarness app)
    {
        app.Click("btnGameSetup");
        app.Frame();
        Assert.Equal(ScreenNumbers.GameCreation, app.Screen);
    }

    /// <summary>A slot button, then the player on the list, as a user seats a player.</summary>
    private static void Seat(OcheHarness app, int place, int registryIndex)
    {
        // Places count from 1, as in the button names, and registry indexes from 0. Seat(app, 1,
        // 3) presses btnPlayerName1 and then the list entry whose name ends in 3.
        app.Click("btnPlayerName" + place);
        app.Click("PlayerSelectContent_" + ScrollListController<GameItem>.EntryPrefix + registryIndex);
        app.Advance(PlayerSelectorButtonHandler.CloseDelay);
        app.Frame();
    }

    [Fact]
    public void From_an_empty_data_folder_the_creation_screens_PLAY_starts_STANDARD_301_from_301()
    {
        using var folder = new Fixtures.TempFolder();
        using var app = AtMainMenu(folder);
        OpenGameSetup(app);
        Seat(app, 1, 3);
        Seat(app, 2, 4);

        app.Click("btnPlay");
        app.Frame();

        Assert.Equal(ScreenNumbers.X01Game, app.Screen);
        Assert.Equal("301", app.TextOf("textCurrentPlayerScore"));
        Assert.Equal(("301", "301"), (app.TextOf("registerPlayerScore_1"), app.TextOf("registerPlayerScore_2")));
        Assert.Contains("\"enumGameName\":1,\"gameName\":\"STANDARD 301\"", File.ReadAllText(folder.File("gamedata.json")), StringComparison.Ordinal);
        // A triple 20 scores 60, so 301 becomes 241. This shows that the game counts down from 301
        // and does not merely display it.
        app.Throw((20, 3));
        Assert.Equal("241", app.TextOf("textCurrentPlayerScore"));
    }

    /// <summary>The texts of the entries a list of the creation screen draws selected.</summary>
    private static string Selected<T>(ScrollListController<T> list) =>
        string.Join("|", list.Entries.Where(e => e.Button.Sprite == list.SelectedSprite).Select(e => e.textName.Value));

    /// <summary>
    /// Gives type and variant as one text, such as "X01 / 301". Two highlighted entries in one list
    /// would be joined by a bar and fail the comparison, and so would none.
    /// </summary>
    private static string Shown(OcheHarness app)
    {
        var setup = app.ControllerAs<CreateGameController>();
        return Selected(setup.gameListController) + " / " + Selected(setup.gameVariantController);
    }

    /// <summary>
    /// Each row first stores a game of the other type: 6 is a Cricket game, 2 an X01 game. A quick
    /// game that left the old type and variant in the record would be seen in the lists.
    /// </summary>
    [Theory]
    [InlineData(6u, "btnQuick301", "X01", "301", ScreenNumbers.X01Game)]
    [InlineData(2u, "btnQuickCricket", "CRICKET", "STANDARD", ScreenNumbers.CricketGame)]
    public void After_a_quick_game_the_creation_screen_shows_the_quick_game_and_PLAY_starts_it(uint before, string quick, string type, string variant, int screen)
    {
        using var folder = new Fixtures.TempFolder();
        File.WriteAllText(folder.File("gamedata.json"), CreateGameTests.Setup(before, [3, 4]));
        using var app = AtMainMenu(folder);
        OpenGameSetup(app);
        app.Click("btnQuickStart");
        app.Click(quick);
        app.AdvanceUntil(() => app.Screen == screen, 2, "the quick game");
        app.Click("btnBack");
        app.Click("btnMainMenu2");
        app.AdvanceUntil(() => app.Screen == ScreenNumbers.MainMenu, 2, "the main menu");

        OpenGameSetup(app);

        Assert.Equal(type + " / " + variant, Shown(app));
        app.Click("btnPlay");
        app.Frame();
        Assert.Equal(screen, app.Screen);
    }

    [Fact]
    public void A_stored_quick_game_whose_type_and_variant_name_another_game_is_shown_as_the_game_it_plays()
    {
        // written by a version whose quick games left the type and variant of the game chosen before
        using var folder = new Fixtures.TempFolder();
        // Setup writes game 6, a Cricket game, and only the number and name are then changed to
        // those of the quick 301. Type and variant still say Cricket, so the record contradicts
        // itself.
        File.WriteAllText(folder.File("gamedata.json"), Record(CreateGameTests.Setup(6, [3, 4]), r =>
        {
            r["enumGameName"] = 1;
            r["gameName"] = "QUICK 301";
        }));
        using var app = AtMainMenu(folder);

        OpenGameSetup(app);

        Assert.Equal("X01 / 301", Shown(app));
        // The corrected type and variant are also saved, although PLAY was not pressed.
        Assert.Contains("\"enumGameType\":0,\"enumGameOption\":0,\"enumGameName\":1,", File.ReadAllText(folder.File("gamedata.json")), StringComparison.Ordinal);
    }

    // ---- one check for every start

    /// <summary>A stored record: the fresh record as the app writes it, changed as the case says.</summary>
    private static string Record(string from, Action<JsonObject> change)
    {
        // The change works in place on the parsed object, so a case names only the fields it
        // alters and the others keep their values. AsObject throws if the text is not a JSON
        // object.
        var record = JsonNode.Parse(from)!.AsObject();
        change(record);
        return record.ToJsonString();
    }

    private static string Stored(uint game, int[] seats, Action<JsonObject>? change = null) =>
        Record(CreateGameTests.Setup(game, seats), change ?? (_ => { }));

    /// <summary>
    /// This has 33 characters. The case that uses it seats registry index 3 and expects the first
    /// 20, ALEXANDRA VON HOHENS, as the name in the game.
    /// </summary>
    private const string LongName = "ALEXANDRA VON HOHENSTEIN-WALDBURG";

    private static readonly string LongNameRegistry = "{\"registryData\":[{\"playerName\":\"CYBER BOT - BEGINNER\"},{\"playerName\":\"CYBER BOT - SKILLED\"},{\"playerName\":\"CYBER BOT - PRO\"},"
        + "{\"playerName\":\"" + LongName + "\"},{\"playerName\":\"JANA\"}]}";

    /// <summary>What a start came to: the refusal the player read, or the game that opened and the record it plays.</summary>
    public sealed record Outcome(string? Refusal, int? Screen = null, uint Game = 0, uint Type = 0, uint Option = 0, uint Players = 0, bool Team = false,
        uint Legs = 0, uint In = 0, uint Out = 0, string Names = "", int StartScore = 0);

    /// <summary>
    /// A row holds a title, the stored record, the registry file or null for none, and the expected
    /// Outcome. Some values are replaced: 0 legs and 0 players become 1, rules 77 and 99 become 0,
    /// and team play is dropped in Cricket. Team play with three players in X01 counts a fourth
    /// place, so the start is refused if that place is empty. Names come from the registry, not
    /// from the record. A person may hold one place only, while a computer opponent may hold two.
    /// </summary>
    public static TheoryData<string, string, string?, Outcome> HostileRecords => new()
    {
        {
            "a fresh record with two players seated",
            Record(Fixtures.Text("gamedata_fresh.json"), r =>
            {
                r["idx_PlayerRegistry"] = new JsonArray(3, 4, -1, -1, -1, -1, -1, -1);
                r["playerName"]![0] = "PLAYER 1";
                r["playerName"]![1] = "PLAYER 2";
            }),
            null,
            new Outcome(null, ScreenNumbers.X01Game, 1, 0, 0, 2, false, 1, 0, 0, "PLAYER 1|PLAYER 2", 301)
        },
        {
            "a game to 0 legs",
            Stored(2, [3, 4], r => r["numberOfLeg"] = 0), null,
            new Outcome(null, ScreenNumbers.X01Game, 2, 0, 1, 2, false, 1, 0, 0, "PLAYER 1|PLAYER 2", 501)
        },
        {
            "in and out rules 77 and 99",
            Stored(3, [3, 4], r => { r["enumOptionIn"] = 77; r["enumOptionOut"] = 99; r["numberOfLeg"] = 5; }), null,
            new Outcome(null, ScreenNumbers.X01Game, 3, 0, 2, 2, false, 5, 0, 0, "PLAYER 1|PLAYER 2", 701)
        },
        {
            "team play with three players",
            Stored(1, [3, 4, 5], r => r["teamPlay"] = true), null,
            new Outcome("Place 4 has no player yet. Choose one in GAME SETUP.")
        },
        {
            "team play with three players and a fourth seated",
            Stored(1, [3, 4, 5, 6], r => { r["teamPlay"] = true; r["numberOfPlayer"] = 3; }), null,
            new Outcome(null, ScreenNumbers.X01Game, 1, 0, 0, 4, true, 1, 0, 0, "PLAYER 1|PLAYER 2|PLAYER 3|PLAYER 4", 301)
        },
        {
            "team play in a Cricket game",
            Stored(6, [3, 4, 5, 6], r => r["teamPlay"] = true), null,
            new Outcome(null, ScreenNumbers.CricketGame, 6, 1, 1, 4, false, 1, 0, 0, "PLAYER 1|PLAYER 2|PLAYER 3|PLAYER 4", 0)
        },
        {
            "no players at all",
            Stored(2, [3, 4], r => r["numberOfPlayer"] = 0), null,
            new Outcome(null, ScreenNumbers.X01Game, 2, 0, 1, 1, false, 1, 0, 0, "PLAYER 1", 501)
        },
        {
            "one player on seats 1 and 2",
            Stored(2, [3, 3]), null,
            new Outcome("PLAYER 1 has more than one place. Choose another player for one of them in GAME SETUP.")
        },
        {
            "one computer opponent on two places",
            Stored(5, [0, 0, 3]), null,
            new Outcome(null, ScreenNumbers.CricketGame, 5, 1, 0, 3, false, 1, 0, 0, "CYBER BOT - BEGINNER|CYBER BOT - BEGINNER|PLAYER 1", 0)
        },
        {
            "seats naming no player and a profile that is not there",
            Stored(2, [3, -1, 40]), null,
            new Outcome("Places 2, 3 have no player yet. Choose them in GAME SETUP.")
        },
        {
            "stored names that are not the players' names",
            Stored(2, [4, 3], r => r["playerName"] = new JsonArray("ANNA", "PLAYER 1", "X", "X", "X", "X", "X", "X")), null,
            new Outcome(null, ScreenNumbers.X01Game, 2, 0, 1, 2, false, 1, 0, 0, "PLAYER 2|PLAYER 1", 501)
        },
        {
            "a player whose stored name is longer than a name may be",
            Stored(2, [3, 4], r => r["playerName"]![0] = LongName), LongNameRegistry,
            new Outcome(null, ScreenNumbers.X01Game, 2, 0, 1, 2, false, 1, 0, 0, LongName[..20] + "|JANA", 501)
        },
        {
            "a game number the catalogue does not know",
            Stored(2, [3, 4], r => r["enumGameName"] = 30), null,
            new Outcome("This game is not known. Choose the game in GAME SETUP.")
        },
        {
            "no game number and a name of another game",
            Stored(1, [3, 4], r => { r["enumGameName"] = 0; r["gameName"] = "STANDARD CRICKET"; }), null,
            new Outcome("This game is not known. Choose the game in GAME SETUP.")
        },
    };

    /// <summary>
    /// The theory takes these values from Enum.GetValues, so a new entry is run at once. It then
    /// needs its own button in StartBy, where the last arm of the switch catches whatever is not
    /// named.
    /// </summary>
    private enum Way { Play, MenuPrevious, MenuFavorite, PanelPrevious, PanelFavorite }

    /// <summary>Another complete setup, the current record while the favorite game is started.</summary>
    private static readonly string OtherGame = CreateGameTests.Setup(7, [5, 6, 7]);

    /// <summary>
    /// The record under test goes into the file that the chosen way reads, and OtherGame into the
    /// other one. A start that read the wrong file would come out as game 7 with three players.
    /// Folder and app are new for each call, so one start cannot influence the next.
    /// </summary>
    private static Outcome StartBy(Way way, string record, string? registry)
    {
        using var folder = new Fixtures.TempFolder();
        var favorite = way is Way.MenuFavorite or Way.PanelFavorite;
        File.WriteAllText(folder.File("gamedata.json"), favorite ? OtherGame : record);
        File.WriteAllText(folder.File("favorite_game.json"), favorite ? record : OtherGame);
        // Without this file the app has profiles of its own; the expected names show indexes 3 to
        // 6 as PLAYER 1 to PLAYER 4.
        if (registry is not null)
            File.WriteAllText(folder.File("playerregistry.json"), registry);
        using var app = AtMainMenu(folder);
        var fromMenu = way is Way.MenuPrevious or Way.MenuFavorite;
        if (fromMenu)
        {
            app.Click("btnQuickPlay");
        }
        else
        {
            OpenGameSetup(app);
            if (way != Way.Play)
                app.Click("btnQuickStart");
        }
        // Taken once the screen is open, because the stored record may already have been corrected
        // by then. An earlier copy would blame that change on the refused start.
        var storedBefore = (File.ReadAllText(folder.File("gamedata.json")), File.ReadAllText(folder.File("favorite_game.json")));

        app.Click(way switch
        {
            Way.Play => "btnPlay",
            Way.MenuPrevious => "btnPrevious",
            Way.MenuFavorite or Way.PanelFavorite => "btnFavorite",
            _ => "btnPreviousGame",
        });
        // The quick games panel opens a stored game one second after the press, so 1.1 is enough
        // for the slowest way.
        app.Advance(1.1);

        // Any other screen counts as a refusal, and its message box must then be visible. A press
        // that does nothing therefore fails here instead of returning a text nobody was shown.
        if (app.Screen is not (ScreenNumbers.X01Game or ScreenNumbers.CricketGame))
        {
            var (box, text) = fromMenu ? ("panelMessage", "textMessage") : ("setupIncompleteWarning", "textSetupIncomplete");
            Assert.True(app.IsShown(box), way + ": neither a game nor a refusal");
            // a refused start leaves both stored setups as they were
            Assert.Equal(storedBefore, (File.ReadAllText(folder.File("gamedata.json")), File.ReadAllText(folder.File("favorite_game.json"))));
            return new Outcome(app.TextOf(text));
        }
        var g = app.GameData;
        Assert.Contains("\"current_round\":0,", File.ReadAllText(folder.File("gamedata.json")), StringComparison.Ordinal);
        // Only the names of the counted places are joined, so leftovers in later places do not
        // matter. The first start score stands for the game and is 0 in the Cricket cases.
        return new Outcome(null, app.Screen, g.enumGameName, g.enumGameType, g.enumGameOption, g.numberOfPlayer, g.teamPlay,
            g.numberOfLeg, g.enumOptionIn, g.enumOptionOut, string.Join("|", g.playerName.Take((int)g.numberOfPlayer)), g.initialScore_X01[0]);
    }

    [Theory]
    [MemberData(nameof(HostileRecords))]
    public void Every_start_of_a_stored_record_checks_it_alike(string record, string stored, string? registry, Outcome expected)
    {
        // ToList runs all ways before anything is compared, and Assert.All gathers the failures,
        // so one run shows each way that differs. Outcome is a record, so == compares its values
        // and not references.
        var outcomes = Enum.GetValues<Way>().Select(way => (way, StartBy(way, stored, registry))).ToList();

        Assert.All(outcomes, o => Assert.True(expected == o.Item2, record + ", " + o.way + ": " + o.Item2));
    }
}
