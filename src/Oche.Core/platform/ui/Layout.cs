namespace Oche.Core.Platform.Ui;

/// <summary>
/// Where a shown control lies once its tree is laid out: its rectangle on the reference canvas, moved
/// up by the scrolled views it lies in (<paramref name="Scrolled"/> in all), and the part of the canvas
/// those views let it show in (<paramref name="Clip"/>, none outside every view). <paramref name="Index"/>
/// is its place among its parent's children, <paramref name="End"/> the place in the layout's list past
/// the last control below it.
/// </summary>
public readonly record struct Placement(Control Control, RectF Rect, RectF? Clip, float Scrolled, int Index, int End)
{
    /// <summary>The part of the rectangle that shows through the views around it.</summary>
    public RectF Visible => Clip is { } c ? Layout.Intersect(Rect, c) : Rect;

    /// <summary>True when the point (on the reference canvas) lies on the control where it shows.</summary>
    public bool Contains(float x, float y) => Rect.Contains(x, y) && (Clip is not { } c || c.Contains(x, y));
}

/// <summary>
/// The layout of a control tree: one walk, done again only after something below the root changed
/// (every change counts up the root's <see cref="Control.Revision"/>), places every shown control, in
/// drawing order. A scroll view shows its content within its own rectangle cut by the views around it;
/// of a list, only the rows that may show through its view (and <see cref="RowMargin"/> past it) are
/// walked. Drawing, what changed between frames, touches and the tests' picture of the tree all read
/// these places, so they agree on where a control is.
/// </summary>
public sealed class Layout
{
    /// <summary>
    /// How far past the shown part of a scroll view (reference pixels) its rows are still laid out: a
    /// row's focus ring and glyphs may reach a little outside its rectangle.
    /// </summary>
    public const float RowMargin = 32;

    private readonly Control root;
    private readonly List<Placement> placed = [];
    private long laidRevision = -1;

    private Layout(Control root) => this.root = root;

    /// <summary>The layout of the tree whose root this is, made when first asked for.</summary>
    public static Layout Of(Control root) => root.layout ??= new Layout(root);

    /// <summary>Counts the walks made; a control placed by the last walk carries its number.</summary>
    public long Pass { get; private set; }

    /// <summary>The shown controls in drawing order (a parent before its children), laid out anew if the tree changed.</summary>
    public IReadOnlyList<Placement> Placed
    {
        get
        {
            Update();
            return placed;
        }
    }

    /// <summary>Lays the tree out when it changed since the last walk; true when it did.</summary>
    public bool Update()
    {
        if (root.Revision == laidRevision)
            return false;
        laidRevision = root.Revision;
        Pass++;
        placed.Clear();
        Arrange(root, 0, 0, 0, 0, null);
        return true;
    }

    /// <summary>
    /// Where a control of the tree lies: its place in the layout when it is shown and laid out, otherwise
    /// (hidden, or a row beyond its list's view) where it would lie, worked out the same way.
    /// </summary>
    public Placement Place(Control control)
    {
        Update();
        if (control.placedPass == Pass && control.placedAt < placed.Count && placed[control.placedAt].Control == control)
            return placed[control.placedAt];
        if (control.Parent is not { } parent)
            return new Placement(control, control.Rect, null, 0, 0, 0);
        var outer = Place(parent);
        var offset = parent is ScrollView view && control == view.Content ? view.ScrollOffset : 0;
        var clip = parent is ScrollView ? Clipped(outer.Rect, outer.Clip) : outer.Clip;
        var rect = control.Rect.Offset(outer.Rect.X, outer.Rect.Y - offset);
        return new Placement(control, rect, clip, outer.Scrolled + offset, IndexOf(parent, control), 0);
    }

    /// <summary>The topmost shown control under the point that <paramref name="takes"/> a touch, where it shows.</summary>
    public Control? Hit(float x, float y, Func<Control, bool> takes)
    {
        var list = Placed;
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (list[i].Contains(x, y) && takes(list[i].Control))
                return list[i].Control;
        }
        return null;
    }

    private void Arrange(Control control, int index, float x, float y, float scrolled, RectF? clip)
    {
        if (!control.Active)
            return;
        var rect = control.Rect.Offset(x, y);
        var at = placed.Count;
        placed.Add(default);
        control.placedAt = at;
        control.placedPass = Pass;
        var inner = control is ScrollView ? Clipped(rect, clip) : clip;
        var children = control.Children;
        var (first, end) = (0, children.Count);
        var (top, bottom) = (float.NegativeInfinity, float.PositiveInfinity);
        if (control.Parent is ScrollView list && list.Content == control && inner is { } shown)
        {
            // of a list, the rows that may show through its view
            top = shown.Y - rect.Y - RowMargin;
            bottom = shown.Bottom - rect.Y + RowMargin;
            (first, end) = list.RowsWithin(top, bottom);
        }
        for (var i = first; i < end; i++)
        {
            var child = children[i];
            if (!ScrollView.RowWithin(child, top, bottom))
                continue;
            var offset = control is ScrollView view && child == view.Content ? view.ScrollOffset : 0;
            Arrange(child, i, rect.X, rect.Y - offset, scrolled + offset, inner);
        }
        placed[at] = new Placement(control, rect, clip, scrolled, index, placed.Count);
    }

    private static int IndexOf(Control parent, Control child)
    {
        var children = parent.Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i] == child)
                return i;
        return -1;
    }

    private static RectF Clipped(RectF rect, RectF? clip) => clip is { } c ? Intersect(rect, c) : rect;

    public static RectF Intersect(RectF a, RectF b)
    {
        var x = Math.Max(a.X, b.X);
        var y = Math.Max(a.Y, b.Y);
        return new RectF(x, y, Math.Max(0, Math.Min(a.Right, b.Right) - x), Math.Max(0, Math.Min(a.Bottom, b.Bottom) - y));
    }
}
