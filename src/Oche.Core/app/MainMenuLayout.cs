/*
 * Builds the main menu's control tree and returns its canvas, without wiring any behaviour. Build
 * places the left column by row number, then adds the welcome panel and three submenu cards in one
 * shared rectangle, and last the page view, the message and the quit question, which lie over the
 * menu. Submenu makes an empty titled card and AddColumn fills it with evenly spaced buttons. The
 * control names are the link to MainMenu, which finds its buttons and panels by them, and the
 * submenus and overlays start inactive until that class shows them.
 */
using Oche.Core.I18n;
using Oche.Core.Platform.Ui;

namespace Oche.Core.App;

/// <summary>The main menu: the menu buttons down the left, the open submenu in a card on the right.</summary>
public static class MainMenuLayout
{
    public const float MenuX = 120;
    public const float MenuWidth = 660;
    public const float ButtonHeight = 96;
    public const float Gap = 14;
    /// <summary>
    /// Top and height match the left column: seven rows of 96 with six gaps of 14 make 756. Another
    /// menu row, or a new ButtonHeight or Gap, breaks that match.
    /// </summary>
    public static readonly RectF CardRect = new(900, 272, 900, 756);

    /// <summary>The language buttons, in language index order, with their text keys.</summary>
    public static readonly string[] LanguageKeys =
    [
        "Language_English", "Language_German", "Language_French", "Language_Spanish",
        "Language_Italian", "Language_Dutch", "Language_Korean",
    ];

    /// <summary>
    /// Rows are 110 apart, the button height plus the gap: row 0 starts at 272 and row 6 at 932,
    /// ending at 1028 like the card.
    /// </summary>
    private static RectF MenuRow(int row) => new(MenuX, 272 + row * (ButtonHeight + Gap), MenuWidth, ButtonHeight);

    public static Control Build()
    {
        var canvas = LayoutKit.Canvas();
        canvas.Add(new Image("imgLogo") { Rect = new RectF(MenuX, 40, 420, 210), Sprite = "logo", Color = Rgba.White });

        canvas.Add(LayoutKit.MenuButton("btnQuickPlay", "textQuickPlay", "MainMenu_QuickPlay", MenuRow(0), "icon_quickplay", primary: true));
        canvas.Add(LayoutKit.MenuButton("btnGameSetup", "textGameSetup", "MainMenu_GameSetup", MenuRow(1), "icon_gamesetup"));
        canvas.Add(LayoutKit.MenuButton("btnProfile", "textProfile", "MainMenu_Profile", MenuRow(2), "icon_players"));
        canvas.Add(LayoutKit.MenuButton("btnHistory", "textHistory", "MainMenu_History", MenuRow(3), "icon_statistics"));
        canvas.Add(LayoutKit.MenuButton("btnInstruction", "textInstruction", "MainMenu_Instruction", MenuRow(4), "icon_instructions"));
        canvas.Add(LayoutKit.MenuButton("btnLanguage", "textLanguage", "MainMenu_Language", MenuRow(5), "icon_language"));
        canvas.Add(LayoutKit.MenuButton("btnSettings", "textSettings", "MainMenu_Settings", MenuRow(6), "icon_settings"));

        // what the right side shows while no submenu is open
        var welcome = canvas.Add(new Panel("panelWelcome") { Rect = CardRect, Color = Rgba.Clear });
        // Child positions count from the parent's corner, so 150 and 78 centre the 600 square in
        // the 900 by 756 panel.
        welcome.Add(new Image("imgBoard") { Rect = new RectF(150, 78, 600, 600), Sprite = "icon_board", Color = Theme.TextDim.WithAlpha(0.35f) });

        var quick = Submenu(canvas, "panelQuickPlay", "textQuickPlayTitle", "MainMenu_QuickPlay");
        AddColumn(quick, 150, 132,
        [
            ("btnQuick301", "textQuick301", "MainMenu_Quick301"),
            ("btnQuickCricket", "textQuickCricket", "MainMenu_QuickCricket"),
            ("btnPrevious", "textPrevious", "MainMenu_Previous"),
            ("btnFavorite", "textFavorite", "MainMenu_Favorite"),
        ]);

        var instruction = Submenu(canvas, "panelInstructionMenu", "textInstructionTitle", "MainMenu_Instruction");
        AddColumn(instruction, 140, 112,
        [
            ("btnInfo_Mounting", "textInfo_Mounting", "Info_Mounting"),
            ("btnInfo_Operating", "textInfo_Operating", "Info_Operating"),
            ("btnInfo_TroubleShoot", "textInfo_TroubleShoot", "Info_TroubleShoot"),
            ("btnInfo_GameRules", "textInfo_GameRules", "Info_GameRules"),
            ("btnInfo_Supports", "textInfo_Supports", "Info_Supports"),
        ]);

        var language = Submenu(canvas, "panelLanguage", "textLanguageTitle", "MainMenu_Language");
        // The position in LanguageKeys becomes the number in the button's name, the index MainMenu
        // stores and the index into InstructionPages.Suffixes. German, for example, is 1 in both
        // lists, so a new order in one needs the same order in the other.
        AddColumn(language, 130, 82, [.. LanguageKeys.Select((key, i) => ("btnLanguage" + i, "textLanguage" + i, key))]);

        // the page view of an instruction page, over everything
        var page = canvas.Add(new Panel("panelInstruction") { Rect = new RectF(0, 0, Control.CanvasWidth, Control.CanvasHeight), Color = Theme.Background, Active = false, Modal = true });
        // PagePanel looks this rectangle up by name and binds the web view's frame to it; it ends
        // at 880, which leaves the OK button at 920 uncovered.
        page.Add(new Panel("rectInstructionWebView") { Rect = new RectF(120, 60, 1680, 820), Color = Theme.Card, CornerRadius = 28 });
        page.Add(LayoutKit.MenuButton("btnInstructionOK", "textInstructionOK", "Button_OK", new RectF(760, 920, 400, 110), primary: true));

        // a short message, for instance when a start is refused
        var message = canvas.Add(new Panel("panelMessage") { Rect = new RectF(360, 860, 1200, 160), Color = Theme.BoardRed, CornerRadius = 24, Active = false });
        // It has no text key, because MainMenu.ShowMessage puts in text that is already localized.
        message.Add(new Text("textMessage") { Rect = new RectF(30, 0, 1140, 160), FontSize = Theme.BodySize, Color = Rgba.White });

        // the question Back asks when nothing is open, over a dimmed menu
        var quit = canvas.Add(new Panel("panelQuitQuestion") { Rect = new RectF(0, 0, Control.CanvasWidth, Control.CanvasHeight), Color = Rgba.Black.WithAlpha(0.6f), Active = false, Modal = true });
        var card = quit.Add(LayoutKit.Card("cardQuitQuestion", new RectF(510, 320, 900, 440)));
        card.Add(LayoutKit.Label("textQuitQuestion", "MainMenu_QuitQuestion", new RectF(60, 50, 780, 170), Theme.TitleSize));
        card.Add(LayoutKit.MenuButton("btnQuitCancel", "textQuitCancel", "MainMenu_QuitCancel", new RectF(60, 270, 370, 120)));
        card.Add(LayoutKit.MenuButton("btnQuitApp", "textQuitApp", "MainMenu_Quit", new RectF(470, 270, 370, 120), primary: true));
        return canvas;
    }

    /// <summary>
    /// The title ends 118 below the card's top, so a column added to the card has to start lower
    /// than that.
    /// </summary>
    private static Panel Submenu(Control canvas, string name, string titleName, string titleKey)
    {
        var card = canvas.Add(LayoutKit.Card(name, CardRect));
        card.Active = false;
        card.Add(new Text(titleName)
        {
            Rect = new RectF(60, 28, 780, 90),
            FontSize = Theme.TitleSize,
            Color = Theme.LightBlue,
            Align = TextAlign.Left,
            Bold = true,
            localizedText = new LocalizedText(titleKey),
        });
        return card;
    }

    /// <summary>
    /// Spreads the buttons over the card from top down to a margin of 40, with gaps of at most 24.
    /// Four quick-play buttons of 132 from 150 leave 38 for three gaps, about 12.7 each; the seven
    /// language buttons get 2 each. Top and height have to suit the number of buttons, as the gap
    /// has no lower limit: an eighth language would make it -10 and the buttons would overlap.
    /// </summary>
    private static void AddColumn(Panel card, float top, float height, (string Button, string Text, string Key)[] buttons)
    {
        // Max keeps a single button from dividing by zero, as it has no gap to share out.
        var gap = Math.Min(24, (card.Rect.Height - top - 40 - buttons.Length * height) / Math.Max(1, buttons.Length - 1));
        for (var i = 0; i < buttons.Length; i++)
        {
            var (button, text, key) = buttons[i];
            card.Add(LayoutKit.MenuButton(button, text, key, new RectF(60, top + i * (height + gap), 780, height)));
        }
    }
}
