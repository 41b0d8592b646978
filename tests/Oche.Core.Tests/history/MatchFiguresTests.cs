/*
 * Checks the figures computed from recorded legs: averages and checkouts for X01, marks for
 * Cricket, points and halvings for count-up games. X01Leg runs short dart notation through
 * X01Rules.Score, so its darts carry the points and remainders the rules give, while the Cricket
 * and count-up darts are filled in by hand. Match wraps the legs in a two-seat match, which
 * MatchFigures then reads whole or one leg at a time. The static legs are shared by several tests
 * and are only read.
 */
using Oche.Core.Data;
using Oche.Core.Games.X01;
using Oche.Core.History;

namespace Oche.Core.Tests.History;

/// <summary>The figures players compare, against legs worked out by hand.</summary>
public class MatchFiguresTests
{
    /// <summary>
    /// An X01 leg from its visits in throwing order ("T20 T20 T20", "M" a miss, a trailing "!" a bounce-out),
    /// each visit scored by the X01 rules on what its thrower has left, as the screen records it.
    /// </summary>
    private static LegRow X01Leg(int leg, int start, uint outOption, params (int Slot, string Visit)[] visits)
    {
        // What each slot has left between visits; a slot not seen yet starts from the start score.
        var left = new Dictionary<int, int>();
        var darts = new List<RecordedDart>();
        int? winner = null;
        for (var turn = 1; turn <= visits.Length; turn++)
        {
            var (slot, visit) = visits[turn - 1];
            // Kept because a bust gives it back: from 121, T20 T20 leaves 61 and then 1, and the
            // next visit starts from 121 again.
            var before = left.GetValueOrDefault(slot, start);
            var now = before;
            var thrown = new List<RecordedDart>();
            var bust = false;
            foreach (var (word, i) in visit.Split(' ').Select((w, i) => (w, i)))
            {
                var (segment, multiplier, bounced) = Bed(word);
                var value = bounced ? 0 : segment * multiplier;
                var (outcome, rest) = X01Rules.Score(now, value, multiplier, outOption);
                bust = outcome is X01Outcome.BustOver or X01Outcome.BustWrongRing;
                // The remainder is stored before it is lowered, so it is what the thrower had left
                // when throwing this dart.
                thrown.Add(new RecordedDart(turn, slot, i + 1, 0, segment, multiplier, bust ? 0 : value, !bust && value > 0, bounced, 0, now, false, false));
                if (bust)
                    break;
                now = rest;
                if (outcome == X01Outcome.Finished)
                    winner = slot;
            }
            // A bust voids the visit's earlier darts too, which is known only once the visit is
            // over. Their remainders stay as thrown, 121 and 61 in the example above.
            darts.AddRange(bust ? thrown.Select(d => d with { Bust = true, Counted = false, Points = 0 }) : thrown);
            left[slot] = bust ? before : now;
        }
        return new LegRow(leg, 1, winner, GameFamily.X01, darts);
    }

    /// <summary>
    /// Reads one dart: in T20 the T stands at index 2 of "SDT", which plus 1 gives the multiplier
    /// 3, and the rest is the segment.
    /// </summary>
    private static (int Segment, int Multiplier, bool Bounced) Bed(string word)
    {
        var bounced = word.EndsWith('!');
        // The mark goes before the comparisons below, so that M! or DB! is still recognised.
        word = word.TrimEnd('!');
        if (word == "M")
            return (0, 0, bounced);
        // The bull has no number for int.Parse to read, so it is answered here as segment 25.
        if (word is "SB" or "DB")
            return (25, word[0] == 'S' ? 1 : 2, bounced);
        return (int.Parse(word[1..], System.Globalization.CultureInfo.InvariantCulture), "SDT".IndexOf(word[0], StringComparison.Ordinal) + 1, bounced);
    }

    /// <summary>
    /// Both seats are fixed, so a leg thrown by slot 1 alone still gives two players' figures. Pass
    /// the out option the X01 legs were scored under; nothing here checks that they agree.
    /// </summary>
    private static MatchDetail Match(GameFamily family, int outOption, params LegRow[] legs) =>
        new(new MatchRow(1, "table", DateTime.UnixEpoch, null, 2, "501", legs.Length, true, [new MatchPlayerRow(1, "Ann", 0, 0), new MatchPlayerRow(2, "Bob", 0, 0)]),
            501, family, legs) { OutOption = outOption };

    // 501 double out: a nine-darter against 129 points
    private static readonly LegRow NineDarter = X01Leg(1, 501, 1,
        (1, "T20 T20 T20"), (2, "S20 S20 S20"), (1, "T20 T20 T20"), (2, "T20 S5 S1"), (1, "T20 T19 D12"));

    // 301 double out: a bust leaving 1, a dart missed at 50, the bull finished with the first dart of a visit;
    // the opponent's first visit has a bounce-out
    private static readonly LegRow BustLeg = X01Leg(2, 301, 1,
        (1, "T20 T20 T20"), (2, "S1 M T20!"), (1, "T20 T20"), (2, "S20 S20 S20"), (1, "T20 S11 M"), (2, "T20 T20 T20"), (1, "DB"));

    /// <summary>
    /// Averages are per three darts. In the bust leg slot 1 scores 180 + 0 + 71 + 50 = 301 in 9
    /// darts: the two busted darts count as thrown but score nothing, and the miss and the bull at
    /// 50 are the two darts at a finish. Nobody throws more than nine darts in a leg, so the
    /// first-nine average equals the full one in each row.
    /// </summary>
    public static IEnumerable<object?[]> X01Cases =>
    [
        // leg, slot, darts, scored, average, first 9, best leg, at a finish, finished, highest finish, 180, 140+, 100+, 60+
        ["nine", 1, 9, 501, 167.0, 167.0, 9, 1, 1, 141, 2, 1, 0, 0],
        ["nine", 2, 6, 126, 63.0, 63.0, null, 0, 0, null, 0, 0, 0, 2],
        ["bust", 1, 9, 301, 301 / 3.0, 301 / 3.0, 9, 2, 1, 50, 1, 0, 0, 1],
        ["bust", 2, 9, 241, 241 / 3.0, 241 / 3.0, null, 0, 0, null, 1, 0, 0, 1],
        ["both", 1, 18, 802, 802 / 6.0, 802 / 6.0, 9, 3, 2, 141, 3, 1, 0, 1],
    ];

    /// <summary>
    /// Each leg here is won with one checkout hit, so the finished column is checked against both
    /// CheckoutHits and LegsWon.
    /// </summary>
    [Theory]
    [MemberData(nameof(X01Cases))]
    public void X01FiguresAreThoseWorkedOutByHand(string legs, int slot, int darts, int scored, double? average, double? first9, int? best,
        int atFinish, int finished, int? highest, int v180, int v140, int v100, int v60)
    {
        var match = Match(GameFamily.X01, 1, NineDarter, BustLeg with { Leg = 2 });
        // Any name other than these two means the whole match, so a mistyped case would be
        // compared with both legs together.
        var figures = (legs switch { "nine" => MatchFigures.OfLeg(match, 1), "bust" => MatchFigures.OfLeg(match, 2), _ => MatchFigures.Of(match) })
            .Single(f => f.Slot == slot);
        var x01 = figures.X01!;
        Assert.Equal((darts, scored, best, atFinish, finished, highest), (x01.Darts, x01.Scored, x01.BestLeg, x01.CheckoutDarts, x01.CheckoutHits, x01.HighestFinish));
        Assert.Equal(average!.Value, x01.Average!.Value, 9);
        Assert.Equal(first9!.Value, x01.First9Average!.Value, 9);
        // Without a dart at a finish the rate is null, not 0.
        Assert.Equal(atFinish == 0 ? null : (double)finished / atFinish, x01.CheckoutRate);
        Assert.Equal((v180, v140, v100, v60), (x01.Visits180, x01.Visits140, x01.Visits100, x01.Visits60));
        Assert.Equal(finished, figures.LegsWon);
        Assert.Null(figures.Cricket);
        Assert.Null(figures.CountUp);
    }

    [Fact]
    public void TheFirstNineAreTheFirstNineDartsOfEachLeg()
    {
        // 60 a visit for three visits, then 180s: the first nine average 60, the leg's more
        var leg = X01Leg(1, 901, 1, (1, "S20 S20 S20"), (1, "S20 S20 S20"), (1, "S20 S20 S20"), (1, "T20 T20 T20"));
        // The 12 darts score 360, which is 90 per three, though the leg has no winner.
        var x01 = MatchFigures.Of(Match(GameFamily.X01, 1, leg))[0].X01!;
        Assert.Equal(60.0, x01.First9Average);
        Assert.Equal(90.0, x01.Average);
        Assert.Null(MatchFigures.Of(Match(GameFamily.X01, 1, leg))[1].X01);
    }

    /// <summary>
    /// Under option 1 only a double will do: 40 is D20 and 50 the bull, but 25 and 60 are no
    /// doubles. Under option 2 a treble finishes, 60 as T20 and 57 as T19. Under option 0 a single
    /// will do as well, so 1 and 25 pass, and 21 is T7.
    /// </summary>
    [Theory]
    [InlineData(40, 1, true)]
    [InlineData(41, 1, false)]
    [InlineData(50, 1, true)]
    [InlineData(25, 1, false)]
    [InlineData(60, 1, false)]
    [InlineData(1, 1, false)]
    [InlineData(60, 2, true)]
    [InlineData(57, 2, true)]
    [InlineData(41, 2, false)]
    [InlineData(1, 0, true)]
    [InlineData(21, 0, true)]
    [InlineData(23, 0, false)]
    [InlineData(25, 0, true)]
    [InlineData(0, 0, false)]
    public void ADartIsAtAFinishWhenOneDartCouldFinishUnderTheOutOption(int left, int outOption, bool atFinish) =>
        Assert.Equal(atFinish, MatchFigures.IsOneDartFinish(left, outOption));

    /// <summary>
    /// Segment and multiplier are the same for every dart, whatever was meant to be thrown, so the
    /// expected figures must come from the marks and points alone.
    /// </summary>
    private static RecordedDart CricketDart(int turn, int slot, int dart, int marks, int points) =>
        new(turn, slot, dart, 0, 20, 1, points, marks > 0 || points > 0, false, marks, 0, false, false);

    // slot 1: T20 T20 T20 (closes 20, then 60 and 60: 9 marks), T19 T19 S19 (7 marks, 76 points); slot 2: S20 M M, T18 S18 S18
    private static readonly LegRow CricketLeg = new(2, 2, null, GameFamily.Cricket,
    [
        CricketDart(1, 1, 1, 3, 0), CricketDart(1, 1, 2, 3, 60), CricketDart(1, 1, 3, 3, 60),
        CricketDart(2, 2, 1, 1, 0), CricketDart(2, 2, 2, 0, 0), CricketDart(2, 2, 3, 0, 0),
        CricketDart(3, 1, 1, 3, 0), CricketDart(3, 1, 2, 3, 57), CricketDart(3, 1, 3, 1, 19),
        CricketDart(4, 2, 1, 3, 0), CricketDart(4, 2, 2, 1, 18), CricketDart(4, 2, 3, 1, 18),
    ]);

    [Fact]
    public void CricketFiguresCountMarksPerRoundAndTheRoundsOfFiveToNineMarks()
    {
        var match = Match(GameFamily.Medley, 1, NineDarter, CricketLeg);
        var ann = MatchFigures.OfLeg(match, 2)[0];
        var bob = MatchFigures.OfLeg(match, 2)[1];
        // Rounds of 9 and 7 marks make 16, or 8.0 a round, and 60 + 60 + 57 + 19 is 196 points.
        // The five counters run from 5 to 9 marks, so the 7 and the 9 fill the third and fifth.
        Assert.Equal(new CricketFigures(1, 6, 2, 16, 8.0, 0, 0, 1, 0, 1, 196), ann.Cricket);
        Assert.Equal(new CricketFigures(1, 6, 2, 6, 3.0, 1, 0, 0, 0, 0, 36), bob.Cricket);
        Assert.Null(ann.X01);

        // a Medley's legs each count in their own family's figures
        var whole = MatchFigures.Of(match)[0];
        Assert.Equal(9, whole.X01!.Darts);
        Assert.Equal(16, whole.Cricket!.Marks);
        // The Cricket leg has no winner, so the one win is the nine-darter's.
        Assert.Equal(1, whole.LegsWon);
    }

    /// <summary>
    /// 45 points over two rounds is 22.5 a round. All three darts of the second turn carry the
    /// halved flag, yet they make one halving, since it belongs to the turn.
    /// </summary>
    [Fact]
    public void CountUpFiguresArePointsPerRoundAndTheHalvings()
    {
        RecordedDart D(int turn, int dart, int points, bool halved) => new(turn, 1, dart, 0, 15, 1, points, points > 0, false, 0, 0, false, halved);
        var leg = new LegRow(1, 1, 1, GameFamily.HalveIt, [D(1, 1, 15, false), D(1, 2, 30, false), D(1, 3, 0, false), D(2, 1, 0, true), D(2, 2, 0, true), D(2, 3, 0, true)]);
        var figures = MatchFigures.Of(Match(GameFamily.HalveIt, 0, leg));
        Assert.Equal(new CountUpFigures(1, 6, 2, 45, 22.5, 1), figures[0].CountUp);
        Assert.Null(figures[1].CountUp);
        Assert.Null(figures[0].X01);
    }
}
