/*
 * Plays Medleys across the X01 and Cricket screens and checks that legs won, profile totals and
 * the starting player come through each change. HandOver clicks the box's button and follows the
 * change of screen, after which the controller has to be fetched again from the new screen. Scores
 * and marks start afresh with each leg, while legs won add up until a player has the number set in
 * numberOfLeg.
 */
using Oche.Core.Data;
using Oche.Core.Games.Cricket;
using Oche.Testing;
using static Oche.Core.Tests.Games.Cricket.CricketFixture;

namespace Oche.Core.Tests.Games.Cricket;

/// <summary>A Medley's legs alternating between the X01 screen and the Cricket screen, the legs won travelling in the setup record.</summary>
public class CricketMedleyTests
{
    /// <summary>
    /// Exact in binary, so the two waits in HandOver add up to one whole second.
    /// </summary>
    private const double Frame = 1.0 / 64;

    /// <summary>Leaves the box with the given button and waits the second the hand-over takes.</summary>
    private static void HandOver(OcheHarness app, string button, int from, int to)
    {
        // Both are taken before the click: the count to compare with later, and the old link,
        // because app.Board may be another one after the change.
        var links = app.BoardLinks.Count;
        var board = app.Board;
        app.Click(button);
        Assert.True(board.IsShutDown);
        app.Advance(1 - Frame);
        Assert.Equal(from, app.Screen);
        app.Advance(Frame);
        Assert.Equal(to, app.Screen);
        // each visit connects to the board anew
        Assert.Equal(links + 1, app.BoardLinks.Count);
    }

    [Fact]
    public void A_won_x01_leg_hands_over_to_the_cricket_screen_and_a_won_cricket_leg_hands_back()
    {
        // With two legs to win, one leg each leaves the Medley undecided, so both hand-overs start
        // from the leg box.
        using var app = X01Fixture.Start(9, [3, 4], g => g.numberOfLeg = 2);
        X01Fixture.SetScore(app, 0, 40);
        // Double 20 takes exactly the 40 left and wins the leg for player 1.
        app.Throw((20, 2));
        app.Frame();
        Assert.True(app.IsShown("WinnerLegPanel"));

        HandOver(app, "btnPlayNextLeg", ScreenNumbers.X01Game, ScreenNumbers.CricketGame);

        var cricket = app.Cricket();
        Assert.Equal([1u, 0u], app.GameData.legWon[..2]);
        Assert.Equal(("301 CRICKET MEDLEY", "0", "0"), (app.TextOf("textGameType"), app.TextOf("registerPlayerScore_1"), app.TextOf("registerPlayerScore_2")));
        Assert.Equal((0, true, ScoreType.SCORE_NORMAL), (cricket.currentPlayer, cricket.acceptDart, cricket.scoreType));
        Assert.Equal(new int[7], app.Marks(0));
        app.PassTurns(1);
        // Set after the pass, when slot 1 is the thrower, so that SetMarks also fills the
        // controller's copy of the marks.
        app.SetMarks(1, AllButBull);
        app.Throw((25, 1));
        app.Frame();
        Assert.Equal(("WINNER OF THE LEG IS:", "PLAYER 2"), (app.TextOf("titleLegWinner"), app.TextOf("LegWinningPlayerName")));
        Assert.Equal([1u, 1u], app.GameData.legWon[..2]);

        HandOver(app, "btnPlayNextLeg", ScreenNumbers.CricketGame, ScreenNumbers.X01Game);

        Assert.Equal([1u, 1u], app.GameData.legWon[..2]);
        Assert.Equal(("301", "301"), (app.TextOf("registerPlayerScore_1"), app.TextOf("registerPlayerScore_2")));
        // Player 1 begins again although player 2 won the leg before.
        Assert.Equal(0, app.X01().currentPlayer);
    }

    [Fact]
    public void A_whole_501_cricket_medley_of_three_legs_is_played_across_both_screens()
    {
        // Two legs to win, shared 1-1 after two, make the third leg decisive.
        using var app = X01Fixture.Start(10, [3, 4], g => g.numberOfLeg = 2);
        void X01Turn(params (int, int)[] darts)
        {
            app.Throw(darts);
            X01Fixture.NextPlayer(app);
        }
        (int, int)[] t180 = [(20, 3), (20, 3), (20, 3)];
        (int, int)[] sixty = [(20, 1), (20, 1), (20, 1)];
        // Expects player 1 to throw first on a full 501. Two turns of 180 leave 141, and 60 + 57 +
        // 24 takes it to 0 on a double; player 2 only reaches 120 scored.
        void X01Leg()
        {
            X01Turn(t180);
            X01Turn(sixty);
            X01Turn(t180);
            X01Turn(sixty);
            app.Throw((20, 3), (19, 3), (12, 2));
            app.Frame();
        }

        // leg 1 on the X01 screen: player 1 in nine darts
        X01Leg();
        Assert.Equal(("WINNER OF THE LEG IS:", "PLAYER 1"), (app.TextOf("titleLegWinner"), app.TextOf("LegWinningPlayerName")));
        HandOver(app, "btnPlayNextLeg", ScreenNumbers.X01Game, ScreenNumbers.CricketGame);

        // leg 2 on the Cricket screen: player 2 closes all seven while player 1 misses the targets
        Assert.Equal("501 CRICKET MEDLEY", app.TextOf("textGameType"));
        (int, int)[] junk = [(1, 1), (2, 1), (3, 1)];
        // The numbers 1, 2 and 3 are no targets, so player 1 uses up three darts a turn without a
        // mark.
        app.Turn(junk);
        app.Turn((20, 3), (19, 3), (18, 3));
        app.Turn(junk);
        app.Turn((17, 3), (16, 3), (15, 3));
        app.Turn(junk);
        app.Throw((25, 2), (25, 1));
        app.Frame();
        Assert.Equal(("WINNER OF THE LEG IS:", "PLAYER 2"), (app.TextOf("titleLegWinner"), app.TextOf("LegWinningPlayerName")));
        Assert.Equal([1u, 1u], app.GameData.legWon[..2]);
        // Player 1 threw three full turns; player 2 needed 3 + 3 + 2 darts.
        Assert.Equal((9, 8), (app.GameData.cricketTotalDartThrown[0], app.GameData.cricketTotalDartThrown[1]));
        HandOver(app, "btnPlayNextLeg", ScreenNumbers.CricketGame, ScreenNumbers.X01Game);

        // leg 3 back on the X01 screen decides the game
        Assert.Equal("501", app.TextOf("textCurrentPlayerScore"));
        X01Leg();
        Assert.True(app.IsShown("WinnerBoxPanel"));
        Assert.Equal(("WINNER OF THE GAME IS:", "PLAYER 1"), (app.TextOf("titleGameWinner"), app.TextOf("WinningPlayerName")));
        Assert.Equal([2u, 1u], app.GameData.legWon[..2]);
        // The profiles are read from the X01 controller, yet hold the Cricket leg's totals too, so
        // these survived both changes of screen.
        var (p1, p2) = (app.X01().profile_of_Player[0], app.X01().profile_of_Player[1]);
        // Totals count legs: three played, two of them X01 and one Cricket, with two won and one
        // lost.
        Assert.Equal((3u, 2u, 1u, 2u, 1u), (p1.gamePlayedTotal, p1.x01PlayedTotal, p1.cricketPlayedTotal, p1.gameWonTotal, p1.gameLostTota));
        Assert.Equal((3u, 1u, 1u, 8u), (p2.gamePlayedTotal, p2.gameWonTotal, p2.cricketPlayedTotal, p2.cricketTotalDartThrown));
    }
}
