using Oche.Core.Data;
using Oche.Core.I18n;
using Oche.Core.Platform;
using Oche.Core.Platform.Ui;

namespace Oche.Core.App;

/// <summary>
/// The first screen: plays the splash clip, waits for the stored setup, asks for the language file,
/// and opens the main menu when the clip ends (not waiting for the language file).
/// </summary>
public sealed class SplashController(ScreenContext context) : ScreenController(context)
{
    public const string ClipName = "splash";

    /// <summary>A clip that never reports its end (missing or broken file) does not hold the app: the menu opens after this.</summary>
    public const double LongestWait = 10.0;

    public IVideoPlayer? videoPlayer;
    public string sceneName = "MainMenu";
    public bool isLocalizationFileLoaded;

    private ProgressBarController? progress;
    private bool dataLoadedLogged;
    private bool localizationReadLogged;
    private bool leaving;
    private bool endPending;

    public override void Start()
    {
        isLocalizationFileLoaded = false;
        Context.Log.Info("Loading Splash");
        var player = Context.CreateVideoPlayer("videoPlayer");
        videoPlayer = player;
        player.Stop();
        player.Clip = ClipName;
        player.Prepare();
        player.loopPointReached += _ => EndReached();
        Context.Root.Get<RawImage>("rawSplash").Video = player;
        Context.Log.Info("Start Playing Splash");
        player.Play();
        progress = new ProgressBarController(Context.Root.Get<Image>("imgProgressBar"), Context.Root.Get<Image>("imgProgressBackground"));
        Context.Tasks.After(LongestWait, () =>
        {
            Context.Log.Error("The splash clip did not end within " + LongestWait + " s; opening the main menu");
            EndReached(force: true);
        });
    }

    public override void Update(double deltaTime)
    {
        progress?.Update(deltaTime);
        var setup = Context.SetupData;
        if (!setup.isDataLoaded)
            return;
        // each line is logged once, not on every frame of the splash
        if (!dataLoadedLogged)
        {
            dataLoadedLogged = true;
            Context.Log.Info("Setup Data Loaded!");
        }
        if (!isLocalizationFileLoaded)
        {
            Context.Localization.LoadLocalizedText(LocalizationManager.FileForLanguage(setup.gameData.enumLanguage));
            isLocalizationFileLoaded = true;
            if (endPending)
                EndReached();
        }
        else if (Context.Localization.GetIsReady() && !localizationReadLogged)
        {
            localizationReadLogged = true;
            Context.Log.Info("Localization File read!");
        }
    }

    /// <summary>
    /// The clip ended: the main menu opens, not waiting for the language file to be read. A clip that
    /// ends before the stored setup is in (a very short or skipped clip) waits until the language
    /// file has been asked for, or the menu would never get its texts.
    /// </summary>
    private void EndReached(bool force = false)
    {
        if (leaving)
            return;
        if (!isLocalizationFileLoaded && !force)
        {
            endPending = true;
            return;
        }
        leaving = true;
        Context.Log.Info("Loading Main Menu");
        Context.Screens.Open(ScreenNumbers.MainMenu);
    }

    public static Control BuildLayout()
    {
        var canvas = LayoutKit.Canvas();
        // the clip is 16:9, drawn across the middle of the canvas
        canvas.Add(new RawImage("rawSplash") { Rect = new RectF(320, 150, 1280, 720), Color = Rgba.White });
        canvas.Add(new Image("imgProgressBackground") { Rect = new RectF(660, 940, 600, 12), Sprite = Theme.ButtonSprite })
            .Add(new Image("imgProgressBar") { Rect = new RectF(0, 0, 600, 12), Sprite = Theme.ButtonSprite });
        return canvas;
    }
}

/// <summary>The screens of the app by number.</summary>
public static class AppScreens
{
    /// <summary>The settings menu; not one of the numbers the menus' own logic uses.</summary>
    public const int Settings = 6;

    public static IEnumerable<ScreenDefinition> All() =>
    [
        new(ScreenNumbers.Splash, "Splash", SplashController.BuildLayout, c => new SplashController(c)),
        new(ScreenNumbers.MainMenu, "MainMenu", MainMenuLayout.Build, c => new MainMenu(c)),
        new(ScreenNumbers.GameCreation, "CreateGame", CreateGameLayout.Build, c => new CreateGameController(c)),
        new(ScreenNumbers.PlayerProfiles, "PlayerProfiles", Players.ProfilesLayout.Build, c => new Players.UserProfileController(c)),
        new(ScreenNumbers.X01Game, "X01Game", Games.X01.X01GameLayout.Build, c => new Games.X01.X01GameController(c)),
        new(ScreenNumbers.CricketGame, "CricketGame", Games.Cricket.CricketGameLayout.Build, c => new Games.Cricket.CricketGameController(c)),
        new(Settings, "Settings", SettingMenuLayout.Build, c => new SettingMenuController(c)),
        new(ScreenNumbers.History, "History", History.HistoryLayout.Build, c => new History.HistoryController(c)),
    ];
}
