using Oche.Core.App;
using Oche.Core.Board;
using Oche.Core.Data;
using Oche.Core.Platform;
using Oche.Core.Platform.Ui;

namespace Oche.Core.Games;

/// <summary>
/// What both game screens do the same way: the players' profiles, the button bindings, the per-frame
/// step, the board link and its key bytes, passing the turn, a missed dart, the winner boxes with play on,
/// the next leg, the game again and leaving the screen. Each screen supplies its rules: how a dart scores,
/// how a bounce-out is taken back, what the boxes and the scoreboard show. Its parts, each in its own
/// file: the per-frame step and the computer opponent's turn (.Computer), the board link and its key
/// bytes (.Link), the turn's darts and their correction (.Correction), the leg's record and undo (.Undo),
/// the leg's end (.LegEnd), one dart, passing the turn and a missed dart (.Turn), who throws first and
/// the bull-off (.Starter), the match's record for the history (.Record), the figures of the winner boxes
/// and the STATS box (.Summary); the turn's phase is <see cref="TurnPhase"/>, the controls both screens have <see cref="GameScreenControls"/>.
/// </summary>
public abstract partial class GameScreenController : ScreenController, IBoardEventTarget, IBoardLinkHost
{
    public const string Tag = LogExtensions.AppTag;
    public const double LeaveDelay = 1.0;

    public readonly SetupDataController setupDataController;
    public readonly PlayerRegistryController playerRegistryController;

    // turn and play state
    public int currentPlayer;
    public int currentDartNbr;
    public int[] dartSegment = new int[3];
    public int[] dartMultiply = [1, 1, 1];
    public int currentPlayerScore;
    public RoundStatus roundStatus = RoundStatus.GAME_CONTINUE;
    public bool bouncedOnce;
    public bool gameCompleted;
    public bool isNextPlayer;
    public bool isCyberPlayer;
    public bool isPlayOn;

    // leg end
    public int[] ranking = [-1, -1, -1, -1, -1, -1, -1, -1];
    public int currentRank;

    public List<PlayerProfileData> profile_of_Player = [];

    /// <summary>The dart the hints advise next, and the computer opponent aims at.</summary>
    public DartSegmentPair nextDartHint = DartSegmentPair.None;

    public readonly GameSounds sounds;
    public CelebrationController? celebration;
    public readonly BoardDispatcher dispatcher;
    private IBoardLink link = new OfflineBoardLink();
    private KeyBytes keys;

    private readonly GameScreenControls controls;
    private readonly GameLinkView linkView;
    private protected readonly DartSlots slots;

    private protected GameScreenController(ScreenContext context, GameScreenControls controls) : base(context)
    {
        setupDataController = context.SetupData;
        playerRegistryController = context.Registry;
        sounds = new GameSounds(context);
        dispatcher = new BoardDispatcher(this, context.Log);
        keys = new KeyBytes(link, context.Tasks);
        this.controls = controls;
        linkView = new GameLinkView(context.Root);
        slots = new DartSlots(context.Root);
        pages = new PagePanel(context, controls.panelInstruction, sounds.PlayClickSound, bounces: false);
    }

    /// <summary>The rules page panel of the screen.</summary>
    public readonly PagePanel pages;

    /// <summary>The page of this screen's rules, for the game being played.</summary>
    private protected abstract string RulesPage { get; }

    /// <summary>
    /// The gate of the board's hits. It never opens during a computer opponent's turn, whatever a
    /// bounce-out or a withdrawn finish asks: that opponent's darts come from its thrower alone.
    /// </summary>
    public bool acceptDart
    {
        get => acceptDartSet && !IsComputer(currentPlayer);
        set => acceptDartSet = value;
    }

    private bool acceptDartSet = true;

    public bool isWinningBoxActive { get; set; }

    public GameData gameData => setupDataController.gameData;

    private protected uint GameIndex => gameData.enumGameName;

    private protected int Players => (int)Math.Clamp(gameData.numberOfPlayer, 1, GameData.MaxPlayers);

    public int CurrentPlayerRegistryIndex => gameData.idx_PlayerRegistry[currentPlayer];

    /// <summary>Registry indices 0 to 2 are the computer opponents.</summary>
    public bool IsComputer(int slot) => gameData.idx_PlayerRegistry[slot] is >= 0 and <= 2;

    /// <summary>The board link this screen owns.</summary>
    public IBoardLink BoardLink => link;

    /// <summary>This screen's number, and the number of the other game screen (a Medley's other legs).</summary>
    private protected abstract int ThisScreen { get; }

    private protected abstract int OtherScreen { get; }

    /// <summary>The app's random numbers (the computer opponent's throws draw from them).</summary>
    public IRandom Random => Context.Platform.Random;

    /// <summary>True when the current turn has busted (the computer opponent stops throwing then).</summary>
    public virtual bool TurnBusted => false;

    // ---- the screen's start

    public sealed override void Start()
    {
        Context.Platform.Device.KeepScreenAwake();
        LoadProfiles();
        KeepLegStartFigures();
        StartGame();
        BeginTurnRecord();
        BeginLegRecord();
        RecordScreenStart();
        BindButtons();
        if (gameData.musicON)
        {
            controls.btnMusicON.Sprite = ButtonLooks.spriteMusicON;
            sounds.StartMusic();
        }
        else
        {
            controls.btnMusicON.Sprite = ButtonLooks.spriteMusicOFF;
        }
        ButtonLooks.ShowDartSound(controls.btnDartSound, controls.textDartSound, gameData.dartSound);
        nextDartHint = DartSegmentPair.None;
        celebration = new CelebrationController(Context, controls.celebrationPanel, Context.Root.Get<Image>("imgCelebrationMask"), Context.Root.Get<RawImage>("rawCelebration"), "celebration");
        // a computer opponent starting the leg throws once the board is subscribed; the board's hits are not its darts
        if (IsComputer(currentPlayer))
            acceptDart = false;
        link = Context.OpenBoardLink(this);
        keys = new KeyBytes(link, Context.Tasks);
        linkView.ShowBoardAvailable(link.isBleConnected);
        refreshScreen();
        if (BullOffDue)
            BeginBullOff();
    }

    /// <summary>The game's own start: its state, its scoreboard laid out, every box hidden.</summary>
    private protected abstract void StartGame();

    private void LoadProfiles()
    {
        var game = gameData;
        profile_of_Player = [];
        for (var i = 0; i < Players; i++)
        {
            var profile = playerRegistryController.ProfileAt(game.idx_PlayerRegistry[i]);
            if (profile is null)
            {
                Context.Log.Error("Player slot " + i + " names no profile (registry index " + game.idx_PlayerRegistry[i] + "); its statistics are not kept");
                profile = new PlayerProfileData(game.playerName[i]);
            }
            profile_of_Player.Add(profile);
            Context.Log.Info("Loaded User Profile for Player : " + profile.playerName);
        }
    }

    // The profiles as the leg began on this screen, and as they were just before its finish added the
    // leg's statistics (null while no finish stands). A finish taken back puts the second back; a leg
    // left before it is won puts the first back, as the quit question says.
    private LegFigures? legStartFigures;
    private LegFigures? finishFigures;

    private void KeepLegStartFigures()
    {
        legStartFigures = LegFigures.Take(gameData, profile_of_Player);
        finishFigures = null;
    }

    /// <summary>The leg is finished: the statistics as they were before it, kept for a bounce-out that takes the finish back.</summary>
    private protected void KeepFiguresBeforeFinish() => finishFigures = LegFigures.Take(gameData, profile_of_Player);

    /// <summary>A finish taken back: the statistics its leg added are taken back too. False when none were added.</summary>
    private protected bool TakeBackFinishFigures()
    {
        if (finishFigures is not { } figures)
            return false;
        figures.Restore(gameData, record: true);
        finishFigures = null;
        Context.Log.Info("The finish was taken back, and the statistics of its leg with it");
        return true;
    }

    /// <summary>A finish taken back that had added no statistics (a count-up game's end).</summary>
    private protected void ForgetFinishFigures() => finishFigures = null;

    /// <summary>True once the screen is being left: its darts and bounce-outs change nothing any more.</summary>
    private protected bool Leaving => leaving;

    /// <summary>The boxes both screens hide as a game starts.</summary>
    private protected void HideBoxes()
    {
        foreach (var panel in new Control[] { controls.WinnerBoxPanel, controls.WinnerLegPanel, controls.nextPlayerMessageBox, controls.QuitGamePanel, controls.panelInstruction, controls.StatisticsPanel })
            panel.Active = false;
    }

    /// <summary>Names and start scores into the registers; slots not in the game read "---" and are dimmed.</summary>
    private protected void FillRegisters<T>(IReadOnlyList<T> startScores, float dimmed) where T : IFormattable
    {
        for (var i = 0; i < GameData.MaxPlayers; i++)
        {
            var inGame = i < Players;
            controls.registerPlayerName[i].Value = inGame ? gameData.playerName[i] : "---";
            controls.registerPlayerScore[i].Value = inGame ? startScores[i].ToString(null, System.Globalization.CultureInfo.InvariantCulture) : "---";
            controls.scoreRegister[i].Color = controls.scoreRegister[i].Color.WithAlpha(inGame ? 1 : dimmed);
        }
    }

    /// <summary>The registers' scores, the thrower's register lit and the others plain, the unused ones dimmed.</summary>
    private protected void DrawRegisters(float dimmed)
    {
        var game = gameData;
        controls.textCurrentPlayerName.Value = game.playerName[currentPlayer];
        // each register takes its final look once: a look set and set back still draws the register again
        for (var i = 0; i < GameData.MaxPlayers; i++)
        {
            var lit = i == currentPlayer;
            controls.scoreRegister[i].Sprite = lit ? Theme.RegisterActive : Theme.RegisterInactive;
            controls.registerPlayerName[i].Color = lit ? Rgba.White : Rgba.Black;
            controls.registerPlayerScore[i].Color = lit ? Rgba.White : Rgba.Black;
        }
        for (var i = 0; i < Players; i++)
            controls.registerPlayerScore[i].Value = game.playerCurrentScore[i].ToString(System.Globalization.CultureInfo.InvariantCulture);
        for (var i = Players; i < GameData.MaxPlayers; i++)
            controls.scoreRegister[i].Color = controls.scoreRegister[i].Color.WithAlpha(dimmed);
        registerFigures ??= new RegisterFigures(Context.Root, Context.Localization);
        registerFigures.Show(game, Players, currentPlayer, RegisterFiguresOf, LegsShownByTeam);
    }

    private RegisterFigures? registerFigures;

    /// <summary>The game's own figures of this leg under a player's register name.</summary>
    private protected abstract string RegisterFiguresOf(int slot);

    /// <summary>True when the legs are the teams' and are shown with them, not under each player's name.</summary>
    private protected virtual bool LegsShownByTeam => false;

    private void BindButtons()
    {
        var ui = controls;
        ui.btnMainMenu.onClick += onMainMenuClick;
        ui.btnMainMenu2.onClick += onMainMenuClick;
        ui.btnPlayAgain.onClick += onPlayAgainClick;
        ui.btnPlayNextLeg.onClick += onPlayNextLeg;
        ui.btnGamePlayOn.onClick += onGamePlayOn;
        ui.btnLegPlayOn.onClick += onLegPlayOn;
        ui.btnCancelQuit.onClick += onCancelQuit;
        ui.btnBack.onClick += onBackButtonClick;
        ui.btnBounce.onClick += dartBounceHandler;
        ui.btnBounce_Winning.onClick += dartBounceHandler;
        ui.btnBounce_LegWinning.onClick += dartBounceHandler;
        ui.btnDartSound.onClick += onDartSound;
        ui.btnMusicON.onClick += onMusicON;
        ui.btnGameRule.onClick += OnInfo_GameRules;
        ui.btnInstructionOK.onClick += OnInstructionOK;
        ui.btnStatistic.onClick += OnStatistic;
        ui.btnStatisticOK.onClick += OnStatisticOK;
        ui.btnMiss.onClick += dartMissedHandler;
        ui.btnNextPlayer.onClick += nextPlayerHandler;
        ui.btnUndo.onClick += undoHandler;
        BindSummaryButtons();
        for (var i = 0; i < 3; i++)
        {
            var slot = i;
            ui.dartSlot[i].onClick += () => onDartSlot(slot);
        }
    }

    public override bool OnKey(AppKey key)
    {
        if (key == AppKey.Back && correctingDart is not null)
        {
            CancelCorrection();
            return true;
        }
        if (UndoKey(key))
            return true;
        return GameKeys.Handle(key, this, controls.nextPlayerMessageBox, [SummaryPanel, controls.QuitGamePanel, controls.StatisticsPanel, controls.panelInstruction], onBackButtonClick);
    }

    public override void OnDestroy()
    {
        RecordScreenGone();
        EndBullOff();
        StopComputerTurn();
        sounds.StopMusic();
    }

    public const double BullseyeSeconds = 2.5;

    /// <summary>Shows the bullseye overlay; each bull hides it 2.5 s later, so quick bulls end with the first one's time.</summary>
    public void PlayBullseye()
    {
        if (!sounds.Muted)
            ShowEffect(controls.BullseyeTLObj, BullseyeSeconds);
    }

    // the hiding of the effects shown in this turn
    private readonly List<ScheduledTask> effectEnds = [];

    /// <summary>The screen's effects over the game (the bullseye; on the X01 screen also BUSTED! and the team alert).</summary>
    private protected virtual IEnumerable<Panel> Effects => [controls.BullseyeTLObj];

    /// <summary>Shows an effect and hides it after its time; each showing starts its own hide.</summary>
    private protected void ShowEffect(Panel effect, double seconds) => effectEnds.Add(Overlays.Flash(effect, Context.Tasks, seconds));

    /// <summary>Hides an effect after its time (the effect already shown).</summary>
    private protected void EndEffectAfter(Panel effect, double seconds) => effectEnds.Add(Context.Tasks.After(seconds, () => effect.Active = false));

    /// <summary>
    /// The effects end with their turn: when it passes, when its darts are scored again after a
    /// correction, when a leg starts or the screen is left, and whenever a box asks for an answer.
    /// </summary>
    private protected void EndEffects()
    {
        foreach (var task in effectEnds)
            task.Cancel();
        effectEnds.Clear();
        foreach (var effect in Effects)
            effect.Active = false;
    }

    /// <summary>A box that asks for an answer is shown: the winner boxes, the quit question, the statistics, the rules page.</summary>
    private bool AnswerBoxShown =>
        controls.WinnerBoxPanel.Active || controls.WinnerLegPanel.Active || controls.QuitGamePanel.Active
        || controls.StatisticsPanel.Active || controls.panelInstruction.Active;

    public void PlayMissedSound() => sounds.PlayMissedSound();

    public void PlayBounceSound() => sounds.PlayBounceSound();

    public void PlayClickSound() => sounds.PlayClickSound();

    // ---- the scoreboard's own buttons

    public void onDartSound() => ButtonLooks.onDartSound(setupDataController, controls.btnDartSound, controls.textDartSound);

    public void onMusicON() => ButtonLooks.onMusicON(setupDataController, controls.btnMusicON, sounds);

    public void buttonEnable(Button button) => ButtonLooks.buttonEnable(button);

    public void buttonDisable(Button button) => ButtonLooks.buttonDisable(button);

    /// <summary>The statistics box's text: each player's legs to win and lifetime figures.</summary>
    private protected abstract string StatisticsText();

    public void OnStatistic()
    {
        controls.StatisticsText.Value = StatisticsText();
        ShowGameFigures();
        controls.StatisticsPanel.Active = true;
    }

    public void OnStatisticOK() => controls.StatisticsPanel.Active = false;

    /// <summary>Opens the rules page of the game being played.</summary>
    public void OnInfo_GameRules()
    {
        PlayClickSound();
        pages.Open(RulesPage);
    }

    /// <summary>The web view of the rules page shown, or null.</summary>
    public IWebView? webView => pages.webView;

    public IWebView CreateWebView() => pages.CreateWebView();

    public void OnInstructionOK() => pages.OnInstructionOK();

    private protected string Localized(string key) => Context.Localization.GetLocalizedValue(key);
}
