using Oche.Core.Platform;

namespace Oche.Core.Games.Cricket;

// A finished leg: the statistics, the winner boxes, play on, the next leg, the game again, the Medley
// hand-over and leaving the screen.
public sealed partial class CricketGameController
{
    /// <summary>The leg won by <paramref name="winner"/> and every player's statistics (a bounce-out that takes the finish back takes them back); nothing in play on.</summary>
    public void gameStatCalculation(int winner)
    {
        if (isPlayOn)
            return;
        KeepFiguresBeforeFinish();
        gameData.legWon[winner]++;
        CricketStatistics.AddLeg(gameData, profile_of_Player, Players, winner);
        playerRegistryController.saveRegistry();
    }

    private protected override string LegStatisticsText() => CricketStatistics.LegsAndMarksText(gameData, Players, Localized("Stat_CricketLine"));

    private protected override void ClearLegState()
    {
        Array.Clear(openSegmentCount);
        Array.Clear(turnMarks);
    }

    private protected override void ResetGameState()
    {
        currentPlayerScore = (int)gameData.playerCurrentScore[currentPlayer];
    }

    /// <summary>A leg on this screen: the handicap's free marks, the starter's marks and a fresh snapshot.</summary>
    private protected override void PrepareLegHere()
    {
        ApplyHandicap();
        LoadPlayerMarks(currentPlayer);
        Array.Clear(openSegmentCount);
        currentPlayerScore = (int)gameData.playerCurrentScore[currentPlayer];
        takeSnapShot();
    }

    /// <summary>Only logs: the setup record is read by the setup data store.</summary>
    public void loadSetting() => Context.Log.Info("Load Setting is Called");

    public void saveSetting() => setupDataController.saveGameData();
}
