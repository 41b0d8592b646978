/*
 * Runs the main menu screen. The constructor looks up its controls by name and makes two audio
 * sources; Start then wires the buttons, makes the page panel, shows the welcome panel and plays
 * the music if it is switched on. Three flags hold which submenu is open: taps and the Back key
 * change them, and ShowSubmenus turns them into visible panels. Submenu buttons lead to quick
 * games, instruction pages or a new language, while the other buttons of the left column open
 * other screens. Start has to run before an instruction page can open, as the page panel does not
 * exist until then.
 */
using Oche.Core.Data;
using Oche.Core.I18n;
using Oche.Core.Platform;
using Oche.Core.Platform.Ui;

namespace Oche.Core.App;

/// <summary>The main menu: its buttons, the three submenus, the language choice and the music.</summary>
public sealed partial class MainMenu : ScreenController
{
    public const string MusicClip = "music_menu";
    public const string ClickClip = "Click";

    /// <summary>The hint that opens the menu with its instruction submenu shown.</summary>
    public const string ShowInstructions = "instructions";

    public readonly SetupDataController setupDataController;
    public readonly PlayerRegistryController playerRegistryController;

    public readonly Button btnGameSetup;
    public readonly Button btnProfile;
    public readonly Button btnInstruction;
    public readonly Button btnHistory;
    public readonly Button btnQuickPlay;
    public readonly Button btnLanguage;
    public readonly Button btnSettings;
    public readonly Panel panelInstructionMenu;
    public readonly Panel panelQuickPlay;
    public readonly Panel panelLanguage;
    public readonly Panel panelWelcome;
    public readonly Panel panelInstruction;
    public readonly Panel panelQuitQuestion;

    /// <summary>
    /// Music and clicks have a source each, because a click sets its source's Clip and would
    /// otherwise replace the looping music.
    /// </summary>
    public readonly IAudioSource audioMusic;
    public readonly IAudioSource audioSoundEffect;

    /// <summary>
    /// At most one of the three flags is true after a toggle, since ToggleSubmenu clears them all
    /// before setting one. The panels do not follow by themselves: code that changes a flag calls
    /// ShowSubmenus afterwards.
    /// </summary>
    public bool isInstructionSubmenuActive;
    public bool isQuickPlaySubmenuActive;
    public bool isLanguageSubmenuActive;

    /// <summary>
    /// Finds the controls by the names MainMenuLayout.Build gives them, so a control renamed there
    /// has to be renamed here or in Start too.
    /// </summary>
    public MainMenu(ScreenContext context) : base(context)
    {
        setupDataController = context.SetupData;
        playerRegistryController = context.Registry;
        var root = context.Root;
        btnGameSetup = root.Get<Button>("btnGameSetup");
        btnProfile = root.Get<Button>("btnProfile");
        btnInstruction = root.Get<Button>("btnInstruction");
        btnHistory = root.Get<Button>("btnHistory");
        btnQuickPlay = root.Get<Button>("btnQuickPlay");
        btnLanguage = root.Get<Button>("btnLanguage");
        btnSettings = root.Get<Button>("btnSettings");
        panelInstructionMenu = root.Get<Panel>("panelInstructionMenu");
        panelQuickPlay = root.Get<Panel>("panelQuickPlay");
        panelLanguage = root.Get<Panel>("panelLanguage");
        panelWelcome = root.Get<Panel>("panelWelcome");
        panelInstruction = root.Get<Panel>("panelInstruction");
        panelQuitQuestion = root.Get<Panel>("panelQuitQuestion");
        audioMusic = context.CreateAudioSource("audioMusic");
        audioSoundEffect = context.CreateAudioSource("audioSoundEffect");
    }

    public override void Start()
    {
        var device = Context.Platform.Device;
        device.KeepScreenAwake();
        var (width, height) = device.ScreenSize;
        Context.Log.Info("Device Screen size = " + width + " X " + height);

        var root = Context.Root;
        Bind(btnGameSetup, OnGameSetup);
        Bind(btnProfile, OnUserProfile);
        Bind(btnInstruction, OnInstruction);
        Bind(btnHistory, OnHistory);
        Bind(btnQuickPlay, OnQuickPlay);
        Bind(btnLanguage, OnLanguage);
        Bind(btnSettings, OnSettings);
        Bind(root.Get<Button>("btnInfo_Mounting"), OnInfo_Mounting);
        Bind(root.Get<Button>("btnInfo_Supports"), OnInfo_Support);
        Bind(root.Get<Button>("btnInfo_GameRules"), OnInfo_GameRules);
        Bind(root.Get<Button>("btnInfo_Operating"), OnInfo_Operating);
        Bind(root.Get<Button>("btnInfo_TroubleShoot"), OnInfo_TroubleShoot);
        // The page panel plays the click on OK itself, so the OK button is hooked up directly
        // below; Bind would sound it twice.
        pages = new PagePanel(Context, panelInstruction, PlayClickSound, bounces: true);
        root.Get<Button>("btnInstructionOK").onClick += OnInstructionOK;
        Bind(root.Get<Button>("btnQuick301"), OnQuick301);
        Bind(root.Get<Button>("btnQuickCricket"), OnQuickCricket);
        Bind(root.Get<Button>("btnPrevious"), OnPreviousGame);
        Bind(root.Get<Button>("btnFavorite"), OnFavorite);
        Bind(root.Get<Button>("btnQuitApp"), OnQuitApp);
        Bind(root.Get<Button>("btnQuitCancel"), OnQuitCancel);
        for (var i = 0; i < MainMenuLayout.LanguageKeys.Length; i++)
        {
            // The loop variable is shared by the closures, so without this copy every language
            // button would pass its final value, 7, instead of its own index.
            var index = i;
            Bind(root.Get<Button>("btnLanguage" + i), () => LanguageButtonHandler(index));
        }
        foreach (var button in root.Descendants().OfType<Button>())
            ButtonEventHandler.Attach(button, Context.Screens, Theme.ButtonPressedSprite, Theme.ButtonSprite);
        // what is not built yet cannot be touched, rather than doing nothing when it is
        SetAvailable(btnGameSetup, Context.Screens.Has(ScreenNumbers.GameCreation));
        SetAvailable(btnProfile, Context.Screens.Has(ScreenNumbers.PlayerProfiles));
        SetAvailable(btnHistory, Context.Screens.Has(ScreenNumbers.History));

        // The flags are cleared before the hint is looked at, because OnInstruction toggles: from
        // false it opens the submenu, from true it would close it.
        isInstructionSubmenuActive = false;
        isQuickPlaySubmenuActive = false;
        isLanguageSubmenuActive = false;
        ShowSubmenus();

        audioMusic.Loop = true;
        audioMusic.Clip = MusicClip;
        if (setupDataController.gameData.musicON)
            audioMusic.Play();

        // A desktop needs no location permission to scan for the board: it counts as granted.

        if (Context.Hint == ShowInstructions)
            OnInstruction();
        // a history that had to be started anew says so once
        if (Context.Platform.HistoryReader.TakeNotice() is { } notice)
            ShowMessage(Context.Localization.GetLocalizedValue(notice));
    }

    /// <summary>
    /// Handlers run in the order they are added, so the click sound starts before the action, which
    /// may leave this screen.
    /// </summary>
    private void Bind(Button button, Action action)
    {
        button.onClick += PlayClickSound;
        button.onClick += action;
    }

    public void PlayClickSound()
    {
        audioSoundEffect.Clip = ClickClip;
        audioSoundEffect.Play();
    }

    public void OnGameSetup() => Context.Screens.Open(ScreenNumbers.GameCreation);

    public void OnUserProfile() => Context.Screens.Open(ScreenNumbers.PlayerProfiles);

    public void OnHistory() => Context.Screens.Open(ScreenNumbers.History);

    public void OnSettings() => Context.Screens.Open(AppScreens.Settings);

    public void OnInstruction() => ToggleSubmenu(ref isInstructionSubmenuActive);

    public void OnQuickPlay() => ToggleSubmenu(ref isQuickPlaySubmenuActive);

    public void OnLanguage() => ToggleSubmenu(ref isLanguageSubmenuActive);

    /// <summary>
    /// The flag is passed by reference and is one of the three cleared here, so its old value is
    /// read first. With quick play open, a tap on Language clears quick play and sets language; a
    /// second tap finds language set, leaves all three false and brings the welcome panel back.
    /// </summary>
    private void ToggleSubmenu(ref bool flag)
    {
        var wasShown = flag;
        isInstructionSubmenuActive = false;
        isQuickPlaySubmenuActive = false;
        isLanguageSubmenuActive = false;
        flag = !wasShown;
        ShowSubmenus();
    }

    /// <summary>
    /// The welcome panel lies in the same place as the submenu cards, so it shows only while no
    /// flag is set.
    /// </summary>
    private void ShowSubmenus()
    {
        panelInstructionMenu.Active = isInstructionSubmenuActive;
        panelQuickPlay.Active = isQuickPlaySubmenuActive;
        panelLanguage.Active = isLanguageSubmenuActive;
        panelWelcome.Active = !(isInstructionSubmenuActive || isQuickPlaySubmenuActive || isLanguageSubmenuActive);
    }

    /// <summary>Loads the language's file, stores the index as given, and opens the menu anew.</summary>
    public void LanguageButtonHandler(int buttonIndex)
    {
        // Texts and index are in place before the reload is asked for, so the new menu comes up
        // with both. The page panel reads the same index: 3 gives the pages ending in "_es".
        Context.Localization.LoadLocalizedText(LocalizationManager.FileForLanguage(buttonIndex));
        setupDataController.gameData.enumLanguage = buttonIndex;
        setupDataController.saveGameData();
        Context.Screens.Reload();
    }

    /// <summary>Back closes the quit question, the page or the open submenu; with nothing open it asks whether to quit.</summary>
    public override bool OnKey(AppKey key)
    {
        // Each Back undoes one layer, the topmost first. With a page open from the instruction
        // submenu, the first closes the page, the next the submenu, and the one after that asks
        // whether to quit.
        if (key != AppKey.Back)
            return false;
        if (panelQuitQuestion.Active)
        {
            OnQuitCancel();
            return true;
        }
        if (panelInstruction.Active)
        {
            // The page goes only after PagePanel.CloseDelay and its panel stays active until then,
            // so another Back within that half second lands here again and restarts the wait.
            OnInstructionOK();
            return true;
        }
        if (!(isInstructionSubmenuActive || isQuickPlaySubmenuActive || isLanguageSubmenuActive))
        {
            OnQuitQuestion();
            return true;
        }
        isInstructionSubmenuActive = false;
        isQuickPlaySubmenuActive = false;
        isLanguageSubmenuActive = false;
        ShowSubmenus();
        return true;
    }

    /// <summary>
    /// The music loops and would not end by itself when the menu is left.
    /// </summary>
    public override void OnDestroy() => audioMusic.Stop();
}
