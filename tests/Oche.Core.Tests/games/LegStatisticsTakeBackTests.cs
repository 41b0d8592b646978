/*
 * Plays whole legs through the harness and compares each profile with a snapshot of itself, so a
 * figure that a take-back or an abandoned leg leaves behind shows up wherever it is. A test takes
 * the snapshot, throws darts that change the profile, undoes or leaves the leg, then compares
 * again. Several tests first check that the throw did change the profile, as the later equality
 * would otherwise prove nothing. The live profile objects are compared with the text in storage
 * too, because both have to agree once a game is left. Harness slots 0 and 1 hold the stored
 * profiles 3 and 4.
 */
using System.Text.Json;
using Oche.Core.Data;
using Oche.Core.Tests.Games.Cricket;
using Oche.Testing;
using static Oche.Core.Tests.Games.X01Fixture;

namespace Oche.Core.Tests.Games;

/// <summary>
/// What a leg leaves in the profiles when its finish is taken back with a bounce-out, when a dart
/// bounces out, and when the leg is left before it is won.
/// </summary>
public class LegStatisticsTakeBackTests
{
    /// <summary>
    /// System.Text.Json skips public fields by default, and a skipped figure could change without
    /// any comparison here noticing.
    /// </summary>
    private static readonly JsonSerializerOptions Fields = new() { IncludeFields = true };

    /// <summary>Every figure of a profile, to compare two moments whole.</summary>
    private static string Figures(PlayerProfileData profile) => JsonSerializer.Serialize(profile, Fields);

    /// <summary>
    /// The raw text is compared directly with Figures, so the file must hold the profile's members
    /// in the same order and without indentation.
    /// </summary>
    private static string StoredFigures(OcheHarness app, int idx) => X01LegEndTests.StoredProfile(app, idx).GetRawText();

    /// <summary>
    /// Leg 1 of 3 ends in the leg box and leg 3 in the game's winner box; each has its own bounce
    /// button, and both must undo the finish.
    /// </summary>
    [Theory]
    [InlineData(1, "btnBounce_LegWinning")]
    [InlineData(3, "btnBounce_Winning")]
    public void An_x01_finish_taken_back_in_a_winner_box_takes_its_leg_off_the_profiles(int takeBackLeg, string bounceButton)
    {
        using var app = Start(2, [3, 4], g => (g.enumOptionOut, g.numberOfLeg) = (1, 3));
        var (p1, p2) = (app.X01().profile_of_Player[0], app.X01().profile_of_Player[1]);
        for (var leg = 1; leg <= 3; leg++)
        {
            if (leg > 1)
                app.Click("btnPlayNextLeg");
            // One double bull finishes from 50, so each leg needs a single dart by player 1 and
            // none by player 2.
            app.SetScore(0, 50);
            if (leg == takeBackLeg)
            {
                // Taken after the score is set and before the dart, so only what the finish itself
                // changes can differ. Player 2's register belongs to it because the finish also
                // touches the loser's dart count.
                var before = (Figures(p1), Figures(p2), app.TextOf("registerFigures_2"));
                app.Throw((25, 2));
                app.Frame();
                Assert.True(app.IsShown(leg == 3 ? "WinnerBoxPanel" : "WinnerLegPanel"));
                // The legs lost before this one are subtracted: in leg 3 the total is 3, less 2,
                // which leaves 1.
                Assert.Equal(1u, p2.gameLostTota - (leg - 1));

                app.Click(bounceButton);

                // as if the dart had never finished: no leg played, no double bull, the loser's darts as shown before
                Assert.Equal(before, (Figures(p1), Figures(p2), app.TextOf("registerFigures_2")));
                Assert.Equal((uint)(leg - 1), app.GameData.legWon[0]);
            }
            // In the leg taken back this is a second finish with no new SetScore, so it also needs
            // the bounce to have restored the 50.
            app.Throw((25, 2));
            app.Frame();
        }

        Assert.True(app.IsShown("WinnerBoxPanel"));
        // The totals count legs, not games: one game of three legs gives 3. In the same way the
        // score total below is 3 x 501 = 1503, although SetScore skipped most of the points.
        Assert.Equal((3u, 3u, 3u, 0u), (p1.gamePlayedTotal, p1.x01PlayedTotal, p1.gameWonTotal, p1.gameLostTota));
        Assert.Equal((3u, 0u, 3u), (p2.gamePlayedTotal, p2.gameWonTotal, p2.gameLostTota));
        // the bounced dart stays thrown; the loser who threw none counts one dart a leg
        Assert.Equal((4u, 1503u, 3u), (p1.x01TotalDartThrown, p1.x01TotalScore, p1.x01_DBull_Shooting));
        Assert.Equal((3u, 0u), (p2.x01TotalDartThrown, p2.x01TotalScore));
        app.Click("btnMainMenu");
        Assert.Equal(Figures(p1), StoredFigures(app, 3));
    }

    [Theory]
    [InlineData(1u, "btnBounce_Winning")]
    [InlineData(2u, "btnBounce_LegWinning")]
    public void A_cricket_finish_taken_back_in_a_winner_box_takes_its_leg_off_the_profiles_and_the_next_finisher_wins_it(uint legs, string bounceButton)
    {
        using var app = CricketFixture.Start(5, 2, g => g.numberOfLeg = legs);
        var (p1, p2) = (app.Cricket().profile_of_Player[0], app.Cricket().profile_of_Player[1]);
        // The stored text is part of the snapshot because the take-back must leave the file as it
        // was, not only the objects in memory.
        var before = (Figures(p1), Figures(p2), StoredFigures(app, 3), StoredFigures(app, 4));
        app.SetMarks(0, CricketFixture.AllButBull);
        app.Throw((25, 1));
        app.Frame();
        // The finish is on the profiles while the box is still open, so the bounce has something
        // to take off.
        Assert.Equal((1u, 1u), (p1.gameWonTotal, p2.gameLostTota));

        app.Click(bounceButton);

        Assert.Equal(before, (Figures(p1), Figures(p2), StoredFigures(app, 3), StoredFigures(app, 4)));
        // The bounced dart used one of the turn's three, so two remain; single 1s score no marks
        // in cricket.
        app.Throw((1, 1), (1, 1));
        app.NextPlayer();
        app.SetMarks(1, CricketFixture.AllButBull);
        app.Throw((25, 1));
        app.Frame();

        Assert.True(app.IsShown(legs == 1 ? "WinnerBoxPanel" : "WinnerLegPanel"));
        // A trace of the withdrawn finish would show here as a second leg played or a win for
        // player 1.
        Assert.Equal((1u, 0u, 1u), (p1.gamePlayedTotal, p1.gameWonTotal, p1.gameLostTota));
        Assert.Equal((1u, 1u, 0u), (p2.gamePlayedTotal, p2.gameWonTotal, p2.gameLostTota));
        // the first finisher's bounced dart stays thrown: three darts
        Assert.Equal((3u, 1u), (p1.cricketTotalDartThrown, p2.cricketTotalDartThrown));
        Assert.Equal(Figures(p2), StoredFigures(app, 4));
    }

    [Theory]
    [InlineData(20, 3)]
    [InlineData(25, 1)]
    [InlineData(25, 2)]
    public void A_bounced_bull_or_treble_20_counts_no_hit_in_the_profile(int segment, int multiplier)
    {
        using var app = Start(2, [3, 4]);
        var profile = app.X01().profile_of_Player[0];
        var before = Figures(profile);
        app.Throw((segment, multiplier));
        // The hit is entered as the dart lands, not at the end of the leg; without this check the
        // final equality could pass on a dart that was never counted.
        Assert.NotEqual(before, Figures(profile));

        app.Throw(BounceCode);

        Assert.Equal(before, Figures(profile));
    }

    [Fact]
    public void A_leg_left_before_it_is_won_keeps_nothing_and_the_legs_won_before_it_stay()
    {
        using var app = Start(2, [3, 4], g => (g.enumOptionOut, g.numberOfLeg) = (1, 2));
        var p1 = app.X01().profile_of_Player[0];
        app.Throw((20, 3));
        app.SetScore(0, 40);
        app.Throw((20, 2));
        app.Frame();
        app.Click("btnPlayNextLeg");
        var afterFirstLeg = Figures(p1);
        Assert.Equal((1u, 1u), (p1.x01_T20_Shooting, p1.gameWonTotal));

        // The treble 20 adds to the first leg's one, giving 2, while both bulls are new. Leaving
        // must therefore restore the earlier count rather than clear it.
        app.Throw((20, 3), (25, 1), (25, 2));
        Assert.Equal((2u, 1u, 1u), (p1.x01_T20_Shooting, p1.x01_Bull_Shooting, p1.x01_DBull_Shooting));
        app.Click("btnBack");
        app.Click("btnMainMenu2");

        // "The scores of this leg are not kept": nor are its bulls and treble 20s, in memory or in the file
        Assert.Equal(afterFirstLeg, Figures(p1));
        Assert.Equal(afterFirstLeg, StoredFigures(app, 3));
    }

    [Fact]
    public void A_leg_left_from_its_winner_box_or_in_play_on_keeps_its_statistics()
    {
        using var app = Start(2, [3, 4, 5], g => g.numberOfLeg = 1);
        var (p1, p2) = (app.X01().profile_of_Player[0], app.X01().profile_of_Player[1]);
        app.Throw((20, 3));
        app.SetScore(0, 40);
        app.Throw((20, 2));
        app.Frame();
        // Playing on keeps the won leg, so the double bull player 2 throws afterwards still
        // belongs to a leg that counts.
        app.Click("btnGamePlayOn");
        app.NextPlayer();
        app.Throw((25, 2));

        app.Click("btnBack");
        app.Click("btnMainMenu2");

        Assert.Equal((1u, 1u, 1u), (p1.x01_T20_Shooting, p1.gameWonTotal, p1.gamePlayedTotal));
        Assert.Equal((1u, 1u), (p2.x01_DBull_Shooting, p2.gameLostTota));
        Assert.Equal(Figures(p2), StoredFigures(app, 4));
    }
}
