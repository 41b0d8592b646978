using Oche.Core.Games.Cricket;
using Oche.Core.Games.X01;
using Oche.Core.Platform.Ui;
using static Oche.Core.Tests.Games.X01Fixture;

namespace Oche.Core.Tests.Games;

/// <summary>
/// Both scoreboards keep what a player reads from the throwing line in view together: the current
/// score, every register, the turn's darts and the virtual board, with every box and effect placed so
/// that it hides none of them.
/// </summary>
public class ScoreboardLayoutTests
{
    public static TheoryData<string, int, bool> Screens()
    {
        // Two screens, five player counts and the board shown or hidden multiply to 20 cases.
        var data = new TheoryData<string, int, bool>();
        foreach (var screen in new[] { "x01", "cricket" })
            foreach (var players in new[] { 1, 2, 4, 6, 8 })
                foreach (var board in new[] { true, false })
                    data.Add(screen, players, board);
        return data;
    }

    private static Control Layout(string screen, int players, bool board, bool teams = false)
    {
        var root = screen == "x01" ? X01GameLayout.Build() : CricketGameLayout.Build();
        if (screen == "cricket")
            CricketGameLayout.PlaceColumns(root, players);
        else
            X01GameLayout.SeatPlayers(root, players, teams);
        root.Get<Panel>("panelVirtualBoard").Active = board;
        return root;
    }

    /// <summary>4 % and 2.5 % of the canvas's height: on a 16:9 window the canvas fills it, so the share of the window's height.</summary>
    private const float NameSize = 0.04f * Control.CanvasHeight;
    private const float FigureSize = 0.025f * Control.CanvasHeight;

    public static TheoryData<string, int, bool> Sizes()
    {
        var data = new TheoryData<string, int, bool>();
        foreach (var screen in new[] { "x01", "cricket" })
            foreach (var players in new[] { 1, 2, 3, 4, 5, 8 })
                foreach (var board in new[] { true, false })
                    data.Add(screen, players, board);
        return data;
    }

    /// <summary>
    /// Every player's name and score stands at least 4 % of the window's height and the legs and figures
    /// 2.5 %, in rectangles high enough to hold them unshrunk; with up to four players the X01 registers
    /// grow and the unused ones keep only a strip for their dashes. (Whether the texts fit across is the
    /// window test's, with the real font.)
    /// </summary>
    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_players_names_scores_and_figures_stand_large_enough_to_read_from_the_oche(string screen, int players, bool board)
    {
        var root = Layout(screen, players, board);
        void Holds(string name, float least)
        {
            var text = root.Get<Text>(name);
            Assert.True(text.FontSize >= least, $"{name} is drawn at {text.FontSize}, under {least}");
            Assert.True(text.Rect.Height >= text.FontSize * 1.15f, $"{name} at {text.FontSize} does not fit the height of {text.Rect}");
        }
        for (var i = 1; i <= players; i++)
        {
            Holds("registerPlayerName_" + i, NameSize);
            Holds("registerPlayerScore_" + i, NameSize);
            Holds("registerLegs_" + i, FigureSize);
            Holds("registerFigures_" + i, FigureSize);
        }
        if (screen != "x01")
            return;
        var used = At(root, "scoreRegister_1").Height;
        for (var i = players + 1; i <= 8; i++)
            Assert.Equal(X01GameLayout.StripHeight, At(root, "scoreRegister_" + i).Height);
        // fewer players, larger registers: with up to four each is more than half again as high as with eight
        if (players <= 4)
            Assert.True(used > 1.5f * At(Layout(screen, 8, board), "scoreRegister_1").Height, $"a register of {players} players is only {used} high");
        Assert.True(At(root, "scoreRegister_8").Bottom <= X01GameLayout.RegisterColumn.Bottom + 0.01f, "the registers leave their column");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void In_team_play_each_teams_two_registers_lie_on_its_card_under_its_name(bool board)
    {
        var root = Layout("x01", 4, board, teams: true);
        foreach (var (team, slots) in new[] { (1, new[] { 1, 3 }), (2, new[] { 2, 4 }) })
        {
            var card = At(root, "registerTeam_" + team);
            Assert.True(root.Get<Panel>("registerTeam_" + team).Active);
            var heading = At(root, "registerTeamName_" + team);
            foreach (var slot in slots)
            {
                var register = At(root, "scoreRegister_" + slot);
                Assert.True(Inside(register, card), $"register {slot} {register} is not on team {team}'s card {card}");
                Assert.True(register.Y >= heading.Bottom, $"register {slot} lies over team {team}'s name");
            }
            foreach (var text in new[] { "registerTeamName_", "registerTeamLegs_", "registerTeamScore_" })
                Assert.True(Inside(At(root, text + team), card));
            Assert.True(root.Get<Text>("registerTeamName_" + team).FontSize >= NameSize);
        }
        Assert.False(Overlap(At(root, "registerTeam_1"), At(root, "registerTeam_2")));
        Assert.True(At(root, "registerTeam_2").Bottom <= At(root, "scoreRegister_5").Y, "the unused registers stand under both teams");
        // without teams no card is shown
        Assert.False(Layout("x01", 4, board).Get<Panel>("registerTeam_1").Active);
    }

    private static RectF At(Control root, string name) => root.Get<Control>(name).ScreenRect;

    /// <summary>
    /// The comparisons are strict, so boxes that merely share an edge do not overlap: with a.Right
    /// and b.X both 100, b.X &lt; a.Right is false.
    /// </summary>
    private static bool Overlap(RectF a, RectF b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    /// <summary>
    /// Each edge may stick out by 0.01, so a right edge of 100.005 still counts as inside an outer
    /// edge of 100.
    /// </summary>
    private static bool Inside(RectF inner, RectF outer) =>
        inner.X >= outer.X - 0.01f && inner.Y >= outer.Y - 0.01f && inner.Right <= outer.Right + 0.01f && inner.Bottom <= outer.Bottom + 0.01f;

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_register_the_score_and_the_darts_are_in_view_beside_the_board_and_under_no_box(string screen, int players, bool board)
    {
        var root = Layout(screen, players, board);
        var canvas = new RectF(0, 0, Control.CanvasWidth, Control.CanvasHeight);
        var registers = Enumerable.Range(1, players).Select(i => ("scoreRegister_" + i, At(root, "scoreRegister_" + i))).ToList();
        var darts = Enumerable.Range(1, 3).Select(i => ("dartScore_" + i, At(root, "dartScore_" + i))).ToList();
        var score = screen == "x01" ? [("textCurrentPlayerScore", At(root, "textCurrentPlayerScore"))] : new List<(string, RectF)>();
        var shown = registers.Concat(darts).Concat(score).Append(("textCurrentPlayerName", At(root, "textCurrentPlayerName"))).ToList();
        var covers = new List<(string, RectF)> { ("nextPlayerMessageBox", At(root, "nextPlayerMessageBox")), ("btnMiss", At(root, "btnMiss")), ("btnBounce", At(root, "btnBounce")), ("btnStatistic", At(root, "btnStatistic")) };
        if (board)
            covers.Add(("panelVirtualBoard", At(root, "panelVirtualBoard")));
        if (screen == "x01")
        {
            covers.Add(("panelCheckoutHints", At(root, "panelCheckoutHints")));
            covers.Add(("panelTeamPlayAlert", At(root, "panelTeamPlayAlert")));
        }

        foreach (var (name, rect) in shown)
        {
            Assert.True(Inside(rect, canvas), $"{name} {rect} leaves the canvas");
            foreach (var (cover, over) in covers)
                Assert.False(Overlap(rect, over), $"{cover} {over} covers {name} {rect}");
        }
        foreach (var (a, ra) in registers)
            foreach (var (b, rb) in registers)
                Assert.True(a == b || !Overlap(ra, rb), $"{a} and {b} overlap");
        // nothing drawn after a register lies over it: a register may reach over its neighbours' columns, but it is drawn after them
        var order = root.Descendants().Where(c => c.ActiveInHierarchy).ToList();
        foreach (var (name, rect) in registers)
        {
            var register = root.Get<Control>(name);
            foreach (var later in order.Skip(order.IndexOf(register) + 1))
            {
                if (later is not (Image or Panel) || later.Color.A == 0 || register.Descendants().Contains(later))
                    continue;
                Assert.False(Overlap(rect, later.ScreenRect), $"{later.Name} {later.ScreenRect} is drawn over {name} {rect}");
            }
        }
        // a register's texts stay inside it
        for (var i = 1; i <= players; i++)
            foreach (var text in new[] { "registerPlayerName_", "registerPlayerScore_", "registerLegs_", "registerFigures_" })
                Assert.True(Inside(At(root, text + i), At(root, "scoreRegister_" + i)), $"{text}{i} leaves its register");
    }

    [Theory]
    [InlineData("x01")]
    [InlineData("cricket")]
    public void Effects_lie_over_the_boxes_and_the_boxes_that_ask_dim_what_is_behind(string screen)
    {
        var root = Layout(screen, 2, true);
        var order = root.Descendants().Select(c => c.Name).ToList();

        Assert.True(order.IndexOf("BullseyeTLObj") > order.IndexOf("nextPlayerMessageBox"));
        Assert.True(order.IndexOf("rawCelebration") > order.IndexOf("WinnerBoxPanel"));
        Assert.True(order.IndexOf("rawCelebration") > order.IndexOf("WinnerLegPanel"));
        Assert.True(order.IndexOf("imgCelebrationMask") < order.IndexOf("WinnerBoxPanel"), "the celebration's dim layer lies under the winner box");
        Assert.True(root.Get<RawImage>("rawCelebration").Additive);
        if (screen == "x01")
            Assert.True(order.IndexOf("BustedTLObj") > order.IndexOf("nextPlayerMessageBox"));
        foreach (var box in new[] { "WinnerBoxPanel", "WinnerLegPanel", "QuitGamePanel", "StatisticsPanel" })
            Assert.True(root.Get<Panel>(box).DimBehind, box + " does not dim what is behind it");
        Assert.False(root.Get<Panel>("nextPlayerMessageBox").DimBehind, "the next-player box must leave the turn readable");
        Assert.False(root.Get<Panel>("nextPlayerMessageBox").HoldsPointer, "the board and the dart slots stay touchable under the next-player box");
        // a NEXT PLAYER pressed too early is taken back at UNDO, which the box leaves in view
        Assert.False(Overlap(At(root, "nextPlayerMessageBox"), At(root, "btnUndo")), "the next-player box covers UNDO");
        // the bullseye is centred over the part of the screen the player reads
        var bull = At(root, "BullseyeTLObj");
        var reading = screen == "x01" ? X01GameLayout.PlayerColumn : CricketGameLayout.MarkArea;
        Assert.Equal(reading.X + reading.Width / 2, bull.X + bull.Width / 2, 1);
    }

    [Fact]
    public void The_board_button_has_a_label_and_is_lit_while_the_board_is_shown()
    {
        var root = X01GameLayout.Build();
        var button = root.Get<Button>("btnVirtualBoard");
        Assert.Equal("Game_BoardButton", button.Label?.localizedText?.key);
        root.Get<Panel>("panelVirtualBoard").Active = true;
        // The colour is read while the panel is active and compared after it is hidden. No click
        // is sent, so the button has to follow the panel's own state.
        var lit = button.Color;
        root.Get<Panel>("panelVirtualBoard").Active = false;
        Assert.NotEqual(lit, button.Color);
        // with the board hidden the registers take its place
        Assert.True(At(root, "scoreRegister_1").Right > X01GameLayout.BoardColumn.X);
    }

    [Fact]
    public void The_registers_show_legs_won_and_this_legs_darts_and_average()
    {
        using var app = Start(2, [3, 4]);
        // an X01 game has no rounds to show, and its hints are the checkout's
        Assert.Equal(("CHECKOUT", false), (app.TextOf("textCheckoutTitle"), app.IsShown("textRound")));
        app.Throw((20, 3), (20, 3), (20, 1));
        Assert.Equal(("LEGS 0", "3 darts · Ø 140.0"), (app.TextOf("registerLegs_1"), app.TextOf("registerFigures_1")));
        Assert.Equal("0 darts · Ø 0.0", app.TextOf("registerFigures_2"));
        Assert.Equal(Rgba.White, app.Get<Text>("registerFigures_1").Color);
        app.NextPlayer();
        app.Throw((19, 3));
        Assert.Equal("1 dart · Ø 171.0", app.TextOf("registerFigures_2"));
        app.Throw(MissedCode);
        Assert.Equal("2 darts · Ø 85.5", app.TextOf("registerFigures_2"));
        Assert.Equal(Rgba.Black, app.Get<Text>("registerFigures_1").Color);
        Assert.Equal("", app.TextOf("registerFigures_3"));
    }
}
