/*
 * Throws darts at a running Cricket screen and checks the marks, points, closings and texts they
 * leave behind. Most tests preset a position with SetMarks or SetScore, which change the record
 * and the thrower's copy but do not end a leg; the finish is only seen after a further dart. Marks
 * are listed by target index, from 0 for the 20 to 5 for the 15 and 6 for the bull, except in
 * Random cricket, where the draw sets the order.
 */
using Oche.Core.Games.Cricket;
using Oche.Testing;
using static Oche.Core.Tests.Games.Cricket.CricketFixture;

namespace Oche.Core.Tests.Games.Cricket;

/// <summary>Darts from the board on the Cricket screen: marks, points, closings, the finish and the bullseye.</summary>
public class CricketScoringTests
{
    /// <summary>
    /// Used to look one step before the overlay's time runs out; as a power of two it adds without
    /// rounding.
    /// </summary>
    private const double Frame = 1.0 / 64;

    [Fact]
    public void Board_codes_mark_the_thrower_and_surplus_marks_score_at_once()
    {
        using var app = Start(Standard, 2);
        var cricket = app.Cricket();
        // Two marks on the 20, so a triple closes it with one mark and has two left to score.
        app.SetMarks(0, 2, 0, 0, 0, 0, 0, 0);

        // Raw board codes, which the texts below show as triple 20, single 14 and single 1.
        app.Throw(80, 14, 21);

        Assert.Equal([3, 0, 0, 0, 0, 0, 0], app.Marks(0));
        // Despite its name this counts the players who have closed the target: here player 1
        // alone.
        Assert.Equal(1, cricket.openSegmentCount[0]);
        // The surplus is 2 * 20 = 40 points. All three marks of the triple count as earned, and
        // the two darts off target still count as thrown.
        Assert.Equal((40u, 3u, 3), (app.GameData.playerCurrentScore[0], app.GameData.totalMarkEarned[0], app.GameData.cricketTotalDartThrown[0]));
        Assert.Equal(("40", "0"), (app.TextOf("registerPlayerScore_1"), app.TextOf("registerPlayerScore_2")));
        Assert.Equal(["TRIPLE 20", "SINGLE 14", "SINGLE 1"], new[] { 1, 2, 3 }.Select(i => app.TextOf("textDartScore_" + i)));
        Assert.Equal((3, true), (cricket.currentDartNbr, cricket.isNextPlayer));

        // the turn holds three darts: a fourth hit is neither scored nor counted
        app.Throw((20, 3));
        Assert.Equal((40u, 3), (app.GameData.playerCurrentScore[0], app.GameData.cricketTotalDartThrown[0]));
        Assert.Equal("SINGLE 1", app.TextOf("textDartScore_3"));
    }

    [Fact]
    public void The_last_player_to_close_a_target_closes_it_for_everyone_and_its_pictures_turn_to_closed()
    {
        using var app = Start(Standard, 2);
        // Player 2 is not throwing, so this changes its row of the record but not the controller's
        // copy of the thrower's marks.
        app.SetMarks(1, 0, 2, 0, 0, 0, 0, 0);

        app.Throw((19, 3));
        Assert.Equal((CricketGameController.spriteSegment_3_Active, CricketGameController.spriteSegment_2_Inactive),
            (app.Sprite("cricketMark_P1_1"), app.Sprite("cricketMark_P2_1")));
        // Player 2's two marks leave the 19 open, so player 1's surplus mark still scores.
        app.Throw((19, 1));
        Assert.Equal(19u, app.GameData.playerCurrentScore[0]);
        app.Throw(NextPlayerCode);
        Assert.Equal((CricketGameController.spriteSegment_3_Inactive, CricketGameController.spriteSegment_2_Active),
            (app.Sprite("cricketMark_P1_1"), app.Sprite("cricketMark_P2_1")));

        // One mark closes the 19 for the last player, and the other two bring no points. Both rows
        // go from 3 to 4, the value for a target closed by everyone, while the three marks still
        // count as earned.
        app.Throw((19, 3));

        Assert.Equal((4, 4), (app.Marks(0)[1], app.Marks(1)[1]));
        Assert.Equal((CricketGameController.spriteSegment_Closed_Inactive, CricketGameController.spriteSegment_Closed_Active),
            (app.Sprite("cricketMark_P1_1"), app.Sprite("cricketMark_P2_1")));
        Assert.Equal((19u, 0u, 3u), (app.GameData.playerCurrentScore[0], app.GameData.playerCurrentScore[1], app.GameData.totalMarkEarned[1]));
        // On a target closed by everyone a dart adds neither points nor earned marks.
        app.Throw((19, 3));
        Assert.Equal((0u, 3u), (app.GameData.playerCurrentScore[1], app.GameData.totalMarkEarned[1]));
    }

    [Fact]
    public void Cut_throat_points_go_to_the_players_who_have_not_closed_the_target()
    {
        using var app = Start(CutThroat, 3);
        Assert.Equal(ScoreType.SCORE_CUTTHOART, app.Cricket().scoreType);
        // Index 2 is the 18: player 1 has closed it, player 2 has nothing there and player 3 is
        // one mark short, which still counts as open.
        app.SetMarks(0, 0, 0, 3, 0, 0, 0, 0);
        app.SetMarks(2, 0, 0, 2, 0, 0, 0, 0);

        app.Throw((18, 2));

        Assert.Equal([0u, 36u, 36u], app.GameData.playerCurrentScore[..3]);
        Assert.Equal(["0", "36", "36"], new[] { 1, 2, 3 }.Select(i => app.TextOf("registerPlayerScore_" + i)));
    }

    [Fact]
    public void No_score_cricket_ends_the_leg_as_soon_as_the_last_target_is_closed()
    {
        using var app = Start(NoScore, 2);
        var cricket = app.Cricket();
        app.SetMarks(0, AllButBull);
        // A lead of 99 for player 2 would hold up the finish in standard Cricket; without scoring
        // it must make no difference.
        app.SetScore(1, 99);

        app.Throw((25, 1));

        // The leg ends on the first dart, and the two left in the turn are no longer accepted.
        Assert.Equal((true, false, 1), (cricket.gameCompleted, cricket.acceptDart, cricket.currentDartNbr));
        Assert.Equal(1u, app.GameData.legWon[0]);
        app.Frame();
        Assert.True(app.IsShown("WinnerBoxPanel"));
        Assert.Equal("PLAYER 1", app.TextOf("WinningPlayerName"));
    }

    [Theory]
    [InlineData(Standard, 85u, false)]
    [InlineData(CutThroat, 0u, true)]
    public void Closing_everything_while_behind_on_points_goes_on_until_a_dart_draws_level(uint game, uint other, bool finishesAtOnce)
    {
        // In the standard case player 1 reaches 25 against 85 and must go on. In cut throat the 25
        // goes to player 2, leaving 0 against 25, so the same dart wins.
        using var app = Start(game, 2);
        var cricket = app.Cricket();
        app.SetMarks(0, AllButBull);
        app.SetScore(1, other);

        // the double bull closes the bull with one surplus mark: 25 for the thrower, or in cut throat for player 2
        app.Throw((25, 2));

        Assert.Equal(finishesAtOnce, cricket.gameCompleted);
        if (finishesAtOnce)
        {
            Assert.Equal((0u, 25u), (app.GameData.playerCurrentScore[0], app.GameData.playerCurrentScore[1]));
            return;
        }
        Assert.Equal((25u, 1, true), (app.GameData.playerCurrentScore[0], cricket.currentDartNbr, cricket.acceptDart));
        // Player 2 has not closed the 20, so the triple scores 60: 25 + 60 = 85, and level is
        // enough to finish.
        app.Throw((20, 3));
        Assert.True(cricket.gameCompleted);
        Assert.Equal(85u, app.GameData.playerCurrentScore[0]);
    }

    [Fact]
    public void Bulls_show_the_overlay_each_for_its_own_time_but_not_the_third_of_a_hat_trick()
    {
        using var app = Start(Standard, 2);

        app.Throw((25, 1));
        Assert.True(app.IsShown("BullseyeTLObj"));
        // One step before 2.5 seconds the overlay must still be there; the next step takes it
        // away.
        app.Advance(2.5 - Frame);
        Assert.True(app.IsShown("BullseyeTLObj"));
        app.Advance(Frame);
        Assert.False(app.IsShown("BullseyeTLObj"));

        app.Throw((25, 2));
        Assert.True(app.IsShown("BullseyeTLObj"));
        // Lets the double's overlay run out first, so that one left on screen is not mistaken for
        // a third.
        app.Advance(2.5);
        app.Throw((25, 1));
        Assert.False(app.IsShown("BullseyeTLObj"));
        // One mark and then two close the bull, so the third dart is all surplus and scores 25.
        Assert.Equal((3, 25u), (app.Marks(0)[6], app.GameData.playerCurrentScore[0]));
    }

    /// <summary>A Random cricket game whose draw holds the bull (the draw is the seeded generator's: seeds are tried in turn).</summary>
    private static OcheHarness RandomWithBull()
    {
        for (var seed = 1; seed < 200; seed++)
        {
            // Two legs to win, so that a won leg offers the next-leg button instead of ending the
            // game.
            var app = Start(RandomCricket, [3, 4], g => g.numberOfLeg = 2, new HarnessOptions { RandomSeed = seed });
            if (app.Cricket().randomMapping.Contains(CricketRules.Bull))
                return app;
            // Games without the bull are disposed here; the one returned belongs to the caller,
            // who must dispose it.
            app.Dispose();
        }
        throw new InvalidOperationException("no seed drew the bull");
    }

    [Fact]
    public void Random_cricket_plays_the_seven_drawn_numbers_shown_as_labels_and_keeps_them_for_the_next_leg()
    {
        using var app = RandomWithBull();
        var cricket = app.Cricket();
        // A copy, so that the comparison after the next leg starts is not the controller's array
        // against itself.
        var drawn = cricket.randomMapping.ToArray();
        Assert.Equal(7, drawn.Distinct().Count());
        Assert.Equal(drawn.Select(CricketRules.Label), Enumerable.Range(0, 7).Select(t => app.TextOf("cricketNumBar_" + t)));
        Assert.Contains("B", Enumerable.Range(0, 7).Select(t => app.TextOf("cricketNumBar_" + t)));
        var bull = Array.IndexOf(drawn, CricketRules.Bull);
        // Seven numbers are drawn from more than twenty, so one from 1 to 20 is certain to be
        // missing.
        var notDrawn = Enumerable.Range(1, 20).First(n => !drawn.Contains(n));

        // The first dart counts as thrown but marks nothing. The double bulls earn 2 + 2 marks:
        // three close the bull and the fourth scores 25.
        app.Throw((notDrawn, 3), (25, 2), (25, 2));

        Assert.Equal(3, app.GameData.cricketTotalDartThrown[0]);
        Assert.Equal(3, app.Marks(0)[bull]);
        Assert.Equal(0, app.Marks(0).Where((_, t) => t != bull).Sum());
        Assert.Equal((25u, 4u), (app.GameData.playerCurrentScore[0], app.GameData.totalMarkEarned[0]));

        // Presetting the marks does not finish the leg. Player 1's three darts are used up, so
        // both turns are passed and its next hit brings the check for the finish, with player 1
        // ahead on points.
        app.SetMarks(0, 3, 3, 3, 3, 3, 3, 3);
        app.Throw(NextPlayerCode);
        app.Throw(NextPlayerCode);
        app.Throw((drawn[0], 1));
        app.Frame();
        app.Click("btnPlayNextLeg");
        Assert.Equal(drawn, cricket.randomMapping);
        Assert.Equal(drawn.Select(CricketRules.Label), Enumerable.Range(0, 7).Select(t => app.TextOf("cricketNumBar_" + t)));
    }
}
