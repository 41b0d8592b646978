/*
 * Holds the state of one game setup together with the per-player arrays that change during play,
 * and repairs that state after it has been read from storage. Player arrays are indexed by slot,
 * and only slots 0 to numberOfPlayer - 1 take part; a slot reaches its profile through
 * idx_PlayerRegistry. After a read, MisSizedArrays can report wrong lengths and Normalize then
 * corrects them through Sized, using a fresh record as the source of missing values.
 * NewGameInitialization later resets the running values for the slots in use.
 */
using System.Text.Json.Serialization;

namespace Oche.Core.Data;

/// <summary>
/// The setup record: the game being set up or played, the app-wide sound, music and language settings,
/// and the running per-player arrays. Field names are the keys of the stored form, in its order.
/// </summary>
public sealed class GameData
{
    public const int MaxPlayers = 8;
    public const int CricketTargets = 7;
    public const string NoPlayerName = "SELECT A PLAYER";

    public uint enumGameType = 0;
    public uint enumGameOption = 0;
    /// <summary>
    /// GameCatalogue numbers its games from 1, so the initial 0 has no display name and a start
    /// score of 0, though GameScreen still maps it to the X01 screen.
    /// </summary>
    public uint enumGameName = 0;
    public string gameName = "STANDARD 301";
    /// <summary>
    /// Must be 1 to MaxPlayers when a game starts, or initNewGameDataForPlay refuses; Normalize
    /// does not check it.
    /// </summary>
    public uint numberOfPlayer = 2;
    public bool teamPlay = false;
    public uint numberOfLeg = 1;
    public uint enumOptionIn = 0;
    public uint enumOptionOut = 0;
    public bool handicapEnabled = false;
    public uint dartSound = 1;
    public bool musicON = true;
    public int currentPlayer = 0;
    /// <summary>
    /// Index into the player registry for each slot; -1 names no profile, and a slot in use that
    /// holds it stops a new game from starting.
    /// </summary>
    public int[] idx_PlayerRegistry = Filled(-1);
    public string[] playerName = Filled(NoPlayerName);
    public int enumLanguage = 0;
    public float[] x01_PPD = Filled(10f);
    public float[] cricket_MPR = Filled(1f);
    public int[] initialScore_X01 = Filled(301);
    public int[] initialScore_Cricket = Filled(0);
    public uint[] legWon = Filled(0u);
    public uint[] totalDartThrown_X01 = Filled(1u);
    public uint[] totalDartThrown_Cricket = Filled(1u);
    public uint[] totalMarkEarned = Filled(1u);
    public uint current_round = 1;
    public uint[] playerCurrentScore = Filled(0u);
    /// <summary>
    /// Sized by cricket target, not by player, so it must not be indexed with a slot.
    /// </summary>
    public int[] cricketOpenSegmentCount = new int[CricketTargets];
    public int[] cricketTotalDartThrown = Filled(0);
    public int[] playerX01_GameOpened = Filled(0);

    /// <summary>Marks per player slot and cricket target; kept in memory only, never stored.</summary>
    [JsonIgnore]
    public int[,] playerCricketMark = new int[MaxPlayers, CricketTargets];

    /// <summary>
    /// Each call builds its own array, so no two fields or records share one.
    /// </summary>
    private static T[] Filled<T>(T value)
    {
        var array = new T[MaxPlayers];
        Array.Fill(array, value);
        return array;
    }

    /// <summary>
    /// Brings every array to its size after a read: missing entries take a fresh record's values,
    /// surplus entries are dropped, and a missing mark grid is all zeros.
    /// </summary>
    internal void Normalize()
    {
        var fresh = new GameData();
        idx_PlayerRegistry = Sized(idx_PlayerRegistry, fresh.idx_PlayerRegistry);
        playerName = Sized(playerName, fresh.playerName);
        // Sized only corrects the length, so a null name inside the array is still possible and is
        // replaced here.
        for (var i = 0; i < playerName.Length; i++)
            playerName[i] ??= NoPlayerName;
        gameName ??= fresh.gameName;
        x01_PPD = Sized(x01_PPD, fresh.x01_PPD);
        cricket_MPR = Sized(cricket_MPR, fresh.cricket_MPR);
        initialScore_X01 = Sized(initialScore_X01, fresh.initialScore_X01);
        initialScore_Cricket = Sized(initialScore_Cricket, fresh.initialScore_Cricket);
        legWon = Sized(legWon, fresh.legWon);
        totalDartThrown_X01 = Sized(totalDartThrown_X01, fresh.totalDartThrown_X01);
        totalDartThrown_Cricket = Sized(totalDartThrown_Cricket, fresh.totalDartThrown_Cricket);
        totalMarkEarned = Sized(totalMarkEarned, fresh.totalMarkEarned);
        playerCurrentScore = Sized(playerCurrentScore, fresh.playerCurrentScore);
        cricketOpenSegmentCount = Sized(cricketOpenSegmentCount, fresh.cricketOpenSegmentCount);
        cricketTotalDartThrown = Sized(cricketTotalDartThrown, fresh.cricketTotalDartThrown);
        playerX01_GameOpened = Sized(playerX01_GameOpened, fresh.playerX01_GameOpened);
        // The grid is replaced whatever it held, so calling Normalize on a record in play wipes
        // its marks.
        playerCricketMark = new int[MaxPlayers, CricketTargets];
    }

    /// <summary>The arrays read with another size than the record's (before <see cref="Normalize"/>).</summary>
    internal IEnumerable<string> MisSizedArrays()
    {
        (string Name, int Length, int Expected)[] arrays =
        [
            (nameof(idx_PlayerRegistry), idx_PlayerRegistry?.Length ?? -1, MaxPlayers),
            (nameof(playerName), playerName?.Length ?? -1, MaxPlayers),
            (nameof(x01_PPD), x01_PPD?.Length ?? -1, MaxPlayers),
            (nameof(cricket_MPR), cricket_MPR?.Length ?? -1, MaxPlayers),
            (nameof(initialScore_X01), initialScore_X01?.Length ?? -1, MaxPlayers),
            (nameof(initialScore_Cricket), initialScore_Cricket?.Length ?? -1, MaxPlayers),
            (nameof(legWon), legWon?.Length ?? -1, MaxPlayers),
            (nameof(totalDartThrown_X01), totalDartThrown_X01?.Length ?? -1, MaxPlayers),
            (nameof(totalDartThrown_Cricket), totalDartThrown_Cricket?.Length ?? -1, MaxPlayers),
            (nameof(totalMarkEarned), totalMarkEarned?.Length ?? -1, MaxPlayers),
            (nameof(playerCurrentScore), playerCurrentScore?.Length ?? -1, MaxPlayers),
            (nameof(cricketOpenSegmentCount), cricketOpenSegmentCount?.Length ?? -1, CricketTargets),
            (nameof(cricketTotalDartThrown), cricketTotalDartThrown?.Length ?? -1, MaxPlayers),
            (nameof(playerX01_GameOpened), playerX01_GameOpened?.Length ?? -1, MaxPlayers),
        ];
        // The lengths were captured when the method was called, with -1 for a null array, so
        // listing the result after Normalize still reports the sizes that were read.
        return arrays.Where(a => a.Length != a.Expected).Select(a => $"{a.Name} has {(a.Length < 0 ? "no" : a.Length.ToString())} entries, not {a.Expected}");
    }

    /// <summary>
    /// An array of the right length is returned as it is. Otherwise the overlap is copied over a
    /// clone of the fresh one: [5, 6] read for idx_PlayerRegistry becomes 5, 6 and six times -1,
    /// while ten entries keep their first eight.
    /// </summary>
    private static T[] Sized<T>(T[]? read, T[] fresh)
    {
        if (read is not null && read.Length == fresh.Length)
            return read;
        var sized = (T[])fresh.Clone();
        if (read is not null)
            Array.Copy(read, sized, Math.Min(read.Length, sized.Length));
        return sized;
    }
}
