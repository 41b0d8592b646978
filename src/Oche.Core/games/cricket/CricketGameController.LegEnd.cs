using Oche.Core.Board;
using Oche.Core.Data;
using Oche.Core.Platform;
using Oche.Core.Platform.Ui;

namespace Oche.Core.Games.Cricket;

// A finished leg: the statistics, the winner boxes, play on, the next leg, the game again, the Medley
// hand-over and leaving the screen.
public sealed partial class CricketGameController
{
    public const double LeaveDelay = 1.0;

    // a finish taken back by a bounce-out keeps the statistics it added; finishing again does not add them twice
    private bool legStatisticsAdded;

    /// <summary>The leg won by <paramref name="winner"/> and, once per leg, every player's statistics; nothing in play on.</summary>
    public void gameStatCalculation(int winner)
    {
        if (isPlayOn)
            return;
        gameData.legWon[winner]++;
        if (legStatisticsAdded)
        {
            Context.Log.Info("The statistics of this leg were added at its first finish");
            return;
        }
        legStatisticsAdded = true;
        CricketStatistics.AddLeg(gameData, profile_of_Player, Players, winner);
        playerRegistryController.saveRegistry();
    }

    private bool GameWon()
    {
        for (var p = 0; p < Players; p++)
            if (gameData.legWon[p] >= gameData.numberOfLeg)
                return true;
        return false;
    }

    /// <summary>Opens the game winner box when a player has the legs to win, else the leg winner box, and ranks the finisher.</summary>
    public void winnerBoxController()
    {
        isWinningBoxActive = true;
        var gameBox = GameWon();
        var (panel, bounce, title, name, playOn, winnerTitle) = gameBox
            ? (ui.WinnerBoxPanel, ui.btnBounce_Winning, ui.titleGameWinner, ui.WinningPlayerName, ui.btnGamePlayOn, "WINNER OF THE GAME IS:")
            : (ui.WinnerLegPanel, ui.btnBounce_LegWinning, ui.titleLegWinner, ui.LegWinningPlayerName, ui.btnLegPlayOn, "WINNER OF THE LEG IS:");
        if (gameBox)
        {
            // the celebration plays over the board, under the box
            ui.celebrationPanel.Active = false;
            ui.celebrationPanel.Active = true;
        }
        panel.Active = true;
        if (IsComputer(currentPlayer))
        {
            bounce.Sprite = ButtonLooks.spriteBounceInactive;
            buttonDisable(bounce);
        }
        else
        {
            bounce.Sprite = ButtonLooks.spriteBounceActive;
            buttonEnable(bounce);
        }

        var names = gameData.playerName;
        if (!isPlayOn)
        {
            ranking[0] = currentPlayer;
            currentRank = 1;
            title.Value = winnerTitle;
            name.Value = names[currentPlayer];
            buttonEnable(playOn);
        }
        else
        {
            ranking[currentRank] = currentPlayer;
            currentRank++;
            if (currentRank < Players)
            {
                title.Value = "RANK " + currentRank + " PLAYER IN THIS LEG IS:";
                name.Value = names[currentPlayer];
                buttonEnable(playOn);
            }
            else
            {
                title.Value = winnerTitle;
                name.Value = names[ranking[0]];
                buttonDisable(playOn);
            }
        }
        if (!gameBox)
            ui.LegStatistics.Value = CricketStatistics.LegsAndMarksText(gameData, Players);
    }

    public void onGamePlayOn() => PlayOn(ui.WinnerBoxPanel);

    public void onLegPlayOn() => PlayOn(ui.WinnerLegPanel);

    /// <summary>The players not ranked yet throw on to be ranked; the next-player box follows half a second later.</summary>
    private void PlayOn(Panel box)
    {
        isPlayOn = true;
        dealyFireNextPlayer(0.5);
        bleSendKey(KeyByte.TurnEnd);
        gameCompleted = false;
        isWinningBoxActive = false;
        roundStatus = RoundStatus.GAME_CONTINUE;
        box.Active = false;
    }

    /// <summary>Stores every player's profile in the registry, which saves it.</summary>
    private void SaveProfiles() => LegRecord.SaveProfiles(gameData, playerRegistryController, profile_of_Player, Players);

    public void onPlayNextLeg()
    {
        SaveProfiles();
        setupDataController.saveGameData();
        continuePlay();
    }

    /// <summary>The running arrays of a new leg, saved; legs won stay unless the whole game starts again.</summary>
    private void ClearLegArrays(bool clearLegsWon)
    {
        LegRecord.Reset(gameData, playerRegistryController, Players, clearLegsWon);
        Array.Clear(openSegmentCount);
        setupDataController.saveGameData();
        ResetDartSlots();
        Array.Clear(dartSegment);
        Array.Clear(dartMultiply);
        Array.Clear(turnMarks);
    }

    private void ResetTurnAndRanking()
    {
        CancelPendingNextPlayer();
        bouncedOnce = false;
        acceptDart = true;
        currentDartNbr = 0;
        currentPlayer = 0;
        roundStatus = RoundStatus.GAME_CONTINUE;
        gameCompleted = false;
        isNextPlayer = false;
        ui.nextPlayerMessageBox.Active = false;
        isWinningBoxActive = false;
        Array.Fill(ranking, -1);
        isPlayOn = false;
        currentRank = 0;
        legStatisticsAdded = false;
    }

    /// <summary>The next leg: here, or for a Medley on the X01 screen.</summary>
    public void continuePlay()
    {
        ClearLegArrays(clearLegsWon: false);
        currentPlayerScore = (int)gameData.playerCurrentScore[0];
        ResetTurnAndRanking();
        refreshScreen();
        if (GameCatalogue.IsMedley(GameIndex))
        {
            LeaveFor(ScreenNumbers.X01Game);
            return;
        }
        StartLegHere();
    }

    /// <summary>A leg on this screen: player 1 to throw, a fresh snapshot, and the board told.</summary>
    private void StartLegHere()
    {
        ui.WinnerBoxPanel.Active = false;
        ui.WinnerLegPanel.Active = false;
        ui.nextPlayerMessageBox.Active = false;
        ApplyHandicap();
        LoadPlayerMarks(0);
        Array.Clear(openSegmentCount);
        currentPlayerScore = (int)gameData.playerCurrentScore[0];
        takeSnapShot();
        refreshScreen();
        bleSendKey(KeyByte.GameStart);
        delayBleSendKey(KeyByte.TurnStart, 0.5);
        if (IsComputer(0))
        {
            acceptDart = false;
            isCyberPlayer = true;
        }
    }

    public void onPlayAgainClick()
    {
        ui.nextPlayerMessageBox.Active = false;
        SaveProfiles();
        reloadGame();
    }

    /// <summary>The whole game again from no legs won, on the screen its first leg is played on.</summary>
    public void reloadGame()
    {
        ClearLegArrays(clearLegsWon: true);
        if (GameCatalogue.GameScreen(GameIndex) == ScreenNumbers.X01Game)
        {
            LeaveFor(ScreenNumbers.X01Game);
            return;
        }
        ResetTurnAndRanking();
        StartLegHere();
    }

    public void onMainMenuClick()
    {
        SaveProfiles();
        setupDataController.saveGameData();
        LeaveFor(ScreenNumbers.MainMenu);
    }

    /// <summary>Ends the board link and takes no more darts, and opens the screen a second later.</summary>
    private void LeaveFor(int screen)
    {
        acceptDart = false;
        link.Shutdown();
        Context.Tasks.After(LeaveDelay, () => loadGame(screen));
    }

    public void loadGame(int nextScene) => Context.Screens.Open(nextScene);

    /// <summary>Only logs: the setup record is read by the setup data store.</summary>
    public void loadSetting() => Context.Log.Info("Load Setting is Called");

    public void saveSetting() => setupDataController.saveGameData();

    public void onBackButtonClick()
    {
        PlayClickSound();
        ui.QuitGamePanel.Active = true;
    }

    public void onCancelQuit() => ui.QuitGamePanel.Active = false;

    public void PlayClickSound() => sounds.PlayClickSound();
}
