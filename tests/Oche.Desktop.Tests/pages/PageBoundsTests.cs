using System.Text;
using Oche.Core.Platform;
using Oche.Desktop.Pages;
using Oche.Testing;
using static Oche.Desktop.Tests.Pages.HostilePages;

namespace Oche.Desktop.Tests.Pages;

/// <summary>
/// Pages larger or deeper than a page may be are refused quickly, with the bound they pass; a page at the
/// bounds is shown whole; and the view reads a page on a worker while the frames go on.
/// </summary>
public sealed class PageBoundsTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("oche-page-bounds-").FullName;
    private readonly RecordingLog log = new();
    private readonly MainThreadQueue queue = new();
    private readonly ManualClock clock = new();
    private readonly PageFolder folder;

    public PageBoundsTests()
    {
        Directory.CreateDirectory(Path.Combine(root, "InstructionWebPage"));
        folder = new PageFolder(root, log);
    }

    private static readonly string OverSize = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"larger than {PageLimits.MaxBytes} bytes");

    public static TheoryData<string, string, string> Beyond() => new()
    {
        { "100,000 nested blocks", Repeat("<div>", 100_000) + "x", OverSize + " (500001 bytes)" },
        { "100,000 nested list items", NestedItems(100_000), OverSize + " (900000 bytes)" },
        { "one byte over the size", new string('a', PageLimits.MaxBytes + 1), OverSize + $" ({PageLimits.MaxBytes + 1} bytes)" },
        // within the size: the parser's work grows with the nesting at each tag, so these took seconds
        { "50,000 nested blocks", Repeat("<div>", 50_000) + "x", "nested deeper than 64 elements" },
        { "25,000 nested list items", NestedItems(25_000), "nested deeper than 64 elements" },
        // each of these once overflowed the parser's own stack and ended the process
        { "20,000 nested preformatted blocks", Repeat("<pre>", 20_000), "nested deeper than 64 elements" },
        // the parser opens every bold still open again in each paragraph: ever deeper, or ever more
        { "a bold more in every paragraph", string.Concat(Enumerable.Range(0, 5000).Select(i => $"<p><b id={i}>x</p>")), "nested deeper than 64 elements" },
        { "58 bolds again in every paragraph", "<p>" + string.Concat(Enumerable.Range(0, 58).Select(i => $"<b id={i}>")) + "x</p>" + Repeat("<p>x</p>", 5000), "made of more than 100000 elements" },
        { "the same in a template", "<template><p>" + string.Concat(Enumerable.Range(0, 58).Select(i => $"<b id={i}>")) + "x</p>" + Repeat("<p>x</p>", 5000), "made of more than 100000 elements" },
        { "one level too deep", AtDepth(PageLimits.MaxDepth + 1, 4096), "nested deeper than 64 elements" },
    };

    [Theory]
    [MemberData(nameof(Beyond))]
    public void A_page_beyond_the_bounds_is_refused_with_the_bound_it_passes(string what, string html, string bound)
    {
        var refused = Assert.Throws<PageBeyondBoundsException>(() => PageDocument.Parse(html));
        Assert.True(refused.Bound == bound, what + ": " + refused.Bound);
    }

    [Fact]
    public void Elements_the_parser_makes_itself_are_counted_while_it_parses_not_only_after()
    {
        // 60 bolds opened again in each of 30,000 paragraphs: two million elements, a gigabyte, if the
        // parser were left to finish
        var head = "<p>" + string.Concat(Enumerable.Range(0, 60).Select(i => $"<b id={i}>")) + "x</p>";
        var html = head + Repeat("<p>x</p>", (PageLimits.MaxBytes - head.Length) / 8);
        var before = GC.GetAllocatedBytesForCurrentThread();

        var refused = Assert.Throws<PageBeyondBoundsException>(() => PageDocument.Parse(html));

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal("made of more than 100000 elements", refused.Bound);
        Assert.True(allocated < 250_000_000, allocated / 1_000_000 + " MB allocated");
    }

    [Fact]
    public void A_page_at_the_bounds_is_parsed_and_laid_out_whole()
    {
        var html = AtDepth(PageLimits.MaxDepth, PageLimits.MaxBytes);
        Assert.Equal(PageLimits.MaxBytes, Encoding.UTF8.GetByteCount(html));

        var page = PageDocument.Parse(html);
        var text = page.AllText();
        Assert.StartsWith("deepest w", text, StringComparison.Ordinal);
        Assert.True(text.Length > PageLimits.MaxBytes - 400, "text lost: " + text.Length);
        var layout = PageLayout.Build(page, 1700, new WidthPerCharacter(), _ => null);
        Assert.Equal("deepest", layout.Texts[0].Text);
        Assert.True(layout.Height > 20_000);
    }

    [Fact]
    public void A_page_at_the_depth_bound_keeps_its_deepest_list_entries()
    {
        // html, body, then 31 lists each with its entry: the last entry lies at depth 64
        var page = PageDocument.Parse(NestedItems(31));
        var items = page.Blocks.OfType<ListItemBlock>().ToArray();
        Assert.Equal(31, items.Length);
        Assert.Equal(30, items[^1].Depth);
        Assert.Throws<PageBeyondBoundsException>(() => PageDocument.Parse(NestedItems(32)));
    }

    /// <summary>Half the size per character, no width for a zero-width space; gives up past a budget of measured characters.</summary>
    private sealed class WidthPerCharacter(long budget = long.MaxValue) : ITextMeasure
    {
        public long Measured { get; private set; }

        public float Width(string text, bool bold, float size)
        {
            Measured += text.Length;
            if (Measured > budget)
                throw new InvalidOperationException("measured " + Measured + " characters");
            return text.Count(c => c != '\u200B') * size * 0.5f;
        }
    }

    [Fact]
    public void Joining_runs_and_cutting_a_long_word_measure_each_character_a_few_times_only()
    {
        // a word wider than the line, most of its characters without width, in many pieces of one style
        const int length = 15_000;
        var word = "W" + Repeat("<span>\u200B</span>", length) + Repeat("W", 200);
        var page = PageDocument.Parse("<p>" + word + "</p>");
        var measure = new WidthPerCharacter(budget: 10L * length);

        var layout = PageLayout.Build(page, 400, measure, _ => null);

        Assert.Equal(1 + length + 200, layout.Texts.Sum(t => t.Text.Length));
        Assert.All(layout.Texts, t => Assert.True(t.X + measure.Width(t.Text, false, t.Size) <= 400.01f, t.X + " " + t.Text.Length));
    }

    private Uri Page(string name, string html)
    {
        File.WriteAllText(Path.Combine(root, "InstructionWebPage", name), html);
        return folder.UrlOf("InstructionWebPage/" + name)!;
    }

    private PageView View(Func<Func<PageDocument>, Task<PageDocument>>? worker = null) =>
        new("webView", folder, log, queue, key => "<" + key + ">", clock, worker);

    private static string Text(PageDocument? page) => page is null ? "" : page.AllText();

    public static TheoryData<string, string, string> BeyondFiles() => new()
    {
        { "nested_blocks.html", Repeat("<div>", 50_000) + "x", "nested deeper than 64 elements" },
        { "nested_items.html", NestedItems(25_000), "nested deeper than 64 elements" },
        { "too_large.html", new string('a', PageLimits.MaxBytes + 1), OverSize + $" ({PageLimits.MaxBytes + 1} bytes)" },
    };

    [Theory]
    [MemberData(nameof(BeyondFiles))]
    public async Task A_page_file_beyond_the_bounds_shows_the_message_and_logs_the_page_and_the_bound(string name, string html, string bound)
    {
        var view = View();
        view.Load(Page(name, html));
        await view.PendingLoad;
        // the worker is done, but nothing of it reaches the view before the window's thread takes it
        Assert.Equal(PageState.Loading, view.State);
        queue.Drain();

        Assert.Equal(PageState.BeyondBounds, view.State);
        Assert.Null(view.Page);
        Assert.Equal("<" + PageView.BeyondBoundsKey + ">", Text(view.Drawn));
        Assert.Contains(log.Errors, e => e.Message == "Page " + name + " is not shown: it is " + bound);
    }

    [Fact]
    public async Task The_frames_go_on_while_a_page_parses_and_it_arrives_through_the_main_thread_queue()
    {
        Func<PageDocument>? read = null;
        var parsing = new TaskCompletionSource<PageDocument>();
        var view = View(work =>
        {
            read = work;
            return parsing.Task;
        });
        view.Load(Page("at_bounds.html", AtDepth(PageLimits.MaxDepth, PageLimits.MaxBytes)));

        // the load returned at once, and frame after frame goes by while the page is still being parsed;
        // after the first frame the view says it is loading
        Assert.Equal(PageState.Loading, view.State);
        view.Tick();
        Assert.Null(view.Drawn);
        for (var frame = 0; frame < 5; frame++)
        {
            clock.Advance(PageView.LoadingAfter);
            queue.Drain();
            view.Tick();
            Assert.Equal(PageState.Loading, view.State);
        }
        Assert.Equal("<" + PageView.LoadingKey + ">", Text(view.Drawn));

        // the parse ends on a worker thread; its page is shown at the next frame
        await Task.Run(() => parsing.SetResult(read!()));
        await view.PendingLoad;
        Assert.Equal(PageState.Loading, view.State);
        queue.Drain();
        Assert.Equal(PageState.Shown, view.State);
        Assert.StartsWith("deepest", Text(view.Page), StringComparison.Ordinal);
        Assert.Same(view.Page, view.Drawn);
        Assert.Contains(log.Entries, e => e.Message.StartsWith("Page loaded: at_bounds.html", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_page_asked_for_again_or_a_view_destroyed_meanwhile_drops_the_older_result()
    {
        var view = View();
        view.Load(Page("first.html", "<p>first</p>"));
        var first = view.PendingLoad;
        view.Load(Page("second.html", "<p>second</p>"));
        await first;
        await view.PendingLoad;
        queue.Drain();
        Assert.Equal("second", Text(view.Page));

        view.Load(Page("third.html", "<p>third</p>"));
        view.Destroy();
        await view.PendingLoad;
        queue.Drain();
        Assert.Equal(PageState.Loading, view.State);
        Assert.Null(view.Page);
    }

    public void Dispose() => Directory.Delete(root, recursive: true);
}
