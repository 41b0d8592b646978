/*
 * Keeps two setup records, the game being set up and the favorite, each backed by its own
 * StoredFile. Start must run first; it loads the current record before the favorite, because a
 * missing favorite is made from the current one. Loading replaces the record objects, so a
 * reference to gameData or favoriteGame taken earlier no longer points at the live record. The
 * submit methods change gameData and write it whole, mostly through Save for single fields and
 * SetEntry for array entries. Bad indices and failed writes are logged rather than thrown.
 */
using Oche.Core.Platform;

namespace Oche.Core.Data;

/// <summary>
/// Owns the current setup record and the favorite game and keeps them in the data folder.
/// The in-memory records are the authority; every change is written at once.
/// </summary>
public sealed partial class SetupDataController
{
    public GameData gameData = new();
    public GameData favoriteGame = new();
    public bool isDataLoaded;
    public readonly string gameDataFileName = "/gamedata.json";
    public readonly string favoriteGameFileName = "/favorite_game.json";

    private readonly ILog log;
    private readonly IStorage storage;
    /// <summary>
    /// Each file has its own WriteProtected state, so an unreadable favorite that could not be
    /// moved aside does not stop the current record from being written.
    /// </summary>
    private readonly StoredFile<GameData> gameDataFile;
    private readonly StoredFile<GameData> favoriteFile;

    public SetupDataController(IStorage storage, ILog log, IClock clock)
    {
        this.log = log;
        this.storage = storage;
        gameDataFile = new StoredFile<GameData>(storage, log, clock, gameDataFileName, StoredJson.Stored.GameData);
        favoriteFile = new StoredFile<GameData>(storage, log, clock, favoriteGameFileName, StoredJson.Stored.GameData);
    }

    /// <summary>Start-up: fresh records, then the current record, then the favorite game.</summary>
    public void Start()
    {
        // Matches only a FolderStorage that removed at least one file; with another kind of
        // storage nothing is logged.
        if (storage is Platform.Files.FolderStorage { RemovedTemporaries.Count: > 0 } folder)
            log.Info("Removed " + folder.RemovedTemporaries.Count + " temporary files of interrupted saves: " + string.Join(", ", folder.RemovedTemporaries));
        // The load methods keep the record in memory when they read nothing, so fresh ones here
        // make that fallback the defaults, even on a second Start.
        gameData = new GameData();
        favoriteGame = new GameData();
        LoadGameData();
        // Set even when no file was found, since gameData then holds the defaults. The favorite is
        // not loaded yet at this point.
        isDataLoaded = true;
        LoadFavoriteGame();
    }

    /// <summary>
    /// Takes the stored record, or keeps the one in memory and writes it out as the new file.
    /// </summary>
    public void LoadGameData()
    {
        var read = Load(gameDataFile);
        if (read is not null)
        {
            gameData = read;
            return;
        }
        // For a write-protected file the message would be untrue: the file is there, and
        // StoredFile has logged the reason. The save below is then refused as well.
        if (!gameDataFile.WriteProtected)
            log.Info("Game Data File not found!");
        saveGameData();
    }

    public void LoadFavoriteGame()
    {
        var read = Load(favoriteFile);
        if (read is not null)
        {
            favoriteGame = read;
            return;
        }
        if (!favoriteFile.WriteProtected)
            log.Info("Favorite Game Data File not found!");
        // Fills the favorite from gameData, which is why the current record has to be loaded
        // before this method runs.
        saveFavoriteGame();
    }

    /// <summary>
    /// Gives null for a missing or an unreadable file alike, and the callers then fall back on the
    /// record in memory. A record that is returned has been through Normalize.
    /// </summary>
    private static GameData? Load(StoredFile<GameData> file)
    {
        var (status, record) = file.Read();
        if (status != StoredReadStatus.Loaded || record is null)
            return null;
        // Collected into a list before Normalize changes the record, so the names describe the
        // arrays as they were stored.
        var misSized = record.MisSizedArrays().ToList();
        record.Normalize();
        if (misSized.Count > 0)
        {
            // The copy must come before the write, or it would hold the mended form instead of the
            // old bytes.
            file.KeepCopy("has arrays of the wrong size (" + string.Join(", ", misSized) + ")");
            file.Write(record);
        }
        return record;
    }

    /// <summary>
    /// Writes the record whole. The result is dropped: after a failure, which StoredFile logs, the
    /// change stays in memory and goes out with the next successful save.
    /// </summary>
    public void saveGameData() => gameDataFile.Write(gameData);

    /// <summary>Copies the setup of the current record into the favorite game and writes it.</summary>
    public void saveFavoriteGame()
    {
        // Copied field by field so the two records stay separate objects. Scores, averages and
        // legs won are left out, as they belong to a game in progress. A new setup field has to be
        // added here and in Favorite2GameData, or it is lost on the way.
        var from = gameData;
        var to = favoriteGame;
        to.enumGameType = from.enumGameType;
        to.enumGameOption = from.enumGameOption;
        to.enumGameName = from.enumGameName;
        to.gameName = from.gameName;
        to.numberOfPlayer = from.numberOfPlayer;
        to.teamPlay = from.teamPlay;
        to.numberOfLeg = from.numberOfLeg;
        to.enumOptionIn = from.enumOptionIn;
        to.enumOptionOut = from.enumOptionOut;
        to.handicapEnabled = from.handicapEnabled;
        to.dartSound = from.dartSound;
        to.musicON = from.musicON;
        // Copies the entries, not the array reference; a shared array would let a later seat
        // change in one record show up in the other. Both arrays need at least MaxPlayers entries,
        // otherwise Array.Copy throws.
        Array.Copy(from.idx_PlayerRegistry, to.idx_PlayerRegistry, GameData.MaxPlayers);
        Array.Copy(from.playerName, to.playerName, GameData.MaxPlayers);
        to.currentPlayer = 0;
        to.enumLanguage = from.enumLanguage;
        favoriteFile.Write(to);
    }

    /// <summary>Copies the favorite game's setup into the current record, keeping its sound, music and language.</summary>
    public void Favorite2GameData()
    {
        // The reverse of saveFavoriteGame. Running scores in the current record stay as they are;
        // NewGameInitialization clears them when a game starts.
        var from = favoriteGame;
        var to = gameData;
        to.enumGameType = from.enumGameType;
        to.enumGameOption = from.enumGameOption;
        to.enumGameName = from.enumGameName;
        to.gameName = from.gameName;
        to.numberOfPlayer = from.numberOfPlayer;
        to.teamPlay = from.teamPlay;
        to.numberOfLeg = from.numberOfLeg;
        to.enumOptionIn = from.enumOptionIn;
        to.enumOptionOut = from.enumOptionOut;
        to.handicapEnabled = from.handicapEnabled;
        Array.Copy(from.idx_PlayerRegistry, to.idx_PlayerRegistry, GameData.MaxPlayers);
        Array.Copy(from.playerName, to.playerName, GameData.MaxPlayers);
        saveGameData();
    }

    /// <summary>Chooses a game by type and option.</summary>
    public void submitGameSelection(uint enumGameType, uint enumGameOption)
    {
        // Types 0 to 4 pass; whether the option exists for the type is settled by the catalogue
        // lookup below.
        if (enumGameType > 4)
        {
            log.Error("Error : Game Type " + enumGameType + " is out of range!");
        }
        else
        {
            // Team play is kept only with type 0. Choosing type 2 while teams are on, for example,
            // turns them off and leaves four single players.
            if (enumGameType != 0 && gameData.teamPlay)
            {
                gameData.teamPlay = false;
                gameData.numberOfPlayer = 4;
            }
            // Type, option and game number change together, and only when the catalogue knows the
            // pair; otherwise all three keep their former values.
            if (GameCatalogue.IndexOf(enumGameType, enumGameOption) is { } index)
            {
                gameData.enumGameType = enumGameType;
                gameData.enumGameOption = enumGameOption;
                gameData.enumGameName = index;
                saveGameData();
            }
            else
            {
                log.Error("Error : Game Type: " + enumGameType + "Game Option: " + enumGameOption + " is out of range!");
            }
        }
        // Runs after a refusal too, and takes the name from the game number now held, so the two
        // agree either way.
        gameData.gameName = GameCatalogue.DisplayName(gameData.enumGameName);
        saveGameData();
    }

    /// <summary>
    /// Changes the type alone, without a check against the option or game number;
    /// submitGameSelection moves the three together.
    /// </summary>
    public void submitEnumGameType(uint enumGameType) => Save(() => gameData.enumGameType = enumGameType);

    public void submitEnumGameOption(uint enumGameOption) => Save(() => gameData.enumGameOption = enumGameOption);

    /// <summary>Chooses a game by its zero-based position in the catalogue, 0 to the last game number less one.</summary>
    public void submitEnumGameName(uint enumGameName)
    {
        // The argument counts from 0 and the stored game number from 1, so 0 selects game 1. The
        // highest argument accepted is therefore LastGame less one, the bound given in the error.
        if (GameCatalogue.TypeAndOption(enumGameName + 1) is not { } game)
        {
            RangeError(nameof(submitEnumGameName), enumGameName, (int)GameCatalogue.LastGame - 1);
            return;
        }
        gameData.enumGameName = enumGameName + 1;
        gameData.enumGameType = game.Type;
        gameData.enumGameOption = game.Option;
        saveGameData();
    }

    public void submitGameName(string gameName) => Save(() => gameData.gameName = gameName);

    /// <summary>
    /// Counts up to 8 mean single players, and 9 or more selects team play, which is held as a
    /// count of 4. Thus 6 stores six players without teams, while 9 stores teams with 4. A count of
    /// 0 is stored too, but NewGameInitialization refuses to start with it.
    /// </summary>
    public void submitNumOfPlayer(uint numberOfPlayer) => Save(() =>
    {
        if (numberOfPlayer < 9)
        {
            gameData.teamPlay = false;
            gameData.numberOfPlayer = numberOfPlayer;
        }
        else
        {
            gameData.teamPlay = true;
            gameData.numberOfPlayer = 4;
        }
    });

    public void submitTeamPlay(bool isTeamPlay) => Save(() =>
    {
        gameData.teamPlay = isTeamPlay;
        // Turning team play off leaves the player count as it was.
        if (isTeamPlay)
            gameData.numberOfPlayer = 4;
    });

    public void submitNumOfLeg(uint numOfLeg) => Save(() => gameData.numberOfLeg = numOfLeg);

    public void submitEnumOptionIn(uint optionIn) => Save(() => gameData.enumOptionIn = optionIn);

    public void submitEnumOptionOut(uint optionOut) => Save(() => gameData.enumOptionOut = optionOut);

    public void submitHandicapEnabled(bool handicapEnabled) => Save(() => gameData.handicapEnabled = handicapEnabled);

    public void submitDartSound(uint dartSound) => Save(() => gameData.dartSound = dartSound);

    public void subitMusicON(bool musicON) => Save(() => gameData.musicON = musicON);

    /// <summary>
    /// The seat is checked, the registry index is not. An index of -1 marks an empty seat, as
    /// mendSeatsAfterDelete writes it. The player's name is stored separately, through
    /// submitPlayerName.
    /// </summary>
    public void submitIndexOfPlayerRegistry(uint playerNumber, int idxOfPlayer) =>
        SetEntry(nameof(submitIndexOfPlayerRegistry), gameData.idx_PlayerRegistry, playerNumber, idxOfPlayer);

    public void submitPlayerName(uint playerNumber, string name) =>
        SetEntry(nameof(submitPlayerName), gameData.playerName, playerNumber, name);

    public void submitX01PPD(uint playerNumber, float ppd) =>
        SetEntry(nameof(submitX01PPD), gameData.x01_PPD, playerNumber, ppd);

    public void submitCricketMPR(uint playerNumber, float mpr) =>
        SetEntry(nameof(submitCricketMPR), gameData.cricket_MPR, playerNumber, mpr);

    public void submitInitialScoreX01(uint playerNumber, int score) =>
        SetEntry(nameof(submitInitialScoreX01), gameData.initialScore_X01, playerNumber, score);

    public void submitInitialScoreCricket(uint playerNumber, int score) =>
        SetEntry(nameof(submitInitialScoreCricket), gameData.initialScore_Cricket, playerNumber, score);

    public void submitLegWon(uint playerNumber, uint legWon) =>
        SetEntry(nameof(submitLegWon), gameData.legWon, playerNumber, legWon);

    public void submitTotalDartThrownX01(uint playerNumber, uint totalThrown) =>
        SetEntry(nameof(submitTotalDartThrownX01), gameData.totalDartThrown_X01, playerNumber, totalThrown);

    public void submitTotalDartThrownCricket(uint playerNumber, uint totalThrown) =>
        SetEntry(nameof(submitTotalDartThrownCricket), gameData.totalDartThrown_Cricket, playerNumber, totalThrown);

    public void submitTotalMarkEarned(uint playerNumber, uint marks) =>
        SetEntry(nameof(submitTotalMarkEarned), gameData.totalMarkEarned, playerNumber, marks);

    public void submitCurrentRound(uint currentRound) => Save(() => gameData.current_round = currentRound);

    public void submitPlayerCurrentScore(uint playerNumber, uint currentScore) =>
        SetEntry(nameof(submitPlayerCurrentScore), gameData.playerCurrentScore, playerNumber, currentScore);

    /// <summary>
    /// Does its own checks because SetEntry takes only one-dimensional arrays. Both indices are
    /// tested before anything changes, so a refused call neither alters nor writes the record.
    /// </summary>
    public void submitPlayerCricketMark(int playerNumber, int cricketSegment, int marks)
    {
        if (playerNumber is < 0 or >= GameData.MaxPlayers)
        {
            RangeError(nameof(submitPlayerCricketMark), playerNumber, GameData.MaxPlayers - 1);
            return;
        }
        if (cricketSegment is < 0 or >= GameData.CricketTargets)
        {
            RangeError(nameof(submitPlayerCricketMark), cricketSegment, GameData.CricketTargets - 1);
            return;
        }
        gameData.playerCricketMark[playerNumber, cricketSegment] = marks;
        saveGameData();
    }

    public void submitCricketOpenSegmentCount(int playerNumber, int count) =>
        SetEntry(nameof(submitCricketOpenSegmentCount), gameData.cricketOpenSegmentCount, playerNumber, count);

    public void submitPlayerX01_GameOpened(int playerNumber, int openned) =>
        SetEntry(nameof(submitPlayerX01_GameOpened), gameData.playerX01_GameOpened, playerNumber, openned);

    /// <summary>
    /// The change runs at once and before the write, so the file receives the new value.
    /// </summary>
    private void Save(Action change)
    {
        change();
        saveGameData();
    }

    /// <summary>
    /// Checks the index against the array's own length; a refused index is logged and nothing is
    /// written. The index is a long so that uint and int callers both fit: a negative int stays
    /// negative and is caught, and a large uint does not wrap into a negative number.
    /// </summary>
    private void SetEntry<T>(string setter, T[] array, long index, T value)
    {
        if (index < 0 || index >= array.Length)
        {
            RangeError(setter, index, array.Length - 1);
            return;
        }
        array[index] = value;
        saveGameData();
    }

    /// <summary>
    /// The max passed in is the highest index accepted, not the length: an array of 8 entries
    /// reports 0 to 7.
    /// </summary>
    private void RangeError(string setter, long index, int max) =>
        log.Error("Error : " + setter + " index " + index + " is out of range 0 to " + max + "!");
}
