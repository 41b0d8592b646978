/*
 * Checks the life of a screen: opening, leaving, reloading and being stepped. Small probe screens
 * replace the real ones, each writing its start, ticks and leaving into one event list shared by
 * the whole run, so the order across screens can be compared. Start builds an app from a list of
 * screen numbers. An opening or reload is asked for first and carried out on the next frame, which
 * is why the tests run a frame before they look.
 */
using Oche.Core.App;
using Oche.Core.I18n;
using Oche.Core.Platform.Ui;
using Oche.Testing;

namespace Oche.Core.Tests.App;

public class ScreenHostTests
{
    /// <summary>
    /// Stands in for a real controller and takes hold of what a screen can leave behind: a
    /// repeating task and a looping sound. It does not release either itself, so the tests show
    /// that the host does.
    /// </summary>
    private sealed class Probe(ScreenContext context, List<string> events) : ScreenController(context)
    {
        public override void Start()
        {
            events.Add("start " + Context.Number);
            var button = Context.Root.Get<Button>("btnNext");
            // Goes to the next number whether or not such a screen exists; the test of the unknown
            // number relies on that.
            button.onClick += () => Context.Screens.Open(Context.Number + 1);
            // First tick after 0.5 s, then one each 0.5 s.
            Context.Tasks.Every(0.5, 0.5, () => events.Add("tick " + Context.Number));
            var music = Context.CreateAudioSource("audioMusic");
            music.Clip = "loop";
            music.Loop = true;
            music.Play();
        }

        public override void Update(double deltaTime) => Frames++;

        public int Frames { get; private set; }

        public override void OnDestroy() => events.Add("leave " + Context.Number);
    }

    /// <summary>
    /// Text and image carry the same localization key. An image has no text to fill, and the reload
    /// test looks for the log line about that.
    /// </summary>
    private static Control Layout()
    {
        var canvas = new Panel("Canvas");
        canvas.Add(new Button("btnNext"));
        canvas.Add(new Text("txtTitle") { localizedText = new LocalizedText("Title") });
        canvas.Add(new Image("imgLogo") { localizedText = new LocalizedText("Title") });
        return canvas;
    }

    /// <summary>
    /// The numbers become the screens that exist, so Start(0, 1) has no screen 2. The localization
    /// file is shipped but not loaded; a test must do that itself. The caller disposes the returned
    /// app.
    /// </summary>
    private static (OcheHarness App, List<string> Events) Start(params int[] numbers)
    {
        var events = new List<string>();
        var files = new MemoryShippedFiles();
        files.Put("i18n/localization_en.json", "{\"items\":[{\"key\":\"Title\",\"value\":\"HELLO\"}]}");
        var screens = numbers.Select(n => new ScreenDefinition(n, "probe " + n, Layout, c => new Probe(c, events)));
        return (OcheHarness.Start(new HarnessOptions { Screens = screens, ShippedFiles = files }), events);
    }

    [Fact]
    public void The_splash_opens_first_and_another_screen_opens_on_the_next_frame()
    {
        var (app, events) = Start(0, 1, 2);
        using var _ = app;
        Assert.Equal(0, app.Screen);

        app.Click("btnNext");
        // Still the old screen: the click only asks for the change, so a handler can finish before
        // its own screen is torn down.
        Assert.Equal(0, app.Screen);
        app.Frame();
        Assert.Equal(1, app.Screen);
        Assert.Equal(["start 0", "leave 0", "start 1"], events);
    }

    /// <summary>
    /// One second gives ticks at 0.5 and 1.0. In the next 1.1 s screen 1 opens on the first frame
    /// and ticks twice, while screen 0 stays at two. The one pending task and the one playing sound
    /// belong to screen 1; two sounds were started in all, one for each screen.
    /// </summary>
    [Fact]
    public void Leaving_a_screen_cancels_its_tasks_and_releases_its_sounds()
    {
        var (app, events) = Start(0, 1);
        using var _ = app;
        app.Advance(1.0);
        Assert.Equal(2, events.Count(e => e == "tick 0"));

        app.Click("btnNext");
        app.Advance(1.1);

        Assert.Equal(2, events.Count(e => e == "tick 0"));
        Assert.Equal(2, events.Count(e => e == "tick 1"));
        Assert.Equal(1, app.App.Scheduler.PendingCount);
        Assert.Equal(["audioMusic"], app.Audio.Playing.Select(s => s.Name));
        Assert.Equal(2, app.Audio.Played.Count);
    }

    /// <summary>
    /// The number is checked before the shown screen is left, so there is no "leave 1" and the user
    /// is not stranded without a screen.
    /// </summary>
    [Fact]
    public void An_unknown_screen_number_is_logged_and_the_shown_screen_stays()
    {
        var (app, events) = Start(0, 1);
        using var _ = app;
        app.Click("btnNext");
        app.Frame();

        app.Click("btnNext");
        app.Frame();

        Assert.Equal(1, app.Screen);
        Assert.Contains(app.Log.Errors, e => e.Message == "Screen 2 does not exist; staying on screen 1");
        Assert.DoesNotContain("leave 1", events);
    }

    /// <summary>
    /// Fixed labels are filled while a screen is built. Loading the table afterwards does not reach
    /// a tree that already stands, so the reload has to build a new one, with the old controller
    /// left and a new one started.
    /// </summary>
    [Fact]
    public void A_reload_builds_the_screen_anew_and_fills_its_fixed_labels_again()
    {
        var (app, events) = Start(0, 1);
        using var _ = app;
        var firstTree = app.Root;
        Assert.Equal("Localized text not found", app.TextOf("txtTitle"));
        Assert.True(app.Log.Has("can not find Text Obj"));

        app.Localization.LoadLocalizedText("localization_en.json");
        app.Frame();
        app.App.Screens.Reload();
        app.Frame();

        Assert.NotSame(firstTree, app.Root);
        Assert.Equal("HELLO", app.TextOf("txtTitle"));
        Assert.Equal(["start 0", "leave 0", "start 0"], events);
    }

    [Fact]
    public void The_shown_screen_is_stepped_once_per_frame()
    {
        var (app, _) = Start(0);
        using var __ = app;
        var probe = app.ControllerAs<Probe>();
        var before = probe.Frames;

        app.Advance(1.0);

        // One second is 64 frames. The count is taken relative to the frames that had already run
        // during the start.
        Assert.Equal(before + 64, probe.Frames);
    }
}
