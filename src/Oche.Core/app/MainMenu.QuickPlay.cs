using Oche.Core.Data;
using Oche.Core.Platform;
using Oche.Core.Platform.Ui;

namespace Oche.Core.App;

// The quick-play submenu: quick 301, quick Cricket, the previous game and the favorite game.
public sealed partial class MainMenu
{
    public const double MessageSeconds = 5.0;

    /// <summary>Registry indices of the two players of a quick game: the first two after the computer opponents.</summary>
    public const int QuickPlayerOne = 3;
    public const int QuickPlayerTwo = 4;

    private ScheduledTask? hideMessage;

    public void OnQuick301() => QuickGame(0, 0);

    public void OnQuickCricket() => QuickGame(1, 0);

    /// <summary>A quick game of two players on the first two human profiles, one leg, single in and out.</summary>
    private void QuickGame(uint type, uint option)
    {
        var registry = playerRegistryController;
        if (registry.ProfileAt(QuickPlayerOne) is not { } one || registry.ProfileAt(QuickPlayerTwo) is not { } two)
        {
            Refuse("Menu_NoPlayers", "Quick game refused: the registry holds " + registry.playerRegistryData.Count + " profiles, two human players are needed");
            return;
        }
        var setup = setupDataController;
        setup.submitGameSelection(type, option);
        var game = setup.gameData;
        game.numberOfPlayer = 2;
        game.idx_PlayerRegistry[0] = QuickPlayerOne;
        game.playerName[0] = one.playerName;
        game.idx_PlayerRegistry[1] = QuickPlayerTwo;
        game.playerName[1] = two.playerName;
        for (var i = 2; i < GameData.MaxPlayers; i++)
        {
            game.idx_PlayerRegistry[i] = -1;
            game.playerName[i] = GameData.NoPlayerName;
        }
        game.numberOfLeg = 1;
        game.enumOptionIn = 0;
        game.enumOptionOut = 0;
        game.teamPlay = false;
        StartPrepared();
    }

    public void OnPreviousGame()
    {
        if (RefusedFor(setupDataController.gameData))
            return;
        StartPrepared();
    }

    public void OnFavorite()
    {
        if (RefusedFor(setupDataController.favoriteGame))
            return;
        setupDataController.Favorite2GameData();
        StartPrepared();
    }

    /// <summary>A stored game whose slots in use name no profile is refused before anything is changed.</summary>
    private bool RefusedFor(GameData game)
    {
        var missing = NewGameInitialization.SlotsWithoutProfile(game, playerRegistryController).ToList();
        if (missing.Count == 0 && game.numberOfPlayer is >= 1 and <= GameData.MaxPlayers)
            return false;
        Refuse("Menu_QuickStartRefused", "Start of " + game.gameName + " refused: player slot " + string.Join(", ", missing) + " names no player profile");
        return true;
    }

    /// <summary>The new game initialisation, the save, and the game's screen.</summary>
    private void StartPrepared()
    {
        var setup = setupDataController;
        if (!NewGameInitialization.initNewGameDataForPlay(setup.gameData, playerRegistryController, Context.Log, emptyUnusedSlots: true))
        {
            Refuse("Menu_QuickStartRefused", "Start refused by the new game initialisation");
            return;
        }
        setup.saveGameData();
        if (GameCatalogue.GameScreen(setup.gameData.enumGameName) is { } screen)
            Context.Screens.Open(screen);
        else
            Context.Log.Info("Game " + setup.gameData.enumGameName + " has no game screen; nothing opens");
    }

    private void Refuse(string key, string logLine)
    {
        Context.Log.Error(logLine);
        var panel = Context.Root.Get<Panel>("panelMessage");
        Context.Root.Get<Text>("textMessage").Value = Context.Localization.GetLocalizedValue(key);
        panel.Active = true;
        TaskScope.Cancel(hideMessage);
        hideMessage = Context.Tasks.After(MessageSeconds, () => panel.Active = false);
    }
}
