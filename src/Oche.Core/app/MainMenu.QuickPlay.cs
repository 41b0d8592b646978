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
        if (!GameNamed(setupDataController.gameData) || RefusedFor(setupDataController.gameData))
            return;
        StartPrepared();
    }

    public void OnFavorite()
    {
        if (!GameNamed(setupDataController.favoriteGame) || RefusedFor(setupDataController.favoriteGame))
            return;
        setupDataController.Favorite2GameData();
        StartPrepared();
    }

    /// <summary>
    /// A stored record names its game by number, type and option and by name. A record with no game number
    /// (a fresh record's 0) is started as the game its type and option give when its name agrees, so a new
    /// install's PREVIOUS GAME plays STANDARD 301, not an X01 game from 0 points; a record whose number,
    /// type and option and name do not agree is refused with a message.
    /// </summary>
    private bool GameNamed(GameData game)
    {
        if (game.enumGameName is >= 1 and <= 22)
            return true;
        if (GameCatalogue.IndexOf(game.enumGameType, game.enumGameOption) is { } index
            && string.Equals(game.gameName, GameCatalogue.DisplayName(index), StringComparison.Ordinal))
        {
            Context.Log.Info("Stored game without a game number: started as " + game.gameName + ", game " + index);
            game.enumGameName = index;
            return true;
        }
        Refuse("Menu_GameUnknown", "Start of " + game.gameName + " refused: game number " + game.enumGameName + " names no game");
        return false;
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
