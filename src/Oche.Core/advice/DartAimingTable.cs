using Oche.Core.Data;

namespace Oche.Core.Advice;

/// <summary>Darts written the way players say them: S20, D16, T19, SB and DB for the bulls, M a miss.</summary>
public static class DartNotation
{
    /// <summary>The pair of one written dart; a miss is (1, 0).</summary>
    public static DartSegmentPair Parse(string dart)
    {
        switch (dart)
        {
            case "M":
                return new DartSegmentPair(1, 0);
            case "SB":
                return new DartSegmentPair(1, 25);
            case "DB":
                return new DartSegmentPair(2, 25);
        }
        var multiplier = dart[0] switch
        {
            'S' => 1,
            'D' => 2,
            'T' => 3,
            _ => throw new FormatException("not a dart: " + dart),
        };
        var segment = int.Parse(dart.AsSpan(1), System.Globalization.CultureInfo.InvariantCulture);
        if (segment is not ((>= 1 and <= 20) or 25))
            throw new FormatException("not a segment: " + dart);
        return new DartSegmentPair(multiplier, segment);
    }

    /// <summary>The written form of a pair: S20, D25 becomes DB, (1, 0) becomes M.</summary>
    public static string Write(DartSegmentPair dart) => dart switch
    {
        { segment: 0 } => "M",
        { segment: 25, multiplier: 1 } => "SB",
        { segment: 25 } => "DB",
        _ => (dart.multiplier switch { 1 => "S", 2 => "D", 3 => "T", _ => "?" }) + dart.segment.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    /// <summary>Darts separated by blanks.</summary>
    public static DartSegmentPair[] ParseAll(string darts) =>
        [.. darts.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Select(Parse)];
}

/// <summary>
/// One place a dart can be aimed at, with where darts aimed there land: eight outcomes when the throw is
/// close (inner ring), a little off (middle ring) and far off (outer ring).
/// </summary>
public sealed class DartAimingScope
{
    public const int PairsPerRing = 8;

    public DartSegmentPair[] AimInnerCircle = new DartSegmentPair[PairsPerRing];
    public DartSegmentPair[] AimMiddleCircle = new DartSegmentPair[PairsPerRing];
    public DartSegmentPair[] AimOuterCircle = new DartSegmentPair[PairsPerRing];
}

/// <summary>
/// How a thrower misses: for each aim point, numbered as the board codes are (1 to 20 the outer singles,
/// 21 to 40 the singles next to the bull, 41 to 60 the doubles, 61 to 80 the trebles, 81 and 82 the
/// bulls, 0 none), the three rings of outcomes. Built once per game screen; never changed.
/// </summary>
public sealed class DartAimingTable
{
    public const int ScopeCount = 83;
    public const int SingleBullScope = 81;
    public const int DoubleBullScope = 82;

    /// <summary>The segments clockwise from the top of the board.</summary>
    public static readonly int[] BoardOrder = [20, 1, 18, 4, 13, 6, 10, 15, 2, 17, 3, 19, 7, 16, 8, 11, 14, 9, 12, 5];

    public readonly List<DartAimingScope> dartAimingScopes = new(ScopeCount);

    public readonly DartAimingScope[] scope = new DartAimingScope[ScopeCount];

    public DartAimingTable()
    {
        for (var i = 0; i < ScopeCount; i++)
        {
            var rings = Rings[i];
            scope[i] = new DartAimingScope();
            Array.Copy(rings[0], scope[i].AimInnerCircle, DartAimingScope.PairsPerRing);
            Array.Copy(rings[1], scope[i].AimMiddleCircle, DartAimingScope.PairsPerRing);
            Array.Copy(rings[2], scope[i].AimOuterCircle, DartAimingScope.PairsPerRing);
            dartAimingScopes.Add(scope[i]);
        }
    }

    /// <summary>
    /// The scope of a target: a double or treble aims at index segment + 20 × multiplier (the double bull
    /// for a bull, so a treble bull is aimed as the double bull); anything else at the single area next to
    /// the bull, segment + 20 (the single bull for a bull). The empty target (0, 0) thus aims at scope 20.
    /// </summary>
    public static int ScopeIndexFor(int multiplier, int segment)
    {
        if (multiplier is 2 or 3)
            return segment == 25 ? DoubleBullScope : Math.Clamp(segment + 20 * multiplier, 0, ScopeCount - 1);
        return segment == 25 ? SingleBullScope : Math.Clamp(segment + 20, 0, ScopeCount - 1);
    }

    public DartAimingScope ScopeFor(DartSegmentPair target) => dartAimingScopes[ScopeIndexFor(target.multiplier, target.segment)];

    /// <summary>The two segments beside a segment on the board, counter-clockwise first; at distance 2 the second neighbours.</summary>
    public static (int CounterClockwise, int Clockwise) Neighbours(int segment, int distance = 1)
    {
        var at = Array.IndexOf(BoardOrder, segment);
        if (at < 0)
            throw new ArgumentOutOfRangeException(nameof(segment), segment, "a segment 1 to 20");
        var n = BoardOrder.Length;
        return (BoardOrder[(at - distance + n) % n], BoardOrder[(at + distance) % n]);
    }

    private static DartSegmentPair[][][] BuildRings()
    {
        var rings = new DartSegmentPair[ScopeCount][][];
        var miss = DartNotation.Parse("M");
        rings[0] = [Enumerable.Repeat(miss, 8).ToArray(), Enumerable.Repeat(miss, 8).ToArray(), Enumerable.Repeat(miss, 8).ToArray()];
        for (var s = 1; s <= 19; s++)
            rings[s] = OuterSingleArea(s);
        foreach (var row in Rows)
        {
            var cells = row.Split('|', StringSplitOptions.TrimEntries);
            var index = int.Parse(cells[0], System.Globalization.CultureInfo.InvariantCulture);
            rings[index] = [DartNotation.ParseAll(cells[1]), DartNotation.ParseAll(cells[2]), DartNotation.ParseAll(cells[3])];
        }
        return rings;
    }

    // The single areas between the treble and double rings of 1 to 19 are never aimed at (a single
    // target is aimed next to the bull); they are filled the way the row of 20 is, around their own segment.
    private static DartSegmentPair[][] OuterSingleArea(int s)
    {
        var (left, right) = Neighbours(s);
        var (left2, right2) = Neighbours(s, 2);
        string S(int n) => "S" + n;
        string D(int n) => "D" + n;
        string T(int n) => "T" + n;
        return
        [
            DartNotation.ParseAll(string.Join(' ', S(s), S(s), S(s), S(left), S(left), S(right), T(s), D(s))),
            DartNotation.ParseAll(string.Join(' ', D(s), D(left), D(right), S(left), S(right), T(left), T(right), T(s))),
            DartNotation.ParseAll(string.Join(' ', S(s), S(left), S(right), "M", "M", S(left2), T(left2), S(right2))),
        ];
    }

    // index | inner ring | middle ring | outer ring
    private static readonly string[] Rows =
    [
        "20 | S20 S20 S20 S5 S5 S1 T20 D20 | D20 D5 D1 S5 S1 T5 T1 T20 | S20 S5 S1 M M S12 T12 S18",
        "21 | S1 S1 S1 S18 S20 T1 S20 SB | T1 T18 T20 S18 S20 SB T1 DB | S1 S18 S20 S5 S4 S5 S4 T4",
        "22 | S2 S2 S2 S15 S17 T2 S15 SB | T2 T15 T17 S15 S17 SB T2 DB | S2 S15 S17 S3 S10 S3 S10 T10",
        "23 | S3 S3 S3 S19 S17 T3 S17 SB | T3 T17 T19 S17 S19 SB T3 DB | S3 S19 S17 S7 S2 S7 S2 T2",
        "24 | S4 S4 S4 S13 S18 T4 S13 SB | T4 T13 T18 S13 S18 SB T4 DB | S4 S13 S18 S1 S6 S1 S6 T6",
        "25 | S5 S5 S5 S12 S20 T5 S20 SB | T5 T12 T20 S12 S20 SB T5 DB | S5 S12 S20 S9 S1 S9 S1 T1",
        "26 | S6 S6 S6 S13 S10 T6 S13 SB | T6 T13 T10 S13 S10 SB T6 DB | S6 S13 S10 S15 S4 S15 S4 T4",
        "27 | S7 S7 S7 S16 S19 T7 S19 SB | T7 T16 T19 S16 S19 SB T7 DB | S7 S16 S19 S8 S3 S16 S19 T16",
        "28 | S8 S8 S8 S11 S16 T8 S11 SB | T8 T11 T16 S11 S16 SB T8 DB | S8 S11 S16 S14 S7 S14 S7 T16",
        "29 | S9 S9 S9 S12 S14 T9 S12 SB | T9 T12 T14 S12 S14 SB T9 DB | S9 S12 S14 S5 S11 S5 S11 T11",
        "30 | S10 S10 S10 S6 S15 T10 S6 SB | T10 T6 T15 S6 S15 SB T10 DB | S10 S6 S15 S13 S2 S13 S2 T2",
        "31 | S11 S11 S11 S8 S14 T11 S8 SB | T11 T14 T8 S14 S8 SB T11 DB | S11 S14 S8 S9 S16 S9 S16 T9",
        "32 | S12 S12 S12 S5 S9 T12 S5 SB | T12 T5 T9 S5 S9 SB T12 DB | S12 S5 S9 S20 S14 S20 S14 T14",
        "33 | S13 S13 S13 S4 S6 T13 S4 SB | T13 T4 T6 S4 S6 SB T13 DB | S13 S4 S6 S18 S10 S18 S10 T10",
        "34 | S14 S14 S14 S9 S11 T14 S9 SB | T14 T9 T11 S9 S11 SB T14 DB | S14 S9 S11 S12 S8 S12 S8 T8",
        "35 | S15 S15 S15 S10 S2 T1 S10 SB | T15 T10 T2 S10 S2 SB T15 DB | S15 S2 S10 S6 S17 S6 S17 T17",
        "36 | S16 S16 S16 S8 S7 T16 S7 SB | T16 T8 T7 S8 S7 SB T16 DB | S16 S8 S7 S11 S19 S11 S19 T19",
        "37 | S17 S17 S17 S2 S3 T17 S3 SB | T17 T2 T3 S2 S3 SB T17 DB | S17 S2 S3 S15 S19 S15 S19 T15",
        "38 | S18 S18 S18 S1 S4 T18 S4 SB | T18 T1 T4 S1 S4 SB T18 DB | S18 S1 S4 S20 S13 S20 S13 T13",
        "39 | S19 S19 S19 S3 S7 T1 S3 SB | T19 T3 T7 S3 S7 SB T19 DB | S19 S3 S7 S16 S17 S16 S17 T17",
        "40 | S20 S20 S20 S1 S5 T20 S1 SB | T20 T1 T5 S1 S5 SB T20 DB | S20 S1 S5 S12 S18 S12 S18 T18",
        "41 | D1 D1 D1 S1 S1 D20 D18 M | D1 D18 D20 S1 S20 S18 M M | T1 T18 T20 S5 S4 M M M",
        "42 | D2 D2 D2 S2 S2 D15 D17 M | D2 D15 D17 S2 S15 S17 M M | T2 T15 T17 S3 S10 M M M",
        "43 | D3 D3 D3 S3 S3 D17 D19 M | D3 D19 D17 S3 S17 S19 M M | T3 T19 T17 S2 S7 M M M",
        "44 | D4 D4 D4 S4 S4 D13 D18 M | D4 D18 D13 S4 S13 S18 M M | T4 T18 T13 S1 S6 M M M",
        "45 | D5 D5 D5 S5 S5 D20 D12 M | D5 D12 D20 S5 S20 S12 M M | T5 T12 T20 S1 S9 M M M",
        "46 | D6 D6 D6 S6 S6 D13 D10 M | D6 D13 D10 S6 S13 S10 M M | T6 T13 T10 S15 S4 M M M",
        "47 | D7 D7 D7 S7 S7 D19 D16 M | D7 D19 D16 S7 S19 S16 M M | T7 T19 T16 S8 S3 M M M",
        "48 | D8 D8 D8 S8 S8 D11 D16 M | D8 D11 D16 S8 S11 S16 M M | T8 T11 T16 S14 S7 M M M",
        "49 | D9 D9 D9 S9 S9 D12 D14 M | D9 D12 D14 S9 S12 S14 M M | T9 T12 T14 S5 S11 M M M",
        "50 | D10 D10 D10 S10 S10 D6 D15 M | D10 D6 D15 S10 S6 S15 M M | T10 T6 T15 S13 S2 M M M",
        "51 | D11 D11 D11 S11 S11 D8 D14 M | D11 D8 D14 S11 S8 S14 M M | T11 T8 T14 S9 S16 M M M",
        "52 | D12 D12 D12 S12 S12 D5 D9 M | D12 D5 D9 S12 S5 S9 M M | T12 T5 T9 S14 S20 M M M",
        "53 | D13 D13 D13 S13 S13 D4 D6 M | D13 D4 D6 S13 S4 S6 M M | T13 T4 T6 S18 S10 M M M",
        "54 | D14 D14 D14 S14 S14 D9 D11 M | D14 D9 D11 S14 S9 S11 M M | T14 T9 T11 S8 S12 M M M",
        "55 | D15 D15 D15 S15 S15 D2 D10 M | D15 D2 D10 S15 S2 S10 M M | T15 T2 T10 S6 S17 M M M",
        "56 | D16 D16 D16 S16 S16 D7 D8 M | D16 D7 D8 S16 S7 S8 M M | T16 T7 T8 S11 S19 M M M",
        "57 | D17 D17 D17 S17 S17 D2 D3 M | D17 D2 D3 S17 S2 S3 M M | T17 T2 T3 S15 S19 M M M",
        "58 | D18 D18 D18 S18 S18 D1 D4 M | D18 D1 D4 S18 S1 S4 M M | T18 T1 T4 S20 S13 M M M",
        "59 | D19 D19 D19 S19 S19 D3 D7 M | D19 D3 D7 S19 S3 S7 M M | T19 T3 T7 S16 S17 M M M",
        "60 | D20 D20 D20 S20 S20 D1 D5 M | D20 D1 D5 S20 S1 S5 M M | T20 T1 T5 S12 S18 M M M",
        "61 | T1 T1 T1 S1 S1 T20 T18 S18 | T1 T18 T20 S1 S1 S20 S18 S18 | D1 D18 D20 S5 S4 S5 S4 SB",
        "62 | T2 T2 T2 S2 S2 T17 T15 S15 | T2 T17 T15 S2 S2 S17 S15 S15 | D2 D17 D15 S3 S10 S3 S10 SB",
        "63 | T3 T3 T3 S3 S3 T19 T17 S17 | T3 T19 T17 S3 S3 S19 S17 S17 | D3 D19 D17 S7 S2 S7 S2 SB",
        "64 | T4 T4 T4 S4 S4 T18 T13 S13 | T4 T18 T13 S4 S4 S18 S13 S13 | D4 D18 D13 S1 S6 S1 S6 SB",
        "65 | T5 T5 T5 S5 S5 T12 T20 S20 | T5 T12 T20 S5 S5 S12 S20 S20 | D5 D12 D20 S9 S1 S9 S1 SB",
        "66 | T6 T6 T6 S6 S6 T13 T10 S10 | T6 T13 T10 S6 S6 S13 S10 S10 | D6 D13 D10 S4 S15 S4 S15 SB",
        "67 | T7 T7 T7 S7 S7 T16 T19 S19 | T7 T16 T19 S7 S7 S16 S19 S19 | D7 D16 D19 S3 S8 S3 S8 SB",
        "68 | T8 T8 T8 S8 S8 T16 T11 S11 | T8 T11 T16 S8 S8 S11 S16 S16 | D8 D11 D16 S14 S7 S14 S7 SB",
        "69 | T9 T9 T9 S9 S9 T12 T14 S14 | T9 T12 T14 S9 S9 S12 S14 S14 | D9 D12 D14 S5 S11 S5 S11 SB",
        "70 | T10 T10 T10 S10 S10 T15 T6 S6 | T10 T15 T6 S10 S10 S15 S6 S6 | D10 D15 D6 S2 S13 S2 S13 SB",
        "71 | T11 T11 T11 S11 S11 T14 T8 S8 | T11 T14 T8 S11 S11 S8 S14 S14 | D11 D8 D14 S9 S16 S9 S16 SB",
        "72 | T12 T12 T12 S12 S12 T9 T5 S5 | T12 T9 T5 S12 S12 S9 S5 S5 | D12 D9 D5 S20 S14 S20 S14 SB",
        "73 | T13 T13 T13 S13 S13 T6 T4 S4 | T13 T6 T4 S13 S13 S4 S6 S6 | D13 D6 D4 S18 S10 S18 S10 SB",
        "74 | T14 T14 T14 S14 S14 T9 T11 S11 | T14 T9 T11 S14 S14 S9 S11 S11 | D14 D9 D11 S12 S8 S12 S8 SB",
        "75 | T15 T15 T15 S15 S15 T10 T2 S2 | T15 T10 T2 S15 S15 S10 S2 S2 | D15 D10 D2 S6 S17 S6 S17 SB",
        "76 | T16 T16 T16 S16 S16 T7 T8 S8 | T16 T7 T8 S16 S16 S7 S8 S8 | D16 D7 D8 S11 S19 S11 S19 SB",
        "77 | T17 T17 T17 S17 S17 T2 T3 S3 | T17 T2 T3 S17 S17 S2 S3 S3 | D17 D2 D3 S15 S19 S15 S19 SB",
        "78 | T18 T18 T18 S18 S18 T4 T1 S1 | T18 T4 T1 S18 S18 S4 S1 S1 | D18 D4 D1 S20 S13 S20 S13 SB",
        "79 | T19 T19 T19 S19 S19 T7 T3 S3 | T19 T7 T3 S19 S19 S7 S3 S3 | D19 D7 D3 S16 S17 S16 S17 SB",
        "80 | T20 T20 T20 S20 S20 T5 T1 S1 | T20 T5 T1 S20 S20 S5 S1 S1 | D20 D5 D1 S12 S18 S12 S18 SB",
        "81 | SB SB SB DB DB S20 S1 S5 | SB DB S20 S1 S18 S5 S12 S9 | S1 S20 S5 S18 S3 S19 S17 S7",
        "82 | DB DB DB SB SB SB S20 S1 | SB SB S20 S1 S18 S5 S12 S9 | S1 S20 S5 S18 S3 S19 S17 S7",
    ];

    // The rings of every scope in stored order, read once from the rows above (kept last: statics start in order).
    private static readonly DartSegmentPair[][][] Rings = BuildRings();
}
