using Oche.Core.Games;

namespace Oche.Desktop.Tests.Window;

/// <summary>
/// Who throws first, in the real window at both common sizes: a 501 best of three legs chosen with
/// alternating starts on the creation screen, whose second leg opens with player 2 to throw; and a
/// bull-off with a tie before a game's first leg.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class StarterWindowTests(XDisplay display) : IDisposable
{
    private readonly string dataHome = Directory.CreateTempSubdirectory("oche-starter-").FullName;

    private static string Record(bool cricket) =>
        (cricket ? "{\"enumGameType\":1,\"enumGameOption\":0,\"enumGameName\":5,\"gameName\":\"STANDARD CRICKET\"," : "{\"enumGameType\":0,\"enumGameOption\":1,\"enumGameName\":2,\"gameName\":\"STANDARD 501\",")
        + (cricket ? "" : "\"enumOptionOut\":1,") + "\"numberOfPlayer\":2,\"numberOfLeg\":3,\"musicON\":false,"
        + "\"idx_PlayerRegistry\":[3,4,-1,-1,-1,-1,-1,-1],"
        + "\"playerName\":[\"PLAYER 1\",\"PLAYER 2\",\"SELECT A PLAYER\",\"SELECT A PLAYER\",\"SELECT A PLAYER\",\"SELECT A PLAYER\",\"SELECT A PLAYER\",\"SELECT A PLAYER\"]}";

    private Journey Open(int width, int height, string? settings = null, bool cricket = false)
    {
        if (settings is not null)
        {
            Directory.CreateDirectory(Path.Combine(dataHome, "Oche"));
            File.WriteAllText(Path.Combine(dataHome, "Oche", "oche_settings.json"), settings);
        }
        var j = Journey.Start(display, dataHome, Record(cricket));
        j.Window.Resize(width, height);
        j.App.WaitForLine("Opening screen 1 (MainMenu)", Journey.Patience);
        return j;
    }

    private static void Turn(Journey j, params (int Segment, int Multiplier)[] darts)
    {
        foreach (var (segment, multiplier) in darts)
            j.Throw(segment, multiplier, cricketScreen: false);
        j.NextPlayer();
    }

    /// <summary>A leg's last darts: no next-player box follows them.</summary>
    private static void Finish(Journey j, params (int Segment, int Multiplier)[] darts)
    {
        foreach (var (segment, multiplier) in darts)
            j.Throw(segment, multiplier, cricketScreen: false);
    }

    private const int S = 1, D = 2, T = 3;

    private static string[] Row(ControlTree tree, int row) =>
        [.. Enumerable.Range(0, MatchSummary.Columns).Select(c => MatchSummary.CellName(row, c)).Where(tree.Shown).Select(tree.TextOf)];

    /// <summary>
    /// A game of three legs to win, double out, that player 1 takes 3–0 with the start alternating: leg 1
    /// in nine darts (141 out), leg 2 after player 2 opened it (the bull from 50), leg 3 in sixteen after
    /// a miss and a bust at the double. The summary's figures are worked out below from these darts alone.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    public void A_best_of_three_with_alternating_starts_opens_its_second_leg_with_player_2_and_ends_in_every_figure(int width, int height)
    {
        using var j = Open(width, height);
        j.Click("btnGameSetup");
        var tree = j.WaitShown("starterAlternate");
        Assert.All(new[] { "textStarterTitle", "textStarterFirst", "textStarterAlternate", "textStarterBullOff" }, name => Assert.True(tree[name].Fits, name + " is cut"));
        j.Click("starterAlternate", tree);
        j.App.WaitForLine("Who throws first: alternate", Journey.Patience);
        j.Shot(width == 1280 ? "guide-start-choice" : $"starter-create-alternate-{width}x{height}", forGuide: width == 1280);
        j.Opening(4, () => j.Click("btnPlay"));
        j.App.WaitForLine("Subscribed to Service", TimeSpan.FromSeconds(15));
        Assert.Equal("PLAYER 1", j.Tree().TextOf("textCurrentPlayerName"));

        // leg 1, player 1 first: 180, 180, then T20 T19 D12 from 141 (the D12 at 24 left)
        Turn(j, (20, T), (20, T), (20, T));
        Turn(j, (1, S), (1, S), (1, S));
        Turn(j, (20, T), (20, T), (20, T));
        Turn(j, (1, S), (1, S), (1, S));
        Finish(j, (20, T), (19, T), (12, D));
        tree = j.WaitShown("btnPlayNextLeg");
        Assert.Equal("PLAYER 1", tree.TextOf("LegWinningPlayerName"));
        j.Click("btnPlayNextLeg", tree);

        tree = j.Window.WaitTree(t => !t.Shown("WinnerLegPanel") && t.TextOf("textCurrentPlayerName") == "PLAYER 2", "the second leg with player 2 to throw");
        Assert.Equal(501, tree.NumberOf("textCurrentPlayerScore"));
        Assert.Equal("---", tree.TextOf("textDartScore_1"));
        j.Shot($"starter-leg2-player2-{width}x{height}");
        // leg 2, player 2 first: 177, 60, 3, 3; player 1 180, 139, 132 and the bull from 50
        Turn(j, (20, T), (19, T), (20, T));
        Assert.Equal("PLAYER 1", j.Tree().TextOf("textCurrentPlayerName"));
        Turn(j, (20, T), (20, T), (20, T));
        Turn(j, (20, S), (20, S), (20, S));
        Turn(j, (20, T), (20, T), (19, S));
        Turn(j, (1, S), (1, S), (1, S));
        Turn(j, (20, T), (20, T), (12, S));
        Turn(j, (1, S), (1, S), (1, S));
        Finish(j, (25, D));
        tree = j.WaitShown("btnPlayNextLeg");
        Assert.Equal("PLAYER 1", tree.TextOf("LegWinningPlayerName"));
        j.Click("btnPlayNextLeg", tree);

        // leg 3, player 1 first again (two players): 139, 180, 122 to 60 left; S20 S20 and a miss at
        // 40 and 20 left; S1 S1 S19 from 20 busts; D10. Player 2: 57, 60, 16, 3, 3
        j.Window.WaitTree(t => !t.Shown("WinnerLegPanel") && t.TextOf("textCurrentPlayerName") == "PLAYER 1" && t.NumberOf("textCurrentPlayerScore") == 501, "the third leg with player 1 to throw");
        Turn(j, (20, T), (20, T), (19, S));
        Turn(j, (19, S), (19, S), (19, S));
        Turn(j, (20, T), (20, T), (20, T));
        Turn(j, (20, S), (20, S), (20, S));
        Turn(j, (20, T), (20, T), (2, S));
        Turn(j, (5, S), (5, S), (6, S));
        j.Throw(20, S, cricketScreen: false);
        j.Throw(20, S, cricketScreen: false);
        j.Miss();
        j.NextPlayer();
        Turn(j, (1, S), (1, S), (1, S));
        Turn(j, (1, S), (1, S), (19, S));
        Assert.Equal(20, j.Tree().NumberOf("registerPlayerScore_1"));
        Turn(j, (1, S), (1, S), (1, S));
        Finish(j, (10, D));

        tree = j.WaitShown("WinnerBoxPanel");
        j.Click("btnGameSummary", tree);
        tree = j.WaitShown("SummaryPanel");
        Assert.StartsWith("THIS GAME", tree.TextOf("titleSummary"));
        // Player 1 took 9 + 10 + 16 = 35 darts for 3 × 501 points: 3 × 1503 / 35 = 128.8. The first nine
        // darts of the legs scored 501, 180 + 139 + 132 and 139 + 180 + 122: 3 × 1393 / 27 = 154.8. Best
        // leg 9. At a finishing double: the D12 at 24, the bull at 50, the S20 at 40 and the miss at 20,
        // the S1 at 20 and the S19 at 18, the D10 at 20: 3 of 7. Highest finish 141. Visits of 180: 4;
        // 140 to 179: the 141; 100 to 139: 139, 132, 139, 122; 60 to 99: none.
        Assert.Equal(["PLAYER 1", "128.8", "154.8", "35", "9", "3/7 (43%)", "141", "4", "1", "4", "0"], Row(tree, 1));
        // Player 2 took 6 + 12 + 15 = 33 darts for 6 + 243 + 139 points: 3 × 388 / 33 = 35.3. First nine:
        // 6 (six darts), 177 + 60 + 3, 57 + 60 + 16: 3 × 379 / 24 = 47.4. No leg won, no dart at a double.
        // Visits of 140 to 179: the 177; 60 to 99: two 60s.
        Assert.Equal(["PLAYER 2", "35.3", "47.4", "33", "–", "–", "–", "0", "1", "0", "2"], Row(tree, 2));
        Assert.Empty(TextPlacement.Problems(tree));
        new Legibility(j.Shot(width == 1280 ? "guide-summary" : $"starter-summary-game-{width}x{height}", forGuide: width == 1280)).AssertTall(tree, "SummaryPanel");
        j.Close();
    }

    [Theory]
    [InlineData(1920, 1080, false)]
    [InlineData(1280, 720, false)]
    [InlineData(1920, 1080, true)]
    [InlineData(1280, 720, true)]
    public void A_bull_off_with_a_tie_is_shown_and_its_winner_throws_first(int width, int height, bool cricket)
    {
        using var j = Open(width, height, "{\"legStarter\":\"bullOff\",\"bullOffOrder\":[]}", cricket);
        var game = cricket ? "cricket" : "x01";
        j.Click("btnQuickPlay");
        j.Opening(cricket ? 5 : 4, () => j.Click("btnPrevious"));
        j.App.WaitForLine("Subscribed to Service", TimeSpan.FromSeconds(15));
        var tree = j.WaitShown("panelBullOff");
        Assert.Equal("PLAYER 1: ONE DART AT THE BULL", tree.TextOf("textBullOffPrompt"));
        Assert.True(tree.Shown("panelVirtualBoard"));
        j.Shot($"starter-bulloff-{game}-first-{width}x{height}");

        j.ClickBed(25, 1, cricket);
        j.App.WaitForLine("Bull-off: PLAYER 1 scores 1", Journey.Patience);
        j.ClickBed(25, 1, cricket);
        j.App.WaitForLine("Bull-off: PLAYER 2 scores 1", Journey.Patience);
        tree = j.Window.WaitTree(t => t.TextOf("textBullOffTie") == "LEVEL: PLAYER 1, PLAYER 2 THROW AGAIN", "the tie");
        foreach (var name in new[] { "textBullOffTitle", "textBullOffPrompt", "textBullOffTie", "textBullOffPlayer1", "textBullOffPlayer2" })
            Assert.True(tree[name].Fits, name + " is cut");
        j.Shot(width == 1280 && !cricket ? "guide-bull-off" : $"starter-bulloff-{game}-tie-{width}x{height}", forGuide: width == 1280 && !cricket);

        j.Miss();
        j.App.WaitForLine("Bull-off: PLAYER 1 scores 0", Journey.Patience);
        j.ClickBed(25, 2, cricket);
        tree = j.Window.WaitTree(t => t.TextOf("textBullOffPrompt") == "PLAYER 2 THROWS FIRST", "the bull-off's result");
        j.Shot($"starter-bulloff-{game}-result-{width}x{height}");
        tree = j.Window.WaitTree(t => !t.Shown("panelBullOff"), "the first leg after the bull-off");
        Assert.Equal("PLAYER 2", tree.TextOf("textCurrentPlayerName"));
        j.Throw(20, 3, cricket);
        if (!cricket)
            Assert.Equal(441, j.Tree().NumberOf("textCurrentPlayerScore"));
        j.Close();
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(dataHome, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
