using Oche.Core.App;
using Oche.Core.Board;
using Oche.Core.Data;
using Oche.Core.Platform;
using Oche.Core.Platform.Ui;

namespace Oche.Core.Games.Cricket;

/// <summary>
/// The Cricket game screen: Standard, Cut Throat, No Score and Random cricket, and the Cricket legs of
/// the Medleys. It coordinates; the rules of a dart live in <see cref="CricketRules"/>, the undo state in
/// <see cref="CricketSnapshot"/> and the statistics in <see cref="CricketStatistics"/>.
/// </summary>
public sealed partial class CricketGameController : ScreenController, IBoardEventTarget, IBoardLinkHost
{
    public const string Tag = LogExtensions.AppTag;

    public readonly SetupDataController setupDataController;
    public readonly PlayerRegistryController playerRegistryController;

    // scoring state
    public ScoreType scoreType = ScoreType.SCORE_NORMAL;
    public int currentDartNbr;
    public int currentPlayer;
    public RoundStatus roundStatus = RoundStatus.GAME_CONTINUE;
    public bool bouncedOnce;
    public int[] dartSegment = new int[3];
    public int[] dartMultiply = [1, 1, 1];
    public int currentPlayerScore;
    public readonly int[] currentPlayerMark = new int[CricketRules.Targets];
    public readonly int[] openSegmentCount = new int[CricketRules.Targets];
    public int[] randomMapping = new int[CricketRules.Targets];
    public bool gameCompleted;
    public bool isNextPlayer;
    public bool isPlayOn;
    public bool isCyberPlayer;

    // leg end
    public int[] ranking = [-1, -1, -1, -1, -1, -1, -1, -1];
    public int currentRank;

    public List<PlayerProfileData> profile_of_Player = [];

    /// <summary>The dart the hints advise next.</summary>
    public DartSegmentPair nextDartHint = DartSegmentPair.None;

    public readonly CricketSnapshot snapshot = new();
    public readonly GameSounds sounds;
    public readonly PagePanel pages;
    public CelebrationController? celebration;
    public readonly BoardDispatcher dispatcher;
    private IBoardLink link = new OfflineBoardLink();
    private KeyBytes keys;

    private readonly CricketControls ui;
    private readonly GameLinkView linkView;
    private readonly DartSlots slots;
    private CricketLeg leg;

    public CricketGameController(ScreenContext context) : base(context)
    {
        setupDataController = context.SetupData;
        playerRegistryController = context.Registry;
        sounds = new GameSounds(context);
        dispatcher = new BoardDispatcher(this, context.Log);
        keys = new KeyBytes(link, context.Tasks);
        ui = new CricketControls(context.Root);
        pages = new PagePanel(context, ui.panelInstruction, sounds.PlayClickSound, bounces: false);
        linkView = new GameLinkView(context.Root);
        slots = new DartSlots(context.Root);
        leg = new CricketLeg(gameData, currentPlayerMark, openSegmentCount, 1, scoreType);
    }

    public bool acceptDart { get; set; } = true;

    public bool isWinningBoxActive { get; set; }

    public GameData gameData => setupDataController.gameData;

    private uint GameIndex => gameData.enumGameName;

    private int Players => (int)Math.Clamp(gameData.numberOfPlayer, 1, GameData.MaxPlayers);

    public int CurrentPlayerRegistryIndex => gameData.idx_PlayerRegistry[currentPlayer];

    private bool IsComputer(int slot) => gameData.idx_PlayerRegistry[slot] is >= 0 and <= 2;

    private bool IsRandom => CricketRules.IsRandom(GameIndex);

    /// <summary>The board link this screen owns.</summary>
    public IBoardLink BoardLink => link;

    public override void Start()
    {
        Context.Platform.Device.KeepScreenAwake();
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

        isNextPlayer = false;
        Array.Fill(ranking, -1);
        dartSegment = new int[3];
        dartMultiply = [1, 1, 1];
        gameCompleted = false;
        currentDartNbr = 0;
        currentPlayer = 0;
        acceptDart = true;
        currentPlayerScore = 0;
        bouncedOnce = false;

        randomizeCricketSegment();
        if (IsRandom)
        {
            for (var t = 0; t < CricketRules.Targets; t++)
                ui.cricketNumBar[t].Value = CricketRules.Label(randomMapping[t]);
        }

        // a visit of this screen always starts a leg: nothing of an earlier one is left in the record
        game.current_round = 0;
        for (var p = 0; p < GameData.MaxPlayers; p++)
        {
            game.totalMarkEarned[p] = 0;
            game.playerCurrentScore[p] = 0;
            for (var t = 0; t < CricketRules.Targets; t++)
                game.playerCricketMark[p, t] = 0;
        }
        for (var p = 0; p < Players; p++)
            game.cricketTotalDartThrown[p] = 0;
        Array.Clear(game.cricketOpenSegmentCount);

        scoreType = CricketRules.ScoreTypeOf(GameIndex);
        leg = new CricketLeg(game, currentPlayerMark, openSegmentCount, Players, scoreType);
        ApplyHandicap();
        currentPlayerScore = (int)game.playerCurrentScore[0];
        LoadPlayerMarks(0);
        Array.Clear(openSegmentCount);
        roundStatus = RoundStatus.GAME_CONTINUE;
        isWinningBoxActive = false;
        isPlayOn = false;
        currentRank = 0;
        isCyberPlayer = false;

        ShowConnectionPanel(Localized("BLE_FindingDartBoard"));
        ShowLinkIndicator(false, 1f, Localized("BLE_FindingDartBoard"));
        LayOut();
        takeSnapShot();
        refreshScreen();

        BindButtons();
        if (game.musicON)
        {
            ui.btnMusicON.Sprite = ButtonLooks.spriteMusicON;
            sounds.StartMusic();
        }
        else
        {
            ui.btnMusicON.Sprite = ButtonLooks.spriteMusicOFF;
        }
        ButtonLooks.ShowDartSound(ui.btnDartSound, ui.textDartSound, game.dartSound);

        nextDartHint = DartSegmentPair.None;
        celebration = new CelebrationController(Context, ui.celebrationPanel, Context.Root.Get<Image>("imgCelebrationMask"), Context.Root.Get<RawImage>("rawCelebration"), "celebration");
        if (Context.Screens.VirtualBoard is { } virtualBoard)
            VirtualBoard.Attach(Context.Root, virtualBoard);
        // a computer opponent in the first slot throws once the board is subscribed; the board's hits are not its darts
        if (IsComputer(0))
            acceptDart = false;
        link = Context.OpenBoardLink(this);
        keys = new KeyBytes(link, Context.Tasks);
    }

    /// <summary>With the handicap switched on, the weaker players start the leg with free marks.</summary>
    private void ApplyHandicap()
    {
        if (!gameData.handicapEnabled)
            return;
        CricketStatistics.handicapCalculator(gameData, Players);
        Context.Log.Info("Cricket handicap: free marks given by marks per round");
    }

    private void LoadPlayerMarks(int player)
    {
        for (var t = 0; t < CricketRules.Targets; t++)
            currentPlayerMark[t] = gameData.playerCricketMark[player, t];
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
            showNextPlayer();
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

    /// <summary>The first poll of the board link runs half a second after the screen starts.</summary>
    public double FirstPollDelay => 0.5;

    /// <summary>This screen does not log a drop of the board link.</summary>
    public bool LogsDisconnects => false;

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

/// <summary>The Cricket screen's controls, taken from its tree once.</summary>
internal sealed class CricketControls
{
    public CricketControls(Control root)
    {
        T Get<T>(string name) where T : Control => root.Get<T>(name);
        textGameType = Get<Text>("textGameType");
        scoreRegister = [.. Enumerable.Range(1, 8).Select(i => Get<Image>("scoreRegister_" + i))];
        registerPlayerName = [.. Enumerable.Range(1, 8).Select(i => Get<Text>("registerPlayerName_" + i))];
        registerPlayerScore = [.. Enumerable.Range(1, 8).Select(i => Get<Text>("registerPlayerScore_" + i))];
        markBox = [.. Enumerable.Range(1, 8).Select(i => Get<Image>("markBox_P" + i))];
        markScore = [.. Enumerable.Range(1, 8).Select(i => Get<Text>("markScore_P" + i))];
        textCurrentPlayerName = Get<Text>("textCurrentPlayerName");
        cricketMark = [.. Enumerable.Range(0, 8).Select(p => Enumerable.Range(0, CricketRules.Targets).Select(t => Get<Image>(CricketGameLayout.MarkName(p, t))).ToArray())];
        CricketSegmentBar = Get<Panel>("CricketSegmentBar");
        cricketNumBar = [.. Enumerable.Range(0, CricketRules.Targets).Select(t => Get<Text>("cricketNumBar_" + t))];
        imageDartScore = [.. Enumerable.Range(1, 3).Select(i => Get<Image>("imageDartScore_" + i))];
        textDartScore = [.. Enumerable.Range(1, 3).Select(i => Get<Text>("textDartScore_" + i))];
        nextPlayerMessageBox = Get<Panel>("nextPlayerMessageBox");
        btnNextPlayer = Get<Button>("btnNextPlayer");
        textMarkSum = Get<Text>("textMarkSum");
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
        BullseyeTLObj = Get<Panel>("BullseyeTLObj");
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

    public readonly Text textGameType;
    public readonly Image[] scoreRegister;
    public readonly Text[] registerPlayerName, registerPlayerScore;
    public readonly Image[] markBox;
    public readonly Text[] markScore;
    public readonly Text textCurrentPlayerName;
    public readonly Image[][] cricketMark;
    public readonly Panel CricketSegmentBar;
    public readonly Text[] cricketNumBar;
    public readonly Image[] imageDartScore;
    public readonly Text[] textDartScore;
    public readonly Panel nextPlayerMessageBox;
    public readonly Button btnNextPlayer;
    public readonly Text textMarkSum;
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
    public readonly Panel BullseyeTLObj;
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
