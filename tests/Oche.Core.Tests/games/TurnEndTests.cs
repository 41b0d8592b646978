/*
 * Plays short X01 and cricket turns through an OcheHarness and checks what is still counted or
 * shown once the turn is over. The tests put scores or marks close to the wanted ending, throw the
 * dart that brings it about, then read the game's counters, texts and panels. Time passes through
 * Frame, Advance and AdvanceUntil, so a panel that opens later must be waited for before it is
 * asserted. Every test starts and disposes its own game, so none depends on another.
 */
using Oche.Core.Platform.Ui;
using Oche.Testing;
using CF = Oche.Core.Tests.Games.Cricket.CricketFixture;
using static Oche.Core.Tests.Games.X01Fixture;

namespace Oche.Core.Tests.Games;

/// <summary>
/// What a turn takes and leaves when it is over: no further missed dart, on either game screen, and
/// no effect (BUSTED!, the bullseye, the team alert) beyond its turn or over a box that asks for an answer.
/// </summary>
public class TurnEndTests
{
    /// <summary>
    /// Reads player 0's counter only. The two games keep theirs in arrays of different element
    /// types, so the cricket count is cast to let both compare as uint.
    /// </summary>
    private static uint Thrown(OcheHarness app, bool cricket) =>
        cricket ? (uint)app.GameData.cricketTotalDartThrown[0] : app.GameData.totalDartThrown_X01[0];

    [Theory]
    [InlineData(false, new byte[] { 1, 1, 1 })]
    [InlineData(false, new byte[] { 1, 1, MissedCode })]
    [InlineData(false, new byte[] { 20, 80 })]
    [InlineData(true, new byte[] { 20, 19, 18 })]
    [InlineData(true, new byte[] { 20, 19, MissedCode })]
    public void A_missed_dart_after_the_turn_is_over_is_not_counted(bool cricket, byte[] darts)
    {
        using var app = cricket ? CF.Start(CF.Standard, [3, 4]) : Start(2, [3, 4]);
        // From 50, three darts of 1 leave 47 and the turn ends full, while 20 then 80 busts from
        // 30 after two darts, with the third slot unthrown.
        if (!cricket)
            app.SetScore(0, 50);
        app.Throw(darts);
        var thrown = Thrown(app, cricket);
        var figures = app.TextOf("registerFigures_1");
        var third = app.TextOf("textDartScore_3");
        // Clips of the turn itself are dropped here, because a legitimate third miss would
        // otherwise fail the check for "missed" below.
        app.Audio.Clear();

        // the box opens a second after a missed third dart: a second M (or the board's key) comes naturally
        app.Key(AppKey.Miss);
        app.Throw(MissedCode);
        app.Advance(1.5);
        app.Click("btnMiss");

        Assert.Equal(thrown, Thrown(app, cricket));
        Assert.Equal((figures, third), (app.TextOf("registerFigures_1"), app.TextOf("textDartScore_3")));
        Assert.DoesNotContain("missed", app.Audio.ClipsPlayed);
        Assert.True(app.IsShown("nextPlayerMessageBox"));
    }

    [Fact]
    public void A_player_who_has_finished_gains_no_darts_in_play_on()
    {
        using var app = Start(2, [3, 4, 5]);
        app.SetScore(0, 20);
        app.Throw(20);
        app.Frame();
        app.Click("btnGamePlayOn");

        app.Key(AppKey.Miss);
        app.Advance(1);
        app.Key(AppKey.Miss);

        // The count stays at the single finishing 20. Both misses would otherwise have raised it
        // to 3 and filled the second slot, which must still read "---".
        Assert.Equal((1u, 1), (app.GameData.totalDartThrown_X01[0], app.X01().currentDartNbr));
        Assert.Equal("---", app.TextOf("textDartScore_2"));
    }

    [Fact]
    public void A_missed_dart_during_a_computer_opponents_turn_takes_none_of_its_darts()
    {
        using var app = Start(2, [3, 2]);
        app.PassTurns(1);
        Assert.Equal(1, app.X01().currentPlayer);

        // All three ways to enter a miss are tried before any time is advanced, so the computer
        // has thrown nothing yet.
        app.Key(AppKey.Miss);
        app.Throw(MissedCode);
        app.Click("btnMiss");

        Assert.Equal((0, 0u), (app.X01().currentDartNbr, app.GameData.totalDartThrown_X01[1]));
        Assert.Equal("---", app.TextOf("textDartScore_1"));
        // The computer must still get its full three darts; a swallowed miss would leave it with
        // fewer.
        app.AdvanceUntil(() => app.IsShown("nextPlayerMessageBox"), 15, "the computer's turn to end");
        Assert.Equal(3u, app.GameData.totalDartThrown_X01[1]);
        Assert.DoesNotContain(app.Localized("IndicatorMissed"), new[] { 1, 2, 3 }.Select(i => app.TextOf("textDartScore_" + i)));
    }

    [Fact]
    public void Busted_ends_with_its_turn_and_lies_over_no_winner_box()
    {
        using var app = Start(2, [3, 4], g => g.numberOfLeg = 3);
        app.SetScore(0, 10);
        app.SetScore(1, 20);
        app.Throw(80);
        Assert.True(app.IsShown("BustedTLObj"));
        app.NextPlayer();

        Assert.False(app.IsShown("BustedTLObj"));
        // This dart takes exactly 20, player 1's whole score, so the leg is won on the turn right
        // after the bust.
        app.Throw(40 + 10);
        app.Frame();
        Assert.True(app.IsShown("WinnerLegPanel"));
        Assert.False(app.IsShown("BustedTLObj"));
    }

    [Fact]
    public void A_correction_that_undoes_a_bust_takes_busted_away()
    {
        using var app = Start(2, [3, 4]);
        app.SetScore(0, 50);
        app.Throw(20, 80);
        Assert.True(app.IsShown("BustedTLObj"));

        app.Click("dartScore_2");
        // The replacement goes into the chosen second slot: 50 - 20 - 10 leaves 20, where the dart
        // it replaces had bust from 30.
        app.Throw(10);

        Assert.False(app.IsShown("BustedTLObj"));
        Assert.Equal("20", app.TextOf("textCurrentPlayerScore"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_bull_that_finishes_shows_no_bullseye_over_the_winner_box(bool cricket)
    {
        using var app = cricket ? CF.Start(CF.Standard, [3, 4], g => g.numberOfLeg = 3) : Start(2, [3, 4], g => g.numberOfLeg = 3);
        if (cricket)
            CF.SetMarks(app, 0, CF.AllButBull);
        else
            app.SetScore(0, 50);
        // The same dart ends both games: it takes exactly 50 in X01, and in cricket it closes the
        // bull, the one number left open.
        app.Throw(82);
        app.Frame();

        Assert.True(app.IsShown("WinnerLegPanel"));
        Assert.False(app.IsShown("BullseyeTLObj"));
    }

    [Fact]
    public void An_effect_goes_when_a_box_that_asks_for_an_answer_opens()
    {
        using var app = Start(2, [3, 4]);
        app.SetScore(0, 10);
        app.Throw(80);
        app.Frame();

        app.Click("btnBack");
        // the window draws after the frame that follows the touch
        app.Frame();

        Assert.True(app.IsShown("QuitGamePanel"));
        Assert.False(app.IsShown("BustedTLObj"));
    }

    /// <summary>
    /// Four human seats in team play. With numberOfLeg at 3, the tests look for a won leg in
    /// WinnerLegPanel.
    /// </summary>
    private static OcheHarness TeamGame() =>
        Start(2, [3, 4, 5, 6], g => (g.teamPlay, g.enumOptionOut, g.numberOfLeg) = (true, 1, 3));

    [Fact]
    public void The_team_alert_ends_with_its_turn()
    {
        using var app = TeamGame();
        // Player 1 stands at 200 so that the turn after the pass raises no alert of its own, which
        // would hide whether the old one went.
        app.SetScore(1, 200);
        app.SetScore(2, 100);
        app.SetScore(3, 50);
        app.SetScore(0, 34);
        app.Throw((2, 1));
        Assert.Equal("GO FOR OUT!", app.TextOf("textTeamPlayAlert"));

        app.PassTurns(1);

        Assert.False(app.IsShown("panelTeamPlayAlert"));
    }

    [Fact]
    public void The_team_alert_lies_over_no_winner_box()
    {
        using var app = TeamGame();
        app.SetScore(1, 40);
        app.SetScore(2, 90);
        app.SetScore(3, 50);
        app.SetScore(0, 34);
        app.Throw((2, 1));
        Assert.Equal("GO FOR OUT!", app.TextOf("textTeamPlayAlert"));

        // The first dart left 34 - 2 = 32, so double 16 finishes while the alert is still fresh.
        app.Throw((16, 2));
        app.Frame();

        Assert.True(app.IsShown("WinnerLegPanel"));
        Assert.False(app.IsShown("panelTeamPlayAlert"));
    }

    [Fact]
    public void The_next_turns_alert_keeps_its_own_three_seconds()
    {
        using var app = TeamGame();
        app.SetScore(1, 36);
        app.SetScore(2, 100);
        app.SetScore(3, 50);
        app.SetScore(0, 34);
        app.Throw((2, 1));
        Assert.True(app.IsShown("panelTeamPlayAlert"));
        app.Advance(1);

        app.PassTurns(1);
        Assert.True(app.IsShown("panelTeamPlayAlert"));
        // The first alert is now 3.5 seconds old and the second 2.5. If the first one's
        // three-second timer still ran, it would have closed the second too early.
        app.Advance(2.5);

        Assert.True(app.IsShown("panelTeamPlayAlert"));
    }
}
