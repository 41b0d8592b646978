/*
 * Pins down the game catalogue, the table that gives a game number its name, family, screen,
 * starting values and offered options. The first theory takes the numbers 0 to 22, compares the
 * whole entry, then turns the number into its type and option and back again. The second asks for
 * numbers beyond 22, where the lookups have to fall back instead of throwing. The expected rows
 * are written out here rather than read from the catalogue, so a change to a game has to be made
 * in both places.
 */
using Oche.Core.Data;
using static Oche.Core.Data.GameFamily;

namespace Oche.Core.Tests.Data;

public class GameCatalogueTests
{
    /// <summary>
    /// The screen column is the one a game opens on. The count-up games share the X01 screen, and a
    /// Medley takes the screen of the game it opens with, so 9 to 12 carry X while 13 to 16 carry
    /// C.
    /// </summary>
    private const int X = ScreenNumbers.X01Game;
    private const int C = ScreenNumbers.CricketGame;

    // number, name, family, screen, counts up, start score, first round, Medley opens with X01, double bull,
    // Cricket scoring, team play offered, in and out offered
    [Theory]
    [InlineData(0u, "UNKNOWN GAME", None, X, false, 0, 1, false, false, CricketKind.Standard, true, true)]
    [InlineData(1u, "STANDARD 301", X01, X, false, 301, 1, false, false, CricketKind.Standard, true, true)]
    [InlineData(2u, "STANDARD 501", X01, X, false, 501, 1, false, false, CricketKind.Standard, true, true)]
    [InlineData(3u, "STANDARD 701", X01, X, false, 701, 1, false, false, CricketKind.Standard, true, true)]
    [InlineData(4u, "STANDARD 901", X01, X, false, 901, 1, false, false, CricketKind.Standard, true, true)]
    [InlineData(5u, "STANDARD CRICKET", Cricket, C, false, 0, 1, false, false, CricketKind.Standard, false, false)]
    [InlineData(6u, "CUT THROAT CRICKET", Cricket, C, false, 0, 1, false, false, CricketKind.CutThroat, false, false)]
    [InlineData(7u, "NO SCORE CRICKET", Cricket, C, false, 0, 1, false, false, CricketKind.NoScore, false, false)]
    [InlineData(8u, "RANDOM CRICKET", Cricket, C, false, 0, 1, false, false, CricketKind.Random, false, false)]
    [InlineData(9u, "301 CRICKET MEDLEY", Medley, X, false, 301, 1, true, false, CricketKind.Standard, false, true)]
    [InlineData(10u, "501 CRICKET MEDLEY", Medley, X, false, 501, 1, true, false, CricketKind.Standard, false, true)]
    [InlineData(11u, "701 CRICKET MEDLEY", Medley, X, false, 701, 1, true, false, CricketKind.Standard, false, true)]
    [InlineData(12u, "901 CRICKET MEDLEY", Medley, X, false, 901, 1, true, false, CricketKind.Standard, false, true)]
    [InlineData(13u, "CRICKET 301 MEDLEY", Medley, C, false, 301, 1, false, false, CricketKind.Standard, false, true)]
    [InlineData(14u, "CRICKET 501 MEDLEY", Medley, C, false, 501, 1, false, false, CricketKind.Standard, false, true)]
    [InlineData(15u, "CRICKET 701 MEDLEY", Medley, C, false, 701, 1, false, false, CricketKind.Standard, false, true)]
    [InlineData(16u, "CRICKET 901 MEDLEY", Medley, C, false, 901, 1, false, false, CricketKind.Standard, false, true)]
    [InlineData(17u, "HALVE IT SINGLE BULL", HalveIt, X, true, 0, 1, false, false, CricketKind.Standard, false, false)]
    [InlineData(18u, "HALVE IT DOUBLE BULL", HalveIt, X, true, 0, 1, false, true, CricketKind.Standard, false, false)]
    [InlineData(19u, "SHANGHAI S01", Shanghai, X, true, 0, 1, false, false, CricketKind.Standard, false, false)]
    [InlineData(20u, "SHANGHAI S05", Shanghai, X, true, 0, 5, false, false, CricketKind.Standard, false, false)]
    [InlineData(21u, "SHANGHAI S10", Shanghai, X, true, 0, 10, false, false, CricketKind.Standard, false, false)]
    [InlineData(22u, "SHANGHAI S15", Shanghai, X, true, 0, 15, false, false, CricketKind.Standard, false, false)]
    public void Each_game_number_carries_its_facts(uint number, string name, GameFamily family, int screen, bool countsUp, int start,
        int firstRound, bool x01First, bool doubleBull, CricketKind cricket, bool teamPlay, bool inAndOut)
    {
        // The theory's columns stand in the order of the constructor's arguments, so one
        // comparison covers all twelve values.
        Assert.Equal(new GameEntry(number, name, family, screen, countsUp, start, firstRound, x01First, doubleBull, cricket, teamPlay, inAndOut),
            GameCatalogue.Find(number));
        // The positional pattern does not match null, so a number without a type and option lands
        // in the else branch, which accepts 0 alone. For the others the pair must lead back to the
        // same number.
        if (GameCatalogue.TypeAndOption(number) is var (type, option))
            Assert.Equal(number, GameCatalogue.IndexOf(type, option));
        else
            Assert.Equal(0u, number);
    }

    /// <summary>
    /// 23 is the first number after the last Shanghai game; uint.MaxValue is the far end, which an
    /// unchecked cast to int would turn into -1.
    /// </summary>
    [Theory]
    [InlineData(23u)]
    [InlineData(uint.MaxValue)]
    public void A_number_past_the_last_game_names_none(uint number)
    {
        Assert.Null(GameCatalogue.Find(number));
        Assert.Null(GameCatalogue.GameScreen(number));
        Assert.Equal(GameCatalogue.UnknownGame, GameCatalogue.DisplayName(number));
        // One true answer among the three is enough to fail here.
        Assert.False(GameCatalogue.UsesX01Rules(number) || GameCatalogue.OffersTeamPlay(number) || GameCatalogue.OffersInAndOut(number));
        // The fallback round is 1, which keeps a caller from starting at a round 0.
        Assert.Equal(1, GameCatalogue.FirstRound(number));
    }
}
