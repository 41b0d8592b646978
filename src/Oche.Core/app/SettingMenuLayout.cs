/*
 * Builds the control tree of the settings screen, which AppScreens registers together with
 * SettingMenuController. It only places controls and attaches no handlers, so a button does
 * nothing until other code binds it. Child rectangles are measured from their parent's corner, not
 * the canvas.
 */
using Oche.Core.Platform.Ui;

namespace Oche.Core.App;

/// <summary>The settings menu: the version, the screens and pages it leads to, and back.</summary>
public static class SettingMenuLayout
{
    public static Control Build()
    {
        var canvas = LayoutKit.Canvas();
        canvas.Add(new Image("imgLogo") { Rect = new RectF(120, 40, 420, 210), Sprite = "logo", Color = Rgba.White });
        canvas.Add(LayoutKit.Label("textTitle", "Settings_Title", new RectF(620, 90, 1180, 110), 80, TextAlign.Left));
        // Unlike the labels, this text gets neither a value nor a text key here, so it has to be
        // filled after the build.
        canvas.Add(new Text("textVersionNumber") { Rect = new RectF(620, 190, 1180, 60), FontSize = Theme.BodySize, Align = TextAlign.Left, Color = Theme.TextDim });

        var card = canvas.Add(LayoutKit.Card("panelSettings", new RectF(120, 290, 1680, 600)));
        // Two 760-wide columns at 60 and 860 leave a gap of 40 and a right margin of 60 in the
        // 1680-wide card.
        card.Add(LayoutKit.MenuButton("btnStrixID", "textButtonStrixID", "Settings_Profiles", new RectF(60, 50, 760, 120), "icon_players"));
        card.Add(LayoutKit.MenuButton("btnInstruction", "textButtonInstruction", "Settings_Instructions", new RectF(860, 50, 760, 120), "icon_instructions"));
        card.Add(LayoutKit.MenuButton("btnStore", "textButtonStore", "Settings_Website", new RectF(60, 200, 760, 120), "icon_website"));
        card.Add(LayoutKit.MenuButton("btnPrivacyPolicy", "textButtonPrivacyPolicy", "Settings_Privacy", new RectF(860, 200, 760, 120), "icon_privacy"));

        card.Add(LayoutKit.Label("textSocial", "Settings_Social", new RectF(60, 370, 760, 70), Theme.ButtonTextSize, TextAlign.Left));
        // The three 200-wide icons step by 280, so the last ends at 1620, level with the right
        // column above.
        card.Add(new Button("btnFacebook") { Rect = new RectF(860, 350, 200, 200), Sprite = "icon_social_f", Color = Rgba.White });
        card.Add(new Button("btnTweeter") { Rect = new RectF(1140, 350, 200, 200), Sprite = "icon_social_t", Color = Rgba.White });
        card.Add(new Button("btnInstagram") { Rect = new RectF(1420, 350, 200, 200), Sprite = "icon_social_i", Color = Rgba.White });

        canvas.Add(LayoutKit.MenuButton("btnBack", "textButtonBack", "Button_Back", new RectF(120, 930, 420, 110), "icon_back"));
        var message = LayoutKit.Label("textBrowserMessage", "Settings_BrowserFailed", new RectF(600, 930, 1200, 110), Theme.BodySize, TextAlign.Left);
        // Replaces the white that Label sets.
        message.Color = Rgba.FromHex("#FF8A80");
        // Hidden from the start, so the failure text shows only once something activates it.
        message.Active = false;
        canvas.Add(message);
        return canvas;
    }
}
