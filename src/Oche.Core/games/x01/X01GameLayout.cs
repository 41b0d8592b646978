using Oche.Core.App;
using Oche.Core.Board;
using Oche.Core.I18n;
using Oche.Core.Platform.Ui;

namespace Oche.Core.Games.X01;

/// <summary>
/// The X01 scoreboard: the current player's big score with the three dart slots under it on the left,
/// the eight registers on the right, the buttons along the bottom, and the boxes that open over it.
/// </summary>
public static class X01GameLayout
{
    public const float BigScoreSize = 300;

    public static Control Build()
    {
        var canvas = LayoutKit.Canvas();
        AddTopBar(canvas);

        var current = canvas.Add(new Image("currentPlayerRegister") { Rect = new RectF(40, 110, 1120, 420), Sprite = Theme.PanelSprite, Color = Theme.Card });
        current.Add(new Text("textCurrentPlayerName") { Rect = new RectF(40, 18, 1040, 70), FontSize = 52, Bold = true, Color = Theme.LightBlue, Align = TextAlign.Left });
        current.Add(new Text("textCurrentPlayerScore", "501") { Rect = new RectF(0, 80, 1120, 330), FontSize = BigScoreSize, Bold = true, Color = Rgba.White });

        for (var i = 1; i <= 3; i++)
        {
            var slot = canvas.Add(new Button("dartScore_" + i) { Rect = new RectF(40 + (i - 1) * 380, 548, 360, 118), Color = Rgba.Clear });
            slot.Add(DartSlots.Outline(i, 360, 118));
            slot.Add(new Image("imageDartScore_" + i) { Rect = new RectF(0, 0, 360, 118), Sprite = i == 1 ? Theme.DartSlotActive : Theme.DartSlotInactive });
            slot.Add(new Text("textDartScore_" + i, "---") { Rect = new RectF(10, 0, 340, 118), FontSize = 48, Bold = true, Color = i == 1 ? Rgba.Black : Rgba.White });
        }

        for (var i = 1; i <= 8; i++)
        {
            var register = canvas.Add(new Image("scoreRegister_" + i) { Rect = new RectF(1200, 110 + (i - 1) * 116, 680, 104), Sprite = Theme.RegisterInactive });
            register.Add(new Text("registerPlayerName_" + i, "---") { Rect = new RectF(28, 0, 420, 104), FontSize = 44, Bold = true, Color = Rgba.Black, Align = TextAlign.Left });
            register.Add(new Text("registerPlayerScore_" + i, "---") { Rect = new RectF(440, 0, 212, 104), FontSize = 64, Bold = true, Color = Rgba.Black, Align = TextAlign.Right });
        }

        // over the registers while shown, under every box
        canvas.Add(VirtualBoard.BuildPanel(new RectF(1200, 100, 680, 960)));
        AddButtons(canvas);
        AddCheckoutHints(canvas);
        AddEffects(canvas);
        AddBoxes(canvas);
        GameBoxes.AddConnectionStatus(canvas, new RectF(1200, 12, 680, 88));
        return canvas;
    }

    private static void AddTopBar(Panel canvas)
    {
        canvas.Add(IconButton("btnBack", "icon_back", new RectF(30, 20, 76, 76)));
        canvas.Add(new Text("textGameType") { Rect = new RectF(130, 18, 900, 80), FontSize = 52, Bold = true, Color = Rgba.White, Align = TextAlign.Left });
        canvas.Add(new Button("btnVirtualBoard") { Rect = new RectF(1070, 18, 84, 84), Sprite = "icon_board", Color = Rgba.White, Active = false });
        canvas.Add(new Image("icon_BleConnection") { Rect = new RectF(1200, 30, 56, 56), Sprite = "icon_ble_disconnected", Color = Rgba.White.WithAlpha(0.5f) });
        canvas.Add(new Text("text_BleConnection") { Rect = new RectF(1270, 18, 610, 80), FontSize = 34, Color = Theme.TextDim, Align = TextAlign.Left });
    }

    /// <summary>An icon button with a caption under the icon.</summary>
    private static Button ToolButton(string name, string icon, string textKey, RectF rect, string? textName = null)
    {
        var button = new Button(name) { Rect = rect, Sprite = Theme.ButtonSprite, Color = Theme.Button };
        button.Add(new Image("img" + name) { Rect = new RectF((rect.Width - 64) / 2, 10, 64, 64), Sprite = icon, Color = Rgba.White });
        button.Add(new Text(textName ?? "label" + name) { Rect = new RectF(6, 76, rect.Width - 12, 40), FontSize = 28, Bold = true, Color = Rgba.White, localizedText = new LocalizedText(textKey) });
        return button;
    }

    private static Button IconButton(string name, string icon, RectF rect) => new(name) { Rect = rect, Sprite = icon, Color = Rgba.White };

    private static void AddButtons(Panel canvas)
    {
        const float top = 690;
        const float width = 176;
        const float gap = 12;
        float X(int i) => 40 + i * (width + gap);
        var miss = canvas.Add(new Button("btnMiss") { Rect = new RectF(X(0), top, width, 120), Sprite = ButtonLooks.spriteMissedActive, Color = Rgba.White });
        miss.Add(new Text("labelbtnMiss") { Rect = new RectF(0, 120, width, 36), FontSize = 26, Bold = true, Color = Theme.TextDim, localizedText = new LocalizedText("Game_Miss") });
        var bounce = canvas.Add(new Button("btnBounce") { Rect = new RectF(X(1), top, width, 120), Sprite = ButtonLooks.spriteBounceActive, Color = Rgba.White });
        bounce.Add(new Text("labelbtnBounce") { Rect = new RectF(0, 120, width, 36), FontSize = 26, Bold = true, Color = Theme.TextDim, localizedText = new LocalizedText("Game_Bounce") });
        canvas.Add(ToolButton("btnStatistic", "icon_statistics", "Game_Statistics", new RectF(X(2), top, width, 120)));
        canvas.Add(ToolButton("btnGameRule", "icon_rules", "Game_Rules", new RectF(X(3), top, width, 120)));
        var sound = canvas.Add(new Button("btnDartSound") { Rect = new RectF(X(4), top, width, 120), Sprite = ButtonLooks.spriteDartSoundON, Color = Rgba.White });
        sound.Add(new Text("textDartSound", "1") { Rect = new RectF(width - 54, 4, 50, 50), FontSize = 36, Bold = true, Color = Theme.LightBlue });
        canvas.Add(new Button("btnMusicON") { Rect = new RectF(X(5), top, width, 120), Sprite = ButtonLooks.spriteMusicON, Color = Rgba.White });
    }

    private static void AddCheckoutHints(Panel canvas)
    {
        var hints = canvas.Add(new Panel("panelCheckoutHints") { Rect = new RectF(40, 870, 1120, 180), Color = Theme.Card, CornerRadius = 24, Active = false });
        hints.Add(new Text("textCheckoutTitle") { Rect = new RectF(24, 6, 600, 50), FontSize = 32, Bold = true, Color = Theme.LightBlue, Align = TextAlign.Left, localizedText = new LocalizedText("Game_CheckoutHints") });
        for (var i = 1; i <= 3; i++)
        {
            var hint = hints.Add(new Image("checkoutHint" + i) { Rect = new RectF(24 + (i - 1) * 364, 62, 340, 100), Sprite = Theme.ButtonSprite, Color = Theme.ButtonPrimary });
            hint.Add(new Text("textCheckoutHint" + i) { Rect = new RectF(0, 0, 340, 100), FontSize = 52, Bold = true, Color = Rgba.White });
        }
    }

    private static void AddEffects(Panel canvas)
    {
        var bull = canvas.Add(new Panel("BullseyeTLObj") { Rect = new RectF(360, 240, 1200, 560), Color = Rgba.Clear, Active = false });
        bull.Add(new Image("imgBullseye") { Rect = new RectF(400, 0, 400, 400), Sprite = "bullseye", Color = Rgba.White });
        bull.Add(new Text("textBullseye") { Rect = new RectF(0, 400, 1200, 160), FontSize = 140, Bold = true, Color = Theme.BoardGreen, localizedText = new LocalizedText("Game_Bullseye") });
        var busted = canvas.Add(new Panel("BustedTLObj") { Rect = new RectF(360, 240, 1200, 560), Color = Rgba.Clear, Active = false });
        busted.Add(new Image("imgBusted") { Rect = new RectF(400, 0, 400, 400), Sprite = "busted", Color = Rgba.White });
        busted.Add(new Text("textBusted") { Rect = new RectF(0, 400, 1200, 160), FontSize = 140, Bold = true, Color = Theme.BoardRed, localizedText = new LocalizedText("Game_Busted") });

        var alert = canvas.Add(new Panel("panelTeamPlayAlert") { Rect = new RectF(460, 130, 1000, 200), Color = Theme.Card.WithAlpha(0.95f), CornerRadius = 32, Active = false });
        alert.Add(new Text("textTeamPlayAlert") { Rect = new RectF(0, 0, 1000, 200), FontSize = 120, Bold = true, Color = Theme.BoardGreen });

        var celebration = canvas.Add(new Panel("celebrationPanel") { Rect = new RectF(0, 0, Control.CanvasWidth, Control.CanvasHeight), Color = Rgba.Clear, Active = false });
        celebration.Add(new Image("imgCelebrationMask") { Rect = new RectF(0, 0, Control.CanvasWidth, Control.CanvasHeight), Color = Rgba.Black.WithAlpha(0) });
        celebration.Add(new RawImage("rawCelebration") { Rect = new RectF(480, 120, 960, 540), Color = Rgba.White.WithAlpha(0) });
    }

    private static void AddBoxes(Panel canvas)
    {
        // a dim layer under every box, so the board behind stays visible but quiet
        // over the scoreboard's left half, so the registers and the virtual board stay in view
        var next = GameBoxes.Box(canvas, "nextPlayerMessageBox", new RectF(150, 160, 900, 560));
        next.Add(LayoutKit.Label("textTurnTotalTitle", "Game_TurnTotal", new RectF(0, 30, 900, 70), 48));
        next.Add(new Text("textScoreSum", "0") { Rect = new RectF(0, 100, 900, 250), FontSize = 220, Bold = true, Color = Rgba.White });
        next.Add(GameBoxes.BoxButton("btnNextPlayer", "Game_NextPlayer", new RectF(150, 400, 600, 120), primary: true));

        GameBoxes.AddWinnerAndDialogBoxes(canvas, 40);
    }

}
