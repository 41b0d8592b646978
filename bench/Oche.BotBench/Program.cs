/*
 * Plays simulated X01 and cricket legs for each computer level and prints the results as a
 * Markdown table. Each level gets its own Bench with its own seeded random source. Both games draw
 * from that one source, X01 first, so swapping them or changing the number of legs shifts the
 * later throws. Every dart goes through Throw, which aims at the target the hint code picked and
 * draws where it lands.
 */
using System.Globalization;
using Oche.Core.Advice;
using Oche.Core.Data;
using Oche.Core.Games.Cricket;
using Oche.Core.Games.X01;
using Oche.Core.Platform;

// How strong each computer opponent is: many headless legs per level, thrown the way the game screens
// throw for them (the advice picks the target, the aiming table and the level's mix pick the outcome).
//   dotnet run -c Release --project bench/Oche.BotBench -- [legs per level] [seed]
var legs = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 20000;
var seed = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1;

Console.WriteLine($"Computer opponents, {legs} legs of each kind per level (seed {seed})");
Console.WriteLine();
Console.WriteLine("| Opponent | 3-dart average | Darts per 501 leg (double out) | Checkout rate | Cricket marks per round |");
Console.WriteLine("|---|---:|---:|---:|---:|");
for (var level = BotLevel.Beginner; level <= BotLevel.Pro; level++)
{
    // Levels get different seeds from one argument: seed 1 gives 10 plus the level, seed 2 gives
    // 20 plus the level.
    var bench = new Bench(level, new SystemRandom(seed * 10 + level));
    var x01 = bench.X01Legs(legs);
    var mpr = bench.CricketMarksPerRound(legs);
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"| {BotLevel.Name(level)} | {x01.Average:F1} | {x01.DartsPerLeg:F1} | {x01.CheckoutRate:P1} | {mpr:F2} |"));
}
Console.WriteLine();
Console.WriteLine("3-dart average: points per three darts over whole 501 legs, busted turns counting nothing.");
Console.WriteLine("Checkout rate: finishing darts per dart thrown at a double that would finish.");
Console.WriteLine("Cricket: standard cricket, two opponents of the same level to the finish, marks per three darts.");

/// <summary>
/// The generator's constructor takes a log; this one drops everything, so messages cannot end up
/// among the table rows.
/// </summary>
internal sealed class QuietLog : ILog
{
    public void Write(LogLevel level, string? tag, string message)
    {
    }
}

internal sealed class Bench(int level, IRandom random)
{
    private readonly DartAimingTable table = new();
    private readonly AutoDartGenerator generator = new(random, new QuietLog());

    private DartSegmentPair Throw(DartSegmentPair target)
    {
        // Draw takes no target, so the scope must be set before each draw. The returned pair is
        // where the dart landed, which can differ from the target.
        generator.generateAimingScope(table, target.multiplier, target.segment, level);
        return generator.Draw();
    }

    public (double Average, double DartsPerLeg, double CheckoutRate) X01Legs(int count)
    {
        // Totals run over all legs, so the results are weighted by darts and are not averages of
        // per-leg averages.
        long darts = 0, points = 0, atDouble = 0, finishes = 0;
        const uint doubleOut = 1;
        for (var leg = 0; leg < count; leg++)
        {
            var score = 501;
            // Counts the darts of this leg for the hint; a bust does not take them back.
            var opened = 0;
            while (score > 0 && darts < long.MaxValue)
            {
                var turnStart = score;
                for (var dart = 0; dart < 3; dart++)
                {
                    var hint = CheckoutHints.Compute(new X01HintState(2, 0, doubleOut, opened, score, dart, 1, new bool[3])).Hint;
                    // Judged by the aim before the throw, so a miss counts as an attempt: with 40
                    // left, aiming at double 20 counts, while a single 20 to set up a finish does
                    // not.
                    var finishingDouble = hint.multiplier == 2 && hint.Score == score;
                    var hit = Throw(hint);
                    darts++;
                    opened++;
                    if (finishingDouble)
                        atDouble++;
                    var (outcome, left) = X01Rules.Score(score, hit.Score, hit.multiplier, doubleOut);
                    if (outcome == X01Outcome.Finished)
                    {
                        finishes++;
                        score = 0;
                        break;
                    }
                    if (outcome is X01Outcome.BustOver or X01Outcome.BustWrongRing)
                    {
                        // The whole turn is undone: from 60, a 20 and then a bust go back to 60,
                        // not 40. The darts stay counted, which lowers the average.
                        score = turnStart;
                        break;
                    }
                    score = left;
                }
            }
            // The loop is left with the score at zero, so a leg is worth exactly 501 however many
            // turns were busted.
            points += 501;
        }
        // For example, 30 darts a leg give 3 × 501 / 30 = 50.1.
        return (3.0 * points / darts, (double)darts / count, (double)finishes / atDouble);
    }

    public double CricketMarksPerRound(int count)
    {
        long marks = 0, darts = 0;
        const int players = 2;
        const uint standard = (uint)EnumGameName.GameIndex.idx_Cricket;
        for (var leg = 0; leg < count; leg++)
        {
            var game = new GameData();
            // Lives for the whole leg and is handed to both players' turns, unlike own, which is
            // refilled from the game each turn.
            var open = new int[CricketRules.Targets];
            var finished = false;
            // The cap stops a leg that never finishes, at 200 × 2 × 3 = 1200 darts; its marks and
            // darts still count.
            for (var round = 0; round < 200 && !finished; round++)
            {
                for (var player = 0; player < players && !finished; player++)
                {
                    var own = new int[CricketRules.Targets];
                    for (var t = 0; t < CricketRules.Targets; t++)
                        own[t] = game.playerCricketMark[player, t];
                    // The leg and the hint share the array own, so a mark written there during the
                    // turn is seen when the next dart is aimed.
                    var cricketLeg = new CricketLeg(game, own, open, players, ScoreType.SCORE_NORMAL);
                    for (var dart = 0; dart < 3 && !finished; dart++)
                    {
                        // Read again before each dart, because the previous one may have changed
                        // the scores.
                        var scores = Enumerable.Range(0, players).Select(p => (int)game.playerCurrentScore[p]).ToArray();
                        var (hint, _) = CricketTargetHints.Compute(standard, own, scores[player], scores, CricketRules.StandardTargets);
                        var hit = Throw(hint);
                        darts++;
                        // Segment 0 has no target. It earns no marks, but the dart has already
                        // been counted.
                        var target = hit.segment == 0 ? -1 : CricketRules.TargetOf(hit.segment);
                        if (target >= 0)
                            marks += CricketRules.Score(cricketLeg, player, target, hit.segment, hit.multiplier).Marks;
                        // Checked after each dart; the flag ends the turn, the round and the leg
                        // together.
                        finished = CricketRules.HasFinished(game, player, players, ScoreType.SCORE_NORMAL, playOn: false);
                    }
                }
            }
        }
        // Both players' darts are pooled: 90 marks in 100 darts give 2.70.
        return 3.0 * marks / darts;
    }
}
