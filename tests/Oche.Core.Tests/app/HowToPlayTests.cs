/*
 * Checks the instruction list together with the text viewer it drives, using a recording log and
 * no running app. Each test builds its own Viewer, whose controller finds the HowToPlay object
 * through a name lookup. AddItem fills Shown, so it runs before any entry is read; a click then
 * carries the entry's index to the viewer, which picks the manual. Three entries stand against two
 * manuals, so the last one has nothing to show.
 */
using Oche.Core.App;
using Oche.Core.Platform.Ui;
using Oche.Testing;

namespace Oche.Core.Tests.App;

public class HowToPlayTests
{
    private sealed class Viewer
    {
        public readonly RecordingLog Log = new();
        public readonly Panel List = new("contentPanel") { Rect = new RectF(0, 0, 600, 900) };
        public readonly ScrollView Scroll = new("scrollViewContent") { Rect = new RectF(0, 0, 900, 600) };
        public readonly HowToPlay HowToPlay;
        public readonly InstructionListController Controller;

        /// <summary>
        /// With withViewer false the lookup returns null although the HowToPlay object still
        /// exists, so a test can check that its text stayed untouched.
        /// </summary>
        public Viewer(bool withViewer = true)
        {
            var text = Scroll.Content.Add(new Text(HowToPlay.ElementName));
            HowToPlay = new HowToPlay(text, Scroll, ["X01 rules", "Cricket rules"], Log);
            Controller = new InstructionListController([new("X01"), new("CRICKET"), new("SHANGHAI")], List,
                name => withViewer && name == HowToPlay.ElementName ? HowToPlay : null, Log);
        }
    }

    [Fact]
    public void The_list_shows_its_entries_in_order_and_a_touch_shows_that_manual_from_its_start()
    {
        var viewer = new Viewer();
        viewer.Controller.AddItem();
        Assert.Equal(["X01", "CRICKET", "SHANGHAI"], viewer.Controller.Shown.Select(e => e.Text.Value));
        Assert.Equal([0, 1, 2], viewer.Controller.Shown.Select(e => e.index));
        Assert.True(viewer.Controller.Shown[1].Button.Rect.Y > viewer.Controller.Shown[0].Button.Rect.Bottom - 0.01f);

        // Moved off the start first, so that the 1 read after the click proves the click reset the
        // position.
        viewer.Scroll.VerticalNormalizedPosition = 0.3f;
        Assert.True(viewer.Controller.Shown[1].Button.Click());
        Assert.Equal("Cricket rules", viewer.HowToPlay.content.Value);
        Assert.Equal(1, viewer.Scroll.VerticalNormalizedPosition);
        Assert.True(viewer.Log.Has("button CRICKET index = 1 is clicked\r\n"));
        Assert.True(viewer.Log.Has("Number of File in iManual = 2"));

        // an entry with no manual behind it, and an index at the end of the manuals
        viewer.Controller.Shown[2].Button.Click();
        Assert.Equal(HowToPlay.NotFound, viewer.HowToPlay.content.Value);
        // A valid index replaces the not-found text left by the click; without it the next check
        // would pass even if setText(2) did nothing.
        viewer.HowToPlay.setText(0);
        viewer.HowToPlay.setText(2);
        Assert.Equal(HowToPlay.NotFound, viewer.HowToPlay.content.Value);
    }

    [Fact]
    public void Drawing_the_list_again_uses_its_entries_again()
    {
        var viewer = new Viewer();
        viewer.Controller.AddItem();
        var first = viewer.Controller.Shown.Select(e => e.Button).ToArray();
        viewer.Controller.instructionItemList.RemoveAt(0);
        viewer.Controller.RefreshDisplay();

        Assert.Equal(["CRICKET", "SHANGHAI"], viewer.Controller.Shown.Select(e => e.Text.Value));
        Assert.Equal(2, viewer.List.Children.Count);
        Assert.All(viewer.Controller.Shown, e => Assert.Contains(e.Button, first));
        // The index is the entry's place in the redrawn list and is not tied to its name: CRICKET
        // moved from 1 to 0, so its button now shows manual 0.
        viewer.Controller.Shown[0].Button.Click();
        Assert.Equal("X01 rules", viewer.HowToPlay.content.Value);
    }

    [Fact]
    public void Without_the_viewer_a_touch_is_logged_and_nothing_else_happens()
    {
        var viewer = new Viewer(withViewer: false);
        viewer.Controller.AddItem();
        viewer.Controller.Shown[0].Button.Click();

        Assert.True(viewer.Log.Has("TextHowToPlay NOT found"));
        Assert.Equal("", viewer.HowToPlay.content.Value);
    }
}
