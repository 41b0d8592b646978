/*
 * Checks the dart-out tables and the aiming scopes mostly by rule: a route must add up and end on
 * an allowed finishing dart, and a scope must hold the board neighbours of its segment. Tables
 * feeds the route theory, and Table turns each case's name into the array to test. Ring writes a
 * ring of pairs as text, where order counts, while Counts and Holds compare only how often each
 * dart occurs. A few routes and rings are also pinned literally.
 */
using Oche.Core.Advice;
using Oche.Core.Data;

namespace Oche.Core.Tests.Advice;

/// <summary>The dart-out tables and the aiming table against what they must hold.</summary>
public class AdviceTablesTests
{
    /// <summary>
    /// The top score is also the row count, because the rows run from it down to 1. The last array
    /// must be complete, since the theory compares it whole, but its order is free because it is
    /// sorted first.
    /// </summary>
    public static TheoryData<string, int, int, int[]> Tables => new()
    {
        // name, top, longest route, scores without a route
        { "double", 170, 3, [169, 168, 166, 165, 163, 162, 159, 1] },
        { "master", 180, 3, [179, 178, 176, 175, 173, 172, 169, 168, 166, 165, 163, 162, 159, 1] },
        { "double2", 110, 2, [109, 108, 107, 106, 105, 104, 103, 102, 101, 99, 1] },
        { "master2", 120, 2, [120, 119, 118, 116, 115, 113, 112, 109, 106, 103, 99, 1] },
    };

    /// <summary>
    /// A name without its own arm falls through to the two-dart master table, so a table added to
    /// the cases needs an arm here too.
    /// </summary>
    private static int[,] Table(string name) => name switch
    {
        "double" => DartoutTables.dartoutTable_Double,
        "master" => DartoutTables.dartoutTable_Master,
        "double2" => DartoutTables.dartoutTable_Double_Dart2,
        _ => DartoutTables.dartoutTable_Master_Dart2,
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public void Every_route_adds_up_to_its_score_and_ends_on_a_finishing_dart(string name, int top, int longest, int[] noRoute)
    {
        var table = Table(name);
        // Covers both "master" and "master2"; the flag only widens the last-dart rule so that a
        // treble may finish as well as a double.
        var master = name.StartsWith("master", StringComparison.Ordinal);
        Assert.Equal(top, table.GetLength(0));
        // From column 1 on, each dart takes two columns, so three darts fill up to column 6. A
        // two-dart route therefore leaves columns 5 and 6 to be checked for zero below.
        Assert.Equal(7, table.GetLength(1));
        var without = new List<int>();
        for (var score = top; score >= 1; score--)
        {
            // Row 0 holds the top score, so in the table that starts at 170 the score 15 sits in
            // row 155.
            var row = DartoutTables.Row(table, top - score);
            var route = DartoutTables.Route(table, score);
            if (route.Length == 0)
            {
                Assert.All(row, v => Assert.Equal(0, v));
                without.Add(score);
                continue;
            }
            Assert.InRange(route.Length, 1, longest);
            Assert.Equal(score, route.Sum(d => d.Score));
            Assert.All(route, d => Assert.True(d.multiplier is 1 or 2 or 3 && d.segment is (>= 1 and <= 20) or 25, name + " " + score));
            // The pattern above lets 25 pair with any multiplier from 1 to 3, so the treble bull,
            // which no board has, is ruled out separately.
            Assert.All(route, d => Assert.False(d is { multiplier: 3, segment: 25 }));
            var last = route[^1];
            Assert.True(last.multiplier == 2 || (master && last.multiplier == 3), $"{name} {score} ends on {DartNotation.Write(last)}");
            // the unused darts of a row are zeros
            for (var c = 1 + 2 * route.Length; c < 7; c++)
                Assert.Equal(0, row[c]);
        }
        // The loop gathers scores from the top down, so the expected list is sorted descending.
        // Equality catches a route that went missing as well as one that appeared where none is
        // expected.
        Assert.Equal(noRoute.OrderDescending(), without);
    }

    [Fact]
    public void The_two_dart_and_master_tables_share_the_double_out_routes()
    {
        // Starts at 100 because the two-dart tables part company above it: for 101 the double-out
        // one has no route and the master one has.
        for (var score = 100; score >= 2; score--)
        {
            var three = DartoutTables.Route(DartoutTables.dartoutTable_Double, score);
            var two = DartoutTables.Route(DartoutTables.dartoutTable_Double_Dart2, score);
            // A score whose full route takes three darts must have no two-dart route at all: 99
            // has one in the three-dart table but none here.
            Assert.Equal(three.Length <= 2 ? three : [], two);
            Assert.Equal(two, DartoutTables.Route(DartoutTables.dartoutTable_Master_Dart2, score));
        }
        // Up to 170 the master table gives the same routes as double out, so its treble finishes
        // appear only above that. The same score sits ten rows further down in the master table,
        // which starts at 180.
        for (var score = 170; score >= 1; score--)
            Assert.Equal(DartoutTables.Route(DartoutTables.dartoutTable_Double, score), DartoutTables.Route(DartoutTables.dartoutTable_Master, score));
        Assert.Equal("S7 D4", string.Join(' ', DartoutTables.Route(DartoutTables.dartoutTable_Double, 15).Select(DartNotation.Write)));
        Assert.Equal("T20 T19", string.Join(' ', DartoutTables.Route(DartoutTables.dartoutTable_Master_Dart2, 117).Select(DartNotation.Write)));
        Assert.Equal("T20 T20 T20", string.Join(' ', DartoutTables.Route(DartoutTables.dartoutTable_Master, 180).Select(DartNotation.Write)));
    }

    /// <summary>
    /// The index is 20 times the multiplier plus the segment, so double 20 gives 60 and single 7
    /// gives 27. Multiplier 0 counts as 1, and the bull has its own two scopes: 81 for the single,
    /// 82 for the double or a treble.
    /// </summary>
    [Theory]
    [InlineData(2, 20, 60)]
    [InlineData(3, 20, 80)]
    [InlineData(1, 20, 40)]
    [InlineData(1, 25, 81)]
    [InlineData(0, 25, 81)]
    [InlineData(2, 25, 82)]
    [InlineData(3, 25, 82)]
    [InlineData(0, 0, 20)]
    [InlineData(2, 0, 40)]
    [InlineData(3, 0, 60)]
    [InlineData(1, 7, 27)]
    public void A_target_is_aimed_at_its_scope(int multiplier, int segment, int scope) =>
        Assert.Equal(scope, DartAimingTable.ScopeIndexFor(multiplier, segment));

    [Fact]
    public void The_aiming_table_has_eighty_three_scopes_of_three_rings_of_eight()
    {
        var table = new DartAimingTable();
        Assert.Equal(83, table.dartAimingScopes.Count);
        Assert.All(table.dartAimingScopes, s =>
        {
            Assert.Equal(8, s.AimInnerCircle.Length);
            Assert.Equal(8, s.AimMiddleCircle.Length);
            Assert.Equal(8, s.AimOuterCircle.Length);
            // Segment 0 is allowed here, unlike in a route, because an aimed dart may miss.
            Assert.All(s.AimInnerCircle.Concat(s.AimMiddleCircle).Concat(s.AimOuterCircle), p => Assert.True(p.multiplier is 1 or 2 or 3 && (p.segment is (>= 0 and <= 20) or 25), p.ToString()));
        });
        Assert.All(table.dartAimingScopes[0].AimInnerCircle, p => Assert.Equal(new DartSegmentPair(1, 0), p));
        Assert.Same(table.scope[80], table.dartAimingScopes[80]);
        Assert.Equal("T20 T20 T20 S20 S20 T5 T1 S1", Ring(table.dartAimingScopes[80].AimInnerCircle));
        Assert.Equal("D16 D7 D8 S16 S7 S8 M M", Ring(table.dartAimingScopes[56].AimMiddleCircle));
        Assert.Equal("DB DB DB SB SB SB S20 S1", Ring(table.dartAimingScopes[82].AimInnerCircle));
    }

    private static string Ring(DartSegmentPair[] ring) => string.Join(' ', ring.Select(DartNotation.Write));

    private static Dictionary<string, int> Counts(DartSegmentPair[] ring) =>
        ring.Select(DartNotation.Write).GroupBy(d => d).ToDictionary(g => g.Key, g => g.Count());

    /// <summary>
    /// Sets lower bounds only: darts not listed, or found more often than asked, pass. A dart
    /// absent from the ring counts as zero.
    /// </summary>
    private static void Holds(DartSegmentPair[] ring, params (string Dart, int Times)[] expected)
    {
        var counts = Counts(ring);
        foreach (var (dart, times) in expected)
            Assert.True(counts.GetValueOrDefault(dart) >= times, $"{Ring(ring)} holds {dart} fewer than {times} times");
    }

    [Fact]
    public void The_doubles_and_trebles_follow_the_board_around_their_segment()
    {
        var table = new DartAimingTable();
        for (var s = 1; s <= 20; s++)
        {
            var (l, r) = DartAimingTable.Neighbours(s);
            var (l2, r2) = DartAimingTable.Neighbours(s, 2);
            var dbl = table.dartAimingScopes[40 + s];
            // Doubles are compared exactly, so the expected counts add up to the ring's eight
            // places: 3 + 2 + 1 + 1 + 1.
            Assert.Equal(new Dictionary<string, int> { ["D" + s] = 3, ["S" + s] = 2, ["D" + l] = 1, ["D" + r] = 1, ["M"] = 1 }, Counts(dbl.AimInnerCircle));
            Assert.Equal(new Dictionary<string, int> { ["D" + s] = 1, ["D" + l] = 1, ["D" + r] = 1, ["S" + s] = 1, ["S" + l] = 1, ["S" + r] = 1, ["M"] = 2 }, Counts(dbl.AimMiddleCircle));
            Assert.Equal(new Dictionary<string, int> { ["T" + s] = 1, ["T" + l] = 1, ["T" + r] = 1, ["S" + l2] = 1, ["S" + r2] = 1, ["M"] = 3 }, Counts(dbl.AimOuterCircle));

            // The inner and middle bounds cover seven of eight places, leaving one free: for
            // treble 20 the inner ring's extra dart is S1.
            var tre = table.dartAimingScopes[60 + s];
            Holds(tre.AimInnerCircle, ("T" + s, 3), ("S" + s, 2), ("T" + l, 1), ("T" + r, 1));
            Holds(tre.AimMiddleCircle, ("T" + s, 1), ("T" + l, 1), ("T" + r, 1), ("S" + s, 2), ("S" + l, 1), ("S" + r, 1));
            Holds(tre.AimOuterCircle, ("D" + s, 1), ("D" + l, 1), ("D" + r, 1), ("S" + l2, 2), ("S" + r2, 2), ("SB", 1));

            var single = table.dartAimingScopes[20 + s];
            Holds(single.AimInnerCircle, ("S" + s, 3), ("S" + l, 1), ("S" + r, 1), ("SB", 1));
            Holds(single.AimMiddleCircle, ("T" + l, 1), ("T" + r, 1), ("S" + l, 1), ("S" + r, 1), ("SB", 1), ("DB", 1));
        }
        // the rows of 15 and 19 hold T1 in their inner ring in place of their own treble
        Assert.Contains(new DartSegmentPair(3, 1), table.dartAimingScopes[35].AimInnerCircle);
        Assert.Contains(new DartSegmentPair(3, 1), table.dartAimingScopes[39].AimInnerCircle);
    }
}
