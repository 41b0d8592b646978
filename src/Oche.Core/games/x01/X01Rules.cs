namespace Oche.Core.Games.X01;

/// <summary>What one X01 dart does to the score.</summary>
public enum X01Outcome
{
    /// <summary>The turn goes on with the rest.</summary>
    Continue,

    /// <summary>Exactly zero, with a ring the out option allows.</summary>
    Finished,

    /// <summary>Exactly zero with a ring the out option does not allow: a bust that writes no key byte.</summary>
    BustWrongRing,

    /// <summary>Overshot, or left 1 under double or master out: a bust that ends the turn at once.</summary>
    BustOver,
}

/// <summary>The X01 rules of one dart: the in option, the out option and busts.</summary>
public static class X01Rules
{
    /// <summary>
    /// The in rule: what the dart counts and how the player's opened count changes. Single in (and any
    /// unknown option) opens at once; double in needs a double; master in a double or a treble.
    /// </summary>
    public static (int Value, int Opened) ApplyIn(uint optionIn, int opened, int segment, int multiply)
    {
        var value = segment * multiply;
        var opens = optionIn switch
        {
            1 => multiply == 2,
            2 => multiply is 2 or 3,
            _ => true,
        };
        if (opened > 0 || optionIn is not (1 or 2))
            return (value, opened + 1);
        return opens ? (value, 1) : (0, opened);
    }

    /// <summary>True when the out option lets this ring finish: any with single out, a double with double out, a double or treble with master out.</summary>
    public static bool FinishingRing(uint optionOut, int multiply) => optionOut switch
    {
        1 => multiply == 2,
        2 => multiply is 2 or 3,
        _ => true,
    };

    /// <summary>The outcome of a dart worth <paramref name="value"/> on <paramref name="score"/> points left, and the points then left.</summary>
    public static (X01Outcome Outcome, int Left) Score(int score, int value, int multiply, uint optionOut)
    {
        if (value == score)
            return FinishingRing(optionOut, multiply) ? (X01Outcome.Finished, 0) : (X01Outcome.BustWrongRing, score);
        if (value > score)
            return (X01Outcome.BustOver, score);
        var rest = score - value;
        if (optionOut is 1 or 2 && rest == 1)
            return (X01Outcome.BustOver, score);
        return (X01Outcome.Continue, rest);
    }

    /// <summary>The dart's text in its slot.</summary>
    public static string DartText(int segment, int multiply) => multiply switch
    {
        1 => "SINGLE " + segment,
        2 => "DOUBLE " + segment,
        3 => "TRIPLE " + segment,
        _ => "INVALID",
    };

    /// <summary>The wait before "takeyourdarts" after the next-player box opens, by the turn's score.</summary>
    public static double TakeYourDartsDelay(int sessionScore) => sessionScore switch
    {
        180 => 5.0,
        > 160 => 4.5,
        > 100 => 3.5,
        _ => 3.0,
    };
}

/// <summary>
/// A Halve It round's target: a number in any ring (<see cref="Ring"/> 0), any dart of one ring
/// (<see cref="Segment"/> 0), or the bull (segment 25, either ring).
/// </summary>
public readonly record struct HalveItTarget(int Segment, int Ring)
{
    public bool Holds(int segment, int multiply) => (Segment == 0 || segment == Segment) && (Ring == 0 || multiply == Ring);
}

/// <summary>Halve It: twelve rounds of targets; a turn without a dart on the target halves the score.</summary>
public static class HalveItRules
{
    public const int LastRound = 12;

    // The targets of rounds 1 to 12, the one table that both the scoring and the hints read.
    private static readonly HalveItTarget[] Rounds =
    [
        new(12, 0), new(13, 0), new(14, 0), new(0, 2), new(15, 0), new(16, 0),
        new(17, 0), new(0, 3), new(18, 0), new(19, 0), new(20, 0), new(25, 0),
    ];

    /// <summary>The target of a round; none outside rounds 1 to 12.</summary>
    public static HalveItTarget? Target(int round) => round is >= 1 and <= LastRound ? Rounds[round - 1] : null;

    /// <summary>Whether the dart is on the round's target and what it scores (round 12: 25 or 50 by the game, whichever bull).</summary>
    public static (bool OnTarget, int Points) Score(int round, int segment, int multiply, bool doubleBullGame)
    {
        if (Target(round) is not { } target || !target.Holds(segment, multiply))
            return (false, 0);
        return round == LastRound ? (true, doubleBullGame ? 50 : 25) : (true, segment * multiply);
    }

    /// <summary>The multiplier a round-12 bull is recorded with: 1 in the single-bull game, 2 in the double-bull game.</summary>
    public static int BullMultiplier(bool doubleBullGame) => doubleBullGame ? 2 : 1;

    public static int Half(int score) => score / 2;
}

/// <summary>Shanghai: the round's number in any ring; single, double and treble in one turn wins at once.</summary>
public static class ShanghaiRules
{
    public const int LastRound = 20;

    public static bool Counts(int round, int segment) => round <= LastRound && segment == round;
}

public static class CountUpRules
{
    /// <summary>The slot with the most points among the players; the later slot on a tie.</summary>
    public static int Winner(uint[] scores, int players)
    {
        var winner = 0;
        for (var i = 1; i < players; i++)
            if (scores[i] >= scores[winner])
                winner = i;
        return winner;
    }
}

/// <summary>Team play: slots 0 and 2 against 1 and 3, and the freeze rule.</summary>
public static class TeamPlayRules
{
    public static int Partner(int slot) => (slot + 2) % 4;

    public static (int First, int Second) Opponents(int slot) => slot % 2 == 0 ? (1, 3) : (0, 2);

    /// <summary>Team 1 holds slots 0 and 2, team 2 slots 1 and 3.</summary>
    public static int TeamOf(int slot) => slot % 2 == 0 ? 1 : 2;

    /// <summary>Within finishing range: 2 to 40 with double out, 2 to 60 with master out, 60 or less otherwise.</summary>
    public static bool InFinishingRange(int score, uint optionOut) => optionOut switch
    {
        1 => score is >= 2 and <= 40,
        2 => score is >= 2 and <= 60,
        _ => score <= 60,
    };

    /// <summary>Go for the out while the partner's score is not above the opponents' together; freeze otherwise.</summary>
    public static bool MayGoOut(int slot, uint[] scores)
    {
        var (a, b) = Opponents(slot);
        return scores[Partner(slot)] <= (long)scores[a] + scores[b];
    }

    /// <summary>The team that wins a leg finished by the slot: its own when its partner was not frozen, else the other.</summary>
    public static int LegWinner(int finisher, uint[] scores)
    {
        var own = (long)scores[finisher] + scores[Partner(finisher)];
        var (a, b) = Opponents(finisher);
        var other = (long)scores[a] + scores[b];
        var team = TeamOf(finisher);
        return own <= other ? team : 3 - team;
    }

    /// <summary>The two slots of a team.</summary>
    public static (int First, int Second) Slots(int team) => team == 1 ? (0, 2) : (1, 3);
}
