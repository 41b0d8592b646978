using Oche.Core.App;
using Oche.Core.Board;
using Oche.Core.Data;
using Oche.Core.Platform;
using Oche.Core.Platform.Ui;

namespace Oche.Core.Games.X01;

/// <summary>
/// The X01 game screen: X01, the X01 legs of a Medley, Halve It and Shanghai. It coordinates; the
/// rules of a dart live in <see cref="X01Rules"/>, <see cref="HalveItRules"/>, <see cref="ShanghaiRules"/>,
/// <see cref="TeamPlayRules"/> and <see cref="X01Statistics"/>.
/// </summary>
public sealed partial class X01GameController : ScreenController, IBoardEventTarget, IBoardLinkHost
{
    public const string Tag = LogExtensions.AppTag;

    public readonly SetupDataController setupDataController;
    public readonly PlayerRegistryController playerRegistryController;

    // turn and play state
    public int currentPlayer;
    public int currentRound = 1;
    public int currentDartNbr;
    public int[] dartSegment = new int[3];
    public int[] dartMultiply = [1, 1, 1];
    public int sessionScore;
    public int currentPlayerScore;
    public RoundStatus roundStatus = RoundStatus.GAME_CONTINUE;
    public bool bouncedOnce;
    public int bustedCount;
    public bool gameCompleted;
    public bool isNextPlayer;
    public bool isCyberPlayer;
    public bool[] currentPlayerHalveItOpened = new bool[3];
    public bool[] currentPlayerShanghaiMultiplier = new bool[3];
    public int winningTeam;
    public int[] ranking = [-1, -1, -1, -1, -1, -1, -1, -1];
    public int currentRank;
    public bool isPlayOn;
    public int halveItWinner;
    public int shanghaiWinner;
    public List<PlayerProfileData> profile_of_Player = [];

    /// <summary>The dart the hints advise next.</summary>
    public DartSegmentPair nextDartHint = DartSegmentPair.None;

    public readonly GameSounds sounds;
    public readonly PagePanel pages;
    public CelebrationController? celebration;
    public readonly BoardDispatcher dispatcher;
    private IBoardLink link = new OfflineBoardLink();
    private KeyBytes keys;

    private readonly X01Controls ui;
    private readonly GameLinkView linkView;
    private readonly DartSlots slots;

    public X01GameController(ScreenContext context) : base(context)
    {
        setupDataController = context.SetupData;
        playerRegistryController = context.Registry;
        sounds = new GameSounds(context);
        dispatcher = new BoardDispatcher(this, context.Log);
        keys = new KeyBytes(link, context.Tasks);
        ui = new X01Controls(context.Root);
        pages = new PagePanel(context, ui.panelInstruction, sounds.PlayClickSound, bounces: false);
        linkView = new GameLinkView(context.Root);
        slots = new DartSlots(context.Root);
    }

    public bool acceptDart { get; set; } = true;

    public bool isWinningBoxActive { get; set; }

    public GameData gameData => setupDataController.gameData;

    private uint GameIndex => gameData.enumGameName;

    private int Players => (int)Math.Clamp(gameData.numberOfPlayer, 1, GameData.MaxPlayers);

    public int CurrentPlayerRegistryIndex => gameData.idx_PlayerRegistry[currentPlayer];

    private bool IsComputer(int slot) => gameData.idx_PlayerRegistry[slot] is >= 0 and <= 2;

    /// <summary>The board link this screen owns.</summary>
    public IBoardLink BoardLink => link;

    public override void Start()
    {
        Context.Platform.Device.KeepScreenAwake();
        profile_of_Player = [];
        for (var i = 0; i < Players; i++)
        {
            var profile = playerRegistryController.ProfileAt(gameData.idx_PlayerRegistry[i]);
            if (profile is null)
            {
                Context.Log.Error("Player slot " + i + " names no profile (registry index " + gameData.idx_PlayerRegistry[i] + "); its statistics are not kept");
                profile = new PlayerProfileData(gameData.playerName[i]);
            }
            profile_of_Player.Add(profile);
            Context.Log.Info("Loaded User Profile for Player : " + profile.playerName);
        }
        dartSegment = new int[3];
        dartMultiply = [1, 1, 1];
        ranking = [-1, -1, -1, -1, -1, -1, -1, -1];

        ShowConnectionPanel(Localized("BLE_FindingDartBoard"));
        ShowLinkIndicator(false, 1f, Localized("BLE_FindingDartBoard"));
        ui.textGameType.Value = gameData.gameName;

        X01Statistics.handicapCalculator(gameData);
        ui.textCurrentPlayerScore.Value = gameData.initialScore_X01[0].ToString(System.Globalization.CultureInfo.InvariantCulture);
        FillRegisters();
        ResetDartSlots();

        acceptDart = true;
        currentDartNbr = 0;
        currentPlayer = 0;
        currentRound = CountUpRules.FirstRound(GameIndex);
        roundStatus = RoundStatus.GAME_CONTINUE;
        bouncedOnce = false;
        sessionScore = 0;
        currentPlayerScore = (int)gameData.playerCurrentScore[0];
        Array.Clear(currentPlayerHalveItOpened);
        Array.Clear(currentPlayerShanghaiMultiplier);
        bustedCount = 0;
        gameCompleted = false;
        isWinningBoxActive = false;
        isNextPlayer = false;
        isCyberPlayer = false;
        winningTeam = 0;
        currentRank = 0;
        isPlayOn = false;
        halveItWinner = 0;
        shanghaiWinner = 0;

        foreach (var panel in new Control[] { ui.WinnerBoxPanel, ui.WinnerLegPanel, ui.nextPlayerMessageBox, ui.QuitGamePanel, ui.panelInstruction, ui.StatisticsPanel, ui.panelTeamPlayAlert, ui.panelCheckoutHints })
            panel.Active = false;
        var countUp = GameCatalogue.IsCountUp(GameIndex);
        foreach (var hint in ui.checkoutHints)
            hint.Active = countUp;

        BindButtons();
        if (gameData.musicON)
        {
            ui.btnMusicON.Sprite = ButtonLooks.spriteMusicON;
            sounds.StartMusic();
        }
        else
        {
            ui.btnMusicON.Sprite = ButtonLooks.spriteMusicOFF;
        }
        ButtonLooks.ShowDartSound(ui.btnDartSound, ui.textDartSound, gameData.dartSound);

        celebration = new CelebrationController(Context, ui.celebrationPanel, Context.Root.Get<Image>("imgCelebrationMask"), Context.Root.Get<RawImage>("rawCelebration"), "celebration");
        if (Context.Screens.VirtualBoard is { } virtualBoard)
            VirtualBoard.Attach(Context.Root, virtualBoard);
        // a computer opponent in the first slot throws once the board is subscribed; the board's hits are not its darts
        if (IsComputer(0))
            acceptDart = false;
        link = Context.OpenBoardLink(this);
        keys = new KeyBytes(link, Context.Tasks);
        refreshScreen();
    }

    private void BindButtons()
    {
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
    }

    /// <summary>The per-frame step: the winner box, then the next-player box, then a computer opponent's turn.</summary>
    public override void Update(double deltaTime)
    {
        if (gameCompleted)
        {
            gameCompleted = false;
            winnerBoxController();
        }
        if (isNextPlayer)
        {
            ShowNextPlayer();
            isNextPlayer = false;
        }
        if (isCyberPlayer)
        {
            isCyberPlayer = false;
            StartComputerTurn();
        }
    }

    /// <summary>
    /// A computer opponent's turn. Its throws come with the computer opponents; until then its turn
    /// is passed at once, so the humans can play on.
    /// </summary>
    private void StartComputerTurn()
    {
        Context.Log.Info("Computer opponent " + gameData.playerName[currentPlayer] + " passes its turn");
        currentDartNbr = 3;
        isNextPlayer = true;
    }

    public void OnCharacteristicNotificationWithAddress(string deviceAddress, string characteristicUUID, byte[] bytes) =>
        dispatcher.OnCharacteristicNotificationWithAddress(deviceAddress, characteristicUUID, bytes);

    /// <summary>The first poll of the board link runs a second after the screen starts.</summary>
    public double FirstPollDelay => 1.0;

    public void ShowConnectionPanel(string? text) => linkView.ShowConnectionPanel(text);

    public void ShowLinkIndicator(bool connected, float alpha, string text) => linkView.ShowLinkIndicator(connected, alpha, text);

    /// <summary>The board is being subscribed: a computer opponent to throw starts.</summary>
    public void OnBoardSubscribing()
    {
        if (IsComputer(currentPlayer) && !isWinningBoxActive)
            isCyberPlayer = true;
    }

    public void bleSendKey(byte key) => keys.bleSendKey(key);

    public void delayBleSendKey(byte key, double delay) => keys.delayBleSendKey(key, delay);

    public override bool OnKey(AppKey key) =>
        GameKeys.Handle(key, this, ui.nextPlayerMessageBox, [ui.QuitGamePanel, ui.StatisticsPanel, ui.panelInstruction], onBackButtonClick);

    public override void OnDestroy() => sounds.StopMusic();

    private string Localized(string key) => Context.Localization.GetLocalizedValue(key);
}

/// <summary>The X01 screen's controls, taken from its tree once.</summary>
internal sealed class X01Controls
{
    public X01Controls(Control root)
    {
        T Get<T>(string name) where T : Control => root.Get<T>(name);
        textGameType = Get<Text>("textGameType");
        textCurrentPlayerScore = Get<Text>("textCurrentPlayerScore");
        textCurrentPlayerName = Get<Text>("textCurrentPlayerName");
        scoreRegister = [.. Enumerable.Range(1, 8).Select(i => Get<Image>("scoreRegister_" + i))];
        registerPlayerName = [.. Enumerable.Range(1, 8).Select(i => Get<Text>("registerPlayerName_" + i))];
        registerPlayerScore = [.. Enumerable.Range(1, 8).Select(i => Get<Text>("registerPlayerScore_" + i))];
        imageDartScore = [.. Enumerable.Range(1, 3).Select(i => Get<Image>("imageDartScore_" + i))];
        textDartScore = [.. Enumerable.Range(1, 3).Select(i => Get<Text>("textDartScore_" + i))];
        nextPlayerMessageBox = Get<Panel>("nextPlayerMessageBox");
        btnNextPlayer = Get<Button>("btnNextPlayer");
        textScoreSum = Get<Text>("textScoreSum");
        WinnerBoxPanel = Get<Panel>("WinnerBoxPanel");
        titleGameWinner = Get<Text>("titleGameWinner");
        WinningPlayerName = Get<Text>("WinningPlayerName");
        btnBounce_Winning = Get<Button>("btnBounce_Winning");
        btnGamePlayOn = Get<Button>("btnGamePlayOn");
        btnPlayAgain = Get<Button>("btnPlayAgain");
        btnMainMenu = Get<Button>("btnMainMenu");
        WinnerLegPanel = Get<Panel>("WinnerLegPanel");
        titleLegWinner = Get<Text>("titleLegWinner");
        LegWinningPlayerName = Get<Text>("LegWinningPlayerName");
        LegStatistics = Get<Text>("LegStatistics");
        btnBounce_LegWinning = Get<Button>("btnBounce_LegWinning");
        btnLegPlayOn = Get<Button>("btnLegPlayOn");
        btnPlayNextLeg = Get<Button>("btnPlayNextLeg");
        QuitGamePanel = Get<Panel>("QuitGamePanel");
        btnMainMenu2 = Get<Button>("btnMainMenu2");
        btnCancelQuit = Get<Button>("btnCancelQuit");
        StatisticsPanel = Get<Panel>("StatisticsPanel");
        StatisticsText = Get<Text>("StatisticsText");
        btnStatisticOK = Get<Button>("btnStatisticOK");
        panelTeamPlayAlert = Get<Panel>("panelTeamPlayAlert");
        textTeamPlayAlert = Get<Text>("textTeamPlayAlert");
        panelCheckoutHints = Get<Panel>("panelCheckoutHints");
        checkoutHints = [.. Enumerable.Range(1, 3).Select(i => Get<Image>("checkoutHint" + i))];
        textCheckoutHints = [.. Enumerable.Range(1, 3).Select(i => Get<Text>("textCheckoutHint" + i))];
        BullseyeTLObj = Get<Panel>("BullseyeTLObj");
        BustedTLObj = Get<Panel>("BustedTLObj");
        icon_BleConnection = Get<Image>("icon_BleConnection");
        text_BleConnection = Get<Text>("text_BleConnection");
        ConnectionStatusPanel = Get<Panel>("ConnectionStatusPanel");
        ConnectionStatusText = Get<Text>("ConnectionStatusText");
        panelInstruction = Get<Panel>("panelInstruction");
        btnInstructionOK = Get<Button>("btnInstructionOK");
        btnBack = Get<Button>("btnBack");
        btnBounce = Get<Button>("btnBounce");
        btnMiss = Get<Button>("btnMiss");
        btnGameRule = Get<Button>("btnGameRule");
        btnStatistic = Get<Button>("btnStatistic");
        btnDartSound = Get<Button>("btnDartSound");
        textDartSound = Get<Text>("textDartSound");
        btnMusicON = Get<Button>("btnMusicON");
        celebrationPanel = Get<Panel>("celebrationPanel");
    }

    public readonly Text textGameType, textCurrentPlayerScore, textCurrentPlayerName;
    public readonly Image[] scoreRegister;
    public readonly Text[] registerPlayerName, registerPlayerScore;
    public readonly Image[] imageDartScore;
    public readonly Text[] textDartScore;
    public readonly Panel nextPlayerMessageBox;
    public readonly Button btnNextPlayer;
    public readonly Text textScoreSum;
    public readonly Panel WinnerBoxPanel;
    public readonly Text titleGameWinner, WinningPlayerName;
    public readonly Button btnBounce_Winning, btnGamePlayOn, btnPlayAgain, btnMainMenu;
    public readonly Panel WinnerLegPanel;
    public readonly Text titleLegWinner, LegWinningPlayerName, LegStatistics;
    public readonly Button btnBounce_LegWinning, btnLegPlayOn, btnPlayNextLeg;
    public readonly Panel QuitGamePanel;
    public readonly Button btnMainMenu2, btnCancelQuit;
    public readonly Panel StatisticsPanel;
    public readonly Text StatisticsText;
    public readonly Button btnStatisticOK;
    public readonly Panel panelTeamPlayAlert;
    public readonly Text textTeamPlayAlert;
    public readonly Panel panelCheckoutHints;
    public readonly Image[] checkoutHints;
    public readonly Text[] textCheckoutHints;
    public readonly Panel BullseyeTLObj, BustedTLObj;
    public readonly Image icon_BleConnection;
    public readonly Text text_BleConnection;
    public readonly Panel ConnectionStatusPanel;
    public readonly Text ConnectionStatusText;
    public readonly Panel panelInstruction;
    public readonly Button btnInstructionOK, btnBack, btnBounce, btnMiss, btnGameRule, btnStatistic, btnDartSound;
    public readonly Text textDartSound;
    public readonly Button btnMusicON;
    public readonly Panel celebrationPanel;
}
