using System.Numerics;
using Oche.Core.Data;
using Oche.Core.Platform.Ui;
using Oche.Core.Players;
using Oche.Desktop.Render;
using Oche.Desktop.Tests.Window;
using Oche.Testing;
using Raylib_cs;

namespace Oche.Desktop.Tests.Render;

/// <summary>The players screen with a long list: the app on a registry of that many profiles.</summary>
internal static class LongList
{
    public const int Profiles = 500;

    public static OcheHarness AtProfiles(int profiles = Profiles)
    {
        var app = OcheHarness.Start();
        app.AdvanceUntil(() => app.Screen == ScreenNumbers.MainMenu, 5, "the main menu");
        var registry = app.Registry.playerRegistryData;
        for (var i = registry.Count; i < profiles; i++)
            registry.Add(new PlayerProfileData("PLAYER " + (i - UserProfileController.FirstHumanIndex + 1)));
        app.Click("btnProfile");
        app.Frame();
        Assert.Equal(ScreenNumbers.PlayerProfiles, app.Screen);
        Assert.Equal(profiles, app.Get<ScrollView>("scrollProfileList").Content.Children.Count);
        return app;
    }

    /// <summary>Scrolls the list so that its content is moved up by the offset.</summary>
    public static void ScrollTo(ScrollView view, float offset) =>
        view.VerticalNormalizedPosition = 1 - offset / (view.ContentHeight - view.Rect.Height);
}

/// <summary>
/// A list walks only the rows that show through its view; what it draws must not change for that. A
/// long list is drawn as it is scrolled, changed and hovered, and each frame is compared pixel for pixel
/// with the frame drawn in parts and with the frame drawn by a walk of every row.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ScrolledListTests(XDisplay display)
{
    private const int Width = 1280;
    private const int Height = 720;

    private static readonly string[] Names = ["ANNA", "PLAYER 2", "ÅÄÖ ÉÇ gjpqy", "Über Ölçü", "", "A NAME FAR TOO LONG FOR ITS ROW TO HOLD WHOLE"];

    [Fact]
    public void A_long_scrolled_list_draws_as_a_walk_of_every_row_and_in_parts_as_whole()
    {
        using var app = LongList.AtProfiles();
        var root = app.Root;
        var view = root.Get<ScrollView>("scrollProfileList");
        var rows = view.Content.Children.ToList();
        HiddenWindow.Run(display, () =>
        {
            var assets = Path.Combine(AppContext.BaseDirectory, "assets");
            var log = new RecordingLog();
            using var fonts = new FontBook(assets, log);
            using var sprites = new Sprites(assets, log);
            using var renderer = new Renderer(fonts, sprites);
            var kept = Raylib.LoadRenderTexture(Width, Height);
            var whole = Raylib.LoadRenderTexture(Width, Height);
            var every = Raylib.LoadRenderTexture(Width, Height);
            renderer.Fit(Width, Height);
            var random = new Random(23);
            var partial = 0;
            // first the focus ring on a row just below the view, then just above it: the ring reaches into the view
            var pitch = ProfileListController.RowHeight + ProfileListController.RowGap;
            Func<string>[] scripted =
            [
                () => Ring(view, renderer, rows[40], 40 * pitch - view.Rect.Height - 5),
                () => Ring(view, renderer, rows[60], 60 * pitch + ProfileListController.RowHeight + 5),
            ];
            for (var step = 0; step < 40; step++)
            {
                var changes = new List<string>();
                if (step > 0 && step <= scripted.Length)
                    changes.Add(scripted[step - 1]());
                else if (step > 0)
                    for (var i = random.Next(1, 4); i > 0; i--)
                        changes.Add(Change(app, view, rows, renderer, random));
                renderer.Prepare(root);
                renderer.PaintBoards(root);
                var areas = renderer.Damage(root, 0, Width, Height);
                if (areas.Count > 0)
                {
                    partial += areas[0].Width < Width || areas[0].Height < Height ? 1 : 0;
                    Raylib.BeginTextureMode(kept);
                    renderer.Draw(root, areas);
                    Raylib.EndTextureMode();
                }
                Raylib.BeginTextureMode(whole);
                renderer.Draw(root);
                Raylib.EndTextureMode();
                DrawEveryRow(view, renderer, root, every);
                var what = "step " + step + " at offset " + view.ScrollOffset + " after " + string.Join("; ", changes);
                var (differing, where) = Pictures.Differing(whole, every);
                Assert.True(differing == 0, differing + " pixels differ from a walk of every row, within " + where + ", " + what);
                (differing, where) = Pictures.Differing(kept, whole);
                Assert.True(differing == 0, differing + " pixels of the frame drawn in parts differ from the whole frame, within " + where + ", " + what);
            }
            Assert.True(partial >= 10, "only " + partial + " of the frames were drawn in part");
            Raylib.UnloadRenderTexture(kept);
            Raylib.UnloadRenderTexture(whole);
            Raylib.UnloadRenderTexture(every);
            Assert.Empty(log.Errors);
            return 0;
        }, Width, Height);
    }

    /// <summary>
    /// The frame as a walk of every row draws it: the rows moved for the drawing into one clear panel as
    /// tall as the content, which the list walks whole, and put back after.
    /// </summary>
    private static void DrawEveryRow(ScrollView view, Renderer renderer, Control root, RenderTexture2D target)
    {
        var content = view.Content;
        var rows = content.Children.ToList();
        var all = new Panel("everyRow") { Color = Rgba.Clear, Rect = new RectF(0, 0, view.Rect.Width, view.ContentHeight) };
        foreach (var row in rows)
            content.Remove(row);
        foreach (var row in rows)
            all.Add(row);
        content.Add(all);
        Raylib.BeginTextureMode(target);
        renderer.Draw(root);
        Raylib.EndTextureMode();
        content.Remove(all);
        foreach (var row in rows)
            all.Remove(row);
        foreach (var row in rows)
            content.Add(row);
    }

    private static string Ring(ScrollView view, Renderer renderer, Control row, float offset)
    {
        LongList.ScrollTo(view, offset);
        renderer.FocusRing = row;
        return "focus ring on " + row.Name + " at offset " + view.ScrollOffset;
    }

    /// <summary>One change a long list goes through: scrolled (often to cut a row at an edge), hovered, focused, chosen, renamed, hidden or moved.</summary>
    private static string Change(OcheHarness app, ScrollView view, List<Control> rows, Renderer renderer, Random random)
    {
        var pitch = ProfileListController.RowHeight + ProfileListController.RowGap;
        // a row about the view: shown, cut at an edge, or just outside
        var near = rows[Math.Clamp((int)(view.ScrollOffset / pitch) + random.Next(-2, 12), 0, rows.Count - 1)];
        switch (random.Next(8))
        {
            case 0:
                view.VerticalNormalizedPosition = (float)random.NextDouble();
                return "scrolled to " + view.VerticalNormalizedPosition;
            case 1 or 2:
                // a row's edge a little inside or outside the view's top or bottom
                var edge = random.Next(rows.Count - 10) * pitch + random.Next(-40, 41) - (random.Next(2) == 0 ? 0 : view.Rect.Height);
                LongList.ScrollTo(view, Math.Clamp(edge, 0, view.ContentHeight - view.Rect.Height));
                return "scrolled to offset " + view.ScrollOffset;
            case 3:
                renderer.Hovered = near;
                return "hovered " + near.Name;
            case 4:
                // the ring reaches outside its row: a row just outside the view still shows it
                renderer.FocusRing = near;
                return "focus ring on " + near.Name;
            case 5 when near.Active:
                app.Click(near.Path);
                return "chose " + near.Name;
            case 6:
                var label = near.Children.OfType<Text>().First();
                label.Value = Names[random.Next(Names.Length)];
                return near.Name + " named \"" + label.Value + "\"";
            case 7 when random.Next(2) == 0:
                near.Active = !near.Active;
                return near.Name + (near.Active ? " shown" : " hidden");
            default:
                // out of order: the list walks every row, each checked against its view
                near.Rect = near.Rect with { Y = near.Rect.Y + random.Next(-120, 121) };
                return near.Name + " moved to " + near.Rect.Y;
        }
    }
}

/// <summary>
/// A touch and the control dump on a long scrolled list: the dump still lists every row, shows in view
/// exactly the rows that lie in the view, and a touch where a row shows lands on it, where a row is
/// scrolled out of view never.
/// </summary>
public sealed class ScrolledListTouchTests
{
    private static bool Near(RectF a, RectF b) =>
        Math.Abs(a.X - b.X) < 0.01f && Math.Abs(a.Y - b.Y) < 0.01f && Math.Abs(a.Width - b.Width) < 0.01f && Math.Abs(a.Height - b.Height) < 0.01f;

    /// <summary>Offsets of the list: its start, rows cut at both edges, a row's edge on the view's edge, its end.</summary>
    public static TheoryData<float> Offsets() => [0, 3 * 98 + 40, 250 * 98, -1];

    [Theory]
    [MemberData(nameof(Offsets))]
    public void A_touch_lands_on_the_row_the_dump_shows_there_and_never_on_a_row_out_of_view(float offset)
    {
        using var app = LongList.AtProfiles();
        var root = app.Root;
        var view = root.Get<ScrollView>("scrollProfileList");
        LongList.ScrollTo(view, offset < 0 ? view.ContentHeight - view.Rect.Height : offset);
        var file = Path.GetTempFileName();
        try
        {
            File.WriteAllBytes(file, ControlDump.Write(root, app.Screen, null, 1));
            var tree = ControlTree.Read(file);
            var rows = tree.Controls.Where(c => c.Kind == "Button" && c.Name.StartsWith("ProfileListItem_", StringComparison.Ordinal)).ToList();
            Assert.Equal(LongList.Profiles, rows.Count);
            Assert.Equal(LongList.Profiles, tree.Controls.Count(c => c.Name.StartsWith(ProfileListController.LabelName(0)[..^1], StringComparison.Ordinal)));

            var shownPart = view.ScreenRect;
            var inView = 0;
            foreach (var row in rows)
            {
                var control = root.Find(row.Path)!;
                // where the row is drawn, worked out apart from the dump: the view's place, the row's, the scroll
                var drawn = control.Rect.Offset(shownPart.X + view.Content.Rect.X, shownPart.Y + view.Content.Rect.Y - view.ScrollOffset);
                Assert.True(Near(drawn, row.Drawn), row.Path + " dumped as drawn at " + row.Drawn + ", not " + drawn);
                var showing = drawn.Bottom > shownPart.Y && drawn.Y < shownPart.Bottom;
                Assert.True(showing == row.View.Height > 0, row.Path + " drawn at " + drawn + " has " + row.View + " in view");
                if (showing)
                {
                    inView++;
                    var at = new Vector2(row.View.X + row.View.Width / 2, row.View.Y + row.View.Height / 2);
                    Assert.Same(control, InputRouter.HitTest(root, root, at));
                }
                else if (drawn.Bottom > shownPart.Y - 2 * drawn.Height && drawn.Y < shownPart.Bottom + 2 * drawn.Height)
                {
                    // just outside the view: the card around the list is touched there, never the row
                    var hit = InputRouter.HitTest(root, root, new Vector2(drawn.X + drawn.Width / 2, drawn.Y + drawn.Height / 2));
                    Assert.NotSame(control, hit);
                    Assert.False(hit is not null && hit.Path.StartsWith(view.Path, StringComparison.Ordinal), row.Path + " out of view: " + hit?.Path + " was touched");
                }
            }
            Assert.InRange(inView, 8, 10);
            if (offset > 0)
            {
                // a row cut by the view's edge: its hidden part is not touched
                var cut = rows.First(r => r.View.Height > 0);
                if (cut.View.Y > cut.Drawn.Y + 4)
                    Assert.NotSame(root.Find(cut.Path), InputRouter.HitTest(root, root, new Vector2(cut.Drawn.X + 20, cut.Drawn.Y + 2)));
            }
        }
        finally
        {
            File.Delete(file);
        }
    }
}
