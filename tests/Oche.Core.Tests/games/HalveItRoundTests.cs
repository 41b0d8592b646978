using Oche.Core.Advice;
using static Oche.Core.Tests.Games.X01Fixture;

namespace Oche.Core.Tests.Games;

/// <summary>Every Halve It round on the game screen: the target its hints name is the one its darts score on.</summary>
public class HalveItRoundTests
{
    private const uint HalveItSingleBull = 17;
    private const uint HalveItDoubleBull = 18;

    // game, round, text of all three hint slots, dart advised, another dart on the target and its
    // points, a dart off the target (a neighbouring round's target where there is one)
    public static TheoryData<uint, int, string, string, string, int, string> Rounds => new()
    {
        { HalveItSingleBull, 1, "TARGET 12", "T12", "S12", 12, "S13" },
        { HalveItSingleBull, 2, "TARGET 13", "T13", "D13", 26, "S12" },
        { HalveItSingleBull, 3, "TARGET 14", "T14", "S14", 14, "D13" },
        { HalveItSingleBull, 4, "ANY DOUBLE", "D20", "DB", 50, "S20" },
        { HalveItSingleBull, 5, "TARGET 15", "T15", "S15", 15, "S16" },
        { HalveItSingleBull, 6, "TARGET 16", "T16", "D16", 32, "S15" },
        { HalveItSingleBull, 7, "TARGET 17", "T17", "S17", 17, "T16" },
        { HalveItSingleBull, 8, "ANY TRIPLE", "T20", "T5", 15, "D5" },
        { HalveItSingleBull, 9, "TARGET 18", "T18", "S18", 18, "S19" },
        { HalveItSingleBull, 10, "TARGET 19", "T19", "S19", 19, "S18" },
        { HalveItSingleBull, 11, "TARGET 20", "T20", "D20", 40, "S19" },
        { HalveItSingleBull, 12, "SINGLE BULL", "SB", "DB", 25, "S20" },
        { HalveItDoubleBull, 12, "DOUBLE BULL", "DB", "SB", 50, "T20" },
    };

    [Theory]
    [MemberData(nameof(Rounds))]
    public void Each_rounds_hint_names_the_target_its_darts_score_on(uint game, int round, string text, string advised, string other, int otherPoints, string off)
    {
        using var app = Start(game, [3]);
        app.PassTurns(round - 1);
        var x01 = app.X01();
        Assert.Equal(round, x01.currentRound);
        Assert.True(app.IsShown("panelCheckoutHints"));
        Assert.Equal([text, text, text], Enumerable.Range(1, 3).Select(i => app.TextOf("textCheckoutHint" + i)));

        var hint = x01.nextDartHint;
        Assert.Equal(advised, DartNotation.Write(hint));
        var hintPoints = round == 12 ? (game == HalveItDoubleBull ? 50 : 25) : hint.Score;
        app.Throw((hint.segment, hint.multiplier));
        Assert.Equal(hintPoints, x01.sessionScore);
        var dart = DartNotation.Parse(other);
        app.Throw((dart.segment, dart.multiplier));
        Assert.Equal(hintPoints + otherPoints, x01.sessionScore);
        dart = DartNotation.Parse(off);
        app.Throw((dart.segment, dart.multiplier));

        Assert.Equal(hintPoints + otherPoints, x01.sessionScore);
        Assert.Equal([true, true, false], x01.currentPlayerHalveItOpened);
    }
}
