using Oche.Core.Games.X01;
using Oche.Core.Platform.Ui;

namespace Oche.Desktop.Tests.Window;

/// <summary>
/// The celebration plays over the game winner box, each picture drawn over the kept picture of the
/// screen beneath it: while it plays its light lies over the whole screen and the winner's name stays
/// readable, and once it ends the window built up so is the one a whole redraw paints.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class CelebrationWindowTests(XDisplay display) : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private readonly string dataHome = Directory.CreateTempSubdirectory("oche-celebration-").FullName;

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_celebration_plays_over_the_winner_box_and_leaves_the_whole_frame(int width, int height)
    {
        using var j = Journey.Start(display, dataHome, "{\"musicON\":false}");
        j.App.WaitForLine("Opening screen 1 (MainMenu)", Patience);
        j.Window.Resize(width, height);
        j.Click("btnQuickPlay");
        j.Opening(4, () => j.Click("btnQuick301", j.WaitShown("btnQuick301")));
        j.App.WaitForLine("Subscribed to Service", TimeSpan.FromSeconds(15));
        // 180, the other player misses three, then 60, 60 and the single 1 that ends the game
        for (var d = 0; d < 3; d++)
            j.Throw(20, 3, cricketScreen: false);
        j.NextPlayer();
        for (var d = 0; d < 3; d++)
            j.Miss();
        j.NextPlayer();
        j.Throw(20, 3, cricketScreen: false);
        j.Throw(20, 3, cricketScreen: false);
        var started = j.Count("Celebration is reactivated");
        j.Throw(1, 1, cricketScreen: false);
        j.App.WaitFor(() => j.Count("Celebration is reactivated") > started, Patience, "the celebration");

        // the clip plays: two pictures of the window a moment apart differ
        var name = "celebration-playing-" + width;
        var playing = j.Window.Screenshot(name);
        var moved = false;
        for (var i = 0; i < 20 && !moved; i++)
        {
            var next = j.Window.Screenshot(name + "-next");
            moved = WindowDriver.DifferingPixels(playing, next) > width * height / 200;
            playing = moved ? next : playing;
        }
        Assert.True(moved, "the celebration's pictures do not change the window");
        j.App.WaitFor(() => j.Count("End of playing celebration") > started, Patience, "the celebration's end");
        // the frame after the clip's last picture takes it away: wait until the window holds still
        var over = j.Window.Screenshot("celebration-over-" + width);
        var settleUntil = DateTime.UtcNow + Patience;
        while (DateTime.UtcNow < settleUntil)
        {
            var again = j.Window.Screenshot("celebration-over-" + width + "-again");
            if (WindowDriver.DifferingPixels(over, again) == 0)
                break;
            over = again;
        }
        Assert.True(j.Tree().Shown("WinnerBoxPanel"), "the game winner box closed with the celebration");

        // its light lies over the whole screen; the winner's name reads through it as it does after
        Assert.True(WindowDriver.DifferingPixels(playing, over) > width * height / 20, "the celebration hardly showed");
        var layout = X01GameLayout.Build();
        var nameRect = layout.Get<Control>("WinningPlayerName").ScreenRect;
        var (x0, y0) = j.Window.ToWindow(nameRect.X, nameRect.Y);
        var (x1, y1) = j.Window.ToWindow(nameRect.X + nameRect.Width, nameRect.Y + nameRect.Height);
        var letters = WindowDriver.CountColour(over, x0, y0, x1 - x0, y1 - y0, (255, 255, 255), 30);
        Assert.True(letters > 500, "no winner's name in " + over);
        Assert.True(WindowDriver.CountColour(playing, x0, y0, x1 - x0, y1 - y0, (255, 255, 255), 30) > letters / 2, "the winner's name is lost under the celebration in " + playing);

        // every picture was drawn over the kept ground in parts: the window ends as a whole redraw paints it
        j.Window.Uncover();
        var whole = j.Window.Screenshot("celebration-over-" + width + "-whole");
        Assert.Equal(0, WindowDriver.DifferingPixels(over, whole));
        j.Close();
    }

    public void Dispose() => Directory.Delete(dataHome, recursive: true);
}
