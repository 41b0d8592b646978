/*
 * Holds the game and turn state of the X01 family and sets the screen up when a game starts.
 * StartGame picks the variant, settles the starting scores, fills the scoreboard and hides the
 * boxes; ScoreDart and the bounce-outs then work on these fields. ClearTurn empties the turn's
 * fields and ResetGameState the leg's, so a new field may need resetting there as well as in
 * StartGame. X01Controls finds by name the controls X01GameLayout builds.
 */
using Oche.Core.App;
using Oche.Core.Data;
using Oche.Core.Platform.Ui;

namespace Oche.Core.Games.X01;

/// <summary>
/// The X01 game screen: X01, the X01 legs of a Medley, Halve It and Shanghai. It supplies the rules of a
/// dart (<see cref="X01Rules"/>, <see cref="HalveItRules"/>, <see cref="ShanghaiRules"/>,
/// <see cref="TeamPlayRules"/>, <see cref="X01Statistics"/>) to the flow both game screens share.
/// </summary>
public sealed partial class X01GameController : GameScreenController
{
    // turn and play state of the X01 family
    public int currentRound = 1;
    /// <summary>
    /// The turn total the next-player box shows: a bust sets it to 0, and a halving that leaves 20
    /// points sets it to -20.
    /// </summary>
    public int sessionScore;
    public int bustedCount;
    public bool[] currentPlayerHalveItOpened = new bool[3];
    public bool[] currentPlayerShanghaiMultiplier = new bool[3];
    /// <summary>
    /// 1 or 2 once a team has won the leg, 0 before; BounceFinish takes a leg off both partners
    /// only for 1 or 2.
    /// </summary>
    public int winningTeam;
    public int halveItWinner;
    public int shanghaiWinner;

    private readonly X01Controls ui;

    /// <summary>
    /// Chains to the private constructor so that the base class and ui share one X01Controls
    /// instance.
    /// </summary>
    public X01GameController(ScreenContext context) : this(context, new X01Controls(context.Root))
    {
    }

    private X01GameController(ScreenContext context, X01Controls controls) : base(context, controls) => ui = controls;

    private protected override string RulesPage => InstructionPages.X01RulesFor((int)gameData.enumGameName);

    private protected override int ThisScreen => ScreenNumbers.X01Game;

    private protected override int OtherScreen => ScreenNumbers.CricketGame;

    public override bool TurnBusted => bustedCount > 0;

    private protected override void StartGame()
    {
        variant = Variant.For(this);
        ResetLegTurn();
        dartSegment = new int[3];
        // No dart thrown yet is segment 0 with multiplier 1; a bounced dart is stored as 0 and 0.
        dartMultiply = [1, 1, 1];

        ShowConnectionPanel(Localized("BLE_FindingDartBoard"));
        ShowLinkIndicator(false, 1f, Localized("BLE_FindingDartBoard"));
        ui.textGameType.Value = GameTitle.Of(Context.Localization, gameData.gameName) + (gameData.handicapEnabled ? " · " + Localized("Game_Handicap") : "");

        // Runs before the scores are read below, the order ResetGameState keeps too.
        X01Statistics.handicapCalculator(gameData);
        ui.textCurrentPlayerScore.Value = gameData.initialScore_X01[currentPlayer].ToString(System.Globalization.CultureInfo.InvariantCulture);
        FillRegisters(gameData.initialScore_X01, DimmedRegisterAlpha);
        SeatScoreboard();
        ResetDartSlots();

        // CountUpRounds numbers a player's turns from this same first round, so the two must
        // agree.
        currentRound = GameCatalogue.FirstRound(GameIndex);
        sessionScore = 0;
        // A signed working copy of the stored uint: ScoreDart clamps it at 0 when storing, as -20
        // cast unchecked would become 4294967276.
        currentPlayerScore = (int)gameData.playerCurrentScore[currentPlayer];
        Array.Clear(currentPlayerHalveItOpened);
        Array.Clear(currentPlayerShanghaiMultiplier);
        bustedCount = 0;
        winningTeam = 0;
        halveItWinner = 0;
        shanghaiWinner = 0;

        HideBoxes();
        ui.panelTeamPlayAlert.Active = false;
        ui.panelCheckoutHints.Active = false;
        foreach (var hint in ui.checkoutHints)
            hint.Active = Rules.HintSlotsFromStart;
    }

    /// <summary>The first poll of the board link runs a second after the screen starts.</summary>
    public override double FirstPollDelay => 1.0;
}

/// <summary>The X01 screen's own controls, beside those both game screens have.</summary>
internal sealed class X01Controls : GameScreenControls
{
    public X01Controls(Control root) : base(root)
    {
        T Get<T>(string name) where T : Control => root.Get<T>(name);
        textCurrentPlayerScore = Get<Text>("textCurrentPlayerScore");
        textScoreSum = Get<Text>("textScoreSum");
        panelTeamPlayAlert = Get<Panel>("panelTeamPlayAlert");
        textTeamPlayAlert = Get<Text>("textTeamPlayAlert");
        panelCheckoutHints = Get<Panel>("panelCheckoutHints");
        // Names count from 1 but the array from 0: checkoutHints[0] is "checkoutHint1".
        checkoutHints = [.. Enumerable.Range(1, 3).Select(i => Get<Image>("checkoutHint" + i))];
        textCheckoutHints = [.. Enumerable.Range(1, 3).Select(i => Get<Text>("textCheckoutHint" + i))];
        BustedTLObj = Get<Panel>("BustedTLObj");
    }

    public readonly Text textCurrentPlayerScore;
    public readonly Text textScoreSum;
    public readonly Panel panelTeamPlayAlert;
    public readonly Text textTeamPlayAlert;
    public readonly Panel panelCheckoutHints;
    public readonly Image[] checkoutHints;
    public readonly Text[] textCheckoutHints;
    public readonly Panel BustedTLObj;
}
