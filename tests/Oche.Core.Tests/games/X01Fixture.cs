using Oche.Core.Board;
using Oche.Core.Data;
using Oche.Core.Games.X01;
using Oche.Testing;

namespace Oche.Core.Tests.Games;

/// <summary>Starts X01-screen games the way the menus do, on a fresh app past its splash.</summary>
internal static class X01Fixture
{
    public const byte NextPlayerCode = (byte)specialKeyValue.KEY_NEXT_PLAYER;
    public const byte MissedCode = (byte)specialKeyValue.KEY_MISSED;
    public const byte BounceCode = (byte)specialKeyValue.KEY_BOUNCE;

    /// <summary>
    /// A game of the given index with the players' registry indices (3 and up are the default human
    /// profiles), options set on the stored record, then the new game initialisation and the screen.
    /// <paramref name="profiles"/> may change the registry's profiles before the initialisation copies their averages.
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
        app.App.Screens.Open(ScreenNumbers.X01Game);
        app.Frame();
        Assert.Equal(ScreenNumbers.X01Game, app.Screen);
        app.Frame();
        return app;
    }

    public static X01GameController X01(this OcheHarness app) => app.ControllerAs<X01GameController>();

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

    /// <summary>
    /// Puts a player at a score mid-leg, as if earlier turns had left it there: the record's running
    /// score and, for the player to throw, the screen's current score.
    /// </summary>
    public static void SetScore(this OcheHarness app, int slot, int points)
    {
        var x01 = app.X01();
        app.GameData.playerCurrentScore[slot] = (uint)points;
        if (slot == x01.currentPlayer)
            x01.currentPlayerScore = points;
        x01.refreshScreen();
    }

    public static string Localized(this OcheHarness app, string key) => app.Localization.GetLocalizedValue(key);
}
