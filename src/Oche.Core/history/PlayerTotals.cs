namespace Oche.Core.History;

/// <summary>
/// A player's figures over many kept matches, summed from each match's own figures: the averages are
/// the points over the darts of all the matches together (not an average of averages), the first nine
/// darts counted leg by leg, the checkout rate the hits over all darts at a finish.
/// </summary>
public sealed class PlayerTotals(string playerName)
{
    public string PlayerName { get; } = playerName;

    public int Matches { get; private set; }

    public int LegsWon { get; private set; }

    public int X01Darts { get; private set; }

    public int X01Scored { get; private set; }

    public int CheckoutDarts { get; private set; }

    public int CheckoutHits { get; private set; }

    public int? BestLeg { get; private set; }

    public int? HighestFinish { get; private set; }

    public int CricketDarts { get; private set; }

    public int CricketMarks { get; private set; }

    private double first9Points;
    private int first9Darts;

    public double? Average => X01Darts > 0 ? 3.0 * X01Scored / X01Darts : null;

    public double? First9Average => first9Darts > 0 ? 3.0 * first9Points / first9Darts : null;

    public double? CheckoutRate => CheckoutDarts > 0 ? (double)CheckoutHits / CheckoutDarts : null;

    public double? MarksPerRound => CricketDarts > 0 ? 3.0 * CricketMarks / CricketDarts : null;

    /// <summary>Adds the player's part of a match (every slot the player sat in).</summary>
    public void Add(MatchDetail match)
    {
        var slots = match.Match.Players.Where(p => string.Equals(p.PlayerName, PlayerName, StringComparison.Ordinal)).Select(p => p.Slot).ToHashSet();
        if (slots.Count == 0)
            return;
        Matches++;
        foreach (var figures in MatchFigures.Of(match).Where(f => slots.Contains(f.Slot)))
        {
            LegsWon += figures.LegsWon;
            if (figures.X01 is { } x01)
            {
                X01Darts += x01.Darts;
                X01Scored += x01.Scored;
                CheckoutDarts += x01.CheckoutDarts;
                CheckoutHits += x01.CheckoutHits;
                BestLeg = Lower(BestLeg, x01.BestLeg);
                HighestFinish = Higher(HighestFinish, x01.HighestFinish);
            }
            if (figures.Cricket is { } cricket)
            {
                CricketDarts += cricket.Darts;
                CricketMarks += cricket.Marks;
            }
        }
        // the first nine darts of each leg: a leg's first-9 average over the darts it had, up to nine
        foreach (var leg in match.Legs)
        {
            foreach (var figures in MatchFigures.OfLeg(match, leg.Leg).Where(f => slots.Contains(f.Slot)))
            {
                if (figures.X01 is { First9Average: { } first9, Darts: > 0 } x01)
                {
                    var darts = Math.Min(9, x01.Darts);
                    first9Points += first9 * darts / 3;
                    first9Darts += darts;
                }
            }
        }
    }

    /// <summary>Every player's totals over the matches, by name.</summary>
    public static Dictionary<string, PlayerTotals> Of(IEnumerable<MatchDetail> matches)
    {
        var totals = new Dictionary<string, PlayerTotals>(StringComparer.Ordinal);
        foreach (var match in matches)
        {
            foreach (var name in match.Match.Players.Select(p => p.PlayerName).Distinct(StringComparer.Ordinal))
            {
                if (!totals.TryGetValue(name, out var player))
                    totals[name] = player = new PlayerTotals(name);
                player.Add(match);
            }
        }
        return totals;
    }

    private static int? Lower(int? a, int? b) => a is null ? b : b is null ? a : Math.Min(a.Value, b.Value);

    private static int? Higher(int? a, int? b) => a is null ? b : b is null ? a : Math.Max(a.Value, b.Value);
}
