using System.Numerics;
using Oche.Core.App;
using Oche.Core.Data;
using Oche.Core.Platform;
using Oche.Core.Games.Cricket;
using Oche.Core.Games.X01;
using Oche.Core.Platform.Ui;
using Oche.Desktop.Pages;
using Oche.Desktop.Render;
using Oche.Desktop.Tests.Window;
using Oche.Testing;
using Raylib_cs;

namespace Oche.Desktop.Tests.Render;

/// <summary>
/// Drawing, what changed between frames and touches all read one layout of the tree. Every screen goes
/// through random changes (its lists scrolled, its boxes opened, its controls changed, moved, hidden,
/// hovered and focused; a page of headings, lists, a table, a picture and links shown in the main
/// menu's page box); after each, the frame drawn in parts must be the whole frame pixel for pixel,
/// and a touch at a random point must land on the control drawn there: taking that control away
/// changes pixels only in the part of it that shows, where the touch is.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class LayoutPassTests(XDisplay display)
{
    private const int Width = 1280;
    private const int Height = 720;
    private const int Steps = 30;
    private const int Touches = 4;

    public static TheoryData<string, int> Screens() => new()
    {
        { "main menu", 41 },
        { "settings", 42 },
        { "game setup", 43 },
        { "players", 44 },
        { "X01", 45 },
        { "Cricket", 46 },
        { "page", 47 },
    };

    /// <summary>The screen as the app shows it (its lists filled), or as its layout is built.</summary>
    private static (OcheHarness? App, Control Root) Open(string screen)
    {
        switch (screen)
        {
            case "page":
                return (null, MainMenuLayout.Build());
            case "X01":
                return (null, X01GameLayout.Build());
            case "Cricket":
                return (null, CricketGameLayout.Build());
            case "players":
                var players = LongList.AtProfiles(60);
                return (players, players.Root);
        }
        var app = OcheHarness.Start();
        app.AdvanceUntil(() => app.Screen == ScreenNumbers.MainMenu, 5, "the main menu");
        if (screen != "main menu")
        {
            app.Click(screen == "settings" ? "btnSettings" : "btnGameSetup");
            app.Frame();
            Assert.NotEqual(ScreenNumbers.MainMenu, app.Screen);
        }
        return (app, app.Root);
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Frames_in_parts_are_whole_frames_and_a_touch_lands_on_the_control_drawn_there(string screen, int seed)
    {
        var (app, root) = Open(screen);
        using var _ = app;
        using var pages = screen == "page" ? new PageFixture() : null;
        RenderRig.Run(display, Width, Height, (renderer, fonts) =>
        {
            pages?.Open(root, fonts);
            var kept = Raylib.LoadRenderTexture(Width, Height);
            var whole = Raylib.LoadRenderTexture(Width, Height);
            var without = Raylib.LoadRenderTexture(Width, Height);
            var random = new Random(seed);
            var (partial, touched) = (0, 0);
            for (var step = 0; step < Steps; step++)
            {
                var changes = new List<string>();
                if (step > 0)
                    for (var i = random.Next(1, 4); i > 0; i--)
                        changes.Add(Change(root, renderer, random));
                var what = screen + ", step " + step + " after " + string.Join("; ", changes);
                partial += RenderRig.Partial(RenderRig.DrawChanged(renderer, root, kept), Width, Height) ? 1 : 0;
                RenderRig.DrawWhole(renderer, root, whole);
                var (differing, where) = Pictures.Differing(kept, whole);
                Assert.True(differing == 0, differing + " pixels differ from the whole frame, within " + where + ", " + what);
                for (var t = 0; t < Touches; t++)
                {
                    if (TouchAt(root, renderer, random) is not { } touch)
                        continue;
                    touched++;
                    var (control, x, y) = touch;
                    control.Active = false;
                    RenderRig.DrawWhole(renderer, root, without);
                    control.Active = true;
                    // a button's picture may fill only part of what it takes touches in: what the control (and
                    // what lies in it) draws must lie in the parts of them that show, with their outlines
                    var drawn = Pictures.DifferingWithin(whole, without);
                    var shows = Shows(root, control);
                    var pad = 4 + 14 * renderer.Scale;
                    var (left, top, right, bottom) = (shows.X * renderer.Scale - pad, shows.Y * renderer.Scale - pad, shows.Right * renderer.Scale + pad, shows.Bottom * renderer.Scale + pad);
                    Assert.True(drawn is { } d && d.Left >= left && d.Right <= right && d.Top >= top && d.Bottom <= bottom,
                        "a touch at " + x + "," + y + " lands on " + control.Path + ", which shows within " + shows + " but draws " + (drawn?.ToString() ?? "nothing") + ", " + what);
                }
            }
            Assert.True(partial >= 3, "only " + partial + " of the frames were drawn in part");
            Assert.True(touched >= Steps / 2, "only " + touched + " touches landed on a control they act on");
            Raylib.UnloadRenderTexture(kept);
            Raylib.UnloadRenderTexture(whole);
            Raylib.UnloadRenderTexture(without);
        });
    }

    /// <summary>The canvas rectangle round the shown parts of a control and of every control in it, as laid out.</summary>
    private static RectF Shows(Control root, Control control)
    {
        var placed = Layout.Of(root).Placed;
        var at = placed.ToList().FindIndex(p => p.Control == control);
        var (x0, y0, x1, y1) = (float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
        for (var i = at; i < placed[at].End; i++)
        {
            var r = placed[i].Visible;
            if (r.Width <= 0 || r.Height <= 0)
                continue;
            (x0, y0, x1, y1) = (Math.Min(x0, r.X), Math.Min(y0, r.Y), Math.Max(x1, r.Right), Math.Max(y1, r.Bottom));
        }
        return x1 < x0 ? default : new RectF(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>
    /// One change: a list scrolled (often to cut a row at its edge), a box opened or closed, or one of the
    /// changes any control goes through.
    /// </summary>
    private static string Change(Control root, Renderer renderer, Random random)
    {
        var views = root.Descendants().OfType<ScrollView>().Where(v => v.ActiveInHierarchy).ToList();
        var boxes = root.Descendants().Where(c => c.Modal || c is Panel { DimBehind: true }).ToList();
        switch (random.Next(6))
        {
            case 0 when views.Count > 0:
                var view = views[random.Next(views.Count)];
                view.VerticalNormalizedPosition = (float)random.NextDouble();
                return view.Path + " scrolled to " + view.VerticalNormalizedPosition;
            case 1 when boxes.Count > 0:
                var box = boxes[random.Next(boxes.Count)];
                box.Active = !box.Active;
                for (var c = box.Parent; c is not null; c = c.Parent)
                    c.Active = true;
                return box.Path + (box.Active ? " opened" : " closed");
            default:
                return DamageTests.Change(root, renderer, random);
        }
    }

    /// <summary>
    /// A random point a touch takes, on a control it acts on (a button, a toggle, a field); none in a few tries.
    /// </summary>
    private static (Control Control, int X, int Y)? TouchAt(Control root, Renderer renderer, Random random)
    {
        for (var attempt = 0; attempt < 20; attempt++)
        {
            // half the touches about a list's edges, where its view cuts its rows
            var views = root.Descendants().OfType<ScrollView>().Where(v => v.ActiveInHierarchy).ToList();
            var (x, y) = (random.Next(Width), random.Next(Height));
            if (views.Count > 0 && random.Next(2) == 0)
            {
                var view = Layout.Of(root).Place(views[random.Next(views.Count)]).Visible;
                var edge = random.Next(2) == 0 ? view.Y : view.Bottom;
                (x, y) = ((int)((view.X + random.NextSingle() * view.Width) * renderer.Scale), (int)((edge + random.Next(-40, 41)) * renderer.Scale));
                if (y < 0 || y >= Height)
                    continue;
            }
            var point = renderer.ToCanvas(new Vector2(x + 0.5f, y + 0.5f));
            // what a touch acts on, as the router finds it: within the open box that holds the pointer; a
            // faded or clear one may look as what lies beneath it does
            var scope = KeyboardFocus.Of(root).Scope;
            if (InputRouter.HitTest(root, scope.HoldsPointer ? scope : root, point) is not { } hit || hit.Color.A < 0.9f)
                continue;
            if (hit is not (Button { Interactable: true } or Toggle { Interactable: true } or InputField { Interactable: true }))
                continue;
            return (hit, x, y);
        }
        return null;
    }
}

/// <summary>A page of every kind of block in the main menu's page box, read from a folder of its own.</summary>
internal sealed class PageFixture : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("oche-layout-page-").FullName;

    public PageView? View { get; private set; }

    /// <summary>The queue a page read comes back through.</summary>
    public MainThreadQueue Queue { get; } = new();

    public static string Html(string picture) =>
        "<h1>How to play</h1><p>Throw three darts a turn. See <a href='other.html'>the other page</a> and <a href='https://example.org'>a site</a>.</p>"
        + "<img src='" + picture + "' width='300'>"
        + "<table><tr><th>Round</th><th>Target</th></tr>" + string.Concat(Enumerable.Range(1, 12).Select(i => "<tr><td>" + i + "</td><td>segment " + (i + 8) + "</td></tr>")) + "</table>"
        + "<ul>" + string.Concat(Enumerable.Range(1, 30).Select(i => "<li>Entry " + i + " with <b>bold</b> words, <code>code</code> and <em>stress</em> that wrap along the line of the page</li>")) + "</ul>"
        + "<hr><blockquote><p>A quoted paragraph, indented.</p></blockquote><p>The end.</p>";

    /// <summary>Shows the page in the page box of the tree, laid out with the fonts.</summary>
    public void Open(Control tree, FontBook fonts)
    {
        var pages = Directory.CreateDirectory(Path.Combine(root, InstructionPages.Folder)).FullName;
        File.Copy(Path.Combine(AppContext.BaseDirectory, "assets", "images", "bullseye.png"), Path.Combine(pages, "board.png"));
        File.WriteAllText(Path.Combine(pages, "page.html"), Html("board.png"));
        File.WriteAllText(Path.Combine(pages, "other.html"), "<h2>Other</h2><p>Another page.</p>");
        var log = new RecordingLog();
        var queue = Queue;
        var folder = new PageFolder(root, log);
        var view = new PageView("webView", folder, log, queue, key => key, new ManualClock(), read => Task.FromResult(read()));
        tree.Get<Control>("panelInstruction").Active = true;
        view.BindFrame(tree.Get<Control>("rectInstructionWebView"));
        view.Load(folder.UrlOf(InstructionPages.Folder + "/page.html")!);
        view.Show(WebViewTransition.Plain);
        queue.Drain();
        view.Frame(fonts);
        Assert.Equal(PageState.Shown, view.State);
        Assert.NotNull(tree.Find(PageView.TreeName));
        View = view;
    }

    public void Dispose() => Directory.Delete(root, recursive: true);
}
