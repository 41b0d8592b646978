using Oche.Core.Platform.Ui;

namespace Oche.Core.History;

/// <summary>
/// The list of kept matches, newest first, however many there are: the history is read a page at a time
/// as the list is scrolled to it, and only the rows that show (and one either side, for the keyboard) are
/// built. A row keeps its match while it stays in view, so the focus and a press stay on the same match;
/// an end marker gives the view the height of the whole list.
/// </summary>
public sealed class MatchList
{
    public const int PageSize = 50;

    /// <summary>The pages kept in memory; the farthest from the rows shown go first.</summary>
    public const int KeptPages = 12;

    public const float Pitch = HistoryLayout.MatchRowHeight;

    private readonly ScrollView view;
    private readonly Panel end;
    private readonly List<Button> rows = [];
    private readonly Dictionary<int, IReadOnlyList<MatchRow>> pages = [];
    private readonly HashSet<int> asked = [];
    private readonly Action<int, int, Action<IReadOnlyList<MatchRow>>> readPage;
    private readonly Action<Button, MatchRow?> fill;
    private readonly Action<Button> made;
    private int[] indices = [];
    private bool[] filled = [];
    private int generation;
    private float laidAt = float.NaN;
    private bool dirty;

    /// <param name="readPage">Asks for the matches from an offset, and gives the answer back on the main thread.</param>
    /// <param name="fill">Writes a match (or null while its page is being read) into a row.</param>
    /// <param name="made">Readies a row as it is built (its click sound).</param>
    public MatchList(ScrollView view, Action<int, int, Action<IReadOnlyList<MatchRow>>> readPage, Action<Button, MatchRow?> fill, Action<Button> made)
    {
        this.made = made;
        this.view = view;
        this.readPage = readPage;
        this.fill = fill;
        end = new Panel("panelMatchListEnd") { Color = Rgba.Clear };
    }

    /// <summary>The matches on the list.</summary>
    public int Count { get; private set; }

    /// <summary>The rows built, in the order of their places in the content.</summary>
    public IReadOnlyList<Button> Rows => rows;

    /// <summary>The pages read and kept, by number.</summary>
    public IReadOnlyCollection<int> KeptPageNumbers => pages.Keys;

    /// <summary>Raised with the match of a row when the row is touched.</summary>
    public event Action<MatchRow>? Opened;

    /// <summary>The match at a place of the list, when its page has been read.</summary>
    public MatchRow? At(int index) =>
        index >= 0 && pages.TryGetValue(index / PageSize, out var page) && index % PageSize < page.Count ? page[index % PageSize] : null;

    /// <summary>The place of the list a built row shows, or -1.</summary>
    public int IndexOf(Button row)
    {
        var slot = rows.IndexOf(row);
        return slot < 0 ? -1 : indices[slot];
    }

    /// <summary>A new list of this many matches (another scope, or the first count): read from its start.</summary>
    public void Reset(int count)
    {
        generation++;
        pages.Clear();
        asked.Clear();
        Count = count;
        foreach (var row in rows)
            view.Content.Remove(row);
        view.Content.Remove(end);
        rows.Clear();
        view.VerticalNormalizedPosition = 1;
        var slots = Math.Min(count, (int)MathF.Ceiling(view.Rect.Height / Pitch) + 3);
        indices = new int[slots];
        filled = new bool[slots];
        for (var slot = 0; slot < slots; slot++)
        {
            var row = view.Content.Add(HistoryLayout.MatchRow(slot));
            var place = slot;
            row.onClick += () => OnRow(place);
            made(row);
            rows.Add(row);
            indices[slot] = -1;
        }
        end.Rect = new RectF(0, Math.Max(0, count * Pitch - HistoryLayout.MatchRowGap - 1), 1, count == 0 ? 0 : 1);
        view.Content.Add(end);
        dirty = true;
        Lay();
    }

    /// <summary>The per-frame step: lays the rows again when the list was scrolled.</summary>
    public void Update()
    {
        if (dirty || view.ScrollOffset != laidAt)
            Lay();
    }

    private void OnRow(int slot)
    {
        if (At(indices[slot]) is { } match)
            Opened?.Invoke(match);
    }

    /// <summary>Puts each place from just above the view to just below it in its row (place modulo the rows), and asks for missing pages.</summary>
    private void Lay()
    {
        dirty = false;
        laidAt = view.ScrollOffset;
        if (rows.Count == 0)
            return;
        var start = Math.Clamp((int)MathF.Floor(laidAt / Pitch) - 1, 0, Count - rows.Count);
        for (var index = start; index < start + rows.Count; index++)
        {
            var slot = index % rows.Count;
            var row = rows[slot];
            var match = At(index);
            row.Rect = row.Rect with { Y = index * Pitch };
            if (indices[slot] != index || !filled[slot] && match is not null)
                fill(row, match);
            indices[slot] = index;
            filled[slot] = match is not null;
            if (match is null)
                Ask(index / PageSize);
        }
        var last = (start + rows.Count - 1) / PageSize;
        if (last + 1 < (Count + PageSize - 1) / PageSize)
            Ask(last + 1);
        Forget(start / PageSize);
    }

    private void Ask(int page)
    {
        if (!asked.Add(page))
            return;
        var asking = generation;
        readPage(page * PageSize, PageSize, answer =>
        {
            if (asking != generation)
                return;
            pages[page] = answer;
            dirty = true;
        });
    }

    /// <summary>Drops the pages farthest from the one shown while more than the kept number are held.</summary>
    private void Forget(int shown)
    {
        while (pages.Count > KeptPages)
        {
            var farthest = pages.Keys.MaxBy(p => Math.Abs(p - shown));
            pages.Remove(farthest);
            asked.Remove(farthest);
        }
    }
}
