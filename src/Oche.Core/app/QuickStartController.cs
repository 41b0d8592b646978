using Oche.Core.Data;
using Oche.Core.Platform;
using Oche.Core.Platform.Ui;

namespace Oche.Core.App;

/// <summary>
/// The quick games of the game creation screen: quick 301 and quick Cricket over three legs, the
/// previous game and the favorite game. A pressed button keeps its pressed look and the game opens a
/// moment later; the openings are the screen's timed tasks, so leaving the screen cancels them.
/// </summary>
public sealed class QuickStartController
{
    public const double OpenDelay = 0.5;
    public const string QuickName301 = "QUICK 301";
    public const string QuickNameCricket = "QUICK CRICKET";
    public const uint QuickLegs = 3;

    /// <summary>The pressed button's picture.</summary>
    public string imageButtonInactive = Theme.RegisterActive;

    public readonly Button btnQuick301, btnQuickCricket, btnPreviousGame, btnFavorite;
    public readonly Text textQuick301, textQuickCricket, textPreviousGame, textFavorite;
    public readonly Image imgButtonQuick301, imgButtonQuickCricket, imgButtonPreviousGame, imgButtonFavorite;
    public readonly IAudioSource audioSource;
    public readonly SetupDataController setupDataController;
    public readonly PlayerRegistryController playerRegistryController;

    private readonly ScreenContext context;
    private readonly Action<string> refuse;
    private ScheduledTask? opening;

    /// <param name="refuse">Shows why a stored game cannot start.</param>
    public QuickStartController(ScreenContext context, Control panel, IAudioSource audioSource, Action<string> refuse)
    {
        this.context = context;
        this.refuse = refuse;
        this.audioSource = audioSource;
        setupDataController = context.SetupData;
        playerRegistryController = context.Registry;
        btnQuick301 = panel.Get<Button>("btnQuick301");
        btnQuickCricket = panel.Get<Button>("btnQuickCricket");
        btnPreviousGame = panel.Get<Button>("btnPreviousGame");
        btnFavorite = panel.Get<Button>("btnFavorite");
        textQuick301 = panel.Get<Text>("textQuick301");
        textQuickCricket = panel.Get<Text>("textQuickCricket");
        textPreviousGame = panel.Get<Text>("textPreviousGame");
        textFavorite = panel.Get<Text>("textFavorite");
        // each button is its own picture
        imgButtonQuick301 = btnQuick301;
        imgButtonQuickCricket = btnQuickCricket;
        imgButtonPreviousGame = btnPreviousGame;
        imgButtonFavorite = btnFavorite;
        foreach (var text in new[] { textQuick301, textQuickCricket, textPreviousGame, textFavorite })
            text.Color = Rgba.White;
        btnQuick301.onClick += OnQuick301;
        btnQuickCricket.onClick += OnQuickCricket;
        btnPreviousGame.onClick += OnPreviousGame;
        btnFavorite.onClick += OnFavorite;
    }

    /// <summary>True from a press until the game's screen opens.</summary>
    public bool IsOpening => opening is { IsFinished: false, IsCancelled: false };

    public void PlayClickSound()
    {
        audioSource.Clip = MainMenu.ClickClip;
        audioSource.Play();
    }

    public void OnQuick301() => QuickGame(btnQuick301, textQuick301, (uint)EnumGameName.GameIndex.idx_X301, QuickName301, ScreenNumbers.X01Game);

    public void OnQuickCricket() => QuickGame(btnQuickCricket, textQuickCricket, (uint)EnumGameName.GameIndex.idx_Cricket, QuickNameCricket, ScreenNumbers.CricketGame);

    public void OnPreviousGame()
    {
        if (!Pressed(btnPreviousGame, textPreviousGame))
            return;
        if (Refused(setupDataController.gameData))
            return;
        StartStored();
    }

    public void OnFavorite()
    {
        if (!Pressed(btnFavorite, textFavorite))
            return;
        if (Refused(setupDataController.favoriteGame))
            return;
        setupDataController.Favorite2GameData();
        StartStored();
    }

    /// <summary>The click and the pressed look, which stays until the screen is left; false while a game is already opening.</summary>
    private bool Pressed(Image picture, Text text)
    {
        if (IsOpening)
            return false;
        PlayClickSound();
        picture.Sprite = imageButtonInactive;
        text.Color = Rgba.White;
        return true;
    }

    private void QuickGame(Image picture, Text text, uint index, string name, int screen)
    {
        if (!Pressed(picture, text))
            return;
        var game = setupDataController.gameData;
        game.enumGameName = index;
        game.gameName = name;
        var registry = playerRegistryController;
        if (registry.playerRegistryData.Count <= 4)
        {
            context.Log.Info("Player registry holds " + registry.playerRegistryData.Count + " profiles; restoring the default players");
            registry.clearAll();
            foreach (var profile in new[] { PlayerRegistryController.BeginnerBot, PlayerRegistryController.SkilledBot, PlayerRegistryController.ProBot, "PLAYER 1", "PLAYER 2" })
                registry.addRecord(new PlayerProfileData(profile));
            registry.saveRegistry();
        }
        game.idx_PlayerRegistry[0] = MainMenu.QuickPlayerOne;
        game.playerName[0] = registry.playerRegistryData[MainMenu.QuickPlayerOne].playerName;
        game.idx_PlayerRegistry[1] = MainMenu.QuickPlayerTwo;
        game.playerName[1] = registry.playerRegistryData[MainMenu.QuickPlayerTwo].playerName;
        for (var i = 2; i < GameData.MaxPlayers; i++)
        {
            game.idx_PlayerRegistry[i] = -1;
            game.playerName[i] = GameData.NoPlayerName;
        }
        game.teamPlay = false;
        game.numberOfPlayer = 2;
        game.numberOfLeg = QuickLegs;
        game.enumOptionIn = 0;
        game.enumOptionOut = 0;
        game.handicapEnabled = false;
        NewGameInitialization.initNewGameDataForPlay(game, registry, context.Log, emptyUnusedSlots: false);
        setupDataController.saveGameData();
        opening = context.Tasks.After(OpenDelay, () => context.Screens.Open(screen));
    }

    /// <summary>
    /// The previous or the favorite game: prepared and saved at once; half a second later the family's
    /// opening starts, which opens the game screen after another half second. Shanghai is played on the
    /// X01 game screen, so it opens there as Halve It does.
    /// </summary>
    private void StartStored()
    {
        var game = setupDataController.gameData;
        if (!NewGameInitialization.initNewGameDataForPlay(game, playerRegistryController, context.Log, emptyUnusedSlots: false))
        {
            refuse(context.Localization.GetLocalizedValue("Menu_QuickStartRefused"));
            return;
        }
        setupDataController.saveGameData();
        opening = context.Tasks.After(OpenDelay, () =>
        {
            if (GameCatalogue.GameScreen(game.enumGameName) is { } screen)
                opening = context.Tasks.After(OpenDelay, () => context.Screens.Open(screen));
            else
                context.Log.Info("Game " + game.enumGameName + " has no game screen; nothing opens");
        });
    }

    /// <summary>A stored game whose slots in use name no profile is refused before anything is changed.</summary>
    private bool Refused(GameData stored)
    {
        var missing = NewGameInitialization.SlotsWithoutProfile(stored, playerRegistryController).ToList();
        if (missing.Count == 0 && stored.numberOfPlayer is >= 1 and <= GameData.MaxPlayers)
            return false;
        context.Log.Error("Start of " + stored.gameName + " refused: player slot " + string.Join(", ", missing) + " names no player profile");
        refuse(context.Localization.GetLocalizedValue("Menu_QuickStartRefused"));
        return true;
    }
}
