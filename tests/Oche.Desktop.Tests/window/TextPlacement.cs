using Oche.Core.Platform.Ui;

namespace Oche.Desktop.Tests.Window;

/// <summary>
/// Whether a screen's texts read as laid out, from the control tree: no text the player sees is cut
/// short, and no two things meant to stand apart draw over each other.
/// <para>
/// What the player sees: a shown text with something written in it, a colour that is not clear, and
/// lines that fall, at least in part, inside the scrolled views it lies in. A box that dims what lies
/// under it (the questions, the next-player box) leaves only its own texts to read; a modal box that
/// does not dim hides the texts under its rectangle.
/// </para>
/// <para>
/// What overlaps: the rectangles two seen texts' lines cover crossing by more than a sliver, or a seen
/// text's lines crossing a button, toggle or text field it is not part of. A text inside a button (or
/// a picture inside a button) is the button's own label and lies over the button by design, so a
/// control is never compared with what it holds; cards and other plain panels are grounds, not things
/// that stand apart, and pictures are left out as well (a badge behind a figure is drawn so).
/// </para>
/// </summary>
public static class TextPlacement
{
    /// <summary>How far two rectangles may cross before it counts, in reference pixels: anti-aliased edges touch.</summary>
    private const float Sliver = 2;

    private static readonly HashSet<string> Apart = ["Button", "Toggle", "InputField"];

    /// <summary>The texts the player sees, in drawing order, each with the part of its lines in view.</summary>
    public static List<(DumpedControl Control, RectF Ink)> Seen(ControlTree tree)
    {
        var controls = tree.Controls;
        var seen = new List<(DumpedControl Control, RectF Ink)>();
        for (var i = 0; i < controls.Count; i++)
        {
            var c = controls[i];
            if (!c.Shown || c.Kind != "Text" || string.IsNullOrWhiteSpace(c.Text) || c.Alpha == 0 || c.Ink is not { } ink)
                continue;
            var visible = Cross(ink, c.View);
            if (visible.Width <= 0 || visible.Height <= 0 || Covered(controls, i, visible))
                continue;
            seen.Add((c, visible));
        }
        return seen;
    }

    /// <summary>The cut and overlapping texts of the screen, each described for a failure message.</summary>
    public static List<string> Problems(ControlTree tree)
    {
        var controls = tree.Controls;
        var seen = Seen(tree);
        var problems = new List<string>();
        foreach (var (c, _) in seen)
        {
            if (c.Fits != true)
                problems.Add("cut: " + Describe(c));
        }
        for (var a = 0; a < seen.Count; a++)
        {
            for (var b = a + 1; b < seen.Count; b++)
            {
                var (x, y) = (seen[a].Control, seen[b].Control);
                if (x.Holds(y) || y.Holds(x))
                    continue;
                if (Crosses(seen[a].Ink, seen[b].Ink))
                    problems.Add("overlap: " + Describe(x) + " and " + Describe(y));
            }
            for (var i = 0; i < controls.Count; i++)
            {
                var other = controls[i];
                var text = seen[a].Control;
                if (!other.Shown || !Apart.Contains(other.Kind) || other.Holds(text) || text.Holds(other) || Covered(controls, i, other.View))
                    continue;
                if (Crosses(seen[a].Ink, other.View))
                    problems.Add("overlap: " + Describe(text) + " over " + other.Kind + " " + other.Path);
            }
        }
        return problems;
    }

    /// <summary>True when a box drawn after the control, and not holding it, dims everything under it or covers the rectangle.</summary>
    private static bool Covered(IReadOnlyList<DumpedControl> controls, int order, RectF rect)
    {
        var control = controls[order];
        for (var i = order + 1; i < controls.Count; i++)
        {
            var box = controls[i];
            if (!box.Shown || box.Holds(control) || box.Kind != "Panel")
                continue;
            if (box.DimBehind)
                return true;
            var backdrop = box.Drawn.Width >= Control.CanvasWidth && box.Drawn.Height >= Control.CanvasHeight && box.Alpha >= 128;
            if (backdrop || (box.Modal && Cross(rect, box.Drawn) == rect))
                return true;
        }
        return false;
    }

    private static RectF Cross(RectF a, RectF b)
    {
        var x = Math.Max(a.X, b.X);
        var y = Math.Max(a.Y, b.Y);
        return new RectF(x, y, Math.Max(0, Math.Min(a.Right, b.Right) - x), Math.Max(0, Math.Min(a.Bottom, b.Bottom) - y));
    }

    private static bool Crosses(RectF a, RectF b)
    {
        var c = Cross(a, b);
        return c.Width > Sliver && c.Height > Sliver;
    }

    private static string Describe(DumpedControl c) =>
        c.Path + " \"" + c.Text + "\" at " + (c.Ink is { } r ? $"{r.X:0},{r.Y:0} {r.Width:0}×{r.Height:0}" : "?");
}
