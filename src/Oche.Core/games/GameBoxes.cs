using Oche.Core.App;
using Oche.Core.Data;
using Oche.Core.I18n;
using Oche.Core.Platform.Ui;

namespace Oche.Core.Games;

/// <summary>The boxes both game screens' layouts share: the winner boxes, the quit question, the statistics and the page view.</summary>
public static class GameBoxes
{
    /// <summary>A box over the game: hidden at first; while shown, the keyboard and touches stay inside it.</summary>
    public static Panel Box(Panel canvas, string name, RectF rect) =>
        canvas.Add(new Panel(name) { Rect = rect, Color = Theme.Card, CornerRadius = 36, Active = false, Modal = true });

    /// <summary>A box that asks for an answer: what lies under it is dimmed while it is shown.</summary>
    public static Panel ModalBox(Panel canvas, string name, RectF rect)
    {
        var box = Box(canvas, name, rect);
        box.DimBehind = true;
        return box;
    }

    /// <summary>The board button of the top bar: shows or hides the virtual board, lit while the board is shown.</summary>
    public static Button BoardButton(RectF rect)
    {
        var button = new Button("btnVirtualBoard") { Rect = rect, Sprite = Theme.ButtonSprite, Color = Theme.Button, Active = false };
        button.Add(new Image("imgbtnVirtualBoard") { Rect = new RectF(14, (rect.Height - 56) / 2, 56, 56), Sprite = "icon_board", Color = Rgba.White });
        button.Add(new Text("textbtnVirtualBoard") { Rect = new RectF(80, 0, rect.Width - 92, rect.Height), FontSize = 34, Bold = true, Color = Rgba.White, localizedText = new LocalizedText("Game_BoardButton") });
        return button;
    }

    /// <summary>Lights the board button while the virtual board is shown.</summary>
    public static void FollowBoard(Control root)
    {
        var board = root.Get<Panel>("panelVirtualBoard");
        var button = root.Get<Button>("btnVirtualBoard");
        void Show(bool shown) => button.Color = (shown ? Theme.ButtonPrimary : Theme.Button).WithAlpha(button.Color.A);
        board.onActiveChanged += Show;
        Show(board.Active);
    }

    /// <summary>An icon button with a caption under the icon, on a button's shape.</summary>
    public static Button ToolButton(string name, string icon, string textKey, RectF rect)
    {
        var button = new Button(name) { Rect = rect, Sprite = Theme.ButtonSprite, Color = Theme.Button };
        button.Add(new Image("img" + name) { Rect = IconArea(rect), Sprite = icon, Color = Rgba.White });
        button.Add(CaptionOf(name, textKey, rect));
        return button;
    }

    /// <summary>
    /// A button whose picture the game changes (miss, bounce-out, sound, music): the whole tile takes the
    /// touch, the picture sits where a tool button's icon sits, on a tile of the same shape.
    /// </summary>
    public static Button PictureButton(Panel canvas, string name, string sprite, string? textKey, RectF rect)
    {
        canvas.Add(new Image("tile" + name) { Rect = rect, Sprite = Theme.ButtonSprite, Color = Theme.Button });
        var button = canvas.Add(new Button(name) { Rect = rect, Sprite = sprite, Color = Rgba.White, SpriteArea = IconArea(rect) });
        if (textKey is not null)
            button.Add(CaptionOf(name, textKey, rect));
        return button;
    }

    /// <summary>Tall tiles show the icon above the caption; low ones the icon at the left of it.</summary>
    private static bool IconBeside(RectF rect) => rect.Height < 130;

    private static RectF IconArea(RectF rect) => IconBeside(rect)
        ? new RectF(16, (rect.Height - 64) / 2, 64, 64)
        : new RectF((rect.Width - 76) / 2, 14 + (rect.Height - 150) / 2, 76, 76);

    private static Text CaptionOf(string name, string textKey, RectF rect) => new("label" + name)
    {
        Rect = IconBeside(rect) ? new RectF(88, 0, rect.Width - 96, rect.Height) : new RectF(4, rect.Height - 54, rect.Width - 8, 44),
        FontSize = 28,
        Bold = true,
        Color = Rgba.White,
        Align = IconBeside(rect) ? TextAlign.Left : TextAlign.Center,
        localizedText = new LocalizedText(textKey),
    };

    /// <summary>The celebration's dim layer: under the boxes, so it darkens the scoreboard and not the winner box.</summary>
    public static void AddCelebrationMask(Panel canvas) =>
        canvas.Add(new Image("imgCelebrationMask") { Rect = new RectF(0, 0, Control.CanvasWidth, Control.CanvasHeight), Color = Rgba.Black.WithAlpha(0) });

    /// <summary>The celebration clip, on top of everything: its light is added over the winner box, so the box stays readable.</summary>
    public static void AddCelebration(Panel canvas)
    {
        var celebration = canvas.Add(new Panel("celebrationPanel") { Rect = new RectF(0, 0, Control.CanvasWidth, Control.CanvasHeight), Color = Rgba.Clear, Active = false });
        celebration.Add(new RawImage("rawCelebration") { Rect = new RectF(0, 0, Control.CanvasWidth, Control.CanvasHeight), Color = Rgba.White.WithAlpha(0), Additive = true });
    }

    public static Button BoxButton(string name, string key, RectF rect, bool primary = false) =>
        LayoutKit.MenuButton(name, "text" + name, key, rect, primary: primary);

    /// <summary>
    /// The bull-off's box: its title, the thrower called (then who throws first), who throws again after a
    /// tie, and a line for each player's dart. It takes the keyboard but leaves the drawn board touchable;
    /// the game screen lays it beside the board as it opens.
    /// </summary>
    private static void AddBullOffBox(Panel canvas)
    {
        var box = Box(canvas, "panelBullOff", new RectF(30, 120, 1340, 940));
        box.HoldsPointer = false;
        box.Add(new Text("textBullOffTitle") { FontSize = 72, Bold = true, Color = Theme.LightBlue, localizedText = new LocalizedText("Game_BullOff") });
        box.Add(new Text("textBullOffPrompt") { FontSize = 60, Bold = true, Color = Rgba.White });
        box.Add(new Text("textBullOffTie") { FontSize = 46, Bold = true, Color = Theme.BoardRed });
        for (var i = 1; i <= GameData.MaxPlayers; i++)
            box.Add(new Text("textBullOffPlayer" + i) { FontSize = 48, Bold = true, Color = Rgba.White, Align = TextAlign.Left });
        PlaceBullOffTexts(box);
    }

    /// <summary>The bull-off box's texts laid out across its width, a line for each player under the thrower called.</summary>
    public static void PlaceBullOffTexts(Panel box)
    {
        var width = box.Rect.Width;
        box.Get<Text>("textBullOffTitle").Rect = new RectF(40, 24, width - 80, 96);
        box.Get<Text>("textBullOffPrompt").Rect = new RectF(40, 130, width - 80, 150);
        box.Get<Text>("textBullOffTie").Rect = new RectF(40, 290, width - 80, 64);
        for (var i = 0; i < GameData.MaxPlayers; i++)
            box.Get<Text>("textBullOffPlayer" + (i + 1)).Rect = new RectF(40, 370 + i * 68, width - 80, 62);
    }

    /// <summary>The game and leg winner boxes, the quit panel, the statistics panel and the page view, in that order.</summary>
    public static void AddWinnerAndDialogBoxes(Panel canvas, float legStatisticsSize)
    {
        AddBullOffBox(canvas);
        var game = ModalBox(canvas, "WinnerBoxPanel", new RectF(360, 140, 1200, 800));
        game.Add(new Text("titleGameWinner") { Rect = new RectF(40, 30, 1120, 80), FontSize = 52, Bold = true, Color = Theme.LightBlue, localizedText = new LocalizedText("Game_WinnerOfGame") });
        game.Add(new Text("WinningPlayerName") { Rect = new RectF(40, 120, 1120, 200), FontSize = 150, Bold = true, Color = Rgba.White });
        game.Add(new Text("FinishingOrder") { Rect = new RectF(60, 330, 920, 150), FontSize = 36, Color = Rgba.White, Align = TextAlign.Left });
        game.Add(new Button("btnBounce_Winning") { Rect = new RectF(1020, 340, 120, 120), Sprite = ButtonLooks.spriteBounceActive, Color = Rgba.White });
        game.Add(BoxButton("btnGamePlayOn", "Game_PlayOn", new RectF(80, 500, 500, 120)));
        game.Add(BoxButton("btnPlayAgain", "Game_PlayAgain", new RectF(620, 500, 500, 120), primary: true));
        game.Add(BoxButton("btnMainMenu", "Game_MainMenu", new RectF(80, 650, 500, 110)));
        game.Add(BoxButton("btnGameSummary", "Game_Summary", new RectF(620, 650, 500, 110)));

        var leg = ModalBox(canvas, "WinnerLegPanel", new RectF(360, 50, 1200, 980));
        leg.Add(new Text("titleLegWinner") { Rect = new RectF(40, 30, 1120, 80), FontSize = 52, Bold = true, Color = Theme.LightBlue, localizedText = new LocalizedText("Game_WinnerOfLeg") });
        leg.Add(new Text("LegWinningPlayerName") { Rect = new RectF(40, 110, 1120, 170), FontSize = 130, Bold = true, Color = Rgba.White });
        leg.Add(new Text("LegStatistics") { Rect = new RectF(60, 290, 920, 340), FontSize = legStatisticsSize, Color = Rgba.White, Align = TextAlign.Left });
        leg.Add(new Button("btnBounce_LegWinning") { Rect = new RectF(1020, 340, 120, 120), Sprite = ButtonLooks.spriteBounceActive, Color = Rgba.White });
        leg.Add(BoxButton("btnLegPlayOn", "Game_PlayOn", new RectF(80, 680, 500, 130)));
        leg.Add(BoxButton("btnPlayNextLeg", "Game_NextLeg", new RectF(620, 680, 500, 130), primary: true));
        leg.Add(BoxButton("btnLegSummary", "Game_Summary", new RectF(350, 840, 500, 110)));

        var quit = ModalBox(canvas, "QuitGamePanel", new RectF(460, 280, 1000, 520));
        quit.Add(LayoutKit.Label("textQuitQuestion", "Game_QuitQuestion", new RectF(60, 40, 880, 240), 48));
        quit.Add(BoxButton("btnMainMenu2", "Game_MainMenu", new RectF(60, 340, 420, 120)));
        quit.Add(BoxButton("btnCancelQuit", "Game_Cancel", new RectF(520, 340, 420, 120), primary: true));

        // this game's figures above the lifetime ones, each under its heading
        var stats = ModalBox(canvas, "StatisticsPanel", new RectF(160, 40, 1600, 1000));
        stats.Add(new Text("titleStatisticsGame") { Rect = new RectF(60, 24, 1480, 56), FontSize = 40, Bold = true, Color = Theme.LightBlue, Align = TextAlign.Left, localizedText = new LocalizedText("Game_ThisGame") });
        stats.Add(new Text("StatisticsGameText") { Rect = new RectF(60, 84, 1480, 350), FontSize = 32, Color = Rgba.White, Align = TextAlign.Left });
        stats.Add(new Text("titleStatisticsLifetime") { Rect = new RectF(60, 444, 1480, 56), FontSize = 40, Bold = true, Color = Theme.LightBlue, Align = TextAlign.Left, localizedText = new LocalizedText("Game_Lifetime") });
        stats.Add(new Text("StatisticsText") { Rect = new RectF(60, 504, 1480, 340), FontSize = 32, Color = Rgba.White, Align = TextAlign.Left });
        stats.Add(BoxButton("btnStatisticOK", "Button_OK", new RectF(600, 870, 400, 100), primary: true));

        var page = canvas.Add(new Panel("panelInstruction") { Rect = new RectF(0, 0, Control.CanvasWidth, Control.CanvasHeight), Color = Theme.Background, Active = false, Modal = true, DimBehind = true });
        page.Add(new Panel("rectInstructionWebView") { Rect = new RectF(120, 60, 1680, 820), Color = Theme.Card, CornerRadius = 28 });
        page.Add(BoxButton("btnInstructionOK", "Button_OK", new RectF(760, 920, 400, 110), primary: true));

        MatchSummary.AddLayout(canvas);
    }

    /// <summary>The banner shown while the board is found: beside the registers, so the game stays readable.</summary>
    public static void AddConnectionStatus(Panel canvas, RectF rect)
    {
        var status = canvas.Add(new Panel("ConnectionStatusPanel") { Rect = rect, Color = Theme.ButtonPrimary.WithAlpha(0.97f), CornerRadius = 24 });
        status.Add(new Image("imgConnectionStatus") { Rect = new RectF(20, 16, 56, 56), Sprite = "icon_ble_disconnected", Color = Rgba.White });
        status.Add(new Text("ConnectionStatusText") { Rect = new RectF(90, 0, rect.Width - 110, rect.Height), FontSize = 36, Bold = true, Color = Rgba.White, Align = TextAlign.Left });
    }
}
