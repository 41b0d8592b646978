/*
 * Drives four-player team games through the harness and checks the alerts, the leg awards and the
 * team headings. Slots 0 and 2 form team 1, slots 1 and 3 team 2. In the scores used here a player
 * is frozen when the partner has more left than both opponents together, and finishing while
 * frozen wins the leg for the other team. A test sets the scores directly, then throws or passes
 * turns so that the game itself evaluates them. A leg won is entered for both members of the team,
 * so the checks look at slots in pairs.
 */
using Oche.Core.App;
using Oche.Core.Platform.Ui;
using Oche.Testing;
using static Oche.Core.Tests.Games.X01Fixture;

namespace Oche.Core.Tests.Games;

/// <summary>Two teams of two: the freeze and go-for-out alerts, and which team a finish wins the leg for.</summary>
public class TeamPlayTests
{
    private static OcheHarness TeamGame(uint optionOut = 1, uint legs = 1) =>
        Start(2, [3, 4, 5, 6], g => (g.teamPlay, g.enumOptionOut, g.numberOfLeg) = (true, optionOut, legs));

    /// <summary>Slot 0 to throw at <paramref name="own"/>, the others at their scores.</summary>
    private static void Scores(OcheHarness app, int own, int opponent1, int partner, int opponent3)
    {
        app.SetScore(1, opponent1);
        app.SetScore(2, partner);
        app.SetScore(3, opponent3);
        app.SetScore(0, own);
    }

    /// <summary>
    /// The opponents have 40 + 50 = 90 left. A partner on 100 is above that, so the player is
    /// frozen; a partner on exactly 90 is not, which pins the limit itself.
    /// </summary>
    [Theory]
    [InlineData(100, "FREEZE!", "freeze", 2, "TEAM 2")]
    [InlineData(90, "GO FOR OUT!", "go_for_out", 1, "TEAM 1")]
    public void A_player_in_range_is_warned_by_the_partners_score_and_a_frozen_finish_gives_the_leg_away(
        int partner, string alert, string clip, int winningTeam, string winner)
    {
        using var app = TeamGame();
        var x01 = app.X01();
        Scores(app, own: 34, opponent1: 40, partner: partner, opponent3: 50);
        // Setting scores raises no alert, even with 34 within range; the next dart does, when it
        // leaves 32.
        Assert.False(app.IsShown("panelTeamPlayAlert"));

        app.Throw((2, 1));
        Assert.True(app.IsShown("panelTeamPlayAlert"));
        Assert.Equal(alert, app.TextOf("textTeamPlayAlert"));
        Assert.Equal(winningTeam == 1 ? Theme.BoardGreen : Theme.BoardRed, app.Get<Text>("textTeamPlayAlert").Color);
        Assert.Equal(clip, app.Audio.Played[^1].Clip);

        // Double 16 takes the remaining 32 to zero in both cases, so only the partner's score
        // decides which team gets the leg.
        app.Throw((16, 2));
        app.Frame();

        Assert.Equal(winningTeam, x01.winningTeam);
        // Both members get the leg and the win in their profiles, whichever of them threw; in the
        // frozen case the thrower is among the losers.
        var (won, lost) = winningTeam == 1 ? (new[] { 0, 2 }, new[] { 1, 3 }) : ([1, 3], [0, 2]);
        Assert.All(won, s => Assert.Equal(1u, app.GameData.legWon[s]));
        Assert.All(lost, s => Assert.Equal(0u, app.GameData.legWon[s]));
        Assert.All(won, s => Assert.Equal(1u, x01.profile_of_Player[s].gameWonTotal));
        Assert.All(lost, s => Assert.Equal(1u, x01.profile_of_Player[s].gameLostTota));
        Assert.True(app.IsShown("WinnerBoxPanel"));
        Assert.Equal(winner, app.TextOf("WinningPlayerName"));
        Assert.False(app.Get<Button>("btnGamePlayOn").Interactable);
    }

    /// <summary>
    /// Each upper limit is tested on both sides: 40, a double 20, for option 1, and 60, a treble
    /// 20, for options 2 and 0. With option 1 a score of 1 is out of range as well, since no double
    /// can finish it.
    /// </summary>
    [Theory]
    [InlineData(1u, 41, false)]
    [InlineData(1u, 40, true)]
    [InlineData(1u, 1, false)]
    [InlineData(2u, 60, true)]
    [InlineData(2u, 61, false)]
    [InlineData(0u, 60, true)]
    [InlineData(0u, 61, false)]
    public void The_alert_at_the_start_of_a_turn_comes_only_within_the_out_options_finishing_range(uint optionOut, int score, bool alert)
    {
        using var app = TeamGame(optionOut);
        // Slot 1 throws next, so passing slot 0's turn makes the game check this score as the turn
        // begins.
        app.SetScore(1, score);

        app.PassTurns(1);

        Assert.Equal(1, app.X01().currentPlayer);
        Assert.Equal(alert, app.IsShown("panelTeamPlayAlert"));
    }

    [Fact]
    public void Each_alert_hides_the_panel_3_seconds_after_it_was_shown_even_over_a_later_alert()
    {
        using var app = TeamGame();
        app.PassTurns(3);
        // Set while slot 3 is up, so that slot 0's turn opens on 36 and raises the first alert by
        // itself.
        Scores(app, own: 36, opponent1: 40, partner: 100, opponent3: 50);

        app.PassTurns(1);
        Assert.Equal(0, app.X01().currentPlayer);
        Assert.Equal("FREEZE!", app.TextOf("textTeamPlayAlert"));
        app.Advance(2);
        app.Throw((2, 1));
        Assert.True(app.IsShown("panelTeamPlayAlert"));
        // The second alert came 2 seconds after the first. At 2 + 63/64 seconds the panel still
        // stands; the last 1/64 reaches 3 and hides it, though the second alert is only 1 second
        // old. Sixty-fourths are exact in binary, so the sum meets the limit without rounding.
        app.Advance(1 - 1.0 / 64);
        Assert.True(app.IsShown("panelTeamPlayAlert"));
        app.Advance(1.0 / 64);

        Assert.False(app.IsShown("panelTeamPlayAlert"));
    }

    [Fact]
    public void A_bounce_out_of_the_winning_dart_takes_the_leg_back_from_both_members_of_the_team()
    {
        using var app = TeamGame(legs: 3);
        // The partner's 100 is above 40 + 50, so slot 0's own finish gives the leg to team 2.
        Scores(app, own: 32, opponent1: 40, partner: 100, opponent3: 50);
        app.Throw((16, 2));
        app.Frame();
        Assert.Equal(("TEAM 2", "WINNER OF THE LEG IS:"), (app.TextOf("LegWinningPlayerName"), app.TextOf("titleLegWinner")));
        Assert.False(app.Get<Button>("btnLegPlayOn").Interactable);
        Assert.Equal([0u, 1u, 0u, 1u], app.GameData.legWon[..4]);

        // The bounce comes from the board while the leg box is open, not from the box's button.
        app.Throw(BounceCode);

        Assert.Equal([0u, 0u, 0u, 0u], app.GameData.legWon[..4]);
        Assert.Equal("32", app.TextOf("textCurrentPlayerScore"));
        // The turn goes on after the take-back, with two darts left beside the bounced one.
        Assert.True(app.X01().acceptDart);
        // the partner goes out unfrozen next turn: team 1 takes the leg
        app.Throw((1, 1), (1, 1));
        // Two single 1s leave slot 0 on 30, below the opponents' 40 + 50, so slot 2 may finish for
        // its own team.
        app.NextPlayer();
        app.SetScore(1, 40);
        app.PassTurns(1);
        app.SetScore(2, 40);
        app.Throw((20, 2));
        app.Frame();
        Assert.Equal("TEAM 1", app.TextOf("LegWinningPlayerName"));
        Assert.Equal([1u, 0u, 1u, 0u], app.GameData.legWon[..4]);
    }

    [Fact]
    public void The_scoreboard_names_the_teams_over_their_registers_and_shows_their_legs_and_points_left_as_the_teams()
    {
        using var app = TeamGame(legs: 3);
        Assert.Equal(("TEAM 1", "TEAM 2"), (app.TextOf("registerTeamName_1"), app.TextOf("registerTeamName_2")));
        // team 1's players (slots 1 and 3) stand together on its card, above team 2's
        RectF At(string name) => app.Get<Control>(name).ScreenRect;
        // Y grows downwards, so the smaller value is the higher register: slot 3 stands above slot
        // 2 despite its number.
        Assert.True(At("scoreRegister_3").Y < At("scoreRegister_2").Y);
        Assert.True(At("registerTeam_1").Bottom <= At("registerTeam_2").Y);
        Assert.Equal(("1002", "1002", "LEGS 0"), (app.TextOf("registerTeamScore_1"), app.TextOf("registerTeamScore_2"), app.TextOf("registerTeamLegs_1")));
        // the legs are the team's: none under the players' own names
        Assert.All(Enumerable.Range(1, 4), i => Assert.Equal("", app.TextOf("registerLegs_" + i)));
        Assert.Equal(Theme.LightBlue, app.Get<Text>("registerTeamName_1").Color);

        // A team's points are its two players' scores added: 501 + 501 = 1002, less 180, leaves
        // 822.
        app.Throw((20, 3), (20, 3), (20, 3));
        Assert.Equal("822", app.TextOf("registerTeamScore_1"));
        app.NextPlayer();
        Assert.Equal(Theme.TextDim, app.Get<Text>("registerTeamName_1").Color);
        Assert.Equal(Theme.LightBlue, app.Get<Text>("registerTeamName_2").Color);

        // team 2 takes the first leg: both its players hold it, and its heading shows it once
        app.SetScore(3, 40);
        // Slot 1 finishes from 32 with its partner on 40, far below team 1's 321 + 501, so the leg
        // stays with team 2.
        app.SetScore(1, 32);
        app.Throw((16, 2));
        app.Frame();
        Assert.Equal(("LEGS 0", "LEGS 1"), (app.TextOf("registerTeamLegs_1"), app.TextOf("registerTeamLegs_2")));
    }
}
