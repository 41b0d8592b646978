using System.Numerics;
using Oche.Core.Board;
using Oche.Core.Platform.Ui;
using Raylib_cs;
using UiImage = Oche.Core.Platform.Ui.Image;

namespace Oche.Desktop.Render;

/// <summary>
/// What changed on the screen since the frame before: every shown control leaves a mark (where its
/// pixels may fall and what decides its look), and the marks that differ, appeared or went give the
/// rectangle to draw again. Drawing only that rectangle keeps a dart's frame small on a renderer
/// that paints every pixel on the processor.
/// </summary>
public sealed partial class Renderer
{
    private Dictionary<Control, Mark> marks = new(ReferenceEqualityComparer.Instance);
    private Dictionary<Control, Mark> marking = new(ReferenceEqualityComparer.Instance);
    private Dictionary<Control, TextRun> runs = new(ReferenceEqualityComparer.Instance);
    private Dictionary<Control, TextRun> running = new(ReferenceEqualityComparer.Instance);
    private bool wholeNext = true;
    private (float Scale, Vector2 Offset, int Fonts, int Width, int Height) marked;

    [Flags]
    private enum MarkState
    {
        None = 0,
        Faded = 1,
        Ring = 2,
        Hovered = 4,
        Focused = 8,
        Caret = 16,
    }

    /// <summary>Where a control's pixels may fall (window pixels) and everything its look depends on.</summary>
    private readonly record struct Mark(
        float X, float Y, float Width, float Height,
        float DrawnX, float DrawnY, float DrawnWidth, float DrawnHeight,
        long Look, int Index, MarkState State, long Extra);

    /// <summary>What a shown text draws: its laid-out lines, where and in what colour.</summary>
    private readonly record struct TextRun(TextLayout Layout, Rectangle Rect, TextAlign Align, Color Color);

    /// <summary>Forgets what the screen shows: the next damage is the whole window.</summary>
    public void Invalidate() => wholeNext = true;

    /// <summary>
    /// Makes sure every shown text's characters are in the fonts; a reload changes the fonts'
    /// generation, which draws the next frame whole. Done before the damage is worked out.
    /// </summary>
    public void Prepare(Control root)
    {
        // hidden boxes too, so one that opens draws with the fonts it needs; of a list, the rows about its view
        var (first, end, top, bottom) = RowsInView(root, 2 * Layout.RowMargin);
        var children = root.Children;
        for (var i = first; i < end; i++)
        {
            var control = children[i];
            if (!ScrollView.RowWithin(control, top, bottom))
                continue;
            if (control is Text { Active: true } text)
                fonts.Ensure(Bounded(text.Value).Replace("…", "...", StringComparison.Ordinal));
            else if (control is InputField { Active: true } field)
                fonts.Ensure(Bounded(field.Value.Length > 0 ? field.Value : field.Placeholder));
            Prepare(control);
        }
    }

    /// <summary>At most this many rectangles are drawn apart in one frame; more are joined.</summary>
    public const int MostAreas = 4;

    private readonly List<Rectangle> changed = [];
    private readonly List<Rectangle> areas = [];

    /// <summary>
    /// The window rectangles that must be drawn again for the tree to show as it is now, in whole
    /// pixels; none when nothing changed, the whole window when everything must be drawn. Nearby
    /// changes are joined, distant ones (the big score and its register) stay apart, at most
    /// <see cref="MostAreas"/>. Call <see cref="Fit"/> and <see cref="Prepare"/> first.
    /// </summary>
    public IReadOnlyList<Rectangle> Damage(Control root, long clipRevision, int width, int height)
    {
        marking.Clear();
        running.Clear();
        BeginClipSurvey();
        placed = Layout.Of(root).Placed;
        for (var i = 0; i < placed.Count; i++)
            Survey(placed[i], clipRevision);
        var state = (Scale, Offset, fonts.Generation, width, height);
        var whole = wholeNext || state != marked;
        changed.Clear();
        areas.Clear();
        beneathChanged.Clear();
        if (!whole)
        {
            foreach (var (control, mark) in marking)
            {
                if (!marks.TryGetValue(control, out var old))
                {
                    Add(control, mark, width, height);
                }
                else if (old != mark && !AddChangedGlyphs(control, old, mark, width, height))
                {
                    Add(control, old, width, height);
                    Add(control, mark, width, height);
                }
            }
            foreach (var (control, old) in marks)
                if (!marking.ContainsKey(control))
                    Add(control, old, width, height);
        }
        (marks, marking) = (marking, marks);
        (runs, running) = (running, runs);
        marked = state;
        wholeNext = false;
        PlanKept(whole, width, height);
        if (whole)
        {
            areas.Add(new Rectangle(0, 0, width, height));
            return areas;
        }
        Join(changed, areas, (long)width * height);
        return areas;
    }

    /// <summary>A changed mark's rectangle in whole window pixels, if any of it is in the window.</summary>
    private void Add(Control control, in Mark m, int width, int height)
    {
        if (WindowPixels(m, width, height) is not { } r)
            return;
        changed.Add(r);
        // the clip's own picture changes nothing beneath it
        if (control != surveyedClip)
            beneathChanged.Add(r);
    }

    private static Rectangle? WindowPixels(in Mark m, int width, int height) => WindowPixels(new Rectangle(m.X, m.Y, m.Width, m.Height), width, height);

    private static Rectangle? WindowPixels(Rectangle r, int width, int height)
    {
        var x0 = Math.Max(0, (int)MathF.Floor(r.X));
        var y0 = Math.Max(0, (int)MathF.Floor(r.Y));
        var x1 = Math.Min(width, (int)MathF.Ceiling(r.X + r.Width));
        var y1 = Math.Min(height, (int)MathF.Ceiling(r.Y + r.Height));
        return x1 > x0 && y1 > y0 ? new Rectangle(x0, y0, x1 - x0, y1 - y0) : null;
    }

    private readonly List<FontBook.Glyph> glyphsBefore = [];
    private readonly List<FontBook.Glyph> glyphsNow = [];

    /// <summary>
    /// A text whose characters changed but not its place, font, size or colour: damages only the
    /// characters drawn differently (another character, or the same one elsewhere), each where it was
    /// and where it is now. The big score keeps its figures' places when its length does not change, so
    /// a dart redraws the figures that changed, not the whole score. False when the text changed
    /// otherwise, for the whole of its old and new marks.
    /// </summary>
    private bool AddChangedGlyphs(Control control, in Mark old, in Mark mark, int width, int height)
    {
        if (control is not Text || old with { X = mark.X, Y = mark.Y, Width = mark.Width, Height = mark.Height, Look = mark.Look } != mark
            || !runs.TryGetValue(control, out var before) || !running.TryGetValue(control, out var now)
            || !SameColor(before.Color, now.Color) || before.Layout.Font.Texture.Id != now.Layout.Font.Texture.Id || before.Layout.Size != now.Layout.Size)
            return false;
        Glyphs(before, glyphsBefore);
        Glyphs(now, glyphsNow);
        // nothing of the text is drawn outside its marks (a list's view cuts them)
        var within = Union(new Rectangle(old.X, old.Y, old.Width, old.Height), new Rectangle(mark.X, mark.Y, mark.Width, mark.Height));
        for (var i = 0; i < Math.Max(glyphsBefore.Count, glyphsNow.Count); i++)
        {
            var was = i < glyphsBefore.Count ? glyphsBefore[i] : (FontBook.Glyph?)null;
            var @is = i < glyphsNow.Count ? glyphsNow[i] : (FontBook.Glyph?)null;
            if (was is { } w && @is is { } n && w.Value == n.Value && SameRect(w.Quad, n.Quad))
                continue;
            var quad = (was, @is) switch
            {
                ({ } a, { } b) => Union(a.Quad, b.Quad),
                ({ } a, null) => a.Quad,
                (null, { } b) => b.Quad,
                _ => default,
            };
            // a texel's margin for the smoothing
            if (WindowPixels(Intersect(Grow(quad, 1, 1), within), width, height) is { } r)
            {
                changed.Add(r);
                beneathChanged.Add(r);
            }
        }
        return true;
    }

    private static bool SameRect(Rectangle a, Rectangle b) => a.X == b.X && a.Y == b.Y && a.Width == b.Width && a.Height == b.Height;

    private static bool SameColor(Color a, Color b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;

    /// <summary>The characters of a text as it is drawn, line by line.</summary>
    private void Glyphs(in TextRun run, List<FontBook.Glyph> into)
    {
        into.Clear();
        var layout = run.Layout;
        for (var i = 0; i < layout.Lines.Length; i++)
            fonts.Glyphs(layout.Font, layout.Lines[i], LineStart(layout, run.Align, run.Rect, i), layout.Size, into);
    }

    /// <summary>
    /// Joins the changed rectangles while joining costs little more than drawing both (the joined
    /// one is not much larger than the two), or while there are too many.
    /// </summary>
    private static void Join(List<Rectangle> changed, List<Rectangle> joined, long windowArea)
    {
        joined.AddRange(changed);
        // a few thousand pixels drawn twice cost less than another pass over the tree
        var slack = Math.Max(4096, windowArea / 100);
        while (joined.Count > 1)
        {
            var best = (I: -1, J: -1, Cost: long.MaxValue);
            for (var i = 0; i < joined.Count; i++)
            {
                for (var j = i + 1; j < joined.Count; j++)
                {
                    var cost = Area(Union(joined[i], joined[j])) - Area(joined[i]) - Area(joined[j]);
                    if (cost < best.Cost)
                        best = (i, j, cost);
                }
            }
            if (best.Cost > slack && joined.Count <= MostAreas)
                break;
            joined[best.I] = Union(joined[best.I], joined[best.J]);
            joined.RemoveAt(best.J);
        }
    }

    private static long Area(Rectangle r) => (long)r.Width * (long)r.Height;

    /// <summary>True when a control's pixels may fall in the area (a control left no mark: drawn to be safe).</summary>
    private bool Touches(Control control, Rectangle area) =>
        !marks.TryGetValue(control, out var m)
        || (m.X < area.X + area.Width && m.X + m.Width > area.X && m.Y < area.Y + area.Height && m.Y + m.Height > area.Y);

    private void Survey(in Placement place, long clipRevision)
    {
        var control = place.Control;
        var rect = ToWindow(place.Rect);
        var state = MarkState.None;
        if (Faded(control))
            state |= MarkState.Faded;
        // outlines (hover, focus) are drawn just outside a control, glyphs may reach past its edges; a
        // box or picture with neither draws within its rectangle (a pixel's margin for the rounding)
        var pad = control is Panel or UiImage and not RawImage && control != FocusRing && control != Hovered ? 1 : 4 + 4 * Scale;
        if (control == FocusRing)
        {
            state |= MarkState.Ring;
            pad += 14 * Scale;
        }
        long extra = 0;
        var bounds = Grow(rect, pad, pad);
        switch (control)
        {
            case RawImage raw:
                extra = clipRevision;
                SurveyClip(raw);
                break;
            case Button or Toggle:
                if (Hovered == control)
                    state |= MarkState.Hovered;
                break;
            case Text text:
                // a text draws its glyphs only: the big score's wide rectangle is mostly its panel
                bounds = Grow(TextBounds(text, rect), pad, pad);
                break;
            case InputField field:
                if (Focused == field)
                    state |= CaretOn ? MarkState.Focused | MarkState.Caret : MarkState.Focused;
                break;
            case BoardView board:
                var side = board.BoardRadius * Scale * 2.4f + 8;
                bounds = Union(bounds, new Rectangle(rect.X + rect.Width / 2 - side / 2, rect.Y + rect.Height / 2 - side / 2, side, side));
                break;
        }
        if (control == FocusRing)
            bounds = Union(bounds, Grow(rect, pad, pad));
        if (control is UiImage { SpriteArea: not null } image)
            bounds = Union(bounds, Grow(PictureRect(image, rect), pad, pad));
        if (control is Panel { DimBehind: true })
            bounds = Union(bounds, ToWindow(new RectF(0, 0, Control.CanvasWidth, Control.CanvasHeight)));
        if (place.Clip is { } c)
            bounds = Intersect(bounds, ToWindow(c));
        marking[control] = new Mark(bounds.X, bounds.Y, bounds.Width, bounds.Height, rect.X, rect.Y, rect.Width, rect.Height,
            control.LookRevision, place.Index, state, extra);
        if (surveyedClip is not null && control != surveyedClip)
            overClip.Add(control);
    }

    /// <summary>
    /// Where a text's lines are drawn, as <see cref="DrawText"/> places them (a text may reach past a small
    /// rectangle); a text that draws anything is kept as its run, to compare with the next frame's.
    /// </summary>
    private Rectangle TextBounds(Text text, Rectangle rect)
    {
        if (text.Color.A <= 0 || text.Value.Length == 0)
            return new Rectangle(rect.X, rect.Y, 0, 0);
        var layout = LaidOut(text, rect.Width, rect.Height);
        running[text] = new TextRun(layout, rect, text.Align, ToColor(text.Color));
        var lines = LinesRect(layout, text.Align, new RectF(rect.X, rect.Y, rect.Width, rect.Height));
        // glyphs reach a little above and below their line
        var slack = layout.Size * 0.2f;
        return new Rectangle(lines.X - slack, lines.Y - slack, lines.Width + 2 * slack, lines.Height + 2 * slack);
    }

    private static Rectangle Grow(Rectangle r, float x, float y) => new(r.X - x, r.Y - y, r.Width + 2 * x, r.Height + 2 * y);

    private static Rectangle Union(Rectangle a, Rectangle b)
    {
        var x = Math.Min(a.X, b.X);
        var y = Math.Min(a.Y, b.Y);
        return new Rectangle(x, y, Math.Max(a.X + a.Width, b.X + b.Width) - x, Math.Max(a.Y + a.Height, b.Y + b.Height) - y);
    }
}
