using Oche.Core.App;
using Oche.Core.Board;
using Oche.Core.I18n;
using Oche.Core.Platform.Ui;

namespace Oche.Core.Games.Cricket;

/// <summary>
/// The Cricket scoreboard: the mark columns and the target labels on a card at the left, each column
/// headed by its player's register (name, score, marks per round, legs); the virtual board at the right;
/// the dart slots and buttons along the bottom, and the boxes that open where they hide neither the
/// marks nor the turn's darts. The columns are placed by the number of players when the game starts.
/// </summary>
public static class CricketGameLayout
{
    /// <summary>The card that holds the mark columns and the target labels.</summary>
    public static readonly RectF MarkArea = new(30, 110, 1300, 735);

    /// <summary>The virtual board's place at the right.</summary>
    public static readonly RectF BoardColumn = new(1350, 110, 540, 720);

    /// <summary>Above each column: the player's register, with the name, the score, the marks per round and the legs.</summary>
    public const float ColumnHeader = 176;
    public const float LabelSize = 64;

    public static Control Build()
    {
        var canvas = LayoutKit.Canvas();
        AddTopBar(canvas);
        AddMarks(canvas);

        for (var i = 1; i <= 3; i++)
        {
            var slot = canvas.Add(new Button("dartScore_" + i) { Rect = new RectF(30 + (i - 1) * 315, 860, 300, 95), Color = Rgba.Clear });
            slot.Add(DartSlots.Outline(i, 300, 95));
            slot.Add(new Image("imageDartScore_" + i) { Rect = new RectF(0, 0, 300, 95), Sprite = i == 1 ? Theme.DartSlotActive : Theme.DartSlotInactive });
            slot.Add(new Text("textDartScore_" + i, "---") { Rect = new RectF(8, 0, 284, 95), FontSize = 44, Bold = true, Color = i == 1 ? Rgba.Black : Rgba.White });
        }

        canvas.Add(VirtualBoard.BuildPanel(BoardColumn));
        AddButtons(canvas);
        GameBoxes.AddCelebrationMask(canvas);
        AddBoxes(canvas);
        AddEffects(canvas);
        GameBoxes.AddConnectionStatus(canvas, new RectF(1350, 12, 540, 88));
        GameBoxes.AddCelebration(canvas);
        GameBoxes.FollowBoard(canvas);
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
            PlaceRegister(root, k + 1, w);
            var side = Math.Min(w - 12, row - 8);
            for (var t = 0; t < CricketRules.Targets; t++)
                root.Get<Image>(MarkName(k, t)).Rect = new RectF((w - side) / 2, ColumnHeader + t * row + (row - side) / 2, side, side);
        }
    }

    /// <summary>A player's register as the head of the player's column: name, score, marks per round and legs, one under the other.</summary>
    private static void PlaceRegister(Control root, int i, float width)
    {
        root.Get<Image>("scoreRegister_" + i).Rect = new RectF(4, 4, width - 8, ColumnHeader - 8);
        var inner = width - 16;
        root.Get<Text>("registerPlayerName_" + i).Rect = new RectF(4, 4, inner, 40);
        root.Get<Text>("registerPlayerScore_" + i).Rect = new RectF(4, 42, inner, 70);
        root.Get<Text>("registerFigures_" + i).Rect = new RectF(4, 112, inner, 28);
        root.Get<Text>("registerLegs_" + i).Rect = new RectF(4, 138, inner, 28);
    }

    /// <summary>The name of the mark picture of player <paramref name="player"/> (0 to 7) on target index <paramref name="target"/>.</summary>
    public static string MarkName(int player, int target) => "cricketMark_P" + (player + 1) + "_" + target;

    private static void AddTopBar(Panel canvas)
    {
        canvas.Add(new Button("btnBack") { Rect = new RectF(30, 20, 76, 76), Sprite = "icon_back", Color = Rgba.White });
        canvas.Add(new Text("textGameType") { Rect = new RectF(130, 18, 540, 80), FontSize = 48, Bold = true, Color = Rgba.White, Align = TextAlign.Left });
        canvas.Add(new Text("textCurrentPlayerName") { Rect = new RectF(690, 18, 400, 80), FontSize = 52, Bold = true, Color = Theme.LightBlue, Align = TextAlign.Right });
        canvas.Add(GameBoxes.BoardButton(new RectF(1110, 20, 220, 76)));
        canvas.Add(new Image("icon_BleConnection") { Rect = new RectF(1350, 30, 56, 56), Sprite = "icon_ble_disconnected", Color = Rgba.White.WithAlpha(0.5f) });
        canvas.Add(new Text("text_BleConnection") { Rect = new RectF(1420, 18, 470, 80), FontSize = 34, Color = Theme.TextDim, Align = TextAlign.Left });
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
            // the register heads the column; the column's own number and score stay for the screen's logic
            box.Add(new Text("markHeader_P" + (k + 1), (k + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)) { FontSize = 30, Bold = true, Color = Theme.TextDim, Active = false });
            box.Add(new Text("markScore_P" + (k + 1), "0") { FontSize = 60, Bold = true, Color = Rgba.White, Active = false });
            AddRegister(box, k + 1);
            for (var t = 0; t < CricketRules.Targets; t++)
                box.Add(new Image(MarkName(k, t)) { Sprite = CricketGameController.spriteSegment_0, Color = Rgba.White });
        }
    }

    private static void AddRegister(Control column, int i)
    {
        var register = column.Add(new Image("scoreRegister_" + i) { Sprite = Theme.RegisterInactive });
        register.Add(new Text("registerPlayerName_" + i, "---") { FontSize = 30, Bold = true, Color = Rgba.Black });
        register.Add(new Text("registerPlayerScore_" + i, "---") { FontSize = 70, Bold = true, Color = Rgba.Black });
        register.Add(new Text("registerFigures_" + i, "") { FontSize = 24, Bold = true, Color = Rgba.Black });
        register.Add(new Text("registerLegs_" + i, "") { FontSize = 24, Bold = true, Color = Rgba.Black });
    }

    private static void AddButtons(Panel canvas)
    {
        // beside the dart slots: miss, bounce-out and undo; under the slots the other buttons
        GameBoxes.PictureButton(canvas, "btnMiss", ButtonLooks.spriteMissedActive, "Game_Miss", new RectF(975, 860, 170, 205));
        GameBoxes.PictureButton(canvas, "btnBounce", ButtonLooks.spriteBounceActive, "Game_Bounce", new RectF(1160, 860, 170, 205));
        canvas.Add(GameBoxes.ToolButton("btnUndo", ButtonLooks.spriteUndo, "Game_Undo", new RectF(1345, 860, 170, 205)));
        static RectF At(int i) => new(30 + i * 235, 965, 225, 100);
        canvas.Add(GameBoxes.ToolButton("btnStatistic", "icon_statistics", "Game_Statistics", At(0)));
        canvas.Add(GameBoxes.ToolButton("btnGameRule", "icon_rules", "Game_Rules", At(1)));
        var sound = GameBoxes.PictureButton(canvas, "btnDartSound", ButtonLooks.spriteDartSoundON, "Game_DartSound", At(2));
        sound.Add(new Text("textDartSound", "1") { Rect = new RectF(62, 2, 40, 40), FontSize = 34, Bold = true, Color = Theme.LightBlue });
        GameBoxes.PictureButton(canvas, "btnMusicON", ButtonLooks.spriteMusicON, "Game_Music", At(3));
    }

    private static void AddEffects(Panel canvas)
    {
        // centred over the mark card, on top of every box
        var bull = canvas.Add(new Panel("BullseyeTLObj") { Rect = new RectF(MarkArea.X + (MarkArea.Width - 900) / 2, 190, 900, 540), Color = Rgba.Clear, Active = false });
        bull.Add(new Image("imgBullseye") { Rect = new RectF(275, 0, 350, 350), Sprite = "bullseye", Color = Rgba.White });
        bull.Add(new Text("textBullseye") { Rect = new RectF(0, 360, 900, 160), FontSize = 140, Bold = true, Color = Theme.BoardGreen, localizedText = new LocalizedText("Game_Bullseye") });
    }

    private static void AddBoxes(Panel canvas)
    {
        // over the lower row of buttons: the marks and the turn's darts stay in view while the darts are taken out
        var next = GameBoxes.Box(canvas, "nextPlayerMessageBox", new RectF(30, 960, 930, 110));
        // it takes the keyboard, but the board's buttons and the dart slots stay touchable while it is open
        next.HoldsPointer = false;
        next.Add(LayoutKit.Label("textTurnMarksTitle", "Game_TurnMarks", new RectF(24, 0, 330, 110), 34, TextAlign.Left));
        next.Add(new Text("textMarkSum", "0") { Rect = new RectF(350, 0, 150, 110), FontSize = 90, Bold = true, Color = Rgba.White });
        next.Add(GameBoxes.BoxButton("btnNextPlayer", "Game_NextPlayer", new RectF(520, 12, 390, 86), primary: true));

        GameBoxes.AddWinnerAndDialogBoxes(canvas, 36);
    }

}
