/*
 * Feeds small pieces of HTML to PageDocument.Parse and checks the blocks that come back: their
 * kind, order, text, style and links. Each test holds its own markup and shares only the Text
 * helper, which joins the runs of a block so that wording can be compared without regard to where
 * styles split it. Where the split itself matters, the runs are compared one by one.
 */
using Oche.Desktop.Pages;

namespace Oche.Desktop.Tests.Pages;

public class PageDocumentTests
{
    private static string Text(IEnumerable<PageRun> runs) => string.Concat(runs.Select(r => r.Text));

    [Fact]
    public void Headings_paragraphs_emphasis_and_lists_become_blocks_in_reading_order()
    {
        // The uneven spaces, line breaks and indents in this markup are part of the test: "Cricket
        // rules" must come out with one space.
        var page = PageDocument.Parse("""
            <html><head><title> Rules </title><style>h1 { color: red }</style></head><body>
            <h1>Cricket   rules</h1>
            <p>Close the <strong>numbers</strong>,
               then <em>score</em>.<br>Next line.</p>
            <h4>Deep heading</h4>
            <ul><li>One</li><li>Two <b>bold</b>
                <ol start="3"><li>Three</li><li><p>Four</p></li></ol></li></ul>
            <div>Loose text in a div</div>
            <hr>
            </body></html>
            """);

        Assert.Equal("Rules", page.Title);
        var heading = Assert.IsType<HeadingBlock>(page.Blocks[0]);
        Assert.Equal((1, "Cricket rules"), (heading.Level, Text(heading.Runs)));
        var paragraph = Assert.IsType<ParagraphBlock>(page.Blocks[1]);
        // Run borders count here. The line break after the comma folds into one space, giving ",
        // then ", and the br is a run of its own that holds a newline, not joined to its unstyled
        // neighbours.
        Assert.Equal(
            [("Close the ", RunStyle.None), ("numbers", RunStyle.Bold), (", then ", RunStyle.None), ("score", RunStyle.Emphasis), (".", RunStyle.None), ("\n", RunStyle.None), ("Next line.", RunStyle.None)],
            paragraph.Runs.Select(r => (r.Text, r.Style)));
        // The h4 is expected at level 3, not 4.
        Assert.Equal(3, Assert.IsType<HeadingBlock>(page.Blocks[2]).Level);
        // The inner list starts at 3, so its entries are marked "3." and "4." at depth 1. "Two
        // bold" must end where the inner list begins, and the p inside the last entry stays that
        // entry's text.
        var items = page.Blocks.OfType<ListItemBlock>().Select(i => (i.Marker, i.Depth, Text(i.Runs))).ToArray();
        Assert.Equal([("•", 0, "One"), ("•", 0, "Two bold"), ("3.", 1, "Three"), ("4.", 1, "Four")], items);
        Assert.Equal("Loose text in a div", Text(Assert.IsType<ParagraphBlock>(page.Blocks[^2]).Runs));
        Assert.IsType<RuleBlock>(page.Blocks[^1]);
        // The word "color" stands only in the style element, so finding it would mean that style
        // rules came through as text.
        Assert.DoesNotContain("color", page.AllText(), StringComparison.Ordinal);
    }

    [Fact]
    public void Tables_keep_their_rows_cells_and_header_cells()
    {
        var page = PageDocument.Parse("""
            <table><thead><tr><th>Round</th><th>Target</th></tr></thead>
            <tbody><tr><td>1</td><td>Segment <em>12</em></td></tr><tr><td colspan="2">Bull</td></tr></tbody></table>
            """);

        var table = Assert.IsType<TableBlock>(Assert.Single(page.Blocks));
        Assert.Equal(2, table.Columns);
        // Rows of thead and tbody go into one list: one header row and two body rows make three.
        Assert.Equal(3, table.Rows.Count);
        Assert.True(table.Rows[0].Cells.All(c => c.Header));
        Assert.Equal(["1", "Segment 12"], table.Rows[1].Cells.Select(c => Text(c.Runs)));
        Assert.False(table.Rows[1].Cells[0].Header);
        // The single td with colspan 2 still gives a row of two cells, as many as the table has
        // columns.
        Assert.Equal(2, table.Rows[2].Cells.Count);
    }

    [Fact]
    public void Scripts_and_embedded_content_are_left_out_and_nothing_runs()
    {
        var page = PageDocument.Parse("""
            <body onload="document.body.innerHTML='changed'">
            <script>document.write('<p>written by a script</p>')</script>
            <noscript><p>no script</p></noscript>
            <iframe src="http://example.com/"></iframe>
            <p>Only <a href="game_rules_X01_en.html">this</a>.</p>
            <img src="board.png" alt="The board" width="300">
            </body>
            """);

        // Only the paragraph and the picture make blocks; the script, noscript and iframe elements
        // leave nothing, not even an empty block.
        Assert.Equal(2, page.Blocks.Count);
        var paragraph = Assert.IsType<ParagraphBlock>(page.Blocks[0]);
        Assert.Equal("Only this.", Text(paragraph.Runs));
        // The link splits the sentence into "Only ", "this" and ".", so the linked run is at index
        // 1.
        Assert.Equal("game_rules_X01_en.html", paragraph.Runs[1].Link);
        Assert.Equal(new ImageBlock("board.png", "The board", 300, null), page.Blocks[1]);
        Assert.DoesNotContain("script", page.AllText(), StringComparison.Ordinal);
        Assert.DoesNotContain("changed", page.AllText(), StringComparison.Ordinal);
    }

    [Fact]
    public void Korean_text_comes_through_whole()
    {
        var page = PageDocument.Parse("<h2>게임 시작하기</h2><p>다트판을 켜십시오.</p>");
        // AllText puts nothing between blocks, so the heading runs straight into the paragraph.
        Assert.Equal("게임 시작하기다트판을 켜십시오.", page.AllText());
    }
}
