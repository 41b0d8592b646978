/*
 * Defines the stored form of a player's statistics and of the list that holds the players.
 * PlayerRegistryController loads, repairs and saves these objects, and a profile is identified
 * only by its position in that list.
 */
namespace Oche.Core.Data;

/// <summary>One player's profile and lifetime statistics. Field names are the stored keys, in their order.</summary>
public sealed class PlayerProfileData
{
    public string playerName = "PLAYER NAME";
    public string nationality = "";
    public uint dominantHand = 0;
    public uint gamePlayedTotal = 0;
    public uint gameWonTotal = 0;
    public uint gameLostTota = 0;
    public uint x01PlayedTotal = 0;
    public uint cricketPlayedTotal = 0;
    public uint medleyPlayedTotal = 0;
    public uint x01TotalDartThrown = 0;
    public uint x01TotalScore = 0;
    public uint x01_Average = 10;
    public uint x01_AverageHighest = 10;
    /// <summary>
    /// A whole number here, widened to float when a new game copies it into the player's slot.
    /// </summary>
    public uint x01_PPD = 10;
    public uint x01_Bull_Shooting = 0;
    public uint x01_DBull_Shooting = 0;
    public uint x01_T20_Shooting = 0;
    public uint dartOut_Average_301 = 1;
    public uint dartOut_Average_501 = 1;
    public uint dartOut_Average_701 = 1;
    public uint dartOut_Average_901 = 1;
    public uint cricketTotalDartThrown = 0;
    public uint cricketTotalMarkEarned = 1;
    public uint cricketTotalScore = 0;
    public float cricketStat = 0f;
    public float cricketMarkPerDart = 1f;
    public float cricketAverageMarkPerRound = 1f;

    public PlayerProfileData()
    {
    }

    public PlayerProfileData(string name)
    {
        playerName = name;
    }

    /// <summary>
    /// A null in the stored text overrides the field's initial value, so both strings are restored
    /// after a load; the numbers are left as read.
    /// </summary>
    internal void Normalize()
    {
        playerName ??= "PLAYER NAME";
        nationality ??= "";
    }
}

/// <summary>The stored player registry: the profiles in registry order.</summary>
public sealed class PlayerRegistry
{
    public List<PlayerProfileData> registryData = [];
}
