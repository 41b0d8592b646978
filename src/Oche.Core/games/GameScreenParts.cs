using Oche.Core.App;
using Oche.Core.Board;
using Oche.Core.Data;
using Oche.Core.Platform.Ui;

namespace Oche.Core.Games;

/// <summary>The boxes both game screens' layouts share: the winner boxes, the quit question, the statistics and the page view.</summary>
public static class GameBoxes
{
    public static Panel Box(Panel canvas, string name, RectF rect) =>
        canvas.Add(new Panel(name) { Rect = rect, Color = Theme.Card, CornerRadius = 36, Active = false });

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

        var page = canvas.Add(new Panel("panelInstruction") { Rect = new RectF(0, 0, Control.CanvasWidth, Control.CanvasHeight), Color = Theme.Background, Active = false });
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

/// <summary>How a game screen shows its board link: the banner while it is found, and the indicator with its text.</summary>
public sealed class GameLinkView(Control root)
{
    public const string indBleConnected = "icon_ble_connected";
    public const string indBleDisconnected = "icon_ble_disconnected";

    private readonly Panel panel = root.Get<Panel>("ConnectionStatusPanel");
    private readonly Text panelText = root.Get<Text>("ConnectionStatusText");
    private readonly Image icon = root.Get<Image>("icon_BleConnection");
    private readonly Text iconText = root.Get<Text>("text_BleConnection");

    public void ShowConnectionPanel(string? text)
    {
        panel.Active = text is not null;
        if (text is not null)
            panelText.Value = text;
    }

    public void ShowLinkIndicator(bool connected, float alpha, string text)
    {
        icon.Sprite = connected ? indBleConnected : indBleDisconnected;
        icon.Color = icon.Color.WithAlpha(alpha);
        iconText.Value = text;
    }
}

/// <summary>What the keys mean on both game screens.</summary>
public static class GameKeys
{
    /// <summary>
    /// M a miss (not while a winner box is shown), B a bounce-out, N the next player (a human's turn, or
    /// the box's button once it is open), Back closes the first open panel or asks to leave the game.
    /// </summary>
    public static bool Handle(AppKey key, IBoardEventTarget screen, Panel nextPlayerBox, Control[] closable, Action back)
    {
        switch (key)
        {
            case AppKey.Miss when !screen.isWinningBoxActive:
                screen.dartMissedHandler();
                return true;
            case AppKey.BounceOut:
                screen.dartBounceHandler();
                return true;
            case AppKey.NextPlayer when nextPlayerBox.Active || screen.CurrentPlayerRegistryIndex >= 3:
                screen.nextPlayerHandler();
                return true;
            case AppKey.Back:
                if (closable.FirstOrDefault(p => p.Active) is { } open)
                    open.Active = false;
                else
                    back();
                return true;
            default:
                return false;
        }
    }
}

/// <summary>The setup record and the profiles around a leg, the same on both game screens.</summary>
public static class LegRecord
{
    /// <summary>
    /// A new leg's running arrays: dart counters, scores, marks and opened counts to 0, the averages copied
    /// again from the profiles, and legs won kept unless the whole game starts again.
    /// </summary>
    public static void Reset(GameData game, PlayerRegistryController registry, int players, bool clearLegsWon)
    {
        for (var i = 0; i < players; i++)
        {
            game.totalDartThrown_X01[i] = 0;
            game.cricketTotalDartThrown[i] = 0;
            game.playerCurrentScore[i] = 0;
            game.totalMarkEarned[i] = 0;
            game.playerX01_GameOpened[i] = 0;
            for (var t = 0; t < GameData.CricketTargets; t++)
                game.playerCricketMark[i, t] = 0;
            if (registry.ProfileAt(game.idx_PlayerRegistry[i]) is { } profile)
            {
                game.x01_PPD[i] = profile.x01_PPD;
                game.cricket_MPR[i] = profile.cricketAverageMarkPerRound;
            }
            if (clearLegsWon)
                game.legWon[i] = 0;
        }
        Array.Clear(game.cricketOpenSegmentCount);
    }

    /// <summary>Stores every player's profile in the registry, which saves it.</summary>
    public static void SaveProfiles(GameData game, PlayerRegistryController registry, IReadOnlyList<PlayerProfileData> profiles, int players)
    {
        for (var i = 0; i < players && i < profiles.Count; i++)
        {
            var idx = game.idx_PlayerRegistry[i];
            if (registry.ProfileAt(idx) is not null)
                registry.modifyRecord(idx, profiles[i]);
        }
    }
}

/// <summary>The three dart slots of a turn: "---" before a dart, the thrown look for darts thrown, the active look for the next.</summary>
public sealed class DartSlots(Control root)
{
    private readonly Image[] images = [.. Enumerable.Range(1, 3).Select(i => root.Get<Image>("imageDartScore_" + i))];
    private readonly Text[] texts = [.. Enumerable.Range(1, 3).Select(i => root.Get<Text>("textDartScore_" + i))];

    /// <summary>The next dart's slot is pale with black text; the others dark with white text.</summary>
    public void Look(int index, bool active)
    {
        images[index].Sprite = active ? Theme.DartSlotActive : Theme.DartSlotInactive;
        texts[index].Color = active ? Rgba.Black : Rgba.White;
    }

    /// <summary>A new turn: all three read "---", the first is the next.</summary>
    public void Reset()
    {
        for (var i = 0; i < 3; i++)
        {
            texts[i].Value = "---";
            Look(i, active: i == 0);
        }
    }

    /// <summary>The thrown dart's text in its slot with the thrown look, and the next slot active.</summary>
    public void Show(int index, string text)
    {
        texts[index].Value = text;
        Look(index, active: false);
        if (index < 2)
            Look(index + 1, active: true);
    }
}

/// <summary>The effect overlays of the game screens (bullseye, busted): shown at once, hidden after their time.</summary>
public static class Overlays
{
    /// <summary>Each call starts its own hide, so after quick repeats the overlay goes with the first one's time.</summary>
    public static void Flash(Panel overlay, Platform.TaskScope tasks, double seconds)
    {
        overlay.Active = true;
        tasks.After(seconds, () => overlay.Active = false);
    }
}
