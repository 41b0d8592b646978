/*
 * Collects a game screen's texts, images, buttons and panels by name, so that other code reaches
 * them through typed fields instead of repeating the lookups. The constructor does all the work:
 * it searches from the given root and fills every field, and the object has no behaviour after
 * that. The named controls must therefore be in the tree before an instance is made, and an
 * instance stays tied to the tree it was made from.
 */
using Oche.Core.Platform.Ui;

namespace Oche.Core.Games;

/// <summary>The controls both game screens have, taken from the tree once.</summary>
internal class GameScreenControls
{
    public GameScreenControls(Control root)
    {
        // The type argument has to match both the field assigned and the control built under that
        // name; the names are plain strings, so the compiler can't catch a renamed control.
        T Get<T>(string name) where T : Control => root.Get<T>(name);
        textGameType = Get<Text>("textGameType");
        textCurrentPlayerName = Get<Text>("textCurrentPlayerName");
        // Names count from 1 and the array from 0: index 0 holds "scoreRegister_1" and index 7
        // "scoreRegister_8". All eight must be in the tree, however many players take part.
        scoreRegister = [.. Enumerable.Range(1, 8).Select(i => Get<Image>("scoreRegister_" + i))];
        registerPlayerName = [.. Enumerable.Range(1, 8).Select(i => Get<Text>("registerPlayerName_" + i))];
        registerPlayerScore = [.. Enumerable.Range(1, 8).Select(i => Get<Text>("registerPlayerScore_" + i))];
        // One entry per dart of a turn; DartSlots looks up the same image and text names, so a
        // rename has to be made in both.
        imageDartScore = [.. Enumerable.Range(1, 3).Select(i => Get<Image>("imageDartScore_" + i))];
        textDartScore = [.. Enumerable.Range(1, 3).Select(i => Get<Text>("textDartScore_" + i))];
        // The field and control names differ here: dartSlot[0] is the button "dartScore_1".
        dartSlot = [.. Enumerable.Range(1, 3).Select(i => Get<Button>("dartScore_" + i))];
        nextPlayerMessageBox = Get<Panel>("nextPlayerMessageBox");
        btnNextPlayer = Get<Button>("btnNextPlayer");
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
        panelInstruction = Get<Panel>("panelInstruction");
        btnInstructionOK = Get<Button>("btnInstructionOK");
        btnBack = Get<Button>("btnBack");
        // A separate control from the two bounce buttons with a suffix. GameLinkView also looks up
        // this one and btnMiss, and makes them interactable only while the board is connected.
        btnBounce = Get<Button>("btnBounce");
        btnMiss = Get<Button>("btnMiss");
        btnUndo = Get<Button>("btnUndo");
        btnGameRule = Get<Button>("btnGameRule");
        btnStatistic = Get<Button>("btnStatistic");
        btnDartSound = Get<Button>("btnDartSound");
        textDartSound = Get<Text>("textDartSound");
        btnMusicON = Get<Button>("btnMusicON");
        celebrationPanel = Get<Panel>("celebrationPanel");
    }

    public readonly Text textGameType, textCurrentPlayerName;
    /// <summary>
    /// Readonly fixes the array reference, not its elements or the state of the controls in it.
    /// </summary>
    public readonly Image[] scoreRegister;
    public readonly Text[] registerPlayerName, registerPlayerScore;
    public readonly Image[] imageDartScore;
    public readonly Text[] textDartScore;
    public readonly Button[] dartSlot;
    public readonly Panel nextPlayerMessageBox;
    public readonly Button btnNextPlayer;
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
    public readonly Panel panelInstruction;
    public readonly Button btnInstructionOK, btnBack, btnBounce, btnMiss, btnUndo, btnGameRule, btnStatistic, btnDartSound;
    public readonly Text textDartSound;
    public readonly Button btnMusicON;
    public readonly Panel celebrationPanel;
}
