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
        + "\"numberOfPlayer\":2,\"numberOfLeg\":3,\"musicON\":false,"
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

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    public void A_best_of_three_with_alternating_starts_opens_its_second_leg_with_player_2(int width, int height)
    {
        using var j = Open(width, height);
        j.Click("btnGameSetup");
        var tree = j.WaitShown("starterAlternate");
        Assert.All(new[] { "textStarterTitle", "textStarterFirst", "textStarterAlternate", "textStarterBullOff" }, name => Assert.True(tree[name].Fits, name + " is cut"));
        j.Click("starterAlternate", tree);
        j.App.WaitForLine("Who throws first: alternate", Journey.Patience);
        j.Shot($"starter-create-alternate-{width}x{height}");
        j.Opening(4, () => j.Click("btnPlay"));
        j.App.WaitForLine("Subscribed to Service", TimeSpan.FromSeconds(15));
        Assert.Equal("PLAYER 1", j.Tree().TextOf("textCurrentPlayerName"));

        Turn(j, (20, 3), (20, 3), (20, 3));
        Turn(j, (1, 1), (1, 1), (1, 1));
        Turn(j, (20, 3), (20, 3), (20, 3));
        Turn(j, (1, 1), (1, 1), (1, 1));
        j.Throw(20, 3, cricketScreen: false);
        j.Throw(19, 3, cricketScreen: false);
        j.Throw(12, 2, cricketScreen: false);
        tree = j.WaitShown("btnPlayNextLeg");
        Assert.Equal("PLAYER 1", tree.TextOf("LegWinningPlayerName"));
        j.Click("btnPlayNextLeg", tree);

        tree = j.Window.WaitTree(t => !t.Shown("WinnerLegPanel") && t.TextOf("textCurrentPlayerName") == "PLAYER 2", "the second leg with player 2 to throw");
        Assert.Equal(501, tree.NumberOf("textCurrentPlayerScore"));
        Assert.Equal("---", tree.TextOf("textDartScore_1"));
        j.Shot($"starter-leg2-player2-{width}x{height}");
        // player 2's turn is the leg's first: player 1 follows
        Turn(j, (20, 1), (20, 1), (20, 1));
        Assert.Equal("PLAYER 1", j.Tree().TextOf("textCurrentPlayerName"));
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
        j.Shot($"starter-bulloff-{game}-tie-{width}x{height}");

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
