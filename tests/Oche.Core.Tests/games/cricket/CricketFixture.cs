using Oche.Core.Board;
using Oche.Core.Data;
using Oche.Core.Games.Cricket;
using Oche.Testing;

namespace Oche.Core.Tests.Games.Cricket;

/// <summary>Starts Cricket-screen games the way the menus do, on a fresh app past its splash.</summary>
internal static class CricketFixture
{
    public const byte NextPlayerCode = (byte)specialKeyValue.KEY_NEXT_PLAYER;
    public const byte MissedCode = (byte)specialKeyValue.KEY_MISSED;
    public const byte BounceCode = (byte)specialKeyValue.KEY_BOUNCE;

    public const uint Standard = 5;
    public const uint CutThroat = 6;
    public const uint NoScore = 7;
    public const uint RandomCricket = 8;

    /// <summary>
    /// A game of the given index (5 to 8, or a Medley whose first leg is Cricket, 13 to 16) for the players'
    /// registry indices (3 and up are the default human profiles), options set on the record, then the new
    /// game initialisation and screen 5.
    /// </summary>
    public static OcheHarness Start(uint gameIndex, int[] players, Action<GameData>? setup = null, HarnessOptions? options = null,
        Action<PlayerRegistryController>? profiles = null)
    {
        var app = OcheHarness.Start(options);
        app.AdvanceUntil(() => app.Screen == ScreenNumbers.MainMenu, 12, "the main menu");
        var store = app.SetupData;
        store.submitEnumGameName(gameIndex - 1);
        store.submitGameName(GameCatalogue.DisplayName(gameIndex));
        store.submitNumOfPlayer((uint)players.Length);
        for (var i = 0; i < players.Length; i++)
        {
            store.submitIndexOfPlayerRegistry((uint)i, players[i]);
            store.submitPlayerName((uint)i, app.Registry.playerRegistryData[players[i]].playerName);
        }
        setup?.Invoke(app.GameData);
        profiles?.Invoke(app.Registry);
        Assert.True(NewGameInitialization.initNewGameDataForPlay(app.GameData, app.Registry, app.Log, emptyUnusedSlots: true));
        store.saveGameData();
        app.App.Screens.Open(ScreenNumbers.CricketGame);
        app.Frame();
        Assert.Equal(ScreenNumbers.CricketGame, app.Screen);
        app.Frame();
        return app;
    }

    /// <summary>A game for <paramref name="count"/> default human players.</summary>
    public static OcheHarness Start(uint gameIndex, int count, Action<GameData>? setup = null) =>
        Start(gameIndex, [.. Enumerable.Range(3, count)], setup);

    public static CricketGameController Cricket(this OcheHarness app) => app.ControllerAs<CricketGameController>();

    /// <summary>Passes the turn with the next-player box's button, once the box is open.</summary>
    public static void NextPlayer(this OcheHarness app)
    {
        app.AdvanceUntil(() => app.IsShown("nextPlayerMessageBox"), 3, "the next-player box");
        app.Click("btnNextPlayer");
        app.Frame();
    }

    /// <summary>The board's next-player key, sent <paramref name="times"/> times (each passes a human's turn at once).</summary>
    public static void PassTurns(this OcheHarness app, int times)
    {
        for (var i = 0; i < times; i++)
        {
            app.Throw(NextPlayerCode);
            app.Frame();
        }
    }

    /// <summary>Three darts (or fewer, then the turn is passed with the board's key) and the next player.</summary>
    public static void Turn(this OcheHarness app, params (int Segment, int Multiplier)[] darts)
    {
        app.Throw(darts);
        if (darts.Length == 3)
            app.NextPlayer();
        else
            app.PassTurns(1);
    }

    /// <summary>A player's seven mark values, in target index order.</summary>
    public static int[] Marks(this OcheHarness app, int slot) =>
        [.. Enumerable.Range(0, CricketRules.Targets).Select(t => app.GameData.playerCricketMark[slot, t])];

    /// <summary>
    /// Puts a player's marks mid-leg, as if earlier darts had left them there: the record's row, the
    /// thrower's copy, and the closings counted again from every row.
    /// </summary>
    public static void SetMarks(this OcheHarness app, int slot, params int[] marks)
    {
        var cricket = app.Cricket();
        for (var t = 0; t < CricketRules.Targets; t++)
            app.GameData.playerCricketMark[slot, t] = marks[t];
        if (slot == cricket.currentPlayer)
            Array.Copy(marks, cricket.currentPlayerMark, CricketRules.Targets);
        var players = (int)app.GameData.numberOfPlayer;
        for (var t = 0; t < CricketRules.Targets; t++)
            cricket.openSegmentCount[t] = Enumerable.Range(0, players).Count(p => app.GameData.playerCricketMark[p, t] >= CricketRules.Closed);
        cricket.refreshScreen();
    }

    /// <summary>Puts a player's points mid-leg: the record's running score and, for the thrower, the screen's copy.</summary>
    public static void SetScore(this OcheHarness app, int slot, uint points)
    {
        var cricket = app.Cricket();
        app.GameData.playerCurrentScore[slot] = points;
        if (slot == cricket.currentPlayer)
            cricket.currentPlayerScore = (int)points;
        cricket.refreshScreen();
    }

    /// <summary>Every target closed but the bull, on which the player holds two marks.</summary>
    public static readonly int[] AllButBull = [3, 3, 3, 3, 3, 3, 2];

    public static string Localized(this OcheHarness app, string key) => app.Localization.GetLocalizedValue(key);

    public static string Sprite(this OcheHarness app, string name) => app.Get<Oche.Core.Platform.Ui.Image>(name).Sprite ?? "";
}
