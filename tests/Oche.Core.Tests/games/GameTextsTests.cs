/*
 * Checks the wording the game screens put together at run time: filled templates, dart names,
 * statistics, the winner title and hints. One theory calls GameTexts.Fill directly; the others
 * start an X01 game, load a language file into the running game and run a frame before reading any
 * text.
 */
using Oche.Core.Games;
using Oche.Core.I18n;
using static Oche.Core.Tests.Games.X01Fixture;

namespace Oche.Core.Tests.Games;

/// <summary>The texts the game screens build while playing come in the player's language.</summary>
public class GameTextsTests
{
    /// <summary>
    /// Fill replaces {0} and leaves the rest as it stands. The last template would make
    /// string.Format throw, so a faulty translation must not reach it.
    /// </summary>
    [Theory]
    [InlineData("TRIPLE {0}", "TRIPLE 20")]
    [InlineData("{0} TRIPLE", "20 TRIPLE")]
    [InlineData("TRIPLE", "TRIPLE")]
    [InlineData("TRIPLE {1} {x} {", "TRIPLE {1} {x} {")]
    public void A_language_text_fills_its_places_and_never_fails_on_stray_braces(string template, string shown) =>
        Assert.Equal(shown, GameTexts.Fill(template, 20));

    [Theory]
    [InlineData(6, "트리플 20", "싱글 5", "게임 우승자:")]
    [InlineData(2, "TRIPLE 20", "SIMPLE 5", "VAINQUEUR DE LA PARTIE :")]
    [InlineData(0, "TRIPLE 20", "SINGLE 5", "WINNER OF THE GAME IS:")]
    public void Darts_statistics_and_the_winner_box_speak_the_players_language(int language, string treble, string single, string winner)
    {
        using var app = Start(1, [3]);
        app.Localization.LoadLocalizedText(LocalizationManager.FileForLanguage(language));
        app.Frame();

        // These throws are pairs of number and multiplier, so (20, 3) is treble 20.
        app.Throw((20, 3), (5, 1));
        Assert.Equal((treble, single), (app.TextOf("textDartScore_1"), app.TextOf("textDartScore_2")));
        app.Click("btnStatistic");
        // The full opening is compared for language 0 alone; the others are held to the prefix and
        // to having no missing-text notice.
        Assert.StartsWith("PLAYER 1 : " + (language == 0 ? "1 Legs to win, PPD" : ""), app.TextOf("StatisticsText"), StringComparison.Ordinal);
        Assert.DoesNotContain("Localized text not found", app.TextOf("StatisticsText"), StringComparison.Ordinal);
        app.Click("btnStatisticOK");
        app.SetScore(0, 40);
        app.Throw((20, 2));
        app.AdvanceUntil(() => app.IsShown("WinnerBoxPanel"), 3, "the winner box");
        Assert.Equal(winner, app.TextOf("titleGameWinner"));
    }

    [Fact]
    public void The_hint_slots_show_darts_and_round_targets_in_the_players_language()
    {
        using var app = Start(1, [3]);
        app.Localization.LoadLocalizedText(LocalizationManager.FileForLanguage(1));
        app.Frame();

        // The advice is English whatever the language. TARGET and ANY change in this one, while
        // the bed names and the empty mark come back unchanged.
        string[] advice = ["TRIPLE 20", "DOUBLE 25", "SINGLE 7", "TARGET 15", "ANY DOUBLE", "ANY TRIPLE", "SINGLE BULL", "DOUBLE BULL", "---"];
        Assert.Equal(["TRIPLE 20", "DOUBLE 25", "SINGLE 7", "ZIEL 15", "BELIEBIGES DOUBLE", "BELIEBIGES TRIPLE", "SINGLE BULL", "DOUBLE BULL", "---"],
            advice.Select(a => GameTexts.Hint(app.Localization, a)));
    }
}
