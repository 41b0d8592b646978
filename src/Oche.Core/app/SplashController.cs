using Oche.Core.Data;
using Oche.Core.Platform;
using Oche.Core.Platform.Ui;

namespace Oche.Core.App;

/// <summary>
/// The first screen: waits for the stored setup, asks for the language file, and opens the main menu
/// when its clip has run.
/// </summary>
public sealed class SplashController(ScreenContext context) : ScreenController(context)
{
    /// <summary>How long the splash clip runs.</summary>
    public const double ClipSeconds = 3.0;

    public string sceneName = "MainMenu";
    public bool isLocalizationFileLoaded;

    private bool dataLoadedLogged;
    private bool localizationReadLogged;

    public override void Start()
    {
        isLocalizationFileLoaded = false;
        Context.Log.Info("Loading Splash");
        Context.Log.Info("Start Playing Splash");
        Context.Tasks.After(ClipSeconds, OnClipEnd);
    }

    public override void Update(double deltaTime)
    {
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
            Context.Localization.LoadLocalizedText(I18n.LocalizationManager.FileForLanguage(setup.gameData.enumLanguage));
            isLocalizationFileLoaded = true;
        }
        else if (Context.Localization.GetIsReady() && !localizationReadLogged)
        {
            localizationReadLogged = true;
            Context.Log.Info("Localization File read!");
        }
    }

    private void OnClipEnd()
    {
        Context.Log.Info("Loading Main Menu");
        Context.Screens.Open(ScreenNumbers.MainMenu);
    }

    public static Control BuildLayout()
    {
        var canvas = new Panel("Canvas") { Rect = new RectF(0, 0, Control.CanvasWidth, Control.CanvasHeight), Color = Rgba.FromHex("#0B0F14") };
        canvas.Add(new Text("txtTitle", "OCHE") { Rect = new RectF(0, 380, Control.CanvasWidth, 200), FontSize = 160, Color = Rgba.White });
        return canvas;
    }
}

/// <summary>The screens of the app by number.</summary>
public static class AppScreens
{
    public static IEnumerable<ScreenDefinition> All() =>
    [
        new(ScreenNumbers.Splash, "Splash", SplashController.BuildLayout, c => new SplashController(c)),
    ];
}
