using Oche.Core.App;
using Oche.Core.Platform.Ui;
using Oche.Desktop.Render;
using UiImage = Oche.Core.Platform.Ui.Image;

namespace Oche.Desktop.Pages;

/// <summary>
/// A laid-out page in the control tree: a scroll view over the frame (its text ends a little inside the
/// frame, clear of its rounded edge), whose rows are the page's lines as the layout stacks them: each
/// row holds the words, boxes and pictures that share its height, so a long page walks and draws the
/// rows in view only. A word is a text drawn as the window draws every text; a link is a clear button
/// round its words that follows the link when touched; the scroll bar is a rounded panel beside the rows.
/// </summary>
public sealed partial class PageView
{
    /// <summary>The scroll view's name in its frame.</summary>
    public const string TreeName = "pageScroll";

    private ScrollView? tree;
    private Panel? thumb;

    /// <summary>Puts the laid-out page in its frame, scrolled to its top.</summary>
    private void Build(PageLayout laid, FontBook fonts)
    {
        var box = frame!.Rect;
        var view = new ScrollView(TreeName) { Rect = new RectF(0, ClipInset, box.Width, box.Height - 2 * ClipInset), Active = shown };
        view.Content.Rect = new RectF(Padding, Padding - ClipInset, laid.Width, 0);
        var rows = Rows(laid, fonts);
        foreach (var row in rows)
            view.Content.Add(row);
        // the page scrolls until its last line is a padding above the frame's bottom
        view.Content.Add(new Panel("pageEnd") { Color = Rgba.Clear, Rect = new RectF(0, laid.Height, 1, 2 * (Padding - ClipInset)) });
        thumb = view.Add(new Panel("pageScrollBar") { Color = Theme.TextDim.WithAlpha(0.7f), CornerRadius = 5 });
        view.onValueChanged += _ => PlaceThumb();
        tree = view;
        frame.Add(view);
        PlaceThumb();
        Revision++;
    }

    /// <summary>Takes the page out of its frame.</summary>
    private void DropTree()
    {
        if (tree is null)
            return;
        tree.Parent?.Remove(tree);
        tree = null;
        thumb = null;
    }

    /// <summary>The scroll bar: as long as the share of the page shown, as far down as the page is scrolled; none for a page that fits.</summary>
    private void PlaceThumb()
    {
        if (tree is null || thumb is null || layout is null)
            return;
        var max = MaxScroll;
        thumb.Active = max > 0;
        if (max <= 0)
            return;
        var height = frame!.Rect.Height;
        var track = height - 2 * 24;
        var length = Math.Max(60, track * (height - 2 * Padding) / layout.Height);
        var at = 24 + (track - length) * (Scroll / max);
        thumb.Rect = new RectF(tree.Rect.Width - 22, at - ClipInset, 10, length);
    }

    private readonly record struct Piece(float Top, float Bottom, Control Control);

    /// <summary>
    /// The page's words, boxes and pictures as rows: taken from the top down, each joins the row it
    /// overlaps, or starts the next one; every row starts below the one before and ends lower.
    /// </summary>
    private List<Control> Rows(PageLayout laid, FontBook fonts)
    {
        var pieces = new List<Piece>();
        foreach (var b in laid.Boxes)
            pieces.Add(new Piece(b.Rect.Y, b.Rect.Bottom, new Panel("pageBox") { Color = b.Color, Rect = b.Rect }));
        foreach (var picture in laid.Pictures)
            pieces.Add(new Piece(picture.Rect.Y, picture.Rect.Bottom, new UiImage("pagePicture") { Sprite = picture.File, Color = Rgba.White, Rect = picture.Rect }));
        foreach (var text in laid.Texts)
            pieces.Add(Word(text, fonts));
        // a stable sort: pieces of one height keep the layout's order, boxes beneath the words on them
        var ordered = pieces.OrderBy(p => p.Top).ToList();
        var rows = new List<Control>();
        Panel? row = null;
        var (top, bottom) = (0f, float.NegativeInfinity);
        foreach (var piece in ordered)
        {
            if (row is null || piece.Top >= bottom)
            {
                Close(row, top, bottom);
                row = new Panel("pageRow_" + rows.Count) { Color = Rgba.Clear };
                rows.Add(row);
                (top, bottom) = (piece.Top, piece.Bottom);
            }
            bottom = Math.Max(bottom, piece.Bottom);
            row.Add(piece.Control);
        }
        Close(row, top, bottom);
        return rows;

        static void Close(Panel? row, float top, float bottom)
        {
            if (row is null)
                return;
            row.Rect = new RectF(0, top, 0, bottom - top);
            foreach (var child in row.Children)
                child.Rect = child.Rect with { Y = child.Rect.Y - top };
        }
    }

    /// <summary>
    /// A word as a text in a line box as tall as the page's lines (the window draws a one-line text a fifth
    /// of its size below its box's top, where the layout puts it); a link's word in a clear button that
    /// follows it, underlined.
    /// </summary>
    private Piece Word(PageText text, FontBook fonts)
    {
        var width = fonts.Measure(text.Bold ? fonts.Bold : fonts.Regular, text.Text, text.Size);
        var lineTop = text.Y - text.Size * (PageLayout.LineSpacing - 1) / 2;
        var line = new RectF(text.X, lineTop, width, text.Size * PageLayout.LineSpacing);
        // a little wider than the word, so no rounding of the window's scale ever cuts it
        var word = new Text("pageText", text.Text) { FontSize = text.Size, Bold = text.Bold, Color = text.Color, Align = TextAlign.Left, Rect = line with { Width = width + 1 } };
        if (text.Link is not { } link)
            return new Piece(line.Y, line.Bottom, word);
        var button = new Button("pageLink") { Color = Rgba.Clear, Rect = line };
        word.Rect = word.Rect with { X = 0, Y = 0 };
        button.Add(word);
        button.Add(new Panel("pageUnderline") { Color = text.Color, Rect = new RectF(0, text.Y - lineTop + text.Size * 1.05f, width, 2) });
        button.onClick += () => Follow(link);
        return new Piece(line.Y, line.Bottom, button);
    }
}
