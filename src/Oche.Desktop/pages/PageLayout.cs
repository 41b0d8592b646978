/*
 * Turns a parsed page into flat lists of texts, boxes and pictures at fixed places for one width.
 * Build walks the blocks in order and hands each to Add, which places it through Flow,
 * AddListItem, AddTable or AddPicture. They share the cursor y: each block starts there and leaves
 * it below itself, so the order of calls is the order down the page. Text widths come from
 * ITextMeasure and picture sizes from a callback, so the layout itself opens no font and no file.
 */
using Oche.Core.App;
using Oche.Core.Platform.Ui;
using Oche.Desktop.Render;

namespace Oche.Desktop.Pages;

/// <summary>How wide a text is drawn, in the units of the layout.</summary>
public interface ITextMeasure
{
    /// <summary>
    /// Line breaks and column widths rest on this, so it must measure with the font the text is
    /// later drawn in.
    /// </summary>
    float Width(string text, bool bold, float size);
}

/// <summary>A word or a few of one style, at its place in the page.</summary>
public readonly record struct PageText(float X, float Y, string Text, float Size, bool Bold, Rgba Color, string? Link = null)
{
    public bool Underline => Link is not null;
}

/// <summary>A filled rectangle: a table's header, a cell border, a rule.</summary>
public readonly record struct PageBox(RectF Rect, Rgba Color);

/// <summary>A picture of the pages folder at its place.</summary>
public readonly record struct PagePicture(RectF Rect, string File);

/// <summary>
/// A page laid out for a width: texts, boxes and pictures at their places from the page's top-left,
/// in the units of the reference canvas. Long words are broken where they do not fit a line.
/// </summary>
public sealed class PageLayout
{
    public const float BodySize = 34;
    /// <summary>
    /// A line's height as a multiple of its text size: body text of 34 takes 47.6. Half of the
    /// spare goes above the text, and PageView.Word takes the same half off again to find the
    /// line's top, so both must use this constant.
    /// </summary>
    public const float LineSpacing = 1.4f;
    private const float CellPadding = 16;

    private static readonly Rgba EmphasisColor = Theme.Blue202;
    private static readonly Rgba CodeColor = Rgba.FromHex("#F5C26B");
    private static readonly Rgba RuleColor = Theme.TextDim.WithAlpha(0.45f);

    private readonly ITextMeasure measure;
    private readonly Func<ImageBlock, (string File, float Width, float Height)?> pictures;
    private readonly List<PageText> texts = [];
    private readonly List<PageBox> boxes = [];
    private readonly List<PagePicture> placed = [];
    /// <summary>
    /// Where the next block starts. It includes the gap after the last block placed, and so does
    /// Height.
    /// </summary>
    private float y;

    private PageLayout(float width, ITextMeasure measure, Func<ImageBlock, (string File, float Width, float Height)?> pictures)
    {
        Width = width;
        this.measure = measure;
        this.pictures = pictures;
    }

    public float Width { get; }

    /// <summary>From the top of the first block to the bottom of the last.</summary>
    public float Height => y;

    public IReadOnlyList<PageText> Texts => texts;

    public IReadOnlyList<PageBox> Boxes => boxes;

    public IReadOnlyList<PagePicture> Pictures => placed;

    /// <summary>
    /// Levels from 3 on share one size, which still stands above the body's 34.
    /// </summary>
    public static float HeadingSize(int level) => level switch
    {
        1 => 56,
        2 => 46,
        _ => 39,
    };

    /// <param name="pictures">A picture's file and its size in pixels; null when it cannot be shown.</param>
    public static PageLayout Build(PageDocument page, float width, ITextMeasure measure, Func<ImageBlock, (string File, float Width, float Height)?> pictures)
    {
        // A frame narrower than its padding could ask for a width of zero or less, so 120 is the
        // least a page is laid out for.
        var layout = new PageLayout(Math.Max(120, width), measure, pictures);
        PageBlock? previous = null;
        foreach (var block in page.Blocks)
        {
            layout.Add(block, previous);
            previous = block;
        }
        return layout;
    }

    private void Add(PageBlock block, PageBlock? previous)
    {
        switch (block)
        {
            case HeadingBlock heading:
                var size = HeadingSize(heading.Level);
                // The first block gets no gap above, so the page starts at 0. A level 1 heading
                // further down gets 39.2 above and 19.6 below.
                if (previous is not null)
                    y += size * 0.7f;
                y = Flow(heading.Runs, 0, Width, size, true, heading.Level < 3 ? Theme.LightBlue : Theme.Blue202, y);
                y += size * 0.35f;
                break;
            case ParagraphBlock paragraph:
                var indent = paragraph.Indent * 40f;
                // The bar left of an indented paragraph goes in one line tall, because the
                // paragraph's height is known only after Flow. At indent 1 the bar stands at 16
                // and the text at 40.
                if (paragraph.Indent > 0)
                    boxes.Add(new PageBox(new RectF(indent - 24, y, 6, BodySize * LineSpacing), RuleColor));
                var top = y;
                y = Flow(paragraph.Runs, indent, Width - indent, BodySize, false, Theme.Text, y);
                // The last box is still this paragraph's bar, since Flow adds texts and no boxes.
                // Anything that adds a box in between would break this.
                if (paragraph.Indent > 0)
                    boxes[^1] = boxes[^1] with { Rect = new RectF(indent - 24, top, 6, y - top) };
                y += BodySize * 0.6f;
                break;
            case ListItemBlock item:
                AddListItem(item);
                break;
            case TableBlock table:
                AddTable(table);
                break;
            case ImageBlock image:
                AddPicture(image);
                break;
            case RuleBlock:
                boxes.Add(new PageBox(new RectF(0, y + 10, Width, 3), RuleColor));
                y += 40;
                break;
        }
    }

    private void AddListItem(ListItemBlock item)
    {
        var indent = 24 + item.Depth * 48f;
        // Short markers all take 40, so the texts of neighbouring items line up; a longer marker
        // pushes its own text to the right.
        var markerWidth = Math.Max(40, measure.Width(item.Marker, false, BodySize) + 16);
        var lineHeight = BodySize * LineSpacing;
        // The same offset as in Flow, so the marker stands level with the item's first line.
        texts.Add(new PageText(indent, y + (lineHeight - BodySize) / 2, item.Marker, BodySize, false, Theme.LightBlue));
        y = Flow(item.Runs, indent + markerWidth, Width - indent - markerWidth, BodySize, false, Theme.Text, y);
        y += BodySize * 0.25f;
    }

    private void AddTable(TableBlock table)
    {
        var columns = table.Columns;
        if (columns == 0)
            return;
        // columns as wide as their widest cell asks, shared out when the page is narrower
        var natural = new float[columns];
        foreach (var row in table.Rows)
            for (var c = 0; c < row.Cells.Count; c++)
            {
                var cell = row.Cells[c];
                var text = string.Concat(cell.Runs.Select(r => r.Text));
                // The width the cell needs on a single line. The index relies on no row having
                // more cells than Columns.
                natural[c] = Math.Max(natural[c], measure.Width(text, cell.Header, BodySize) + 2 * CellPadding + 4);
            }
        // Half of an even share: 125 for four columns on a width of 1000.
        var floor = Width / columns * 0.5f;
        // Raises a narrow column to the floor, but to no more than four times what it asked for; a
        // column without cells stays at 0.
        var widths = natural.Select(n => Math.Max(n, Math.Min(floor, n * 4))).ToArray();
        var sum = widths.Sum();
        if (sum > Width)
        {
            // the narrow columns keep their width; the wide ones share what is left
            var keep = widths.Select(w => w <= floor).ToArray();
            // Each kept column is at most half an even share, so together they leave at least half
            // the page. With widths 125, 125, 600 and 900 on 1000, kept is 250 and wide 1500, so
            // the last two share 750 as 300 and 450.
            var kept = widths.Where((w, i) => keep[i]).Sum();
            var wide = sum - kept;
            var left = Width - kept;
            for (var c = 0; c < columns; c++)
                if (!keep[c])
                    widths[c] = wide > 0 ? widths[c] * left / wide : left / columns;
            if (left <= 0)
                widths = [.. Enumerable.Repeat(Width / columns, columns)];
        }
        var tableWidth = widths.Sum();
        var border = RuleColor;
        var top = y;
        boxes.Add(new PageBox(new RectF(0, top, tableWidth, 2), border));
        foreach (var row in table.Rows)
        {
            var rowTop = y;
            var bottom = rowTop;
            var x = 0f;
            var headerAt = boxes.Count;
            // a row's own cells only: a short row of a wide table costs no more than its cells
            for (var c = 0; c < row.Cells.Count; c++)
            {
                var cell = row.Cells[c];
                // Cells of a row start at the same height, so y must stay put until the row ends;
                // the lowest cell sets the bottom.
                var cellBottom = Flow(cell.Runs, x + CellPadding, widths[c] - 2 * CellPadding, BodySize, cell.Header, cell.Header ? Theme.LightBlue : Theme.Text, rowTop + CellPadding * 0.6f);
                bottom = Math.Max(bottom, cellBottom + CellPadding * 0.6f);
                x += widths[c];
            }
            // A row of empty cells is still one line tall, 66.8.
            bottom = Math.Max(bottom, rowTop + BodySize * LineSpacing + CellPadding * 1.2f);
            x = 0;
            // A second pass, because a header's background needs the row's full height, known only
            // once its cells have flowed.
            for (var c = 0; c < row.Cells.Count; c++)
            {
                if (row.Cells[c].Header)
                    boxes.Insert(headerAt++, new PageBox(new RectF(x, rowTop, widths[c], bottom - rowTop), Theme.Button));
                x += widths[c];
            }
            boxes.Add(new PageBox(new RectF(0, bottom, tableWidth, 2), border));
            y = bottom;
        }
        var edge = 0f;
        for (var c = 0; c <= columns; c++)
        {
            // One line more than there are columns; the last is moved in by 2 to end at the
            // table's edge.
            boxes.Add(new PageBox(new RectF(Math.Min(edge, tableWidth - 2), top, 2, y - top + 2), border));
            if (c < columns)
                edge += widths[c];
        }
        y += BodySize * 0.8f;
    }

    private void AddPicture(ImageBlock image)
    {
        if (pictures(image) is { } picture && picture.Width > 0 && picture.Height > 0)
        {
            // A missing side follows from the picture's proportions: 800 by 400 with only a height
            // of 100 becomes 200 wide. When both are given they are taken as they are.
            var width = image.Width ?? (image.Height is { } h ? picture.Width * h / picture.Height : picture.Width);
            var height = image.Height ?? picture.Height * width / picture.Width;
            if (width > Width)
            {
                // Height shrinks first, while width still holds the old value.
                height *= Width / width;
                width = Width;
            }
            placed.Add(new PagePicture(new RectF(0, y, width, height), picture.File));
            y += height + BodySize * 0.6f;
            return;
        }
        if (image.Alt.Length > 0)
        {
            y = Flow([new PageRun("[" + image.Alt + "]", RunStyle.Emphasis)], 0, Width, BodySize, false, Theme.Text, y);
            y += BodySize * 0.6f;
        }
    }

    /// <summary>
    /// Buffers reused by each Flow call and cleared at its start, so their contents hold only until
    /// the next call.
    /// </summary>
    private readonly List<TextFlow.Placed> flowed = [];
    private readonly List<string> runTexts = [];

    /// <summary>Lays out text runs from the given top within a column, as every text flows; returns the bottom of the last line.</summary>
    private float Flow(IReadOnlyList<PageRun> runs, float left, float width, float size, bool bold, Rgba color, float top)
    {
        // Leaves room for about two characters' height of text in a very narrow column: at least
        // 68 for body text.
        width = Math.Max(size * 2, width);
        var lineHeight = size * LineSpacing;
        runTexts.Clear();
        foreach (var run in runs)
            runTexts.Add(run.Text);
        flowed.Clear();
        // runTexts holds one entry per run in the same order, so r and piece.Run both index runs.
        // Bold runs are measured bold, or their lines would break in the wrong place.
        var lines = TextFlow.Flow(runTexts, width, (text, r) => measure.Width(text, bold || runs[r].Style.HasFlag(RunStyle.Bold), size), cutWords: true, leastRoom: size, flowed);
        foreach (var piece in flowed)
            Emit(left + piece.X, top + piece.Line * lineHeight + (lineHeight - size) / 2, piece.Text, runs[piece.Run], size, bold, color);
        return top + lines * lineHeight;
    }

    private void Emit(float x, float top, string text, PageRun run, float size, bool bold, Rgba color)
    {
        var style = run.Style;
        // The first match wins: a link inside code takes the link's colour, and plain runs take
        // the block's.
        var shade = run.Link is not null ? Theme.LightBlue
            : style.HasFlag(RunStyle.Code) ? CodeColor
            : style.HasFlag(RunStyle.Emphasis) ? EmphasisColor
            : color;
        texts.Add(new PageText(x, top, text, size, bold || style.HasFlag(RunStyle.Bold), shade, run.Link));
    }
}
