/*
 * Drives the settings screen through its buttons and checks the delayed actions behind them. A
 * click changes the button's look at once, and the page or screen opens about half a second later,
 * so the tests look once before and once after that moment. The simulated browser records the
 * addresses it opened and can be told to fail. Tests that need other addresses put a
 * settings/links.json among the shipped files before the app starts. Refused addresses and failed
 * openings are checked in the log, and mostly in the on-screen message too.
 */
using Oche.Core.App;
using Oche.Core.Data;
using Oche.Core.Platform;
using Oche.Core.Platform.Ui;
using Oche.Testing;

namespace Oche.Core.Tests.App;

public class SettingMenuTests
{
    /// <summary>
    /// Starts the app, waits up to 12 s for the main menu and opens the settings from there. Links
    /// are given through files before the start. Without them the tests below expect the standard
    /// torvex.example pages. The caller disposes the harness.
    /// </summary>
    private static OcheHarness AtSettings(IShippedFiles? files = null)
    {
        var app = OcheHarness.Start(new HarnessOptions { ShippedFiles = files });
        app.AdvanceUntil(() => app.Screen == ScreenNumbers.MainMenu, 12, "the main menu");
        app.Click("btnSettings");
        app.Frame();
        Assert.Equal(AppScreens.Settings, app.Screen);
        app.Frame();
        return app;
    }

    [Fact]
    public void The_version_reads_APP_VERSION_and_the_version_string()
    {
        using var app = AtSettings();

        Assert.Equal("APP VERSION 1.0", app.TextOf("textVersionNumber"));
    }

    [Fact]
    public void A_social_button_changes_its_picture_at_once_and_opens_its_page_half_a_second_later()
    {
        using var app = AtSettings();

        app.Click("btnFacebook");
        Assert.Equal("icon_social_f_inactive", app.Get<Button>("btnFacebook").Sprite);
        Assert.Contains(app.Audio.Played, p => p is { Source: "audioSource", Clip: "Click" });
        // 0.45 s is just short of the half second and the next step reaches 0.55 s, so the two
        // checks enclose the moment of opening.
        app.Advance(0.45);
        Assert.Empty(app.Browser.Opened);
        app.Advance(0.1);

        Assert.Equal(["https://social.torvex.example/facebook"], app.Browser.Opened.Select(u => u.ToString()));
        Assert.Equal("icon_social_f", app.Get<Button>("btnFacebook").Sprite);
    }

    [Fact]
    public void The_pressed_website_button_stays_readable_and_looks_as_before_once_the_page_has_opened()
    {
        using var app = AtSettings();
        var button = app.Get<Button>("btnStore");
        // The look is taken before the click, so the later comparison holds whatever picture the
        // theme gives this button.
        var before = button.Sprite;

        app.Click("btnStore");
        Assert.Equal(Theme.ButtonPressedSprite, button.Sprite);
        // dark text and icon on the light pressed picture
        Assert.Equal(Theme.Background, app.Get<Text>("textButtonStore").Color);
        Assert.Equal(Theme.Background, app.Get<Image>("imgbtnStore").Color);
        app.Advance(0.55);

        Assert.Single(app.Browser.Opened);
        Assert.Equal(before, button.Sprite);
        // Label and icon return to different colors, white and Theme.Text, so each has to be
        // restored to its own value.
        Assert.Equal(Rgba.White, app.Get<Text>("textButtonStore").Color);
        Assert.Equal(Theme.Text, app.Get<Image>("imgbtnStore").Color);
        Assert.False(app.IsShown("textBrowserMessage"));
    }

    [Fact]
    public void A_page_that_does_not_open_says_so_on_the_screen_for_a_few_seconds()
    {
        using var app = AtSettings();
        app.Browser.Fails = true;

        app.Click("btnStore");
        app.Advance(0.55);

        Assert.Empty(app.Browser.Opened);
        Assert.True(app.IsShown("textBrowserMessage"));
        Assert.Equal("The page https://www.torvex.example/ could not be opened: no web browser answered.", app.TextOf("textBrowserMessage"));
        // The log names the address as well, so a failure can still be traced after the message
        // has left the screen.
        Assert.True(app.Log.Has("Settings: the browser did not open https://www.torvex.example/"));
        app.Advance(SettingMenuController.MessageSeconds);
        Assert.False(app.IsShown("textBrowserMessage"));
    }

    [Theory]
    [InlineData("https://www.torvex.example/a\\nb", "control characters or line breaks")]
    [InlineData("https://www.torvex.example/\\u0007", "control characters or line breaks")]
    [InlineData("http:///nohost", "not an absolute address")]
    [InlineData("", "the address is empty")]
    public void An_address_with_line_breaks_or_no_host_is_refused_and_the_screen_says_so(string address, string reason)
    {
        var files = new MemoryShippedFiles();
        files.Put("settings/links.json", "{\"website\":\"" + address + "\"}");
        using var app = AtSettings(files);

        app.Click("btnStore");
        app.Advance(0.55);

        Assert.Empty(app.Browser.Opened);
        Assert.True(app.IsShown("textBrowserMessage"));
        // The screen reports that the page did not open, and the precise reason is looked for in
        // the error log.
        Assert.Contains(app.Log.Errors, e => e.Message.Contains(reason, StringComparison.Ordinal));
    }

    [Fact]
    public void The_privacy_policy_clicks_without_a_new_picture_and_opens_its_page()
    {
        using var app = AtSettings();
        // ToList takes the pictures now. Without it the query would run only at the comparison,
        // after the click, and compare the later state with itself.
        var sprites = app.Root.Descendants().OfType<Button>().Select(b => b.Sprite).ToList();

        app.Click("btnPrivacyPolicy");
        app.Advance(0.6);

        Assert.Equal(sprites, app.Root.Descendants().OfType<Button>().Select(b => b.Sprite));
        Assert.Equal("https://www.torvex.example/privacy", Assert.Single(app.Browser.Opened).ToString());
    }

    [Fact]
    public void The_instruction_button_opens_the_main_menu_with_its_instruction_submenu()
    {
        using var app = AtSettings();

        app.Click("btnInstruction");
        Assert.Equal(Theme.ButtonPressedSprite, app.Get<Button>("btnInstruction").Sprite);
        // The button shows its pressed picture first. The change of screen waits like the pages
        // do, so 0.6 s is enough to pass it.
        app.Advance(0.6);

        Assert.Equal(ScreenNumbers.MainMenu, app.Screen);
        Assert.True(app.IsShown("panelInstructionMenu"));
    }

    [Fact]
    public void Leaving_the_menu_cancels_its_pending_actions()
    {
        using var app = AtSettings();

        app.Click("btnStore");
        // The screen is changed directly while the opening of the page is still waiting. One
        // second then runs well past the half second, so an action that outlived its screen would
        // show up in Opened.
        app.App.Screens.Open(ScreenNumbers.MainMenu);
        app.Advance(1);

        Assert.Empty(app.Browser.Opened);
    }

    /// <summary>
    /// The first three cases are valid link files with an address that lacks an http or https
    /// scheme, and the last is no JSON at all. There the browser stays unused too, so an unreadable
    /// file does not lead to a standard page being opened instead.
    /// </summary>
    [Theory]
    [InlineData("{\"website\":\"file:///etc/passwd\"}", "is not an http or https address")]
    [InlineData("{\"website\":\"javascript:alert(1)\"}", "is not an http or https address")]
    [InlineData("{\"website\":\"www.torvex.example\"}", "is not an http or https address")]
    [InlineData("not json", "is not a links file")]
    public void An_address_that_is_not_a_web_page_is_never_opened(string links, string logged)
    {
        var files = new MemoryShippedFiles();
        files.Put("settings/links.json", links);
        using var app = AtSettings(files);

        app.Click("btnStore");
        app.Advance(0.6);

        Assert.Empty(app.Browser.Opened);
        Assert.Contains(app.Log.Errors, e => e.Message.Contains(logged, StringComparison.Ordinal));
    }
}
