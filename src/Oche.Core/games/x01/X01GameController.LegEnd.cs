using System.Text;
using Oche.Core.Board;
using Oche.Core.Data;
using Oche.Core.Platform.Ui;

namespace Oche.Core.Games.X01;

// A won leg: the statistics, the winner boxes, play on, taking a win back, the next leg, the game again,
// and leaving the screen.
public sealed partial class X01GameController
{
    public const double LeaveDelay = 1.0;

    /// <summary>The leg win and, for X01, the players' statistics; nothing in play on.</summary>
    public void gameStatCalculation()
    {
        if (isPlayOn)
            return;
        var game = gameData;
        if (game.teamPlay)
        {
            winningTeam = TeamPlayRules.LegWinner(currentPlayer, game.playerCurrentScore);
            var (a, b) = TeamPlayRules.Slots(winningTeam);
            game.legWon[a]++;
            game.legWon[b]++;
        }
        else if (UsesX01Rules)
        {
            game.legWon[currentPlayer]++;
        }
        if (!UsesX01Rules)
            return;
        X01Statistics.AddLeg(game, profile_of_Player, currentPlayer, winningTeam);
    }

    private bool GameWon()
    {
        for (var i = 0; i < Players; i++)
            if (gameData.legWon[i] >= gameData.numberOfLeg)
                return true;
        return false;
    }

    /// <summary>Opens the game winner box when a player has the legs to win, else the leg winner box.</summary>
    public void winnerBoxController()
    {
        isWinningBoxActive = true;
        var game = gameData;
        var countUpWinner = IsHalveIt ? halveItWinner : shanghaiWinner;
        if (GameWon())
        {
            // the celebration plays over the board, under the box
            ui.celebrationPanel.Active = false;
            ui.celebrationPanel.Active = true;
            ui.WinnerBoxPanel.Active = true;
            var team1 = game.legWon[0] >= game.numberOfLeg || game.legWon[2] >= game.numberOfLeg;
            FillWinnerBox(ui.titleGameWinner, ui.WinningPlayerName, ui.btnGamePlayOn, ui.btnBounce_Winning,
                !IsComputer(currentPlayer), "WINNER OF THE GAME IS:", team1 ? "TEAM 1" : "TEAM 2", countUpWinner);
            return;
        }

        ui.WinnerLegPanel.Active = true;
        FillWinnerBox(ui.titleLegWinner, ui.LegWinningPlayerName, ui.btnLegPlayOn, ui.btnBounce_LegWinning,
            !IsComputer(currentPlayer) && !bouncedOnce, "WINNER OF THE LEG IS:", winningTeam == 1 ? "TEAM 1" : "TEAM 2", countUpWinner);
        var legs = new StringBuilder();
        for (var i = 0; i < Players; i++)
            legs.Append(System.Globalization.CultureInfo.InvariantCulture, $"{game.playerName[i]} : {(long)game.numberOfLeg - game.legWon[i]} Legs to win\r\n");
        ui.LegStatistics.Value = legs.ToString();
    }

    /// <summary>A winner box's bounce button, title, name and play-on button: a team, a count-up winner, or an X01 finisher by rank.</summary>
    private void FillWinnerBox(Text title, Text name, Button playOn, Button bounce, bool bounceAllowed, string winnerTitle, string teamName, int countUpWinner)
    {
        bounce.Sprite = bounceAllowed ? ButtonLooks.spriteBounceActive : ButtonLooks.spriteBounceInactive;
        SetEnabled(bounce, bounceAllowed);
        if (gameData.teamPlay || GameCatalogue.IsCountUp(GameIndex))
        {
            title.Value = winnerTitle;
            name.Value = gameData.teamPlay ? teamName : gameData.playerName[countUpWinner];
            buttonDisable(playOn);
            return;
        }
        var (rankTitle, rankName, canPlayOn) = RankWinner(winnerTitle);
        title.Value = rankTitle;
        name.Value = rankName;
        SetEnabled(playOn, canPlayOn);
    }

    /// <summary>The box's title and name for an X01 finisher: the winner, or in play on the next rank.</summary>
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
            return ("RANK " + currentRank + " PLAYER IN THIS LEG IS:", names[currentPlayer], true);
        return (winnerTitle, names[ranking[0]], false);
    }

    private void SetEnabled(Button button, bool enabled)
    {
        if (enabled)
            buttonEnable(button);
        else
            buttonDisable(button);
    }

    public void onGamePlayOn() => PlayOn(ui.WinnerBoxPanel);

    public void onLegPlayOn() => PlayOn(ui.WinnerLegPanel);

    private void PlayOn(Panel box)
    {
        isPlayOn = true;
        delayFireNextPlayer(0.5);
        bleSendKey(KeyByte.TurnEnd);
        gameCompleted = false;
        isWinningBoxActive = false;
        box.Active = false;
    }

    /// <summary>A bounce-out while a winner box is shown: the winning dart is taken back and the win withdrawn.</summary>
    private void BounceInWinnerBox()
    {
        if (!UsesX01Rules)
        {
            BounceCountUpWin();
            return;
        }
        var game = gameData;
        if (isPlayOn)
        {
            currentRank = Math.Max(0, currentRank - 1);
            ranking[currentRank] = -1;
        }
        else
        {
            if (game.teamPlay && winningTeam is 1 or 2)
            {
                var (a, b) = TeamPlayRules.Slots(winningTeam);
                game.legWon[a] = game.legWon[a] > 0 ? game.legWon[a] - 1 : 0;
                game.legWon[b] = game.legWon[b] > 0 ? game.legWon[b] - 1 : 0;
            }
            else if (game.legWon[currentPlayer] > 0)
            {
                game.legWon[currentPlayer]--;
            }
            ranking[0] = -1;
            currentRank = 0;
        }
        if (currentDartNbr == 3)
        {
            delayFireNextPlayer(2.0);
            bleSendKey(KeyByte.TurnEnd);
        }
        else
        {
            acceptDart = true;
        }
        bouncedOnce = false;
        gameCompleted = false;
        isWinningBoxActive = false;
        ui.WinnerBoxPanel.Active = false;
        ui.WinnerLegPanel.Active = false;
        TakeBackLastDart();
        SetBounceButtonsInactive();
        refreshScreen();
    }

    /// <summary>A bounce-out of the deciding third dart of a count-up game.</summary>
    private void BounceCountUpWin()
    {
        var game = gameData;
        var segment = dartSegment[2];
        var multiply = dartMultiply[2];
        var counted = IsHalveIt
            ? HalveItRules.Score(currentRound, segment, Math.Max(1, multiply), DoubleBullGame).OnTarget
            : ShanghaiRules.Counts(currentRound, segment) && multiply is >= 1 and <= 3;
        if (!counted)
        {
            dartSegment[2] = 0;
            dartMultiply[2] = 0;
            ui.textDartScore[2].Value = Localized("IndicatorBounced");
            return;
        }
        TakeBackCountUpDart(2, segment, multiply, winnerBox: true);
        // the score without the bounced dart, before the redraw shows it (also when the game goes on)
        game.playerCurrentScore[currentPlayer] = (uint)Math.Max(0, currentPlayerScore);
        dartSegment[2] = 0;
        dartMultiply[2] = 0;
        ui.textDartScore[2].Value = Localized("IndicatorBounced");
        refreshScreen();
        ui.textScoreSum.Value = sessionScore.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (IsHalveIt)
        {
            if (game.legWon[halveItWinner] > 0)
                game.legWon[halveItWinner]--;
            DecideCountUpWinner();
            ui.WinnerBoxPanel.Active = false;
            ui.WinnerLegPanel.Active = false;
            winnerBoxController();
            return;
        }
        if (game.legWon[shanghaiWinner] > 0)
            game.legWon[shanghaiWinner]--;
        ui.WinnerBoxPanel.Active = false;
        ui.WinnerLegPanel.Active = false;
        if (wonByShanghai)
        {
            wonByShanghai = false;
            currentDartNbr = 3;
            gameCompleted = false;
            isWinningBoxActive = false;
            isNextPlayer = true;
            bleSendKey(KeyByte.TurnEnd);
            return;
        }
        DecideCountUpWinner();
        winnerBoxController();
    }

    private void SaveProfiles() => LegRecord.SaveProfiles(gameData, playerRegistryController, profile_of_Player, Players);

    public void onPlayNextLeg()
    {
        SaveProfiles();
        setupDataController.saveGameData();
        continuePlay();
    }

    /// <summary>The running arrays of a new leg; legs won stay unless the whole game starts again.</summary>
    private void ClearLegArrays(bool clearLegsWon)
    {
        LegRecord.Reset(gameData, playerRegistryController, Players, clearLegsWon);
        setupDataController.saveGameData();
        ResetDartSlots();
        Array.Clear(dartSegment);
        Array.Clear(dartMultiply);
    }

    private void ResetPlayState()
    {
        X01Statistics.handicapCalculator(gameData);
        currentPlayerScore = (int)gameData.playerCurrentScore[0];
        sessionScore = 0;
        bouncedOnce = false;
        acceptDart = true;
        currentDartNbr = 0;
        currentPlayer = 0;
        roundStatus = RoundStatus.GAME_CONTINUE;
        bustedCount = 0;
        winningTeam = 0;
        halveItWinner = 0;
        shanghaiWinner = 0;
        wonByShanghai = false;
        gameCompleted = false;
        isWinningBoxActive = false;
        Array.Fill(ranking, -1);
        isPlayOn = false;
        currentRank = 0;
        Array.Clear(currentPlayerHalveItOpened);
        Array.Clear(currentPlayerShanghaiMultiplier);
        refreshScreen();
    }

    /// <summary>The next leg: here, or for a Medley on the Cricket screen.</summary>
    public void continuePlay()
    {
        ClearLegArrays(clearLegsWon: false);
        ResetPlayState();
        if (GameCatalogue.IsMedley(GameIndex))
        {
            LeaveFor(ScreenNumbers.CricketGame);
            return;
        }
        StartLegHere();
    }

    private void StartLegHere()
    {
        ui.WinnerBoxPanel.Active = false;
        ui.WinnerLegPanel.Active = false;
        ui.nextPlayerMessageBox.Active = false;
        currentRound = CountUpRules.FirstRound(GameIndex);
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

    /// <summary>The whole game again from its first leg, on the screen its first leg is played on.</summary>
    public void reloadGame()
    {
        ClearLegArrays(clearLegsWon: true);
        if (GameCatalogue.GameScreen(GameIndex) == ScreenNumbers.CricketGame)
        {
            LeaveFor(ScreenNumbers.CricketGame);
            return;
        }
        ResetPlayState();
        StartLegHere();
    }

    public void onMainMenuClick()
    {
        SaveProfiles();
        setupDataController.saveGameData();
        LeaveFor(ScreenNumbers.MainMenu);
    }

    /// <summary>Ends the board link and every timed task, and opens the screen a second later.</summary>
    private void LeaveFor(int screen)
    {
        acceptDart = false;
        link.Shutdown();
        Context.Tasks.After(LeaveDelay, () => loadGame(screen));
    }

    public void loadGame(int nextScene) => Context.Screens.Open(nextScene);

    public void onBackButtonClick()
    {
        sounds.PlayClickSound();
        ui.QuitGamePanel.Active = true;
    }

    public void onCancelQuit() => ui.QuitGamePanel.Active = false;
}
