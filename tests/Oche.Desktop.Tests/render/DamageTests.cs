using Oche.Core.App;
using Oche.Core.Games.Cricket;
using Oche.Core.Games.X01;
using Oche.Core.Platform.Ui;
using Oche.Desktop.Render;
using Oche.Desktop.Tests.Window;
using Raylib_cs;

namespace Oche.Desktop.Tests.Render;

/// <summary>
/// Drawing only the damaged rectangle into a kept picture must give, after any run of changes, the
/// picture a whole redraw gives. The screens' own layouts are changed at random (texts, colours,
/// controls shown and hidden, moved, pressed, hovered, boxes that dim the screen) and both pictures
/// are compared pixel for pixel after every step.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class DamageTests(XDisplay display)
{
    private const int Width = 1280;
    private const int Height = 720;

    public static TheoryData<string, int> Screens() => new()
    {
        { "main menu", 11 },
        { "X01", 12 },
        { "Cricket", 13 },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public unsafe void Frames_drawn_in_parts_end_as_the_whole_frame(string screen, int seed)
    {
        WithRenderer(renderer =>
        {
            var root = screen switch
            {
                "main menu" => MainMenuLayout.Build(),
                "X01" => X01GameLayout.Build(),
                _ => CricketGameLayout.Build(),
            };
            var random = new Random(seed);
            var kept = Raylib.LoadRenderTexture(Width, Height);
            var whole = Raylib.LoadRenderTexture(Width, Height);
            renderer.Fit(Width, Height);
            var partial = 0;
            for (var step = 0; step < 40; step++)
            {
                var changes = new List<string>();
                if (step > 0)
                    for (var i = random.Next(1, 4); i > 0; i--)
                        changes.Add(Change(root, renderer, random));
                var areas = RenderRig.DrawChanged(renderer, root, kept);
                partial += RenderRig.Partial(areas, Width, Height) ? 1 : 0;
                Assert.InRange(areas.Count, 0, Renderer.MostAreas);
                RenderRig.DrawWhole(renderer, root, whole);
                var (differing, where) = Pictures.Differing(kept, whole);
                Assert.True(differing == 0, screen + ", step " + step + ": " + differing + " pixels differ from the whole frame, within " + where
                    + " after " + string.Join("; ", changes));
            }
            Assert.True(partial >= 5, "only " + partial + " of the frames were drawn in part");
            Raylib.UnloadRenderTexture(kept);
            Raylib.UnloadRenderTexture(whole);
        });
    }

    [Fact]
    public void Nothing_changed_is_no_damage_and_a_dart_damages_the_figures_that_changed()
    {
        RenderRig.Run(display, Width, Height, (renderer, fonts) =>
        {
            var root = X01GameLayout.Build();
            renderer.Fit(Width, Height);
            renderer.Prepare(root);
            Assert.Equal([new Rectangle(0, 0, Width, Height)], renderer.Damage(root, 0, Width, Height));
            Assert.Empty(renderer.Damage(root, 0, Width, Height));

            // a dart: the big score and the thrower's register change, far apart on the screen
            var big = root.Get<Text>("textCurrentPlayerScore");
            var register = root.Get<Text>("registerPlayerScore_1");
            big.Value = "441";
            register.Value = "441";
            var areas = renderer.Damage(root, 0, Width, Height);
            bool Drawn(float x, float y) => areas.Any(a => a.X <= x && a.X + a.Width >= x && a.Y <= y && a.Y + a.Height >= y);
            // the big score's figures keep their places: its 5 and 0 are drawn again, its last 1 is not
            var figures = Figures(fonts, big, "441");
            Assert.Equal(Figures(fonts, big, "501")[2], figures[2]);
            for (var i = 0; i < 3; i++)
            {
                var (x, y) = (figures[i].Quad.X + figures[i].Quad.Width / 2, figures[i].Quad.Y + figures[i].Quad.Height / 2);
                Assert.True(Drawn(x, y) == i < 2, "figure " + i + " of the big score, damaged " + string.Join(", ", areas));
            }
            var place = register.ScreenRect;
            var scale = Width / Control.CanvasWidth;
            Assert.True(Drawn((place.X + place.Width) * scale - 8, (place.Y + place.Height / 2) * scale), "the register's score, damaged " + string.Join(", ", areas));
            Assert.Equal(2, areas.Count);
            Assert.True(areas.Sum(a => a.Width * a.Height) < Width * Height / 8f, "a dart damages " + string.Join(", ", areas));

            renderer.Invalidate();
            Assert.Equal([new Rectangle(0, 0, Width, Height)], renderer.Damage(root, 0, Width, Height));
        });
    }

    /// <summary>The glyphs of a one-line text as the window draws it in its place.</summary>
    private static List<FontBook.Glyph> Figures(FontBook fonts, Text text, string value)
    {
        var scale = Width / Control.CanvasWidth;
        var place = text.ScreenRect;
        var rect = new Rectangle(place.X * scale, place.Y * scale, place.Width * scale, place.Height * scale);
        var layout = Renderer.LayOut(fonts, value, text.Bold, text.FontSize * scale, rect.Width, rect.Height);
        Assert.Single(layout.Lines);
        var y = rect.Y + (rect.Height - layout.LineHeight) / 2 + (layout.LineHeight - layout.Size) / 2;
        var at = new System.Numerics.Vector2(MathF.Round(rect.X + (rect.Width - layout.Widths[0]) / 2), MathF.Round(y));
        var glyphs = new List<FontBook.Glyph>();
        fonts.Glyphs(layout.Font, layout.Lines[0], at, layout.Size, glyphs);
        return glyphs;
    }

    /// <summary>
    /// An area is drawn from the last control whose opaque pixels cover it, leaving out what lies
    /// beneath. Under each occluder a panel changes colour: the area is drawn from the occluder only
    /// where that is sure to hide it, and the picture is the whole frame's either way.
    /// </summary>
    [Theory]
    [InlineData("an opaque rounded panel", true)]
    [InlineData("a panel not quite opaque", false)]
    [InlineData("a rounded corner", false)]
    [InlineData("a square corner", true)]
    [InlineData("a button", true)]
    [InlineData("a faded button", false)]
    [InlineData("a part filled", false)]
    [InlineData("a picture with transparent edges", false)]
    [InlineData("an opaque picture", true)]
    [InlineData("an opaque picture beside its shape", false)]
    [InlineData("a row scrolled out of its view", false)]
    [InlineData("a row where it shows", true)]
    [InlineData("the focus ring of the occluder's parent", true)]
    public void An_area_is_drawn_from_its_opaque_cover_only_where_that_hides_what_lies_beneath(string occluder, bool covered)
    {
        var pictures = Directory.CreateTempSubdirectory("oche-covers-").FullName;
        try
        {
            WithRenderer(renderer =>
            {
                var (root, under) = Occluded(occluder, renderer, pictures);
                var kept = Raylib.LoadRenderTexture(Width, Height);
                var whole = Raylib.LoadRenderTexture(Width, Height);
                RenderRig.DrawChanged(renderer, root, kept);
                var before = renderer.AreasCovered;
                under.Color = new Rgba(0.9f, 0.2f, 0.2f);
                var areas = RenderRig.DrawChanged(renderer, root, kept);
                Assert.Single(areas);
                Assert.Equal(covered, renderer.AreasCovered > before);
                RenderRig.DrawWhole(renderer, root, whole);
                var (differing, where) = Pictures.Differing(kept, whole);
                Assert.True(differing == 0, occluder + ": " + differing + " pixels differ from the whole frame, within " + where);
                Raylib.UnloadRenderTexture(kept);
                Raylib.UnloadRenderTexture(whole);
            });
        }
        finally
        {
            Directory.Delete(pictures, recursive: true);
        }
    }

    /// <summary>A screen with a panel beneath an occluder (reference pixels), and the panel, whose change damages an area inside the occluder.</summary>
    private static (Control Root, Panel Under) Occluded(string occluder, Renderer renderer, string pictures)
    {
        // a clear screen: the occluder is the only control that may cover the area
        var root = LayoutKit.Canvas();
        root.Color = Rgba.Clear;
        var under = root.Add(new Panel("under") { Rect = new RectF(300, 300, 200, 100), Color = Theme.Button });
        var box = new RectF(200, 200, 600, 400);
        Control top = occluder switch
        {
            "an opaque rounded panel" => new Panel("occluder") { Color = Theme.Card, CornerRadius = 24 },
            "a panel not quite opaque" => new Panel("occluder") { Color = Theme.Card.WithAlpha(0.99f) },
            "a rounded corner" => new Panel("occluder") { Color = Theme.Card, CornerRadius = 60 },
            "a square corner" => new Panel("occluder") { Color = Theme.Card },
            "a button" => new Button("occluder") { Color = Theme.Button },
            "a faded button" => new Button("occluder") { Color = Theme.Button, Interactable = false },
            "a part filled" => new Oche.Core.Platform.Ui.Image("occluder") { Color = Theme.Card, FillAmount = 0.5f },
            "a picture with transparent edges" => new Oche.Core.Platform.Ui.Image("occluder") { Sprite = "icon_undo", Color = Rgba.White },
            "an opaque picture" => new Oche.Core.Platform.Ui.Image("occluder") { Sprite = Picture(pictures, 120, 80), Color = Rgba.White },
            "an opaque picture beside its shape" => new Oche.Core.Platform.Ui.Image("occluder") { Sprite = Picture(pictures, 240, 80), Color = Rgba.White },
            "a row scrolled out of its view" or "a row where it shows" => new ScrollView("occluder"),
            _ => new Panel("parent") { Color = Rgba.Clear },
        };
        top.Rect = box;
        root.Add(top);
        switch (occluder)
        {
            case "a rounded corner" or "a square corner":
                under.Rect = new RectF(215, 215, 20, 20);
                break;
            case "a part filled":
                under.Rect = new RectF(600, 300, 100, 100);
                break;
            case "an opaque picture beside its shape":
                // the picture is drawn across the middle of its rectangle, its shape kept
                under.Rect = new RectF(300, 220, 200, 20);
                break;
            case "a row scrolled out of its view" or "a row where it shows":
                var view = (ScrollView)top;
                view.Rect = new RectF(200, 250, 600, 300);
                view.Content.Rect = new RectF(0, 0, 600, 600);
                view.Content.Add(new Panel("row") { Rect = new RectF(0, 0, 600, 600), Color = Theme.Card });
                view.VerticalNormalizedPosition = 0.5f;
                // the row reaches over the view's top, where the view does not show it
                under.Rect = occluder == "a row where it shows" ? new RectF(300, 350, 200, 100) : new RectF(300, 205, 200, 25);
                break;
            case "the focus ring of the occluder's parent":
                // the occluder lies over its parent, whose focus ring is drawn after it, across the panel beneath
                top.Rect = new RectF(320, 320, 100, 40);
                top.Add(new Panel("occluder") { Rect = new RectF(-120, -120, 600, 400), Color = Theme.Card });
                renderer.FocusRing = top;
                break;
        }
        var over = top is ScrollView ? ((ScrollView)top).Content.Children[0] : top.Children.Count > 0 ? top.Children[0] : top;
        over.Add(new Text("figures", "180") { Rect = new RectF(50, 50, 300, 200), FontSize = 120, Bold = true, Color = Rgba.White });
        return (root, under);
    }

    /// <summary>An opaque picture of the size given, written as a PNG; its path is the sprite's name.</summary>
    private static string Picture(string folder, int width, int height)
    {
        var path = Path.Combine(folder, "opaque-" + width + "x" + height + ".png");
        var image = Raylib.GenImageColor(width, height, new Color(20, 90, 160, 255));
        Raylib.ImageDrawRectangle(ref image, width / 4, height / 4, width / 2, height / 2, new Color(200, 60, 40, 255));
        Assert.True(Raylib.ExportImage(image, path));
        Raylib.UnloadImage(image);
        return path;
    }

    /// <summary>The window's renderer with its fonts and pictures, in a hidden window of the test's size; no errors logged.</summary>
    private void WithRenderer(Action<Renderer> work) => RenderRig.Run(display, Width, Height, (renderer, _) => work(renderer));

    private static readonly string[] Words = ["180", "441", "57", "100", "T20", "MISS", "PLAYER 2", "501", "BUST", "S7 D4", "", "GAME SHOT AND THE MATCH", "ÅÄÖ ÉÇ gjpqy", "플레이어 2", "Über Ölçü _|ʼ"];

    private static readonly Rgba[] Colours = [Rgba.White, Rgba.Clear, new(0.9f, 0.2f, 0.2f), new(0.02f, 1f, 1f, 0.5f), new(0.1f, 0.1f, 0.12f)];

    /// <summary>One change a screen makes as it runs, to a control chosen at random.</summary>
    internal static string Change(Control root, Renderer renderer, Random random)
    {
        var all = root.Descendants().ToList();
        var control = all[random.Next(all.Count)];
        var kind = random.Next(8);
        switch (kind)
        {
            case 0 when control is Text text:
                text.Value = Words[random.Next(Words.Length)];
                break;
            case 1:
                control.Color = Colours[random.Next(Colours.Length)];
                break;
            case 2:
                control.Active = !control.Active;
                break;
            case 3:
                control.Rect = control.Rect with { X = control.Rect.X + random.Next(-60, 61), Y = control.Rect.Y + random.Next(-40, 41) };
                break;
            case 4 when control is Button button:
                if (button.IsPressed)
                    button.Release();
                else
                    button.Press();
                break;
            case 5:
                renderer.Hovered = control is Button or Toggle ? control : null;
                renderer.FocusRing = random.Next(3) == 0 ? control : renderer.FocusRing;
                break;
            case 6 when control is Panel panel:
                panel.DimBehind = !panel.DimBehind;
                break;
            case 6 when control is Oche.Core.Platform.Ui.Image image:
                image.FillAmount = (float)random.NextDouble();
                break;
            case 7 when control is Text text:
                text.Align = (TextAlign)random.Next(3);
                break;
        }
        return kind + " " + control.Path + " " + control.Rect;
    }
}
