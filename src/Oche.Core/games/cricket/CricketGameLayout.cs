using Oche.Core.App;
using Oche.Core.Board;
using Oche.Core.I18n;
using Oche.Core.Platform.Ui;

namespace Oche.Core.Games.Cricket;

/// <summary>
/// The Cricket scoreboard: the mark columns and the target labels on a card at the left, the eight
/// registers on the right, the dart slots and buttons along the bottom, and the boxes that open over it.
/// The columns are placed by the number of players when the game starts.
/// </summary>
public static class CricketGameLayout
{
    /// <summary>The card that holds the mark columns and the target labels.</summary>
    public static readonly RectF MarkArea = new(40, 110, 1200, 700);

    /// <summary>Above each column: the player's number and, under it, the score, so the scores stay in view beside the virtual board.</summary>
    public const float ColumnHeader = 120;
    public const float LabelSize = 72;

    public static Control Build()
    {
        var canvas = LayoutKit.Canvas();
        AddTopBar(canvas);
        AddMarks(canvas);
        AddRegisters(canvas);

        for (var i = 1; i <= 3; i++)
        {
            var slot = canvas.Add(new Button("dartScore_" + i) { Rect = new RectF(40 + (i - 1) * 405, 825, 390, 90), Color = Rgba.Clear });
            slot.Add(DartSlots.Outline(i, 390, 90));
            slot.Add(new Image("imageDartScore_" + i) { Rect = new RectF(0, 0, 390, 90), Sprite = i == 1 ? Theme.DartSlotActive : Theme.DartSlotInactive });
            slot.Add(new Text("textDartScore_" + i, "---") { Rect = new RectF(10, 0, 370, 90), FontSize = 46, Bold = true, Color = i == 1 ? Rgba.Black : Rgba.White });
        }

        // over the registers while shown, under every box
        canvas.Add(VirtualBoard.BuildPanel(new RectF(1260, 100, 620, 960)));
        AddButtons(canvas);
        AddEffects(canvas);
        AddBoxes(canvas);
        GameBoxes.AddConnectionStatus(canvas, new RectF(1260, 12, 620, 88));
        PlaceColumns(canvas, 2);
        return canvas;
    }

    /// <summary>
    /// Left and right edges, as parts of the mark card's width, of the target labels and of each
    /// player's mark column, for 1 to 8 players.
    /// </summary>
    public static ((float Left, float Right) Labels, (float Left, float Right)[] Columns) Spans(int players) => Math.Clamp(players, 1, 8) switch
    {
        1 => ((0.45f, 0.55f), [(0.27f, 0.37f)]),
        2 => ((0.45f, 0.55f), [(0.27f, 0.37f), (0.63f, 0.73f)]),
        3 => ((0.20f, 0.30f), [(0.35f, 0.45f), (0.48f, 0.58f), (0.61f, 0.71f)]),
        4 => ((0.45f, 0.55f), [(0.11f, 0.21f), (0.26f, 0.36f), (0.64f, 0.74f), (0.79f, 0.89f)]),
        5 => ((0.45f, 0.55f), [(0.05f, 0.15f), (0.18f, 0.28f), (0.31f, 0.41f), (0.59f, 0.69f), (0.72f, 0.82f)]),
        6 => ((0.45f, 0.55f), [(0.05f, 0.15f), (0.18f, 0.28f), (0.31f, 0.41f), (0.59f, 0.69f), (0.72f, 0.82f), (0.85f, 0.95f)]),
        // four columns at the left of the labels, the rest at the right, a little narrower
        _ => ((0.455f, 0.545f), [.. EightColumns.Take(players)]),
    };

    private static readonly (float, float)[] EightColumns =
        [(0.03f, 0.11f), (0.14f, 0.22f), (0.25f, 0.33f), (0.36f, 0.44f), (0.56f, 0.64f), (0.67f, 0.75f), (0.78f, 0.86f), (0.89f, 0.97f)];

    /// <summary>Places the target labels and the mark columns of the players in the game across the mark card.</summary>
    public static void PlaceColumns(Control root, int players)
    {
        var (labels, columns) = Spans(players);
        var width = MarkArea.Width;
        var height = MarkArea.Height;
        var row = (height - ColumnHeader - 8) / CricketRules.Targets;

        var bar = root.Get<Panel>("CricketSegmentBar");
        bar.Rect = new RectF(labels.Left * width, 0, (labels.Right - labels.Left) * width, height);
        for (var t = 0; t < CricketRules.Targets; t++)
            root.Get<Text>("cricketNumBar_" + t).Rect = new RectF(0, ColumnHeader + t * row, bar.Rect.Width, row);

        for (var k = 0; k < columns.Length; k++)
        {
            var (left, right) = columns[k];
            var box = root.Get<Image>("markBox_P" + (k + 1));
            var w = (right - left) * width;
            box.Rect = new RectF(left * width, 0, w, height);
            root.Get<Text>("markHeader_P" + (k + 1)).Rect = new RectF(0, 4, w, 36);
            root.Get<Text>("markScore_P" + (k + 1)).Rect = new RectF(0, 38, w, ColumnHeader - 42);
            var side = Math.Min(w - 12, row - 8);
            for (var t = 0; t < CricketRules.Targets; t++)
                root.Get<Image>(MarkName(k, t)).Rect = new RectF((w - side) / 2, ColumnHeader + t * row + (row - side) / 2, side, side);
        }
    }

    /// <summary>The name of the mark picture of player <paramref name="player"/> (0 to 7) on target index <paramref name="target"/>.</summary>
    public static string MarkName(int player, int target) => "cricketMark_P" + (player + 1) + "_" + target;

    private static void AddTopBar(Panel canvas)
    {
        canvas.Add(new Button("btnBack") { Rect = new RectF(30, 20, 76, 76), Sprite = "icon_back", Color = Rgba.White });
        canvas.Add(new Text("textGameType") { Rect = new RectF(130, 18, 520, 80), FontSize = 52, Bold = true, Color = Rgba.White, Align = TextAlign.Left });
        canvas.Add(new Text("textCurrentPlayerName") { Rect = new RectF(670, 18, 450, 80), FontSize = 52, Bold = true, Color = Theme.LightBlue, Align = TextAlign.Right });
        canvas.Add(new Button("btnVirtualBoard") { Rect = new RectF(1140, 18, 84, 84), Sprite = "icon_board", Color = Rgba.White, Active = false });
        canvas.Add(new Image("icon_BleConnection") { Rect = new RectF(1260, 30, 56, 56), Sprite = "icon_ble_disconnected", Color = Rgba.White.WithAlpha(0.5f) });
        canvas.Add(new Text("text_BleConnection") { Rect = new RectF(1330, 18, 550, 80), FontSize = 34, Color = Theme.TextDim, Align = TextAlign.Left });
    }

    private static void AddMarks(Panel canvas)
    {
        var area = canvas.Add(new Panel("markArea") { Rect = MarkArea, Color = Theme.Card, CornerRadius = 28 });
        var bar = area.Add(new Panel("CricketSegmentBar") { Color = Rgba.Clear });
        for (var t = 0; t < CricketRules.Targets; t++)
            bar.Add(new Text("cricketNumBar_" + t, CricketRules.Label(CricketRules.StandardTargets[t])) { FontSize = LabelSize, Bold = true, Color = Theme.LightBlue });
        for (var k = 0; k < 8; k++)
        {
            var box = area.Add(new Image("markBox_P" + (k + 1)) { Sprite = CricketGameController.spriteCricketBarInactive });
            box.Add(new Text("markHeader_P" + (k + 1), (k + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)) { FontSize = 30, Bold = true, Color = Theme.TextDim });
            box.Add(new Text("markScore_P" + (k + 1), "0") { FontSize = 60, Bold = true, Color = Rgba.White });
            for (var t = 0; t < CricketRules.Targets; t++)
                box.Add(new Image(MarkName(k, t)) { Sprite = CricketGameController.spriteSegment_0, Color = Rgba.White });
        }
    }

    private static void AddRegisters(Panel canvas)
    {
        for (var i = 1; i <= 8; i++)
        {
            var register = canvas.Add(new Image("scoreRegister_" + i) { Rect = new RectF(1260, 110 + (i - 1) * 112, 620, 100), Sprite = Theme.RegisterInactive });
            register.Add(new Text("registerNumber_" + i, i.ToString(System.Globalization.CultureInfo.InvariantCulture)) { Rect = new RectF(12, 0, 50, 100), FontSize = 36, Bold = true, Color = Theme.TextDim });
            register.Add(new Text("registerPlayerName_" + i, "---") { Rect = new RectF(70, 0, 340, 100), FontSize = 40, Bold = true, Color = Rgba.Black, Align = TextAlign.Left });
            register.Add(new Text("registerPlayerScore_" + i, "---") { Rect = new RectF(410, 0, 186, 100), FontSize = 62, Bold = true, Color = Rgba.Black, Align = TextAlign.Right });
        }
    }

    /// <summary>A button with its picture above a caption inside it.</summary>
    private static Button ToolButton(string name, string icon, string textKey, RectF rect)
    {
        var button = new Button(name) { Rect = rect, Sprite = Theme.ButtonSprite, Color = Theme.Button };
        button.Add(new Image("img" + name) { Rect = new RectF((rect.Width - 56) / 2, 8, 56, 56), Sprite = icon, Color = Rgba.White });
        button.Add(new Text("label" + name) { Rect = new RectF(6, 64, rect.Width - 12, 34), FontSize = 26, Bold = true, Color = Rgba.White, localizedText = new LocalizedText(textKey) });
        return button;
    }

    /// <summary>A picture button with its caption under it.</summary>
    private static Button PictureButton(Panel canvas, string name, string sprite, string? textKey, RectF rect)
    {
        var button = canvas.Add(new Button(name) { Rect = rect, Sprite = sprite, Color = Rgba.White });
        if (textKey is not null)
            button.Add(new Text("label" + name) { Rect = new RectF(0, rect.Height, rect.Width, 34), FontSize = 26, Bold = true, Color = Theme.TextDim, localizedText = new LocalizedText(textKey) });
        return button;
    }

    private static void AddButtons(Panel canvas)
    {
        const float top = 930;
        const float width = 190;
        const float height = 100;
        static RectF At(int i) => new(40 + i * (width + 12), top, width, height);
        PictureButton(canvas, "btnMiss", ButtonLooks.spriteMissedActive, "Game_Miss", At(0));
        PictureButton(canvas, "btnBounce", ButtonLooks.spriteBounceActive, "Game_Bounce", At(1));
        canvas.Add(ToolButton("btnStatistic", "icon_statistics", "Game_Statistics", At(2)));
        canvas.Add(ToolButton("btnGameRule", "icon_rules", "Game_Rules", At(3)));
        var sound = PictureButton(canvas, "btnDartSound", ButtonLooks.spriteDartSoundON, null, At(4));
        sound.Add(new Text("textDartSound", "1") { Rect = new RectF(width - 54, 4, 50, 50), FontSize = 36, Bold = true, Color = Theme.LightBlue });
        PictureButton(canvas, "btnMusicON", ButtonLooks.spriteMusicON, null, At(5));
    }

    private static void AddEffects(Panel canvas)
    {
        var bull = canvas.Add(new Panel("BullseyeTLObj") { Rect = new RectF(40, 160, 1200, 560), Color = Rgba.Clear, Active = false });
        bull.Add(new Image("imgBullseye") { Rect = new RectF(400, 0, 400, 400), Sprite = "bullseye", Color = Rgba.White });
        bull.Add(new Text("textBullseye") { Rect = new RectF(0, 400, 1200, 160), FontSize = 140, Bold = true, Color = Theme.BoardGreen, localizedText = new LocalizedText("Game_Bullseye") });

        var celebration = canvas.Add(new Panel("celebrationPanel") { Rect = new RectF(0, 0, Control.CanvasWidth, Control.CanvasHeight), Color = Rgba.Clear, Active = false });
        celebration.Add(new Image("imgCelebrationMask") { Rect = new RectF(0, 0, Control.CanvasWidth, Control.CanvasHeight), Color = Rgba.Black.WithAlpha(0) });
        celebration.Add(new RawImage("rawCelebration") { Rect = new RectF(480, 120, 960, 540), Color = Rgba.White.WithAlpha(0) });
    }

    private static void AddBoxes(Panel canvas)
    {
        // over the dart slots and buttons, so the marks stay in view while the darts are taken out
        var next = GameBoxes.Box(canvas, "nextPlayerMessageBox", new RectF(40, 820, 1200, 250));
        next.Add(LayoutKit.Label("textTurnMarksTitle", "Game_TurnMarks", new RectF(40, 14, 560, 56), 40, TextAlign.Left));
        next.Add(new Text("textMarkSum", "0") { Rect = new RectF(40, 66, 400, 170), FontSize = 140, Bold = true, Color = Rgba.White, Align = TextAlign.Left });
        next.Add(GameBoxes.BoxButton("btnNextPlayer", "Game_NextPlayer", new RectF(620, 60, 540, 130), primary: true));

        GameBoxes.AddWinnerAndDialogBoxes(canvas, 36);
    }

}
