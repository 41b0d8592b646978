/*
 * Checks how points per dart set the handicap start scores and how a won leg changes the players'
 * lifetime totals. The leg's own figures live in the game record and the lifetime ones in the
 * profiles, and several tests compare the two. Averages for a handicap are put into the registry
 * through the profiles callback, since they must be there before the game is initialised. The win
 * is added to the profiles in memory as the dart lands, and the registry file follows when a
 * button of the winner box is clicked.
 */
using Oche.Core.Data;
using Oche.Core.Games.X01;
using static Oche.Core.Tests.Games.X01Fixture;
using static Oche.Core.Tests.Games.X01LegEndTests;

namespace Oche.Core.Tests.Games;

/// <summary>Handicap start scores, and the lifetime statistics a won X01 leg adds to the players' profiles.</summary>
public class X01StatisticsTests
{
    /// <summary>
    /// The best player starts on the full score and the others on their share of it, rounded: 501 x
    /// 15 / 20 = 375.75 gives 376. A share under the floor is lifted to it: 501 x 7 / 20 is about
    /// 175, but 40 percent plus 1 gives 201. When all averages are 0, everyone starts on the floor.
    /// </summary>
    [Theory]
    [InlineData(2u, new uint[] { 20, 15 }, new[] { "501", "376" })]
    [InlineData(2u, new uint[] { 20, 7 }, new[] { "501", "201" })]
    [InlineData(2u, new uint[] { 15, 20 }, new[] { "376", "501" })]
    [InlineData(1u, new uint[] { 0, 0, 0 }, new[] { "121", "121", "121" })]
    [InlineData(1u, new uint[] { 30, 0 }, new[] { "301", "121" })]
    // at the floor's edge: 120.4 is raised to 121, 122.3 keeps 122
    [InlineData(1u, new uint[] { 25, 10 }, new[] { "301", "121" })]
    [InlineData(1u, new uint[] { 32, 13 }, new[] { "301", "122" })]
    [InlineData(3u, new uint[] { 10, 40 }, new[] { "281", "701" })]
    [InlineData(4u, new uint[] { 25, 25 }, new[] { "901", "901" })]
    [InlineData(17u, new uint[] { 20, 15 }, new[] { "1", "1" })]
    [InlineData(19u, new uint[] { 20, 15 }, new[] { "1", "1" })]
    public void With_handicap_the_start_scores_scale_by_points_per_dart_and_never_fall_below_40_percent_plus_1(uint game, uint[] ppd, string[] starts)
    {
        // Player indices count up from 3, matching the profiles filled in below.
        using var app = Start(game, [.. Enumerable.Range(3, ppd.Length)], g => g.handicapEnabled = true,
            profiles: r =>
            {
                for (var i = 0; i < ppd.Length; i++)
                    r.playerRegistryData[3 + i].x01_PPD = ppd[i];
            });

        Assert.Equal(starts, Enumerable.Range(1, ppd.Length).Select(i => app.TextOf("registerPlayerScore_" + i)));
        Assert.Equal(starts[0], app.TextOf("textCurrentPlayerScore"));
        // The start score is also kept in the record, where the points made in a leg are later
        // worked out from it.
        Assert.Equal(starts, app.GameData.initialScore_X01[..ppd.Length].Select(s => s.ToString(System.Globalization.CultureInfo.InvariantCulture)));
    }

    [Fact]
    public void The_next_leg_of_a_handicap_game_starts_again_from_the_profiles_points_per_dart_not_the_legs()
    {
        // The huge totals keep the lifetime averages at 20 and 15 after this leg, so a changed
        // start score could come just from using the leg's own averages.
        using var app = Start(2, [3, 4], g => (g.handicapEnabled, g.numberOfLeg) = (true, 3), profiles: r =>
        {
            (r.playerRegistryData[3].x01TotalScore, r.playerRegistryData[3].x01TotalDartThrown, r.playerRegistryData[3].x01_PPD) = (20_000_000, 1_000_000, 20);
            (r.playerRegistryData[4].x01TotalScore, r.playerRegistryData[4].x01TotalDartThrown, r.playerRegistryData[4].x01_PPD) = (15_000_000, 1_000_000, 15);
        });
        app.Throw((20, 1), (20, 1), (20, 1));
        app.NextPlayer();
        app.Throw((15, 1), (15, 1), (15, 1));
        app.NextPlayer();
        app.SetScore(0, 40);
        app.Throw((20, 2));
        app.Frame();
        // the leg's own points per dart: 501 in 4 darts and 45 in 3
        Assert.Equal([125f, 15f], app.GameData.x01_PPD[..2]);
        // The profiles remain at 20 and 15 while the record holds 125 and 15 for the leg.
        Assert.Equal((20u, 15u), (app.X01().profile_of_Player[0].x01_PPD, app.X01().profile_of_Player[1].x01_PPD));

        app.Click("btnPlayNextLeg");

        // The leg's 125 and 15 would have put player 2 on the floor of 201; 376 is the share from
        // 20 and 15.
        Assert.Equal(("501", "376"), (app.TextOf("registerPlayerScore_1"), app.TextOf("registerPlayerScore_2")));
        // Starting the leg overwrites the leg's averages in the record with those of the profiles.
        Assert.Equal([20f, 15f], app.GameData.x01_PPD[..2]);
    }

    [Fact]
    public void A_leg_lost_with_180_left_after_30_darts_counts_4_points_per_dart_and_the_profile_never_drops_below_10()
    {
        using var app = Start(1, [3, 4]);
        var x01 = app.X01();
        for (var turn = 1; turn <= 10; turn++)
        {
            // Nine turns of 12 and one of 13 make 121 points, which leaves 180 of 301.
            app.Throw((turn == 10 ? 5 : 4, 1), (4, 1), (4, 1));
            app.NextPlayer();
            // Player 2's tenth turn is left out of the loop, since it is the winning one: nine
            // turns of 30 leave 31, thrown below as 1 + 10 + 20.
            if (turn < 10)
            {
                app.Throw((10, 1), (10, 1), (10, 1));
                app.NextPlayer();
            }
        }
        Assert.Equal(("180", "31"), (app.TextOf("registerPlayerScore_1"), app.TextOf("registerPlayerScore_2")));

        app.Throw((1, 1), (10, 1), (20, 1));
        app.Frame();

        Assert.True(app.IsShown("WinnerBoxPanel"));
        Assert.Equal([30u, 30u], app.GameData.totalDartThrown_X01[..2]);
        // The leg's values are cut but not raised: 121 / 30 gives 4 and 301 / 30 gives 10.
        Assert.Equal([4f, 10f], app.GameData.x01_PPD[..2]);
        var (loser, winner) = (x01.profile_of_Player[0], x01.profile_of_Player[1]);
        // The profile keeps the true 30 darts and 121 points; the minimum of 10 applies to the
        // stored points per dart and, through it, to the average of 30.
        Assert.Equal((30u, 121u, 10u, 30u, 1u, 0u, 1u), (loser.x01TotalDartThrown, loser.x01TotalScore, loser.x01_PPD, loser.x01_Average, loser.gamePlayedTotal, loser.gameWonTotal, loser.gameLostTota));
        Assert.Equal((30u, 301u, 10u, 1u, 1u, 0u), (winner.x01TotalDartThrown, winner.x01TotalScore, winner.x01_PPD, winner.x01PlayedTotal, winner.gameWonTotal, winner.gameLostTota));
    }

    /// <summary>
    /// All rows use 10 darts. 99 points make 9.9, cut to 9 and then raised to 10; 110 points make
    /// 11 and stay.
    /// </summary>
    [Theory]
    [InlineData(89, 10u)]
    [InlineData(99, 10u)]
    [InlineData(100, 10u)]
    [InlineData(110, 11u)]
    public void Lifetime_points_per_dart_of_9_or_less_count_as_10_for_the_handicap(int points, uint ppd)
    {
        var game = new GameData { numberOfPlayer = 1 };
        game.initialScore_X01[0] = 301;
        // Points are the start score less what is left, so the wanted number is set through the
        // rest.
        game.playerCurrentScore[0] = (uint)(301 - points);
        game.totalDartThrown_X01[0] = 10;
        var profile = new PlayerProfileData();

        // Called without a running game; the empty profile means the totals afterwards are those
        // of this leg alone.
        X01Statistics.AddLeg(game, [profile], finisher: 0, winningTeam: 0);

        Assert.Equal((10u, (uint)points, ppd, 3 * ppd), (profile.x01TotalDartThrown, profile.x01TotalScore, profile.x01_PPD, profile.x01_Average));
    }

    [Fact]
    public void A_player_who_threw_no_dart_in_the_leg_adds_1_dart_and_0_points()
    {
        using var app = Start(2, [3, 4]);
        var profile = app.X01().profile_of_Player[1];
        app.Throw((20, 3));
        app.SetScore(0, 40);

        // No frame follows, because the statistics are added while the throw is handled.
        app.Throw((20, 2));

        // The one dart counted keeps the division for points per dart from having a zero divisor;
        // the game still counts as played and lost.
        Assert.Equal((1u, 0u, 10u, 1u, 1u), (profile.x01TotalDartThrown, profile.x01TotalScore, profile.x01_PPD, profile.gamePlayedTotal, profile.gameLostTota));
        Assert.Equal((1u, 0f), (app.GameData.totalDartThrown_X01[1], app.GameData.x01_PPD[1]));
        // 501 points from two darts: the total comes from start score and rest, so the points
        // skipped by SetScore are included.
        Assert.Equal((2u, 501u), (app.X01().profile_of_Player[0].x01TotalDartThrown, app.X01().profile_of_Player[0].x01TotalScore));
    }

    [Fact]
    public void A_leg_win_taken_back_by_a_bounce_out_takes_its_statistics_back_and_the_next_finish_counts_once()
    {
        using var app = Start(2, [3, 4], g => (g.enumOptionOut, g.numberOfLeg) = (1, 3));
        var (p1, p2) = (app.X01().profile_of_Player[0], app.X01().profile_of_Player[1]);
        app.SetScore(0, 40);
        app.Throw((20, 2));
        app.Frame();
        Assert.Equal((1u, 1u, 1u), (p1.gamePlayedTotal, p1.gameWonTotal, p2.gameLostTota));

        // The bounce undoes the whole win for both players, so the same double can finish again
        // without the leg counting twice.
        app.Throw(BounceCode);
        Assert.Equal((0u, 0u, 0u, 0u), (p1.gamePlayedTotal, p1.gameWonTotal, p2.gameLostTota, app.GameData.legWon[0]));
        app.Throw((20, 2));
        app.Frame();

        Assert.Equal((1u, 1u, 1u, 1u), (p1.gamePlayedTotal, p1.gameWonTotal, p2.gameLostTota, app.GameData.legWon[0]));
    }

    [Theory]
    [InlineData(3u, "btnPlayNextLeg")]
    [InlineData(1u, "btnPlayAgain")]
    [InlineData(1u, "btnMainMenu")]
    public void The_profiles_statistics_reach_the_registry_file_only_when_the_next_leg_the_game_again_or_the_main_menu_is_chosen(uint legs, string button)
    {
        using var app = Start(2, [3, 4], g => g.numberOfLeg = legs);
        // A double bull and a treble 20 give the ring counters something to save along with the
        // win.
        app.Throw((25, 2), (20, 3));
        app.SetScore(0, 40);
        app.Throw((20, 2));
        app.Frame();
        // Memory already has the win here, while the file checked next still shows zeros.
        Assert.Equal(1u, app.Registry.playerRegistryData[3].gamePlayedTotal);
        Assert.Equal((0u, 0u, 0u), (Stored(app, 3, "gamePlayedTotal"), Stored(app, 3, "x01_DBull_Shooting"), Stored(app, 4, "gameLostTota")));

        app.Click(button);

        // The file is read straight after the click, without advancing time, and holds the
        // winner's and the loser's figures together.
        Assert.Equal((1u, 1u, 1u, 1u), (Stored(app, 3, "gamePlayedTotal"), Stored(app, 3, "gameWonTotal"), Stored(app, 3, "x01_DBull_Shooting"), Stored(app, 4, "gameLostTota")));
        // Player 2 never threw, so the one dart stored is the minimum a leg adds.
        Assert.Equal((1u, 1u), (Stored(app, 3, "x01_T20_Shooting"), Stored(app, 4, "x01TotalDartThrown")));
    }
}
