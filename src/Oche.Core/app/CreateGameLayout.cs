/*
 * Builds the control tree of the game creation screen and holds the names, grids and measures that
 * its controllers share with it. Build creates the controls with their places and text keys but
 * binds no behaviour; CreateGameController later finds them by name and fills in what depends on
 * the setup. A control's rectangle is relative to its parent, so moving a card moves all it holds.
 * The private helpers each make one kind of control, and CloseSelector is the runtime counterpart
 * that leads from a selector back to the setup panel.
 */
using Oche.Core.I18n;
using Oche.Core.Platform;
using Oche.Core.Platform.Ui;

namespace Oche.Core.App;

/// <summary>
/// The game creation screen: the game and variant lists on the left, the players and the options on the
/// right, the starts at the bottom; the two selectors and the quick games open over the setup panel.
/// </summary>
public static class CreateGameLayout
{
    /// <summary>
    /// These names are used to build the panels, to look them up in the controller and to close
    /// them, so they are kept in one place.
    /// </summary>
    public const string MainPanel = "panelMain";
    public const string NumOfPlayersSelector = "PanelNumOfPlayersSelector";
    public const string PlayerSelector = "PanelPlayerSelector";
    public const string QuickStartPanel = "panelQuickStart";

    /// <summary>
    /// One column of entries 400 wide and 88 high, 12 apart. Six of them take 6 × 88 + 5 × 12 =
    /// 588, exactly the height of the scroll view in Build.
    /// </summary>
    public static readonly ListGrid GameTypeGrid = new(1, 400, 88, 0, 12, 40);
    public static readonly ListGrid VariantGrid = new(1, 420, 88, 0, 12, 40);
    /// <summary>
    /// Three columns of 296 with two gaps of 16 make 920, the width of the panelNumberOfPlayers
    /// view.
    /// </summary>
    public static readonly ListGrid NumOfPlayersGrid = new(3, 296, 110, 16, 16, 40);
    /// <summary>
    /// Three columns of 496 with two gaps of 16 make 1520, the width of the PlayerSelectContent
    /// view; a change to one needs the other.
    /// </summary>
    public static readonly ListGrid PlayerGrid = new(3, 496, 96, 16, 16, 36);

    /// <summary>Slot buttons: two columns, filled row by row, so in team play team 1 (slots 1 and 3) is the left column.</summary>
    public static readonly float SlotWidth = 375, SlotHeight = 72;

    /// <summary>
    /// The width and font size must match the txtPlayerName text in Build (375 − 92 = 283 at size
    /// 36), or names would be cut for a different space than they have.
    /// </summary>
    public static int SlotNameUnits => SlotText.UnitsFor(SlotWidth - 92, 36);

    /// <summary>
    /// Relative to the players' card. Slot 5 is column 1, row 2 (the division drops the remainder):
    /// x = 30 + 405 = 435, y = 140 + 2 × 86 = 312. Slot 7 ends at 398 + 72 = 470, the card's full
    /// height, so another row would need a taller card.
    /// </summary>
    public static RectF SlotRect(int slot) => new(30 + slot % 2 * (SlotWidth + 30), 140 + slot / 2 * (SlotHeight + 14), SlotWidth, SlotHeight);

    public static Control Build()
    {
        var canvas = LayoutKit.Canvas();
        canvas.Add(LayoutKit.Label("textTitle", "MainMenu_GameSetup", new RectF(60, 30, 1100, 100), Theme.TitleSize, TextAlign.Left));
        canvas.Add(LayoutKit.MenuButton("btnBack", "textBack", "Game_MainMenu", new RectF(1440, 30, 420, 100), "icon_back"));

        // A clear panel that holds the cards and the three bottom buttons, so a selector can hide
        // the whole setup with one flag. The title and the back button sit on the canvas and are
        // not hidden with it.
        var main = canvas.Add(new Panel(MainPanel) { Rect = new RectF(0, 0, Control.CanvasWidth, Control.CanvasHeight), Color = Rgba.Clear });
        var types = main.Add(LayoutKit.Card("cardGameType", new RectF(60, 150, 440, 782)));
        types.Add(Heading("textGameTypeTitle", "CreateGame_Game", new RectF(30, 18, 380, 70)));
        types.Add(new ScrollView("GameTypeContent") { Rect = new RectF(20, 100, 400, 588) });

        var variants = main.Add(LayoutKit.Card("cardGameVariant", new RectF(530, 150, 460, 782)));
        variants.Add(Heading("textGameVariantTitle", "CreateGame_Variant", new RectF(30, 18, 400, 70)));
        // six whole entries in view
        variants.Add(new ScrollView("GameVariantContent") { Rect = new RectF(20, 100, 420, 588) });

        var players = main.Add(LayoutKit.Card("cardPlayers", new RectF(1020, 150, 840, 470)));
        players.Add(Heading("textPlayersTitle", "CreateGame_Players", new RectF(30, 18, 380, 70)));
        // Its text has no key here; DrawSlots writes the player count or the team text into it.
        players.Add(Choice("btnNumberOfPlayers", "textNumberOfPlayers", new RectF(430, 16, 380, 76), 38));
        // Starts hidden; DrawSlots shows it only for team play.
        players.Add(new Text("textTeams") { Rect = new RectF(30, 96, 780, 40), FontSize = 30, Color = Theme.TextDim, Align = TextAlign.Left, localizedText = new LocalizedText("CreateGame_Teams"), Active = false });
        for (var slot = 0; slot < 8; slot++)
        {
            var button = players.Add(new Button("btnPlayerName" + (slot + 1)) { Rect = SlotRect(slot), Sprite = Theme.ButtonSprite, Color = Theme.Button });
            // The text starts at 78 to clear the number picture, which ends at 14 + 52 = 66, and
            // stops 14 short of the button's right edge.
            button.Add(new Text("txtPlayerName" + (slot + 1)) { Rect = new RectF(78, 0, SlotWidth - 92, SlotHeight), FontSize = 36, Color = Theme.Text, Align = TextAlign.Left });
            // Add returns the control it was given, so the number becomes a child of the picture
            // and not of the button.
            button.Add(new Image("imgSlot" + (slot + 1)) { Rect = new RectF(14, 12, 52, 48), Sprite = Theme.DartSlotInactive, Color = Rgba.White })
                .Add(new Text("textSlotNumber" + (slot + 1), (slot + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)) { Rect = new RectF(0, 0, 52, 48), FontSize = 32, Bold = true, Color = Theme.LightBlue });
        }

        var options = main.Add(LayoutKit.Card("cardOptions", new RectF(1020, 640, 840, 292)));
        options.Add(RowLabel("textLegsTitle", "CreateGame_Legs", new RectF(30, 16, 150, 56)));
        // The leg labels are plain numbers, so they get no text key and their value is set here.
        // The last switch ends at 180 + 3 × 86 + 76 = 514, clear of the handicap label at 540.
        foreach (var (leg, i) in new[] { 1, 3, 5, 7 }.Select((l, i) => (l, i)))
            options.Add(Switch("leg" + leg, "textLeg" + leg, null, new RectF(180 + i * 86, 16, 76, 56))).Label!.Value = leg.ToString(System.Globalization.CultureInfo.InvariantCulture);
        options.Add(RowLabel("textHandicapTitle", "CreateGame_Handicap", new RectF(540, 16, 180, 56)));
        options.Add(Switch("handicap", "textHandicap", null, new RectF(726, 16, 90, 56)));
        // The in and out rules each get a panel of their own so the controller can hide a whole
        // row, label included, at once.
        var inRow = options.Add(new Panel("optionIn") { Rect = new RectF(0, 84, 840, 56), Color = Rgba.Clear });
        inRow.Add(RowLabel("textInTitle", "CreateGame_In", new RectF(30, 0, 150, 56)));
        var outRow = options.Add(new Panel("optionOut") { Rect = new RectF(0, 152, 840, 56), Color = Rgba.Clear });
        outRow.Add(RowLabel("textOutTitle", "CreateGame_Out", new RectF(30, 0, 150, 56)));
        // Control names and text keys are both formed from these words: "Double" gives doubleIn,
        // textDoubleIn and CreateGame_Double. The controller looks the toggles up by the resulting
        // names.
        string[] rules = ["Single", "Double", "Master"];
        for (var i = 0; i < 3; i++)
        {
            inRow.Add(Switch(rules[i].ToLowerInvariant() + "In", "text" + rules[i] + "In", "CreateGame_" + rules[i], new RectF(180 + i * 215, 0, 205, 56)));
            outRow.Add(Switch(rules[i].ToLowerInvariant() + "Out", "text" + rules[i] + "Out", "CreateGame_" + rules[i], new RectF(180 + i * 215, 0, 205, 56)));
        }
        // who throws first in each leg, for every game
        options.Add(RowLabel("textStarterTitle", "CreateGame_Starter", new RectF(30, 220, 150, 56)));
        // The controller finds these as starterFirst, starterAlternate and starterBullOff, so the
        // spelling and capitals here matter.
        string[] starters = ["First", "Alternate", "BullOff"];
        for (var i = 0; i < starters.Length; i++)
            options.Add(Switch("starter" + starters[i], "textStarter" + starters[i], "CreateGame_Starter" + starters[i], new RectF(180 + i * 215, 220, 205, 56)));
        // Covers the same space as the two rule rows, from 84 to 208, and is shown by DrawInAndOut
        // exactly when they are hidden.
        options.Add(new Text("textSingleInOut") { Rect = new RectF(30, 84, 780, 124), FontSize = 34, Color = Theme.TextDim, Align = TextAlign.Left, localizedText = new LocalizedText("CreateGame_SingleInOut"), Active = false });

        // the three buttons in one row under the cards, the left cards as tall as the players' and options' cards
        main.Add(LayoutKit.MenuButton("btnQuickStart", "textQuickStart", "CreateGame_QuickGames", new RectF(60, 952, 440, 100), "icon_quickplay"));
        main.Add(LayoutKit.MenuButton("btnSaveFavorite", "textSaveFavorite", "CreateGame_SaveFavorite", new RectF(530, 952, 460, 100)));
        main.Add(LayoutKit.MenuButton("btnPlay", "textPlay", "CreateGame_Play", new RectF(1020, 952, 840, 100), primary: true));

        // Popup returns the inner card, so what is added next is placed relative to the card,
        // while the name belongs to the dimming panel around it.
        var numbers = Popup(canvas, NumOfPlayersSelector, new RectF(460, 150, 1000, 620), "textNumOfPlayersTitle", "CreateGame_NumberOfPlayers", "btnNumOfPlayersClose");
        numbers.Add(new ScrollView("panelNumberOfPlayers") { Rect = new RectF(40, 130, 920, 460) });

        // The empty key leaves the title without a fixed text; onSelectPlayerButton writes it with
        // the slot's number each time the list is opened from a slot.
        var selector = Popup(canvas, PlayerSelector, new RectF(160, 150, 1600, 860), "textPlayerSelectorTitle", "", "btnPlayerSelectorClose");
        selector.Add(new ScrollView("PlayerSelectContent") { Rect = new RectF(40, 130, 1520, 700) });

        var quick = Popup(canvas, QuickStartPanel, new RectF(460, 150, 1000, 820), "textQuickStartTitle", "CreateGame_QuickGames", "btnQuickStartClose");
        quick.Add(new Text("textQuickStartNote") { Rect = new RectF(40, 116, 920, 80), FontSize = 32, Color = Theme.TextDim, Align = TextAlign.Left, localizedText = new LocalizedText("CreateGame_QuickGamesNote") });
        (string Button, string Text, string Key)[] quickButtons =
        [
            ("btnQuick301", "textQuick301", "MainMenu_Quick301"),
            ("btnQuickCricket", "textQuickCricket", "MainMenu_QuickCricket"),
            ("btnPreviousGame", "textPreviousGame", "MainMenu_Previous"),
            ("btnFavorite", "textFavorite", "MainMenu_Favorite"),
        ];
        // The fourth button starts at 220 + 3 × 142 = 646 and ends at 764, inside the card's 820;
        // a fifth would not fit.
        for (var i = 0; i < quickButtons.Length; i++)
            quick.Add(LayoutKit.MenuButton(quickButtons[i].Button, quickButtons[i].Text, quickButtons[i].Key, new RectF(40, 220 + i * 142, 920, 118)));

        var warning = Popup(canvas, "setupIncompleteWarning", new RectF(460, 330, 1000, 420), "textSetupIncompleteTitle", "CreateGame_NotReady", "btnWarningOK", closeKey: "Button_OK");
        // Left empty here; ShowWarning writes the reason before it shows the box.
        warning.Add(new Text("textSetupIncomplete") { Rect = new RectF(40, 120, 920, 160), FontSize = Theme.BodySize, Color = Theme.Text, Align = TextAlign.Left });
        ((Text)warning.Find("textSetupIncompleteTitle")!).Color = Theme.BoardRed;

        var favorite = Popup(canvas, "panelSaveFavoriteConfirm", new RectF(460, 330, 1000, 420), "textSaveFavoriteTitle", "CreateGame_FavoriteSaved", "btnSaveFavoriteOK", closeKey: "Button_OK");
        favorite.Add(new Text("textSaveFavorite") { Rect = new RectF(40, 120, 920, 160), FontSize = Theme.BodySize, Color = Theme.Text, Align = TextAlign.Left, localizedText = new LocalizedText("CreateGame_FavoriteSavedNote") });
        return canvas;
    }

    /// <summary>A drawn list entry, as the lists' pools make them.</summary>
    public static Button ListEntry(string name, ListGrid grid)
    {
        // Made at 0, 0 in the grid's entry size; its place in a list comes from the grid's
        // EntryRect.
        var button = new Button(name) { Sprite = Theme.ButtonSprite, Color = Theme.Button, Rect = new RectF(0, 0, grid.EntryWidth, grid.EntryHeight) };
        button.Add(new Text(name + "_text") { Rect = new RectF(20, 0, grid.EntryWidth - 40, grid.EntryHeight), FontSize = grid.FontSize, Bold = true, Color = Theme.Text });
        return button;
    }

    /// <summary>Where a list's entry lies on the canvas while the list is not scrolled.</summary>
    public static RectF EntryOnCanvas(Control layout, string listName, ListGrid grid, int index)
    {
        // The view's own place includes that of its parents: GameTypeContent lies at 60 + 20 = 80
        // and 150 + 100 = 250, and the entry's place in the grid is added to that.
        var view = layout.Get<ScrollView>(listName).ScreenRect;
        return grid.EntryRect(index).Offset(view.X, view.Y);
    }

    /// <summary>Hides a selector and shows the setup panel again; a panel the tree lacks is logged and skipped.</summary>
    public static void CloseSelector(Control root, ILog log, string selector)
    {
        // The two steps don't depend on each other: with a selector name that isn't found, the
        // setup panel is still shown, so the player isn't left without it.
        if (root.Find(selector) is { } panel)
            panel.Active = false;
        else
            log.Info(selector + " NOT found");
        if (root.Find(MainPanel) is { } main)
            main.Active = true;
        else
            log.Info(MainPanel + " NOT found");
    }

    private static Text Heading(string name, string key, RectF rect) => new(name)
    {
        Rect = rect,
        FontSize = 42,
        Bold = true,
        Color = Theme.LightBlue,
        Align = TextAlign.Left,
        localizedText = new LocalizedText(key),
    };

    private static Text RowLabel(string name, string key, RectF rect) => new(name)
    {
        Rect = rect,
        FontSize = 32,
        Bold = true,
        Color = Theme.TextDim,
        Align = TextAlign.Left,
        localizedText = new LocalizedText(key),
    };

    /// <summary>
    /// Takes no text key, as its label shows a value that the controller sets while the screen
    /// runs.
    /// </summary>
    private static Button Choice(string name, string textName, RectF rect, float size)
    {
        var button = new Button(name) { Rect = rect, Sprite = Theme.ButtonSprite, Color = Theme.ButtonPrimary };
        button.Add(new Text(textName) { Rect = new RectF(20, 0, rect.Width - 40, rect.Height), FontSize = size, Bold = true, Color = Theme.Text });
        return button;
    }

    /// <summary>
    /// With a null key the label has no localized text, and something else has to fill it: Build
    /// does so for the leg numbers, and the controller gives the handicap switch its own words for
    /// on and off.
    /// </summary>
    private static Toggle Switch(string name, string textName, string? key, RectF rect)
    {
        var toggle = new Toggle(name) { Rect = rect, Sprite = Theme.ButtonSprite, Color = Theme.Button };
        toggle.Add(new Text(textName)
        {
            Rect = new RectF(8, 0, rect.Width - 16, rect.Height),
            FontSize = 32,
            Bold = true,
            Color = Theme.Text,
            localizedText = key is null ? null : new LocalizedText(key),
        });
        return toggle;
    }

    /// <summary>A panel over the whole canvas that dims what lies below and holds a card with a title and a close button.</summary>
    private static Panel Popup(Control canvas, string name, RectF cardRect, string titleName, string titleKey, string closeName, string closeKey = "Game_Cancel")
    {
        // Created hidden, so a popup appears only once a controller sets it active.
        var overlay = canvas.Add(new Panel(name) { Rect = new RectF(0, 0, Control.CanvasWidth, Control.CanvasHeight), Color = Theme.Background.WithAlpha(0.8f), Active = false, Modal = true });
        var card = overlay.Add(LayoutKit.Card(name + "Card", cardRect));
        // The title ends at the card's width − 380 and the close button begins at width − 340,
        // which keeps 40 between them when the button is at the top.
        card.Add(new Text(titleName)
        {
            Rect = new RectF(40, 24, cardRect.Width - 420, 90),
            FontSize = 52,
            Bold = true,
            Color = Theme.LightBlue,
            Align = TextAlign.Left,
            localizedText = titleKey.Length == 0 ? null : new LocalizedText(titleKey),
        });
        // An OK button goes to the bottom right, below the message: in a card of 1000 × 420 it
        // lies at 660, 290, just under a text ending at 280. Any other key puts the button at the
        // top right, level with the title, which leaves the space below to the list.
        var closeRect = closeKey == "Button_OK"
            ? new RectF(cardRect.Width - 340, cardRect.Height - 130, 300, 100)
            : new RectF(cardRect.Width - 340, 24, 300, 90);
        card.Add(LayoutKit.MenuButton(closeName, "text" + closeName, closeKey, closeRect));
        return card;
    }
}
