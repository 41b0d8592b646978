/*
 * Builds the control tree of the profiles screen: Build adds the title bar, the player list, the
 * editor, the statistics and the chart to a canvas, then the three overlays, which start hidden.
 * UserProfileController and ProfileChart later fetch these controls by name and type, so a name
 * changed here must change there too. Both scroll views are left empty and get their rows from the
 * controllers when the screen starts. Each rectangle is relative to its parent, so the contents of
 * a card move with it.
 */
using Oche.Core.App;
using Oche.Core.I18n;
using Oche.Core.Platform.Ui;

namespace Oche.Core.Players;

/// <summary>
/// The profiles screen: the list of players down the left; at the right the name editor with its
/// buttons above, and the chosen player's statistics beside their chart below.
/// </summary>
public static class ProfilesLayout
{
    /// <summary>
    /// The four cards fit together by hand: the list ends at x 600 and the editor starts at 640;
    /// the editor and the chart both end at x 1860, leaving the list's left margin of 60 at the
    /// right too; list, statistics and chart all end at y 1040. Resizing one means adjusting its
    /// neighbours.
    /// </summary>
    public static readonly RectF ListRect = new(60, 170, 540, 870);
    public static readonly RectF EditorRect = new(640, 170, 1220, 300);
    public static readonly RectF StatisticsRect = new(640, 500, 590, 540);
    public static readonly RectF ChartRect = new(1260, 500, 600, 540);

    public static Control Build()
    {
        var canvas = LayoutKit.Canvas();
        canvas.Add(new Image("imgTitleIcon") { Rect = new RectF(60, 50, 90, 90), Sprite = "icon_players", Color = Theme.LightBlue });
        canvas.Add(LayoutKit.Label("textTitle", "Profiles_Title", new RectF(180, 40, 1000, 110), Theme.TitleSize, TextAlign.Left));
        canvas.Add(LayoutKit.MenuButton("btnBack", "textButtonBack", "Button_Back", new RectF(1500, 45, 360, 100), "icon_back"));

        var list = canvas.Add(LayoutKit.Card("panelProfileList", ListRect));
        list.Add(new ScrollView("scrollProfileList") { Rect = new RectF(20, 20, ListRect.Width - 40, ListRect.Height - 40) });

        var editor = canvas.Add(LayoutKit.Card("panelEditor", EditorRect));
        editor.Add(LayoutKit.Label("textNameLabel", "Profiles_NameLabel", new RectF(40, 16, 560, 48), 30, TextAlign.Left));
        editor.Get<Text>("textNameLabel").Color = Theme.TextDim;
        editor.Add(LayoutKit.Label("textNameRule", "Profiles_NameRule", new RectF(620, 16, 560, 48), 26, TextAlign.Right));
        editor.Get<Text>("textNameRule").Color = Theme.TextDim;
        editor.Add(new InputField("PlayerNameInput") { Rect = new RectF(40, 70, 1140, 96), FontSize = 44 });
        // Button i starts at 40 + i * 292, so the fourth spans 916 to 1182 within the card's width
        // of 1220. A fifth button would not fit at this width.
        const float buttonTop = 190, buttonHeight = 86, buttonWidth = 266, gap = 26;
        // Paired by index with the text keys below, so both arrays need the same order and length.
        string[] buttons = ["btnAddNewPlayer", "btnUpdateProfile", "btnDeletePlayer", "btnExport"];
        string[] keys = ["Profiles_Add", "Profiles_Rename", "Profiles_Delete", "Profiles_Export"];
        for (var i = 0; i < buttons.Length; i++)
        {
            // The label's name swaps the "btn" prefix for "text": "btnAddNewPlayer" gives
            // "textAddNewPlayer". Only the first button, Add, is primary.
            var button = LayoutKit.MenuButton(buttons[i], "text" + buttons[i][3..], keys[i],
                new RectF(40 + i * (buttonWidth + gap), buttonTop, buttonWidth, buttonHeight), primary: i == 0);
            button.Label!.FontSize = 38;
            editor.Add(button);
        }

        var statistics = canvas.Add(LayoutKit.Card("panelStatistics", StatisticsRect));
        statistics.Add(LayoutKit.Label("textStatisticsTitle", "Profiles_Statistics", new RectF(30, 14, 530, 56), 36, TextAlign.Left));
        statistics.Get<Text>("textStatisticsTitle").Color = Theme.LightBlue;
        // The view is 560 by 450. Eight lifetime rows at a pitch of 54 end at 426 and fit; the
        // figures from kept matches can bring the list to thirteen rows, ending at 696, which
        // needs the scrolling.
        statistics.Add(new ScrollView("scrollStatistics") { Rect = new RectF(15, 76, StatisticsRect.Width - 30, StatisticsRect.Height - 90) });

        BuildChart(canvas.Add(LayoutKit.Card("panelChart", ChartRect)));

        canvas.Add(Popup("panelPlayerExistsAlert", new RectF(510, 330, 900, 420), "textPlayerExistsAlert", "Profiles_PlayerExists", "btnPlayerExistOK"));
        // The empty key leaves the text without a localized one, because OnExport writes the
        // message itself, with the path or the error. The card is wide to give a long folder path
        // room.
        canvas.Add(Popup("panelExportDone", new RectF(210, 300, 1500, 480), "textExportDone", "", "btnExportOK"));
        canvas.Add(DeleteQuestion());
        return canvas;
    }

    /// <summary>
    /// The question DELETE asks before a player and every lifetime statistic go: the player's name in
    /// the text, CANCEL at the left, DELETE at the right with the focus, over a dimmed screen.
    /// </summary>
    private static Panel DeleteQuestion()
    {
        var question = new Panel("panelDeleteQuestion") { Rect = new RectF(0, 0, Control.CanvasWidth, Control.CanvasHeight), Color = Rgba.Black.WithAlpha(0.66f), Active = false, Modal = true };
        var card = question.Add(LayoutKit.Card("cardDeleteQuestion", new RectF(410, 290, 1100, 500)));
        // No text key here: OnDeletePlayer fills in the question with the player's name before it
        // shows the panel.
        card.Add(new Text("txtDeleteQuestion") { Rect = new RectF(60, 50, 980, 240), FontSize = 56, Bold = true, Color = Theme.Text });
        card.Add(LayoutKit.MenuButton("btnDeleteCancel", "textDeleteCancel", "Profiles_DeleteCancel", new RectF(60, 330, 460, 120)));
        card.Add(LayoutKit.MenuButton("btnDeleteConfirm", "textDeleteConfirm", "Profiles_DeleteConfirm", new RectF(580, 330, 460, 120), primary: true));
        return question;
    }

    /// <summary>
    /// The hint and the figures share the same area, and ProfileChart.Show makes just one of them
    /// active, depending on whether there is a profile.
    /// </summary>
    private static void BuildChart(Panel chart)
    {
        chart.Add(new Text("textChartName") { Rect = new RectF(30, 14, 540, 56), FontSize = 36, Bold = true, Align = TextAlign.Left, Color = Theme.LightBlue });
        var hint = chart.Add(LayoutKit.Label("textChartHint", "Profiles_ChooseHint", new RectF(40, 180, 520, 160), Theme.BodySize));
        hint.Color = Theme.TextDim;

        // A transparent group at 0,0 with the card's size, so its children use the card's
        // coordinates and one Active switch hides them all. The name and the hint stay outside it.
        var figures = chart.Add(new Panel("panelChartFigures") { Rect = new RectF(0, 0, ChartRect.Width, ChartRect.Height), Color = Rgba.Clear });
        // two bars on a common scale, standing on one line
        figures.Add(new Panel("imgChartBaseline") { Rect = new RectF(36, ProfileChart.Baseline, 272, 3), Color = Theme.TextDim });
        // ProfileChart replaces Y and Height and keeps X and Width. With 30 legs won and 15 lost
        // the bars become 210 and 105 tall, with tops at 140 and 245.
        figures.Add(new Panel("imgBarWon") { Rect = new RectF(56, ProfileChart.Baseline - 4, 100, 4), Color = Theme.BoardGreen, CornerRadius = 8 });
        figures.Add(new Panel("imgBarLost") { Rect = new RectF(188, ProfileChart.Baseline - 4, 100, 4), Color = Theme.BoardRed, CornerRadius = 8 });
        // Y is set by ProfileChart to 52 above the bar's top. Over the tallest bar that is 140 -
        // 52 = 88, clear of the name, which ends at 70. Value, bar and label share the centre x
        // 106, and 238 for the lost side.
        figures.Add(new Text("textBarWonValue") { Rect = new RectF(36, 0, 140, 48), FontSize = 38, Bold = true, Color = Theme.Text });
        figures.Add(new Text("textBarLostValue") { Rect = new RectF(168, 0, 140, 48), FontSize = 38, Bold = true, Color = Theme.Text });
        Dim(figures.Add(LayoutKit.Label("textBarWonLabel", "Profiles_Won", new RectF(26, ProfileChart.Baseline + 10, 160, 44), 28)));
        Dim(figures.Add(LayoutKit.Label("textBarLostLabel", "Profiles_Lost", new RectF(158, ProfileChart.Baseline + 10, 160, 44), 28)));

        // the two averages as large figures at the right
        figures.Add(new Text("textFigureAverage") { Rect = new RectF(340, 84, 230, 110), FontSize = 84, Bold = true, Color = Theme.Text });
        Dim(figures.Add(LayoutKit.Label("textFigureAverageLabel", "Profiles_X01Average", new RectF(330, 190, 250, 44), 26)));
        figures.Add(new Text("textFigureMPR") { Rect = new RectF(340, 250, 230, 110), FontSize = 84, Bold = true, Color = Theme.Text });
        Dim(figures.Add(LayoutKit.Label("textFigureMPRLabel", "Profiles_MarksPerRound", new RectF(330, 356, 250, 44), 26)));

        figures.Add(new Text("textWinShare") { Rect = new RectF(30, 440, 540, 60), FontSize = 34, Color = Theme.Blue202 });
    }

    private static void Dim(Text text) => text.Color = Theme.TextDim;

    /// <summary>A message over the whole screen: a dimmed backdrop that keeps every touch and key, a card with the text and OK.</summary>
    private static Panel Popup(string name, RectF card, string textName, string key, string okName)
    {
        var backdrop = new Panel(name) { Rect = new RectF(0, 0, Control.CanvasWidth, Control.CanvasHeight), Color = Rgba.Black.WithAlpha(0.66f), Active = false, Modal = true };
        var box = backdrop.Add(LayoutKit.Card(name + "Card", card));
        // The text ends 150 above the card's bottom and the button starts 130 above it, which
        // keeps a gap of 20 at any card height.
        box.Add(new Text(textName)
        {
            Rect = new RectF(50, 40, card.Width - 100, card.Height - 190),
            FontSize = Theme.BodySize + 4,
            Color = Theme.Text,
            localizedText = key.Length > 0 ? new LocalizedText(key) : null,
        });
        box.Add(LayoutKit.MenuButton(okName, "text" + okName[3..], "Button_OK", new RectF((card.Width - 360) / 2, card.Height - 130, 360, 100), primary: true));
        return backdrop;
    }
}
