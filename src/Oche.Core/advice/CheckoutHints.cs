using System.Globalization;
using Oche.Core.Data;
using Oche.Core.Games.X01;

namespace Oche.Core.Advice;

/// <summary>What the X01 screen knows when it asks for advice.</summary>
/// <param name="GameIndex">the game name index</param>
/// <param name="OptionIn">0 single, 1 double, 2 master in</param>
/// <param name="OptionOut">0 single, 1 double, 2 master out</param>
/// <param name="Opened">darts the player has had counted under the in rule (0: not opened yet)</param>
/// <param name="Score">the points still to score (X01) or the player's points (Halve It, Shanghai)</param>
/// <param name="DartsThrown">darts already thrown in the turn, 0 to 3</param>
/// <param name="Round">the round (Halve It, Shanghai)</param>
/// <param name="ShanghaiHit">single, double and treble of the round's number hit in this turn</param>
public sealed record X01HintState(uint GameIndex, uint OptionIn, uint OptionOut, int Opened, int Score, int DartsThrown, int Round, bool[] ShanghaiHit);

/// <summary>
/// The advice of one moment: the dart to throw next (also for a computer opponent, where nothing is
/// shown), whether the hints panel and each of its three slots are shown, the slot texts (null: leave
/// the slot's text as it is) and the log lines written on the way.
/// </summary>
public sealed class X01Hints
{
    public DartSegmentPair Hint { get; internal set; } = DartSegmentPair.None;

    public bool PanelShown { get; internal set; }

    public bool[] SlotShown { get; } = new bool[3];

    public string?[] SlotText { get; } = new string?[3];

    public List<string> Log { get; } = [];
}

/// <summary>
/// Checkout routes of X01 with double or master out from the dart-out tables (and, where the tables
/// have none for the darts left but the score can be finished with them, that finish), the round
/// targets of Halve It and Shanghai, and the single dart a computer opponent aims at in every case.
/// </summary>
public static class CheckoutHints
{
    public const int DoubleOut = 1;
    public const int MasterOut = 2;

    public static X01Hints Compute(X01HintState state)
    {
        if (GameCatalogue.IsHalveIt(state.GameIndex))
            return Of(HalveIt, state);
        if (GameCatalogue.IsShanghai(state.GameIndex))
            return Of(Shanghai, state);
        return Of(X01, state);
    }

    /// <summary>The advice of one game's rule (<see cref="X01"/>, <see cref="HalveIt"/>, <see cref="Shanghai"/>) for the state.</summary>
    public static X01Hints Of(Action<X01HintState, X01Hints> rule, X01HintState state)
    {
        var result = new X01Hints();
        rule(state, result);
        return result;
    }

    /// <summary>The text of a dart in a hint slot: "SINGLE 20", "DOUBLE 25", "TRIPLE 19".</summary>
    public static string SlotText(DartSegmentPair dart) => X01Rules.DartText(dart.segment, dart.multiplier);

    // Halve It: a number round advises the number's treble, the double and treble rounds the 20 of
    // that ring, the last round the bull the game counts.
    public static void HalveIt(X01HintState state, X01Hints result)
    {
        if (HalveItRules.Target(state.Round) is not { } target)
            return;
        var doubleBull = GameCatalogue.IsDoubleBull(state.GameIndex);
        (result.Hint, var text) = target switch
        {
            { Segment: 25 } => (new DartSegmentPair(doubleBull ? 2 : 1, 25), doubleBull ? "DOUBLE BULL" : "SINGLE BULL"),
            { Segment: 0, Ring: 2 } => (D(20), "ANY DOUBLE"),
            { Segment: 0 } => (T(20), "ANY TRIPLE"),
            _ => (T(target.Segment), string.Format(CultureInfo.InvariantCulture, "TARGET {0}", target.Segment)),
        };
        result.PanelShown = true;
        for (var i = 0; i < 3; i++)
        {
            result.SlotShown[i] = true;
            result.SlotText[i] = text;
        }
    }

    /// <summary>Shanghai: the round's number, in the rings the turn still lacks.</summary>
    public static void Shanghai(X01HintState state, X01Hints result)
    {
        var r = state.Round;
        if (r is < 1 or > 20)
            return;
        var hit = state.ShanghaiHit;
        bool single = hit.Length > 0 && hit[0], twice = hit.Length > 1 && hit[1], treble = hit.Length > 2 && hit[2];
        string Text(int multiplier) => SlotText(new DartSegmentPair(multiplier, r));
        string Flags() => single + " " + twice + " " + treble;
        result.PanelShown = true;
        switch (state.DartsThrown)
        {
            case 0:
                result.Hint = new DartSegmentPair(3, r);
                Show(result, 0, Text(3));
                Show(result, 1, Text(1));
                Show(result, 2, Text(2));
                break;
            case 1:
            {
                result.Log.Add("Dart 2 : multiplier = " + Flags());
                var (hint, second, third) = single ? (3, 3, 2) : twice ? (3, 3, 1) : treble ? (2, 2, 1) : (3, 3, 3);
                result.Hint = new DartSegmentPair(hint, r);
                Show(result, 1, Text(second));
                Show(result, 2, Text(third));
                break;
            }
            case 2:
            {
                result.Log.Add("Dart 3 : multiplier = " + Flags());
                var count = (single ? 1 : 0) + (twice ? 1 : 0) + (treble ? 1 : 0);
                var missing = count == 2 ? (!single ? 1 : !twice ? 2 : 3) : 3;
                result.Hint = new DartSegmentPair(missing, r);
                Show(result, 2, Text(missing));
                break;
            }
            default:
                // the turn is over: the slots keep what they said
                result.Hint = new DartSegmentPair(0, r);
                for (var i = 0; i < 3; i++)
                    result.SlotShown[i] = true;
                break;
        }
    }

    /// <summary>X01: the dart that opens under double or master in, the checkout route, or the single-out dart.</summary>
    public static void X01(X01HintState state, X01Hints result)
    {
        var s = state.Score;
        if (s <= 0)
            return;
        var left = 3 - Math.Clamp(state.DartsThrown, 0, 3);
        if (state.Opened <= 0 && state.OptionIn is 1 or 2)
            result.Hint = state.OptionIn == 1 ? D(20) : T(20);
        else if (state.OptionOut is DoubleOut or MasterOut)
            Checkout(state, s, left, result);
        else
            result.Hint = SingleOutFinishing(s, left, state.OptionOut);
        if (left == 0 && result.Hint == DartSegmentPair.None)
            return;
        result.Log.Add("Cyber Player Dart to Throw : " + result.Hint.multiplier + " x " + result.Hint.segment);
    }

    /// <summary>Single out: no advice is shown, but a computer opponent needs a dart.</summary>
    public static DartSegmentPair SingleOut(int s) => s switch
    {
        >= 60 => T(20),
        <= 20 => new DartSegmentPair(1, s),
        25 => new DartSegmentPair(1, 25),
        50 => D(25),
        _ when s % 3 == 0 => T(s / 3),
        _ when s > 40 || s % 2 == 1 => new DartSegmentPair(1, 20),
        _ => D(s / 2),
    };

    // The single-out dart, unless the darts left can finish the score and this dart would leave them a
    // score they cannot (107 with two darts: T20 leaves 47, T19 leaves the bull): then the first dart of a finish.
    private static DartSegmentPair SingleOutFinishing(int s, int left, uint optionOut)
    {
        var dart = SingleOut(s);
        if (left == 0 || KeepsFinish(dart, s, left, optionOut))
            return dart;
        return Finish(s, left, optionOut) is [var first, ..] ? first : dart;
    }

    /// <summary>The dart to throw when no route is accepted.</summary>
    public static DartSegmentPair Fallback(int s) => s switch
    {
        >= 62 => T(20),
        >= 42 => D(20),
        >= 22 => new DartSegmentPair(1, 20),
        _ => new DartSegmentPair(1, Math.Max(1, s - 2)),
    };

    private static void Checkout(X01HintState state, int s, int left, X01Hints result)
    {
        if (left == 0)
            return;
        var master = state.OptionOut == MasterOut;
        var threeDarts = master ? DartoutTables.dartoutTable_Master : DartoutTables.dartoutTable_Double;
        var table = left == 3 ? threeDarts : master ? DartoutTables.dartoutTable_Master_Dart2 : DartoutTables.dartoutTable_Double_Dart2;
        // one dart left: the tables are looked up up to 50 only
        var looked = s <= (left == 1 ? 50 : DartoutTables.Top(table));
        DartSegmentPair[] route = [];
        if (looked)
        {
            var threeDartRow = DartoutTables.Top(threeDarts) - s;
            result.Log.Add("Hint Index " + threeDartRow + " : " + string.Concat(DartoutTables.Row(threeDarts, threeDartRow).Select(v => v + " : ")));
            route = DartoutTables.Route(table, s);
            if (route.Length > left)
                route = [];
        }
        // The tables hold no route for some scores that the darts left can finish (50 with one dart is
        // the bull; under master out 51 to 60 with one dart, 168, 165, 162 and 159 with three trebles and 99 and
        // 120 with two; 107, 104 and 101 with two darts end on the bull): the finish is advised there.
        if (route.Length == 0)
            route = Finish(s, left, state.OptionOut);
        if (route.Length == 0)
        {
            result.Hint = Fallback(s);
            return;
        }
        result.Hint = route[0];
        result.PanelShown = true;
        var first = 3 - left;
        for (var i = 0; i < route.Length; i++)
            Show(result, first + i, SlotText(route[i]));
    }

    /// <summary>
    /// A route of at most <paramref name="darts"/> darts that leaves exactly 0 under the out option, the
    /// fewest darts first and, among those, the highest first dart; none when the score cannot be finished so.
    /// </summary>
    public static DartSegmentPair[] Finish(int score, int darts, uint optionOut)
    {
        for (var n = 1; n <= Math.Min(darts, 3); n++)
            if (Search(score, n, optionOut) is { } route)
                return route;
        return [];
    }

    /// <summary>True when the dart finishes, or leaves a score the other darts left can finish.</summary>
    public static bool KeepsFinish(DartSegmentPair dart, int score, int darts, uint optionOut)
    {
        var (outcome, rest) = X01Rules.Score(score, dart.Score, dart.multiplier, optionOut);
        return outcome == X01Outcome.Finished || (outcome == X01Outcome.Continue && Finish(rest, darts - 1, optionOut).Length > 0);
    }

    private static DartSegmentPair[]? Search(int score, int darts, uint optionOut)
    {
        if (darts < 1 || score > 60 * darts)
            return null;
        foreach (var dart in darts == 1 ? FinishingDarts : SettingDarts)
        {
            var (outcome, rest) = X01Rules.Score(score, dart.Score, dart.multiplier, optionOut);
            if (darts == 1 && outcome == X01Outcome.Finished)
                return [dart];
            if (darts > 1 && outcome == X01Outcome.Continue && Search(rest, darts - 1, optionOut) is { } others)
                return [dart, .. others];
        }
        return null;
    }

    // Every dart the board scores, the highest first. On equal points the darts before the last take
    // the single, then the treble, and keep the doubles for the finish; the last dart takes the
    // single, then the double, then the treble, as far as the out option lets them finish.
    private static readonly DartSegmentPair[] SettingDarts = BoardDarts(1, 3, 2);
    private static readonly DartSegmentPair[] FinishingDarts = BoardDarts(1, 2, 3);

    private static DartSegmentPair[] BoardDarts(params int[] ringOrder) =>
    [
        .. Enumerable.Range(1, 20).Append(25)
            .SelectMany(segment => new[] { 1, 2, 3 }.Where(m => segment != 25 || m < 3).Select(m => new DartSegmentPair(m, segment)))
            .OrderByDescending(d => d.Score)
            .ThenBy(d => Array.IndexOf(ringOrder, d.multiplier)),
    ];

    private static void Show(X01Hints result, int slot, string text)
    {
        result.SlotShown[slot] = true;
        result.SlotText[slot] = text;
    }

    private static DartSegmentPair D(int segment) => new(2, segment);

    private static DartSegmentPair T(int segment) => new(3, segment);
}
