using Oche.Core.Board;
using Oche.Core.Data;
using Oche.Core.Platform;
using Oche.Core.Platform.Ui;

namespace Oche.Core.Games;

// The end of a leg: the winner boxes with their ranking and play on, the next leg, the game again and leaving.
public abstract partial class GameScreenController
{
    // ---- the winner boxes

    private protected bool GameWon()
    {
        for (var i = 0; i < Players; i++)
            if (gameData.legWon[i] >= gameData.numberOfLeg)
                return true;
        return false;
    }

    /// <summary>The name a box shows in place of the finisher's (a team, a count-up winner), or null.</summary>
    private protected virtual string? FixedWinnerName(bool gameBox) => null;

    /// <summary>The text of the leg winner box under the name.</summary>
    private protected abstract string LegStatisticsText();

    /// <summary>Opens the game winner box when a player has the legs to win, else the leg winner box, and ranks the finisher.</summary>
    public void winnerBoxController()
    {
        RecordFinishShown();
        isWinningBoxActive = true;
        StopComputerTurn();
        CancelCorrection();
        EndEffects();
        computerWinShown = IsComputer(currentPlayer);
        var ui = controls;
        var gameBox = GameWon();
        var (panel, bounce, title, name, playOn, winnerTitle) = gameBox
            ? (ui.WinnerBoxPanel, ui.btnBounce_Winning, ui.titleGameWinner, ui.WinningPlayerName, ui.btnGamePlayOn, Localized("Game_WinnerOfGame"))
            : (ui.WinnerLegPanel, ui.btnBounce_LegWinning, ui.titleLegWinner, ui.LegWinningPlayerName, ui.btnLegPlayOn, Localized("Game_WinnerOfLeg"));
        if (gameBox)
        {
            // the celebration plays over the board, under the box
            ui.celebrationPanel.Active = false;
            ui.celebrationPanel.Active = true;
        }
        panel.Active = true;
        // the button is live only while there is a dart to take back: not after a bounce-out, nor when the turn has been cleared
        var bounceAllowed = !IsComputer(currentPlayer) && !bouncedOnce && currentDartNbr > 0;
        bounce.Sprite = bounceAllowed ? ButtonLooks.spriteBounceActive : ButtonLooks.spriteBounceInactive;
        SetEnabled(bounce, bounceAllowed);
        if (FixedWinnerName(gameBox) is { } fixedName)
        {
            title.Value = winnerTitle;
            name.Value = fixedName;
            buttonDisable(playOn);
        }
        else
        {
            var (rankTitle, rankName, canPlayOn) = RankWinner(winnerTitle);
            title.Value = rankTitle;
            name.Value = rankName;
            SetEnabled(playOn, canPlayOn);
        }
        if (!gameBox)
            ui.LegStatistics.Value = LegStatisticsText();
        ShowFinishingOrder(gameBox);
    }

    /// <summary>The box's title and name for a finisher: the winner, or in play on the next rank.</summary>
    private (string Title, string Name, bool PlayOn) RankWinner(string winnerTitle)
    {
        var names = gameData.playerName;
        if (!isPlayOn)
        {
            ranking[0] = currentPlayer;
            currentRank = 1;
            return (winnerTitle, names[currentPlayer], true);
        }
        ranking[currentRank] = currentPlayer;
        currentRank++;
        if (currentRank < Players)
            return (GameTexts.Format(Context.Localization, "Game_RankInLeg", currentRank), names[currentPlayer], true);
        return (winnerTitle, names[ranking[0]], false);
    }

    /// <summary>A winner box's rank taken back with the finish it showed.</summary>
    private protected void UnrankFinisher()
    {
        if (isPlayOn)
        {
            currentRank = Math.Max(0, currentRank - 1);
            ranking[currentRank] = -1;
        }
        else
        {
            ranking[0] = -1;
            currentRank = 0;
        }
    }

    private protected void HideWinnerBoxes()
    {
        controls.WinnerBoxPanel.Active = false;
        controls.WinnerLegPanel.Active = false;
    }

    private void SetEnabled(Button button, bool enabled)
    {
        if (enabled)
            buttonEnable(button);
        else
            buttonDisable(button);
    }

    public void onGamePlayOn() => PlayOn(controls.WinnerBoxPanel);

    public void onLegPlayOn() => PlayOn(controls.WinnerLegPanel);

    /// <summary>The players not ranked yet throw on to be ranked; the next-player box follows half a second later.</summary>
    private void PlayOn(Panel box)
    {
        RecordLegWon();
        isPlayOn = true;
        CloseLegRecordAtFinish();
        dealyFireNextPlayer(0.5);
        bleSendKey(KeyByte.TurnEnd);
        gameCompleted = false;
        isWinningBoxActive = false;
        roundStatus = RoundStatus.GAME_CONTINUE;
        box.Active = false;
    }

    // ---- the next leg, the game again, leaving

    /// <summary>Stores every player's profile in the registry, which saves it.</summary>
    private protected void SaveProfiles() => LegRecord.SaveProfiles(gameData, playerRegistryController, profile_of_Player, Players);

    public void onPlayNextLeg()
    {
        SaveProfiles();
        setupDataController.saveGameData();
        continuePlay();
    }

    /// <summary>The game's own running state of a new leg cleared (beyond the record's arrays).</summary>
    private protected virtual void ClearLegState()
    {
    }

    /// <summary>The running arrays of a new leg, saved; legs won stay unless the whole game starts again.</summary>
    private void ClearLegArrays(bool clearLegsWon)
    {
        LegRecord.Reset(gameData, playerRegistryController, Players, clearLegsWon);
        ClearLegState();
        setupDataController.saveGameData();
        ResetDartSlots();
        Array.Clear(dartSegment);
        Array.Clear(dartMultiply);
    }

    /// <summary>The game's own play state of a new leg.</summary>
    private protected abstract void ResetGameState();

    /// <summary>The slot, from 1, that throws first in this leg, by the rule chosen for the game (see .Starter).</summary>
    public int LegStarterSlot { get; private protected set; } = 1;

    /// <summary>The turn state every leg starts from: no dart thrown, no box up or due, nobody ranked, the leg's starter to throw.</summary>
    private protected void ResetLegTurn()
    {
        EndBullOff();
        ChooseLegStarter();
        bouncedOnce = false;
        acceptDart = true;
        currentDartNbr = 0;
        currentPlayer = LegStarterSlot - 1;
        roundStatus = RoundStatus.GAME_CONTINUE;
        gameCompleted = false;
        isNextPlayer = false;
        isCyberPlayer = false;
        isWinningBoxActive = false;
        Array.Fill(ranking, -1);
        isPlayOn = false;
        currentRank = 0;
    }

    /// <summary>The turn, the ranking and the boxes' flags of a new leg.</summary>
    private void ResetTurnAndRanking()
    {
        KeepLegStartFigures();
        CancelPendingNextPlayer();
        StopComputerTurn();
        EndEffects();
        ResetLegTurn();
        controls.nextPlayerMessageBox.Active = false;
        ResetGameState();
        refreshScreen();
    }

    /// <summary>The next leg: here, or for a Medley on the other game screen.</summary>
    public void continuePlay()
    {
        RecordNextLeg(GameCatalogue.IsMedley(GameIndex) ? OtherScreen : null);
        ClearLegArrays(clearLegsWon: false);
        ResetTurnAndRanking();
        if (GameCatalogue.IsMedley(GameIndex))
        {
            LeaveFor(OtherScreen);
            return;
        }
        StartLegHere();
    }

    /// <summary>The game's own start of a leg on this screen (round, handicap, marks).</summary>
    private protected abstract void PrepareLegHere();

    /// <summary>A leg on this screen: its starter to throw (after a bull-off where the game's first leg asks for one), and the board told.</summary>
    private void StartLegHere()
    {
        HideWinnerBoxes();
        controls.nextPlayerMessageBox.Active = false;
        PrepareLegHere();
        BeginTurnRecord();
        BeginLegRecord();
        RecordLegStart();
        refreshScreen();
        bleSendKey(KeyByte.GameStart);
        delayBleSendKey(KeyByte.TurnStart, 0.5);
        if (BullOffDue)
        {
            BeginBullOff();
            return;
        }
        if (IsComputer(currentPlayer))
        {
            acceptDart = false;
            isCyberPlayer = true;
        }
    }

    public void onPlayAgainClick()
    {
        controls.nextPlayerMessageBox.Active = false;
        SaveProfiles();
        reloadGame();
    }

    /// <summary>The whole game again from its first leg, on the screen its first leg is played on.</summary>
    public void reloadGame()
    {
        RecordGameAgain(GameCatalogue.GameScreen(GameIndex) is int screen && screen != ThisScreen);
        ClearLegArrays(clearLegsWon: true);
        if (GameCatalogue.GameScreen(GameIndex) is int first && first != ThisScreen)
        {
            LeaveFor(first);
            return;
        }
        ResetTurnAndRanking();
        StartLegHere();
    }

    public void onMainMenuClick()
    {
        if (finishFigures is null && legStartFigures is { } legStart)
        {
            // a leg left before it was won keeps nothing: its bulls and treble 20s go with its scores
            legStart.Restore(gameData, record: false);
            Context.Log.Info("The leg was left before it was won: its statistics are not kept");
        }
        RecordMatchEnd();
        SaveProfiles();
        setupDataController.saveGameData();
        LeaveFor(ScreenNumbers.MainMenu);
    }

    /// <summary>Ends the board link, a computer opponent's throwing and the taking of darts, and opens the screen a second later.</summary>
    private protected void LeaveFor(int screen)
    {
        // the screen opens a second later: its boxes go now, so nothing of them is touched again meanwhile
        HideWinnerBoxes();
        CancelCorrection();
        EndEffects();
        leaving = true;
        EndBullOff();
        controls.QuitGamePanel.Active = false;
        controls.nextPlayerMessageBox.Active = false;
        acceptDart = false;
        StopComputerTurn();
        link.Shutdown();
        Context.Tasks.After(LeaveDelay, () => loadGame(screen));
    }

    public void loadGame(int nextScene) => Context.Screens.Open(nextScene);

    public void onBackButtonClick()
    {
        PlayClickSound();
        controls.QuitGamePanel.Active = true;
    }

    public void onCancelQuit() => controls.QuitGamePanel.Active = false;
}
