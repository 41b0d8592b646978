using Oche.Core.App;
using Oche.Core.Games.X01;
using Oche.Core.Platform.Ui;
using Oche.Desktop.Media;
using Oche.Desktop.Render;
using Oche.Desktop.Tests.Window;
using Oche.Testing;
using Raylib_cs;

namespace Oche.Desktop.Tests.Render;

/// <summary>
/// A clip playing over a screen is drawn over a kept picture of what lies beneath it: each new
/// picture of the clip draws only the clip's rectangle, and the picture built up so must be, at every
/// clip frame, the one a whole redraw gives, also while controls beneath the clip, over it and beside
/// its edge change, the clip hides and shows again, and the focus ring moves about. The shipped clips
/// play through the window's own clip player; both pictures are compared pixel for pixel.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ClipFrameTests(XDisplay display)
{
    public static TheoryData<string, int, int, int> Cases() => new()
    {
        { "celebration", 1280, 720, 21 },
        // letterboxed: the clip's rectangle ends inside the window, so areas reach past its edges
        { "celebration", 1280, 800, 22 },
        { "splash", 1280, 720, 23 },
        { "splash", 1000, 720, 24 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_clip_frame_drawn_over_the_kept_ground_is_the_whole_frame(string clip, int width, int height, int seed)
    {
        WithRenderer(width, height, (renderer, video) =>
        {
            var (root, raw) = clip == "celebration" ? Celebration() : Splash();
            var player = video.CreatePlayer(clip);
            player.Clip = clip;
            player.IsLooping = true;
            raw.Video = player;
            player.Play();
            // the clip's time starts at its first update
            video.Update(0);
            // a note over the clip, as a banner over the celebration would be
            var over = root.Add(new Text("textOver", "OVER") { Rect = new RectF(700, 60, 520, 120), FontSize = 60, Bold = true, Color = Rgba.White, Active = false });
            var random = new Random(seed);
            var beneath = root.Descendants().Where(c => c != root && c != raw && c != over && !IsAncestor(c, raw)).ToList();
            var parts = Raylib.LoadRenderTexture(width, height);
            var whole = Raylib.LoadRenderTexture(width, height);
            renderer.Fit(width, height);
            var clipOnly = 0;
            var byTiles = 0;
            var revision = video.FrameRevision;
            for (var step = 0; step < 60; step++)
            {
                // the middle of the next frame's time: each step shows the clip's next picture (a loop starts again at once)
                video.Update((step + 0.5) / 12);
                var changes = new List<string>();
                // every third clip frame, something on the screen changes too
                if (step > 0 && step % 3 == 0)
                    for (var i = random.Next(1, 3); i > 0; i--)
                        changes.Add(Change(root, raw, over, beneath, renderer, random));
                renderer.Prepare(root);
                renderer.PaintBoards(root);
                var painted = renderer.KeptPixelsPainted;
                var areas = renderer.Damage(root, video.FrameRevision, width, height);
                renderer.PaintTextures(root);
                var newPicture = video.FrameRevision != revision;
                revision = video.FrameRevision;
                if (changes.Count == 0 && newPicture && step > 0 && renderer.KeptArea is { } kept)
                {
                    // only the clip's picture changed: its rectangle is drawn, over the ground kept from before
                    clipOnly++;
                    Assert.Equal(painted, renderer.KeptPixelsPainted);
                    Assert.True(areas.Count == 1, "step " + step + ": " + areas.Count + " areas drawn for a new picture of the clip");
                    var area = areas[0];
                    Assert.Equal((kept.X, kept.Y, kept.Width, kept.Height), (area.X, area.Y, area.Width, area.Height));
                }
                var tiles = renderer.ClipTilesDrawn;
                if (areas.Count > 0)
                {
                    Raylib.BeginTextureMode(parts);
                    renderer.Draw(root, areas);
                    Raylib.EndTextureMode();
                }
                if (changes.Count == 0 && newPicture && step > 0 && renderer.KeptArea is not null && !over.Active)
                {
                    // with nothing over the clip, a new picture draws only the tiles it changed (all of
                    // them after the clip was hidden, or when the ring is around the clip's panel)
                    byTiles += renderer.ClipTilesDrawn - tiles < Tiles(raw) ? 1 : 0;
                }
                Raylib.BeginTextureMode(whole);
                renderer.Draw(root);
                Raylib.EndTextureMode();
                var (differing, where) = Pictures.Differing(parts, whole);
                Assert.True(differing == 0, clip + " " + width + "×" + height + ", step " + step + ": " + differing + " pixels differ from the whole frame, within "
                    + where + " after " + string.Join("; ", changes));
            }
            Assert.True(clipOnly >= 15, "only " + clipOnly + " clip frames were drawn over the kept ground");
            Assert.True(byTiles >= 3, "only " + byTiles + " clip frames were drawn by their changed tiles");
            Raylib.UnloadRenderTexture(parts);
            Raylib.UnloadRenderTexture(whole);
        });
    }

    [Fact]
    public void A_stopped_clip_lets_its_pictures_go_and_plays_again_from_its_file()
    {
        WithRenderer(640, 360, (_, video) =>
        {
            var player = video.CreatePlayer("celebration");
            var texture = (IVideoTexture)player;
            player.Clip = "celebration";
            player.Play();
            video.Update(0);
            var first = TexturePixels(texture);
            video.Update(2.5 / 12);
            Assert.NotEqual(first, TexturePixels(texture));
            player.Stop();
            Assert.False(player.IsPrepared);
            Assert.Null(texture.CurrentTexture);

            // played again, the clip is read anew and starts from its first picture
            player.Play();
            video.Update(10);
            Assert.True(player.IsPrepared);
            Assert.Equal(first, TexturePixels(texture));
            video.Update(10 + 2.5 / 12);
            Assert.NotEqual(first, TexturePixels(texture));
            player.Release();
        });
    }

    private static unsafe byte[] TexturePixels(IVideoTexture video)
    {
        var image = Raylib.LoadImageFromTexture(video.CurrentTexture ?? throw new InvalidOperationException("the clip shows no picture"));
        try
        {
            return new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>The X01 screen with the game's winner box open and the celebration playing over it, as the game shows them.</summary>
    private static (Panel Root, RawImage Clip) Celebration()
    {
        var root = (Panel)X01GameLayout.Build();
        root.Get<Panel>("WinnerBoxPanel").Active = true;
        root.Get<Text>("WinningPlayerName").Value = "PLAYER 1";
        root.Get<Oche.Core.Platform.Ui.Image>("imgCelebrationMask").Color = Rgba.Black.WithAlpha(0.5f);
        root.Get<Panel>("celebrationPanel").Active = true;
        var raw = root.Get<RawImage>("rawCelebration");
        raw.Color = Rgba.White;
        return (root, raw);
    }

    /// <summary>The splash, with a caption beneath the clip that reaches past its lower edge.</summary>
    private static (Panel Root, RawImage Clip) Splash()
    {
        var root = (Panel)SplashController.BuildLayout();
        var raw = root.Get<RawImage>("rawSplash");
        var progress = root.Get<Oche.Core.Platform.Ui.Image>("imgProgressBackground");
        root.Remove(raw);
        root.Remove(progress);
        root.Add(new Text("textUnder", "UNDER THE CLIP") { Rect = new RectF(700, 820, 520, 100), FontSize = 56, Bold = true, Color = Theme.LightBlue });
        root.Add(raw);
        root.Add(progress);
        return (root, raw);
    }

    private static int Tiles(RawImage raw)
    {
        var texture = ((IVideoTexture)raw.Video!).CurrentTexture!.Value;
        return ClipTiles.Across(texture.Width) * ClipTiles.Across(texture.Height);
    }

    private static bool IsAncestor(Control control, Control of)
    {
        for (var c = of.Parent; c is not null; c = c.Parent)
            if (c == control)
                return true;
        return false;
    }

    private static readonly string[] Words = ["180", "GAME SHOT", "", "PLAYER 2", "ÅÄÖ gjpqy", "플레이어"];

    private static readonly Rgba[] Colours = [Rgba.White, Rgba.Clear, new(0.9f, 0.2f, 0.2f), new(0.02f, 1f, 1f, 0.5f)];

    /// <summary>One change while the clip plays: beneath it, over it, to the clip itself, or to the focus ring.</summary>
    private static string Change(Panel root, RawImage raw, Text over, List<Control> beneath, Renderer renderer, Random random)
    {
        var control = beneath[random.Next(beneath.Count)];
        switch (random.Next(9))
        {
            case 0 when control is Text text:
                text.Value = Words[random.Next(Words.Length)];
                return "text " + control.Path;
            case 1:
                control.Color = Colours[random.Next(Colours.Length)];
                return "colour " + control.Path;
            case 2:
                control.Active = !control.Active;
                return "shown " + control.Active + " " + control.Path;
            case 3:
                control.Rect = control.Rect with { X = control.Rect.X + random.Next(-80, 81), Y = control.Rect.Y + random.Next(-60, 61) };
                return "moved " + control.Path + " " + control.Rect;
            case 4:
                // a note over the clip shows, changes or goes: while it shows, each picture draws the clip's whole rectangle
                over.Active = random.Next(3) > 0;
                over.Value = Words[random.Next(Words.Length)];
                over.Rect = over.Rect with { Y = over.Rect.Y + random.Next(-40, 41) };
                return "over the clip " + over.Active + " " + over.Value + " " + over.Rect;
            case 5:
                // the clip hides for a moment (its ground is painted again when it shows), or fades
                raw.Color = raw.Color.A < 1 ? Rgba.White : Rgba.White.WithAlpha(random.Next(2) == 0 ? 0 : 0.6f);
                return "clip alpha " + raw.Color.A;
            case 6:
                // the ring around the clip's own panel is drawn over the clip, elsewhere beneath it
                renderer.FocusRing = random.Next(2) == 0 ? raw.Parent : control;
                return "focus ring " + renderer.FocusRing?.Path;
            case 7:
                renderer.Hovered = control is Button ? control : null;
                return "hovered " + control.Path;
            default:
                root.Color = root.Color == Theme.Background ? new Rgba(0.1f, 0.12f, 0.2f) : Theme.Background;
                return "screen colour";
        }
    }

    /// <summary>The window's renderer and clip player with their fonts and pictures, in a hidden window; no errors logged.</summary>
    private void WithRenderer(int width, int height, Action<Renderer, GifVideo> work) => HiddenWindow.Run(display, () =>
    {
        var assets = Path.Combine(AppContext.BaseDirectory, "assets");
        var log = new RecordingLog();
        using var fonts = new FontBook(assets, log);
        using var sprites = new Sprites(assets, log);
        using var video = new GifVideo(assets, log);
        using var renderer = new Renderer(fonts, sprites);
        work(renderer, video);
        Assert.Empty(log.Errors);
        return 0;
    }, width, height);
}
