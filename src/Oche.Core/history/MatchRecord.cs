using Oche.Core.Data;

namespace Oche.Core.History;

/// <summary>A player's seat in a match: the slot from 1, the player's name, the team from 1 (0 without team play).</summary>
public sealed record MatchSeat(int Slot, string PlayerName, int Team);

/// <summary>What a match is as it starts.</summary>
/// <param name="StartScore">The X01 start score (301, 501…); 0 for the games that count up or mark.</param>
public sealed record MatchStart(
    DateTime StartedAtUtc,
    int GameNumber,
    string GameName,
    GameFamily Family,
    int StartScore,
    int LegsToWin,
    IReadOnlyList<MatchSeat> Seats)
{
    /// <summary>The X01 out option as the setup record keeps it: 0 single out, 1 double out, 2 master out.</summary>
    public int OutOption { get; init; }

    /// <summary>The X01 in option as the setup record keeps it: 0 single in, 1 double in, 2 master in.</summary>
    public int InOption { get; init; }
}

/// <summary>
/// One dart of a leg as it stands: undone darts are gone, corrected ones are as corrected, a bounce-out is
/// kept with <see cref="Bounced"/> and counts nothing.
/// </summary>
/// <param name="Turn">The turn from 1 within the leg (a round of all players is several turns).</param>
/// <param name="Slot">The thrower's slot from 1.</param>
/// <param name="Dart">1 to 3 within the turn.</param>
/// <param name="Code">The board's code of the bed (1–82), or the missed key's code for a miss.</param>
/// <param name="Points">What the dart scored for its thrower: taken off in X01, added in the count-up games, cricket points.</param>
/// <param name="Counted">False when the dart scored nothing by the rules (not yet opened, off target, in a busted turn, bounced).</param>
/// <param name="Marks">The cricket marks the dart earned; 0 in the other games.</param>
/// <param name="LeftBefore">The thrower's score before the dart (X01: what was left to finish).</param>
/// <param name="Bust">The dart's turn was a bust.</param>
/// <param name="Halved">The dart's turn halved the thrower's score (Halve It).</param>
public sealed record RecordedDart(
    int Turn,
    int Slot,
    int Dart,
    int Code,
    int Segment,
    int Multiplier,
    int Points,
    bool Counted,
    bool Bounced,
    int Marks,
    int LeftBefore,
    bool Bust,
    bool Halved);

/// <summary>How a match ended.</summary>
public enum MatchEnd
{
    /// <summary>Played to its winner.</summary>
    Finished,

    /// <summary>Left from the game screen before its winner.</summary>
    Left,

    /// <summary>The app closed (or stopped) while it was being played.</summary>
    CutShort,
}

/// <summary>Where the matches go as they are played. Every call returns at once; the keeping happens elsewhere.</summary>
public interface IMatchHistory
{
    /// <summary>A match begins; its record is written through what this returns.</summary>
    IMatchRecorder Begin(MatchStart start);
}

/// <summary>One match's record as it is played. Called on the window's thread; never waits.</summary>
public interface IMatchRecorder
{
    /// <summary>
    /// The leg's darts as they stand now, after a closed turn, an undo or a correction; each call replaces
    /// the leg's earlier darts. <paramref name="family"/> is the leg's own game (a Medley alternates).
    /// </summary>
    void LegChanged(int leg, int starterSlot, GameFamily family, IReadOnlyList<RecordedDart> darts);

    /// <summary>The leg was won by <paramref name="winnerSlot"/>; <paramref name="legsWon"/> per slot from slot 1.</summary>
    void LegWon(int leg, int winnerSlot, IReadOnlyList<int> legsWon);

    /// <summary>The match is over, one way or the other; nothing is recorded after this.</summary>
    void Ended(MatchEnd how);
}

/// <summary>Keeps nothing: the history where none is set up.</summary>
public sealed class NoMatchHistory : IMatchHistory, IMatchRecorder
{
    public static readonly NoMatchHistory Instance = new();

    public IMatchRecorder Begin(MatchStart start) => this;

    public void LegChanged(int leg, int starterSlot, GameFamily family, IReadOnlyList<RecordedDart> darts) { }

    public void LegWon(int leg, int winnerSlot, IReadOnlyList<int> legsWon) { }

    public void Ended(MatchEnd how) { }
}
