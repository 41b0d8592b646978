/*
 * Tests the replacing of a thrown dart in X01, Halve It and cricket games, driven through the
 * harness as a player would: darts by board code, touches by control name. A typical test sets a
 * score or marks, throws a turn with a wrong dart, has Correct select the slot and give the right
 * code, then reads the screen texts, the controller and the game data. Two X01 tables cover the
 * turn's result and the key bytes written to the board, and the later tests cover sounds,
 * bounce-outs, cancelling and refusal. Time is stepped with Frame or Advance before a message box
 * is checked.
 */
using Oche.Core.Board;
using Oche.Core.Platform.Ui;
using Oche.Testing;
using CF = Oche.Core.Tests.Games.Cricket.CricketFixture;
using static Oche.Core.Tests.Games.X01Fixture;

namespace Oche.Core.Tests.Games;

/// <summary>
/// Correcting a dart of the turn: a touch on its slot, then a bed (a board code, the virtual board) or
/// MISS replaces it, and the turn is scored again as if the board had reported the right dart.
/// </summary>
public class DartCorrectionTests
{
    private const byte Miss = MissedCode;

    /// <summary>Touches slot <paramref name="slot"/> (1 to 3) and gives the right dart: a board code, or MISS from the button.</summary>
    private static void Correct(OcheHarness app, int slot, byte code)
    {
        // The touch must select the slot first, because without a selection the code below would
        // count as a new dart. Both checks on the marker belong to the helper, so it can't serve a
        // test where the correction is refused or cancelled.
        app.Click("dartScore_" + slot);
        Assert.True(app.IsShown("selectedDartScore_" + slot));
        if (code == Miss)
            app.Click("btnMiss");
        else
            app.Throw(code);
        Assert.False(app.IsShown("selectedDartScore_" + slot));
    }

    /// <summary>
    /// Darts and Code are board codes: n is a single, 40 + n a double and 60 + n a treble, so 50 is
    /// double 10 and 80 is treble 20. Left is the score text after the correction, Keys the bytes
    /// the correction itself writes, and Box the one panel that must be open, empty for none.
    /// DartNbr and Thrown can differ: the overshoot in "a bust made" expects dart number 1 but two
    /// darts thrown.
    /// </summary>
    public sealed record X01Case(string Name, uint OptionIn, uint OptionOut, int Score, byte[] Darts, int Slot, byte Code,
        string Left, int DartNbr, uint Thrown, byte[] Keys, string Box)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// The expected scores come from replaying the whole turn. In the first case 501 - 20 - 60 - 20
    /// leaves 401. With double in, a corrected first dart changes what the later ones are worth:
    /// double 20 then double 10 leaves 441, while two single 20s leave 501 because neither opens.
    /// </summary>
    public static TheoryData<X01Case> X01Cases => new()
    {
        new("a single replaced by a treble", 0, 0, 501, [20, 20, 20], 2, 60 + 20, "401", 3, 3, [], "nextPlayerMessageBox"),
        new("double in: the correction opens, so the later double counts too", 1, 0, 501, [20, 50], 1, 40 + 20, "441", 2, 2, [], ""),
        new("double in: a correction to a single closes again", 1, 0, 501, [60, 20], 1, 20, "501", 2, 2, [], ""),
        new("a bust undone: the turn goes on and the board takes darts again", 0, 0, 50, [20, 80], 2, 10, "20", 2, 2, [KeyByte.TurnStart], ""),
        new("a bust made: the turn is over", 0, 0, 50, [20, 10], 2, 80, "50", 1, 2, [KeyByte.TurnEnd], "nextPlayerMessageBox"),
        new("double out: a wrong-ring bust corrected to the double finishes", 0, 1, 40, [20, 20], 2, 40 + 10, "0", 2, 2, [], "WinnerLegPanel"),
        new("a finish made: the later darts are dropped", 0, 1, 40, [20, 10, 5], 1, 40 + 20, "0", 1, 1, [KeyByte.TurnStart], "WinnerLegPanel"),
        new("a miss replaced by a hit", 0, 0, 501, [Miss, Miss, Miss], 3, 60 + 20, "441", 3, 3, [], "nextPlayerMessageBox"),
        new("a hit replaced by MISS", 0, 0, 501, [20, 20], 1, Miss, "481", 2, 2, [], ""),
    };

    [Theory]
    [MemberData(nameof(X01Cases))]
    public void An_x01_correction_scores_the_turn_as_if_the_board_had_reported_the_right_dart(X01Case c)
    {
        // The three legs matter for the finishing cases, which expect the leg panel and one leg
        // won.
        using var app = Start(2, [3, 4], g => (g.enumOptionIn, g.enumOptionOut, g.numberOfLeg) = (c.OptionIn, c.OptionOut, 3));
        var x01 = app.X01();
        app.SetScore(0, c.Score);
        app.Throw(c.Darts);
        app.Advance(1.5);
        // Clearing after the wrong turn has settled means that WrittenBytes below holds what the
        // correction caused and nothing from the first scoring.
        app.Board.ClearWritten();

        Correct(app, c.Slot, c.Code);
        app.Advance(1.5);

        Assert.Equal((c.Left, c.DartNbr), (app.TextOf("textCurrentPlayerScore"), x01.currentDartNbr));
        Assert.Equal(c.Left, app.TextOf("registerPlayerScore_1"));
        Assert.Equal(c.Keys, app.Board.WrittenBytes);
        foreach (var box in new[] { "nextPlayerMessageBox", "WinnerLegPanel" })
            Assert.Equal(box == c.Box, app.IsShown(box));
        // every dart the turn now has is counted once, the dropped ones not at all
        Assert.Equal(c.Thrown, app.GameData.totalDartThrown_X01[0]);
        // The board takes a further dart if no panel is open and fewer than three darts stand, so
        // an undone bust must set acceptDart again and a made one must clear it.
        Assert.Equal(c.Box == "WinnerLegPanel" ? 1u : 0u, app.GameData.legWon[0]);
        Assert.Equal(c.Box == "" && c.DartNbr < 3, x01.acceptDart);
    }

    /// <summary>
    /// Keys holds the bytes expected from the correction alone, after those of the wrong darts have
    /// been set aside.
    /// </summary>
    public sealed record KeyCase(string Name, uint OptionOut, int Score, byte[] Darts, int Slot, byte Code, byte[] Keys)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// The cases show that an overshoot, or one left with double out, ends in a TurnEnd byte, while
    /// reaching zero on the wrong ring writes none. A correction therefore writes a byte when it
    /// moves the turn from one group to the other: 40 with 20 and 20 is a wrong-ring bust, and
    /// making the second dart 80 overshoots, so TurnEnd is due.
    /// </summary>
    public static TheoryData<KeyCase> KeyCases => new()
    {
        new("a wrong-ring bust undone", 1, 40, [20, 20], 2, 10, []),
        new("a wrong-ring bust made", 1, 40, [20, 10], 2, 20, []),
        new("an overshoot undone", 0, 50, [20, 80], 2, 10, [KeyByte.TurnStart]),
        new("an overshoot made", 0, 50, [20, 10], 2, 80, [KeyByte.TurnEnd]),
        new("a wrong-ring bust made an overshoot", 1, 40, [20, 20], 2, 80, [KeyByte.TurnEnd]),
        new("an overshoot made a wrong-ring bust", 1, 40, [20, 80], 2, 20, [KeyByte.TurnStart]),
        new("one left made", 1, 3, [1], 1, 2, [KeyByte.TurnEnd]),
        new("one left undone", 1, 3, [2], 1, 1, [KeyByte.TurnStart]),
        new("a third dart replaced, the turn still over", 0, 501, [20, 20, 20], 3, 80, []),
        new("a finish made in an open turn", 1, 40, [20], 1, 40 + 20, []),
        new("a finish made in a turn that was over", 1, 40, [20, 10, 5], 1, 40 + 20, [KeyByte.TurnStart]),
    };

    /// <summary>Where the key bytes leave the board: the last one written, the turn-start byte the turn began with when none.</summary>
    private static byte Told(IEnumerable<byte> written) => written.LastOrDefault(KeyByte.TurnStart);

    [Theory]
    [MemberData(nameof(KeyCases))]
    public void A_correction_leaves_the_board_told_what_the_right_darts_would_have_told_it(KeyCase c)
    {
        // Builds two games with the same start, one to receive the right darts directly and one to
        // receive the wrong darts and then the correction. The bytes of the setup are cleared,
        // which is why Told falls back to TurnStart.
        OcheHarness Game()
        {
            var game = Start(2, [3, 4], g => (g.enumOptionOut, g.numberOfLeg) = (c.OptionOut, 3));
            game.SetScore(0, c.Score);
            game.Board.ClearWritten();
            return game;
        }
        // The copy keeps the case's own array unchanged, since the second game still has to throw
        // the wrong darts from it. Slots count from 1, so the index is one less.
        var right = c.Darts.ToArray();
        right[c.Slot - 1] = c.Code;
        using var own = Game();
        own.Throw(right);
        own.Advance(1.5);
        using var app = Game();
        app.Throw(c.Darts);
        app.Advance(1.5);
        var before = app.Board.WrittenBytes.ToArray();
        app.Board.ClearWritten();

        Correct(app, c.Slot, c.Code);
        app.Advance(1.5);

        var byCorrection = app.Board.WrittenBytes.ToArray();
        // The board's final state depends on the last byte over the whole turn, so both stretches
        // are joined. For an overshoot undone, the first stretch ends in TurnEnd and the
        // correction adds TurnStart, which matches a direct game that wrote nothing.
        Assert.Equal(Told(own.Board.WrittenBytes), Told([.. before, .. byCorrection]));
        // nothing the board already knows is sent again
        Assert.Equal(c.Keys, byCorrection);
        Assert.Equal(own.TextOf("textCurrentPlayerScore"), app.TextOf("textCurrentPlayerScore"));
    }

    /// <summary>
    /// 50 - 20 - 60 is an overshoot, and the corrected 10 leaves 20 with a dart still to throw. The
    /// long wait after the correction gives a call scheduled by the first ending time to be heard
    /// if it was not cancelled.
    /// </summary>
    [Fact]
    public void A_correction_that_reopens_the_turn_leaves_no_call_to_take_the_darts()
    {
        using var app = Start(2, [3, 4]);
        app.SetScore(0, 50);
        app.Throw(20, 80);
        app.Frame();
        Assert.True(app.IsShown("nextPlayerMessageBox"));
        app.Audio.Clear();

        Correct(app, 2, 10);
        app.Advance(6);

        Assert.DoesNotContain("takeyourdarts", app.Audio.ClipsPlayed);
        Assert.False(app.IsShown("nextPlayerMessageBox"));
    }

    /// <summary>
    /// The first ending calls 60 and the corrected turn is worth 20 + 60 + 20 = 100. "60" stays in
    /// the filter so that a repeat of the old total fails the test, and the exact sequence also
    /// fails if the call to take the darts comes twice.
    /// </summary>
    [Fact]
    public void A_correction_of_a_turn_that_stays_over_calls_its_total_and_the_darts_once()
    {
        using var app = Start(2, [3, 4]);
        app.Throw(20, 20, 20);
        app.Frame();
        Assert.Equal("60", app.Audio.Played[^1].Clip);
        app.Advance(1);
        app.Audio.Clear();

        Correct(app, 2, 60 + 20);
        app.Advance(8);

        Assert.Equal("100", app.TextOf("textScoreSum"));
        Assert.Equal(["100", "takeyourdarts"], app.Audio.ClipsPlayed.Where(c => c is "100" or "60" or "takeyourdarts"));
    }

    /// <summary>
    /// The touch and the 19 are sent directly instead of through Correct, because here the slot
    /// must refuse selection. The 19 must also change neither the finished score nor the ranking,
    /// where -1 marks the two players without a place.
    /// </summary>
    [Fact]
    public void A_finished_player_in_play_on_has_no_dart_to_correct()
    {
        using var app = Start(2, [3, 4, 5]);
        app.SetScore(0, 20);
        app.Throw(20);
        app.Frame();
        app.Click("btnGamePlayOn");

        app.Click("dartScore_1");
        app.Throw(19);
        app.Advance(1);

        Assert.Null(app.X01().correctingDart);
        Assert.Equal(("0", "SINGLE 20"), (app.TextOf("registerPlayerScore_1"), app.TextOf("textDartScore_1")));
        Assert.Equal([0, -1, -1], app.X01().ranking[..3]);
    }

    /// <summary>
    /// The correction leaves 20, and double 10 then finishes. The three slot texts prove that this
    /// dart went into the free third slot and did not replace the corrected one a second time.
    /// </summary>
    [Fact]
    public void A_continuing_turn_after_a_correction_takes_its_next_dart_from_the_board()
    {
        using var app = Start(2, [3, 4], g => (g.enumOptionOut, g.numberOfLeg) = (1, 3));
        app.SetScore(0, 50);
        app.Throw(20, 80);
        app.Frame();
        Assert.True(app.IsShown("nextPlayerMessageBox"));

        Correct(app, 2, 10);
        app.Throw(40 + 10);
        app.Frame();

        Assert.True(app.IsShown("WinnerLegPanel"));
        Assert.Equal(["SINGLE 20", "SINGLE 10", "DOUBLE 10"], [app.TextOf("textDartScore_1"), app.TextOf("textDartScore_2"), app.TextOf("textDartScore_3")]);
        Assert.Equal(3u, app.GameData.totalDartThrown_X01[0]);
    }

    /// <summary>
    /// A correction has to take back the old dart's counters as well as add the new one's. Code 81
    /// is the single bull, so the treble 20 counter returns to 0, the bull counter becomes 1 and
    /// 501 - 25 - 20 leaves 456, still with two darts thrown.
    /// </summary>
    [Fact]
    public void The_hit_counters_and_the_dart_counter_stand_as_for_the_right_dart()
    {
        using var app = Start(2, [3, 4]);
        var profile = app.X01().profile_of_Player[0];
        app.Throw(60 + 20, 20);
        Assert.Equal((1u, 0u), (profile.x01_T20_Shooting, profile.x01_Bull_Shooting));

        Correct(app, 1, 81);

        Assert.Equal((0u, 1u), (profile.x01_T20_Shooting, profile.x01_Bull_Shooting));
        Assert.Equal(2u, app.GameData.totalDartThrown_X01[0]);
        Assert.Equal(("SINGLE 25", "456"), (app.TextOf("textDartScore_1"), app.TextOf("textCurrentPlayerScore")));
        // the corrected dart's cues play; the darts before it are not heard again
        Assert.Equal("dart_single_laser", app.Audio.Played[^1].Clip);
    }

    /// <summary>
    /// Dart two was a 19 taken back by the bounce-out, so scoring the turn again must keep it at
    /// zero: 501 - 60 = 441. If the replay forgot the bounce, the score would be 422.
    /// </summary>
    [Fact]
    public void A_bounced_dart_stays_bounced_when_an_earlier_dart_is_corrected()
    {
        using var app = Start(2, [3, 4]);
        app.Throw(20, 19, BounceCode);

        Correct(app, 1, 60 + 20);

        Assert.Equal(("TRIPLE 20", app.Localized("IndicatorBounced")), (app.TextOf("textDartScore_1"), app.TextOf("textDartScore_2")));
        Assert.Equal(("441", 2), (app.TextOf("textCurrentPlayerScore"), app.X01().currentDartNbr));
        // its bounce-out was used
        app.Throw(BounceCode);
        // A second bounce-out would otherwise take back the treble 20 and show 501.
        Assert.Equal("441", app.TextOf("textCurrentPlayerScore"));
    }

    /// <summary>
    /// The target of the first round is 12, so three misses end the second player's turn without a
    /// hit. Treble 12 as the second dart gives 36, and index 1 of the opened flags belongs to that
    /// dart.
    /// </summary>
    [Fact]
    public void A_halve_it_turn_corrected_onto_the_target_is_not_halved()
    {
        using var app = Start(17, [3, 4]);
        app.Throw(12, Miss, Miss);
        app.PassTurns(1);
        app.Throw(Miss, Miss, Miss);
        app.Advance(1.5);
        Assert.True(app.IsShown("nextPlayerMessageBox"));

        Correct(app, 2, 60 + 12);
        app.Advance(1.5);

        Assert.Equal(("36", "36"), (app.TextOf("textCurrentPlayerScore"), app.TextOf("textScoreSum")));
        Assert.True(app.X01().currentPlayerHalveItOpened[1]);
    }

    /// <summary>
    /// Marks and MarksAfter start with 20, 19 and 18 and end with the bull; three marks close a
    /// number. Scores holds both players' points, so that points given to the opponent are checked
    /// too.
    /// </summary>
    public sealed record CricketCase(string Name, uint Game, int[] Marks, byte[] Darts, int Slot, byte Code, int[] MarksAfter, uint[] Scores, string Box)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// In the second case 20 is already closed, so the darts score 20 + 60 = 80. In cut throat the
    /// same hit gives its points to the opponent, who must lose them when the dart becomes a 19.
    /// The finishing double bull is worth two marks: one closes the bull and the other scores 25.
    /// </summary>
    public static TheoryData<CricketCase> CricketCases => new()
    {
        new("marks replaced", CF.Standard, [0, 0, 0, 0, 0, 0, 0], [20, 19, 18], 1, 60 + 20, [3, 1, 1, 0, 0, 0, 0], [0, 0], "nextPlayerMessageBox"),
        new("points replaced", CF.Standard, [3, 0, 0, 0, 0, 0, 0], [20, 20], 2, 60 + 20, [3, 0, 0, 0, 0, 0, 0], [80, 0], ""),
        new("cut throat points taken back from the others", CF.CutThroat, [3, 0, 0, 0, 0, 0, 0], [20], 1, 19, [3, 1, 0, 0, 0, 0, 0], [0, 0], ""),
        new("a finish made", CF.Standard, CF.AllButBull, [1, 1, 1], 1, 82, [3, 3, 3, 3, 3, 3, 3], [25, 0], "WinnerLegPanel"),
        new("a closing taken back by MISS", CF.Standard, [2, 0, 0, 0, 0, 0, 0], [20, 19], 1, Miss, [2, 1, 0, 0, 0, 0, 0], [0, 0], ""),
    };

    [Theory]
    [MemberData(nameof(CricketCases))]
    public void A_cricket_correction_replaces_the_darts_marks_and_points(CricketCase c)
    {
        using var app = CF.Start(c.Game, [3, 4], g => g.numberOfLeg = 3);
        var cricket = CF.Cricket(app);
        CF.SetMarks(app, 0, c.Marks);
        app.Throw(c.Darts);
        app.Advance(1.5);

        Correct(app, c.Slot, c.Code);
        app.Advance(1.5);

        Assert.Equal(c.MarksAfter, CF.Marks(app, 0));
        // The marks are held both in the game data and in the controller, and a correction must
        // leave the two equal.
        Assert.Equal(c.MarksAfter, cricket.currentPlayerMark);
        Assert.Equal(c.Scores, app.GameData.playerCurrentScore[..2]);
        foreach (var box in new[] { "nextPlayerMessageBox", "WinnerLegPanel" })
            Assert.Equal(box == c.Box, app.IsShown(box));
        // A finish on the first dart drops the two after it, so one dart is counted; otherwise the
        // correction leaves the count at the number thrown.
        Assert.Equal(c.Box == "WinnerLegPanel" ? 1 : c.Darts.Length, app.GameData.cricketTotalDartThrown[0]);
        Assert.Equal(c.Box == "WinnerLegPanel" ? 1u : 0u, app.GameData.legWon[0]);
        if (c.Box == "nextPlayerMessageBox")
            Assert.Equal("5", app.TextOf("textMarkSum"));
    }

    /// <summary>
    /// The bounce-out has to undo the dart as it now stands: all three marks of the treble 19 go,
    /// and the 20 it replaced does not come back.
    /// </summary>
    [Fact]
    public void A_cricket_bounce_out_after_a_correction_takes_back_the_corrected_dart()
    {
        using var app = CF.Start(CF.Standard, 2);
        app.Throw(20);
        Correct(app, 1, 60 + 19);
        Assert.Equal([0, 3, 0, 0, 0, 0, 0], CF.Marks(app, 0));

        app.Throw(BounceCode);

        Assert.Equal([0, 0, 0, 0, 0, 0, 0], CF.Marks(app, 0));
    }

    /// <summary>
    /// The Back key is used up by the cancelling, as its true result and the closed quit panel
    /// show. The 19 then lands in slot 2, which proves that no selection was left behind.
    /// </summary>
    [Fact]
    public void A_second_touch_or_escape_cancels_and_the_next_dart_is_a_dart_again()
    {
        using var app = Start(2, [3, 4]);
        var x01 = app.X01();
        app.Throw(20);

        app.Click("dartScore_1");
        app.Click("dartScore_1");
        Assert.False(app.IsShown("selectedDartScore_1"));
        app.Click("dartScore_1");
        Assert.True(x01.OnKey(AppKey.Back));
        Assert.False(app.IsShown("selectedDartScore_1"));
        Assert.False(app.IsShown("QuitGamePanel"));

        app.Throw(19);
        Assert.Equal(("SINGLE 20", "SINGLE 19", 2), (app.TextOf("textDartScore_1"), app.TextOf("textDartScore_2"), x01.currentDartNbr));
    }

    /// <summary>
    /// Slot 2 is refused because it is empty, slot 1 because the leg is won, although it holds a
    /// dart.
    /// </summary>
    [Fact]
    public void A_slot_without_a_dart_and_a_finished_leg_take_no_correction()
    {
        using var app = Start(2, [3, 4], g => g.numberOfLeg = 3);
        app.Throw(20);
        app.Click("dartScore_2");
        Assert.False(app.IsShown("selectedDartScore_2"));

        app.SetScore(0, 20);
        app.Throw(20);
        app.Frame();
        Assert.True(app.IsShown("WinnerLegPanel"));
        app.Click("dartScore_1");
        Assert.False(app.IsShown("selectedDartScore_1"));
        Assert.Null(app.X01().correctingDart);
    }

    /// <summary>
    /// The next player code is not a bed, so it must not be scored as the replacement; the cleared
    /// slot belongs to the new player's turn.
    /// </summary>
    [Fact]
    public void The_next_player_code_while_a_correction_is_chosen_cancels_it_and_passes_the_turn()
    {
        using var app = Start(2, [3, 4]);
        app.Throw(20);
        app.Click("dartScore_1");

        app.Throw(NextPlayerCode);

        Assert.False(app.IsShown("selectedDartScore_1"));
        Assert.Equal((1, "---"), (app.X01().currentPlayer, app.TextOf("textDartScore_1")));
    }

    [Fact]
    public void A_bed_of_the_virtual_board_corrects_the_chosen_dart()
    {
        // The virtual board has to finish connecting before it can be touched, hence the wait for
        // the status panel to close.
        using var app = CF.Start(CF.Standard, [3, 4], options: new HarnessOptions { UseVirtualBoard = true });
        app.AdvanceUntil(() => !app.IsShown("ConnectionStatusPanel"), 10, "the virtual board");
        app.Advance(1);
        var view = app.Get<BoardView>("boardVirtual");
        // One number serves for both x and y, which relies on the board's centre lying equally far
        // from the left and top edges. Going up from it stays in the 20 sector: 0.3 of the radius
        // hits the single and 0.6 the treble.
        var centre = view.Rect.Width / 2;
        Assert.True(view.Touch(centre, centre - view.BoardRadius * 0.3f));
        app.Advance(0.1);
        Assert.Equal("SINGLE 20", app.TextOf("textDartScore_1"));

        app.Click("dartScore_1");
        Assert.True(view.Touch(centre, centre - view.BoardRadius * 0.6f));
        app.Advance(0.1);

        Assert.Equal("TRIPLE 20", app.TextOf("textDartScore_1"));
        // Three marks on 20 and a dart number of 1 show that the touch replaced the single; as a
        // second dart it would have made the number 2.
        Assert.Equal([3, 0, 0, 0, 0, 0, 0], CF.Marks(app, 0));
        Assert.Equal(1, CF.Cricket(app).currentDartNbr);
    }
}
