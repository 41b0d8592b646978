namespace Oche.Desktop.Tests.Window;

/// <summary>
/// Undo in the real window at both common sizes: a 501 leg where a turn's last dart is taken back at
/// UNDO while the next-player box is up, the previous player's last dart is taken back across NEXT
/// PLAYER with the U key, thrown again, and the leg finished; and the UNDO button
/// on both game screens, clear of every other button, register and the board, with the board shown or hidden.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class UndoWindowTests(XDisplay display) : IDisposable
{
    private readonly string dataHome = Directory.CreateTempSubdirectory("oche-undo-").FullName;

    private static string Record(int game, string name, int language = 0) =>
        "{\"enumLanguage\":" + language + ",\"enumGameType\":" + (game >= 5 ? 1 : 0) + ",\"enumGameName\":" + game + ",\"gameName\":\"" + name + "\",\"numberOfPlayer\":2,\"numberOfLeg\":1,\"musicON\":false,"
        + "\"idx_PlayerRegistry\":[3,4,-1,-1,-1,-1,-1,-1],"
        + "\"playerName\":[\"PLAYER 1\",\"PLAYER 2\",\"SELECT A PLAYER\",\"SELECT A PLAYER\",\"SELECT A PLAYER\",\"SELECT A PLAYER\",\"SELECT A PLAYER\",\"SELECT A PLAYER\"]}";

    private Journey Open(int game, string name, int screen, int width, int height, int language = 0) =>
        Journey.PlayStored(display, dataHome, Record(game, name, language), screen, width, height);

    /// <summary>The undo button overlaps no other button, tile, register, dart slot, the board's panel or the next-player box.</summary>
    private static void ClearOfEverything(ControlTree tree)
    {
        var undo = tree["btnUndo"];
        Assert.True(undo.Shown);
        foreach (var other in tree.Controls.Where(c => c.Shown && c.Name != "btnUndo" && !undo.Holds(c)
            && (c.Kind == "Button" || c.Name.StartsWith("tile", StringComparison.Ordinal) || c.Name.StartsWith("scoreRegister_", StringComparison.Ordinal)
                || c.Name.StartsWith("imageDartScore_", StringComparison.Ordinal) || c.Name is "panelVirtualBoard" or "nextPlayerMessageBox")))
        {
            var a = undo.Rect;
            var b = other.Rect;
            var overlaps = a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
            Assert.False(overlaps, "btnUndo " + a + " covers " + other.Path + " " + b);
        }
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    public void The_previous_players_last_dart_is_undone_across_next_player_thrown_again_and_the_leg_finished(int width, int height)
    {
        using var j = Open(2, "STANDARD 501", 4, width, height);
        void Turn(params (int Segment, int Multiplier)[] darts)
        {
            foreach (var (segment, multiplier) in darts)
                j.Throw(segment, multiplier, cricketScreen: false);
            j.NextPlayer();
        }
        Turn((20, 3), (20, 3), (20, 3));

        // the next-player box leaves UNDO in view: a touch on it takes the turn's last dart back and closes the box
        foreach (var _ in Enumerable.Range(0, 3))
            j.Throw(1, 1, cricketScreen: false);
        var boxed = j.WaitShown("btnNextPlayer");
        ClearOfEverything(boxed);
        Assert.True(boxed.Shown("btnUndo"));
        j.Shot($"undo-x01-next-player-box-{width}x{height}");
        j.Click("btnUndo", boxed);
        j.App.WaitForLine("Undo: dart 3 of PLAYER 2 taken back", Journey.Patience);
        var reopened = j.Window.WaitTree(t => !t.Shown("nextPlayerMessageBox"), "the next-player box closed by the undo");
        Assert.Equal(499, reopened.NumberOf("textCurrentPlayerScore"));
        Turn((1, 1));
        Turn((20, 3), (20, 3), (20, 3));

        j.Press("u");
        j.App.WaitForLine("Undo: dart 3 of PLAYER 1 taken back, the turn reopens", Journey.Patience);
        var tree = j.Tree();
        Assert.Equal("PLAYER 1", tree.TextOf("textCurrentPlayerName"));
        Assert.Equal(201, tree.NumberOf("textCurrentPlayerScore"));
        Assert.Equal("---", tree.TextOf("textDartScore_3"));
        Assert.False(tree.Shown("nextPlayerMessageBox"));
        ClearOfEverything(tree);
        j.Shot($"undo-x01-reopened-{width}x{height}");

        Turn((20, 3));
        Turn((1, 1), (1, 1), (1, 1));
        j.Throw(20, 3, cricketScreen: false);
        j.Throw(20, 3, cricketScreen: false);
        j.Throw(7, 3, cricketScreen: false);
        tree = j.WaitShown("WinnerBoxPanel");
        Assert.Equal("PLAYER 1", tree.TextOf("WinningPlayerName"));
        j.Shot($"undo-x01-leg-finished-{width}x{height}");
        j.Close();
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    public void The_cricket_screens_undo_button_is_clear_of_everything_with_the_board_shown_or_hidden(int width, int height)
    {
        using var j = Open(5, "STANDARD CRICKET", 5, width, height);
        j.Throw(20, 3, cricketScreen: true);
        var tree = j.Tree();
        ClearOfEverything(tree);
        j.Shot($"undo-cricket-{width}x{height}");
        j.Click("btnVirtualBoard", tree);
        tree = j.Tree();
        Assert.False(tree.Shown("panelVirtualBoard"));
        ClearOfEverything(tree);
        j.Shot($"undo-cricket-no-board-{width}x{height}");
        j.Close();
    }

    /// <summary>In every language the UNDO caption is drawn whole and as large as the captions beside it.</summary>
    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    public void The_undo_caption_is_as_large_as_its_neighbours_in_every_language(int width, int height)
    {
        for (var language = 0; language <= 6; language++)
        {
            using var j = Open(2, "STANDARD 501", 4, width, height, language);
            var tree = j.Tree();
            var undo = tree["labelbtnUndo"];
            Assert.True(undo.Fits, "language " + language + ": \"" + undo.Text + "\" is cut");
            foreach (var neighbour in new[] { "labelbtnStatistic", "labelbtnGameRule" })
                Assert.True(undo.Ink!.Value.Height >= tree[neighbour].Ink!.Value.Height * 0.95f,
                    $"language {language}: \"{undo.Text}\" {undo.Ink} is drawn smaller than \"{tree[neighbour].Text}\" {tree[neighbour].Ink}");
            if (language == 1)
                j.Shot($"undo-x01-de-{width}x{height}");
            j.Close();
        }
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
