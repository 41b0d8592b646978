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
        game.playerName[0] = GameStart.SeatName(one);
        game.idx_PlayerRegistry[1] = QuickPlayerTwo;
        game.playerName[1] = GameStart.SeatName(two);
        for (var i = 2; i < GameData.MaxPlayers; i++)
        {
            game.idx_PlayerRegistry[i] = -1;
            game.playerName[i] = GameData.NoPlayerName;
        }
        game.numberOfLeg = 1;
        game.enumOptionIn = 0;
        game.enumOptionOut = 0;
        game.teamPlay = false;
        StartStored(favorite: false);
    }

    public void OnPreviousGame() => StartStored(favorite: false);

    public void OnFavorite() => StartStored(favorite: true);

    /// <summary>A quick game, the previous game or the favorite game, checked and prepared as every start is; then the game's screen.</summary>
    private void StartStored(bool favorite)
    {
        var setup = setupDataController;
        if (GameStart.Prepare(setup, playerRegistryController, Context.Log, favorite, emptyUnusedSlots: true) is { } refusal)
        {
            ShowMessage(refusal.Text(Context.Localization.GetLocalizedValue));
            return;
        }
        if (GameCatalogue.GameScreen(setup.gameData.enumGameName) is { } screen)
            Context.Screens.Open(screen);
        else
            Context.Log.Info("Game " + setup.gameData.enumGameName + " has no game screen; nothing opens");
    }

    private void Refuse(string key, string logLine)
    {
        Context.Log.Error(logLine);
        ShowMessage(Context.Localization.GetLocalizedValue(key));
    }

    private void ShowMessage(string text)
    {
        var panel = Context.Root.Get<Panel>("panelMessage");
        Context.Root.Get<Text>("textMessage").Value = text;
        panel.Active = true;
        TaskScope.Cancel(hideMessage);
        hideMessage = Context.Tasks.After(MessageSeconds, () => panel.Active = false);
    }
}
