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
/// Checkout routes of X01 with double or master out from the dart-out tables, the round targets of
/// Halve It and Shanghai, and the single dart a computer opponent aims at in every case.
/// </summary>
public static class CheckoutHints
{
    public const int DoubleOut = 1;
    public const int MasterOut = 2;

    public static X01Hints Compute(X01HintState state)
    {
        var result = new X01Hints();
        if (GameCatalogue.IsHalveIt(state.GameIndex))
            HalveIt(state, result);
        else if (GameCatalogue.IsShanghai(state.GameIndex))
            Shanghai(state, result);
        else
            X01(state, result);
        return result;
    }

    /// <summary>The text of a dart in a hint slot: "SINGLE 20", "DOUBLE 25", "TRIPLE 19".</summary>
    public static string SlotText(DartSegmentPair dart) => X01Rules.DartText(dart.segment, dart.multiplier);

    private static readonly (int Multiplier, int Segment, string Text)[] HalveItRounds =
    [
        (3, 12, "TARGET {0}"), (3, 13, "TARGET {0}"), (3, 14, "TARGET {0}"), (2, 20, "ANY DOUBLE"),
        (3, 15, "TARGET {0}"), (3, 16, "TARGET {0}"), (3, 17, "TARGET {0}"), (3, 20, "ANY TRIPLE"),
        (3, 18, "TARGET {0}"), (3, 19, "TARGET {0}"), (3, 20, "TARGET {0}"),
    ];

    private static void HalveIt(X01HintState state, X01Hints result)
    {
        var round = state.Round;
        if (round is < 1 or > 12)
            return;
        string text;
        if (round == 12)
        {
            var doubleBull = state.GameIndex == (uint)EnumGameName.GameIndex.idx_HalveIt_DBull;
            result.Hint = new DartSegmentPair(doubleBull ? 2 : 1, 25);
            text = doubleBull ? "DOUBLE BULL" : "SINGLE BULL";
        }
        else
        {
            var (multiplier, segment, format) = HalveItRounds[round - 1];
            result.Hint = new DartSegmentPair(multiplier, segment);
            text = string.Format(CultureInfo.InvariantCulture, format, segment);
        }
        result.PanelShown = true;
        for (var i = 0; i < 3; i++)
        {
            result.SlotShown[i] = true;
            result.SlotText[i] = text;
        }
    }

    private static void Shanghai(X01HintState state, X01Hints result)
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

    private static void X01(X01HintState state, X01Hints result)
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
            result.Hint = SingleOut(s);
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
        var master = state.OptionOut == MasterOut;
        var threeDarts = master ? DartoutTables.dartoutTable_Master : DartoutTables.dartoutTable_Double;
        var twoDarts = master ? DartoutTables.dartoutTable_Master_Dart2 : DartoutTables.dartoutTable_Double_Dart2;
        int[,] table;
        int longest;
        switch (left)
        {
            case 3 when s > DartoutTables.Top(threeDarts):
                result.Hint = T(20);
                return;
            case 3:
                (table, longest) = (threeDarts, 3);
                break;
            case 2 when s > DartoutTables.Top(twoDarts):
                result.Hint = T(20);
                return;
            case 2:
                (table, longest) = (twoDarts, 2);
                break;
            case 1 when s > 50:
                result.Hint = Fallback(s);
                return;
            case 1:
                (table, longest) = (twoDarts, 1);
                break;
            default:
                return;
        }
        var threeDartRow = DartoutTables.Top(threeDarts) - s;
        result.Log.Add("Hint Index " + threeDartRow + " : " + string.Concat(DartoutTables.Row(threeDarts, threeDartRow).Select(v => v + " : ")));
        var route = DartoutTables.Route(table, s);
        if (route.Length == 0 || route.Length > longest)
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

    private static void Show(X01Hints result, int slot, string text)
    {
        result.SlotShown[slot] = true;
        result.SlotText[slot] = text;
    }

    private static DartSegmentPair D(int segment) => new(2, segment);

    private static DartSegmentPair T(int segment) => new(3, segment);
}
