using Oche.Core.Board;
using Oche.Core.Data;
using Oche.Testing;

namespace Oche.History.Tests;

/// <summary>
/// Games played through the screens as a player plays them, on a data folder on disk; once the app is
/// closed, the tables of its history.sqlite3 are read back and compared with the darts thrown.
/// </summary>
public class PlayedThroughTheScreensTests
{
    private const byte Next = (byte)specialKeyValue.KEY_NEXT_PLAYER;
    private const byte Missed = (byte)specialKeyValue.KEY_MISSED;
    private const byte Bounce = (byte)specialKeyValue.KEY_BOUNCE;

    private static byte S(int n) => BoardCodes.Encode(n, 1);
    private static byte D(int n) => BoardCodes.Encode(n, 2);
    private static byte T(int n) => BoardCodes.Encode(n, 3);

    /// <summary>The app on the game creation screen's stored setup: the game by index, players 1 and 2 of the registry.</summary>
    private static OcheHarness AtMainMenu(TempFolder folder, uint game, int legsToWin, int outOption = 0)
    {
        var (type, option) = GameCatalogue.TypeAndOption(game)!.Value;
        File.WriteAllText(folder.File("gamedata.json"),
            "{\"enumGameType\":" + type + ",\"enumGameOption\":" + option + ",\"enumGameName\":" + game + ",\"gameName\":\"" + GameCatalogue.DisplayName(game)
            + "\",\"numberOfPlayer\":2,\"numberOfLeg\":" + legsToWin + ",\"enumOptionOut\":" + outOption
            + ",\"idx_PlayerRegistry\":[3,4,-1,-1,-1,-1,-1,-1],\"playerName\":[\"PLAYER 1\",\"PLAYER 2\"" + string.Concat(Enumerable.Repeat(",\"" + GameData.NoPlayerName + "\"", 6))
            + "],\"musicON\":false}");
        var app = OcheHarness.StartOnDisk(folder.Path);
        app.AdvanceUntil(() => app.Screen == ScreenNumbers.MainMenu, 12, "the main menu");
        return app;
    }

    /// <summary>From the main menu through the creation screen's PLAY, as a player starts the game set up; the legs' starters alternating or not.</summary>
    private static void Play(OcheHarness app, int screen, bool alternate = false)
    {
        app.Click("btnGameSetup");
        app.Frame();
        if (alternate)
            app.Toggle("starterAlternate");
        app.Click("btnPlay");
        app.AdvanceUntil(() => app.Screen == screen, 3, "the game screen");
        app.Frame();
    }

    /// <summary>The next-player box's button, once the box is open.</summary>
    private static void NextPlayer(OcheHarness app)
    {
        app.AdvanceUntil(() => app.IsShown("nextPlayerMessageBox"), 3, "the next-player box");
        app.Click("btnNextPlayer");
        app.Frame();
    }

    /// <summary>The game left from the game screen: BACK, then the main menu.</summary>
    private static void Leave(OcheHarness app)
    {
        app.Click("btnBack");
        app.Click("btnMainMenu2");
        app.AdvanceUntil(() => app.Screen == ScreenNumbers.MainMenu, 3, "the main menu");
    }

    /// <summary>A whole turn thrown and passed on.</summary>
    private static void Turn(OcheHarness app, params byte[] codes)
    {
        app.Throw(codes);
        NextPlayer(app);
    }

    /// <summary>The leg's winner box's NEXT LEG, once the box is open, and the next leg on the X01 screen.</summary>
    private static void NextLeg(OcheHarness app, int leg)
    {
        app.AdvanceUntil(() => app.IsShown("WinnerLegPanel"), 20, "the leg's winner box");
        app.Click("btnPlayNextLeg");
        app.AdvanceUntil(() => app.Screen == ScreenNumbers.X01Game && !app.IsShown("WinnerLegPanel"), 3, "leg " + leg);
        app.Frame();
    }

    /// <summary>
    /// A 501 leg player 1 wins in visits of 180, 180 and T20 T19 D12, player 1 starting it or not; player 2 throws two 180s and
    /// then, 141 left, misses. Player 1's last dart is thrown.
    /// </summary>
    private static void PlainLeg(OcheHarness app, bool playerOneStarts)
    {
        foreach (var (slot, visit) in PlainLegVisits(playerOneStarts))
        {
            if ((slot, visit) == (1, 3))
                app.Throw(T(20), T(19), D(12));
            else
                Turn(app, slot == 1 || visit < 3 ? [T(20), T(20), T(20)] : [Missed, Missed, Missed]);
        }
    }

    /// <summary>The visits of <see cref="PlainLeg"/>: the slot and its visit from 1.</summary>
    private static IEnumerable<(int Slot, int Visit)> PlainLegVisits(bool playerOneStarts)
    {
        int[] order = playerOneStarts ? [1, 2, 1, 2, 1] : [2, 1, 2, 1, 2, 1];
        int[] visits = [0, 0];
        foreach (var slot in order)
            yield return (slot, ++visits[slot - 1]);
    }

    /// <summary>The darts rows of <see cref="PlainLeg"/>.</summary>
    private static IEnumerable<string> PlainLegRows(int leg, bool playerOneStarts)
    {
        var t60 = Scored(T(20), 60);
        var miss = Nothing(Missed);
        return PlainLegVisits(playerOneStarts).SelectMany((v, i) => v switch
        {
            (1, 3) => Rows(leg, i + 1, 1, t60, Scored(T(19), 57), Scored(D(12), 24)),
            (2, >= 3) => Rows(leg, i + 1, 2, miss, miss, miss),
            _ => Rows(leg, i + 1, v.Slot, t60, t60, t60),
        });
    }

    private static string Path(TempFolder folder) => folder.File(HistoryStore.FileName);

    /// <summary>The darts rows expected for one turn: leg, turn, slot, then dart by dart its code, points and counted.</summary>
    private static IEnumerable<string> Rows(int leg, int turn, int slot, params (int Code, int Points, bool Counted)[] darts) =>
        darts.Select((d, i) => $"{leg}|{turn}|{slot}|{i + 1}|{d.Code}|{d.Points}|{(d.Counted ? 1 : 0)}");

    private static (int, int, bool) Scored(byte code, int points) => (code, points, true);

    private static (int, int, bool) Nothing(byte code) => (code, 0, false);

    [Fact]
    public void A_501_game_of_four_legs_played_through_the_screens_is_kept_dart_by_dart_as_its_legs_ended()
    {
        using var folder = new TempFolder();
        string[] names;
        using (var app = AtMainMenu(folder, game: 2, legsToWin: 3, outOption: 1))
        {
            Play(app, ScreenNumbers.X01Game, alternate: true);
            names = [app.GameData.playerName[0], app.GameData.playerName[1]];
            Assert.Equal("501", app.TextOf("textCurrentPlayerScore"));

            // leg 1, player 1 starts: T20, T19 corrected to T20, T20
            app.Throw(T(20), T(19));
            app.Click("dartScore_2");
            app.Throw(T(20), T(20));
            NextPlayer(app);
            // player 2: S1, S5 bounced out, S20
            Turn(app, S(1), S(5), Bounce, S(20));
            Turn(app, T(20), T(20), T(20));
            // player 2 has thrown nothing: the undo takes back player 1's last T20, whose turn reopens for a T19
            app.Click("btnUndo");
            app.Frame();
            Assert.Equal("201", app.TextOf("textCurrentPlayerScore"));
            app.Throw(T(19));
            NextPlayer(app);
            Turn(app, T(20), T(20), T(20));
            // 144 left: T20 T20 D12
            app.Throw(T(20), T(20), D(12));
            NextLeg(app, 2);

            // leg 2, player 2 starts
            for (var i = 0; i < 4; i++)
                Turn(app, T(20), T(20), T(20));
            // 141 left: T20 T20 leave 21, the third T20 busts
            Turn(app, T(20), T(20), T(20));
            Turn(app, Missed, Missed, Missed);
            app.Throw(T(20), T(19), D(12));
            NextLeg(app, 3);

            // legs 3 and 4, player 1 wins both: from 501 in three visits, against 180s, then misses
            PlainLeg(app, playerOneStarts: true);
            NextLeg(app, 4);
            PlainLeg(app, playerOneStarts: false);
            app.AdvanceUntil(() => app.IsShown("WinnerBoxPanel"), 20, "the game's winner box");
            app.Click("btnMainMenu");
            app.AdvanceUntil(() => app.Screen == ScreenNumbers.MainMenu, 3, "the main menu");
        }

        var path = Path(folder);
        Assert.Equal(["1|2|STANDARD 501|X01|501|3|1|finished"],
            Tables.Rows(path, "SELECT id, game_number, game_name, family, start_score, legs_to_win, finished, ending FROM matches"));
        Assert.Equal([$"1|1|{names[0]}|0|3", $"1|2|{names[1]}|0|1"],
            Tables.Rows(path, "SELECT match_id, slot, player_name, team, legs_won FROM match_players ORDER BY slot"));
        Assert.Equal(["1|1|1|X01", "2|2|2|X01", "3|1|1|X01", "4|2|1|X01"], Tables.Rows(path, "SELECT leg, starter_slot, winner_slot, family FROM legs ORDER BY leg"));

        var t60 = Scored(T(20), 60);
        var t57 = Scored(T(19), 57);
        var d12 = Scored(D(12), 24);
        string[] expected =
        [
            .. Rows(1, 1, 1, t60, t60, t60),
            .. Rows(1, 2, 2, Scored(S(1), 1), Nothing(S(5)), Scored(S(20), 20)),
            .. Rows(1, 3, 1, t60, t60, t57),
            .. Rows(1, 4, 2, t60, t60, t60),
            .. Rows(1, 5, 1, t60, t60, d12),
            .. Rows(2, 1, 2, t60, t60, t60), .. Rows(2, 2, 1, t60, t60, t60), .. Rows(2, 3, 2, t60, t60, t60), .. Rows(2, 4, 1, t60, t60, t60),
            .. Rows(2, 5, 2, Nothing(T(20)), Nothing(T(20)), Nothing(T(20))),
            .. Rows(2, 6, 1, Nothing(Missed), Nothing(Missed), Nothing(Missed)),
            .. Rows(2, 7, 2, t60, t57, d12),
            .. PlainLegRows(3, playerOneStarts: true),
            .. PlainLegRows(4, playerOneStarts: false),
        ];
        Assert.Equal(expected, Tables.Rows(path, "SELECT leg, turn, slot, dart, code, points, counted FROM darts ORDER BY leg, turn, dart"));
        // only the bounce-out reads as bounced, only the busted turn as a bust; X01 has no marks
        Assert.Equal(["1|2|2"], Tables.Rows(path, "SELECT leg, turn, dart FROM darts WHERE bounced = 1"));
        Assert.Equal(["2|5|3"], Tables.Rows(path, "SELECT leg, turn, count(*) FROM darts WHERE bust = 1 GROUP BY leg, turn"));
        Assert.Equal(["0"], Tables.Rows(path, "SELECT count(*) FROM darts WHERE marks <> 0 OR halved <> 0"));
        // what each dart found: every leg's turns take each player from 501 to the finish
        Assert.Equal(["501", "501", "321", "480", "144"], Tables.Rows(path, "SELECT left_before FROM darts WHERE leg = 1 AND dart = 1 ORDER BY turn"));
        Assert.Equal(["201"], Tables.Rows(path, "SELECT left_before FROM darts WHERE leg = 1 AND turn = 3 AND dart = 3"));
        Assert.Equal(["141", "141", "141"], Tables.Rows(path, "SELECT left_before FROM darts WHERE leg = 2 AND dart = 1 AND turn >= 5 ORDER BY turn"));
        Assert.Equal(["1"], Tables.Rows(path, "SELECT count(*) FROM matches WHERE ended_at IS NOT NULL AND ended_at >= started_at"));
    }

    [Fact]
    public void A_game_left_from_the_game_screen_reads_as_left_with_its_passed_turns()
    {
        using var folder = new TempFolder();
        using (var app = AtMainMenu(folder, game: 2, legsToWin: 1))
        {
            Play(app, ScreenNumbers.X01Game);
            Turn(app, T(20), S(1), Missed);
            // the open turn's darts are not a passed turn
            app.Throw(S(19));
            Leave(app);
        }

        var path = Path(folder);
        Assert.Equal(["0|left|1"], Tables.Rows(path, "SELECT finished, ending, ended_at IS NOT NULL FROM matches"));
        Assert.Equal(["1|1|null"], Tables.Rows(path, "SELECT leg, starter_slot, winner_slot FROM legs"));
        Assert.Equal([.. Rows(1, 1, 1, Scored(T(20), 60), Scored(S(1), 1), Nothing(Missed))],
            Tables.Rows(path, "SELECT leg, turn, slot, dart, code, points, counted FROM darts ORDER BY turn, dart"));
        Assert.Equal(["0", "0"], Tables.Rows(path, "SELECT legs_won FROM match_players ORDER BY slot"));
    }

    [Fact]
    public void A_medley_is_one_match_whose_legs_are_kept_by_their_own_games()
    {
        using var folder = new TempFolder();
        using (var app = AtMainMenu(folder, game: 10, legsToWin: 3))
        {
            Play(app, ScreenNumbers.X01Game);
            // leg 1, 501
            PlainLeg(app, playerOneStarts: true);
            app.AdvanceUntil(() => app.IsShown("WinnerLegPanel"), 20, "the leg's winner box");
            app.Click("btnPlayNextLeg");
            app.AdvanceUntil(() => app.Screen == ScreenNumbers.CricketGame, 3, "the Cricket leg");
            app.Frame();

            // leg 2, cricket: player 1 closes 20 to 15 and the bull, player 2 misses
            var playerOne = app.GameData.currentPlayer == 0;
            if (!playerOne)
                Turn(app, Missed, Missed, Missed);
            Turn(app, T(20), T(19), T(18));
            Turn(app, Missed, Missed, Missed);
            Turn(app, T(17), T(16), T(15));
            Turn(app, Missed, Missed, Missed);
            app.Throw(BoardCodes.Encode(25, 2), BoardCodes.Encode(25, 1));
            app.AdvanceUntil(() => app.IsShown("WinnerLegPanel"), 20, "the leg's winner box");
            app.Click("btnPlayNextLeg");
            app.AdvanceUntil(() => app.Screen == ScreenNumbers.X01Game, 3, "the third leg");
            app.Frame();

            // leg 3, 501 again, left after a visit
            Turn(app, T(20), T(20), T(20));
            Leave(app);
        }

        var path = Path(folder);
        Assert.Equal(["1|Medley|501|0|left"], Tables.Rows(path, "SELECT count(*), family, start_score, finished, ending FROM matches"));
        Assert.Equal(["1|1|X01", "2|1|Cricket", "3|null|X01"], Tables.Rows(path, "SELECT leg, winner_slot, family FROM legs ORDER BY leg"));
        Assert.Equal(["2", "0"], Tables.Rows(path, "SELECT legs_won FROM match_players ORDER BY slot"));
        // the cricket leg's marks, dart by dart, by player 1: three a treble, two and one on the bull
        Assert.Equal(["3", "3", "3", "3", "3", "3", "2", "1"],
            Tables.Rows(path, "SELECT marks FROM darts WHERE leg = 2 AND slot = 1 ORDER BY turn, dart"));
        Assert.Equal(["0|3"], Tables.Rows(path, "SELECT sum(marks), count(*) FROM darts WHERE leg = 3"));
    }
}
