/*
 * Runs the game creation screen: the constructor finds the named controls that CreateGameLayout
 * builds, and Start binds them and draws the setup record into them. That record, reached through
 * setupDataController, is the state the handlers share, and Update redraws the player slots from
 * it at intervals. PLAY and saving a favourite first ask GameStart whether the setup can be
 * played, and a refusal goes to the warning box. Who throws first is kept apart, in OcheSettings.
 * Start has to run once after construction, since it subscribes the handlers and fills the switch
 * table that the drawing methods read.
 */
using Oche.Core.Data;
using Oche.Core.Platform;
using Oche.Core.Platform.Ui;

namespace Oche.Core.App;

/// <summary>
/// The game creation screen. Everything it shows is drawn from the setup record when the screen starts;
/// each choice in a list writes the record and opens the screen anew, so what is shown always matches it.
/// </summary>
public sealed class CreateGameController : ScreenController
{
    public const string MusicClip = MainMenu.MusicClip;
    public const string ClickClip = MainMenu.ClickClip;

    /// <summary>The slots are drawn again from the record on every this many frames.</summary>
    public const int RefreshFrames = 30;

    /// <summary>
    /// Seconds until a favourite confirmation hides itself; OK or Back hides it sooner.
    /// </summary>
    public const double FavoriteConfirmSeconds = 15.0;

    /// <summary>
    /// Kept in catalogue order, because the record's enumGameType is used as an index both into
    /// GameCatalogue.Types and into the list drawn from these names.
    /// </summary>
    public static readonly string[] GameTypeNames = [.. GameCatalogue.Types.Select(t => t.Type)];

    public readonly SetupDataController setupDataController;
    public readonly PlayerRegistryController playerRegistryController;

    /// <summary>
    /// Indexed by slot from 0, while the controls are named from 1: slot 0 is btnPlayerName1.
    /// </summary>
    public readonly Button[] btnPlayerName = new Button[GameData.MaxPlayers];
    public readonly Text[] txtPlayerName = new Text[GameData.MaxPlayers];
    public readonly GameListController gameListController;
    public readonly GameVariantController gameVariantController;
    public readonly NumOfPlayersController numOfPlayersController;
    public readonly PlayerSelectListController playerSelectListController;
    public readonly ScrollView GameTypeContent, GameVariantContent, panelNumberOfPlayers;
    public readonly Toggle leg1, leg3, leg5, leg7;
    public readonly Toggle singleIn, doubleIn, masterIn, singleOut, doubleOut, masterOut, handicap;
    public readonly Toggle starterFirst, starterAlternate, starterBullOff;
    public readonly ToggleGroup numOfLegToggle = new(), optionIn = new(), optionOut = new(), starter = new();
    public readonly Panel optionInGroup, optionOutGroup;
    public readonly Panel setupIncompleteWarning, panelSaveFavoriteConfirm;
    public readonly Panel panelMain, panelNumOfPlayersSelector, panelPlayerSelector, panelQuickStart;
    public readonly Text textSetupIncomplete, textNumberOfPlayers, textPlayerSelectorTitle, textTeams, textSingleInOut;
    public readonly QuickStartController quickStartController;

    public readonly IAudioSource audioSource;
    public readonly IAudioSource audioMusic;

    /// <summary>
    /// Frames counted by Update; it is not reset, and only its remainder by RefreshFrames matters.
    /// </summary>
    public int screenRefreshTime;

    /// <summary>
    /// The switch of each option toggle, filled by Switch during BindControls. Start and
    /// DrawStarter index it directly, so a toggle that was not registered there would throw
    /// KeyNotFoundException.
    /// </summary>
    private readonly Dictionary<Toggle, SwitchController> switches = [];
    /// <summary>
    /// The pending automatic close of the favourite confirmation; null until a favourite has been
    /// saved on this screen.
    /// </summary>
    private ScheduledTask? closeFavoriteConfirm;
    /// <summary>
    /// True while Start sets the toggles from stored values. It keeps those changes from playing
    /// the click sound and from being written back as a new starter rule.
    /// </summary>
    private bool starting;

    /// <summary>
    /// Finds controls and creates the list controllers, but subscribes no clicks itself; that is
    /// left to Start. A control renamed in CreateGameLayout.Build must be renamed here too, as the
    /// two meet only through these strings.
    /// </summary>
    public CreateGameController(ScreenContext context) : base(context)
    {
        setupDataController = context.SetupData;
        playerRegistryController = context.Registry;
        var root = context.Root;
        for (var i = 0; i < GameData.MaxPlayers; i++)
        {
            // The layout builds eight slots, so GameData.MaxPlayers can't grow past eight without
            // more of them being built there.
            btnPlayerName[i] = root.Get<Button>("btnPlayerName" + (i + 1));
            txtPlayerName[i] = root.Get<Text>("txtPlayerName" + (i + 1));
        }
        GameTypeContent = root.Get<ScrollView>("GameTypeContent");
        GameVariantContent = root.Get<ScrollView>("GameVariantContent");
        panelNumberOfPlayers = root.Get<ScrollView>("panelNumberOfPlayers");
        gameListController = new GameListController(context, GameTypeContent, CreateGameLayout.GameTypeGrid);
        gameVariantController = new GameVariantController(context, GameVariantContent, CreateGameLayout.VariantGrid);
        numOfPlayersController = new NumOfPlayersController(context, panelNumberOfPlayers, CreateGameLayout.NumOfPlayersGrid);
        playerSelectListController = new PlayerSelectListController(context, root.Get<ScrollView>("PlayerSelectContent"), CreateGameLayout.PlayerGrid);

        leg1 = Joined("leg1", numOfLegToggle);
        leg3 = Joined("leg3", numOfLegToggle);
        leg5 = Joined("leg5", numOfLegToggle);
        leg7 = Joined("leg7", numOfLegToggle);
        singleIn = Joined("singleIn", optionIn);
        doubleIn = Joined("doubleIn", optionIn);
        masterIn = Joined("masterIn", optionIn);
        singleOut = Joined("singleOut", optionOut);
        doubleOut = Joined("doubleOut", optionOut);
        masterOut = Joined("masterOut", optionOut);
        handicap = root.Get<Toggle>("handicap");
        starterFirst = Joined("starterFirst", starter);
        starterAlternate = Joined("starterAlternate", starter);
        starterBullOff = Joined("starterBullOff", starter);
        optionInGroup = root.Get<Panel>("optionIn");
        optionOutGroup = root.Get<Panel>("optionOut");

        setupIncompleteWarning = root.Get<Panel>("setupIncompleteWarning");
        panelSaveFavoriteConfirm = root.Get<Panel>("panelSaveFavoriteConfirm");
        // These four names come from constants because CloseSelector looks the same panels up
        // again by name.
        panelMain = root.Get<Panel>(CreateGameLayout.MainPanel);
        panelNumOfPlayersSelector = root.Get<Panel>(CreateGameLayout.NumOfPlayersSelector);
        panelPlayerSelector = root.Get<Panel>(CreateGameLayout.PlayerSelector);
        panelQuickStart = root.Get<Panel>(CreateGameLayout.QuickStartPanel);
        textSetupIncomplete = root.Get<Text>("textSetupIncomplete");
        textNumberOfPlayers = root.Get<Text>("textNumberOfPlayers");
        textPlayerSelectorTitle = root.Get<Text>("textPlayerSelectorTitle");
        textTeams = root.Get<Text>("textTeams");
        textSingleInOut = root.Get<Text>("textSingleInOut");

        audioSource = context.CreateAudioSource("audioSource");
        audioMusic = context.CreateAudioSource("audioMusic");
        // ShowWarning is handed over as a callback, so the quick start controller can use this
        // screen's warning box without knowing its controls.
        quickStartController = new QuickStartController(context, panelQuickStart, audioSource, ShowWarning);
    }

    /// <summary>
    /// Puts the toggle in its group at lookup, so the group is complete before Start turns any
    /// toggle on.
    /// </summary>
    private Toggle Joined(string name, ToggleGroup group)
    {
        var toggle = Context.Root.Get<Toggle>(name);
        toggle.Group = group;
        return toggle;
    }

    /// <summary>
    /// Read through the controller at each use instead of being cached, so a record object replaced
    /// there is picked up at once.
    /// </summary>
    private GameData game => setupDataController.gameData;

    /// <summary>
    /// The order matters: controls are bound before any switch is drawn, the game number is
    /// resolved before the lists read type and variant, and the number list is built before the
    /// slots are drawn and scrolled to its selected index.
    /// </summary>
    public override void Start()
    {
        Context.Platform.Device.KeepScreenAwake();
        starting = true;
        BindControls();

        // the lists show the game the record's number plays (a fresh record's 0 is its type and variant)
        if (GameStart.ResolveGame(game, Context.Log))
            setupDataController.saveGameData();

        // the game type list, scrolled so that the record's type is in view
        gameListController.RefreshDisplay(GameTypeNames);
        // Entries 0 to 2 leave the list at its top; from index 3 on it is scrolled. The call with
        // -1 is made only for the position it reports to the log, before the second call asks for
        // the record's entry.
        if (game.enumGameType > 2)
        {
            Context.Log.Info("Game Type Scroll View position Y = " + gameListController.ScrollIntoView(-1).Before);
            Context.Log.Info("New Game Type Scroll View position Y = " + gameListController.ScrollIntoView((int)game.enumGameType).After);
        }
        // A type number past the end of the catalogue gives an empty variant list instead of an
        // index out of range.
        var variants = game.enumGameType < GameCatalogue.Types.Count ? GameCatalogue.Types[(int)game.enumGameType].Options : [];
        gameVariantController.RefreshDisplay(variants);
        if (game.enumGameOption > 2)
        {
            Context.Log.Info("Game Variant Scroll View position Y = " + gameVariantController.ScrollIntoView(-1).Before);
            Context.Log.Info("New Game Variant Scroll View position Y = " + gameVariantController.ScrollIntoView((int)game.enumGameOption).After);
        }

        // the number list first: a game that is no X01 game ends a team play left in the record
        numOfPlayersController.Build();
        playerSelectListController.Build();
        // At the start a team play also gets its player count set to 4 and saved, which the later
        // redraws from Update leave out.
        DrawSlots(atStart: true);
        numOfPlayersController.ScrollIntoView(numOfPlayersController.SelectedIndex);

        // legs: the record's count, or one leg for any other value
        foreach (var leg in new[] { leg1, leg3, leg5, leg7 })
            leg.IsOn = false;
        switch (game.numberOfLeg)
        {
            case 1: leg1.IsOn = true; break;
            case 3: leg3.IsOn = true; break;
            case 5: leg5.IsOn = true; break;
            case 7: leg7.IsOn = true; break;
            // The correction is saved as well as shown: a stored 0 or 2 lights leg1 and becomes 1,
            // so the record agrees with the screen.
            default:
                leg1.IsOn = true;
                game.numberOfLeg = 1;
                setupDataController.saveGameData();
                break;
        }

        DrawInAndOut();
        DrawStarter();
        handicap.IsOn = game.handicapEnabled;
        // Called directly after IsOn is set, so the switch is brought up to the loaded value
        // without relying on a change event. It needs the entry that BindControls made.
        switches[handicap].SwitchToggled();
        switches[handicap].ChangeTextColor();

        // Loop and clip are set even with music off; only playing depends on the record.
        audioMusic.Loop = true;
        audioMusic.Clip = MusicClip;
        if (game.musicON)
            audioMusic.Play();
        // Last step: from here on a toggle change counts as the player's own choice, with its
        // sound and, for the starter rule, its write.
        starting = false;
    }

    /// <summary>
    /// Must run only once for a screen, since it adds handlers with += and a second run would make
    /// each click act twice.
    /// </summary>
    private void BindControls()
    {
        var root = Context.Root;
        for (var i = 0; i < GameData.MaxPlayers; i++)
        {
            // A copy for the lambda: the loop variable is shared by all passes, so without it each
            // button would report GameData.MaxPlayers, the value left when the loop ends.
            var slot = i;
            btnPlayerName[i].onClick += () => onSelectPlayerButton(slot);
        }
        Bind(root.Get<Button>("btnBack"), onMainMenuClick);
        Bind(root.Get<Button>("btnPlay"), onPlayButton);
        Bind(root.Get<Button>("btnSaveFavorite"), OnSaveFavorite);
        Bind(root.Get<Button>("btnSaveFavoriteOK"), OnButtonSaveFavoriteOK);
        Bind(root.Get<Button>("btnWarningOK"), CloseWarning);
        Bind(root.Get<Button>("btnNumberOfPlayers"), OnNumberOfPlayers);
        Bind(root.Get<Button>("btnNumOfPlayersClose"), () => CloseSelectorPanel(panelNumOfPlayersSelector));
        Bind(root.Get<Button>("btnPlayerSelectorClose"), () => CloseSelectorPanel(panelPlayerSelector));
        Bind(root.Get<Button>("btnQuickStart"), OnQuickStart);
        Bind(root.Get<Button>("btnQuickStartClose"), () => CloseSelectorPanel(panelQuickStart));
        // Adds the pressed and normal pictures. The slot buttons and btnNumberOfPlayers are not in
        // this list and keep the look the layout gave them.
        foreach (var button in new[] { "btnBack", "btnPlay", "btnSaveFavorite", "btnSaveFavoriteOK", "btnWarningOK", "btnNumOfPlayersClose", "btnPlayerSelectorClose", "btnQuickStart", "btnQuickStartClose" })
            ButtonEventHandler.Attach(root.Get<Button>(button), Context.Screens, Theme.ButtonPressedSprite, Theme.ButtonSprite);

        foreach (var (toggle, legs) in new[] { (leg1, 1u), (leg3, 3u), (leg5, 5u), (leg7, 7u) })
            Switch(toggle).Submits(s => s.SubmitNumOfLeg(legs));
        // The numbers 0, 1 and 2 are the stored form of single, double and master. DrawInAndOut
        // lists its toggles in the same order and uses the stored number as index, so the two must
        // change together.
        foreach (var (toggle, rule) in new[] { (singleIn, 0u), (doubleIn, 1u), (masterIn, 2u) })
            Switch(toggle).Submits(s => s.SubmitOptionIn(rule));
        foreach (var (toggle, rule) in new[] { (singleOut, 0u), (doubleOut, 1u), (masterOut, 2u) })
            Switch(toggle).Submits(s => s.SubmitOptionOut(rule));
        // The starter toggles bypass the setup record: their switches call SubmitStarter, which
        // writes OcheSettings.
        foreach (var (toggle, rule) in StarterToggles)
            Switch(toggle).Submits(s => SubmitStarter(s.toggle, rule));
        var handicapSwitch = Switch(handicap);
        handicapSwitch.stringON = Context.Localization.GetLocalizedValue("CreateGame_On");
        handicapSwitch.stringOFF = Context.Localization.GetLocalizedValue("CreateGame_Off");
        handicapSwitch.Submits(s => s.SubmitHandicap());
        // Runs after all the Switch calls above, because only toggles already in the table get the
        // click sound.
        foreach (var toggle in switches.Keys)
            toggle.onValueChanged += on =>
            {
                // Choosing in a group turns one toggle on and another off; sounding only for "on"
                // gives one click, not two. The handicap toggle has no group, so it sounds both
                // ways.
                if (!starting && (on || toggle == handicap))
                    PlayClickSound();
            };
    }

    /// <summary>
    /// The one pairing of toggle and rule, used both for binding and for drawing, so a new rule is
    /// added here.
    /// </summary>
    private (Toggle Toggle, LegStarterRule Rule)[] StarterToggles =>
        [(starterFirst, LegStarterRule.First), (starterAlternate, LegStarterRule.Alternate), (starterBullOff, LegStarterRule.BullOff)];

    /// <summary>Who throws first, as Oche's own settings keep it (slot 1 when nothing is kept).</summary>
    private void DrawStarter()
    {
        var rule = OcheSettings.Read(Context.Platform.Storage, Context.Log).Rule;
        foreach (var (toggle, of) in StarterToggles)
            toggle.IsOn = of == rule;
        // A second pass, so that the switches are refreshed only once all three toggles have their
        // final state.
        foreach (var (toggle, _) in StarterToggles)
        {
            switches[toggle].SwitchToggled();
            switches[toggle].ChangeTextColor();
        }
    }

    /// <summary>The rule chosen is kept in Oche's own settings, never in the setup record.</summary>
    private void SubmitStarter(Toggle toggle, LegStarterRule rule)
    {
        // The toggle that loses the choice also reports a change; it is off and is skipped here,
        // as are the changes Start makes itself.
        if (!toggle.IsOn || starting)
            return;
        // Read afresh before the change, so the write starts from what is stored now and not from
        // a copy taken when the screen opened.
        var settings = OcheSettings.Read(Context.Platform.Storage, Context.Log);
        if (settings.Rule == rule)
            return;
        settings.LegStarter = LegStarterNames.Of(rule);
        settings.Write(Context.Platform.Storage, Context.Log);
        Context.Log.Info("Who throws first: " + settings.LegStarter);
    }

    /// <summary>
    /// Creates the toggle's switch and records it; returning it lets the caller chain Submits.
    /// </summary>
    private SwitchController Switch(Toggle toggle)
    {
        var controller = new SwitchController(toggle, setupDataController);
        switches[toggle] = controller;
        return controller;
    }

    /// <summary>
    /// The sound is subscribed before the action, so it starts before an action that may open
    /// another screen.
    /// </summary>
    private void Bind(Button button, Action action)
    {
        button.onClick += PlayClickSound;
        button.onClick += action;
    }

    /// <summary>The slot texts and buttons from the record, correcting a team play or player count that cannot be.</summary>
    private void DrawSlots(bool atStart)
    {
        // First hides all slots, then shows the first few: with a count of 3, slots 0 to 2 end up
        // active. Names are written for the hidden slots too, so a slot is ready as soon as it is
        // shown.
        for (var i = 0; i < GameData.MaxPlayers; i++)
        {
            txtPlayerName[i].Value = SlotText.Fit(SlotName(i), CreateGameLayout.SlotNameUnits);
            btnPlayerName[i].Active = false;
        }
        int shown;
        if (game.teamPlay)
        {
            setupDataController.submitTeamPlay(true);
            shown = 4;
            // Only the first draw writes the count; a refresh shows four slots without saving the
            // record again every 30 frames.
            if (atStart)
            {
                game.numberOfPlayer = 4;
                setupDataController.saveGameData();
            }
        }
        else if (game.numberOfPlayer is >= 1 and <= GameData.MaxPlayers)
        {
            if (game.numberOfPlayer == 1)
                setupDataController.submitTeamPlay(false);
            shown = (int)game.numberOfPlayer;
        }
        else
        {
            // Reached for a count of 0 and also for one above GameData.MaxPlayers. The record is
            // reset to one player without teams and saved.
            Context.Log.Error("Incorrect Game Setup Data : Number of Player < 1");
            setupDataController.submitNumOfPlayer(1);
            setupDataController.submitTeamPlay(false);
            setupDataController.saveGameData();
            shown = 1;
        }
        for (var i = 0; i < shown; i++)
            btnPlayerName[i].Active = true;
        textTeams.Active = game.teamPlay;
        // The key is built from the count, with a space: three players read "NumberPlayer 3". The
        // branches above have already brought the count into range, so a matching key can be
        // expected.
        textNumberOfPlayers.Value = Context.Localization.GetLocalizedValue(game.teamPlay ? "TeamOf2" : "NumberPlayer " + game.numberOfPlayer);
    }

    /// <summary>
    /// A slot's name as shown: an empty slot's stored default reads in the player's language; the record
    /// keeps the stored text.
    /// </summary>
    private string SlotName(int slot) =>
        game.idx_PlayerRegistry[slot] < 0 && game.playerName[slot] == GameData.NoPlayerName
            ? Context.Localization.GetLocalizedValue("CreateGame_SelectPlayer")
            : game.playerName[slot];

    /// <summary>In and out rules: shown for X01 and Medley games, single in and out for every other game.</summary>
    private void DrawInAndOut()
    {
        var hidden = !GameCatalogue.OffersInAndOut(game.enumGameName);
        if (hidden)
        {
            // The other rules are turned off before the single ones are turned on.
            foreach (var toggle in new[] { doubleIn, masterIn, doubleOut, masterOut })
                toggle.IsOn = false;
            singleIn.IsOn = true;
            singleOut.IsOn = true;
        }
        else
        {
            ShowRule(game.enumOptionIn, [singleIn, doubleIn, masterIn], setupDataController.submitEnumOptionIn);
            ShowRule(game.enumOptionOut, [singleOut, doubleOut, masterOut], setupDataController.submitEnumOptionOut);
        }
        optionInGroup.Active = !hidden;
        optionOutGroup.Active = !hidden;
        textSingleInOut.Active = hidden;
    }

    /// <summary>
    /// The stored number is the index into the toggles: 1 lights the double toggle. A number past
    /// the array, such as 3, lights the first one and stores 0 through the given callback.
    /// </summary>
    private static void ShowRule(uint value, Toggle[] toggles, Action<uint> store)
    {
        foreach (var toggle in toggles)
            toggle.IsOn = false;
        if (value < toggles.Length)
        {
            toggles[value].IsOn = true;
        }
        else
        {
            toggles[0].IsOn = true;
            store(0);
        }
    }

    public override void Update(double deltaTime)
    {
        // The first redraw falls on frame 30, so a name or count changed in the record by a list
        // appears within 30 frames.
        screenRefreshTime++;
        if (screenRefreshTime % RefreshFrames == 0)
            DrawSlots(atStart: false);
    }

    public void PlayClickSound()
    {
        // The clip is set before each play because the same source is also handed to the quick
        // start controller.
        audioSource.Clip = ClickClip;
        audioSource.Play();
    }

    /// <summary>A slot button: the slot is the one the player list fills; the list opens over the setup.</summary>
    public void onSelectPlayerButton(int currentPlayer)
    {
        // The record keeps the slot from 0, while the title counts from 1: slot 0 reads as 1.
        game.currentPlayer = currentPlayer;
        PlayClickSound();
        textPlayerSelectorTitle.Value = string.Format(System.Globalization.CultureInfo.InvariantCulture,
            Context.Localization.GetLocalizedValue("CreateGame_PlayerForSlot"), currentPlayer + 1);
        OpenSelector(panelPlayerSelector);
    }

    public void OnNumberOfPlayers() => OpenSelector(panelNumOfPlayersSelector);

    public void OnQuickStart() => OpenSelector(panelQuickStart);

    /// <summary>
    /// The setup panel is hidden while a selector is open; CloseSelectorPanel is the counterpart
    /// that brings it back.
    /// </summary>
    private void OpenSelector(Panel selector)
    {
        panelMain.Active = false;
        selector.Active = true;
    }

    private void CloseSelectorPanel(Panel selector) => CreateGameLayout.CloseSelector(Context.Root, Context.Log, selector.Name);

    /// <summary>What keeps the setup from being played, or null when it can start: the check every start makes.</summary>
    public string? SetupProblem() => GameStart.Refusal(game, playerRegistryController)?.Text(Context.Localization.GetLocalizedValue);

    /// <summary>
    /// True means the warning is on screen and the caller must stop.
    /// </summary>
    private bool ShowWarningIfIncomplete()
    {
        if (SetupProblem() is not { } problem)
            return false;
        Context.Log.Info("Game setup incomplete: " + problem);
        ShowWarning(problem);
        return true;
    }

    private void ShowWarning(string text)
    {
        textSetupIncomplete.Value = text;
        setupIncompleteWarning.Active = true;
    }

    public void CloseWarning() => setupIncompleteWarning.Active = false;

    /// <summary>PLAY: the setup is checked and prepared as every start is, then its game screen opens.</summary>
    public void onPlayButton()
    {
        // Null means the setup was accepted. The game's screen is looked up only after this call,
        // from the record as Prepare left it.
        if (GameStart.Prepare(setupDataController, playerRegistryController, Context.Log, favorite: false, emptyUnusedSlots: false) is { } refusal)
        {
            ShowWarning(refusal.Text(Context.Localization.GetLocalizedValue));
            return;
        }
        if (GameCatalogue.GameScreen(game.enumGameName) is { } screen)
            Context.Screens.Open(screen);
    }

    public void OnSaveFavorite()
    {
        // A setup that could not be played is not stored as a favourite.
        if (ShowWarningIfIncomplete())
            return;
        setupDataController.saveFavoriteGame();
        panelSaveFavoriteConfirm.Active = true;
        // a new confirmation gets its full time: the close of an earlier one no longer applies
        TaskScope.Cancel(closeFavoriteConfirm);
        // Saved at 0 s and again at 10 s, the confirmation now closes at 25 s; had the first task
        // been left running, it would have closed at 15 s.
        closeFavoriteConfirm = Context.Tasks.After(FavoriteConfirmSeconds, () => panelSaveFavoriteConfirm.Active = false);
    }

    /// <summary>
    /// The scheduled close stays pending; when it fires it only hides a hidden panel, and a new
    /// save cancels it first.
    /// </summary>
    public void OnButtonSaveFavoriteOK() => panelSaveFavoriteConfirm.Active = false;

    public void onMainMenuClick() => Context.Screens.Open(ScreenNumbers.MainMenu);

    /// <summary>Back closes the box or selector that is open, else returns to the main menu.</summary>
    public override bool OnKey(AppKey key)
    {
        if (key != AppKey.Back)
            return false;
        // One press closes one thing. The warning is tested first because a quick start can raise
        // it while its own panel is still open, and that panel should remain after the warning is
        // gone.
        if (setupIncompleteWarning.Active)
            CloseWarning();
        else if (panelSaveFavoriteConfirm.Active)
            OnButtonSaveFavoriteOK();
        else if (new[] { panelPlayerSelector, panelNumOfPlayersSelector, panelQuickStart }.FirstOrDefault(p => p.Active) is { } open)
            CloseSelectorPanel(open);
        else
            onMainMenuClick();
        return true;
    }

    /// <summary>
    /// Stops the looping music and cancels the pending close, which would otherwise still reach for
    /// a panel of a screen that has gone.
    /// </summary>
    public override void OnDestroy()
    {
        audioMusic.Stop();
        TaskScope.Cancel(closeFavoriteConfirm);
    }
}
