/*
 * Drives the Cricket scoreboard through the test harness and checks what ends up on it: texts,
 * sprites, colours, rectangles, stored settings and bytes written to the board. Most tests start a
 * game with `CricketFixture.Start`, send darts or click buttons, then read elements back by name.
 * The quick-play test goes through the menus instead, and the column test builds the layout alone,
 * with no app. Element names such as `markBox_P1` count players from one, while `Marks`,
 * `SetMarks` and `CricketGameLayout.MarkName` count slots from zero, so the same player appears
 * under two numbers.
 */
using Oche.Core.App;
using Oche.Core.Board;
using Oche.Core.Data;
using Oche.Core.Games;
using Oche.Core.Games.Cricket;
using Oche.Core.Platform.Ui;
using Oche.Testing;
using static Oche.Core.Tests.Games.Cricket.CricketFixture;

namespace Oche.Core.Tests.Games.Cricket;

/// <summary>The Cricket scoreboard as drawn: columns by the number of players, registers, mark pictures and the buttons.</summary>
public class CricketScreenTests
{
    /// <summary>
    /// Uses the real menu buttons rather than the fixture, so it also covers the names, player
    /// count and screen that quick play sets up by itself.
    /// </summary>
    [Fact]
    public void Quick_cricket_from_the_main_menu_opens_the_cricket_board_and_marks_darts_from_it()
    {
        using var app = OcheHarness.Start();
        app.AdvanceUntil(() => app.Screen == ScreenNumbers.MainMenu, 12, "the main menu");
        app.Click("btnQuickPlay");
        app.Click("btnQuickCricket");
        app.Frame();

        Assert.Equal(ScreenNumbers.CricketGame, app.Screen);
        Assert.Equal(("STANDARD CRICKET", 2u), (app.GameData.gameName, app.GameData.numberOfPlayer));
        // The triple closes 20 with three marks, so the single that follows is surplus and scores
        // 20 while player 2 still has the number open. The double bull leaves two marks and no
        // points.
        app.Throw((20, 3), (20, 1), (25, 2));
        Assert.Equal(("20", "0"), (app.TextOf("registerPlayerScore_1"), app.TextOf("registerPlayerScore_2")));
        Assert.Equal([3, 0, 0, 0, 0, 0, 2], app.Marks(0));
        Assert.Equal([KeyByte.TurnEnd, KeyByte.TurnEnd], app.Board.WrittenBytes);
        app.Frame();
        // The sum counts marks earned, not marks shown: 3 + 1 + 2 = 6, although the column holds
        // only 3 and 2, because the scoring single counts too.
        Assert.Equal("6", app.TextOf("textMarkSum"));
    }

    [Fact]
    public void Two_players_get_columns_at_their_places_and_the_unused_registers_stay_dimmed()
    {
        using var app = Start(Standard, 2);
        var width = CricketGameLayout.MarkArea.Width;
        // Runs both before and after a dart, since a redraw caused by play could light up or fill
        // a register that nobody uses.
        void UnusedDimmed()
        {
            for (var i = 3; i <= 8; i++)
            {
                Assert.Equal(0.4f, app.Get<Image>("scoreRegister_" + i).Color.A, 3);
                Assert.Equal(("---", "---"), (app.TextOf("registerPlayerName_" + i), app.TextOf("registerPlayerScore_" + i)));
                Assert.False(app.IsShown("markBox_P" + i));
            }
        }

        Assert.Equal((0.27f * width, 0.37f * width), (app.Get<Image>("markBox_P1").Rect.X, app.Get<Image>("markBox_P1").Rect.Right), new Tolerance());
        Assert.Equal((0.63f * width, 0.73f * width), (app.Get<Image>("markBox_P2").Rect.X, app.Get<Image>("markBox_P2").Rect.Right), new Tolerance());
        Assert.Equal(CricketGameLayout.MarkArea.Height, app.Get<Image>("markBox_P1").Rect.Height);
        Assert.Equal(["20", "19", "18", "17", "16", "15", "B"], Enumerable.Range(0, 7).Select(t => app.TextOf("cricketNumBar_" + t)));
        UnusedDimmed();
        app.Throw((20, 3));
        UnusedDimmed();
        Assert.Equal(("STANDARD CRICKET", "PLAYER 1", "PLAYER 2"), (app.TextOf("textGameType"), app.TextOf("registerPlayerName_1"), app.TextOf("registerPlayerName_2")));
    }

    /// <summary>
    /// Compares pairs of edges to within 0.01, because fractions of the card width are floats and
    /// need not match exactly.
    /// </summary>
    private sealed class Tolerance : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) => Math.Abs(a.Item1 - b.Item1) < 0.01f && Math.Abs(a.Item2 - b.Item2) < 0.01f;

        /// <summary>
        /// A constant hash keeps the rule that equal values share a hash code; closeness within a
        /// tolerance offers no finer hash that would.
        /// </summary>
        public int GetHashCode((float, float) obj) => 0;
    }

    /// <summary>
    /// Works on the layout without a running game, so each player count is checked by geometry
    /// alone.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    public void The_columns_and_the_labels_sit_side_by_side_inside_the_card_for_every_number_of_players(int players)
    {
        var root = CricketGameLayout.Build();
        CricketGameLayout.PlaceColumns(root, players);
        var card = CricketGameLayout.MarkArea;
        // The label bar joins the player columns and all are sorted by left edge, so comparing
        // each span with the one before it is enough to find an overlap anywhere.
        var spans = Enumerable.Range(1, players).Select(k => root.Get<Image>("markBox_P" + k).Rect)
            .Append(root.Get<Panel>("CricketSegmentBar").Rect).OrderBy(r => r.X).ToList();

        Assert.All(spans, r => Assert.True(r.X >= 0 && r.Right <= card.Width && r.Width >= 90, $"{r} is not a readable column of the card"));
        for (var i = 1; i < spans.Count; i++)
            Assert.True(spans[i].X >= spans[i - 1].Right, $"{spans[i - 1]} and {spans[i]} overlap");
        // the pictures fit their column, one row per target; from five players the registers above take two rows, and the marks less
        var column = root.Get<Image>("markBox_P" + players).Rect;
        // Takes the last player's pictures, whose slot is `players - 1`. Their rectangles are
        // relative to the column, hence the comparison with its width and height rather than its
        // position.
        var marks = Enumerable.Range(0, 7).Select(t => root.Get<Image>(CricketGameLayout.MarkName(players - 1, t)).Rect).ToList();
        var least = players <= 4 ? 70 : 40;
        Assert.All(marks, m => Assert.True(m.X >= 0 && m.Right <= column.Width && m.Bottom <= column.Height && m.Width >= least, $"{m} is no mark of at least {least}"));
        // Pairs each picture with the next one down; a lower row must start at or below the bottom
        // of the row above.
        Assert.True(marks.Zip(marks.Skip(1)).All(p => p.Second.Y >= p.First.Bottom));
        if (players == 3)
            Assert.Equal((0.20f * card.Width, 0.30f * card.Width), (root.Get<Panel>("CricketSegmentBar").Rect.X, root.Get<Panel>("CricketSegmentBar").Rect.Right), new Tolerance());
    }

    [Fact]
    public void The_throwers_column_and_register_are_active_and_its_marks_use_the_active_pictures()
    {
        using var app = Start(Standard, 3);
        // One dart of each multiplier leaves 3, 2, 1 and 0 marks on the first four targets, so one
        // column shows every picture from empty to closed.
        app.Throw((20, 3), (19, 2), (18, 1));
        // The first number is the slot, the other seven are its marks: player 2 gets one mark on
        // 19. It is not yet the thrower, so only the record's row changes, and the picture must
        // turn active when the turn passes.
        app.SetMarks(1, 0, 1, 0, 0, 0, 0, 0);
        Assert.Equal([CricketGameController.spriteSegment_3_Active, CricketGameController.spriteSegment_2_Active, CricketGameController.spriteSegment_1_Active, CricketGameController.spriteSegment_0],
            Enumerable.Range(0, 4).Select(t => app.Sprite(CricketGameLayout.MarkName(0, t))));

        app.NextPlayer();

        Assert.Equal([CricketGameController.spriteCricketBarInactive, CricketGameController.spriteCricketBarActive, CricketGameController.spriteCricketBarInactive],
            new[] { 1, 2, 3 }.Select(k => app.Sprite("markBox_P" + k)));
        Assert.Equal([Theme.RegisterInactive, Theme.RegisterActive, Theme.RegisterInactive], new[] { 1, 2, 3 }.Select(k => app.Sprite("scoreRegister_" + k)));
        Assert.Equal([Rgba.Black, Rgba.White, Rgba.Black], new[] { 1, 2, 3 }.Select(k => app.Get<Text>("registerPlayerName_" + k).Color));
        Assert.Equal([CricketGameController.spriteSegment_3_Inactive, CricketGameController.spriteSegment_2_Inactive, CricketGameController.spriteSegment_1_Inactive],
            Enumerable.Range(0, 3).Select(t => app.Sprite(CricketGameLayout.MarkName(0, t))));
        Assert.Equal(CricketGameController.spriteSegment_1_Active, app.Sprite(CricketGameLayout.MarkName(1, 1)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_the_handicap_switched_on_a_weaker_player_starts_each_leg_with_free_marks(bool handicap)
    {
        // The profile is changed before the new game is initialised, so the average of 4 is there
        // when the free marks are worked out. Two legs are needed to win, so the match goes on
        // after the first.
        using var app = Start(Standard, [3, 4], g => (g.handicapEnabled, g.numberOfLeg) = (handicap, 2),
            profiles: r => r.playerRegistryData[3].cricketAverageMarkPerRound = 4f);
        int[] free = handicap ? [2, 2, 2, 2, 2, 2, 2] : new int[7];
        Assert.Equal(new int[7], app.Marks(0));
        Assert.Equal(free, app.Marks(1));
        Assert.Equal(handicap ? CricketGameController.spriteSegment_2_Inactive : CricketGameController.spriteSegment_0, app.Sprite(CricketGameLayout.MarkName(1, 6)));
        // free marks are not marks earned, and the leg's closings start from none
        Assert.Equal((0u, 0), (app.GameData.totalMarkEarned[1], app.Cricket().openSegmentCount.Sum()));

        // One single bull then closes the last target, 2 + 1 = 3. Both scores are 0, and a tie is
        // enough to finish the leg.
        app.SetMarks(0, AllButBull);
        app.Throw((25, 1));
        app.Frame();
        app.Click("btnPlayNextLeg");

        Assert.Equal(free, app.Marks(1));
    }

    [Fact]
    public void Every_mark_picture_the_screen_shows_is_shipped()
    {
        // Five mark counts, each active and inactive, make ten requests but nine pictures, because
        // an empty target uses `spriteSegment_0` in both states.
        var sprites = Enumerable.Range(0, 5).SelectMany(m => new[] { true, false }.Select(active => CricketGameController.MarkSprite(m, active))).Distinct().ToList();
        Assert.Equal(9, sprites.Count);
        Assert.All(sprites, s => Assert.True(File.Exists(Path.Combine(OcheHarness.AssetsFolder, "images", s + ".png")), "no picture for " + s));
    }

    [Fact]
    public void The_dart_sound_and_music_buttons_start_from_the_record_and_step_from_there()
    {
        using var app = Start(Standard, 2, g => (g.dartSound, g.musicON) = (2, false));
        Assert.Equal((ButtonLooks.spriteDartSoundON, "2", ButtonLooks.spriteMusicOFF), (app.Sprite("btnDartSound"), app.TextOf("textDartSound"), app.Sprite("btnMusicON")));
        Assert.DoesNotContain(app.Audio.Playing, s => s.Name == "audioMusic");

        // The setting steps from 2 round to 0, which silences the dart hits, and the next click
        // takes it to 1.
        app.Click("btnDartSound");
        Assert.Equal((ButtonLooks.spriteDartSoundOFF, "0"), (app.Sprite("btnDartSound"), app.TextOf("textDartSound")));
        app.Throw((20, 1));
        Assert.DoesNotContain(app.Audio.Played, p => p.Source == "audioDartHit");
        app.Click("btnDartSound");
        Assert.Equal((ButtonLooks.spriteDartSoundON, "1"), (app.Sprite("btnDartSound"), app.TextOf("textDartSound")));
        // The click itself must write the new setting to storage; nothing else here saves it.
        Assert.Contains("\"dartSound\":1,", app.StoredText("/gamedata.json"), StringComparison.Ordinal);
        app.Throw((20, 3));
        Assert.Equal("dart_triple_laser", app.Audio.Played.Last(p => p.Source == "audioDartHit").Clip);
        app.Click("btnMusicON");
        Assert.Contains(app.Audio.Playing, s => s.Name == "audioMusic" && s.Loop);
    }

    [Fact]
    public void The_connection_panel_shows_while_no_board_is_linked()
    {
        using var app = Start(Standard, [3, 4], options: new HarnessOptions { BoardConnected = false });
        Assert.True(app.IsShown("ConnectionStatusPanel"));
        Assert.Equal("Finding the dartboard", app.TextOf("ConnectionStatusText"));
        // The harness still delivers the dart, so play goes on and marks count, while nothing is
        // written to the unlinked board.
        app.Throw((20, 3));
        Assert.Empty(app.Board.WrittenBytes);
        Assert.Equal(3, app.Marks(0)[0]);
    }

    [Fact]
    public void The_virtual_board_is_connected_on_the_cricket_screen_and_its_beds_mark_the_thrower()
    {
        using var app = Start(Standard, [3, 4], options: new HarnessOptions { UseVirtualBoard = true });
        Assert.True(app.IsShown("panelVirtualBoard"));
        Assert.False(app.IsShown("ConnectionStatusPanel"));
        Assert.Equal(app.Localized("BLE_Connected"), app.TextOf("text_BleConnection"));
        var view = app.Get<BoardView>("boardVirtual");
        Assert.Equal(KeyByte.TurnStart, view.LastKey);

        var centre = view.Rect.Width / 2;
        // Y grows downwards, so subtracting 0.6 of the radius touches a point straight above the
        // centre, in the triple 20 bed, as the texts below confirm.
        Assert.True(view.Touch(centre, centre - view.BoardRadius * 0.6f));
        app.Advance(0.1);
        // A miss uses up a dart: it fills the second dart's text and leaves the three marks alone.
        app.Click("btnVirtualMiss");
        app.Advance(0.1);

        Assert.Equal(3, app.Marks(0)[0]);
        Assert.Equal(("TRIPLE 20", app.Localized("IndicatorMissed")), (app.TextOf("textDartScore_1"), app.TextOf("textDartScore_2")));
        app.Click("btnVirtualBoard");
        Assert.False(app.IsShown("panelVirtualBoard"));
    }
}
