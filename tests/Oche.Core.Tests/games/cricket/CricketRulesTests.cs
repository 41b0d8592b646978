using Oche.Core.Data;
using Oche.Core.Games.Cricket;
using Oche.Core.Platform;

namespace Oche.Core.Tests.Games.Cricket;

/// <summary>The rules of one dart, the finish, the Random draw, the statistics and the handicap marks, without a screen.</summary>
public class CricketRulesTests
{
    /// <summary>A leg where every player holds the given marks on one target (all others open), player 0 to throw.</summary>
    private static (CricketLeg Leg, GameData Game) LegWith(ScoreType type, int target, int[] marksOnTarget)
    {
        var game = new GameData();
        Array.Clear(game.totalMarkEarned);
        var players = marksOnTarget.Length;
        var open = new int[CricketRules.Targets];
        for (var p = 0; p < players; p++)
            game.playerCricketMark[p, target] = marksOnTarget[p];
        open[target] = marksOnTarget.Count(m => m >= CricketRules.Closed);
        var current = new int[CricketRules.Targets];
        current[target] = marksOnTarget[0];
        return (new CricketLeg(game, current, open, players, type), game);
    }

    [Theory]
    // surplus marks score at once for the thrower
    [InlineData(ScoreType.SCORE_NORMAL, new[] { 2, 0 }, 20, 3, new[] { 3, 0 }, new uint[] { 40, 0 }, 3)]
    [InlineData(ScoreType.SCORE_NORMAL, new[] { 3, 0 }, 20, 1, new[] { 3, 0 }, new uint[] { 20, 0 }, 1)]
    [InlineData(ScoreType.SCORE_NORMAL, new[] { 2, 0 }, 25, 2, new[] { 3, 0 }, new uint[] { 25, 0 }, 2)]
    [InlineData(ScoreType.SCORE_NORMAL, new[] { 3, 1 }, 25, 2, new[] { 3, 1 }, new uint[] { 50, 0 }, 2)]
    // the last player to close a target closes it for all: the surplus is lost, later hits give nothing
    [InlineData(ScoreType.SCORE_NORMAL, new[] { 1, 3 }, 19, 3, new[] { 4, 4 }, new uint[] { 0, 0 }, 3)]
    [InlineData(ScoreType.SCORE_NORMAL, new[] { 4, 4 }, 19, 3, new[] { 4, 4 }, new uint[] { 0, 0 }, 0)]
    [InlineData(ScoreType.SCORE_NORMAL, new[] { 0 }, 20, 3, new[] { 4 }, new uint[] { 0 }, 3)]
    // cut throat: the points go to the players who have not closed the target
    [InlineData(ScoreType.SCORE_CUTTHOART, new[] { 3, 1, 2, 3 }, 18, 2, new[] { 3, 1, 2, 3 }, new uint[] { 0, 36, 36, 0 }, 2)]
    [InlineData(ScoreType.SCORE_CUTTHOART, new[] { 2, 0, 0 }, 18, 3, new[] { 3, 0, 0 }, new uint[] { 0, 36, 36 }, 3)]
    [InlineData(ScoreType.SCORE_CUTTHOART, new[] { 1, 3, 3 }, 16, 3, new[] { 4, 4, 4 }, new uint[] { 0, 0, 0 }, 3)]
    // no score: marks and closings only
    [InlineData(ScoreType.SCORE_NONE, new[] { 3, 0 }, 20, 3, new[] { 3, 0 }, new uint[] { 0, 0 }, 3)]
    [InlineData(ScoreType.SCORE_NONE, new[] { 1, 3 }, 17, 2, new[] { 4, 4 }, new uint[] { 0, 0 }, 2)]
    public void A_dart_marks_closes_and_scores_by_the_score_type(ScoreType type, int[] before, int segment, int multiply,
        int[] after, uint[] scores, int earned)
    {
        var target = CricketRules.TargetOf(segment);
        var (leg, game) = LegWith(type, target, before);

        var (marks, _) = CricketRules.Score(leg, 0, target, segment, multiply);

        Assert.Equal(after, Enumerable.Range(0, before.Length).Select(p => game.playerCricketMark[p, target]));
        Assert.Equal(after[0], leg.CurrentPlayerMark[target]);
        Assert.Equal(scores, game.playerCurrentScore[..before.Length]);
        Assert.Equal((earned, (uint)earned), (marks, game.totalMarkEarned[0]));
        Assert.Equal(after.Count(m => m >= 3) == before.Length ? before.Length : after.Count(m => m == 3), leg.OpenSegmentCount[target]);
    }

    [Fact]
    public void Segments_find_their_targets_and_a_random_draw_finds_only_its_own_numbers()
    {
        Assert.Equal([0, 1, 5, 6, -1, -1, -1], new[] { 20, 19, 15, 25, 14, 1, 0 }.Select(CricketRules.TargetOf));
        int[] drawn = [7, 25, 3, 20, 11, 1, 9];
        Assert.Equal([1, 3, 6, -1, -1], new[] { 25, 20, 9, 19, 15 }.Select(s => CricketRules.RandomTargetOf(drawn, s)));
        Assert.Equal(["20", "B", "7"], new[] { 20, 25, 7 }.Select(CricketRules.Label));
    }

    [Theory]
    [InlineData(ScoreType.SCORE_NORMAL, false, new uint[] { 10, 20 }, false)]
    [InlineData(ScoreType.SCORE_NORMAL, false, new uint[] { 20, 20 }, true)]
    [InlineData(ScoreType.SCORE_NORMAL, false, new uint[] { 30, 20, 30 }, true)]
    [InlineData(ScoreType.SCORE_NORMAL, false, new uint[] { 30, 20, 31 }, false)]
    [InlineData(ScoreType.SCORE_CUTTHOART, false, new uint[] { 10, 20 }, true)]
    [InlineData(ScoreType.SCORE_CUTTHOART, false, new uint[] { 20, 20 }, true)]
    [InlineData(ScoreType.SCORE_CUTTHOART, false, new uint[] { 30, 20 }, false)]
    [InlineData(ScoreType.SCORE_NONE, false, new uint[] { 0, 100 }, true)]
    [InlineData(ScoreType.SCORE_NORMAL, true, new uint[] { 0, 100 }, true)]
    [InlineData(ScoreType.SCORE_CUTTHOART, true, new uint[] { 100, 0 }, true)]
    public void Closing_everything_finishes_only_with_the_best_score_unless_in_play_on_or_no_score(ScoreType type, bool playOn, uint[] scores, bool finished)
    {
        var game = new GameData();
        Array.Copy(scores, game.playerCurrentScore, scores.Length);
        // closed, some of them by everyone
        int[] marks = [3, 4, 3, 3, 4, 3, 3];
        for (var t = 0; t < CricketRules.Targets; t++)
            game.playerCricketMark[0, t] = marks[t];

        Assert.Equal(finished, CricketRules.HasFinished(game, 0, scores.Length, type, playOn));

        game.playerCricketMark[0, 6] = 2;
        Assert.False(CricketRules.HasFinished(game, 0, scores.Length, type, playOn: true));
    }

    /// <summary>Answers each range with the value the script gives, and records the ranges asked.</summary>
    private sealed class ScriptedRandom(Func<int, int, int> pick) : IRandom
    {
        public readonly List<(int A, int B)> Asked = [];

        public double Value() => 0;

        public int Range(int a, int b)
        {
            Asked.Add((a, b));
            return pick(a, b);
        }
    }

    [Fact]
    public void The_draw_swaps_each_entry_from_the_last_down_with_one_strictly_before_it()
    {
        var lowest = new ScriptedRandom((a, _) => a);
        Assert.Equal([2, 3, 4, 5, 6, 7, 8], CricketRules.Draw(lowest));
        Assert.Equal(Enumerable.Range(1, 20).Reverse().Select(i => (0, i)), lowest.Asked);

        // always the entry just before: the bull travels to the front, the rest move up one
        Assert.Equal([25, 1, 2, 3, 4, 5, 6], CricketRules.Draw(new ScriptedRandom((_, b) => b - 1)));

        for (var seed = 0; seed < 200; seed++)
        {
            var drawn = CricketRules.Draw(new SystemRandom(seed));
            Assert.Equal(7, drawn.Distinct().Count());
            Assert.All(drawn, n => Assert.True(n is >= 1 and <= 20 or 25, $"seed {seed} drew {n}"));
        }
    }

    [Fact]
    public void A_leg_adds_darts_points_and_marks_and_the_averages_are_ratios_of_the_lifetime_totals()
    {
        var game = new GameData { numberOfPlayer = 3 };
        game.cricketTotalDartThrown[0] = 15;
        game.totalMarkEarned[0] = 21;
        game.playerCurrentScore[0] = 40;
        game.cricketTotalDartThrown[1] = 12;
        game.totalMarkEarned[1] = 6;
        game.cricketTotalDartThrown[2] = 0;
        game.totalMarkEarned[2] = 0;
        var fresh = new PlayerProfileData("A") { cricketTotalMarkEarned = 0 };
        var seasoned = new PlayerProfileData("B") { cricketTotalDartThrown = 88, cricketTotalMarkEarned = 42, cricketTotalScore = 300 };
        var idle = new PlayerProfileData("C") { cricketMarkPerDart = 0.5f, cricketAverageMarkPerRound = 1.5f };

        CricketStatistics.AddLeg(game, [fresh, seasoned, idle], 3, winner: 0);

        Assert.Equal((15u, 40u, 21u), (fresh.cricketTotalDartThrown, fresh.cricketTotalScore, fresh.cricketTotalMarkEarned));
        Assert.Equal(1.4f, fresh.cricketMarkPerDart, 5);
        Assert.Equal(4.2f, fresh.cricketAverageMarkPerRound, 5);
        Assert.Equal((1u, 1u, 1u, 0u), (fresh.gamePlayedTotal, fresh.cricketPlayedTotal, fresh.gameWonTotal, fresh.gameLostTota));
        Assert.Equal(0.48f, seasoned.cricketMarkPerDart, 5);
        Assert.Equal((1u, 0u, 1u), (seasoned.gamePlayedTotal, seasoned.gameWonTotal, seasoned.gameLostTota));
        // no dart ever thrown: the averages stay as they were, and no division by zero reaches the record
        Assert.Equal((0.5f, 1.5f, 1u), (idle.cricketMarkPerDart, idle.cricketAverageMarkPerRound, idle.gameLostTota));
        Assert.Equal([fresh.cricketAverageMarkPerRound, seasoned.cricketAverageMarkPerRound, 1.5f], game.cricket_MPR[..3]);
    }

    [Fact]
    public void The_legs_and_marks_text_has_a_line_per_player_with_legs_to_win_and_up_to_seven_digits()
    {
        var game = new GameData { numberOfLeg = 2 };
        game.playerName[0] = "ANNA";
        game.playerName[1] = "BEN";
        game.legWon[1] = 1;
        game.cricket_MPR[0] = 4.2f;
        game.cricket_MPR[1] = 1f / 3;

        Assert.Equal("ANNA : 2 Legs to win, MPR 4.2\r\nBEN : 1 Legs to win, MPR 0.3333333\r\n", CricketStatistics.LegsAndMarksText(game, 2));
    }

    [Theory]
    // mean below 2: a gap of 0.5 is five free marks (20 to 16), a gap up to 0.1 one on the 20
    [InlineData(new[] { 1.5f, 1.0f, 1.45f }, new[] { 0, 0, 0, 0, 0, 0, 0 }, new[] { 1, 1, 1, 1, 1, 0, 0 }, new[] { 1, 0, 0, 0, 0, 0, 0 })]
    // mean 2.5: a gap past every threshold gives all fourteen, two on each target
    [InlineData(new[] { 4.0f, 1.0f }, new[] { 0, 0, 0, 0, 0, 0, 0 }, new[] { 2, 2, 2, 2, 2, 2, 2 })]
    // mean 3 or more: a gap up to 0.1 gives none; ten steps go 20..bull, then 20, 18, 17
    [InlineData(new[] { 4.0f, 3.95f }, new[] { 0, 0, 0, 0, 0, 0, 0 }, new[] { 0, 0, 0, 0, 0, 0, 0 })]
    [InlineData(new[] { 5.0f, 3.1f }, new[] { 0, 0, 0, 0, 0, 0, 0 }, new[] { 2, 1, 2, 2, 1, 1, 1 })]
    // the scale changes at a mean of exactly 2 and of exactly 3: a gap of 1.0 is ten marks below 2 (on the
    // threshold 1.0), seven from 2 (up to 1.1), five from 3 (up to 1.1 on the third scale)
    [InlineData(new[] { 2.0f, 1.0f }, new[] { 0, 0, 0, 0, 0, 0, 0 }, new[] { 2, 1, 2, 2, 1, 1, 1 })]
    [InlineData(new[] { 2.5f, 1.5f }, new[] { 0, 0, 0, 0, 0, 0, 0 }, new[] { 1, 1, 1, 1, 1, 1, 1 })]
    [InlineData(new[] { 3.5f, 2.5f }, new[] { 0, 0, 0, 0, 0, 0, 0 }, new[] { 1, 1, 1, 1, 1, 0, 0 })]
    // equal players get nothing
    [InlineData(new[] { 1.0f, 1.0f }, new[] { 0, 0, 0, 0, 0, 0, 0 }, new[] { 0, 0, 0, 0, 0, 0, 0 })]
    public void The_handicap_gives_the_weaker_players_free_marks_by_the_gap_to_the_best(float[] mpr, params int[][] expected)
    {
        var game = new GameData();
        Array.Copy(mpr, game.cricket_MPR, mpr.Length);

        CricketStatistics.handicapCalculator(game, mpr.Length);

        for (var p = 0; p < mpr.Length; p++)
            Assert.Equal(expected[p], Enumerable.Range(0, 7).Select(t => game.playerCricketMark[p, t]));
    }
}
