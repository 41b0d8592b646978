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
        current.Add(new Text("textCurrentPlayerScore", "501") { Rect = new RectF(0, 80, 840, 330), FontSize = BigScoreSize, Bold = true, Color = Rgba.White });

        for (var i = 1; i <= 3; i++)
        {
            var slot = canvas.Add(new Button("dartScore_" + i) { Rect = new RectF(30 + (i - 1) * 285, 545, 270, 110), Color = Rgba.Clear });
            slot.Add(DartSlots.Outline(i, 270, 110));
            slot.Add(new Image("imageDartScore_" + i) { Rect = new RectF(0, 0, 270, 110), Sprite = i == 1 ? Theme.DartSlotActive : Theme.DartSlotInactive });
            slot.Add(new Text("textDartScore_" + i, "---") { Rect = new RectF(8, 0, 254, 110), FontSize = 46, Bold = true, Color = i == 1 ? Rgba.Black : Rgba.White });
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

    /// <summary>The registers in the middle column beside the board, or across the board's place when it is hidden.</summary>
    public static void ArrangeRegisters(Control root, bool boardShown)
    {
        var width = boardShown ? RegisterColumn.Width : BoardColumn.Right - RegisterColumn.X;
        for (var i = 1; i <= 8; i++)
        {
            root.Get<Image>("scoreRegister_" + i).Rect = new RectF(RegisterColumn.X, RegisterColumn.Y + (i - 1) * RegisterPitch, width, RegisterPitch - 9);
            GameBoxes.PlaceRegisterTexts(root, i, width, RegisterPitch - 9);
        }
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
        // seven tiles across the left column, 30 to 870
        const float top = 905;
        const float width = 110;
        const float gap = 11;
        static RectF At(int i) => new(30 + i * (width + gap), top, width, 150);
        GameBoxes.PictureButton(canvas, "btnMiss", ButtonLooks.spriteMissedActive, "Game_Miss", At(0));
        GameBoxes.PictureButton(canvas, "btnBounce", ButtonLooks.spriteBounceActive, "Game_Bounce", At(1));
        canvas.Add(GameBoxes.ToolButton("btnUndo", ButtonLooks.spriteUndo, "Game_Undo", At(2)));
        canvas.Add(GameBoxes.ToolButton("btnStatistic", "icon_statistics", "Game_Statistics", At(3)));
        canvas.Add(GameBoxes.ToolButton("btnGameRule", "icon_rules", "Game_Rules", At(4)));
        var sound = GameBoxes.PictureButton(canvas, "btnDartSound", ButtonLooks.spriteDartSoundON, "Game_DartSound", At(5));
        sound.Add(new Text("textDartSound", "1") { Rect = new RectF(width - 42, 6, 40, 40), FontSize = 34, Bold = true, Color = Theme.LightBlue });
        GameBoxes.PictureButton(canvas, "btnMusicON", ButtonLooks.spriteMusicON, "Game_Music", At(6));
    }

    private static void AddCheckoutHints(Panel canvas)
    {
        var hints = canvas.Add(new Panel("panelCheckoutHints") { Rect = new RectF(30, 675, 840, 210), Color = Theme.Card, CornerRadius = 24, Active = false });
        hints.Add(new Text("textCheckoutTitle") { Rect = new RectF(24, 8, 790, 50), FontSize = 34, Bold = true, Color = Theme.LightBlue, Align = TextAlign.Left, localizedText = new LocalizedText("Game_CheckoutHints") });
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
