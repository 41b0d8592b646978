/*
 * Checks what the profiles screen shows for the chosen player: eight rows of name and value, and a
 * chart. The view tests drive the whole app through a harness, choose a player by clicking its
 * list row and read controls by name, so they depend on control names and on the order of the
 * registry. The number format is also tested directly, without an app.
 */
using Oche.Core.Data;
using Oche.Core.Players;
using Oche.Testing;

namespace Oche.Core.Tests.Players;

public class StatisticsViewTests
{
    private static string[] Values(OcheHarness app) => [.. Enumerable.Range(0, 8).Select(i => app.TextOf("textStatValue_" + i))];

    private static string[] Names(OcheHarness app) => [.. Enumerable.Range(0, 8).Select(i => app.TextOf("textStatDescription_" + i))];

    /// <summary>
    /// Counts the active children of the scroll content, so an extra row fails the tests as much as
    /// a hidden one; Values and Names stop at index 7.
    /// </summary>
    private static int RowsShown(OcheHarness app) => app.Get<Oche.Core.Platform.Ui.ScrollView>("scrollStatistics").Content.Children.Count(c => c.Active);

    [Fact]
    public void Before_a_choice_the_eight_names_show_with_0_and_the_chart_asks_for_a_player()
    {
        using var app = ProfileEditorTests.AtProfiles();

        Assert.Equal(["Games played", "Games won", "Games lost", "X01 average", "Bulls", "Double bulls", "Treble 20s", "Cricket marks per round"], Names(app));
        Assert.All(Values(app), v => Assert.Equal("0", v));
        Assert.Equal(8, RowsShown(app));
        Assert.True(app.IsShown("textChartHint"));
        Assert.False(app.IsShown("panelChartFigures"));
    }

    [Fact]
    public void A_default_a_new_and_a_played_profile_show_their_eight_statistics_and_chart()
    {
        var played = new PlayerProfileData("JAN")
        {
            gamePlayedTotal = 40,
            gameWonTotal = 25,
            gameLostTota = 15,
            x01_Average = 57,
            x01_Bull_Shooting = 31,
            x01_DBull_Shooting = 6,
            x01_T20_Shooting = 112,
            cricketAverageMarkPerRound = 2.1333334f,
        };
        using var app = ProfileEditorTests.AtProfiles();
        // Added before NEW, so JAN takes index 11, behind the default profiles 0 to 10; swapping
        // the two steps would break the row clicked below.
        app.Registry.addRecord(played);
        app.Type("PlayerNameInput", "NEW");
        app.Click("btnAddNewPlayer");
        app.Frame();

        // the new player is chosen after the add
        Assert.All(Values(app), v => Assert.Equal("0", v));
        Assert.Equal(("0", "0"), (app.TextOf("textBarWonValue"), app.TextOf("textBarLostValue")));
        // With nothing won or lost there is no share to show, so the label is hidden.
        Assert.False(app.IsShown("textWinShare"));

        app.Click(ProfileListController.RowName(4));
        // A default profile is not all zeros: its average starts at 10 and its marks per round at
        // 1.
        Assert.Equal(["0", "0", "0", "10", "0", "0", "0", "1"], Values(app));

        app.Click(ProfileListController.RowName(11));
        Assert.Equal(["40", "25", "15", "57", "31", "6", "112", "2.133333"], Values(app));
        Assert.Equal(8, RowsShown(app));
        // The chart cuts marks per round to two decimals, while the row keeps seven digits.
        Assert.Equal(("JAN", "25", "15", "57", "2.13"), (app.TextOf("textChartName"), app.TextOf("textBarWonValue"), app.TextOf("textBarLostValue"), app.TextOf("textFigureAverage"), app.TextOf("textFigureMPR")));
        // 25 of 25 + 15 is 62.5 %, shown as 63.
        Assert.Equal("63 % of legs won", app.TextOf("textWinShare"));
        var won = app.Get<Oche.Core.Platform.Ui.Panel>("imgBarWon").Rect;
        var lost = app.Get<Oche.Core.Platform.Ui.Panel>("imgBarLost").Rect;
        // The larger count gets the full height and the other is scaled to it, here 15 / 25 or 60
        // %.
        Assert.Equal((ProfileChart.BarMaxHeight, ProfileChart.BarMaxHeight * 15 / 25), (won.Height, lost.Height));
        Assert.Equal((ProfileChart.Baseline, ProfileChart.Baseline), (won.Bottom, lost.Bottom));

        // a computer opponent shows its statistics like anyone
        app.Click(ProfileListController.RowName(1));
        Assert.Equal(["0", "0", "0", "10", "0", "0", "0", "1"], Values(app));
        Assert.Equal(8, RowsShown(app));
    }

    [Theory]
    [InlineData(12f, 0, "12")]
    [InlineData(2.1333334f, 0, "2.133333")]
    [InlineData(2.1333334f, 1, "2,133333")]
    [InlineData(2.5f, 6, "2.5")]
    [InlineData(0f, 3, "0")]
    [InlineData(1234567f, 0, "1234567")]
    public void Values_are_written_short_with_seven_digits_at_most_and_the_language_decimal_mark(float value, int language, string text) =>
        Assert.Equal(text, ProfileStatistics.Format(value, language));

    [Fact]
    public void The_names_follow_the_language_and_a_missing_key_reads_as_not_found()
    {
        var files = new MemoryShippedFiles();
        // Defines the key of row 1 alone, so row 7 has to fall back.
        files.Put("i18n/localization_en.json", "{\"items\":[{\"key\":\"Stat_TotalGameWon\",\"value\":\"Won\"}]}");
        var app = OcheHarness.Start(new HarnessOptions { ShippedFiles = files });
        using var _ = app;
        app.AdvanceUntil(() => app.Screen == ScreenNumbers.MainMenu, 10, "the main menu");
        app.App.Screens.Open(ScreenNumbers.PlayerProfiles);
        app.Frame();
        app.Click(ProfileListController.RowName(3));

        Assert.Equal("Won", app.TextOf("textStatDescription_1"));
        Assert.Equal("Localized text not found", app.TextOf("textStatDescription_7"));
    }
}
