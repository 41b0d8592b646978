using System.Globalization;
using Oche.Core.Data;

namespace Oche.Core.Advice;

/// <summary>
/// The four dart-out tables. Each row is seven numbers: the darts of the route (0 to 3), then multiplier
/// and segment of the first, second and third dart (0, 0 for a dart the route does not use); a row of
/// zeros means the score has no route. The row of a score s is row (top − s).
/// </summary>
public static class DartoutTables
{
    public const int RowLength = 7;

    /// <summary>Double out with three darts left: 170 down to 1.</summary>
    public static readonly int[,] dartoutTable_Double = Build(170, DoubleRoutes);

    /// <summary>Master out with three darts left: 180 down to 1.</summary>
    public static readonly int[,] dartoutTable_Master = Build(180, DoubleRoutes + " · " + MasterTopRoutes);

    /// <summary>Double out with one or two darts left: 110 down to 1.</summary>
    public static readonly int[,] dartoutTable_Double_Dart2 = Build(110, TwoDartRoutes(DoubleRoutes) + " · 110 T20 D25");

    /// <summary>Master out with one or two darts left: 120 down to 1.</summary>
    public static readonly int[,] dartoutTable_Master_Dart2 = Build(120, TwoDartRoutes(DoubleRoutes) + " · 110 T20 D25 · " + MasterTwoDartRoutes);

    /// <summary>The highest score of a table (its row 0).</summary>
    public static int Top(int[,] table) => table.GetLength(0);

    /// <summary>The route of a score in a table: its darts, none when the score has no route or is outside the table.</summary>
    public static DartSegmentPair[] Route(int[,] table, int score)
    {
        var row = Top(table) - score;
        if (score < 1 || row < 0)
            return [];
        var darts = new DartSegmentPair[Math.Clamp(table[row, 0], 0, 3)];
        for (var i = 0; i < darts.Length; i++)
            darts[i] = new DartSegmentPair(table[row, 1 + 2 * i], table[row, 2 + 2 * i]);
        return darts;
    }

    /// <summary>The seven numbers of a row.</summary>
    public static int[] Row(int[,] table, int row) => [.. Enumerable.Range(0, RowLength).Select(c => table[row, c])];

    private static int[,] Build(int top, string routes)
    {
        var table = new int[top, RowLength];
        foreach (var entry in routes.Split('·', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var parts = entry.Split(' ', 2);
            var score = int.Parse(parts[0], CultureInfo.InvariantCulture);
            var darts = DartNotation.ParseAll(parts[1]);
            var row = top - score;
            table[row, 0] = darts.Length;
            for (var i = 0; i < darts.Length; i++)
            {
                table[row, 1 + 2 * i] = darts[i].multiplier;
                table[row, 2 + 2 * i] = darts[i].segment;
            }
        }
        return table;
    }

    // the one- and two-dart routes of 100 and below
    private static string TwoDartRoutes(string routes) => string.Join(" · ",
        routes.Split('·', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(e => int.Parse(e.Split(' ')[0], CultureInfo.InvariantCulture) <= 100 && e.Split(' ').Length <= 3));

    // Double out, three darts: score and darts. 15 is finished as 7 and double 4, as its odd neighbours are.
    private const string DoubleRoutes =
        "170 T20 T20 D25 · 167 T20 T19 D25 · 164 T20 T18 D25 · 161 T20 T17 D25 · 160 T20 T20 D20 · 158 T20 T20 D19 · 157 T20 T19 D20 · 156 T20 T20 D18 · 155 T20 T19 D19 · 154 T20 T18 D20" + " · " +
        "153 T20 T19 D18 · 152 T20 T20 D16 · 151 T20 T17 D20 · 150 T20 T18 D18 · 149 T20 T19 D16 · 148 T20 T16 D20 · 147 T20 T17 D18 · 146 T20 T18 D16 · 145 T20 T15 D20 · 144 T20 T20 D12" + " · " +
        "143 T19 T18 D16 · 142 T19 T15 D20 · 141 T20 T19 D12 · 140 T20 T20 D10 · 139 T19 T14 D20 · 138 T20 T18 D12 · 137 T17 T18 D16 · 136 T20 T20 D8 · 135 T20 T17 D12 · 134 T20 T14 D16" + " · " +
        "133 T20 T19 D8 · 132 T20 T16 D12 · 131 T20 T13 D16 · 130 T20 T18 D8 · 129 T19 T16 D12 · 128 T18 T14 D16 · 127 T20 T17 D8 · 126 T19 T15 D12 · 125 T18 T13 D16 · 124 T20 T16 D8" + " · " +
        "123 T19 T14 D12 · 122 T18 T20 D4 · 121 T17 T18 D8 · 120 T20 S20 D20 · 119 T19 T10 D16 · 118 T20 S18 D20 · 117 T20 S17 D20 · 116 T20 S16 D20 · 115 T19 S18 D20 · 114 T20 S14 D20" + " · " +
        "113 T19 S16 D20 · 112 T20 S12 D20 · 111 T19 S14 D20 · 110 T20 S10 D20 · 109 T20 S9 D20 · 108 T19 S19 D16 · 107 T20 S15 D16 · 106 T20 S14 D16 · 105 T19 S8 D20 · 104 T18 S10 D20" + " · " +
        "103 T17 S12 D20 · 102 T19 S13 D16 · 101 T17 S10 D20 · 100 T20 D20 · 99 T19 S10 D16 · 98 T20 D19 · 97 T19 D20 · 96 T20 D18 · 95 T19 D19 · 94 T18 D20" + " · " +
        "93 T19 D18 · 92 T20 D16 · 91 T17 D20 · 90 T18 D18 · 89 T19 D16 · 88 T16 D20 · 87 T17 D18 · 86 T18 D16 · 85 T15 D20 · 84 T20 D12" + " · " +
        "83 T17 D16 · 82 T14 D20 · 81 T19 D12 · 80 T20 D10 · 79 T13 D20 · 78 T18 D12 · 77 T15 D16 · 76 T20 D8 · 75 T17 D12 · 74 T14 D16" + " · " +
        "73 T19 D8 · 72 T16 D12 · 71 T13 D16 · 70 T18 D8 · 69 T15 D12 · 68 T20 D4 · 67 T17 D8 · 66 T14 D12 · 65 T11 D16 · 64 T16 D8" + " · " +
        "63 T13 D12 · 62 T10 D16 · 61 T15 D8 · 60 S20 D20 · 59 S19 D20 · 58 S18 D20 · 57 S17 D20 · 56 S16 D20 · 55 S15 D20 · 54 S14 D20" + " · " +
        "53 S13 D20 · 52 S12 D20 · 51 S11 D20 · 50 S18 D16 · 49 S9 D20 · 48 S8 D20 · 47 S15 D16 · 46 S14 D16 · 45 S5 D20 · 44 S12 D16" + " · " +
        "43 S11 D16 · 42 S10 D16 · 41 S9 D16 · 40 D20 · 39 S7 D16 · 38 D19 · 37 S5 D16 · 36 D18 · 35 S3 D16 · 34 D17" + " · " +
        "33 S1 D16 · 32 D16 · 31 S7 D12 · 30 D15 · 29 S13 D8 · 28 D14 · 27 S11 D8 · 26 D13 · 25 S9 D8 · 24 D12" + " · " +
        "23 S7 D8 · 22 D11 · 21 S5 D8 · 20 D10 · 19 S3 D8 · 18 D9 · 17 S9 D4 · 16 D8 · 15 S7 D4 · 14 D7" + " · " +
        "13 S5 D4 · 12 D6 · 11 S3 D4 · 10 D5 · 9 S1 D4 · 8 D4 · 7 S3 D2 · 6 D3 · 5 S1 D2 · 4 D2" + " · " +
        "3 S1 D1 · 2 D1";

    // master out, three darts, above 170
    private const string MasterTopRoutes = "180 T20 T20 T20 · 177 T20 T20 T19 · 174 T20 T19 T19 · 171 T19 T19 T19";

    // master out, two darts, besides the double-out ones
    private const string MasterTwoDartRoutes = "117 T20 T19 · 114 T20 T18 · 111 T20 T17 · 108 T20 T16 · 107 T19 D25 · 105 T20 T15 · 104 T18 D25 · 102 T20 T14 · 101 T17 D25";
}
