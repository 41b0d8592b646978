/*
 * Drives the app on simulated time to check how the splash gives way to the main menu, how a
 * progress bar sweeps, and how a celebration clip plays and stops. The splash tests set a clip
 * length or hold back the language file, advance the clock to either side of a limit, and read the
 * screen number, texts and log. The progress test calls its controller directly with fixed time
 * steps. The celebration tests start the app on a small screen built by Celebrate, which hands
 * back the running app together with the controls to inspect, so each test must dispose that app
 * itself.
 */
using Oche.Core.App;
using Oche.Core.Data;
using Oche.Core.Platform;
using Oche.Core.Platform.Ui;
using Oche.Testing;

namespace Oche.Core.Tests.App;

public class SplashAndClipTests
{
    /// <summary>Shipped files whose reads finish only when the test says so.</summary>
    private sealed class HeldShippedFiles : IShippedFiles
    {
        /// <summary>
        /// Gains one entry per read, in call order. A test that leaves an entry uncompleted keeps
        /// the language text from arriving.
        /// </summary>
        public readonly List<TaskCompletionSource<string>> Pending = [];

        public string PathOf(string relativePath) => "held/" + relativePath;

        public Task<string> ReadTextAsync(string path)
        {
            var read = new TaskCompletionSource<string>();
            Pending.Add(read);
            return read.Task;
        }
    }

    [Fact]
    public void The_splash_opens_the_main_menu_when_its_clip_ends_even_before_the_language_file_is_read()
    {
        var files = new HeldShippedFiles();
        using var app = OcheHarness.Start(new HarnessOptions { ShippedFiles = files });
        // The length is set before time first advances, so the splash ends at 2.0 seconds: 1.9 is
        // still inside it and 1.9 + 0.2 = 2.1 is past it.
        app.Video.ClipSeconds["splash"] = 2.0;

        app.Advance(1.9);
        Assert.Equal(ScreenNumbers.Splash, app.Screen);
        // One read has been asked for and is still waiting, which proves that the menu below opens
        // without it.
        Assert.Single(files.Pending);
        app.Advance(0.2);

        Assert.Equal(ScreenNumbers.MainMenu, app.Screen);
        Assert.False(app.Localization.GetIsReady());
        // With no language data loaded, the lookup yields this fixed text instead of failing.
        Assert.Equal("Localized text not found", app.TextOf("textQuickPlay"));
        Assert.Equal(["splash"], app.Video.Started);
        Assert.True(app.Log.Has("Loading Main Menu"));
    }

    [Fact]
    public void A_clip_that_ends_on_its_first_frame_still_gives_the_menu_its_texts()
    {
        // The zero length goes in through the options because it must already hold when the app
        // starts; setting it afterwards could miss the first frame.
        using var app = OcheHarness.Start(new HarnessOptions { ClipSeconds = new Dictionary<string, double> { ["splash"] = 0 } });

        app.Advance(0.5);

        Assert.Equal(ScreenNumbers.MainMenu, app.Screen);
        Assert.True(app.Localization.GetIsReady());
        Assert.Equal("QUICK PLAY", app.TextOf("textQuickPlay"));
    }

    [Fact]
    public void A_splash_clip_that_never_ends_does_not_hold_the_app()
    {
        using var app = OcheHarness.Start();
        // Far longer than LongestWait, so only the wait limit can open the menu. The two advances
        // stop 0.1 seconds before and 0.1 seconds after that limit.
        app.Video.ClipSeconds["splash"] = 1000;

        app.Advance(SplashController.LongestWait - 0.1);
        Assert.Equal(ScreenNumbers.Splash, app.Screen);
        app.Advance(0.2);

        Assert.Equal(ScreenNumbers.MainMenu, app.Screen);
        Assert.Contains(app.Log.Errors, e => e.Message.StartsWith("The splash clip did not end", StringComparison.Ordinal));
    }

    [Fact]
    public void The_progress_sweep_takes_two_and_a_half_seconds_and_swaps_its_colours()
    {
        var bar = new Image("bar");
        var back = new Image("back");
        var progress = new ProgressBarController(bar, back);
        Assert.Equal((Theme.ProgressFill, Theme.ProgressGrey, 0f), (bar.Color, back.Color, bar.FillAmount));

        // Forty steps of 1/16 second make exactly 2.5 seconds, and 1/16 has an exact binary form,
        // so no rounding error builds up. The fill is then 1 but the colours have not changed yet.
        for (var i = 0; i < 40; i++)
            progress.Update(1.0 / 16);
        Assert.Equal(1f, bar.FillAmount, 3);
        Assert.Equal(Theme.ProgressFill, bar.Color);
        // The swap comes on the update after the full one: the colours trade places, the fill
        // returns to 0 and runNegative turns true.
        progress.Update(1.0 / 16);
        Assert.Equal((Theme.ProgressGrey, Theme.ProgressFill, 0f, true), (bar.Color, back.Color, bar.FillAmount, progress.runNegative));
        // Forty updates fill the bar again and the forty-first swaps the colours back.
        for (var i = 0; i < 41; i++)
            progress.Update(1.0 / 16);
        Assert.Equal((Theme.ProgressFill, Theme.ProgressGrey, false), (bar.Color, back.Color, progress.runNegative));
    }

    /// <summary>A screen that holds only a celebration panel.</summary>
    private sealed class CelebrationScreen(ScreenContext context) : ScreenController(context)
    {
        /// <summary>
        /// Null until Start has run, so it may be read only once the screen is open.
        /// </summary>
        public CelebrationController Celebration { get; private set; } = null!;

        /// <summary>
        /// The controls are found by name, so these names must match the ones given in Layout.
        /// </summary>
        public override void Start() => Celebration = new CelebrationController(
            Context, Context.Root.Get<Panel>("celebrationPanel"), Context.Root.Get<Image>("imgMask"), Context.Root.Get<RawImage>("rawImage"), "celebration");

        public static Control Layout()
        {
            var canvas = LayoutKit.Canvas();
            // Begins inactive so that a test can set Active to true and have that change start the
            // playback.
            var panel = canvas.Add(new Panel("celebrationPanel") { Active = false });
            panel.Add(new Image("imgMask") { Color = Rgba.Black });
            panel.Add(new RawImage("rawImage"));
            return canvas;
        }
    }

    /// <summary>
    /// Registers the celebration screen under the splash number, which makes it the screen the app
    /// opens on. The caller owns the returned app and must dispose it.
    /// </summary>
    private static (OcheHarness App, CelebrationController Celebration, Panel Panel, Image Mask, RawImage Raw) Celebrate()
    {
        var app = OcheHarness.Start(new HarnessOptions
        {
            Screens = [new ScreenDefinition(ScreenNumbers.Splash, "celebration", CelebrationScreen.Layout, c => new CelebrationScreen(c))],
        });
        return (app, app.ControllerAs<CelebrationScreen>().Celebration, app.Get<Panel>("celebrationPanel"), app.Get<Image>("imgMask"), app.Get<RawImage>("rawImage"));
    }

    [Fact]
    public void Showing_the_panel_dims_the_screen_and_shows_the_clip_for_four_seconds()
    {
        var (app, celebration, panel, mask, raw) = Celebrate();
        using var _ = app;

        panel.Active = true;
        Assert.True(celebration.isPlaying);
        app.Advance(0.1);
        Assert.Equal((0.5f, 1f), (mask.Color.A, raw.Color.A));
        Assert.NotNull(raw.Video);
        Assert.True(raw.Video!.IsPlaying);
        // Now at 3.9 seconds, just inside the four; the next advance reaches 4.1.
        app.Advance(3.8);
        Assert.True(celebration.isPlaying);
        app.Advance(0.2);

        Assert.Equal((0f, 0f, false), (mask.Color.A, raw.Color.A, celebration.isPlaying));
        // The search text lacks its first letter so that it matches both "Celebration" and
        // "celebration". Lines about opening a screen are dropped because this screen's own name
        // would match too.
        Assert.Equal(["Celebration Video Starting", "Celebration is reactivated", "Init Celebration Video Player", "End of playing celebration"],
            app.Log.Entries.Where(e => e.Message.Contains("elebration", StringComparison.Ordinal) && !e.Message.StartsWith("Opening screen", StringComparison.Ordinal)).Select(e => e.Message));
    }

    [Fact]
    public void A_replay_leaves_the_mask_and_hiding_the_video_does_not_end_the_playback_early()
    {
        var (app, celebration, panel, mask, raw) = Celebrate();
        using var _ = app;
        mask.Color = mask.Color.WithAlpha(0.3f);

        // Called directly while the panel stays inactive, so the dimming that goes with showing
        // the panel does not happen and the mask keeps its 0.3.
        celebration.playVideo();
        app.Advance(0.1);
        // Only makes the picture transparent; isPlaying stays true until the four seconds have run
        // out.
        celebration.hideVideo();
        Assert.Equal((0.3f, 0f, true), (mask.Color.A, raw.Color.A, celebration.isPlaying));
        app.Advance(4.0);

        Assert.False(celebration.isPlaying);
        Assert.Equal(0.3f, mask.Color.A);
        Assert.True(app.Log.Has("End of playing celebration"));
        Assert.False(panel.Active);
    }

    [Fact]
    public void A_clip_slow_to_prepare_gets_one_second_and_one_that_never_plays_ends_at_once()
    {
        var (app, celebration, panel, mask, _) = Celebrate();
        using var __ = app;
        // Five seconds of preparation is well past the one second allowed, and the clip is marked
        // unplayable too, so playback must end without a picture.
        app.Video.PrepareDelay = 5;
        app.Video.Unplayable.Add("celebration");

        panel.Active = true;
        app.Advance(0.5);
        // Half a second in, the clip is still being prepared and the mask is not dimmed.
        Assert.Equal(0f, mask.Color.A);
        app.Advance(0.6);

        Assert.False(celebration.isPlaying);
        Assert.True(app.Log.Has("End of playing celebration"));
    }

    [Fact]
    public void Hiding_the_panel_abandons_the_playback()
    {
        var (app, celebration, panel, _, _) = Celebrate();
        using var __ = app;
        panel.Active = true;
        app.Advance(1);

        panel.Active = false;
        // Runs well past the four seconds, so a playback that was still counting would have logged
        // its end message.
        app.Advance(5);

        Assert.False(celebration.isPlaying);
        Assert.True(app.Log.Has("Celebration is deactivated"));
        Assert.False(app.Log.Has("End of playing celebration"));
    }
}
