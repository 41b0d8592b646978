/*
 * Checks the dart advice as plain calculations, without a screen: a state goes into
 * CheckoutHints.Compute or CricketTargetHints.Compute, and the returned dart, slots and log text
 * are compared. Tables of cases pin down single situations for the checkout games, Halve It,
 * Shanghai and Cricket. One wider test compares the checkout advice with a search over the darts
 * of the board for scores from 1 to 901, using X01Rules to judge each throw. The helpers build the
 * state and turn slots into text and back, so that expectations can be written as short strings.
 */
using Oche.Core.Advice;
using Oche.Core.Data;
using Oche.Core.Games.X01;

namespace Oche.Core.Tests.Advice;

/// <summary>The advice of the X01 screen and the targets of the Cricket screen, case by case.</summary>
public class HintTests
{
    private const uint X501 = 2;
    private const uint HalveItSingleBull = 17;
    private const uint HalveItDoubleBull = 18;
    private const uint ShanghaiS01 = 19;

    /// <summary>
    /// The defaults describe an opened player under single in and double out, in round 1 with no
    /// ring hit. The score and the darts already thrown are what most cases vary.
    /// </summary>
    private static X01Hints X01(int score, int thrown, uint optionOut = 1, uint optionIn = 0, int opened = 1, uint game = X501) =>
        CheckoutHints.Compute(new X01HintState(game, optionIn, optionOut, opened, score, thrown, 1, new bool[3]));

    /// <summary>
    /// Three parts in dart order: "-" is a hidden slot, and "(kept)" is a shown slot whose text is
    /// null, meaning that no new text is given for it.
    /// </summary>
    private static string Slots(X01Hints hints) =>
        string.Join(" | ", Enumerable.Range(0, 3).Select(i => hints.SlotShown[i] ? hints.SlotText[i] ?? "(kept)" : "-"));

    // score, darts thrown, out option, hint, panel, slots
    public static TheoryData<int, int, uint, string, bool, string> X01Cases => new()
    {
        { 170, 0, 1, "T20", true, "TRIPLE 20 | TRIPLE 20 | DOUBLE 25" },
        { 169, 0, 1, "T20", false, "- | - | -" },
        { 171, 0, 1, "T20", false, "- | - | -" },
        { 100, 1, 1, "T20", true, "- | TRIPLE 20 | DOUBLE 20" },
        { 99, 1, 1, "T20", false, "- | - | -" },
        { 130, 1, 1, "T20", false, "- | - | -" },
        { 110, 1, 1, "T20", true, "- | TRIPLE 20 | DOUBLE 25" },
        { 180, 0, 2, "T20", true, "TRIPLE 20 | TRIPLE 20 | TRIPLE 20" },
        { 117, 1, 2, "T20", true, "- | TRIPLE 20 | TRIPLE 19" },
        { 32, 2, 1, "D16", true, "- | - | DOUBLE 16" },
        { 32, 0, 1, "D16", true, "DOUBLE 16 | - | -" },
        { 33, 2, 1, "S20", false, "- | - | -" },
        { 7, 2, 1, "S5", false, "- | - | -" },
        { 70, 2, 1, "T20", false, "- | - | -" },
        { 40, 3, 1, "None", false, "- | - | -" },
        { 15, 0, 1, "S7", true, "SINGLE 7 | DOUBLE 4 | -" },
        { 57, 0, 0, "T19", false, "- | - | -" },
        { 46, 0, 0, "S20", false, "- | - | -" },
        { 38, 0, 0, "D19", false, "- | - | -" },
        { 25, 0, 0, "SB", false, "- | - | -" },
        { 50, 0, 0, "DB", false, "- | - | -" },
        { 0, 0, 0, "None", false, "- | - | -" },
        { 0, 0, 1, "None", false, "- | - | -" },
    };

    /// <summary>
    /// Hint and panel are separate results. 169 has no three-dart double-out finish, so the panel
    /// is hidden while the hint is still T20; 15 shows SINGLE 7 and DOUBLE 4 with the third slot
    /// hidden, since two darts are enough. With three darts thrown, or at score 0, there is no
    /// hint.
    /// </summary>
    [Theory]
    [MemberData(nameof(X01Cases))]
    public void X01_advice(int score, int thrown, uint optionOut, string hint, bool panel, string slots)
    {
        var hints = X01(score, thrown, optionOut);
        Assert.Equal(hint, hints.Hint == DartSegmentPair.None ? "None" : DartNotation.Write(hints.Hint));
        Assert.Equal(panel, hints.PanelShown);
        Assert.Equal(slots, Slots(hints));
    }

    /// <summary>
    /// The out option limits the last dart: single out takes any ring, double out needs a double,
    /// and master out takes a double or a treble.
    /// </summary>
    private const uint SingleOut = 0;
    private const uint DoubleOut = 1;
    private const uint MasterOut = 2;

    // Scores whose advice the tables alone leave without a finish for the darts left, though one
    // exists: score, out option, darts left, hint, slots. Under single out nothing is shown.
    public static TheoryData<int, uint, int, string, string> FinishesBeyondTheTables => new()
    {
        { 43, SingleOut, 2, "T14", "- | - | -" },
        { 49, SingleOut, 2, "T16", "- | - | -" },
        { 55, SingleOut, 2, "T18", "- | - | -" },
        { 83, SingleOut, 2, "T19", "- | - | -" },
        { 89, SingleOut, 2, "T19", "- | - | -" },
        { 91, SingleOut, 2, "T19", "- | - | -" },
        { 95, SingleOut, 2, "T19", "- | - | -" },
        { 97, SingleOut, 2, "T19", "- | - | -" },
        { 101, SingleOut, 2, "T17", "- | - | -" },
        { 104, SingleOut, 2, "T18", "- | - | -" },
        { 107, SingleOut, 2, "T19", "- | - | -" },
        { 101, DoubleOut, 2, "T17", "- | TRIPLE 17 | DOUBLE 25" },
        { 104, DoubleOut, 2, "T18", "- | TRIPLE 18 | DOUBLE 25" },
        { 107, DoubleOut, 2, "T19", "- | TRIPLE 19 | DOUBLE 25" },
        { 50, DoubleOut, 1, "DB", "- | - | DOUBLE 25" },
        { 159, MasterOut, 3, "T20", "TRIPLE 20 | TRIPLE 20 | TRIPLE 13" },
        { 162, MasterOut, 3, "T20", "TRIPLE 20 | TRIPLE 20 | TRIPLE 14" },
        { 165, MasterOut, 3, "T20", "TRIPLE 20 | TRIPLE 20 | TRIPLE 15" },
        { 168, MasterOut, 3, "T20", "TRIPLE 20 | TRIPLE 20 | TRIPLE 16" },
        { 99, MasterOut, 2, "T20", "- | TRIPLE 20 | TRIPLE 13" },
        { 120, MasterOut, 2, "T20", "- | TRIPLE 20 | TRIPLE 20" },
        { 3, MasterOut, 1, "T1", "- | - | TRIPLE 1" },
        { 9, MasterOut, 1, "T3", "- | - | TRIPLE 3" },
        { 15, MasterOut, 1, "T5", "- | - | TRIPLE 5" },
        { 21, MasterOut, 1, "T7", "- | - | TRIPLE 7" },
        { 27, MasterOut, 1, "T9", "- | - | TRIPLE 9" },
        { 33, MasterOut, 1, "T11", "- | - | TRIPLE 11" },
        { 39, MasterOut, 1, "T13", "- | - | TRIPLE 13" },
        { 42, MasterOut, 1, "T14", "- | - | TRIPLE 14" },
        { 45, MasterOut, 1, "T15", "- | - | TRIPLE 15" },
        { 48, MasterOut, 1, "T16", "- | - | TRIPLE 16" },
        { 50, MasterOut, 1, "DB", "- | - | DOUBLE 25" },
        { 51, MasterOut, 1, "T17", "- | - | TRIPLE 17" },
        { 54, MasterOut, 1, "T18", "- | - | TRIPLE 18" },
        { 57, MasterOut, 1, "T19", "- | - | TRIPLE 19" },
        { 60, MasterOut, 1, "T20", "- | - | TRIPLE 20" },
    };

    /// <summary>
    /// The cases give darts left, while the state wants darts thrown, hence 3 - left. For 101 under
    /// double out with two left, one dart is thrown: T17 leaves 50 and the double bull ends it, in
    /// slots 2 and 3. Under single out the same dart is advised, but the panel stays hidden.
    /// </summary>
    [Theory]
    [MemberData(nameof(FinishesBeyondTheTables))]
    public void Where_the_tables_give_no_finish_for_the_darts_left_but_one_exists_it_is_advised(int score, uint optionOut, int left, string hint, string slots)
    {
        var hints = X01(score, 3 - left, optionOut);
        Assert.Equal(hint, DartNotation.Write(hints.Hint));
        Assert.Equal(optionOut != SingleOut, hints.PanelShown);
        Assert.Equal(slots, Slots(hints));
    }

    // whether the score can be finished with at most this many darts under the out option, by trying every dart
    private static bool Finishable(int score, int darts, uint optionOut) =>
        darts > 0 && score <= 60 * darts && BoardDarts.Any(d => X01Rules.Score(score, d.Score, d.multiplier, optionOut) switch
        {
            (X01Outcome.Finished, _) => true,
            (X01Outcome.Continue, var rest) => Finishable(rest, darts - 1, optionOut),
            _ => false,
        });

    /// <summary>
    /// The 62 darts that can score: singles, doubles and trebles of 1 to 20, plus the single and
    /// double bull. The filter drops the treble 25, which no board has; leaving it in would make
    /// the search find finishes that cannot be thrown.
    /// </summary>
    private static readonly DartSegmentPair[] BoardDarts =
        [.. from m in new[] { 1, 2, 3 } from s in Enumerable.Range(1, 20).Append(25) where s != 25 || m < 3 select new DartSegmentPair(m, s)];

    /// <summary>
    /// Reverses the slot text, so "TRIPLE 20" becomes 3 x 20. An unknown ring word gives multiplier
    /// 0, which no dart of the board has.
    /// </summary>
    private static DartSegmentPair ParseSlot(string text)
    {
        var parts = text.Split(' ');
        return new DartSegmentPair(parts[0] switch { "SINGLE" => 1, "DOUBLE" => 2, "TRIPLE" => 3, _ => 0 }, int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
    }

    [Theory]
    [InlineData(SingleOut)]
    [InlineData(DoubleOut)]
    [InlineData(MasterOut)]
    public void Wherever_a_finish_exists_the_advice_finishes_exactly_with_the_darts_left_and_keeps_the_tables_routes(uint optionOut)
    {
        var checkout = optionOut != SingleOut;
        var master = optionOut == MasterOut;
        // Goes far beyond 180, the most three darts can score, so that scores without any finish
        // are covered as well.
        for (var score = 1; score <= 901; score++)
        {
            for (var left = 1; left <= 3; left++)
            {
                var where = $"{score} with {left} darts left";
                var hints = X01(score, 3 - left, optionOut);
                // The search is independent of the hint tables and so serves as the yardstick. It
                // gives up at once when the score exceeds 60 per dart left, which keeps the high
                // scores cheap.
                var finishable = Finishable(score, left, optionOut);
                // With a score above zero and a dart left there must be a dart to aim at, whether
                // or not a finish exists.
                Assert.NotEqual(DartSegmentPair.None, hints.Hint);

                // the darts advised one after the other, each hit, finish within the darts left
                if (finishable)
                {
                    var (s, thrown) = (score, 3 - left);
                    while (true)
                    {
                        // Advice is asked for anew after each hit, so the answers for successive
                        // scores have to fit together: 170 gives T20, 110 gives T20, and 50 gives
                        // the double bull.
                        var dart = X01(s, thrown, optionOut).Hint;
                        var (outcome, rest) = X01Rules.Score(s, dart.Score, dart.multiplier, optionOut);
                        if (outcome == X01Outcome.Finished)
                            break;
                        // The count goes up inside the condition, and only when the throw leaves a
                        // score to play on. Reaching 3 means the darts ran out before the finish
                        // and fails the test, which also keeps the loop from running on.
                        Assert.True(outcome == X01Outcome.Continue && ++thrown < 3, $"{where}: {DartNotation.Write(dart)} at {s} does not finish");
                        s = rest;
                    }
                }
                // Under single out no route is ever shown, so the slot checks below do not apply.
                if (!checkout)
                {
                    Assert.False(hints.PanelShown, where);
                    continue;
                }

                // a route is shown exactly where a finish exists: in the slots of the darts to come, adding up
                Assert.Equal(finishable, hints.PanelShown);
                if (!finishable)
                    continue;
                var shown = Enumerable.Range(0, 3).Where(i => hints.SlotShown[i]).ToArray();
                var route = shown.Select(i => ParseSlot(hints.SlotText[i]!)).ToArray();
                // The route starts at the slot of the next dart and has no gaps, but may be
                // shorter than the darts left: 15 with three left fills only slots 0 and 1.
                Assert.Equal(Enumerable.Range(3 - left, route.Length), shown);
                Assert.Equal(score, route.Sum(d => d.Score));
                // Adding up to the score is not enough; the last dart must also land in a ring the
                // out option accepts.
                Assert.True(X01Rules.FinishingRing(optionOut, route[^1].multiplier), where);
                Assert.Equal(route[0], hints.Hint);

                // every route the tables hold for these darts is the one shown
                var table = left == 3
                    ? master ? DartoutTables.dartoutTable_Master : DartoutTables.dartoutTable_Double
                    : master ? DartoutTables.dartoutTable_Master_Dart2 : DartoutTables.dartoutTable_Double_Dart2;
                // With one dart left the two-dart table is read too, but only up to 50; a one-dart
                // finish above that, such as T20 for 60 under master out, is covered by the checks
                // above. Routes longer than the darts left are not compared.
                var listed = left == 1 && score > 50 ? [] : DartoutTables.Route(table, score);
                if (listed.Length is > 0 && listed.Length <= left)
                    Assert.Equal(listed, route);
            }
        }
    }

    /// <summary>
    /// Until the player has opened, the in option decides the aim and the score does not count.
    /// Even 40, which a double 20 would finish, gets no route, and 501 gets the same dart; with in
    /// option 2 the aim is treble 20.
    /// </summary>
    [Fact]
    public void A_closed_double_in_player_aims_at_double_20_whatever_the_score()
    {
        Assert.Equal(new DartSegmentPair(2, 20), X01(40, 0, optionIn: 1, opened: 0).Hint);
        Assert.Equal(new DartSegmentPair(2, 20), X01(501, 1, optionIn: 1, opened: 0).Hint);
        Assert.False(X01(40, 0, optionIn: 1, opened: 0).PanelShown);
        Assert.Equal(new DartSegmentPair(3, 20), X01(301, 0, optionIn: 2, opened: 0).Hint);
        // under single in a player is open from the first dart: a start score in range gets its route
        Assert.True(X01(170, 0, optionIn: 0, opened: 0).PanelShown);
    }

    /// <summary>
    /// The first line carries the route as multiplier and segment pairs, here 3 : 20, 3 : 20 and 2
    /// : 25. The last line names the dart to throw, in the wording the screen tests look for in the
    /// app's log.
    /// </summary>
    [Fact]
    public void The_log_names_the_row_and_the_dart()
    {
        var hints = X01(170, 0);
        Assert.Equal("Hint Index 0 : 3 : 3 : 20 : 3 : 20 : 2 : 25 : ", hints.Log[0]);
        Assert.Equal("Cyber Player Dart to Throw : 3 x 20", hints.Log[^1]);
    }

    /// <summary>
    /// Score 40 and one dart thrown are passed on purpose: neither changes the result, and all
    /// three slots stay shown. In round 12 the two games part, one asking for the single bull and
    /// the other for the double.
    /// </summary>
    [Theory]
    [InlineData(HalveItSingleBull, 1, "T12", "TARGET 12")]
    [InlineData(HalveItSingleBull, 4, "D20", "ANY DOUBLE")]
    [InlineData(HalveItSingleBull, 8, "T20", "ANY TRIPLE")]
    [InlineData(HalveItSingleBull, 11, "T20", "TARGET 20")]
    [InlineData(HalveItSingleBull, 12, "SB", "SINGLE BULL")]
    [InlineData(HalveItDoubleBull, 12, "DB", "DOUBLE BULL")]
    public void Halve_it_shows_the_rounds_target_in_all_three_slots(uint game, int round, string hint, string text)
    {
        var hints = CheckoutHints.Compute(new X01HintState(game, 0, 0, 0, 40, 1, round, new bool[3]));
        Assert.Equal(hint, DartNotation.Write(hints.Hint));
        Assert.True(hints.PanelShown);
        Assert.Equal($"{text} | {text} | {text}", Slots(hints));
    }

    // darts thrown, single/double/treble hit, hint, slots
    [Theory]
    [InlineData(0, false, false, false, "T7", "TRIPLE 7 | SINGLE 7 | DOUBLE 7")]
    [InlineData(1, true, false, false, "T7", "- | TRIPLE 7 | DOUBLE 7")]
    [InlineData(1, false, true, false, "T7", "- | TRIPLE 7 | SINGLE 7")]
    [InlineData(1, false, false, true, "D7", "- | DOUBLE 7 | SINGLE 7")]
    [InlineData(1, false, false, false, "T7", "- | TRIPLE 7 | TRIPLE 7")]
    [InlineData(2, true, false, true, "D7", "- | - | DOUBLE 7")]
    [InlineData(2, true, true, false, "T7", "- | - | TRIPLE 7")]
    [InlineData(2, false, true, true, "S7", "- | - | SINGLE 7")]
    [InlineData(2, true, false, false, "T7", "- | - | TRIPLE 7")]
    public void Shanghai_advises_the_missing_ring_of_the_rounds_number(int thrown, bool single, bool dbl, bool treble, string hint, string slots)
    {
        // The round is 7 and the flags say which of its rings are already hit. With single and
        // treble hit, the last dart goes for the double. When too few darts remain to hit all the
        // missing rings, as after two darts with only the single hit, the advice is the treble.
        var hints = CheckoutHints.Compute(new X01HintState(ShanghaiS01, 0, 0, 0, 0, thrown, 7, [single, dbl, treble]));
        Assert.Equal(hint, DartNotation.Write(hints.Hint));
        Assert.True(hints.PanelShown);
        Assert.Equal(slots, Slots(hints));
        if (thrown == 2)
            Assert.Equal("Dart 3 : multiplier = " + single + " " + dbl + " " + treble, hints.Log[0]);
    }

    /// <summary>
    /// With no dart left the hint has multiplier 0 on the round's number, and the slots stay shown
    /// without new texts.
    /// </summary>
    [Fact]
    public void Shanghai_after_the_turn_keeps_the_slots_texts()
    {
        var hints = CheckoutHints.Compute(new X01HintState(ShanghaiS01, 0, 0, 0, 0, 3, 7, new bool[3]));
        Assert.Equal(new DartSegmentPair(0, 7), hints.Hint);
        Assert.Equal("(kept) | (kept) | (kept)", Slots(hints));
    }

    private const uint Standard = 5;
    private const uint CutThroat = 6;
    private const uint NoScore = 7;
    private const uint RandomCricket = 8;
    /// <summary>
    /// Marks are given in this same order, so marks[0] belongs to 20 and marks[6] to the bull.
    /// </summary>
    private static readonly int[] Standard7 = [20, 19, 18, 17, 16, 15, 25];

    // game, marks 20..15 and bull, own score, all scores, hint
    public static TheoryData<uint, int[], int, int[], string> CricketCases => new()
    {
        { Standard, [0, 0, 0, 0, 0, 0, 0], 0, [0, 0], "DB" },
        { Standard, [0, 0, 0, 0, 0, 0, 3], 0, [0, 0], "DB" },
        { Standard, [0, 0, 0, 0, 0, 0, 3], 75, [75, 0], "T20" },
        { Standard, [3, 3, 3, 3, 3, 0, 3], 80, [80, 20], "T15" },
        { Standard, [4, 3, 3, 3, 3, 3, 3], 60, [60, 90], "T19" },
        { Standard, [4, 4, 4, 4, 4, 4, 4], 60, [60, 90], "T20" },
        { CutThroat, [0, 0, 0, 0, 0, 0, 2], 0, [0, 0], "DB" },
        { CutThroat, [3, 0, 0, 0, 0, 0, 3], 30, [30, 10], "T20" },
        { CutThroat, [3, 0, 0, 0, 0, 0, 3], 10, [30, 10], "T19" },
        { NoScore, [0, 0, 0, 0, 0, 0, 0], 0, [0, 0], "T20" },
        { NoScore, [3, 4, 2, 0, 0, 0, 0], 0, [0, 0], "T18" },
        { NoScore, [3, 3, 3, 3, 3, 4, 1], 0, [0, 0], "DB" },
        { NoScore, [3, 3, 3, 3, 3, 3, 3], 0, [0, 0], "T20" },
    };

    /// <summary>
    /// The standing decides as much as the marks. In the standard game level scores aim at the bull
    /// even when it has three marks, a leader goes for the first number below three marks, and a
    /// player behind passes over a 20 with four marks to aim at the 19 with three. In cut-throat
    /// the player with the higher score aims at 20 despite its three marks. Without scoring only
    /// open numbers count, and treble 20 remains when none is open.
    /// </summary>
    [Theory]
    [MemberData(nameof(CricketCases))]
    public void Cricket_targets(uint game, int[] marks, int own, int[] scores, string hint)
    {
        var (target, log) = CricketTargetHints.Compute(game, marks, own, scores, Standard7);
        Assert.Equal(hint, DartNotation.Write(target));
        // The highest score in the log starts from 0, so it could not fall below zero, while the
        // lowest is the plain minimum.
        Assert.Equal("Highest Score = " + Math.Max(0, scores.Max()) + " Lowest Score = " + scores.Min() + " Current Player Score = " + own, log);
    }

    /// <summary>
    /// The drawn order takes the place of 20 down to the bull: marks[0] now belongs to 7 and
    /// marks[1] to the bull, so closing the 7 moves the aim to 25.
    /// </summary>
    [Fact]
    public void Random_cricket_aims_at_the_drawn_numbers()
    {
        int[] drawn = [7, 25, 3, 18, 11, 2, 16];
        Assert.Equal(new DartSegmentPair(3, 7), CricketTargetHints.Compute(RandomCricket, new int[7], 0, [0, 0], drawn).Hint);
        // a treble bull is aimed as the double bull
        var bull = CricketTargetHints.Compute(RandomCricket, [3, 0, 0, 0, 0, 0, 0], 0, [0, 0], drawn).Hint;
        Assert.Equal(new DartSegmentPair(3, 25), bull);
        // The hint itself keeps multiplier 3; the aiming table is what maps it to the double bull,
        // so both halves have to be checked.
        Assert.Equal(DartAimingTable.DoubleBullScope, DartAimingTable.ScopeIndexFor(bull.multiplier, bull.segment));
        // The leader's only open number is the last one drawn, 16. When every number has four
        // marks, the aim goes back to the first one drawn.
        Assert.Equal(new DartSegmentPair(3, 16), CricketTargetHints.Compute(RandomCricket, [3, 3, 3, 3, 3, 3, 0], 90, [90, 10], drawn).Hint);
        Assert.Equal(new DartSegmentPair(3, 7), CricketTargetHints.Compute(RandomCricket, [4, 4, 4, 4, 4, 4, 4], 0, [0, 10], drawn).Hint);
    }
}
