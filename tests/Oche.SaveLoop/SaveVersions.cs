using Oche.Core.Data;

namespace Oche.SaveLoop;

/// <summary>
/// The numbered versions the loop writes: version n of the setup record has round n and the name
/// "SAVE n"; version n of the registry has n games played and the name "SAVE n" on its first human.
/// A version's files are the same whoever makes them, so a reader can tell which version a file holds
/// and what it must then be, byte for byte.
/// </summary>
public static class SaveVersions
{
    public const int FirstHuman = 3;

    public static void Apply(SetupDataController setup, PlayerRegistryController registry, uint version)
    {
        setup.gameData.current_round = version;
        setup.gameData.gameName = "SAVE " + version;
        setup.saveGameData();
        var profile = registry.playerRegistryData[FirstHuman];
        profile.playerName = "SAVE " + version;
        profile.gamePlayedTotal = version;
        registry.saveRegistry();
    }
}
