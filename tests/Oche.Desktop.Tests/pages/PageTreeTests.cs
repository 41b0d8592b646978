using Oche.Core.App;
using Oche.Core.Platform.Ui;
using Oche.Desktop.Pages;
using Oche.Desktop.Render;
using Oche.Desktop.Tests.Render;
using Oche.Desktop.Tests.Window;
using Raylib_cs;

namespace Oche.Desktop.Tests.Pages;

/// <summary>
/// A shown page is a scroll view of its laid-out lines in the screen's tree: its words are the layout's,
/// its rows are walked by halving as a list's, its links are buttons that a touch follows, and the keys
/// the input router offers scroll it and close it.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PageTreeTests(XDisplay display)
{
    [Fact]
    public void The_page_in_the_tree_holds_the_layout_s_words_its_links_follow_and_its_keys_scroll()
    {
        using var fixture = new PageFixture();
        var root = MainMenuLayout.Build();
        RenderRig.Run(display, 1280, 720, (renderer, fonts) =>
        {
            fixture.Open(root, fonts);
            var view = fixture.View!;
            var tree = root.Get<ScrollView>(PageView.TreeName);
            var laid = view.Layout(fonts)!;
            var words = tree.Content.Descendants().OfType<Text>().Select(t => t.Value).ToList();
            Assert.Equal(laid.Texts.Select(t => t.Text), words);
            // each word drawn whole where the layout put it
            foreach (var word in tree.Content.Descendants().OfType<Text>().Take(40))
                Assert.False(Renderer.LayOut(fonts, word.Value, word.Bold, word.FontSize * renderer.Scale, word.Rect.Width * renderer.Scale, word.Rect.Height * renderer.Scale).Cut, word.Value + " is cut");
            // the rows lie in order, so a scrolled page walks the rows in view only
            var rows = tree.Content.Children;
            Assert.All(rows.Zip(rows.Skip(1)), pair => Assert.True(pair.Second.Rect.Y >= pair.First.Rect.Bottom, pair.Second.Name + " overlaps the row above"));
            Assert.InRange(Layout.Of(root).Placed.Count(p => p.Control.Parent == tree.Content), 1, rows.Count / 2);

            // the keys scroll it to its end and back, and the scroll bar follows
            var bar = tree.Get<Panel>("pageScrollBar");
            var top = bar.Rect;
            Assert.True(view.Key(KeyboardKey.End));
            Assert.Equal(view.MaxScroll, view.Scroll, 0.01f);
            Assert.True(view.MaxScroll > 500, "the page does not scroll: " + view.MaxScroll);
            Assert.True(bar.Rect.Y > top.Y + 200, "the scroll bar stayed at " + bar.Rect);
            Assert.True(view.Key(KeyboardKey.Home));
            Assert.Equal(0, view.Scroll);
            Assert.False(view.Key(KeyboardKey.A));

            // a touch on a link to a page of the folder opens it; one to a site is not followed
            var links = tree.Content.Descendants().OfType<Button>().ToList();
            Assert.Equal(["the", "other", "page", "a", "site"], links.Select(l => l.Label!.Value));
            Assert.True(links[^1].Click());
            Assert.EndsWith("page.html", view.PageFile, StringComparison.Ordinal);
            Assert.True(links[1].Click());
            fixture.Queue.Drain();
            view.Frame(fonts);
            Assert.EndsWith("other.html", view.PageFile, StringComparison.Ordinal);
            Assert.Equal(["Other", "Another", "page."], root.Get<ScrollView>(PageView.TreeName).Content.Descendants().OfType<Text>().Select(t => t.Value));

            // Escape closes the page and goes on to the screen; the page leaves the tree
            view.SetShouldCloseCallback(() => true);
            Assert.False(view.Key(KeyboardKey.Escape));
            Assert.True(view.IsDestroyed);
            Assert.Null(root.Find(PageView.TreeName));
        });
    }

    [Fact]
    public void A_control_s_text_and_a_page_s_paragraph_break_into_the_same_lines()
    {
        const string sentence = "Throw three darts a turn; the highest turn is 180, three treble 20s, and a bust scores nothing at all this turn";
        RenderRig.Run(display, 1280, 720, (_, fonts) =>
        {
            foreach (var width in new[] { 300f, 520f, 900f })
            {
                var control = Renderer.LayOut(fonts, sentence, bold: false, PageLayout.BodySize, width, 1000).Lines;
                var page = PageLayout.Build(PageDocument.Parse("<p>" + sentence + "</p>"), width, new Measure(fonts), _ => null);
                var lines = page.Texts.GroupBy(t => t.Y).Select(line => string.Join(' ', line.Select(t => t.Text))).ToArray();
                Assert.True(lines.Length > 1, "no line breaks at " + width);
                Assert.Equal(lines, control);
            }
        });
    }

    private sealed class Measure(FontBook fonts) : ITextMeasure
    {
        public float Width(string text, bool bold, float size) => fonts.Measure(bold ? fonts.Bold : fonts.Regular, text, size);
    }
}
