/*
 * Holds the player list in memory and mirrors it to one JSON file through StoredFile. Start must
 * come before use, since LoadRegistry builds a missing list from the names Start fills in. The
 * add, modify, delete and clear methods change playerRegistryData and end in saveRegistry, which
 * writes the whole list. A profile is known elsewhere by its index, so a deletion also calls for
 * SetupDataController.mendSeatsAfterDelete.
 */
using Oche.Core.Platform;

namespace Oche.Core.Data;

/// <summary>
/// The list of everybody who can play: the three computer opponents at indices 0 to 2, then the humans.
/// Every change is written to the data folder at once.
/// </summary>
public sealed class PlayerRegistryController
{
    /// <summary>
    /// Also the marker LoadRegistry looks for at index 0. With another text here, a registry stored
    /// under the old one would get three more bots in front.
    /// </summary>
    public const string BeginnerBot = "CYBER BOT - BEGINNER";
    public const string SkilledBot = "CYBER BOT - SKILLED";
    public const string ProBot = "CYBER BOT - PRO";

    public PlayerRegistry playerRegistry = new();
    /// <summary>
    /// The same list object as playerRegistry.registryData after a load or a save.
    /// </summary>
    public List<PlayerProfileData> playerRegistryData = [];
    public readonly string playerRegistryFileName = "/playerregistry.json";
    public string[] samplePlayerName = [];

    private readonly ILog log;
    private readonly StoredFile<PlayerRegistry> file;

    public PlayerRegistryController(IStorage storage, ILog log, IClock clock)
    {
        this.log = log;
        file = new StoredFile<PlayerRegistry>(storage, log, clock, playerRegistryFileName, StoredJson.Stored.PlayerRegistry);
    }

    /// <summary>Start-up: the default names, then the stored registry.</summary>
    public void Start()
    {
        samplePlayerName =
        [
            BeginnerBot, SkilledBot, ProBot,
            "PLAYER 1", "PLAYER 2", "PLAYER 3", "PLAYER 4", "PLAYER 5", "PLAYER 6", "PLAYER 7", "PLAYER 8",
        ];
        LoadRegistry();
    }

    public void LoadRegistry()
    {
        var (status, stored) = file.Read();
        if (status == StoredReadStatus.Loaded && stored is not null)
        {
            stored.registryData ??= [];
            // Nulls go first, because the loop below calls a method on each entry.
            stored.registryData.RemoveAll(p => p is null);
            foreach (var profile in stored.registryData)
                profile.Normalize();
            if (stored.registryData.Count == 0 || stored.registryData[0].playerName != BeginnerBot)
            {
                log.Info("Player registry without the computer opponents: adding them at indices 0 to 2");
                // Existing profiles move up by three, so one stored at index 0 is found at 3. An
                // empty list ends up with just the bots.
                stored.registryData.InsertRange(0, [new(BeginnerBot), new(SkilledBot), new(ProBot)]);
            }
            playerRegistry = stored;
        }
        else
        {
            // When the file is write-protected it does exist, and StoredFile has already logged
            // why it could not be used.
            if (!file.WriteProtected)
                log.Info("Player Registry Data File not found!");
            playerRegistry = new PlayerRegistry { registryData = [.. samplePlayerName.Select(n => new PlayerProfileData(n))] };
        }
        playerRegistryData = playerRegistry.registryData;
        // Runs after a good load too, so the repairs above reach the file. If the file is
        // write-protected, StoredFile refuses and the defaults live only in memory.
        saveRegistry();
    }

    public void saveRegistry()
    {
        // Picks up a list that was assigned to playerRegistryData since the last save.
        playerRegistry.registryData = playerRegistryData;
        file.Write(playerRegistry);
    }

    public void addRecord(PlayerProfileData newRecord)
    {
        playerRegistryData.Add(newRecord);
        saveRegistry();
    }

    public void modifyRecord(int idx, PlayerProfileData newRecord)
    {
        if (!InRange(nameof(modifyRecord), idx))
            return;
        playerRegistryData[idx] = newRecord;
        saveRegistry();
    }

    public void deleteRecord(int idx)
    {
        if (!InRange(nameof(deleteRecord), idx))
            return;
        // Later profiles move down by one: after deleting index 5, the former 6 answers to 5.
        playerRegistryData.RemoveAt(idx);
        saveRegistry();
    }

    public void clearAll()
    {
        playerRegistryData.Clear();
        saveRegistry();
    }

    /// <summary>The profile at a registry index, or null when the index names none.</summary>
    public PlayerProfileData? ProfileAt(int idx) => idx >= 0 && idx < playerRegistryData.Count ? playerRegistryData[idx] : null;

    private bool InRange(string operation, int idx)
    {
        if (idx >= 0 && idx < playerRegistryData.Count)
            return true;
        log.Error("Error : " + operation + " registry index " + idx + " is out of range 0 to " + (playerRegistryData.Count - 1) + "!");
        return false;
    }
}
