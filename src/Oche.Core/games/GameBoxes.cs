using Oche.Core.App;
using Oche.Core.Platform.Ui;

namespace Oche.Core.Games;

/// <summary>The boxes both game screens' layouts share: the winner boxes, the quit question, the statistics and the page view.</summary>
public static class GameBoxes
{
    /// <summary>A box over the game: hidden at first; while shown, the keyboard and touches stay inside it.</summary>
    public static Panel Box(Panel canvas, string name, RectF rect) =>
        canvas.Add(new Panel(name) { Rect = rect, Color = Theme.Card, CornerRadius = 36, Active = false, Modal = true });

    public static Button BoxButton(string name, string key, RectF rect, bool primary = false) =>
        LayoutKit.MenuButton(name, "text" + name, key, rect, primary: primary);

    /// <summary>The game and leg winner boxes, the quit panel, the statistics panel and the page view, in that order.</summary>
    public static void AddWinnerAndDialogBoxes(Panel canvas, float legStatisticsSize)
    {
        var game = Box(canvas, "WinnerBoxPanel", new RectF(360, 140, 1200, 800));
        game.Add(new Text("titleGameWinner", "WINNER OF THE GAME IS:") { Rect = new RectF(40, 30, 1120, 80), FontSize = 52, Bold = true, Color = Theme.LightBlue });
        game.Add(new Text("WinningPlayerName") { Rect = new RectF(40, 120, 1120, 200), FontSize = 150, Bold = true, Color = Rgba.White });
        game.Add(new Button("btnBounce_Winning") { Rect = new RectF(540, 340, 120, 120), Sprite = ButtonLooks.spriteBounceActive, Color = Rgba.White });
        game.Add(BoxButton("btnGamePlayOn", "Game_PlayOn", new RectF(80, 500, 500, 120)));
        game.Add(BoxButton("btnPlayAgain", "Game_PlayAgain", new RectF(620, 500, 500, 120), primary: true));
        game.Add(BoxButton("btnMainMenu", "Game_MainMenu", new RectF(350, 650, 500, 110)));

        var leg = Box(canvas, "WinnerLegPanel", new RectF(360, 100, 1200, 880));
        leg.Add(new Text("titleLegWinner", "WINNER OF THE LEG IS:") { Rect = new RectF(40, 30, 1120, 80), FontSize = 52, Bold = true, Color = Theme.LightBlue });
        leg.Add(new Text("LegWinningPlayerName") { Rect = new RectF(40, 110, 1120, 170), FontSize = 130, Bold = true, Color = Rgba.White });
        leg.Add(new Text("LegStatistics") { Rect = new RectF(60, 290, 920, 340), FontSize = legStatisticsSize, Color = Rgba.White, Align = TextAlign.Left });
        leg.Add(new Button("btnBounce_LegWinning") { Rect = new RectF(1020, 340, 120, 120), Sprite = ButtonLooks.spriteBounceActive, Color = Rgba.White });
        leg.Add(BoxButton("btnLegPlayOn", "Game_PlayOn", new RectF(80, 680, 500, 130)));
        leg.Add(BoxButton("btnPlayNextLeg", "Game_NextLeg", new RectF(620, 680, 500, 130), primary: true));

        var quit = Box(canvas, "QuitGamePanel", new RectF(460, 280, 1000, 520));
        quit.Add(LayoutKit.Label("textQuitQuestion", "Game_QuitQuestion", new RectF(60, 40, 880, 240), 48));
        quit.Add(BoxButton("btnMainMenu2", "Game_MainMenu", new RectF(60, 340, 420, 120)));
        quit.Add(BoxButton("btnCancelQuit", "Game_Cancel", new RectF(520, 340, 420, 120), primary: true));

        var stats = Box(canvas, "StatisticsPanel", new RectF(260, 120, 1400, 840));
        stats.Add(new Text("StatisticsText") { Rect = new RectF(60, 40, 1280, 620), FontSize = 40, Color = Rgba.White, Align = TextAlign.Left });
        stats.Add(BoxButton("btnStatisticOK", "Button_OK", new RectF(500, 690, 400, 110), primary: true));

        var page = canvas.Add(new Panel("panelInstruction") { Rect = new RectF(0, 0, Control.CanvasWidth, Control.CanvasHeight), Color = Theme.Background, Active = false, Modal = true });
        page.Add(new Panel("rectInstructionWebView") { Rect = new RectF(120, 60, 1680, 820), Color = Theme.Card, CornerRadius = 28 });
        page.Add(BoxButton("btnInstructionOK", "Button_OK", new RectF(760, 920, 400, 110), primary: true));
    }

    /// <summary>The banner shown while the board is found: beside the registers, so the game stays readable.</summary>
    public static void AddConnectionStatus(Panel canvas, RectF rect)
    {
        var status = canvas.Add(new Panel("ConnectionStatusPanel") { Rect = rect, Color = Theme.ButtonPrimary.WithAlpha(0.97f), CornerRadius = 24 });
        status.Add(new Image("imgConnectionStatus") { Rect = new RectF(20, 16, 56, 56), Sprite = "icon_ble_disconnected", Color = Rgba.White });
        status.Add(new Text("ConnectionStatusText") { Rect = new RectF(90, 0, rect.Width - 110, rect.Height), FontSize = 36, Bold = true, Color = Rgba.White, Align = TextAlign.Left });
    }
}
