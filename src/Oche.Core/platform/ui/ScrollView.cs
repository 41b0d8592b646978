namespace Oche.Core.Platform.Ui;

/// <summary>A scrolled view of its content; position 1 shows the start, 0 the end.</summary>
public class ScrollView : Control
{
    private float normalizedPosition = 1;

    public ScrollView(string name) : base(name)
    {
        Content = Add(new Panel("Content") { Color = Rgba.Clear });
    }

    public Panel Content { get; }

    public float VerticalNormalizedPosition
    {
        get => normalizedPosition;
        set
        {
            var position = Math.Clamp(value, 0, 1);
            if (position == normalizedPosition)
                return;
            Set(ref normalizedPosition, position);
            onValueChanged?.Invoke(position);
        }
    }

    /// <summary>Raised when the view is scrolled, by code, a drag, the wheel or the keys alike.</summary>
    public event Action<float>? onValueChanged;

    /// <summary>How far the content reaches below the view's top, on the reference canvas.</summary>
    public float ContentHeight
    {
        get
        {
            SurveyRows();
            return contentHeight;
        }
    }

    private long rowsSurveyed = -1;
    private float contentHeight;
    private bool rowsInOrder;

    /// <summary>
    /// The rows of the content (its children) that may lie in a band of it, from <paramref name="top"/> to
    /// <paramref name="bottom"/> in the content's own coordinates: the first row's index and one past the
    /// last. Every row before or after lies wholly above or below the band. Rows laid out in order of their
    /// place, each starting and ending no higher than the one before (as lists and grids lay them out), are
    /// found by halving, so a long list costs its shown rows only; rows in any other order are all in range,
    /// and a walker checks each with <see cref="RowWithin"/>.
    /// </summary>
    public (int First, int End) RowsWithin(float top, float bottom)
    {
        SurveyRows();
        var rows = Content.Children;
        if (!rowsInOrder)
            return (0, rows.Count);
        // the first row that ends below the band's top, and the first that starts at or below its bottom
        var first = FirstRow(rows, top, byBottom: true);
        var end = FirstRow(rows, bottom, byBottom: false);
        return (first, Math.Max(first, end));
    }

    /// <summary>True when some of the row's rectangle lies in the band (the content's coordinates).</summary>
    public static bool RowWithin(Control row, float top, float bottom) => row.Rect.Bottom > top && row.Rect.Y < bottom;

    /// <summary>
    /// Of rows in order, the first that ends below the edge (by its bottom) or starts at or below it (by its
    /// top); the count when none does.
    /// </summary>
    private static int FirstRow(IReadOnlyList<Control> rows, float edge, bool byBottom)
    {
        var low = 0;
        var high = rows.Count;
        while (low < high)
        {
            var mid = (low + high) / 2;
            var r = rows[mid].Rect;
            if (byBottom ? r.Bottom > edge : r.Y >= edge)
                high = mid;
            else
                low = mid + 1;
        }
        return low;
    }

    /// <summary>Works out the content's height and whether its rows lie in order, once for each change below the content.</summary>
    private void SurveyRows()
    {
        if (Content.Revision == rowsSurveyed)
            return;
        rowsSurveyed = Content.Revision;
        var rows = Content.Children;
        var height = float.NegativeInfinity;
        var inOrder = true;
        for (var i = 0; i < rows.Count; i++)
        {
            var r = rows[i].Rect;
            if (rows[i].Active)
                height = Math.Max(height, r.Bottom);
            if (i > 0 && (r.Y < rows[i - 1].Rect.Y || r.Bottom < rows[i - 1].Rect.Bottom))
                inOrder = false;
        }
        contentHeight = float.IsNegativeInfinity(height) ? 0 : height;
        rowsInOrder = inOrder;
    }

    /// <summary>The content's offset upwards for the current position.</summary>
    public float ScrollOffset => Math.Max(0, ContentHeight - Rect.Height) * (1 - normalizedPosition);
}
