/*
 * Tests the main menu through the harness: its submenus, language choice, sounds, button looks and
 * the way to the profiles screen. AtMainMenu starts the app and waits for the splash to pass; the
 * keyboard tests use it too. A test that needs saved settings puts /gamedata.json into a
 * MemoryStorage before the start, since the app is already running when AtMainMenu returns. Clicks
 * go through the harness by button name, while a few steps call the controller or a control
 * directly.
 */
using Oche.Core.App;
using Oche.Core.Data;
using Oche.Core.Platform.Ui;
using Oche.Testing;

namespace Oche.Core.Tests.App;

public class MainMenuTests
{
    /// <summary>The app past its splash, on the main menu.</summary>
    internal static OcheHarness AtMainMenu(MemoryStorage? storage = null)
    {
        var app = OcheHarness.Start(new HarnessOptions { Memory = storage });
        app.AdvanceUntil(() => app.Screen == ScreenNumbers.MainMenu, 5, "the main menu");
        return app;
    }

    /// <summary>
    /// Keeps the order of the array, not of opening, so results compare directly. panelWelcome is
    /// in the list because it stands in when no submenu is open.
    /// </summary>
    private static string[] Shown(OcheHarness app) =>
        [.. new[] { "panelInstructionMenu", "panelQuickPlay", "panelLanguage", "panelWelcome" }.Where(app.IsShown)];

    [Fact]
    public void At_most_one_submenu_is_shown_and_its_button_shows_and_hides_it()
    {
        using var app = AtMainMenu();
        var menu = app.ControllerAs<MainMenu>();
        Assert.Equal(["panelWelcome"], Shown(app));

        app.Click("btnLanguage");
        Assert.Equal(["panelLanguage"], Shown(app));
        app.Click("btnQuickPlay");
        Assert.Equal(["panelQuickPlay"], Shown(app));
        app.Click("btnLanguage");
        Assert.Equal(["panelLanguage"], Shown(app));
        Assert.Equal((false, false, true), (menu.isInstructionSubmenuActive, menu.isQuickPlaySubmenuActive, menu.isLanguageSubmenuActive));
        app.Click("btnLanguage");
        Assert.Equal(["panelWelcome"], Shown(app));

        app.Click("btnInstruction");
        // True means the menu handled the key; here it closes the open submenu, so a second Back
        // is needed to reach the quit question.
        Assert.True(menu.OnKey(AppKey.Back));
        Assert.Equal(["panelWelcome"], Shown(app));
        // with nothing open, Back asks whether to quit
        Assert.True(menu.OnKey(AppKey.Back));
        Assert.True(app.IsShown("panelQuitQuestion"));
    }

    /// <summary>
    /// A null quickPlay skips the exact label and leaves the check that some translation was found.
    /// </summary>
    [Theory]
    [InlineData(6, "localization_kr.json", "빠른 게임")]
    [InlineData(1, "localization_de.json", null)]
    [InlineData(7, "localization_en.json", "QUICK PLAY")]
    public void Choosing_a_language_stores_its_index_and_opens_the_menu_anew_in_it(int index, string file, string? quickPlay)
    {
        using var app = AtMainMenu();
        var before = app.Root;
        app.Click("btnLanguage");
        // Index 7 is given to the handler directly instead of through a button. It loads the
        // English file, yet 7 itself is what gets stored.
        if (index < 7)
            app.Click("btnLanguage" + index);
        else
            app.ControllerAs<MainMenu>().LanguageButtonHandler(index);
        app.Frame();

        Assert.NotSame(before, app.Root);
        Assert.Equal(ScreenNumbers.MainMenu, app.Screen);
        Assert.Equal(index, app.GameData.enumLanguage);
        // The comma ends the number, so a stored 16 could not pass for 6.
        Assert.Contains("\"enumLanguage\":" + index + ",", app.StoredText("/gamedata.json"), StringComparison.Ordinal);
        // The path is also logged when the first menu opens, so the last entry is the one that
        // belongs to the new menu.
        Assert.EndsWith(file, app.Log.Entries.Last(e => e.Message.StartsWith("Language File path = ", StringComparison.Ordinal)).Message, StringComparison.Ordinal);
        Assert.Equal(["panelWelcome"], Shown(app));
        var label = app.TextOf("textQuickPlay");
        Assert.NotEqual("Localized text not found", label);
        if (quickPlay is not null)
            Assert.Equal(quickPlay, label);
    }

    [Fact]
    public void Every_fixed_label_of_the_menus_has_a_text_in_every_language()
    {
        // Covers indexes 0 to 6, each with a fresh app that reads its language from storage.
        for (var language = 0; language < 7; language++)
        {
            var storage = new MemoryStorage();
            storage.Put("/gamedata.json", "{\"enumLanguage\":" + language + "}");
            using var app = AtMainMenu(storage);
            foreach (var screen in new[] { ScreenNumbers.MainMenu, AppScreens.Settings })
            {
                app.App.Screens.Open(screen);
                app.Frame();
                // Hidden panels are searched as well, so a closed submenu cannot conceal a missing
                // text. Labels without a localizedText are set in other ways and are left out.
                var missing = app.Root.Descendants().OfType<Text>()
                    .Where(t => t.localizedText is not null && t.Value == "Localized text not found")
                    .Select(t => t.Path);
                Assert.True(!missing.Any(), $"language {language}, screen {screen}: {string.Join(", ", missing)}");
            }
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_music_loops_only_when_it_is_on_and_every_button_clicks(bool musicOn)
    {
        var storage = new MemoryStorage();
        storage.Put("/gamedata.json", "{\"musicON\":" + (musicOn ? "true" : "false") + "}");
        using var app = AtMainMenu(storage);

        // Works in both directions: with music off, no looping music_menu may have been played at
        // all.
        Assert.Equal(musicOn, app.Audio.Played.Any(p => p is { Source: "audioMusic", Clip: "music_menu", Loop: true }));
        app.Click("btnQuickPlay");
        app.Click("btnQuick301");
        // One sound for each of the two clicks above; another click in this test would change the
        // count.
        Assert.Equal(2, app.Audio.Played.Count(p => p is { Source: "audioSoundEffect", Clip: "Click" }));
        Assert.Equal(1, app.Device.KeepAwakeRequests);
        Assert.True(app.Log.Has("Device Screen size = 1920 X 1080"));
    }

    [Fact]
    public void A_press_shows_the_pressed_look_and_the_release_the_normal_one()
    {
        using var app = AtMainMenu();
        var button = app.Get<Button>("btnLanguage");

        // Press and Release are called separately, since a whole click would leave no moment to
        // look at the pressed state.
        button.Press();
        Assert.Equal((Theme.ButtonPressedSprite, Rgba.Black), (button.Sprite, button.Label!.Color));
        button.Release();
        Assert.Equal((Theme.ButtonSprite, Rgba.White), (button.Sprite, button.Label!.Color));
    }

    [Fact]
    public void Every_main_menu_button_can_be_touched_and_players_opens_the_profiles_screen()
    {
        using var app = AtMainMenu();

        // Looks at the buttons active at this moment, so those in closed submenus are not checked.
        // An alpha of 0.5 or less counts as greyed out even when the button is interactable.
        foreach (var button in app.Root.Descendants().OfType<Button>().Where(b => b.ActiveInHierarchy))
            Assert.True(button.Interactable && button.Color.A > 0.5f, button.Name + " is shown unavailable");
        app.ControllerAs<MainMenu>().OnUserProfile();
        app.AdvanceUntil(() => app.Screen == ScreenNumbers.PlayerProfiles, 3, "the profiles screen");
    }
}
