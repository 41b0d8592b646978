/*
 * Follows one path from start-up through the main menu's quick 301 to the second player's turn,
 * checking the game data, the texts on screen, the spoken total and the bytes written to the
 * board. Each step builds on the state the one before it left, so their order matters.
 */
using Oche.Core.Board;
using Oche.Core.Data;
using Oche.Testing;

namespace Oche.Core.Tests.Games;

public class X01SmokeTests
{
    [Fact]
    public void Quick_301_from_the_main_menu_opens_the_board_and_scores_darts_from_it()
    {
        using var app = OcheHarness.Start();
        app.AdvanceUntil(() => app.Screen == ScreenNumbers.MainMenu, 12, "the main menu");
        app.Click("btnQuickPlay");
        app.Click("btnQuick301");
        app.Frame();

        Assert.Equal(ScreenNumbers.X01Game, app.Screen);
        Assert.Equal(("STANDARD 301", 2u, 1u), (app.GameData.gameName, app.GameData.numberOfPlayer, app.GameData.numberOfLeg));
        // Registry entries 3 and 4 fill the first two of eight slots; -1 marks an empty one.
        Assert.Equal([3, 4, -1, -1, -1, -1, -1, -1], app.GameData.idx_PlayerRegistry);
        Assert.Equal("301", app.TextOf("textCurrentPlayerScore"));
        Assert.Equal(("PLAYER 1", "301", "---"), (app.TextOf("registerPlayerName_1"), app.TextOf("registerPlayerScore_1"), app.TextOf("registerPlayerName_3")));

        // 60 + 20 + 10 make 90, which leaves 301 - 90 = 211.
        app.Throw((20, 3), (20, 1), (5, 2));
        Assert.Equal("211", app.TextOf("textCurrentPlayerScore"));
        Assert.Equal(("TRIPLE 20", "SINGLE 20", "DOUBLE 5"), (app.TextOf("textDartScore_1"), app.TextOf("textDartScore_2"), app.TextOf("textDartScore_3")));
        // The third dart writes TurnEnd at once, while the box and its total are checked after a
        // further frame.
        Assert.Equal([KeyByte.TurnEnd], app.Board.WrittenBytes);
        app.Frame();
        Assert.True(app.IsShown("nextPlayerMessageBox"));
        Assert.Equal("90", app.TextOf("textScoreSum"));
        Assert.Contains(app.Audio.Played, p => p.Clip == "90");

        app.Throw((byte)specialKeyValue.KEY_NEXT_PLAYER);
        Assert.False(app.IsShown("nextPlayerMessageBox"));
        Assert.Equal(("PLAYER 2", "301"), (app.TextOf("textCurrentPlayerName"), app.TextOf("textCurrentPlayerScore")));
        Assert.Equal([KeyByte.TurnEnd, KeyByte.TurnStart], app.Board.WrittenBytes);
    }
}
