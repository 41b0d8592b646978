using Oche.Core.Data;

namespace Oche.Core.History;

/// <summary>A player's X01 figures over one leg or a whole match (the X01 legs of a Medley only).</summary>
/// <param name="Darts">Every dart thrown: scoring, missed, bounced and busted ones alike.</param>
/// <param name="Scored">The points the darts took off; a busted visit scores nothing.</param>
/// <param name="Average">Points per three darts.</param>
/// <param name="First9Average">Points per three darts over each leg's first nine darts.</param>
/// <param name="BestLeg">The fewest darts of a leg the player won (over one leg: its darts, when won).</param>
/// <param name="CheckoutDarts">Darts thrown with a score left that one dart could finish under the out option.</param>
/// <param name="CheckoutHits">Legs finished by the player.</param>
/// <param name="CheckoutRate">Hits per dart at a finish, from 0 to 1; null with no dart at one.</param>
/// <param name="HighestFinish">The highest score left that the player finished in one visit.</param>
/// <param name="Visits180">Visits of 180.</param>
/// <param name="Visits140">Visits of 140 to 179.</param>
/// <param name="Visits100">Visits of 100 to 139.</param>
/// <param name="Visits60">Visits of 60 to 99.</param>
public sealed record X01Figures(
    int Legs,
    int Darts,
    int Scored,
    double? Average,
    double? First9Average,
    int? BestLeg,
    int CheckoutDarts,
    int CheckoutHits,
    double? CheckoutRate,
    int? HighestFinish,
    int Visits180,
    int Visits140,
    int Visits100,
    int Visits60);

/// <summary>A player's Cricket figures over one leg or a whole match.</summary>
/// <param name="MarksPerRound">Marks per three darts, as the scoreboard counts them; null with no darts.</param>
/// <param name="Rounds5">Visits of exactly 5 marks; the same for 6 to 9.</param>
/// <param name="Points">The points the darts put on the board (in cut throat, on the opponents).</param>
public sealed record CricketFigures(
    int Legs,
    int Darts,
    int Rounds,
    int Marks,
    double? MarksPerRound,
    int Rounds5,
    int Rounds6,
    int Rounds7,
    int Rounds8,
    int Rounds9,
    int Points);

/// <summary>A player's Halve It and Shanghai figures over one leg or a whole match.</summary>
/// <param name="Points">The points the darts scored, before any halving.</param>
/// <param name="PointsPerRound">Points per visit; null with no visit.</param>
/// <param name="Halvings">Visits that halved the player's score.</param>
public sealed record CountUpFigures(int Legs, int Darts, int Rounds, int Points, double? PointsPerRound, int Halvings);

/// <summary>
/// What one player of a match did, per family of the legs counted: null where the player threw no dart
/// of that family. <paramref name="LegsWon"/> counts the legs won among those counted.
/// </summary>
public sealed record PlayerFigures(
    int Slot,
    string PlayerName,
    int Team,
    int LegsWon,
    X01Figures? X01,
    CricketFigures? Cricket,
    CountUpFigures? CountUp);

/// <summary>
/// The figures players compare, computed from a match's darts as they stand: the same for a kept match
/// as for the one being played. Each leg is read by its own family, so a Medley's X01 and Cricket legs
/// each add to their own figures.
/// </summary>
public static class MatchFigures
{
    /// <summary>Every player's figures over the whole match, in slot order.</summary>
    public static IReadOnlyList<PlayerFigures> Of(MatchDetail match) => Over(match, match.Legs);

    /// <summary>Every player's figures over one leg (from 1), in slot order; empty figures when the leg is not there.</summary>
    public static IReadOnlyList<PlayerFigures> OfLeg(MatchDetail match, int leg) => Over(match, [.. match.Legs.Where(l => l.Leg == leg)]);

    /// <summary>True when a dart could finish <paramref name="left"/> under the out option (0 single, 1 double, 2 master out).</summary>
    public static bool IsOneDartFinish(int left, int outOption) => outOption switch
    {
        1 => left == 50 || (left is >= 2 and <= 40 && left % 2 == 0),
        2 => left == 50 || (left is >= 2 and <= 40 && left % 2 == 0) || (left is >= 3 and <= 60 && left % 3 == 0),
        _ => left is >= 1 and <= 20 or 25 or 50 || (left is >= 2 and <= 40 && left % 2 == 0) || (left is >= 3 and <= 60 && left % 3 == 0),
    };

    private static List<PlayerFigures> Over(MatchDetail match, IReadOnlyList<LegRow> legs)
    {
        var result = new List<PlayerFigures>();
        foreach (var player in match.Match.Players.OrderBy(p => p.Slot))
        {
            var slot = player.Slot;
            var won = legs.Count(l => l.WinnerSlot == slot);
            result.Add(new PlayerFigures(slot, player.PlayerName, player.Team, won,
                X01Of(match, [.. legs.Where(l => FamilyOf(match, l) == GameFamily.X01)], slot),
                CricketOf([.. legs.Where(l => FamilyOf(match, l) == GameFamily.Cricket)], slot),
                CountUpOf([.. legs.Where(l => FamilyOf(match, l) is GameFamily.HalveIt or GameFamily.Shanghai)], slot)));
        }
        return result;
    }

    // a leg kept without its own family plays the match's
    private static GameFamily FamilyOf(MatchDetail match, LegRow leg) =>
        leg.Family is GameFamily.None or GameFamily.Medley ? match.Family : leg.Family;

    /// <summary>A player's visits in a leg, in order: each turn's darts.</summary>
    private static List<RecordedDart[]> Visits(LegRow leg, int slot) =>
        [.. leg.Darts.Where(d => d.Slot == slot).GroupBy(d => d.Turn).OrderBy(g => g.Key).Select(g => g.OrderBy(d => d.Dart).ToArray())];

    private static int VisitScore(RecordedDart[] visit) => visit.Any(d => d.Bust) ? 0 : visit.Where(d => d.Counted).Sum(d => d.Points);

    private static double? PerThree(int points, int darts) => darts == 0 ? null : 3.0 * points / darts;

    private static X01Figures? X01Of(MatchDetail match, List<LegRow> legs, int slot)
    {
        int played = 0, darts = 0, scored = 0, first9Darts = 0, first9Scored = 0, atDouble = 0, hits = 0;
        int v180 = 0, v140 = 0, v100 = 0, v60 = 0;
        int? best = null, highest = null;
        foreach (var leg in legs)
        {
            var visits = Visits(leg, slot);
            if (visits.Count == 0)
                continue;
            played++;
            var legDarts = 0;
            foreach (var visit in visits)
            {
                var score = VisitScore(visit);
                foreach (var dart in visit)
                {
                    legDarts++;
                    if (legDarts <= 9)
                    {
                        first9Darts++;
                        if (!visit.Any(d => d.Bust) && dart.Counted)
                            first9Scored += dart.Points;
                    }
                    if (IsOneDartFinish(dart.LeftBefore, match.OutOption))
                        atDouble++;
                }
                scored += score;
                switch (score)
                {
                    case 180:
                        v180++;
                        break;
                    case >= 140:
                        v140++;
                        break;
                    case >= 100:
                        v100++;
                        break;
                    case >= 60:
                        v60++;
                        break;
                }
            }
            darts += legDarts;
            var last = visits[^1];
            var finished = leg.WinnerSlot == slot && !last.Any(d => d.Bust) && last[^1] is { Counted: true } finish && finish.Points == finish.LeftBefore;
            if (finished)
            {
                hits++;
                best = best is { } b ? Math.Min(b, legDarts) : legDarts;
                var finishScore = last[0].LeftBefore;
                highest = highest is { } h ? Math.Max(h, finishScore) : finishScore;
            }
        }
        if (played == 0)
            return null;
        return new X01Figures(played, darts, scored, PerThree(scored, darts), PerThree(first9Scored, first9Darts), best,
            atDouble, hits, atDouble == 0 ? null : (double)hits / atDouble, highest, v180, v140, v100, v60);
    }

    private static CricketFigures? CricketOf(List<LegRow> legs, int slot)
    {
        int played = 0, darts = 0, rounds = 0, marks = 0, points = 0;
        var byMarks = new int[10];
        foreach (var leg in legs)
        {
            var visits = Visits(leg, slot);
            if (visits.Count == 0)
                continue;
            played++;
            foreach (var visit in visits)
            {
                rounds++;
                darts += visit.Length;
                var visitMarks = visit.Sum(d => d.Marks);
                marks += visitMarks;
                points += visit.Where(d => d.Counted).Sum(d => d.Points);
                if (visitMarks is >= 5 and <= 9)
                    byMarks[visitMarks]++;
            }
        }
        if (played == 0)
            return null;
        return new CricketFigures(played, darts, rounds, marks, PerThree(marks, darts), byMarks[5], byMarks[6], byMarks[7], byMarks[8], byMarks[9], points);
    }

    private static CountUpFigures? CountUpOf(List<LegRow> legs, int slot)
    {
        int played = 0, darts = 0, rounds = 0, points = 0, halvings = 0;
        foreach (var leg in legs)
        {
            var visits = Visits(leg, slot);
            if (visits.Count == 0)
                continue;
            played++;
            foreach (var visit in visits)
            {
                rounds++;
                darts += visit.Length;
                points += visit.Where(d => d.Counted).Sum(d => d.Points);
                if (visit.Any(d => d.Halved))
                    halvings++;
            }
        }
        if (played == 0)
            return null;
        return new CountUpFigures(played, darts, rounds, points, rounds == 0 ? null : (double)points / rounds, halvings);
    }
}
