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
}

/// <summary>The catalogue of games: display names, types and options, start scores and which screen plays each.</summary>
public static class GameCatalogue
{
    public const string UnknownGame = "UNKNOWN GAME";

    private static readonly string[] DisplayNames =
    [
        "STANDARD 301", "STANDARD 501", "STANDARD 701", "STANDARD 901",
        "STANDARD CRICKET", "CUT THROAT CRICKET", "NO SCORE CRICKET", "RANDOM CRICKET",
        "301 CRICKET MEDLEY", "501 CRICKET MEDLEY", "701 CRICKET MEDLEY", "901 CRICKET MEDLEY",
        "CRICKET 301 MEDLEY", "CRICKET 501 MEDLEY", "CRICKET 701 MEDLEY", "CRICKET 901 MEDLEY",
        "HALVE IT SINGLE BULL", "HALVE IT DOUBLE BULL",
        "SHANGHAI S01", "SHANGHAI S05", "SHANGHAI S10", "SHANGHAI S15",
    ];

    private static readonly int[] X01Targets = [301, 501, 701, 901];

    /// <summary>Type labels and option labels of the game creation lists.</summary>
    public static readonly IReadOnlyList<(string Type, string[] Options)> Types =
    [
        ("X01", ["301", "501", "701", "901"]),
        ("CRICKET", ["STANDARD", "CUT THROAT", "NO SCORE", "RANDOM"]),
        ("MEDLEY", ["301/CRICKET", "501/CRICKET", "701/CRICKET", "901/CRICKET", "CRICKET/301", "CRICKET/501", "CRICKET/701", "CRICKET/901"]),
        ("HALVE IT", ["SINGLE BULL", "DOUBLE BULL"]),
        ("SHANGHAI", ["START S01", "START S05", "START S10", "START S15"]),
    ];

    /// <summary>The first game name index of each type: the index of a game is first + option.</summary>
    private static readonly uint[] FirstIndexOfType = [1, 5, 9, 17, 19];

    public static string DisplayName(uint index) => index is >= 1 and <= 22 ? DisplayNames[index - 1] : UnknownGame;

    /// <summary>The game name index of a type and option, or null when either is out of range.</summary>
    public static uint? IndexOf(uint type, uint option) =>
        type < Types.Count && option < Types[(int)type].Options.Length ? FirstIndexOfType[type] + option : null;

    /// <summary>Type and option of a game name index 1 to 22.</summary>
    public static (uint Type, uint Option)? TypeAndOption(uint index)
    {
        if (index is < 1 or > 22)
            return null;
        for (var type = FirstIndexOfType.Length - 1; type >= 0; type--)
            if (index >= FirstIndexOfType[type])
                return ((uint)type, index - FirstIndexOfType[type]);
        return null;
    }

    /// <summary>The start score written for every player: the X01 target of X01 games and Medleys, else 0.</summary>
    public static int StartScore(uint index) => index switch
    {
        >= 1 and <= 4 => X01Targets[index - 1],
        >= 9 and <= 16 => X01Targets[(index - 9) % 4],
        _ => 0,
    };

    /// <summary>The screen that plays a game: X01 for 0–4, 9–12, 17–22; Cricket for 5–8, 13–16; none above 22.</summary>
    public static int? GameScreen(uint index) => index switch
    {
        <= 4 or (>= 9 and <= 12) or (>= 17 and <= 22) => ScreenNumbers.X01Game,
        (>= 5 and <= 8) or (>= 13 and <= 16) => ScreenNumbers.CricketGame,
        _ => null,
    };

    public static bool UsesX01Rules(uint index) => index <= 16;
    public static bool IsHalveIt(uint index) => index is 17 or 18;
    public static bool IsShanghai(uint index) => index is >= 19 and <= 22;
    public static bool IsCountUp(uint index) => index is >= 17 and <= 22;
    public static bool IsMedley(uint index) => index is >= 9 and <= 16;
}
