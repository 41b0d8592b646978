using Oche.Core.Board;
using Oche.Core.Data;
using Oche.Core.History;
namespace Oche.Testing;

/// <summary>Kept matches written by hand, dart by dart, as a game screen records them, for a <see cref="MemoryHistory"/>.</summary>
public static class KeptMatches
{
    public static readonly DateTime Evening = new(2026, 3, 6, 19, 0, 0, DateTimeKind.Utc);

    public static (int Segment, int Multiplier) T(int n) => (n, 3);

    public static (int Segment, int Multiplier) D(int n) => (n, 2);

    public static (int Segment, int Multiplier) S(int n) => (n, 1);

    public static readonly (int Segment, int Multiplier) Miss = (0, 0);

    /// <summary>
    /// A double-out X01 leg from its visits in order: each dart's score left before it, and a visit that
    /// leaves less than 2 (or 0 without a double) is a bust whose darts count nothing.
    /// </summary>
    public static LegRow X01Leg(int leg, int start, int starter, int? winner, params (int Slot, (int Segment, int Multiplier)[] Darts)[] visits)
    {
        var left = new Dictionary<int, int>();
        var darts = new List<RecordedDart>();
        var turn = 0;
        foreach (var (slot, thrown) in visits)
        {
            turn++;
            var before = left.GetValueOrDefault(slot, start);
            var after = before - thrown.Sum(d => d.Segment * d.Multiplier);
            var bust = after < 0 || after == 1 || (after == 0 && thrown[^1].Multiplier != 2);
            var running = before;
            for (var i = 0; i < thrown.Length; i++)
            {
                var (segment, multiplier) = thrown[i];
                darts.Add(new RecordedDart(turn, slot, i + 1, BoardCodes.Encode(segment, multiplier), segment, multiplier, segment * multiplier,
                    Counted: !bust, Bounced: false, Marks: 0, LeftBefore: running, Bust: bust, Halved: false));
                running -= segment * multiplier;
            }
            left[slot] = bust ? before : after;
        }
        return new LegRow(leg, starter, winner, GameFamily.X01, darts);
    }

    /// <summary>A Cricket leg from visits of (slot, darts with their marks and points).</summary>
    public static LegRow CricketLeg(int leg, int? winner, params (int Slot, (int Segment, int Multiplier, int Marks, int Points)[] Darts)[] visits)
    {
        var darts = new List<RecordedDart>();
        var turn = 0;
        foreach (var (slot, thrown) in visits)
        {
            turn++;
            for (var i = 0; i < thrown.Length; i++)
            {
                var (segment, multiplier, marks, points) = thrown[i];
                darts.Add(new RecordedDart(turn, slot, i + 1, BoardCodes.Encode(segment, multiplier), segment, multiplier, points, true, false, marks, 0, false, false));
            }
        }
        return new LegRow(leg, 1, winner, GameFamily.Cricket, darts);
    }

    /// <summary>A match of the named players in slot order; legs won are counted from the legs' winners.</summary>
    public static MatchDetail Match(DateTime startedAt, string game, GameFamily family, int legsToWin, bool finished, string[] players, params LegRow[] legs)
    {
        var seats = players.Select((name, i) => new MatchPlayerRow(i + 1, name, 0, legs.Count(l => l.WinnerSlot == i + 1))).ToList();
        var row = new MatchRow(0, MemoryHistory.DefaultTable, startedAt, finished ? startedAt.AddMinutes(20) : null, family == GameFamily.Cricket ? 7 : 2, game, legsToWin, finished, seats);
        return new MatchDetail(row, family == GameFamily.X01 ? 501 : 0, family, legs) { OutOption = 1 };
    }

    /// <summary>Leg 1 of 501 double out: slot 1 throws 180, 180 and T20 T19 D12; slot 2 scores 26 twice.</summary>
    public static LegRow NineDarter() => X01Leg(1, 501, 1, 1,
        (1, [T(20), T(20), T(20)]), (2, [S(20), S(5), S(1)]),
        (1, [T(20), T(20), T(20)]), (2, [S(20), S(5), S(1)]),
        (1, [T(20), T(19), D(12)]));

    /// <summary>A plain finished 501 of two players, for long lists: the first wins with a nine-darter.</summary>
    public static MatchDetail Plain(DateTime startedAt, string first = "ANNA", string second = "BEN", string table = MemoryHistory.DefaultTable)
    {
        var detail = Match(startedAt, "501", GameFamily.X01, 1, true, [first, second], NineDarter());
        return detail with { Match = detail.Match with { TableName = table } };
    }

    /// <summary>
    /// Two legs of 501 double out. Leg 1: ANNA (slot 1) throws a nine-darter, BEN scores 26 twice. Leg 2,
    /// BEN starts: 180, 180, then 121 to leave 20, a bust on 19, and D10; ANNA scores 60, 180, 180 and 3.
    /// A best of three left at one leg each.
    /// </summary>
    public static MatchDetail TwoLegs(DateTime at) => Match(at, "501", GameFamily.X01, 2, false, ["ANNA", "BEN"],
        NineDarter(),
        X01Leg(2, 501, 2, 2,
            (2, [T(20), T(20), T(20)]), (1, [S(20), S(20), S(20)]),
            (2, [T(20), T(20), T(20)]), (1, [T(20), T(20), T(20)]),
            (2, [T(19), T(20), S(4)]), (1, [T(20), T(20), T(20)]),
            (2, [S(19)]), (1, [S(1), S(1), S(1)]),
            (2, [D(10)])));

    /// <summary>A Cricket leg won by ANNA: a round of three treble 20s (9 marks, 120 points) and a treble 19; BEN one single 19.</summary>
    public static MatchDetail CricketNine(DateTime at) => Match(at, "CRICKET", GameFamily.Cricket, 1, true, ["ANNA", "BEN"],
        CricketLeg(1, 1,
            (1, [(20, 3, 3, 0), (20, 3, 3, 60), (20, 3, 3, 60)]),
            (2, [(19, 1, 1, 0), (0, 0, 0, 0), (0, 0, 0, 0)]),
            (1, [(19, 3, 3, 0), (0, 0, 0, 0), (0, 0, 0, 0)])));
}
