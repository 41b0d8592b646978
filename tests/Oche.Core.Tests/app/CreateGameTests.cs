/*
 * Drives the game creation screen through an app harness that runs on in-memory storage.
 * AtCreateGame stores a setup, usually the JSON text built by Setup, and walks from the main menu
 * to the screen. The tests then click controls by name, advance the clock, run frames, and compare
 * three things: the live record in app.GameData, the text stored in /gamedata.json, and the drawn
 * controls. A choice is written to the record at once but may be redrawn only later, so the order
 * of Click, Advance and Frame matters, and the controller is fetched again through Screen after a
 * redraw. The last test needs no app and checks the object pool alone.
 */
using Oche.Core.App;
using Oche.Core.Data;
using Oche.Core.Platform.Ui;
using Oche.Testing;

namespace Oche.Core.Tests.App;

/// <summary>The game creation screen driven through its controls, on stored setups of every kind.</summary>
public class CreateGameTests
{
    /// <summary>The app on the game creation screen, opened from the main menu, with a stored setup and registry.</summary>
    internal static OcheHarness AtCreateGame(string gameData = "{}", string? registry = null)
    {
        // The files are put in place before the app is created, so that it starts on them as it
        // would on data from an earlier run.
        var storage = new MemoryStorage();
        storage.Put("/gamedata.json", gameData);
        // With null no registry is stored here, and the tests then work with the profiles the app
        // has without one.
        if (registry is not null)
            storage.Put("/playerregistry.json", registry);
        var app = MainMenuTests.AtMainMenu(storage);
        app.Click("btnGameSetup");
        app.Frame();
        // Checked here so that a failed navigation stops the test at once, and not later at some
        // missing control.
        Assert.Equal(ScreenNumbers.GameCreation, app.Screen);
        return app;
    }

    /// <summary>A stored setup: the game by index, the players on the given registry indices.</summary>
    internal static string Setup(uint game, int[] players, string extra = "")
    {
        // A game index the catalogue does not know falls back to type 0 and option 0, so a setup
        // can still be built for it.
        var (type, option) = GameCatalogue.TypeAndOption(game) ?? (0u, 0u);
        // Pads to eight slots with -1, the mark of an empty slot: [3, 4] becomes [3, 4, -1, -1,
        // -1, -1, -1, -1].
        var idx = Enumerable.Range(0, 8).Select(i => i < players.Length ? players[i] : -1).ToArray();
        // Indices 0 to 2 are the three bots and the human profiles follow, so index 3 is named
        // PLAYER 1 and index 8 PLAYER 6. The name is made from the index alone, whether or not
        // such a profile exists.
        var names = idx.Select(i => i < 0 ? GameData.NoPlayerName : i < 3 ? new[] { "CYBER BOT - BEGINNER", "CYBER BOT - SKILLED", "CYBER BOT - PRO" }[i] : "PLAYER " + (i - 2));
        // numberOfPlayer is the length of the array with its -1 entries counted, so [3, 4, -1] is
        // a game for three with its last slot empty. The text has no blanks around colons, and
        // tests rely on that when they swap a field with Replace. The extra text must bring its
        // own leading comma.
        return "{\"enumGameType\":" + type + ",\"enumGameOption\":" + option + ",\"enumGameName\":" + game
            + ",\"gameName\":\"" + GameCatalogue.DisplayName(game) + "\",\"numberOfPlayer\":" + players.Length
            + ",\"idx_PlayerRegistry\":[" + string.Join(",", idx) + "],\"playerName\":[" + string.Join(",", names.Select(n => "\"" + n + "\"")) + "]"
            + ",\"musicON\":false" + extra + "}";
    }

    /// <summary>
    /// Looked up on each call, so that a test does not go on reading a controller from before a
    /// redraw.
    /// </summary>
    private static CreateGameController Screen(OcheHarness app) => app.ControllerAs<CreateGameController>();

    /// <summary>
    /// Button names count from 1 while the array counts from 0, so element 0 tells about
    /// btnPlayerName1.
    /// </summary>
    private static bool[] SlotsShown(OcheHarness app) => [.. Enumerable.Range(1, 8).Select(i => app.IsShown("btnPlayerName" + i))];

    /// <summary>
    /// Entry indices count from 0: in the list of player counts, index 2 is the entry for three
    /// players.
    /// </summary>
    private static string Entry(string list, int index) => list + "_" + ScrollListController<GameItem>.EntryPrefix + index;

    /// <summary>Touches an entry of a list as it is drawn now.</summary>
    private static void Choose(OcheHarness app, string list, int index) => app.Click(Entry(list, index));

    [Fact]
    public void Choosing_three_players_after_six_empties_the_later_slots_and_redraws_three()
    {
        using var app = AtCreateGame(Setup(2, [3, 4, 5, 6, 7, 8]));
        Assert.Equal([true, true, true, true, true, true, false, false], SlotsShown(app));
        // Kept to tell a real redraw from a change within the same controls: a redraw replaces the
        // root object.
        var before = app.Root;

        app.Click("btnNumberOfPlayers");
        Assert.True(app.IsShown(CreateGameLayout.NumOfPlayersSelector));
        Assert.False(app.IsShown(CreateGameLayout.MainPanel));
        Choose(app, "panelNumberOfPlayers", 2);
        Assert.Equal(3u, app.GameData.numberOfPlayer);
        Assert.Contains("\"numberOfPlayer\":3,", app.StoredText("/gamedata.json"), StringComparison.Ordinal);
        // Record and file already hold 3, yet the old root still stands. The redraw comes only
        // after the clock has moved on and a frame has run.
        Assert.Same(before, app.Root);
        app.Advance(0.3);
        app.Frame();

        Assert.NotSame(before, app.Root);
        // Lowering the count clears the slots behind it, so profiles 6, 7 and 8 are set to -1 and
        // are no longer seated.
        Assert.Equal([3, 4, 5, -1, -1, -1, -1, -1], app.GameData.idx_PlayerRegistry);
        Assert.Equal(["PLAYER 1", "PLAYER 2", "PLAYER 3", .. Enumerable.Repeat(GameData.NoPlayerName, 5)], app.GameData.playerName);
        Assert.Equal([true, true, true, false, false, false, false, false], SlotsShown(app));
        Assert.Equal("3 PLAYERS", app.TextOf("textNumberOfPlayers"));
        Assert.True(app.Log.Has("button 3 PLAYERS index = 2 is clicked\r\n"));
    }

    [Fact]
    public void Team_play_keeps_four_slots_and_only_the_X01_games_offer_it()
    {
        using var app = AtCreateGame(Setup(2, [3, 4, 5, 6, 7, 8]));
        // Eight entries for one to eight players, plus the team entry at index 8.
        Assert.Equal(9, Screen(app).numOfPlayersController.Entries.Count);
        Assert.Equal("TEAMS OF 2", Screen(app).numOfPlayersController.Entries[8].textName.Value);
        Assert.False(app.IsShown("textTeams"));

        app.Click("btnNumberOfPlayers");
        Choose(app, "panelNumberOfPlayers", NumOfPlayersController.TeamEntry);
        app.Advance(0.3);
        app.Frame();

        Assert.True(app.GameData.teamPlay);
        // Team play fixes the count at four: of the six seated players the first four stay, and
        // slots 5 and 6 are emptied.
        Assert.Equal(4u, app.GameData.numberOfPlayer);
        Assert.Equal([3, 4, 5, 6, -1, -1, -1, -1], app.GameData.idx_PlayerRegistry);
        Assert.Equal([true, true, true, true, false, false, false, false], SlotsShown(app));
        Assert.True(app.IsShown("textTeams"));
        Assert.Equal("TEAMS OF 2", app.TextOf("textNumberOfPlayers"));
        // The active sprite marks the chosen entry, here the team entry and not the one for four
        // players.
        Assert.Equal(Theme.RegisterActive, Screen(app).numOfPlayersController.Entries[8].Button.Sprite);

        // a Cricket game ends team play with four players and offers no team entry
        Choose(app, "GameTypeContent", 1);
        // A change of game type shows after one frame, with no need to advance the clock first.
        app.Frame();
        Assert.False(app.GameData.teamPlay);
        Assert.Equal(4u, app.GameData.numberOfPlayer);
        Assert.Equal(8, Screen(app).numOfPlayersController.Entries.Count);
        // With team play gone the mark moves to index 3, the plain entry for four players.
        Assert.Equal(Theme.RegisterActive, Screen(app).numOfPlayersController.Entries[3].Button.Sprite);
    }

    [Fact]
    public void A_team_play_stored_with_a_Cricket_game_is_ended_as_the_screen_starts()
    {
        // The test clicks nothing after opening, so the correction it checks must come from the
        // start of the screen itself.
        using var app = AtCreateGame(Setup(5, [3, 4, 5, 6], ",\"teamPlay\":true"));

        Assert.False(app.GameData.teamPlay);
        Assert.Equal(4u, app.GameData.numberOfPlayer);
        Assert.Equal(8, Screen(app).numOfPlayersController.Entries.Count);
        Assert.Equal([true, true, true, true, false, false, false, false], SlotsShown(app));
    }

    [Fact]
    public void Players_already_seated_on_any_slot_are_faded_and_cannot_be_chosen()
    {
        // two players in the game, and registry profile 7 left on slot 5 from an earlier setup
        using var app = AtCreateGame(Setup(1, [3, -1, -1, -1, -1, 7]).Replace("\"numberOfPlayer\":6", "\"numberOfPlayer\":2", StringComparison.Ordinal));
        var entries = Screen(app).playerSelectListController.Entries;
        // Three bots at indices 0 to 2 and eight further profiles at 3 to 10.
        Assert.Equal(11, entries.Count);
        Assert.Equal("CYBER BOT - BEGINNER", entries[0].textName.Value);
        // Profile 7 sits behind the two slots in play and still counts as taken, because all eight
        // slots are looked at and not just the first numberOfPlayer.
        foreach (var taken in new[] { 3, 7 })
        {
            Assert.False(entries[taken].Button.Interactable);
            Assert.Equal(PlayerSelectListController.TakenAlpha, entries[taken].Button.Color.A);
        }
        Assert.All(entries.Where(e => e.index is not (3 or 7)), e => Assert.True(e.Button.Interactable));

        app.Click("btnPlayerName2");
        // currentPlayer counts from 0, so the second button gives 1, while the title shown to the
        // user says PLACE 2.
        Assert.Equal(1, app.GameData.currentPlayer);
        Assert.True(app.IsShown(CreateGameLayout.PlayerSelector));
        Assert.Equal("PLACE 2: CHOOSE A PLAYER", app.TextOf("textPlayerSelectorTitle"));
        // The harness refuses to click a control that is not interactable, so the exception shows
        // that a taken profile cannot be picked.
        Assert.Throws<InvalidOperationException>(() => Choose(app, "PlayerSelectContent", 7));
        Choose(app, "PlayerSelectContent", 1);
        Assert.Equal((1, "CYBER BOT - SKILLED"), (app.GameData.idx_PlayerRegistry[1], app.GameData.playerName[1]));
        // The log line names the slot from 0 as well: Player Number 1 is the place the user sees
        // as 2.
        Assert.True(app.Log.Has("Player : CYBER BOT - SKILLED index = 1 for Player Number 1 is clicked\r\n"));
        app.Advance(0.3);
        app.Frame();

        Assert.Equal("CYBER BOT - SKILLED", app.TextOf("txtPlayerName2"));
        Assert.False(app.IsShown(CreateGameLayout.PlayerSelector));
        Assert.True(app.IsShown(CreateGameLayout.MainPanel));
        // The list drawn anew takes in the latest choice, so profile 1 is now blocked for the
        // other slots.
        Assert.False(Screen(app).playerSelectListController.Entries[1].Button.Interactable);
    }

    /// <summary>
    /// Each row gives the type entry, the variant entry and its label, then the type, option, game
    /// index and game name expected in the record. In the third row, type 2 with variant 7 must
    /// store option 7 and game 16.
    /// </summary>
    [Theory]
    [InlineData(1, 2, "NO SCORE", 1u, 2u, 7u, "NO SCORE CRICKET")]
    [InlineData(3, 1, "DOUBLE BULL", 3u, 1u, 18u, "HALVE IT DOUBLE BULL")]
    [InlineData(2, 7, "CRICKET/901", 2u, 7u, 16u, "CRICKET 901 MEDLEY")]
    [InlineData(4, 3, "START S15", 4u, 3u, 22u, "SHANGHAI S15")]
    public void A_variant_choice_stores_its_type_option_and_game(int type, int variant, string label, uint storedType, uint storedOption, uint game, string name)
    {
        using var app = AtCreateGame(Setup(2, [3, 4]));
        Choose(app, "GameTypeContent", type);
        // Choosing a type selects its first option at once, so option 0 is stored before any
        // variant is touched.
        Assert.Equal((storedType, 0u), (app.GameData.enumGameType, app.GameData.enumGameOption));
        app.Frame();
        // The variant list belongs to the chosen type and is compared after a frame, when it has
        // been filled again.
        Assert.Equal(GameCatalogue.Types[type].Options, Screen(app).gameVariantController.Entries.Select(e => e.textName.Value));

        Choose(app, "GameVariantContent", variant);
        Assert.Equal((storedType, storedOption, game, name), (app.GameData.enumGameType, app.GameData.enumGameOption, app.GameData.enumGameName, app.GameData.gameName));
        // the list shows the choice at once, before the screen is drawn anew
        Assert.Equal([variant], Screen(app).gameVariantController.Entries.Where(e => e.Button.Sprite == Theme.RegisterActive).Select(e => e.index));
        app.Advance(0.3);
        app.Frame();

        var variants = Screen(app).gameVariantController;
        Assert.Equal(label, variants.Entries[variant].textName.Value);
        Assert.Equal(Theme.RegisterActive, variants.Entries[variant].Button.Sprite);
        Assert.Equal(Theme.RegisterActive, Screen(app).gameListController.Entries[type].Button.Sprite);
        // the selected entry lies within the list's view
        var rect = variants.Grid.EntryRect(variant);
        var view = variants.scrollView;
        // The entry's position is measured in the scrolled content, so the visible band runs from
        // ScrollOffset to ScrollOffset plus the height of the view, and the whole entry must lie
        // inside it.
        Assert.True(rect.Y >= view.ScrollOffset && rect.Bottom <= view.ScrollOffset + view.Rect.Height, $"entry {variant} at {rect.Y} not in view at offset {view.ScrollOffset}");
        // The pitch is the distance from the top of one entry to the top of the next. The offset
        // must be a whole number of pitches: with a pitch of 50, an offset of 100 gives 2 and
        // passes, while 120 gives 2.4 and would show a cut entry.
        var pitch = variants.Grid.EntryHeight + variants.Grid.GapY;
        Assert.True(Math.Abs(view.ScrollOffset / pitch - MathF.Round(view.ScrollOffset / pitch)) < 0.01f, $"offset {view.ScrollOffset} cuts an entry");
        // Only entries after index 2 make the list scroll and log its new position, so the rows
        // with variants 7 and 3 expect the message and those with 2 and 1 expect none.
        Assert.Equal(variant > 2, app.Log.Entries.Any(e => e.Message.StartsWith("New Game Variant Scroll View position Y = ", StringComparison.Ordinal)));
    }

    /// <summary>Who throws first is offered for every game and kept in Oche's own settings; the setup record is not touched.</summary>
    [Theory]
    [InlineData(2u)]
    [InlineData(5u)]
    [InlineData(17u)]
    public void Who_throws_first_is_kept_in_oches_own_settings_and_never_in_the_setup_record(uint game)
    {
        using var app = AtCreateGame(Setup(game, [3, 4]));
        var screen = Screen(app);
        // With no settings stored, the first choice is on and the other two are off.
        Assert.True(screen.starterFirst.IsOn && !screen.starterAlternate.IsOn && !screen.starterBullOff.IsOn);
        Assert.True(app.IsShown("starterBullOff"));
        // Taken once the screen is open, so that the comparison below covers just what the toggles
        // do.
        var record = app.StoredText("/gamedata.json");

        app.Toggle("starterBullOff");
        Assert.False(screen.starterFirst.IsOn);
        Assert.Contains("\"legStarter\":\"bullOff\"", app.StoredText(OcheSettings.FileName), StringComparison.Ordinal);
        app.Toggle("starterAlternate");
        // Read back from storage and not from the screen, which shows that the choice was saved in
        // a form the settings can load.
        Assert.Equal(LegStarterRule.Alternate, OcheSettings.Read(app.Storage, app.Log).Rule);
        Assert.Equal(record, app.StoredText("/gamedata.json"));

        // the screen opened again shows the choice kept
        app.Click("btnBack");
        app.Advance(1);
        app.Frame();
        app.Click("btnGameSetup");
        app.Frame();
        Assert.True(Screen(app).starterAlternate.IsOn);
        Assert.False(Screen(app).starterFirst.IsOn);
    }

    [Fact]
    public void Leg_toggles_write_only_when_switched_on_and_the_handicap_both_ways()
    {
        using var app = AtCreateGame(Setup(2, [3, 4], ",\"handicapEnabled\":true"));
        var screen = Screen(app);
        Assert.True(screen.handicap.IsOn);
        Assert.Equal("ON", app.TextOf("textHandicap"));

        app.Toggle("leg5");
        Assert.Equal(5u, app.GameData.numberOfLeg);
        Assert.False(screen.leg1.IsOn);
        Assert.Contains("\"numberOfLeg\":5,", app.StoredText("/gamedata.json"), StringComparison.Ordinal);
        // The harness will not toggle a choice that is already on, so the next step sets IsOn
        // directly to reach the switched-off case.
        Assert.Throws<InvalidOperationException>(() => app.Toggle("leg5"));
        screen.leg5.IsOn = false;
        // Switching a leg choice off leaves the record alone. In a group, the toggle going off
        // would otherwise compete with the one going on over the same field.
        Assert.Equal(5u, app.GameData.numberOfLeg);

        app.Toggle("doubleOut");
        app.Toggle("masterIn");
        // The pair is in, then out, the reverse of the order toggled: masterIn stores 2 and
        // doubleOut stores 1.
        Assert.Equal((2u, 1u), (app.GameData.enumOptionIn, app.GameData.enumOptionOut));

        // The handicap stands alone and has no partner toggle to write its off state, so it must
        // store both true and false.
        app.Toggle("handicap");
        Assert.False(app.GameData.handicapEnabled);
        Assert.Equal("OFF", app.TextOf("textHandicap"));
        Assert.Contains("\"handicapEnabled\":false,", app.StoredText("/gamedata.json"), StringComparison.Ordinal);
        app.Toggle("handicap");
        Assert.True(app.GameData.handicapEnabled);
    }

    /// <summary>
    /// Each row gives the stored field with a value no toggle stands for, the toggle that must be
    /// on instead, and the field and value expected in the file. A stored numberOfLeg of 2, for
    /// example, turns leg1 on and is saved as 1.
    /// </summary>
    [Theory]
    [InlineData(",\"numberOfLeg\":2", "leg1", "numberOfLeg", 1u)]
    [InlineData(",\"enumOptionOut\":5", "singleOut", "enumOptionOut", 0u)]
    [InlineData(",\"enumOptionIn\":3", "singleIn", "enumOptionIn", 0u)]
    public void Stored_values_out_of_range_are_switched_to_the_first_choice_and_stored(string extra, string toggle, string field, uint stored)
    {
        using var app = AtCreateGame(Setup(2, [3, 4], extra));

        Assert.True(app.Get<Toggle>(toggle).IsOn);
        // The closing comma is part of the match, so an expected 1 is not met by a longer number
        // such as 10.
        Assert.Contains("\"" + field + "\":" + stored + ",", app.StoredText("/gamedata.json"), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(12)]
    public void A_player_count_that_cannot_be_is_corrected_to_one_player(int count)
    {
        using var app = AtCreateGame(Setup(2, [3, 4]).Replace("\"numberOfPlayer\":2", "\"numberOfPlayer\":" + count, StringComparison.Ordinal));

        // Both ends of the range log this same message, for 12 as well as for 0.
        Assert.True(app.Log.Has(Oche.Core.Platform.LogLevel.Error, "Incorrect Game Setup Data : Number of Player < 1"));
        Assert.Equal((1u, false), (app.GameData.numberOfPlayer, app.GameData.teamPlay));
        Assert.Contains("\"numberOfPlayer\":1,", app.StoredText("/gamedata.json"), StringComparison.Ordinal);
        // Profile 4 was seated on slot 2, but with a count of one only the first slot is drawn.
        Assert.Equal([true, false, false, false, false, false, false, false], SlotsShown(app));
    }

    [Theory]
    [InlineData(6u, false)]
    [InlineData(18u, false)]
    [InlineData(21u, false)]
    [InlineData(14u, true)]
    [InlineData(3u, true)]
    public void The_in_and_out_rules_are_shown_for_X01_and_Medley_games_only(uint game, bool shown)
    {
        // Both rules are stored with values other than 0, so that a reset can be told from a value
        // left as it was.
        using var app = AtCreateGame(Setup(game, [3, 4], ",\"enumOptionIn\":1,\"enumOptionOut\":2"));

        Assert.Equal(shown, app.IsShown("optionIn"));
        Assert.Equal(shown, app.IsShown("optionOut"));
        Assert.Equal(!shown, app.IsShown("textSingleInOut"));
        // Where the rules are hidden they are also set back to 0 in the record, so a stored 1 and
        // 2 do not linger unseen in a game without them.
        Assert.Equal(shown ? (1u, 2u) : (0u, 0u), (app.GameData.enumOptionIn, app.GameData.enumOptionOut));
        // For the games that show the rules, the stored 1 and 2 leave both single toggles off. For
        // the others both must be on.
        Assert.Equal(!shown, app.Get<Toggle>("singleIn").IsOn && app.Get<Toggle>("singleOut").IsOn);
    }

    [Fact]
    public void An_incomplete_setup_refuses_to_start_and_the_warning_names_the_empty_slot()
    {
        using var app = AtCreateGame(Setup(6, [3, 4, -1]));
        var stored = app.StoredText("/gamedata.json");

        app.Click("btnPlay");
        app.Frame();
        Assert.Equal(ScreenNumbers.GameCreation, app.Screen);
        Assert.True(app.IsShown("setupIncompleteWarning"));
        Assert.Equal("Place 3 has no player yet. Choose one in GAME SETUP.", app.TextOf("textSetupIncomplete"));
        // The refused start must not write anything, so the file still equals the text read before
        // the click.
        Assert.Equal(stored, app.StoredText("/gamedata.json"));
        app.Click("btnWarningOK");
        Assert.False(app.IsShown("setupIncompleteWarning"));

        // Saving a favorite passes the same check as starting, and the warning appears in place of
        // the confirmation.
        app.Click("btnSaveFavorite");
        Assert.True(app.IsShown("setupIncompleteWarning"));
        Assert.False(app.IsShown("panelSaveFavoriteConfirm"));
        // A result of true means the key was used. Here it closes the warning only, and the screen
        // stays open.
        Assert.True(Screen(app).OnKey(AppKey.Back));
        Assert.False(app.IsShown("setupIncompleteWarning"));
        Assert.Equal(ScreenNumbers.GameCreation, app.Screen);
    }

    [Fact]
    public void A_game_the_catalogue_does_not_know_and_a_player_who_no_longer_exists_refuse_too()
    {
        using (var app = AtCreateGame(Setup(2, [3, 4]).Replace("\"enumGameName\":2", "\"enumGameName\":23", StringComparison.Ordinal)))
        {
            app.Click("btnPlay");
            Assert.Equal("This game is not known. Choose the game in GAME SETUP.", app.TextOf("textSetupIncomplete"));
        }
        // Slot 2 points to profile 40, which the registry lacks, though the record holds a name
        // for it; slot 3 is empty. Both count as unfilled, and one message in the plural lists
        // them.
        using (var app = AtCreateGame(Setup(2, [3, 40, -1])))
        {
            app.Click("btnPlay");
            app.Frame();
            Assert.Equal("Places 2, 3 have no player yet. Choose them in GAME SETUP.", app.TextOf("textSetupIncomplete"));
            Assert.Equal(ScreenNumbers.GameCreation, app.Screen);
        }
    }

    /// <summary>
    /// The first screen does not follow from whether the in and out rules are shown: game 14 shows
    /// them and opens the Cricket screen, while 18 and 21 hide them and open the X01 screen.
    /// </summary>
    [Theory]
    [InlineData(18u, ScreenNumbers.X01Game)]
    [InlineData(14u, ScreenNumbers.CricketGame)]
    [InlineData(21u, ScreenNumbers.X01Game)]
    [InlineData(6u, ScreenNumbers.CricketGame)]
    public void A_complete_setup_opens_its_game_screen_and_keeps_the_unused_slots(uint game, int screen)
    {
        // The count is lowered from 5 to 2, so the empty slots 3 and 4 do not block the start, and
        // profile 9 on slot 5 is a leftover that must survive it.
        using var app = AtCreateGame(Setup(game, [3, 0, -1, -1, 9]).Replace("\"numberOfPlayer\":5", "\"numberOfPlayer\":2", StringComparison.Ordinal));

        app.Click("btnPlay");
        app.Frame();

        Assert.Equal(screen, app.Screen);
        Assert.Equal(GameCatalogue.StartScore(game), app.GameData.initialScore_X01[0]);
        Assert.Equal(9, app.GameData.idx_PlayerRegistry[4]);
        Assert.Contains("\"current_round\":0,", app.StoredText("/gamedata.json"), StringComparison.Ordinal);
    }

    [Fact]
    public void Save_favorite_stores_the_setup_and_confirms_for_fifteen_seconds()
    {
        using var app = AtCreateGame(Setup(6, [3, 0, 4]));

        app.Click("btnSaveFavorite");
        Assert.True(app.IsShown("panelSaveFavoriteConfirm"));
        Assert.Equal((6u, 3u), (app.SetupData.favoriteGame.enumGameName, app.SetupData.favoriteGame.numberOfPlayer));
        Assert.Contains("\"enumGameName\":6,", app.StoredText("/favorite_game.json"), StringComparison.Ordinal);
        // 14.9 seconds and then 0.2 more fall on either side of the limit of 15, so closing too
        // early and closing too late both fail.
        app.Advance(14.9);
        Assert.True(app.IsShown("panelSaveFavoriteConfirm"));
        app.Advance(0.2);
        Assert.False(app.IsShown("panelSaveFavoriteConfirm"));

        // Opened a second time to check that OK closes the panel without any wait.
        app.Click("btnSaveFavorite");
        app.Click("btnSaveFavoriteOK");
        Assert.False(app.IsShown("panelSaveFavoriteConfirm"));
    }

    [Fact]
    public void Every_thirtieth_frame_redraws_the_slots_from_the_record()
    {
        using var app = AtCreateGame(Setup(2, [3, 4]));
        var frames = Screen(app).screenRefreshTime;
        // The record is changed behind the screen's back, with no click that would cause a redraw,
        // so only the periodic refresh can bring the third player into view.
        app.GameData.numberOfPlayer = 3;
        app.GameData.playerName[2] = "PLAYER 3";

        // Runs up to the frame just before a refresh. With RefreshFrames at 30 the loop stops at a
        // count such as 29 or 59, and the next frame reaches the multiple.
        while (Screen(app).screenRefreshTime % CreateGameController.RefreshFrames != CreateGameController.RefreshFrames - 1)
            app.Frame();
        Assert.False(app.IsShown("btnPlayerName3"));
        app.Frame();
        Assert.True(app.IsShown("btnPlayerName3"));
        Assert.Equal("PLAYER 3", app.TextOf("txtPlayerName3"));
        // The counter keeps growing over a refresh and does not start again from 0.
        Assert.True(Screen(app).screenRefreshTime > frames);
    }

    [Fact]
    public void A_long_name_is_cut_to_its_slot_and_short_ones_are_shown_whole()
    {
        // The long names stand at indices 3 and 4, behind the three bots, and ANNA at 5, to match
        // the profiles seated by the setup below.
        var registry = "{\"registryData\":[{\"playerName\":\"CYBER BOT - BEGINNER\"},{\"playerName\":\"CYBER BOT - SKILLED\"},{\"playerName\":\"CYBER BOT - PRO\"},"
            + "{\"playerName\":\"MAXIMILIAN ALEXANDER VON HOHENSTEIN-WALDBURG\"},{\"playerName\":\"김민준박서연이도윤최지우정하은\"},{\"playerName\":\"ANNA\"}]}";
        // Setup names these profiles PLAYER 1 to 3, so the names in the record are swapped to
        // agree with the registry.
        using var app = AtCreateGame(Setup(2, [3, 4, 5]).Replace("\"PLAYER 1\"", "\"MAXIMILIAN ALEXANDER VON HOHENSTEIN-WALDBURG\"", StringComparison.Ordinal)
            .Replace("\"PLAYER 2\"", "\"김민준박서연이도윤최지우정하은\"", StringComparison.Ordinal).Replace("\"PLAYER 3\"", "\"ANNA\"", StringComparison.Ordinal), registry);

        var latin = app.TextOf("txtPlayerName1");
        Assert.EndsWith(SlotText.Ellipsis, latin, StringComparison.Ordinal);
        Assert.StartsWith("MAXIMILIAN ", latin, StringComparison.Ordinal);
        Assert.EndsWith(SlotText.Ellipsis, app.TextOf("txtPlayerName2"));
        // The Korean name has 15 letters and must end up shorter than 12 with its ellipsis, while
        // the Latin one keeps at least 11 characters before its own. The cut therefore does not
        // fall at one fixed number of letters.
        Assert.True(app.TextOf("txtPlayerName2").Length < 12);
        Assert.Equal("ANNA", app.TextOf("txtPlayerName3"));
        // the record keeps the whole name
        Assert.Equal("MAXIMILIAN ALEXANDER VON HOHENSTEIN-WALDBURG", app.GameData.playerName[0]);
    }

    [Fact]
    public void Back_closes_what_is_open_and_then_returns_to_the_main_menu()
    {
        using var app = AtCreateGame(Setup(2, [3, 4]));
        var screen = Screen(app);

        app.Click("btnPlayerName1");
        Assert.True(screen.OnKey(AppKey.Back));
        Assert.False(app.IsShown(CreateGameLayout.PlayerSelector));
        Assert.True(app.IsShown(CreateGameLayout.MainPanel));
        app.Click("btnQuickStart");
        Assert.True(screen.OnKey(AppKey.Back));
        Assert.False(app.IsShown(CreateGameLayout.QuickStartPanel));
        // A key the screen has no use for returns false and leaves the screen where it is.
        Assert.False(screen.OnKey(AppKey.Miss));
        Assert.Equal(ScreenNumbers.GameCreation, app.Screen);

        // With nothing left open, the same key now leaves the screen, and the change is seen after
        // the next frame.
        Assert.True(screen.OnKey(AppKey.Back));
        app.Frame();
        Assert.Equal(ScreenNumbers.MainMenu, app.Screen);
    }

    [Fact]
    public void The_pool_reuses_a_returned_entry_and_destroys_one_it_did_not_make()
    {
        var log = new RecordingLog();
        var holder = new Panel("holder");
        // Counts the calls of the factory, so the test can tell a reused entry from a new one.
        var made = 0;
        var pool = new SimpleObjectPool(() => new Button("entry" + made++), holder, log);
        var other = new SimpleObjectPool(() => new Button("other"), holder, log);

        var first = pool.GetObject();
        pool.ReturnObject(first);
        Assert.False(first.Active);
        Assert.Same(first, pool.GetObject());
        Assert.True(first.Active);
        // An entry handed out has no parent, so whoever takes it must add it to a panel.
        Assert.Null(first.Parent);
        Assert.Equal(1, made);
        // The marker on an entry names the pool that made it, which is how a return to another
        // pool can be recognised.
        Assert.Same(pool, SimpleObjectPool.MarkerOf(first)!.pool);

        var stranger = other.GetObject();
        // Given a parent first, so that the null parent checked below can only come from the
        // return.
        holder.Add(stranger);
        pool.ReturnObject(stranger);
        Assert.Null(stranger.Parent);
        // The first entry is still handed out and the stranger was not taken in, so nothing waits
        // for reuse.
        Assert.Empty(pool.inactiveInstances);
        Assert.True(log.Has(Oche.Core.Platform.LogLevel.Error, "other was returned to a pool it wasn't spawned from! Destroying."));
    }
}
