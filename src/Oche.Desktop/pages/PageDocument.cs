using System.Text;
using AngleSharp.Dom;
using AngleSharp.Html.Dom;
using AngleSharp.Html.Parser;

namespace Oche.Desktop.Pages;

/// <summary>
/// Flags add up through nested elements: code inside bold text carries Bold and Code, 5. A link is
/// kept beside the style, in PageRun.Link.
/// </summary>
[Flags]
public enum RunStyle
{
    None = 0,
    Bold = 1,
    Emphasis = 2,
    Code = 4,
}

/// <summary>A piece of text in one style; a "\n" in it is a line break.</summary>
public readonly record struct PageRun(string Text, RunStyle Style, string? Link = null);

/// <summary>
/// Blocks are told apart by type in RunsOf and in PageLayout.Add. A new kind that is not added to
/// both is accepted silently, giving no text to the one and no drawing in the other.
/// </summary>
public abstract record PageBlock;

/// <summary>A heading, level 1 to 3 (deeper headings are drawn as level 3).</summary>
public sealed record HeadingBlock(int Level, IReadOnlyList<PageRun> Runs) : PageBlock;

/// <summary>A paragraph; quoted paragraphs are indented by their depth.</summary>
public sealed record ParagraphBlock(IReadOnlyList<PageRun> Runs, int Indent = 0) : PageBlock;

/// <summary>One entry of a list: its marker ("•", "3."), its nesting depth from 0, its text.</summary>
public sealed record ListItemBlock(string Marker, int Depth, IReadOnlyList<PageRun> Runs) : PageBlock;

/// <summary>
/// Header is true for a "th" and for each cell of a row in the table's "thead".
/// </summary>
public sealed record TableCell(IReadOnlyList<PageRun> Runs, bool Header);

/// <summary>
/// Rows may differ in length. A cell's index is its column, since AddTable fills up spanned columns
/// with empty cells.
/// </summary>
public sealed record TableRow(IReadOnlyList<TableCell> Cells);

public sealed record TableBlock(IReadOnlyList<TableRow> Rows) : PageBlock
{
    /// <summary>
    /// The longest row decides. The check for no rows is needed because Max throws on an empty
    /// sequence.
    /// </summary>
    public int Columns => Rows.Count == 0 ? 0 : Rows.Max(r => r.Cells.Count);
}

/// <summary>A picture of the pages folder, by its source as written in the page.</summary>
public sealed record ImageBlock(string Source, string Alt, float? Width, float? Height) : PageBlock;

public sealed record RuleBlock : PageBlock;

/// <summary>
/// A page as the page view draws it: its title and its blocks in reading order. Parsed with no
/// scripting; scripts, styles, forms and embedded frames are left out, as is anything the view does not draw.
/// </summary>
public sealed class PageDocument
{
    /// <summary>
    /// These elements are dropped with everything inside them, by AddBlocks and AddInline alike.
    /// The lookup ignores case because AddBlocks asks before it lowers the name.
    /// </summary>
    private static readonly HashSet<string> Skipped = new(StringComparer.OrdinalIgnoreCase)
    {
        "script", "style", "head", "noscript", "template", "iframe", "object", "embed", "form", "input",
        "button", "select", "textarea", "svg", "math", "canvas", "video", "audio", "frame", "frameset",
    };

    /// <summary>
    /// Elements that draw nothing themselves but end the paragraph before them; AddBlocks walks on
    /// into their children. An element that is neither here, nor skipped, nor named in IsBlock
    /// counts as inline and keeps its text.
    /// </summary>
    private static readonly HashSet<string> Containers = new(StringComparer.OrdinalIgnoreCase)
    {
        "body", "div", "section", "article", "main", "header", "footer", "nav", "aside", "figure", "details",
        "summary", "center", "dl",
    };

    private readonly List<PageBlock> blocks = [];

    private PageDocument(string title)
    {
        Title = title;
    }

    public string Title { get; }

    public IReadOnlyList<PageBlock> Blocks => blocks;

    /// <summary>Every text of the page, for the fonts to know which characters it needs.</summary>
    public string AllText()
    {
        // Only which characters occur matters here, not their order, so markers and picture texts
        // are simply appended after the runs.
        var text = new StringBuilder(Title);
        foreach (var block in blocks)
        {
            foreach (var run in RunsOf(block))
                text.Append(run.Text);
            if (block is ListItemBlock item)
                text.Append(item.Marker);
            if (block is ImageBlock image)
                text.Append(image.Alt);
        }
        return text.ToString();
    }

    private static IEnumerable<PageRun> RunsOf(PageBlock block) => block switch
    {
        HeadingBlock h => h.Runs,
        ParagraphBlock p => p.Runs,
        ListItemBlock l => l.Runs,
        TableBlock t => t.Rows.SelectMany(r => r.Cells).SelectMany(c => c.Runs),
        _ => [],
    };

    /// <summary>A page of one paragraph: the short text the view shows in place of a page.</summary>
    public static PageDocument Message(string text, RunStyle style = RunStyle.None)
    {
        var page = new PageDocument("");
        page.blocks.Add(new ParagraphBlock([new PageRun(text, style)]));
        return page;
    }

    /// <summary>
    /// Reads and parses a page file; a file larger than <see cref="PageLimits.MaxBytes"/> is refused
    /// before it is read.
    /// </summary>
    /// <exception cref="PageBeyondBoundsException">The page is larger or deeper than a page may be.</exception>
    public static PageDocument Read(string file, CancellationToken cancel = default)
    {
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (stream.Length > PageLimits.MaxBytes)
            throw PageBeyondBoundsException.Size(stream.Length);
        // the file may grow while it is read: never more than the bound and one byte
        var bytes = new byte[PageLimits.MaxBytes + 1];
        var length = 0;
        int read;
        while (length < bytes.Length && (read = stream.Read(bytes, length, bytes.Length - length)) > 0)
            length += read;
        if (length > PageLimits.MaxBytes)
            throw PageBeyondBoundsException.Size(length);
        var start = length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        return Parse(Encoding.UTF8.GetString(bytes, start, length - start), cancel);
    }

    /// <exception cref="PageBeyondBoundsException">The page is larger or deeper than a page may be.</exception>
    public static PageDocument Parse(string html, CancellationToken cancel = default)
    {
        var bytes = Encoding.UTF8.GetByteCount(html);
        if (bytes > PageLimits.MaxBytes)
            throw PageBeyondBoundsException.Size(bytes);
        // the parser's own work for each tag grows with the nesting at that tag, and some of its steps
        // recurse by it: the page is given up as soon as an element lies deeper than a page may. The
        // parser also makes elements of its own (formatting opened again in each paragraph), which the
        // guard counts in the tree every so many tokens.
        var guard = new NestingGuard(cancel);
        var parser = new HtmlParser(new HtmlParserOptions
        {
            IsScripting = false,
            IsEmbedded = false,
            MaximumDepth = PageLimits.MaxDepth + 1,
            OnCreated = (element, _) => guard.Created(element),
            OnToken = (_, _) => guard.Token(),
        });
        using var document = parser.ParseDocument(html);
        NestingGuard.CheckTree(document);
        var page = new PageDocument(Collapse(document.Title ?? "").Trim());
        if (document.Body is { } body)
            page.AddBlocks(body, 0, 0);
        return page;
    }

    /// <summary>Measures how deep each element the parser makes lies, and counts the elements of the tree.</summary>
    private sealed class NestingGuard(CancellationToken cancel)
    {
        /// <summary>Tokens between two counts of the tree: each count costs no more than the elements allowed.</summary>
        private const int TokensPerCount = 1024;

        private IElement? previous;
        private IDocument? document;
        private int created;
        private int tokens;

        public void Created(IElement element)
        {
            cancel.ThrowIfCancellationRequested();
            document ??= element.Owner;
            if (++created > PageLimits.MaxElements)
                throw PageBeyondBoundsException.Elements();
            // the element made before this one has found its place by now
            if (previous is not null && DepthOf(previous) > PageLimits.MaxDepth)
                throw PageBeyondBoundsException.Depth();
            previous = element;
        }

        public void Token()
        {
            if (++tokens % TokensPerCount == 0 && document is not null)
                CheckTree(document);
        }

        /// <summary>The element's depth, the root being 1; counted no further than one past the bound.</summary>
        private static int DepthOf(IElement element)
        {
            var depth = 0;
            for (var at = element; at is not null && depth <= PageLimits.MaxDepth; at = at.ParentElement)
                depth++;
            return depth;
        }

        private static void Push(Stack<(INode Node, int Depth)> pending, INodeList children, int depth)
        {
            for (var i = 0; i < children.Length; i++)
                if (children[i] is IElement child)
                    pending.Push((child, depth));
        }

        /// <summary>Every element of the tree, templates' contents included, within the bounds; walked without recursion.</summary>
        public static void CheckTree(IDocument document)
        {
            if (document.DocumentElement is not { } root)
                return;
            var pending = new Stack<(INode Node, int Depth)>();
            pending.Push((root, 1));
            var count = 0;
            while (pending.Count > 0)
            {
                var (node, depth) = pending.Pop();
                if (depth > PageLimits.MaxDepth)
                    throw PageBeyondBoundsException.Depth();
                if (++count > PageLimits.MaxElements)
                    throw PageBeyondBoundsException.Elements();
                Push(pending, node.ChildNodes, depth + 1);
                if (node is IHtmlTemplateElement template)
                    Push(pending, template.Content.ChildNodes, depth + 1);
            }
        }
    }

    /// <summary>
    /// Text standing directly in a container becomes paragraphs around the blocks beside it:
    /// "&lt;div&gt;a&lt;p&gt;b&lt;/p&gt;c&lt;/div&gt;" gives the three paragraphs "a", "b" and "c".
    /// </summary>
    private void AddBlocks(INode parent, int listDepth, int quoteDepth)
    {
        var inline = new List<PageRun>();
        foreach (var node in parent.ChildNodes)
        {
            if (node is IText text)
            {
                // Indentation between block elements lands here too; Normalize reduces it to
                // nothing, and FlushParagraph then adds no block.
                inline.Add(new PageRun(text.Data, RunStyle.None));
                continue;
            }
            if (node is not IElement element || Skipped.Contains(element.LocalName))
                continue;
            var name = element.LocalName.ToLowerInvariant();
            if (IsBlock(name))
            {
                // The text gathered so far must become a block before the element adds its own, or
                // the reading order would be turned round.
                FlushParagraph(inline, quoteDepth);
                AddBlock(element, name, listDepth, quoteDepth);
            }
            else
            {
                AddInline(element, RunStyle.None, null, inline);
            }
        }
        FlushParagraph(inline, quoteDepth);
    }

    /// <summary>
    /// Expects a lower-case name, as the patterns compare exactly. AddBlock handles the containers
    /// in its default case.
    /// </summary>
    private static bool IsBlock(string name) =>
        Containers.Contains(name) || name is "p" or "h1" or "h2" or "h3" or "h4" or "h5" or "h6" or "ul" or "ol" or "li"
            or "table" or "img" or "hr" or "blockquote" or "pre" or "dt" or "dd";

    private void AddBlock(IElement element, string name, int listDepth, int quoteDepth)
    {
        switch (name)
        {
            case "h1" or "h2" or "h3" or "h4" or "h5" or "h6":
                // The digit of the name is the level, capped at 3: "h5" gives 5 and is stored as
                // 3. A heading without text, such as one holding only a picture, adds no block.
                var runs = Inline(element);
                if (runs.Count > 0)
                    blocks.Add(new HeadingBlock(Math.Min(3, name[1] - '0'), runs));
                break;
            case "p" or "pre" or "dt" or "dd" or "li":
                AddParagraphWithPictures(element, quoteDepth);
                break;
            case "ul" or "ol":
                AddList(element, name == "ol", listDepth, quoteDepth);
                break;
            case "table":
                AddTable(element);
                break;
            case "img":
                AddImage(element);
                break;
            case "hr":
                blocks.Add(new RuleBlock());
                break;
            case "blockquote":
                // Each enclosing quote adds one to the depth, which the layout turns into
                // indentation for paragraphs.
                AddBlocks(element, listDepth, quoteDepth + 1);
                break;
            default:
                AddBlocks(element, listDepth, quoteDepth);
                break;
        }
    }

    /// <summary>A paragraph; pictures inside it stand as blocks of their own, after its text.</summary>
    private void AddParagraphWithPictures(IElement element, int quoteDepth)
    {
        // AddInline passes over "img", so the text on both sides of a picture joins: "a<img>b"
        // gives the paragraph "ab" and then the picture. The query below finds pictures at any
        // depth, also inside a link.
        var runs = new List<PageRun>();
        foreach (var node in element.ChildNodes)
            AddInlineNode(node, RunStyle.None, null, runs);
        FlushParagraph(runs, quoteDepth);
        foreach (var image in element.QuerySelectorAll("img"))
            AddImage(image);
    }

    private void AddList(IElement list, bool ordered, int depth, int quoteDepth)
    {
        // A missing or unreadable "start" counts from 1; start="5" gives "5.", "6." and so on.
        var number = ordered && int.TryParse(list.GetAttribute("start"), out var start) ? start : 1;
        foreach (var item in list.Children)
        {
            if (!item.LocalName.Equals("li", StringComparison.OrdinalIgnoreCase))
            {
                // A list placed straight inside a list, without an item around it, is taken as one
                // level deeper and uses up no number.
                if (item.LocalName is "ul" or "ol")
                    AddList(item, item.LocalName == "ol", depth + 1, quoteDepth);
                continue;
            }
            // The number rises only for real items. Unordered markers alternate by depth: a bullet
            // at 0, a dash at 1, a bullet again at 2.
            var marker = ordered ? number++ + "." : depth % 2 == 0 ? "•" : "–";
            var runs = new List<PageRun>();
            // Lists, tables and pictures among the item's direct children wait here until the
            // item's own block is added, so its text comes before them.
            var nested = new List<IElement>();
            foreach (var node in item.ChildNodes)
            {
                if (node is IElement { LocalName: "ul" or "ol" or "table" or "img" } inner)
                    nested.Add(inner);
                else if (node is IElement { LocalName: "p" } para)
                {
                    // Separate paragraphs of one item become lines of one block:
                    // "<p>a</p><p>b</p>" gives "a", a break and "b". A break that ends up first,
                    // after mere white space, is removed by Normalize.
                    if (runs.Count > 0)
                        runs.Add(new PageRun("\n", RunStyle.None));
                    foreach (var child in para.ChildNodes)
                        AddInlineNode(child, RunStyle.None, null, runs);
                }
                else
                    AddInlineNode(node, RunStyle.None, null, runs);
            }
            var text = Normalize(runs);
            // Added even when the text is empty, so the marker is still drawn and nested lists
            // have an item above them.
            blocks.Add(new ListItemBlock(marker, depth, text));
            foreach (var inner in nested)
            {
                if (inner.LocalName is "ul" or "ol")
                    AddList(inner, inner.LocalName == "ol", depth + 1, quoteDepth);
                else
                    AddBlock(inner, inner.LocalName, depth + 1, quoteDepth);
            }
        }
    }

    private void AddTable(IElement table)
    {
        var rows = new List<TableRow>();
        foreach (var row in table.QuerySelectorAll("tr"))
        {
            // rows of a table nested in a cell belong to that table
            if (row.Closest("table") != table)
                continue;
            var inHead = row.ParentElement?.LocalName == "thead";
            var cells = new List<TableCell>();
            foreach (var cell in row.Children)
            {
                if (cell.LocalName is not ("td" or "th"))
                    continue;
                var cellRuns = Inline(cell);
                // A missing or unreadable span is 1, and the limit of 20 keeps a huge number from
                // creating as many cells. With colspan="3" the text goes into the first cell and
                // two empty ones follow, which keeps later cells in their columns.
                var span = int.TryParse(cell.GetAttribute("colspan"), out var s) ? Math.Clamp(s, 1, 20) : 1;
                cells.Add(new TableCell(cellRuns, inHead || cell.LocalName == "th"));
                for (var i = 1; i < span; i++)
                    cells.Add(new TableCell([], inHead || cell.LocalName == "th"));
            }
            // Rows without cells are dropped, so a parsed table has at least one column.
            if (cells.Count > 0)
                rows.Add(new TableRow(cells));
        }
        if (rows.Count > 0)
            blocks.Add(new TableBlock(rows));
    }

    private void AddImage(IElement image)
    {
        var source = image.GetAttribute("src") ?? "";
        var alt = Collapse(image.GetAttribute("alt") ?? "").Trim();
        blocks.Add(new ImageBlock(source, alt, Size(image.GetAttribute("width")), Size(image.GetAttribute("height"))));

        // Reads "120" and "120px" as 120. A missing value, "50%", zero or a negative number gives
        // null, which leaves that side to the layout.
        static float? Size(string? value) =>
            float.TryParse((value ?? "").Replace("px", "", StringComparison.OrdinalIgnoreCase), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var v) && v > 0 ? v : null;
    }

    private static List<PageRun> Inline(IElement element)
    {
        var runs = new List<PageRun>();
        foreach (var node in element.ChildNodes)
            AddInlineNode(node, RunStyle.None, null, runs);
        return Normalize(runs);
    }

    /// <summary>
    /// Recurses with AddInline down to the texts; other nodes, such as comments, add nothing. Style
    /// and link are passed by value, so what an element sets ends with it.
    /// </summary>
    private static void AddInlineNode(INode node, RunStyle style, string? link, List<PageRun> runs)
    {
        if (node is IText text)
            runs.Add(new PageRun(text.Data, style, link));
        else if (node is IElement element)
            AddInline(element, style, link, runs);
    }

    private static void AddInline(IElement element, RunStyle style, string? link, List<PageRun> runs)
    {
        var name = element.LocalName.ToLowerInvariant();
        // Pictures and nested lists or tables give no runs; AddParagraphWithPictures and AddList
        // collect the ones they show by themselves.
        if (Skipped.Contains(name) || name is "img" or "ul" or "ol" or "table")
            return;
        switch (name)
        {
            case "br":
                runs.Add(new PageRun("\n", style, link));
                return;
            case "strong" or "b" or "th":
                style |= RunStyle.Bold;
                break;
            case "em" or "i" or "cite" or "dfn" or "var":
                style |= RunStyle.Emphasis;
                break;
            case "code" or "kbd" or "samp" or "tt":
                style |= RunStyle.Code;
                break;
            case "a":
                // An anchor without "href" keeps the link of the element around it, if there is
                // one.
                link = element.GetAttribute("href") ?? link;
                break;
        }
        foreach (var child in element.ChildNodes)
            AddInlineNode(child, style, link, runs);
    }

    private void FlushParagraph(List<PageRun> inline, int quoteDepth)
    {
        // Normalize returns a new list, so the block keeps its runs when the gathering list is
        // emptied for the next paragraph.
        var runs = Normalize(inline);
        inline.Clear();
        if (runs.Count > 0)
            blocks.Add(new ParagraphBlock(runs, quoteDepth));
    }

    /// <summary>White space collapsed as a browser does, trimmed at the ends, neighbours of one style joined.</summary>
    private static List<PageRun> Normalize(List<PageRun> runs)
    {
        var result = new List<PageRun>();
        // the text of the last run grows in a builder, so joining many neighbours stays linear
        var joined = new StringBuilder();
        PageRun? open = null;

        void Close()
        {
            if (open is { } run)
                result.Add(run with { Text = joined.ToString() });
            open = null;
            joined.Clear();
        }

        var lastWasSpace = true;
        foreach (var run in runs)
        {
            if (run.Text == "\n")
            {
                Close();
                TrimEnd(result);
                result.Add(run);
                lastWasSpace = true;
                continue;
            }
            var text = Collapse(run.Text);
            if (lastWasSpace)
                text = text.TrimStart(' ');
            if (text.Length == 0)
                continue;
            lastWasSpace = text.EndsWith(' ');
            if (open is not { } last || last.Style != run.Style || last.Link != run.Link)
            {
                Close();
                open = run;
            }
            joined.Append(text);
        }
        Close();
        TrimEnd(result);
        var first = 0;
        while (first < result.Count && result[first].Text == "\n")
            first++;
        result.RemoveRange(0, first);
        while (result.Count > 0 && result[^1].Text == "\n")
            result.RemoveAt(result.Count - 1);
        return result;
    }

    private static void TrimEnd(List<PageRun> runs)
    {
        // Goes back over runs that hold only spaces until one with text is left, and stops at a
        // break so that earlier lines are not touched.
        while (runs.Count > 0 && runs[^1].Text != "\n")
        {
            var trimmed = runs[^1].Text.TrimEnd(' ');
            if (trimmed.Length > 0)
            {
                runs[^1] = runs[^1] with { Text = trimmed };
                return;
            }
            runs.RemoveAt(runs.Count - 1);
        }
    }

    /// <summary>
    /// Works on one text alone and keeps a single space at its ends, since only Normalize knows the
    /// neighbours: " a \t b" becomes " a b". A non-breaking space is not in the list and stays.
    /// </summary>
    private static string Collapse(string text)
    {
        var builder = new StringBuilder(text.Length);
        var space = false;
        foreach (var c in text)
        {
            if (c is ' ' or '\t' or '\n' or '\r' or '\f')
            {
                if (!space)
                    builder.Append(' ');
                space = true;
            }
            else
            {
                builder.Append(c);
                space = false;
            }
        }
        return builder.ToString();
    }
}

/// <summary>
/// How large and how deep a page may be. The shipped pages are below 8 KB, nest at most 5 elements
/// deep (the root counted) and hold about a hundred elements; the bounds leave a wide margin over that,
/// and keep the parsing and every walk over a page short and shallow. A page at the bounds is laid
/// out on the window's thread in a few frames' time.
/// </summary>
public static class PageLimits
{
    /// <summary>The most bytes a page file may have.</summary>
    public const int MaxBytes = 256 * 1024;

    /// <summary>The deepest an element may lie, the root element being at depth 1.</summary>
    public const int MaxDepth = 64;

    /// <summary>The most elements a page may make, the parser's own repairs included.</summary>
    public const int MaxElements = 100_000;
}

/// <summary>A page larger or deeper than <see cref="PageLimits"/> allow; <see cref="Bound"/> says which bound.</summary>
public sealed class PageBeyondBoundsException(string bound) : Exception("the page is " + bound)
{
    public string Bound { get; } = bound;

    public static PageBeyondBoundsException Size(long bytes) =>
        new(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"larger than {PageLimits.MaxBytes} bytes ({bytes} bytes)"));

    public static PageBeyondBoundsException Depth() =>
        new(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"nested deeper than {PageLimits.MaxDepth} elements"));

    public static PageBeyondBoundsException Elements() =>
        new(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"made of more than {PageLimits.MaxElements} elements"));
}
