using Oche.Core.Data;
using Oche.Core.Games.X01;
using Oche.Testing;

namespace Oche.Core.Tests.Games;

/// <summary>Starts X01-screen games the way the menus do, on a fresh app past its splash.</summary>
internal static class X01Fixture
{
    /// <summary>
    /// A game of the given index with the players' registry indices (3 and up are the default human
    /// profiles), options set on the stored record, then the new game initialisation and the screen.
    /// </summary>
    public static OcheHarness Start(uint gameIndex, int[] players, Action<GameData>? setup = null, HarnessOptions? options = null)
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
}
