/*
 * Lays out small HTML pages with PageLayout.Build and checks where the texts, boxes and pictures
 * land. FixedMeasure stands in for real fonts, so widths follow from the number of characters and
 * the tests need no window. Lay joins parsing and layout, and treats pictures as missing unless a
 * test passes its own lookup. Positions are mostly compared with one another rather than with
 * fixed numbers, so spacing can change without breaking them.
 */
using Oche.Desktop.Pages;

namespace Oche.Desktop.Tests.Pages;

public class PageLayoutTests
{
    /// <summary>Every character half the size wide; bold ones a little wider.</summary>
    private sealed class FixedMeasure : ITextMeasure
    {
        /// <summary>
        /// At size 20 a regular four-letter word is 4 × 20 × 0.5 = 40 wide and a bold one 48.
        /// </summary>
        public float Width(string text, bool bold, float size) => text.Length * size * (bold ? 0.6f : 0.5f);
    }

    private static PageLayout Lay(string html, float width, Func<ImageBlock, (string, float, float)?>? pictures = null) =>
        PageLayout.Build(PageDocument.Parse(html), width, new FixedMeasure(), pictures ?? (_ => null));

    [Fact]
    public void Text_wraps_within_the_width_and_nothing_reaches_past_it()
    {
        const float width = 400;
        var layout = Lay("<h1>A heading that is long</h1><p>" + string.Join(' ', Enumerable.Repeat("word", 60)) + " Unbreakablewordthatislongerthanawholeline</p>", width);
        var measure = new FixedMeasure();

        // The 0.01 allows for rounding in the float sums.
        Assert.All(layout.Texts, t => Assert.True(t.X >= 0 && t.X + measure.Width(t.Text, t.Bold, t.Size) <= width + 0.01f, t.ToString()));
        // Texts on one line share the same Y, so the distinct values count the lines.
        var lines = layout.Texts.Select(t => t.Y).Distinct().Count();
        Assert.True(lines > 10, "only " + lines + " lines");
        Assert.True(layout.Height >= layout.Texts.Max(t => t.Y + t.Size));
        // the long word is cut, not dropped
        Assert.Equal("Unbreakablewordthatislongerthanawholeline", string.Concat(layout.Texts.SkipWhile(t => !t.Text.StartsWith("Unbreak", StringComparison.Ordinal)).Select(t => t.Text)));
    }

    /// <summary>
    /// The page is 4.5 body sizes wide, room for nine regular characters. "aaaa " takes 2.5 and the
    /// bold "Bull" 2.4, together 4.9, so "Bull" has to go to the next line and the comma must go
    /// with it.
    /// </summary>
    [Fact]
    public void A_styled_word_stays_with_the_punctuation_after_it()
    {
        // "Bull," must not break between "Bull" and ","
        var layout = Lay("<p>aaaa <strong>Bull</strong>, bbbb</p>", PageLayout.BodySize * 0.5f * 9);
        var bull = layout.Texts.Single(t => t.Text == "Bull");
        var comma = layout.Texts.Single(t => t.Text == ",");
        Assert.Equal(bull.Y, comma.Y);
        Assert.True(bull.Bold);
    }

    [Fact]
    public void Table_cells_sit_in_their_columns_and_rows_below_one_another()
    {
        // The first column holds only short text and the second twenty words, so that one cell of
        // the middle row must wrap while its neighbour does not.
        var layout = Lay("<table><tr><th>Round</th><th>Target</th></tr><tr><td>1</td><td>" + string.Join(' ', Enumerable.Repeat("segment", 20)) + "</td></tr><tr><td>2</td><td>x</td></tr></table>", 800);

        var round = layout.Texts.Single(t => t.Text == "Round");
        var target = layout.Texts.Single(t => t.Text == "Target");
        var one = layout.Texts.Single(t => t.Text == "1");
        var two = layout.Texts.Single(t => t.Text == "2");
        Assert.Equal(round.Y, target.Y);
        Assert.True(target.X > round.X);
        Assert.True(one.Y > round.Y);
        // the long cell wraps and pushes the next row down
        var segments = layout.Texts.Where(t => t.Text == "segment").ToArray();
        Assert.True(segments.Select(s => s.Y).Distinct().Count() > 1);
        // The last row has to clear the lowest line of the long cell, not just the "1" beside it.
        Assert.True(two.Y > segments.Max(s => s.Y));
        Assert.All(segments, s => Assert.True(s.X >= target.X - 0.01f));
        // Looks for a box that encloses the "Round" text from top to bottom and is narrower than
        // the full 800, so a box as wide as the page does not count.
        Assert.Contains(layout.Boxes, b => b.Rect.Y <= round.Y && b.Rect.Bottom >= round.Y + round.Size && b.Rect.Width < 800);
    }

    [Fact]
    public void Pictures_keep_their_shape_and_fit_the_width_and_a_missing_one_shows_its_text()
    {
        var layout = Lay("<img src='a.png'><img src='gone.png' alt='The board'>", 500, image => image.Source == "a.png" ? ("/pages/a.png", 1000, 400) : null);

        var picture = Assert.Single(layout.Pictures);
        // The picture is 1000 by 400 and the page 500 wide, so both sides are halved, to 500 by
        // 200.
        Assert.Equal((500f, 200f), (picture.Rect.Width, picture.Rect.Height));
        // The lookup gave null for the second picture, so its alt text is laid out instead, below
        // the first.
        Assert.Contains(layout.Texts, t => t.Text.Contains("board", StringComparison.Ordinal) && t.Y >= picture.Rect.Bottom);
    }

    [Fact]
    public void List_entries_are_indented_by_depth_behind_their_markers()
    {
        var layout = Lay("<ul><li>top<ul><li>inner</li></ul></li></ul>", 600);
        var top = layout.Texts.Single(t => t.Text == "top");
        var inner = layout.Texts.Single(t => t.Text == "inner");
        // Either sign is accepted as a marker, so the test does not fix which depth uses which.
        var markers = layout.Texts.Where(t => t.Text is "•" or "–").ToArray();
        Assert.Equal(2, markers.Length);
        Assert.True(inner.X > top.X);
        // Each marker needs some text on its own line to the right of it.
        Assert.All(markers, m => Assert.Contains(layout.Texts, t => t.Y == m.Y && t.X > m.X));
    }
}
