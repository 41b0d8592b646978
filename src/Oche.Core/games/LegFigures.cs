using Oche.Core.Data;

namespace Oche.Core.Games;

/// <summary>
/// The players' lifetime statistics at one moment of a leg, and the leg's own figures the end of a
/// leg rewrites in the setup record, so they can be put back: when a finish is taken back with a
/// bounce-out (the leg goes on as if the dart had never finished), and when a leg is left before it
/// has been won (nothing of it is kept).
/// </summary>
public sealed class LegFigures
{
    private readonly PlayerProfileData[] profiles;
    private readonly PlayerProfileData[] kept;
    private readonly uint[] totalDartThrown_X01;
    private readonly float[] x01_PPD;
    private readonly float[] cricket_MPR;

    private LegFigures(GameData game, IReadOnlyList<PlayerProfileData> players)
    {
        profiles = [.. players];
        kept = [.. players.Select(Copy)];
        totalDartThrown_X01 = [.. game.totalDartThrown_X01];
        x01_PPD = [.. game.x01_PPD];
        cricket_MPR = [.. game.cricket_MPR];
    }

    /// <summary>The statistics of the game's players as they are now.</summary>
    public static LegFigures Take(GameData game, IReadOnlyList<PlayerProfileData> players) => new(game, players);

    /// <summary>Puts every kept profile's statistics back; with <paramref name="record"/> the leg's figures of the setup record too.</summary>
    public void Restore(GameData game, bool record)
    {
        // a profile seated twice is put back once, to the same values
        for (var i = 0; i < profiles.Length; i++)
            CopyStatistics(kept[i], profiles[i]);
        if (!record)
            return;
        Array.Copy(totalDartThrown_X01, game.totalDartThrown_X01, totalDartThrown_X01.Length);
        Array.Copy(x01_PPD, game.x01_PPD, x01_PPD.Length);
        Array.Copy(cricket_MPR, game.cricket_MPR, cricket_MPR.Length);
    }

    private static PlayerProfileData Copy(PlayerProfileData profile)
    {
        var copy = new PlayerProfileData(profile.playerName);
        CopyStatistics(profile, copy);
        return copy;
    }

    /// <summary>Every statistic of a profile; its name, nationality and hand are not statistics and stay.</summary>
    private static void CopyStatistics(PlayerProfileData from, PlayerProfileData to)
    {
        to.gamePlayedTotal = from.gamePlayedTotal;
        to.gameWonTotal = from.gameWonTotal;
        to.gameLostTota = from.gameLostTota;
        to.x01PlayedTotal = from.x01PlayedTotal;
        to.cricketPlayedTotal = from.cricketPlayedTotal;
        to.medleyPlayedTotal = from.medleyPlayedTotal;
        to.x01TotalDartThrown = from.x01TotalDartThrown;
        to.x01TotalScore = from.x01TotalScore;
        to.x01_Average = from.x01_Average;
        to.x01_AverageHighest = from.x01_AverageHighest;
        to.x01_PPD = from.x01_PPD;
        to.x01_Bull_Shooting = from.x01_Bull_Shooting;
        to.x01_DBull_Shooting = from.x01_DBull_Shooting;
        to.x01_T20_Shooting = from.x01_T20_Shooting;
        to.dartOut_Average_301 = from.dartOut_Average_301;
        to.dartOut_Average_501 = from.dartOut_Average_501;
        to.dartOut_Average_701 = from.dartOut_Average_701;
        to.dartOut_Average_901 = from.dartOut_Average_901;
        to.cricketTotalDartThrown = from.cricketTotalDartThrown;
        to.cricketTotalMarkEarned = from.cricketTotalMarkEarned;
        to.cricketTotalScore = from.cricketTotalScore;
        to.cricketStat = from.cricketStat;
        to.cricketMarkPerDart = from.cricketMarkPerDart;
        to.cricketAverageMarkPerRound = from.cricketAverageMarkPerRound;
    }
}
