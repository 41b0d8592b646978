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

    /// <summary>The widths a register may take, the widest first: the first that lets every register lie over its own column is taken.</summary>
    private static readonly float[] RegisterWidths = [460, 400, 340, 300, 280];

    /// <summary>A register's height; a wide one shows its name and score larger.</summary>
    public const float RegisterHeight = 173;

    /// <summary>How far a register reaches past its column's middle at least, on both sides.</summary>
    private const float Reach = 20;

    /// <summary>
    /// Where each player's register lies over the mark card (left edge and width in the card's own
    /// coordinates) and in which row, 0 at the top: side by side in one row, each over its own column's
    /// middle, as wide as that allows; when that leaves them too narrow for a name, in two rows taking
    /// turns, each row's registers then over every other column.
    /// </summary>
    public static (float X, float Width, int Row)[] RegisterSpans(int players)
    {
        var (_, columns) = Spans(players);
        var centres = columns.Select(c => (c.Left + c.Right) / 2 * MarkArea.Width).ToArray();
        int[] all = [.. Enumerable.Range(0, centres.Length)];
        foreach (var width in RegisterWidths)
            if (Seat(centres, all, width) is { } xs)
                return [.. xs.Select(x => (x, width, 0))];
        int[] even = [.. all.Where(k => k % 2 == 0)], odd = [.. all.Where(k => k % 2 == 1)];
        foreach (var width in RegisterWidths.Append(NarrowestRegister))
        {
            if (Seat(centres, even, width) is not { } top || Seat(centres, odd, width) is not { } under)
                continue;
            var spans = new (float, float, int)[centres.Length];
            for (var j = 0; j < even.Length; j++)
                spans[even[j]] = (top[j], width, 0);
            for (var j = 0; j < odd.Length; j++)
                spans[odd[j]] = (under[j], width, 1);
            return spans;
        }
        throw new InvalidOperationException("no room for " + players + " registers");
    }

    /// <summary>The narrowest register: a name of eight capitals at the register's size fits it.</summary>
    public const float NarrowestRegister = 230;

    /// <summary>
    /// Left edges for registers of one width over the given columns, in order, 8 apart and inside the
    /// card, each reaching past its column's middle on both sides and as near centred on it as the others
    /// let it; null when they do not fit.
    /// </summary>
    private static float[]? Seat(float[] centres, int[] columns, float width)
    {
        var xs = new float[columns.Length];
        for (var j = 0; j < columns.Length; j++)
        {
            var c = centres[columns[j]];
            xs[j] = Math.Max(j == 0 ? 6 : xs[j - 1] + width + 8, c + Reach - width);
            if (xs[j] > c - Reach)
                return null;
        }
        if (xs.Length > 0 && xs[^1] + width > MarkArea.Width - 6)
            return null;
        for (var j = columns.Length - 1; j >= 0; j--)
        {
            var limit = j == columns.Length - 1 ? MarkArea.Width - 6 - width : xs[j + 1] - width - 8;
            xs[j] = Math.Min(Math.Max(xs[j], centres[columns[j]] - width / 2), limit);
        }
        return xs;
    }

    /// <summary>The height the registers take above the marks: one row or two.</summary>
    public static float HeaderHeight((float X, float Width, int Row)[] spans) =>
        (spans.Any(s => s.Row == 1) ? 2 * RegisterHeight + 4 : RegisterHeight) + 8;

    /// <summary>Places the target labels, the mark columns and the registers of the players in the game across the mark card.</summary>
    public static void PlaceColumns(Control root, int players)
    {
        var (labels, columns) = Spans(players);
        var spans = RegisterSpans(players);
        var width = MarkArea.Width;
        var height = MarkArea.Height;
        var header = HeaderHeight(spans);
        var row = (height - header - 8) / CricketRules.Targets;

        var bar = root.Get<Panel>("CricketSegmentBar");
        bar.Rect = new RectF(labels.Left * width, 0, (labels.Right - labels.Left) * width, height);
        for (var t = 0; t < CricketRules.Targets; t++)
        {
            var label = root.Get<Text>("cricketNumBar_" + t);
            label.Rect = new RectF(0, header + t * row, bar.Rect.Width, row);
            label.FontSize = Math.Min(LabelSize, row / 1.2f);
        }

        for (var k = 0; k < columns.Length; k++)
        {
            var (left, right) = columns[k];
            var box = root.Get<Image>("markBox_P" + (k + 1));
            var w = (right - left) * width;
            box.Rect = new RectF(left * width, 0, w, height);
            root.Get<Text>("markHeader_P" + (k + 1)).Rect = new RectF(0, 4, w, 36);
            root.Get<Text>("markScore_P" + (k + 1)).Rect = new RectF(0, 38, w, header - 42);
            var (x, span, line) = spans[k];
            PlaceRegister(root, k + 1, new RectF(x, line * (RegisterHeight + 4), span, RegisterHeight));
            var side = Math.Min(w - 12, row - 8);
            for (var t = 0; t < CricketRules.Targets; t++)
                root.Get<Image>(MarkName(k, t)).Rect = new RectF((w - side) / 2, header + t * row + (row - side) / 2, side, side);
        }
    }

    /// <summary>
    /// A player's register over the player's column: the name across the top, under it the marks per
    /// round and the legs one above the other at the left and the score at the right; a wide register
    /// (one or two players) draws them larger.
    /// </summary>
    private static void PlaceRegister(Control root, int i, RectF rect)
    {
        root.Get<Image>("scoreRegister_" + i).Rect = rect;
        var inner = rect.Width - 24;
        var wide = rect.Width >= RegisterWidths[0];
        var nameHeight = wide ? 64f : 54f;
        var below = rect.Height - nameHeight - 6;
        var left = inner * (wide ? 0.45f : 0.55f);
        var name = root.Get<Text>("registerPlayerName_" + i);
        (name.Rect, name.FontSize) = (new RectF(12, 2, inner, nameHeight), wide ? 54 : 46);
        var score = root.Get<Text>("registerPlayerScore_" + i);
        (score.Rect, score.FontSize) = (new RectF(12 + left, 2 + nameHeight, inner - left, below), Math.Min(wide ? 90 : 64, below / 1.15f));
        var figures = root.Get<Text>("registerFigures_" + i);
        (figures.Rect, figures.FontSize) = (new RectF(12, 2 + nameHeight, left, below / 2), wide ? 34 : 30);
        var legs = root.Get<Text>("registerLegs_" + i);
        (legs.Rect, legs.FontSize) = (new RectF(12, 2 + nameHeight + below / 2, left, below / 2), figures.FontSize);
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
            for (var t = 0; t < CricketRules.Targets; t++)
                box.Add(new Image(MarkName(k, t)) { Sprite = CricketGameController.spriteSegment_0, Color = Rgba.White });
        }
        // the registers over every column: a register may reach over its neighbours' columns
        for (var k = 0; k < 8; k++)
            AddRegister(area, k + 1);
    }

    private static void AddRegister(Control area, int i)
    {
        var register = area.Add(new Image("scoreRegister_" + i) { Sprite = Theme.RegisterInactive });
        register.Add(new Text("registerPlayerName_" + i, "---") { FontSize = 30, Bold = true, Color = Rgba.Black });
        register.Add(new Text("registerPlayerScore_" + i, "---") { FontSize = 70, Bold = true, Color = Rgba.Black, Align = TextAlign.Right });
        register.Add(new Text("registerFigures_" + i, "") { FontSize = 30, Color = Rgba.Black, Align = TextAlign.Left });
        register.Add(new Text("registerLegs_" + i, "") { FontSize = 30, Color = Rgba.Black, Align = TextAlign.Left });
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
