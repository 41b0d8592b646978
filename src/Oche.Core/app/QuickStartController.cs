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

    public void OnQuick301() => QuickGame(btnQuick301, textQuick301, (uint)EnumGameName.GameIndex.idx_X301, QuickName301);

    public void OnQuickCricket() => QuickGame(btnQuickCricket, textQuickCricket, (uint)EnumGameName.GameIndex.idx_Cricket, QuickNameCricket);

    public void OnPreviousGame()
    {
        if (Pressed(btnPreviousGame, textPreviousGame))
            StartStored(favorite: false);
    }

    public void OnFavorite()
    {
        if (Pressed(btnFavorite, textFavorite))
            StartStored(favorite: true);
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

    private void QuickGame(Image picture, Text text, uint index, string name)
    {
        if (!Pressed(picture, text))
            return;
        var game = setupDataController.gameData;
        game.enumGameName = index;
        game.gameName = name;
        // the type and variant are the quick game's, so the creation screen shows the game its PLAY starts
        (game.enumGameType, game.enumGameOption) = GameCatalogue.TypeAndOption(index)!.Value;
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
        game.playerName[0] = GameStart.SeatName(registry.playerRegistryData[MainMenu.QuickPlayerOne]);
        game.idx_PlayerRegistry[1] = MainMenu.QuickPlayerTwo;
        game.playerName[1] = GameStart.SeatName(registry.playerRegistryData[MainMenu.QuickPlayerTwo]);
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
        if (GameStart.Prepare(setupDataController, registry, context.Log, favorite: false, emptyUnusedSlots: false) is { } refusal)
        {
            refuse(refusal.Text(context.Localization.GetLocalizedValue));
            return;
        }
        opening = context.Tasks.After(OpenDelay, () => context.Screens.Open(GameCatalogue.Find(index)!.Screen));
    }

    /// <summary>
    /// The previous or the favorite game: checked, prepared and saved at once (or refused with the reason);
    /// half a second later the family's opening starts, which opens the game screen after another half
    /// second. Shanghai is played on the X01 game screen, so it opens there as Halve It does.
    /// </summary>
    private void StartStored(bool favorite)
    {
        if (GameStart.Prepare(setupDataController, playerRegistryController, context.Log, favorite, emptyUnusedSlots: false) is { } refusal)
        {
            refuse(refusal.Text(context.Localization.GetLocalizedValue));
            return;
        }
        var game = setupDataController.gameData;
        opening = context.Tasks.After(OpenDelay, () =>
        {
            if (GameCatalogue.GameScreen(game.enumGameName) is { } screen)
                opening = context.Tasks.After(OpenDelay, () => context.Screens.Open(screen));
            else
                context.Log.Info("Game " + game.enumGameName + " has no game screen; nothing opens");
        });
    }
}
