/*
 * Drives a Cricket game through the app harness and checks what happens around a dart and between
 * turns: bytes written to the board, the next-player box, missed and bounced darts, withdrawn
 * finishes, ranking in play on and a computer opponent's turn. Each test starts its own game,
 * feeds it board codes or button clicks, and reads back controller fields, game data, texts and
 * sprites. Player indices count from 0, while the names on screen count from 1. Boxes open on a
 * later frame, so time has to advance before a test looks for one.
 */
using Oche.Core.Board;
using Oche.Core.Games;
using Oche.Core.Games.Cricket;
using Oche.Core.Platform.Ui;
using static Oche.Core.Tests.Games.Cricket.CricketFixture;

namespace Oche.Core.Tests.Games.Cricket;

/// <summary>Between darts and turns: the key bytes, passing the turn, missed darts and bounce-outs, play on and computer opponents.</summary>
public class CricketTurnFlowTests
{
    /// <summary>
    /// A power of two, so 1 - Frame and 0.5 - Frame are exact and the two Advance calls around a
    /// delay add up to it without rounding.
    /// </summary>
    private const double Frame = 1.0 / 64;

    /// <summary>
    /// Two darts leave the board unwritten. The third writes the turn-end byte twice before a frame
    /// has run, while the box waits for the next frame, which is why its visibility is checked on
    /// both sides of Frame.
    /// </summary>
    [Fact]
    public void A_turn_writes_the_turn_end_byte_at_the_third_dart_and_again_as_it_ends_and_the_next_player_the_turn_start()
    {
        using var app = Start(Standard, 3);
        var cricket = app.Cricket();

        app.Throw((20, 1), (19, 1));
        Assert.Empty(app.Board.WrittenBytes);
        app.Throw((18, 1));
        Assert.Equal([KeyByte.TurnEnd, KeyByte.TurnEnd], app.Board.WrittenBytes);
        Assert.False(app.IsShown("nextPlayerMessageBox"));
        app.Frame();
        Assert.True(app.IsShown("nextPlayerMessageBox"));
        Assert.Equal("3", app.TextOf("textMarkSum"));
        Assert.Equal("takeyourdarts", app.Audio.Played[^1].Clip);

        app.Click("btnNextPlayer");

        Assert.Equal([KeyByte.TurnEnd, KeyByte.TurnEnd, KeyByte.TurnStart], app.Board.WrittenBytes);
        Assert.False(app.IsShown("nextPlayerMessageBox"));
        Assert.Equal((1, 0, true), (cricket.currentPlayer, cricket.currentDartNbr, cricket.acceptDart));
        Assert.Equal(["---", "---", "---"], new[] { 1, 2, 3 }.Select(i => app.TextOf("textDartScore_" + i)));
        Assert.Equal([CricketGameController.spriteDartScoreActive, CricketGameController.spriteDartScoreInactive, CricketGameController.spriteDartScoreInactive],
            new[] { 1, 2, 3 }.Select(i => app.Sprite("imageDartScore_" + i)));
        // the board's key passes a human's turn at any dart, and the last player's turn wraps to player 1
        app.PassTurns(2);
        Assert.Equal(0, cricket.currentPlayer);
    }

    [Fact]
    public void A_bounce_out_of_a_first_dart_treble_takes_its_marks_back_but_the_dart_stays_thrown()
    {
        using var app = Start(Standard, 2);
        var cricket = app.Cricket();

        app.Throw((20, 3));
        Assert.Equal((3, 1), (app.Marks(0)[0], cricket.openSegmentCount[0]));
        app.Throw(BounceCode);
        // The second bounce code finds no dart left to take back: the marks stay at 0 and the clip
        // has played a single time.
        app.Throw(BounceCode);

        Assert.Equal((0, 0, 0u), (app.Marks(0)[0], cricket.openSegmentCount[0], app.GameData.playerCurrentScore[0]));
        Assert.Equal(CricketGameController.spriteSegment_0, app.Sprite("cricketMark_P1_0"));
        Assert.Equal(app.Localized("IndicatorBounced"), app.TextOf("textDartScore_1"));
        Assert.Equal((1, true), (cricket.currentDartNbr, cricket.acceptDart));
        Assert.Single(app.Audio.ClipsPlayed, "bounceout");
        Assert.Equal(ButtonLooks.spriteBounceInactive, app.Sprite("btnBounce"));

        app.Throw((20, 2), (20, 2));
        // Two doubles are 4 marks: 3 close the 20 and the one left over scores 20 points. The
        // bounced dart used up the first of three, so the dart number stands at 3.
        Assert.Equal((3, 20u, 3), (app.Marks(0)[0], app.GameData.playerCurrentScore[0], cricket.currentDartNbr));
        // the bounced dart is counted as thrown, but its marks leave the leg's marks earned and its marks per round
        Assert.Equal((3, 4u), (app.GameData.cricketTotalDartThrown[0], app.GameData.totalMarkEarned[0]));
        // Rounds come from the darts thrown: 4 marks in 3 darts is one round, so 4.0. With the
        // treble's 3 marks left in it would be 7.0.
        Assert.Equal(4.0, RegisterFigures.MarksPerRound(app.GameData, 0));
    }

    /// <summary>
    /// The bounce applies to the last dart alone. Here that is a miss without marks, so the treble
    /// before it keeps its 3 marks and its text, and both darts remain counted.
    /// </summary>
    [Fact]
    public void A_bounce_out_after_a_missed_dart_takes_back_nothing()
    {
        using var app = Start(Standard, 2);
        app.Throw((20, 3));
        app.Throw(MissedCode);

        app.Click("btnBounce");

        Assert.Equal((3, 1), (app.Marks(0)[0], app.Cricket().openSegmentCount[0]));
        Assert.Equal(("TRIPLE 20", app.Localized("IndicatorBounced")), (app.TextOf("textDartScore_1"), app.TextOf("textDartScore_2")));
        Assert.Equal(2, app.GameData.cricketTotalDartThrown[0]);
    }

    /// <summary>
    /// A missed third dart writes one turn-end byte where a hit writes two, and its box comes after
    /// a second instead of on the next frame.
    /// </summary>
    [Fact]
    public void A_missed_third_dart_ends_the_turn_at_once_and_opens_the_box_a_second_later()
    {
        using var app = Start(Standard, 2);
        var cricket = app.Cricket();
        app.Throw((20, 1));
        app.Click("btnMiss");
        Assert.Equal((app.Localized("IndicatorMissed"), CricketGameController.spriteDartScoreActive), (app.TextOf("textDartScore_2"), app.Sprite("imageDartScore_3")));
        Assert.Equal(ButtonLooks.spriteMissedInactive, app.Sprite("btnMiss"));

        app.Throw(MissedCode);

        Assert.Equal([KeyByte.TurnEnd], app.Board.WrittenBytes);
        Assert.Equal((3, false, 3), (cricket.currentDartNbr, cricket.acceptDart, app.GameData.cricketTotalDartThrown[0]));
        // Stopping one frame short of the second and then adding that frame pins the delay from
        // both sides.
        app.Advance(1 - Frame);
        Assert.False(app.IsShown("nextPlayerMessageBox"));
        app.Advance(Frame);
        Assert.True(app.IsShown("nextPlayerMessageBox"));
        Assert.Equal("1", app.TextOf("textMarkSum"));
        Assert.Equal([KeyByte.TurnEnd], app.Board.WrittenBytes);
    }

    /// <summary>
    /// The pass comes within the one-second delay and 1.5 runs past it, so an opening left pending
    /// would show up here over the next player's turn.
    /// </summary>
    [Fact]
    public void Passing_the_turn_early_cancels_the_box_a_missed_third_dart_had_due()
    {
        using var app = Start(Standard, 2);
        app.Throw((20, 1), (20, 1));
        app.Throw(MissedCode);

        app.Throw(NextPlayerCode);
        app.Advance(1.5);

        Assert.False(app.IsShown("nextPlayerMessageBox"));
        Assert.Equal(1, app.Cricket().currentPlayer);
    }

    /// <summary>
    /// Runs the withdrawal with the finishing dart as second and as third of the turn, because what
    /// follows differs: with a dart left the player throws on, without one the turn ends.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_bounce_out_of_a_finishing_dart_withdraws_the_finish(bool onThirdDart)
    {
        // With two legs set, the first finish wins a leg and not the game, so WinnerLegPanel
        // opens.
        using var app = Start(Standard, 2, g => g.numberOfLeg = 2);
        var cricket = app.Cricket();
        app.SetMarks(0, AllButBull);
        if (onThirdDart)
            app.Throw((1, 1));
        app.Throw((2, 1), (25, 1));
        app.Frame();
        Assert.True(app.IsShown("WinnerLegPanel"));
        // ranking is indexed by finishing place and holds a player index, with -1 for a place not
        // taken; currentRank counts the places taken.
        Assert.Equal((1u, 0, 1), (app.GameData.legWon[0], cricket.ranking[0], cricket.currentRank));
        Assert.Equal(1u, cricket.profile_of_Player[0].gamePlayedTotal);
        app.Board.ClearWritten();

        app.Click("btnBounce_LegWinning");

        Assert.False(app.IsShown("WinnerLegPanel"));
        Assert.Equal((0u, -1, 0, false), (app.GameData.legWon[0], cricket.ranking[0], cricket.currentRank, cricket.isWinningBoxActive));
        // Only the finishing dart's mark goes: the bull falls from 3 back to the 2 it was set up
        // with.
        Assert.Equal(2, app.Marks(0)[6]);
        Assert.Equal(app.Localized("IndicatorBounced"), app.TextOf("textDartScore_" + (onThirdDart ? 3 : 2)));
        if (onThirdDart)
        {
            // the turn is over: the board hears it, and the next-player box opens
            Assert.Equal((false, 4), (cricket.acceptDart, cricket.currentDartNbr));
            Assert.Equal([KeyByte.TurnEnd, KeyByte.TurnEnd], app.Board.WrittenBytes);
            app.Frame();
            Assert.True(app.IsShown("nextPlayerMessageBox"));
            app.Click("btnNextPlayer");
            Assert.Equal(1, cricket.currentPlayer);
            return;
        }
        Assert.Empty(app.Board.WrittenBytes);
        Assert.Equal((true, 2), (cricket.acceptDart, cricket.currentDartNbr));

        app.Throw((25, 1));
        app.Frame();

        Assert.True(app.IsShown("WinnerLegPanel"));
        Assert.Equal(1u, app.GameData.legWon[0]);
        // the leg's statistics went to the profiles at the first finish and are not added again
        Assert.Equal(1u, cricket.profile_of_Player[0].gamePlayedTotal);
        Assert.Equal(ButtonLooks.spriteBounceActive, app.Sprite("btnBounce_LegWinning"));
    }

    /// <summary>
    /// The box opens on the frame after the finishing dart. A pass accepted in between would move
    /// currentPlayer off the winner, so the key has no effect and writes no byte.
    /// </summary>
    [Fact]
    public void The_next_player_key_right_after_a_finishing_dart_does_not_pass_the_turn_before_the_box_opens()
    {
        using var app = Start(Standard, 2);
        app.SetMarks(0, AllButBull);

        app.Throw((25, 1));
        app.Throw(NextPlayerCode);
        app.Frame();

        Assert.Equal(0, app.Cricket().currentPlayer);
        Assert.Equal("PLAYER 1", app.TextOf("WinningPlayerName"));
        Assert.Empty(app.Board.WrittenBytes);
    }

    /// <summary>
    /// The indices finish in the order 1, 2, 3, 0. The places after the winner bring no further leg
    /// won.
    /// </summary>
    [Fact]
    public void Play_on_ranks_the_later_finishers_and_skips_them_when_the_turn_passes()
    {
        using var app = Start(Standard, 4);
        var cricket = app.Cricket();
        app.PassTurns(1);
        app.SetMarks(1, AllButBull);
        app.Throw((25, 1));
        app.Frame();
        Assert.Equal(("WINNER OF THE GAME IS:", "PLAYER 2"), (app.TextOf("titleGameWinner"), app.TextOf("WinningPlayerName")));
        // Taken once the winner is booked; comparing it later shows that a lower rank leaves the
        // stored registry as it was.
        var registry = app.StoredText("/playerregistry.json");
        app.Board.ClearWritten();

        app.Click("btnGamePlayOn");
        Assert.Equal([KeyByte.TurnEnd], app.Board.WrittenBytes);
        Assert.False(app.IsShown("WinnerBoxPanel"));
        app.Advance(0.5 - Frame);
        Assert.False(app.IsShown("nextPlayerMessageBox"));
        app.Advance(Frame);
        Assert.True(app.IsShown("nextPlayerMessageBox"));
        app.Click("btnNextPlayer");
        Assert.Equal(2, cricket.currentPlayer);

        // in play on closing everything is enough, whatever the points
        app.SetScore(0, 300);
        app.SetMarks(2, AllButBull);
        app.Throw((25, 1));
        app.Frame();
        Assert.Equal(("RANK 2 PLAYER IN THIS LEG IS:", "PLAYER 3"), (app.TextOf("titleGameWinner"), app.TextOf("WinningPlayerName")));
        Assert.True(app.Get<Button>("btnGamePlayOn").Interactable);
        Assert.Equal(registry, app.StoredText("/playerregistry.json"));
        Assert.Equal([0u, 1u, 0u, 0u], app.GameData.legWon[..4]);

        app.Click("btnGamePlayOn");
        app.NextPlayer();
        Assert.Equal(3, cricket.currentPlayer);
        // Only indices 0 and 3 are still playing, so the turn goes 3, 0, 3 and steps over 1 and 2.
        app.PassTurns(1);
        Assert.Equal(0, cricket.currentPlayer);
        app.PassTurns(1);
        Assert.Equal(3, cricket.currentPlayer);

        app.SetMarks(3, AllButBull);
        app.Throw((25, 1));
        app.Frame();
        Assert.Equal("RANK 3 PLAYER IN THIS LEG IS:", app.TextOf("titleGameWinner"));
        app.Click("btnGamePlayOn");
        app.NextPlayer();
        app.SetMarks(0, AllButBull);
        app.Throw((25, 1));
        app.Frame();

        // With the last player placed nobody is left to play on: the box names the game's winner
        // again and its play-on button is off.
        Assert.Equal(("WINNER OF THE GAME IS:", "PLAYER 2"), (app.TextOf("titleGameWinner"), app.TextOf("WinningPlayerName")));
        Assert.False(app.Get<Button>("btnGamePlayOn").Interactable);
        Assert.Equal([1, 2, 3, 0], cricket.ranking[..4]);
    }

    [Fact]
    public void A_computer_opponents_turn_takes_no_hits_from_the_board_and_ends_with_its_box()
    {
        using var app = Start(Standard, [3, 0]);
        var cricket = app.Cricket();
        app.Throw(NextPlayerCode);
        Assert.Equal((1, false, true), (cricket.currentPlayer, cricket.acceptDart, cricket.isCyberPlayer));

        // A hit and the pass key both arrive from the board while acceptDart is false; a hit let
        // through would be booked on the computer's marks.
        app.Throw((20, 3));
        app.Throw(NextPlayerCode);

        Assert.Equal((0, 0), (app.Marks(1)[0], app.GameData.cricketTotalDartThrown[1]));
        Assert.Equal(1, cricket.currentPlayer);
        app.AdvanceUntil(() => app.IsShown("nextPlayerMessageBox"), 14, "the computer opponent's next-player box");
        Assert.Equal(3, app.GameData.cricketTotalDartThrown[1]);
        Assert.Equal(1, cricket.currentPlayer);
        // with a human in the game the box waits for its button
        app.Advance(8);
        Assert.Equal(1, cricket.currentPlayer);
        app.Click("btnNextPlayer");
        Assert.Equal((0, true), (cricket.currentPlayer, cricket.acceptDart));
    }
}
