/*
 * Drives the profiles screen through a test harness: clicks, typed text and keys go in, and the
 * controls shown, the log, the registry in memory and the stored files are compared with what is
 * expected. Each test starts from AtProfiles with an app of its own, and most then choose a row by
 * its index in DefaultNames. Some tests call the controller's handlers directly, past disabled or
 * covered buttons, to show that the handlers themselves refuse. The class at the end checks the
 * cleaning of names without any screen.
 */
using System.Text.Json;
using Oche.Core.App;
using Oche.Core.Data;
using Oche.Core.Players;
using Oche.Core.Platform.Ui;
using Oche.Core.Tests.App;
using Oche.Testing;

namespace Oche.Core.Tests.Players;

public class ProfileEditorTests
{
    /// <summary>The app on the profiles screen, opened from the main menu's PLAYERS button.</summary>
    internal static OcheHarness AtProfiles(MemoryStorage? storage = null)
    {
        var app = MainMenuTests.AtMainMenu(storage);
        app.Click("btnProfile");
        app.Frame();
        Assert.Equal(ScreenNumbers.PlayerProfiles, app.Screen);
        return app;
    }

    /// <summary>The names in the registry file as stored.</summary>
    internal static string[] StoredNames(OcheHarness app)
    {
        // Reads the stored file and not the registry in memory, so a change that was never saved
        // shows up as a failure. The names are copied into an array before the document is
        // disposed, since its elements cannot be read afterwards.
        using var stored = JsonDocument.Parse(app.StoredText("/playerregistry.json")!);
        return [.. stored.RootElement.GetProperty("registryData").EnumerateArray().Select(p => p.GetProperty("playerName").GetString()!)];
    }

    /// <summary>
    /// The registry's starting order, on which the indexes in these tests rest: computer opponents
    /// at 0 to 2, then PLAYER n at index n + 2, so PLAYER 2 is row 4 and PLAYER 8 is row 10.
    /// </summary>
    private static readonly string[] DefaultNames =
    [
        "CYBER BOT - BEGINNER", "CYBER BOT - SKILLED", "CYBER BOT - PRO",
        "PLAYER 1", "PLAYER 2", "PLAYER 3", "PLAYER 4", "PLAYER 5", "PLAYER 6", "PLAYER 7", "PLAYER 8",
    ];

    private static string Row(int index) => ProfileListController.RowName(index);

    private static bool Usable(OcheHarness app, string button) => app.Get<Button>(button).Interactable;

    [Fact]
    public void The_list_shows_every_profile_in_registry_order_and_nothing_can_be_renamed_or_deleted_before_a_choice()
    {
        using var app = AtProfiles();

        Assert.Equal(DefaultNames, Enumerable.Range(0, 11).Select(i => app.TextOf(ProfileListController.LabelName(i))));
        // Eleven profiles fill rows 0 to 10, so a row 11 would be one too many.
        Assert.Null(app.Find("scrollProfileList").Root.Find(Row(11)));
        Assert.Equal((false, false, false), (Usable(app, "btnAddNewPlayer"), Usable(app, "btnUpdateProfile"), Usable(app, "btnDeletePlayer")));
        Assert.True(app.Get<InputField>("PlayerNameInput").Interactable);

        // A typed name is enough for adding, while renaming and deleting also need a chosen row.
        app.Type("PlayerNameInput", "ANNA");
        Assert.Equal((true, false, false), (Usable(app, "btnAddNewPlayer"), Usable(app, "btnUpdateProfile"), Usable(app, "btnDeletePlayer")));
        // deleting or renaming with no choice would hit the beginner opponent at index 0
        var editor = app.ControllerAs<UserProfileController>();
        editor.OnDeletePlayer();
        editor.OnUpdatePlayer();
        Assert.Equal(DefaultNames, StoredNames(app));
    }

    /// <summary>
    /// The first and the last computer opponent, the two ends of the locked range.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void A_computer_opponent_can_be_looked_at_but_not_renamed_deleted_or_added_over(int index)
    {
        using var app = AtProfiles();
        app.Click(Row(index));

        Assert.Equal(DefaultNames[index], app.Get<InputField>("PlayerNameInput").Value);
        Assert.False(app.Get<InputField>("PlayerNameInput").Interactable);
        Assert.Equal((false, false, false), (Usable(app, "btnAddNewPlayer"), Usable(app, "btnUpdateProfile"), Usable(app, "btnDeletePlayer")));
        Assert.Equal("10", app.TextOf("textStatValue_3"));
        Assert.True(app.Log.Has("Player : " + DefaultNames[index] + " of Index : " + index + " is clicked"));

        // Row 3 is the first real player: choosing it must lift the lock the opponent put on the
        // name field. Adding is offered although the field holds a name already taken, because
        // that is checked only when the button is pressed.
        app.Click(Row(3));
        Assert.True(app.Get<InputField>("PlayerNameInput").Interactable);
        Assert.Equal((true, true, true), (Usable(app, "btnAddNewPlayer"), Usable(app, "btnUpdateProfile"), Usable(app, "btnDeletePlayer")));
    }

    [Fact]
    public void Adding_appends_a_player_with_every_statistic_zero_and_opens_the_screen_with_it_chosen()
    {
        using var app = AtProfiles();
        // A player is chosen first, so that the zeros below also show that the new profile takes
        // nothing over from the chosen one.
        app.Click(Row(4));
        app.Type("PlayerNameInput", "  Zoë   van  Dijk ");
        // The field itself cleans what is typed: blanks at the ends go, and each run inside
        // becomes a single one.
        Assert.Equal("Zoë van Dijk", app.Get<InputField>("PlayerNameInput").Value);
        var before = app.Root;
        app.Click("btnAddNewPlayer");
        app.Frame();

        // Adding builds the screen anew, so controls fetched before it belong to the old tree and
        // have to be looked up again.
        Assert.NotSame(before, app.Root);
        Assert.Equal([.. DefaultNames, "Zoë van Dijk"], StoredNames(app));
        // The old profiles hold 0 to 10, so the appended one is at 11, which is also the index
        // expected to be chosen.
        var added = app.Registry.playerRegistryData[11];
        Assert.Equal((0u, 0u, 0u, 0f, 0f, 0u), (added.x01_PPD, added.x01_Average, added.cricketTotalMarkEarned, added.cricketMarkPerDart, added.cricketAverageMarkPerRound, added.dartOut_Average_501));
        Assert.Equal(11, app.ControllerAs<UserProfileController>().selectedIndex);
        Assert.Equal("Zoë van Dijk", app.TextOf("textChartName"));
        Assert.All(Enumerable.Range(0, 8), i => Assert.Equal("0", app.TextOf("textStatValue_" + i)));
        // the new row is scrolled into view at the end of the list
        Assert.True(app.Get<ScrollView>("scrollProfileList").VerticalNormalizedPosition < 0.01f);
    }

    [Fact]
    public void Renaming_keeps_the_statistics_and_the_seats_of_the_stored_games_show_the_new_name()
    {
        using var app = AtProfiles();
        // Values that differ from a new profile's, so that a rename done by replacing the record
        // would lose them and fail.
        app.Registry.playerRegistryData[4].gameWonTotal = 9;
        app.Registry.playerRegistryData[4].nationality = "NL";
        app.Registry.saveRegistry();
        // Seat 1 refers to registry index 4 and also carries a copy of the name. Both game files
        // are saved with the old name, so the new one can be in them only if the rename rewrites
        // them.
        app.SetupData.gameData.idx_PlayerRegistry[1] = 4;
        app.SetupData.gameData.playerName[1] = "PLAYER 2";
        app.SetupData.saveGameData();
        app.SetupData.saveFavoriteGame();

        app.Click(Row(4));
        app.Type("PlayerNameInput", "민지");
        app.Click("btnUpdateProfile");
        app.Frame();

        var renamed = app.Registry.playerRegistryData[4];
        Assert.Equal(("민지", 9u, "NL"), (renamed.playerName, renamed.gameWonTotal, renamed.nationality));
        Assert.Equal("민지", StoredNames(app)[4]);
        Assert.Equal(11, app.Registry.playerRegistryData.Count);
        Assert.Contains("\"playerName\":[\"SELECT A PLAYER\",\"민지\"", app.StoredText("/gamedata.json"));
        Assert.Contains("\"playerName\":[\"SELECT A PLAYER\",\"민지\"", app.StoredText("/favorite_game.json"));
        Assert.Equal("민지", app.TextOf(ProfileListController.LabelName(4)));
    }

    /// <summary>
    /// Names are compared after trimming and with regard to case: " PLAYER 2 " is taken, "player 2"
    /// is free. The computer opponents' names count as well.
    /// </summary>
    [Theory]
    [InlineData("PLAYER 2", true)]
    [InlineData(" PLAYER 2 ", true)]
    [InlineData("CYBER BOT - PRO", true)]
    [InlineData("player 2", false)]
    public void A_name_that_is_taken_raises_the_alert_and_changes_nothing_until_OK(string name, bool taken)
    {
        using var app = AtProfiles();
        // Row 5 is PLAYER 3, so none of the names tried is the chosen player's own.
        app.Click(Row(5));
        app.Type("PlayerNameInput", name);
        app.Click("btnAddNewPlayer");
        app.Frame();

        if (!taken)
        {
            Assert.Equal([.. DefaultNames, name], StoredNames(app));
            return;
        }
        Assert.True(app.IsShown("panelPlayerExistsAlert"));
        Assert.True(app.Log.Has("Player already exists!"));
        Assert.Equal(DefaultNames, StoredNames(app));
        // while the alert is up the other buttons do nothing
        app.ControllerAs<UserProfileController>().OnDeletePlayer();
        Assert.Equal(DefaultNames, StoredNames(app));
        app.Click("btnPlayerExistOK");
        Assert.False(app.IsShown("panelPlayerExistsAlert"));

        // renaming to its own unchanged name counts as taken too
        app.Click(Row(5));
        // Choosing the row has put PLAYER 3 back into the field, so this gives the player the name
        // it already has.
        app.Click("btnUpdateProfile");
        Assert.True(app.IsShown("panelPlayerExistsAlert"));
        // True means the key was used up: Back closes the alert and does not leave the screen, as
        // the screen number below confirms.
        Assert.True(app.ControllerAs<UserProfileController>().OnKey(AppKey.Back));
        Assert.False(app.IsShown("panelPlayerExistsAlert"));
        Assert.Equal(ScreenNumbers.PlayerProfiles, app.Screen);
    }

    [Fact]
    public void The_screen_s_messages_keep_the_keys_to_themselves_and_Enter_closes_them()
    {
        using var app = AtProfiles();
        app.Click(Row(5));
        app.Click("btnUpdateProfile");
        Assert.True(app.IsShown("panelPlayerExistsAlert"));
        // With a message up, focus can reach only its own button and nothing on the screen behind.
        Assert.Equal(["btnPlayerExistOK"], app.Focus.Focusables().Select(c => c.Name));
        app.Keys(AppKey.FocusNext, AppKey.Activate);
        Assert.False(app.IsShown("panelPlayerExistsAlert"));

        app.Click("btnExport");
        Assert.Equal(["btnExportOK"], app.Focus.Focusables().Select(c => c.Name));
        app.Keys(AppKey.Activate);
        Assert.False(app.IsShown("panelExportDone"));
        Assert.Equal(ScreenNumbers.PlayerProfiles, app.Screen);
    }

    [Theory]
    [InlineData("")]
    [InlineData("    ")]
    [InlineData("\t\n")]
    public void A_blank_name_cannot_be_added_or_given(string name)
    {
        using var app = AtProfiles();
        app.Click(Row(3));
        app.Type("PlayerNameInput", name);

        // Delete stays usable because it depends on the chosen row and not on the text in the
        // field.
        Assert.Equal((false, false, true), (Usable(app, "btnAddNewPlayer"), Usable(app, "btnUpdateProfile"), Usable(app, "btnDeletePlayer")));
        // Called directly, since a disabled button would not show whether the handlers check the
        // name too.
        app.ControllerAs<UserProfileController>().OnAddNewPlayer();
        app.ControllerAs<UserProfileController>().OnUpdatePlayer();
        app.Frame();
        Assert.Equal(DefaultNames, StoredNames(app));
    }

    [Fact]
    public void A_long_name_is_cut_at_entry_between_whole_letters()
    {
        using var app = AtProfiles();
        var field = app.Get<InputField>("PlayerNameInput");

        field.Value = new string('W', 10_000);
        Assert.Equal(new string('W', PlayerNames.MaxLength), field.Value);
        // twenty letters with their accents, not twenty UTF-16 units
        var accented = string.Concat(Enumerable.Repeat("e\u0301", 30));
        // Each letter here is an e and a combining accent, two UTF-16 units. A cut by units would
        // keep ten letters; the right one keeps twenty, which is forty units.
        field.Value = accented;
        Assert.Equal(PlayerNames.MaxLength, PlayerNames.Length(field.Value));
        Assert.Equal(PlayerNames.MaxLength * 2, field.Value.Length);
        // One unit per letter this time: 25 are given and 20 stay, which also pins the limit to
        // the number 20.
        field.Value = string.Concat(Enumerable.Repeat("가", 25));
        Assert.Equal(string.Concat(Enumerable.Repeat("가", 20)), field.Value);

        app.Click("btnAddNewPlayer");
        app.Frame();
        Assert.Equal(string.Concat(Enumerable.Repeat("가", 20)), StoredNames(app)[^1]);
        // This default name is exactly 20 letters long, so a lower limit would make it invalid.
        Assert.True(PlayerNames.IsValid("CYBER BOT - BEGINNER"));
    }

    /// <summary>DELETE on the chosen player, then the question's DELETE.</summary>
    internal static void DeleteChosen(OcheHarness app)
    {
        app.Click("btnDeletePlayer");
        app.Click("btnDeleteConfirm");
        app.Frame();
    }

    [Fact]
    public void Deleting_moves_the_later_profiles_down_and_the_file_follows()
    {
        using var app = AtProfiles();
        app.Click(Row(5));
        DeleteChosen(app);

        Assert.Equal([.. DefaultNames.Where(n => n != "PLAYER 3")], StoredNames(app));
        // The choice must be dropped: index 5 now belongs to PLAYER 4, and a second delete would
        // hit that player.
        Assert.Null(app.ControllerAs<UserProfileController>().selectedIndex);
        Assert.Equal("PLAYER 4", app.TextOf(ProfileListController.LabelName(5)));
        Assert.True(app.Log.Has("Player PLAYER 3 at index 5 deleted"));
    }

    [Fact]
    public void Delete_asks_first_naming_the_player_and_cancel_keeps_the_player_chosen()
    {
        using var app = AtProfiles();
        // Set in memory only, to show that asking and cancelling leave the record itself alone.
        app.Registry.playerRegistryData[4].gameWonTotal = 7;
        app.Click(Row(4));
        app.Click("btnDeletePlayer");

        Assert.True(app.IsShown("panelDeleteQuestion"));
        Assert.Equal("Delete PLAYER 2 and their statistics?", app.TextOf("txtDeleteQuestion"));
        Assert.True(app.Log.Has("Asked whether to delete player PLAYER 2 at index 4"));
        Assert.Equal(("DELETE", "CANCEL"), (app.TextOf("textDeleteConfirm"), app.TextOf("textDeleteCancel")));
        // while it is asked nothing behind it acts
        var editor = app.ControllerAs<UserProfileController>();
        editor.OnExport();
        editor.OnDeletePlayer();
        // An empty result means the row was not taken; the index checked after the cancel is still
        // 4.
        Assert.Empty(editor.SelectProfile(editor.profileList.rows[6]));
        Assert.Empty(app.Documents.Written);

        app.Click("btnDeleteCancel");
        app.Frame();
        Assert.False(app.IsShown("panelDeleteQuestion"));
        Assert.True(app.Log.Has("Player PLAYER 2 at index 4 kept"));
        Assert.Equal(DefaultNames, StoredNames(app));
        Assert.Equal(7u, app.Registry.playerRegistryData[4].gameWonTotal);
        Assert.Equal((4, "PLAYER 2"), (editor.selectedIndex, app.Get<InputField>("PlayerNameInput").Value));
        // the question's buttons do nothing once it is closed
        editor.OnDeleteConfirm();
        app.Frame();
        Assert.Equal(DefaultNames, StoredNames(app));

        // it names the player in the language shown
        app.SetupData.gameData.enumLanguage = 6;
        app.Localization.LoadLocalizedText(Oche.Core.I18n.LocalizationManager.FileForLanguage(6));
        app.Frame();
        app.Click("btnDeletePlayer");
        Assert.Equal("PLAYER 2의 프로필과 모든 통계를 삭제할까요?", app.TextOf("txtDeleteQuestion"));
    }

    [Fact]
    public void The_question_takes_the_keys_Enter_deletes_and_Escape_keeps()
    {
        using var app = AtProfiles();
        app.Click(Row(4));
        // Steps the focus on until it is both on the delete button and visible.
        while (app.Focused != "btnDeletePlayer" || !app.Focus.Visible)
            app.Keys(AppKey.FocusNext);

        // Enter asks; the question holds the focus on its DELETE
        app.Keys(AppKey.Activate);
        Assert.True(app.IsShown("panelDeleteQuestion"));
        Assert.Equal("btnDeleteConfirm", app.Focused);
        // CANCEL comes first in the focus order, yet the focus starts on DELETE.
        Assert.Equal(["btnDeleteCancel", "btnDeleteConfirm"], app.Focus.Focusables().Select(c => c.Name));
        // Escape keeps the player and stays on the screen
        app.Keys(AppKey.Back);
        Assert.False(app.IsShown("panelDeleteQuestion"));
        Assert.Equal(ScreenNumbers.PlayerProfiles, app.Screen);
        // Closing the question gives the focus back to the button that opened it, and the key
        // presses below rely on that.
        Assert.Equal("btnDeletePlayer", app.Focused);
        // CANCEL by Enter keeps it too
        app.Keys(AppKey.Activate, AppKey.Left, AppKey.Activate);
        Assert.False(app.IsShown("panelDeleteQuestion"));
        Assert.Equal(DefaultNames, StoredNames(app));

        // Without the Left, the second Enter falls on DELETE and the player goes.
        app.Keys(AppKey.Activate, AppKey.Activate);
        Assert.Equal([.. DefaultNames.Where(n => n != "PLAYER 2")], StoredNames(app));
        Assert.Equal(ScreenNumbers.PlayerProfiles, app.Screen);
        Assert.True(app.Log.Has("Player PLAYER 2 at index 4 deleted"));
    }

    /// <summary>
    /// Index 5 has profiles after it, so a second deletion would take the one that moved into its
    /// place; index 10 is the last, so a second one would point past the end of the list.
    /// </summary>
    [Theory]
    [InlineData(5)]
    [InlineData(10)]
    public void Two_presses_of_delete_and_of_its_answer_before_the_next_frame_delete_one_player(int index)
    {
        using var app = AtProfiles();
        app.Click(Row(index));
        var delete = app.Get<Button>("btnDeletePlayer");
        var confirm = app.Get<Button>("btnDeleteConfirm");
        // No frame runs between these presses, so the repeats arrive before the screen has had a
        // chance to follow the first deletion.
        delete.Click();
        delete.Click();
        confirm.Click();
        confirm.Click();
        delete.Click();
        confirm.Click();
        // Enter after the answer lands on the screen behind, which takes nothing more either
        app.Focus.Visible = true;
        app.Key(AppKey.Activate);
        app.Key(AppKey.Activate);
        app.ControllerAs<UserProfileController>().OnDeletePlayer();
        app.ControllerAs<UserProfileController>().OnDeleteConfirm();
        app.Frame();

        Assert.Equal([.. DefaultNames.Where((_, i) => i != index)], StoredNames(app));
        // Counting the log entries catches a second deletion even where the stored list alone
        // might not tell.
        Assert.Single(app.Log.Entries, e => e.Message.EndsWith(" deleted", StringComparison.Ordinal));
        Assert.False(app.IsShown("panelDeleteQuestion"));
    }

    [Fact]
    public void Back_and_Escape_lead_to_the_main_menu_and_the_settings_menu_leads_here()
    {
        using var app = AtProfiles();
        Assert.True(app.ControllerAs<UserProfileController>().OnKey(AppKey.Back));
        app.Frame();
        Assert.Equal(ScreenNumbers.MainMenu, app.Screen);

        app.Click("btnSettings");
        app.Frame();
        app.Click("btnStrixID");
        // The settings menu acts on the press only after ActionDelay, so the clock has to be moved
        // just past it before the screen is looked at.
        app.Advance(SettingMenuController.ActionDelay + 0.1);
        Assert.Equal(ScreenNumbers.PlayerProfiles, app.Screen);
        app.Click("btnBack");
        app.Frame();
        Assert.Equal(ScreenNumbers.MainMenu, app.Screen);
    }
}

public class PlayerNameTests
{
    /// <summary>
    /// Tabs and no-break spaces count as blanks, so a mixed run becomes one space. A null character
    /// and a zero-width space vanish without leaving a blank, and an ideographic space alone leaves
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData("  ANNA  ", "ANNA")]
    [InlineData("Jan\t de \u00A0 Vries", "Jan de Vries")]
    [InlineData("Zoë", "Zoë")]
    [InlineData("A\u0000B\u200B", "AB")]
    [InlineData("\u3000", "")]
    public void A_name_is_kept_trimmed_with_single_blanks_and_no_control_characters(string typed, string kept)
    {
        Assert.Equal(kept, PlayerNames.Clean(typed));
        Assert.Equal(kept.Length > 0, PlayerNames.IsValid(typed));
    }
}
