namespace Oche.Core.Data;

/// <summary>Holds the game name index, <see cref="GameIndex"/>.</summary>
public sealed class EnumGameName
{
    /// <summary>The game name index; stored as the setup record's enumGameName.</summary>
    public enum GameIndex : uint
    {
        idx_X301 = 1,
        idx_X501,
        idx_X701,
        idx_X901,
        idx_Cricket,
        idx_CutThroat,
        idx_NoScore,
        idx_Random,
        idx_Medley_301_C,
        idx_Medley_501_C,
        idx_Medley_701_C,
        idx_Medley_901_C,
        idx_Medley_C_301,
        idx_Medley_C_501,
        idx_Medley_C_701,
        idx_Medley_C_901,
        idx_HalveIt_SBull,
        idx_HalveIt_DBull,
        idx_Shanghai_S01,
        idx_Shanghai_S05,
        idx_Shanghai_S10,
        idx_Shanghai_S15,
        idx_Game_Max,
    }
}

/// <summary>The outcome of one dart.</summary>
public enum RoundStatus
{
    GAME_CONTINUE = 0,
    GAME_BUSTED = 1,
    GAME_FINISHED = 2,
}

/// <summary>A dart as multiplier (1 single, 2 double, 3 triple) and segment (1 to 20, 25 bull, 0 none or a miss).</summary>
public readonly record struct DartSegmentPair(int multiplier, int segment)
{
    public static readonly DartSegmentPair None = new(0, 0);

    public int Score => multiplier * segment;
}

/// <summary>Screen numbers the app opens.</summary>
public static class ScreenNumbers
{
    public const int Splash = 0;
    public const int MainMenu = 1;
    public const int PlayerProfiles = 2;
    public const int GameCreation = 3;
    public const int X01Game = 4;
    public const int CricketGame = 5;

    /// <summary>The kept matches; 6 is the settings menu (AppScreens.Settings).</summary>
    public const int History = 7;
}

/// <summary>The families of games; a fresh record's game 0 is none of them.</summary>
public enum GameFamily
{
    None,
    X01,
    Cricket,
    Medley,
    HalveIt,
    Shanghai,
}

/// <summary>How a Cricket leg scores and which numbers it plays.</summary>
public enum CricketKind
{
    Standard,
    CutThroat,
    NoScore,
    Random,
}

/// <summary>
/// What one game number is: its name, family and the screen that plays it (<see cref="ScreenNumbers"/>),
/// whether it counts up (Halve It and Shanghai; every other game plays X01 rules on the X01 screen), its X01
/// start score (0 when it has none), the round a Shanghai starts at (1 for every other game), whether a
/// Medley's first leg is X01, whether the Halve It bull is the double bull, how its Cricket legs score,
/// and whether team play and the in and out rules are offered when it is set up.
/// </summary>
public sealed record GameEntry(
    uint Number,
    string DisplayName,
    GameFamily Family,
    int Screen,
    bool CountsUp,
    int X01Start,
    int ShanghaiStartRound,
    bool MedleyStartsWithX01,
    bool DoubleBull,
    CricketKind Cricket,
    bool TeamPlay,
    bool InAndOutRules);

/// <summary>The catalogue of games: each game number's <see cref="GameEntry"/>, and the types and options of the game creation lists.</summary>
public static class GameCatalogue
{
    public const string UnknownGame = "UNKNOWN GAME";

    /// <summary>The highest game number.</summary>
    public const uint LastGame = 22;

    private static GameEntry X01(uint n, int start) =>
        new(n, "STANDARD " + start, GameFamily.X01, ScreenNumbers.X01Game, false, start, 1, false, false, CricketKind.Standard, true, true);

    private static GameEntry Cricket(uint n, string name, CricketKind kind) =>
        new(n, name, GameFamily.Cricket, ScreenNumbers.CricketGame, false, 0, 1, false, false, kind, false, false);

    private static GameEntry Medley(uint n, int start, bool x01First) =>
        new(n, x01First ? start + " CRICKET MEDLEY" : "CRICKET " + start + " MEDLEY", GameFamily.Medley,
            x01First ? ScreenNumbers.X01Game : ScreenNumbers.CricketGame, false, start, 1, x01First, false, CricketKind.Standard, false, true);

    private static GameEntry HalveIt(uint n, bool doubleBull) =>
        new(n, doubleBull ? "HALVE IT DOUBLE BULL" : "HALVE IT SINGLE BULL", GameFamily.HalveIt, ScreenNumbers.X01Game,
            true, 0, 1, false, doubleBull, CricketKind.Standard, false, false);

    private static GameEntry Shanghai(uint n, int startRound) =>
        new(n, "SHANGHAI S" + startRound.ToString("00", System.Globalization.CultureInfo.InvariantCulture), GameFamily.Shanghai, ScreenNumbers.X01Game,
            true, 0, startRound, false, false, CricketKind.Standard, false, false);

    /// <summary>
    /// The entries by game number. Number 0 is a fresh record's: it has no name and no family, and plays
    /// as an X01 game on the X01 screen with no start score.
    /// </summary>
    private static readonly GameEntry[] Entries =
    [
        new(0, UnknownGame, GameFamily.None, ScreenNumbers.X01Game, false, 0, 1, false, false, CricketKind.Standard, true, true),
        X01(1, 301), X01(2, 501), X01(3, 701), X01(4, 901),
        Cricket(5, "STANDARD CRICKET", CricketKind.Standard), Cricket(6, "CUT THROAT CRICKET", CricketKind.CutThroat),
        Cricket(7, "NO SCORE CRICKET", CricketKind.NoScore), Cricket(8, "RANDOM CRICKET", CricketKind.Random),
        Medley(9, 301, true), Medley(10, 501, true), Medley(11, 701, true), Medley(12, 901, true),
        Medley(13, 301, false), Medley(14, 501, false), Medley(15, 701, false), Medley(16, 901, false),
        HalveIt(17, doubleBull: false), HalveIt(18, doubleBull: true),
        Shanghai(19, 1), Shanghai(20, 5), Shanghai(21, 10), Shanghai(22, 15),
    ];

    /// <summary>The games 1 to <see cref="LastGame"/>, in number order.</summary>
    public static IEnumerable<GameEntry> Games => Entries.Skip(1);

    /// <summary>The entry of a game number 0 to <see cref="LastGame"/>; null for any other number.</summary>
    public static GameEntry? Find(uint index) => index < Entries.Length ? Entries[index] : null;

    /// <summary>Whether a number names a game (0 names none).</summary>
    public static bool IsGame(uint index) => Find(index) is { Family: not GameFamily.None };

    /// <summary>Type labels and option labels of the game creation lists.</summary>
    public static readonly IReadOnlyList<(string Type, string[] Options)> Types =
    [
        ("X01", ["301", "501", "701", "901"]),
        ("CRICKET", ["STANDARD", "CUT THROAT", "NO SCORE", "RANDOM"]),
        ("MEDLEY", ["301/CRICKET", "501/CRICKET", "701/CRICKET", "901/CRICKET", "CRICKET/301", "CRICKET/501", "CRICKET/701", "CRICKET/901"]),
        ("HALVE IT", ["SINGLE BULL", "DOUBLE BULL"]),
        ("SHANGHAI", ["START S01", "START S05", "START S10", "START S15"]),
    ];

    /// <summary>The family of each type of the creation lists, in their order.</summary>
    private static readonly GameFamily[] FamilyOfType = [GameFamily.X01, GameFamily.Cricket, GameFamily.Medley, GameFamily.HalveIt, GameFamily.Shanghai];

    /// <summary>The first game number of a type: the number of a game is first + option.</summary>
    private static uint FirstIndexOf(int type) => Games.First(g => g.Family == FamilyOfType[type]).Number;

    public static string DisplayName(uint index) => Find(index)?.DisplayName ?? UnknownGame;

    /// <summary>The game name index of a type and option, or null when either is out of range.</summary>
    public static uint? IndexOf(uint type, uint option) =>
        type < Types.Count && option < Types[(int)type].Options.Length ? FirstIndexOf((int)type) + option : null;

    /// <summary>Type and option of a game name index 1 to 22.</summary>
    public static (uint Type, uint Option)? TypeAndOption(uint index)
    {
        if (!IsGame(index))
            return null;
        var type = Array.IndexOf(FamilyOfType, Entries[index].Family);
        return ((uint)type, index - FirstIndexOf(type));
    }

    /// <summary>The start score written for every player: the X01 target of X01 games and Medleys, else 0.</summary>
    public static int StartScore(uint index) => Find(index)?.X01Start ?? 0;

    /// <summary>The screen that plays a game: X01 for 0–4, 9–12, 17–22; Cricket for 5–8, 13–16; none above 22.</summary>
    public static int? GameScreen(uint index) => Find(index)?.Screen;

    /// <summary>Whether the X01 screen plays a game by the X01 rules: every game that does not count up.</summary>
    public static bool UsesX01Rules(uint index) => Find(index) is { CountsUp: false };
    public static bool IsHalveIt(uint index) => Find(index)?.Family == GameFamily.HalveIt;
    public static bool IsShanghai(uint index) => Find(index)?.Family == GameFamily.Shanghai;
    public static bool IsCountUp(uint index) => Find(index)?.CountsUp ?? false;
    public static bool IsMedley(uint index) => Find(index)?.Family == GameFamily.Medley;

    /// <summary>Whether team play is offered for a game (X01 games, and a fresh record's 0).</summary>
    public static bool OffersTeamPlay(uint index) => Find(index)?.TeamPlay ?? false;

    /// <summary>Whether the in and out rules are offered for a game (X01 games, Medleys and a fresh record's 0); every other game plays single in and out.</summary>
    public static bool OffersInAndOut(uint index) => Find(index)?.InAndOutRules ?? false;

    /// <summary>The round a game starts at: the Shanghai start number, else 1.</summary>
    public static int FirstRound(uint index) => Find(index)?.ShanghaiStartRound ?? 1;

    /// <summary>Whether a game's Halve It bull is the double bull.</summary>
    public static bool IsDoubleBull(uint index) => Find(index)?.DoubleBull ?? false;

    /// <summary>How a game's Cricket legs score; standard for a game without any.</summary>
    public static CricketKind CricketOf(uint index) => Find(index)?.Cricket ?? CricketKind.Standard;
}
