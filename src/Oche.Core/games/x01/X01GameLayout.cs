using Oche.Core.App;
using Oche.Core.Board;
using Oche.Core.I18n;
using Oche.Core.Platform.Ui;

namespace Oche.Core.Games.X01;

/// <summary>
/// The X01 scoreboard in three columns: at the left the current player's big score with the three
/// dart slots, the checkout hints and the buttons under it; in the middle the eight registers; at the
/// right the virtual board when one is shown (the registers widen over its place when it is not).
/// Boxes open where they hide neither the remaining score nor the turn's darts; effects lie on top.
/// </summary>
public static class X01GameLayout
{
    public const float BigScoreSize = 300;

    /// <summary>The left column: the current player, the dart slots, the hints and the buttons.</summary>
    public static readonly RectF PlayerColumn = new(30, 110, 840, 950);

    /// <summary>The middle column of registers, beside the virtual board.</summary>
    public static readonly RectF RegisterColumn = new(890, 110, 500, 950);

    /// <summary>The virtual board's place at the right.</summary>
    public static readonly RectF BoardColumn = new(1410, 110, 480, 660);

    public const float RegisterPitch = 119;

    public static Control Build()
    {
        var canvas = LayoutKit.Canvas();
        AddTopBar(canvas);

        var current = canvas.Add(new Image("currentPlayerRegister") { Rect = new RectF(30, 110, 840, 420), Sprite = Theme.PanelSprite, Color = Theme.Card });
        current.Add(new Text("textCurrentPlayerName") { Rect = new RectF(36, 14, 768, 70), FontSize = 52, Bold = true, Color = Theme.LightBlue, Align = TextAlign.Left });
        // the count-up games' round, at the card's top right beside the name
        current.Add(new Text("textRound") { Rect = new RectF(430, 14, 380, 70), FontSize = 46, Bold = true, Color = Rgba.White, Align = TextAlign.Right, Active = false });
        current.Add(new Text("textCurrentPlayerScore", "501") { Rect = new RectF(0, 80, 840, 330), FontSize = BigScoreSize, Bold = true, Color = Rgba.White });

        for (var i = 1; i <= 3; i++)
        {
            var slot = canvas.Add(new Button("dartScore_" + i) { Rect = new RectF(30 + (i - 1) * 285, 545, 270, 110), Color = Rgba.Clear });
            slot.Add(DartSlots.Outline(i, 270, 110));
            slot.Add(new Image("imageDartScore_" + i) { Rect = new RectF(0, 0, 270, 110), Sprite = i == 1 ? Theme.DartSlotActive : Theme.DartSlotInactive });
            slot.Add(new Text("textDartScore_" + i, "---") { Rect = new RectF(8, 0, 254, 110), FontSize = 46, Bold = true, Color = i == 1 ? Rgba.Black : Rgba.White });
        }

        for (var team = 1; team <= 2; team++)
        {
            var card = canvas.Add(new Panel("registerTeam_" + team) { Color = Theme.Card, CornerRadius = 24, Active = false });
            card.Add(new Text("registerTeamName_" + team) { FontSize = TeamFont, Bold = true, Color = Theme.LightBlue, Align = TextAlign.Left });
            card.Add(new Text("registerTeamLegs_" + team) { FontSize = 32, Bold = true, Color = Rgba.White, Align = TextAlign.Left });
            card.Add(new Text("registerTeamScore_" + team) { FontSize = TeamFont, Bold = true, Color = Rgba.White, Align = TextAlign.Right });
        }

        for (var i = 1; i <= 8; i++)
        {
            var register = canvas.Add(new Image("scoreRegister_" + i) { Sprite = Theme.RegisterInactive });
            register.Add(new Text("registerPlayerName_" + i, "---") { FontSize = 40, Bold = true, Color = Rgba.Black, Align = TextAlign.Left });
            register.Add(new Text("registerPlayerScore_" + i, "---") { FontSize = 80, Bold = true, Color = Rgba.Black, Align = TextAlign.Right });
            register.Add(new Text("registerLegs_" + i, "") { FontSize = 28, Bold = true, Color = Rgba.Black, Align = TextAlign.Left });
            register.Add(new Text("registerFigures_" + i, "") { FontSize = 28, Color = Rgba.Black, Align = TextAlign.Left });
        }

        var board = canvas.Add(VirtualBoard.BuildPanel(BoardColumn));
        board.onActiveChanged += shown => ArrangeRegisters(canvas, shown);
        ArrangeRegisters(canvas, board.Active);
        AddButtons(canvas);
        AddCheckoutHints(canvas);
        GameBoxes.AddCelebrationMask(canvas);
        AddBoxes(canvas);
        AddEffects(canvas);
        GameBoxes.AddConnectionStatus(canvas, new RectF(890, 12, 1000, 88));
        GameBoxes.AddCelebration(canvas);
        GameBoxes.FollowBoard(canvas);
        return canvas;
    }

    /// <summary>The height of the strip an unused register keeps, and the room between registers.</summary>
    public const float StripHeight = 40;
    public const float RegisterGap = 8;

    /// <summary>The height of a team's heading over its two registers, and the size of its name and score.</summary>
    public const float TeamHeading = 64;
    public const float TeamFont = 48;

    /// <summary>A register no higher than this, however few players there are.</summary>
    public const float TallestRegister = 300;

    private sealed class Seating
    {
        public int Players = 8;
        public bool Teams;
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Control, Seating> Seatings = [];

    /// <summary>
    /// The registers seated for the game: the players' registers share the column's height, the unused ones
    /// keep a narrow strip under them; in team play each team's two registers lie on a card under its name.
    /// </summary>
    public static void SeatPlayers(Control root, int players, bool teams)
    {
        var seating = Seatings.GetOrCreateValue(root);
        seating.Players = Math.Clamp(players, 1, 8);
        seating.Teams = teams && seating.Players == 4;
        ArrangeRegisters(root, root.Get<Panel>("panelVirtualBoard").Active);
    }

    /// <summary>The order the registers stand in down the column: in team play team 1's slots (1 and 3) before team 2's (2 and 4).</summary>
    private static int[] Order(int players, bool teams) => teams && players == 4 ? [1, 3, 2, 4, 5, 6, 7, 8] : [1, 2, 3, 4, 5, 6, 7, 8];

    /// <summary>The registers in the middle column beside the board, or across the board's place when it is hidden.</summary>
    public static void ArrangeRegisters(Control root, bool boardShown)
    {
        var seating = Seatings.GetOrCreateValue(root);
        var (players, teams) = (seating.Players, seating.Teams);
        var width = boardShown ? RegisterColumn.Width : BoardColumn.Right - RegisterColumn.X;
        var headings = teams ? 2 * (TeamHeading + RegisterGap) : 0;
        var room = RegisterColumn.Height - (8 - players) * (StripHeight + RegisterGap) - headings;
        var height = Math.Min(TallestRegister, room / players - RegisterGap);
        var y = RegisterColumn.Y;
        var order = Order(players, teams);
        for (var k = 0; k < 8; k++)
        {
            var i = order[k];
            if (teams && k is 0 or 2)
            {
                var team = k / 2 + 1;
                var card = root.Get<Panel>("registerTeam_" + team);
                card.Active = true;
                card.Rect = new RectF(RegisterColumn.X - 6, y, width + 12, TeamHeading + 2 * (height + RegisterGap));
                PlaceTeamHeading(root, team, width);
                y += TeamHeading + RegisterGap;
            }
            var used = i <= players;
            var h = used ? height : StripHeight;
            var register = root.Get<Image>("scoreRegister_" + i);
            register.Rect = new RectF(RegisterColumn.X, y, width, h);
            if (used)
                PlaceRegisterTexts(root, i, width, h, legsByTeam: teams);
            else
                PlaceStrip(root, i, width, h);
            y += h + RegisterGap;
        }
        if (!teams)
        {
            root.Get<Panel>("registerTeam_1").Active = false;
            root.Get<Panel>("registerTeam_2").Active = false;
        }
    }

    private static void PlaceTeamHeading(Control root, int team, float width)
    {
        root.Get<Text>("registerTeamName_" + team).Rect = new RectF(24, 4, width * 0.45f, TeamHeading - 8);
        root.Get<Text>("registerTeamLegs_" + team).Rect = new RectF(24 + width * 0.45f, 4, width * 0.25f, TeamHeading - 8);
        root.Get<Text>("registerTeamScore_" + team).Rect = new RectF(width * 0.7f, 4, width * 0.3f - 12, TeamHeading - 8);
    }

    /// <summary>A register this high or higher shows the score on a row of its own, under the name.</summary>
    public const float TallRegister = 230;

    /// <summary>
    /// A player's register of the given size. A low one (five to eight players) holds the name at the
    /// left and the score at the right on its upper row, the legs and the leg's figures on the lower; a
    /// tall one (up to four players) the name across the top, the big score at the right with the legs
    /// beside it, and the figures across the foot. When the teams' headings show the legs, the figures
    /// take the legs' place too.
    /// </summary>
    public static void PlaceRegisterTexts(Control root, int i, float width, float height, bool legsByTeam = false)
    {
        var name = root.Get<Text>("registerPlayerName_" + i);
        var score = root.Get<Text>("registerPlayerScore_" + i);
        var legs = root.Get<Text>("registerLegs_" + i);
        var figures = root.Get<Text>("registerFigures_" + i);
        var inner = width - 36;
        if (height >= TallRegister)
        {
            var top = height * 0.3f;
            var foot = height * 0.17f;
            name.Rect = new RectF(18, 6, inner, top);
            name.FontSize = Math.Min(80, top / 1.2f);
            figures.Rect = new RectF(18, height - foot - 6, inner, foot);
            figures.FontSize = Math.Min(40, foot / 1.2f);
            var middle = height - top - foot - 12;
            score.Rect = new RectF(18 + inner * 0.38f, 6 + top, inner * 0.62f, middle);
            score.FontSize = Math.Min(160, middle / 1.15f);
            legs.Rect = new RectF(18, 6 + top, inner * 0.38f, middle);
            legs.FontSize = figures.FontSize;
            return;
        }
        var upper = height * 0.56f;
        var lower = height - upper - 4;
        score.FontSize = Math.Min(80, upper / 1.15f);
        // room for four figures at the score's size, the rest for the name
        var scoreWidth = Math.Min(inner * 0.36f, score.FontSize * 2.5f);
        name.Rect = new RectF(18, 2, inner - scoreWidth - 8, upper);
        name.FontSize = Math.Min(60, upper / 1.2f);
        score.Rect = new RectF(18 + inner - scoreWidth, 2, scoreWidth, upper);
        legs.Rect = new RectF(18, upper, inner * 0.38f, lower);
        figures.Rect = legsByTeam ? new RectF(18, upper, inner, lower) : new RectF(18 + inner * 0.4f, upper, inner * 0.6f, lower);
        legs.FontSize = figures.FontSize = Math.Min(36, lower / 1.2f);
    }

    /// <summary>An unused register's strip: its dashes small on one line, nothing under them.</summary>
    private static void PlaceStrip(Control root, int i, float width, float height)
    {
        root.Get<Text>("registerPlayerName_" + i).Rect = new RectF(18, 0, width * 0.6f, height);
        root.Get<Text>("registerPlayerName_" + i).FontSize = 28;
        root.Get<Text>("registerPlayerScore_" + i).Rect = new RectF(width * 0.6f, 0, width * 0.4f - 20, height);
        root.Get<Text>("registerPlayerScore_" + i).FontSize = 28;
        root.Get<Text>("registerLegs_" + i).Rect = new RectF(18, 0, 0, 0);
        root.Get<Text>("registerFigures_" + i).Rect = new RectF(18, 0, 0, 0);
    }

    private static void AddTopBar(Panel canvas)
    {
        canvas.Add(IconButton("btnBack", "icon_back", new RectF(30, 20, 76, 76)));
        canvas.Add(new Text("textGameType") { Rect = new RectF(130, 18, 500, 80), FontSize = 48, Bold = true, Color = Rgba.White, Align = TextAlign.Left });
        canvas.Add(GameBoxes.BoardButton(new RectF(650, 20, 220, 76)));
        canvas.Add(new Image("icon_BleConnection") { Rect = new RectF(890, 30, 56, 56), Sprite = "icon_ble_disconnected", Color = Rgba.White.WithAlpha(0.5f) });
        canvas.Add(new Text("text_BleConnection") { Rect = new RectF(960, 18, 930, 80), FontSize = 34, Color = Theme.TextDim, Align = TextAlign.Left });
    }

    private static Button IconButton(string name, string icon, RectF rect) => new(name) { Rect = rect, Sprite = icon, Color = Rgba.White };

    private static void AddButtons(Panel canvas)
    {
        // seven tiles across the left column, 30 to 870: the miss and bounce-out tiles wide enough for
        // their captions' longest words at full size ("ABPRALLER"), undo and statistics for theirs
        // ("DESHACER", "STATISTIQUES"), the rules, sound and music tiles narrower
        const float top = 905;
        const float gap = 4;
        float[] widths = [150, 150, 110, 110, 98, 98, 98];
        RectF At(int i) => new(30 + widths.Take(i).Sum() + i * gap, top, widths[i], 150);
        GameBoxes.PictureButton(canvas, "btnMiss", ButtonLooks.spriteMissedActive, "Game_Miss", At(0));
        GameBoxes.PictureButton(canvas, "btnBounce", ButtonLooks.spriteBounceActive, "Game_Bounce", At(1));
        canvas.Add(GameBoxes.ToolButton("btnUndo", ButtonLooks.spriteUndo, "Game_Undo", At(2)));
        canvas.Add(GameBoxes.ToolButton("btnStatistic", "icon_statistics", "Game_Statistics", At(3)));
        canvas.Add(GameBoxes.ToolButton("btnGameRule", "icon_rules", "Game_Rules", At(4)));
        var sound = GameBoxes.PictureButton(canvas, "btnDartSound", ButtonLooks.spriteDartSoundON, "Game_DartSound", At(5));
        sound.Add(new Text("textDartSound", "1") { Rect = new RectF(widths[5] - 42, 6, 40, 40), FontSize = 34, Bold = true, Color = Theme.LightBlue });
        GameBoxes.PictureButton(canvas, "btnMusicON", ButtonLooks.spriteMusicON, "Game_Music", At(6));
    }

    private static void AddCheckoutHints(Panel canvas)
    {
        var hints = canvas.Add(new Panel("panelCheckoutHints") { Rect = new RectF(30, 675, 840, 210), Color = Theme.Card, CornerRadius = 24, Active = false });
        hints.Add(new Text("textCheckoutTitle") { Rect = new RectF(24, 8, 790, 50), FontSize = 34, Bold = true, Color = Theme.LightBlue, Align = TextAlign.Left, localizedText = new LocalizedText("Game_CheckoutHints") });
        // the count-up games' target of the round, at the right of the title
        hints.Add(new Text("textRoundTarget") { Rect = new RectF(400, 8, 416, 50), FontSize = 40, Bold = true, Color = Rgba.White, Align = TextAlign.Right, Active = false });
        for (var i = 1; i <= 3; i++)
        {
            var hint = hints.Add(new Image("checkoutHint" + i) { Rect = new RectF(24 + (i - 1) * 268, 66, 256, 120), Sprite = Theme.ButtonSprite, Color = Theme.ButtonPrimary });
            hint.Add(new Text("textCheckoutHint" + i) { Rect = new RectF(0, 0, 256, 120), FontSize = 64, Bold = true, Color = Rgba.White });
        }
    }

    private static void AddEffects(Panel canvas)
    {
        // over the current player's card, on top of every box
        var bull = canvas.Add(new Panel("BullseyeTLObj") { Rect = new RectF(30, 130, 840, 520), Color = Rgba.Clear, Active = false });
        bull.Add(new Image("imgBullseye") { Rect = new RectF(245, 0, 350, 350), Sprite = "bullseye", Color = Rgba.White });
        bull.Add(new Text("textBullseye") { Rect = new RectF(0, 350, 840, 160), FontSize = 140, Bold = true, Color = Theme.BoardGreen, localizedText = new LocalizedText("Game_Bullseye") });
        var busted = canvas.Add(new Panel("BustedTLObj") { Rect = new RectF(30, 130, 840, 520), Color = Rgba.Clear, Active = false });
        busted.Add(new Image("imgBusted") { Rect = new RectF(245, 0, 350, 350), Sprite = "busted", Color = Rgba.White });
        busted.Add(new Text("textBusted") { Rect = new RectF(0, 350, 840, 160), FontSize = 140, Bold = true, Color = Theme.BoardRed, localizedText = new LocalizedText("Game_Busted") });

        // over the game's name in the top bar: the thrower's name and score stay in view
        var alert = canvas.Add(new Panel("panelTeamPlayAlert") { Rect = new RectF(120, 6, 760, 100), Color = Theme.Card, CornerRadius = 24, Active = false });
        alert.Add(new Text("textTeamPlayAlert") { Rect = new RectF(0, 0, 760, 100), FontSize = 84, Bold = true, Color = Theme.BoardGreen });
    }

    private static void AddBoxes(Panel canvas)
    {
        // over the hints: the remaining score, the turn's darts, the registers and the row of buttons stay in
        // view, so a NEXT PLAYER pressed too early can be taken back at UNDO
        var next = GameBoxes.Box(canvas, "nextPlayerMessageBox", new RectF(30, 668, 840, 227));
        // it takes the keyboard, but the board's buttons and the dart slots stay touchable while it is open
        next.HoldsPointer = false;
        next.Add(LayoutKit.Label("textTurnTotalTitle", "Game_TurnTotal", new RectF(30, 12, 400, 52), 40, TextAlign.Left));
        next.Add(new Text("textScoreSum", "0") { Rect = new RectF(30, 62, 400, 156), FontSize = 150, Bold = true, Color = Rgba.White, Align = TextAlign.Left });
        next.Add(GameBoxes.BoxButton("btnNextPlayer", "Game_NextPlayer", new RectF(440, 44, 370, 140), primary: true));

        GameBoxes.AddWinnerAndDialogBoxes(canvas, 40);
    }
}
