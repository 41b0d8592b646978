using Oche.Core.App;
using Oche.Core.Data;
using Oche.Core.Platform;
using Oche.Core.Platform.Ui;

namespace Oche.Core.Games.Cricket;

/// <summary>
/// The Cricket game screen: Standard, Cut Throat, No Score and Random cricket, and the Cricket legs of
/// the Medleys. It supplies the rules of a dart (<see cref="CricketRules"/>), the undo state
/// (<see cref="CricketSnapshot"/>) and the statistics (<see cref="CricketStatistics"/>) to the flow both
/// game screens share.
/// </summary>
public sealed partial class CricketGameController : GameScreenController
{
    // scoring state
    public ScoreType scoreType = ScoreType.SCORE_NORMAL;
    public readonly int[] currentPlayerMark = new int[CricketRules.Targets];
    public readonly int[] openSegmentCount = new int[CricketRules.Targets];
    public int[] randomMapping = new int[CricketRules.Targets];

    public readonly CricketSnapshot snapshot = new();

    private readonly CricketControls ui;
    private CricketLeg leg;

    public CricketGameController(ScreenContext context) : this(context, new CricketControls(context.Root))
    {
    }

    private CricketGameController(ScreenContext context, CricketControls controls) : base(context, controls)
    {
        ui = controls;
        leg = new CricketLeg(gameData, currentPlayerMark, openSegmentCount, 1, scoreType);
    }

    private bool IsRandom => CricketRules.IsRandom(GameIndex);

    private protected override string RulesPage => InstructionPages.RulesCricket;

    private protected override int ThisScreen => ScreenNumbers.CricketGame;

    private protected override int OtherScreen => ScreenNumbers.X01Game;

    private protected override void StartGame()
    {
        var game = gameData;
        ResetLegTurn();
        dartSegment = new int[3];
        dartMultiply = [1, 1, 1];
        currentPlayerScore = 0;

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
        currentPlayerScore = (int)game.playerCurrentScore[currentPlayer];
        LoadPlayerMarks(currentPlayer);
        Array.Clear(openSegmentCount);

        ShowConnectionPanel(Localized("BLE_FindingDartBoard"));
        ShowLinkIndicator(false, 1f, Localized("BLE_FindingDartBoard"));
        LayOut();
        takeSnapShot();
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

    /// <summary>The first poll of the board link runs half a second after the screen starts.</summary>
    public override double FirstPollDelay => 0.5;

    /// <summary>This screen does not log a drop of the board link.</summary>
    public override bool LogsDisconnects => false;
}

/// <summary>The Cricket screen's own controls, beside those both game screens have.</summary>
internal sealed class CricketControls : GameScreenControls
{
    public CricketControls(Control root) : base(root)
    {
        T Get<T>(string name) where T : Control => root.Get<T>(name);
        markBox = [.. Enumerable.Range(1, 8).Select(i => Get<Image>("markBox_P" + i))];
        markScore = [.. Enumerable.Range(1, 8).Select(i => Get<Text>("markScore_P" + i))];
        cricketMark = [.. Enumerable.Range(0, 8).Select(p => Enumerable.Range(0, CricketRules.Targets).Select(t => Get<Image>(CricketGameLayout.MarkName(p, t))).ToArray())];
        CricketSegmentBar = Get<Panel>("CricketSegmentBar");
        cricketNumBar = [.. Enumerable.Range(0, CricketRules.Targets).Select(t => Get<Text>("cricketNumBar_" + t))];
        textMarkSum = Get<Text>("textMarkSum");
    }

    public readonly Image[] markBox;
    public readonly Text[] markScore;
    public readonly Image[][] cricketMark;
    public readonly Panel CricketSegmentBar;
    public readonly Text[] cricketNumBar;
    public readonly Text textMarkSum;
}
