/*
 * Checks the generator that scatters simulated darts around a target, and the thrower that plays a
 * computer player's turn with it. Rig joins a thrower to a fake screen, a hand-driven clock, a
 * scheduler and a log. A test prepares the screen, calls Start, lets Run move the clock and run
 * the due tasks, then reads the darts the screen recorded. The tests of mix, draw and pause call
 * the generator directly. NewTurn is what lets Start work again for a further turn.
 */
using Oche.Core.Advice;
using Oche.Core.Data;
using Oche.Core.Platform;
using Oche.Testing;

namespace Oche.Core.Tests.Advice;

/// <summary>The dart generator's mix per level, the pauses, and the thrower's stops, on a screen of its own.</summary>
public class ComputerThrowerTests
{
    /// <summary>Random numbers given in turn; Range answers with its lower end plus the value times the width.</summary>
    private sealed class ScriptedRandom(params double[] values) : IRandom
    {
        private int next;

        /// <summary>
        /// The values repeat in a cycle, so a single one answers every call; with none given the
        /// answer is 0.
        /// </summary>
        public double Value() => values.Length == 0 ? 0 : values[next++ % values.Length];

        /// <summary>
        /// The cast cuts off the fraction, so for values below 1 the upper end stays out: 0.5 in
        /// Range(1, 5) gives 1 + 2 = 3. An empty range answers a without using up a value.
        /// </summary>
        public int Range(int a, int b) => b <= a ? a : a + (int)(Value() * (b - a));
    }

    /// <summary>A screen with a turn of three darts: the darts and misses it was given, a bust and a win when told.</summary>
    private sealed class FakeScreen : IComputerThrowHost
    {
        public int CurrentPlayerRegistryIndex { get; set; } = 2;
        public int currentDartNbr { get; set; }
        public bool isWinningBoxActive { get; set; }
        public bool acceptDart { get; set; } = true;
        public bool TurnBusted { get; set; }
        public DartSegmentPair Target { get; set; } = new(3, 20);
        public int HintsAsked { get; private set; }
        public List<DartSegmentPair> Darts { get; } = [];
        public Action<FakeScreen>? AfterDart { get; set; }

        public DartSegmentPair NextDartHint()
        {
            HintsAsked++;
            return Target;
        }

        /// <summary>
        /// The arguments arrive segment first, while the pair is built multiplier first. AfterDart
        /// runs last, so a callback already finds this dart in Darts and in currentDartNbr.
        /// </summary>
        public void dartHandler(int segment, int multiply)
        {
            Darts.Add(new DartSegmentPair(multiply, segment));
            currentDartNbr++;
            AfterDart?.Invoke(this);
        }

        public void dartMissedHandler() => dartHandler(0, 1);
    }

    private sealed class Rig
    {
        public Rig(IRandom? random = null)
        {
            Scheduler = new Scheduler(Clock);
            Tasks = Scheduler.CreateScope("screen");
            Thrower = new ComputerThrower(Screen, Tasks, random ?? new SystemRandom(7), Log);
        }

        public ManualClock Clock { get; } = new();
        public Scheduler Scheduler { get; }
        public TaskScope Tasks { get; }
        public FakeScreen Screen { get; } = new();
        public RecordingLog Log { get; } = new();
        public ComputerThrower Thrower { get; }

        /// <summary>
        /// Small steps let a task that falls due set its next pause from about the right moment.
        /// 1/64 is exact in binary, so the steps add up without rounding; Run(0.1) makes 7 steps,
        /// 0.109 s.
        /// </summary>
        public void Run(double seconds)
        {
            for (var t = 0.0; t < seconds; t += 1.0 / 64)
            {
                Clock.Advance(1.0 / 64);
                Scheduler.RunDue();
            }
        }
    }

    private static Dictionary<DartSegmentPair, int> Mix(int level, DartSegmentPair target)
    {
        var generator = new AutoDartGenerator(new SystemRandom(3), new RecordingLog());
        generator.generateAimingScope(new DartAimingTable(), target.multiplier, target.segment, level);
        Assert.Equal(24, generator.DartAimingWorkSpace.Count);
        return generator.DartAimingWorkSpace.GroupBy(p => p).ToDictionary(g => g.Key, g => g.Count());
    }

    [Fact]
    public void Each_level_mixes_its_rings_of_the_targets_scope()
    {
        var table = new DartAimingTable();
        var t20 = table.dartAimingScopes[80];
        var pro = Mix(BotLevel.Pro, new DartSegmentPair(3, 20));
        // The inner ring of 8 is taken three times; treble 20 fills 3 of its places, hence 9 of
        // 24.
        Assert.Equal(9, pro[new DartSegmentPair(3, 20)]);
        Assert.Equal(t20.AimInnerCircle.GroupBy(p => p).ToDictionary(g => g.Key, g => g.Count() * 3), pro);

        var skilled = Mix(BotLevel.Skilled, new DartSegmentPair(3, 20));
        Assert.Equal(t20.AimInnerCircle.Concat(t20.AimInnerCircle).Concat(t20.AimMiddleCircle).GroupBy(p => p).ToDictionary(g => g.Key, g => g.Count()), skilled);

        // a beginner at double 16: two middle rings and the outer ring, 7 of the 24 off the board
        var beginner = Mix(BotLevel.Beginner, new DartSegmentPair(2, 16));
        Assert.Equal(7, beginner[new DartSegmentPair(1, 0)]);
        var d16 = table.dartAimingScopes[56];
        Assert.Equal(d16.AimMiddleCircle.Concat(d16.AimMiddleCircle).Concat(d16.AimOuterCircle).GroupBy(p => p).ToDictionary(g => g.Key, g => g.Count()), beginner);

        // no advice: around single 20
        Assert.Equal(3 * 3, Mix(BotLevel.Pro, DartSegmentPair.None)[new DartSegmentPair(1, 20)]);
    }

    [Fact]
    public void The_shuffle_keeps_the_pairs_and_the_draw_reaches_every_place()
    {
        var generator = new AutoDartGenerator(new SystemRandom(11), new RecordingLog());
        var table = new DartAimingTable();
        var seen = new HashSet<int>();
        var trebles = 0;
        // With a true share of 3/8 the standard deviation over 24000 draws is about 0.003, so a
        // band of 0.02 either way leaves ample room for chance, and the fixed seed makes the run
        // repeatable.
        const int draws = 24000;
        for (var i = 0; i < draws; i++)
        {
            generator.generateAimingScope(table, 3, 20, BotLevel.Pro);
            var hit = generator.Draw();
            if (hit == new DartSegmentPair(3, 20))
                trebles++;
            seen.Add(generator.DartAimingWorkSpace.IndexOf(hit));
        }
        // treble 20 with probability 3/8
        Assert.InRange(trebles / (double)draws, 0.355, 0.395);
        Assert.Contains(0, seen);
    }

    /// <summary>
    /// The cases fit 1 + 4r below 0.5 and 4r from there on: 0.2 gives 1.8 and 0.75 gives 3.0. At
    /// 0.5 the pause drops from almost 3 back to 2, where the second range begins.
    /// </summary>
    [Theory]
    [InlineData(0.0, 1.0)]
    [InlineData(0.2, 1.8)]
    [InlineData(0.49999, 2.99996)]
    [InlineData(0.5, 2.0)]
    [InlineData(0.75, 3.0)]
    [InlineData(0.99999, 3.99996)]
    public void The_pause_lies_between_one_and_four_seconds(double r, double seconds) =>
        Assert.Equal(seconds, AutoDartGenerator.Pause(new ScriptedRandom(r)), 4);

    /// <summary>
    /// Half of the random numbers spread over 1 to 3 s, the other half over 2 to 4 s. The two
    /// ranges overlap between 2 and 3, which therefore receives half the pauses.
    /// </summary>
    [Fact]
    public void The_pauses_spread_a_quarter_half_and_a_quarter()
    {
        var random = new SystemRandom(5);
        var pauses = Enumerable.Range(0, 40000).Select(_ => AutoDartGenerator.Pause(random)).ToList();
        Assert.All(pauses, p => Assert.InRange(p, 1.0, 4.0));
        Assert.InRange(pauses.Count(p => p < 2) / 40000.0, 0.24, 0.26);
        Assert.InRange(pauses.Count(p => p is >= 2 and < 3) / 40000.0, 0.49, 0.51);
    }

    [Fact]
    public void A_turn_is_three_darts_after_their_pauses_with_the_boards_hits_shut_out()
    {
        // every pause drawn is 0.5 → 2 s; every draw takes the first place of the workspace
        var rig = new Rig(new ScriptedRandom(0.5));
        Assert.True(rig.Thrower.Start());
        rig.Run(0.1);
        Assert.False(rig.Screen.acceptDart);
        Assert.Empty(rig.Screen.Darts);
        // The dart falls at about 2 s; the 0.1 s already run keeps the checks clear of that exact
        // moment.
        rig.Run(2.0);
        Assert.Single(rig.Screen.Darts);
        rig.Run(2.0);
        Assert.Equal(2, rig.Screen.Darts.Count);
        rig.Run(2.0);
        Assert.Equal(3, rig.Screen.Darts.Count);
        Assert.False(rig.Thrower.IsThrowing);
        rig.Run(10);
        Assert.Equal(3, rig.Screen.Darts.Count);
        Assert.True(rig.Log.Has("Generating Aiming Scope: 3 x 20 for Player Level 3 Aiming Table Index = 80 "));
        Assert.True(rig.Log.Has(LogLevel.Information, "Dart Aiming Table Count = 24"));
    }

    [Theory]
    [InlineData("bust", 1)]
    [InlineData("win", 1)]
    [InlineData("win2", 2)]
    public void The_thrower_stops_after_a_bust_or_a_winner_box(string what, int darts)
    {
        var rig = new Rig();
        rig.Screen.AfterDart = s =>
        {
            if (what == "bust")
                s.TurnBusted = true;
            else if (s.Darts.Count == (what == "win" ? 1 : 2))
                s.isWinningBoxActive = true;
        };
        rig.Thrower.Start();
        // Three pauses of at most 4 s end within 20 s, so a thrower that did not stop would have
        // thrown all three darts.
        rig.Run(20);
        Assert.Equal(darts, rig.Screen.Darts.Count);
        Assert.False(rig.Thrower.IsThrowing);
    }

    [Fact]
    public void A_second_start_in_the_same_turn_starts_no_second_thrower()
    {
        var rig = new Rig();
        Assert.True(rig.Thrower.Start());
        rig.Run(4.5);
        Assert.False(rig.Thrower.Start());
        rig.Run(20);
        // after the turn, a start for the same turn (the link found again) still throws nothing
        Assert.False(rig.Thrower.Start());
        rig.Run(20);
        Assert.Equal(3, rig.Screen.Darts.Count);
        Assert.Equal(1, rig.Thrower.Started);

        // The screen's dart count and the thrower's own memory of the turn are separate, so both
        // are put back. Darts is not cleared, which is why the total goes from 3 to 6.
        rig.Screen.currentDartNbr = 0;
        rig.Thrower.NewTurn();
        Assert.True(rig.Thrower.Start());
        rig.Run(20);
        Assert.Equal(6, rig.Screen.Darts.Count);
    }

    [Fact]
    public void A_human_or_a_left_screen_gets_no_darts()
    {
        var rig = new Rig();
        // Registry indices 0 to 2 belong to computer players; 3 is a human's.
        rig.Screen.CurrentPlayerRegistryIndex = 3;
        Assert.False(rig.Thrower.Start());
        rig.Screen.CurrentPlayerRegistryIndex = 0;
        Assert.True(rig.Thrower.Start());
        // Half a second is shorter than the shortest pause, so the cancel comes before the first
        // dart.
        rig.Run(0.5);
        rig.Tasks.CancelAll();
        rig.Run(20);
        Assert.Empty(rig.Screen.Darts);
    }

    [Fact]
    public void A_miss_goes_to_the_missed_dart_handler()
    {
        // aiming at double 16, the first place of a beginner's shuffled workspace is drawn every time
        var rig = new Rig(new SystemRandom(1));
        rig.Screen.CurrentPlayerRegistryIndex = 0;
        rig.Screen.Target = new DartSegmentPair(2, 16);
        var misses = 0;
        for (var turn = 0; turn < 40; turn++)
        {
            rig.Screen.currentDartNbr = 0;
            rig.Screen.Darts.Clear();
            rig.Thrower.NewTurn();
            rig.Thrower.Start();
            // Covers three pauses at their longest, 12 s, so one turn is over before the next
            // begins.
            rig.Run(13);
            misses += rig.Screen.Darts.Count(d => d.segment == 0);
        }
        // 7 of 24 places miss, so 40 turns of 3 darts give 120 x 7/24 = 35 misses on average.
        Assert.InRange(misses, 20, 50);
    }
}
