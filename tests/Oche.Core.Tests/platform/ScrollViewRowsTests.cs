using Oche.Core.Platform.Ui;

namespace Oche.Core.Tests.Platform;

/// <summary>A scroll view finds the rows of a band of its content without looking at the others, and keeps its content's height.</summary>
public class ScrollViewRowsTests
{
    /// <summary>A hundred lines 80 high, 100 apart, of the given number of columns.</summary>
    private static ScrollView List(int columns = 1)
    {
        var view = new ScrollView("list") { Rect = new RectF(0, 0, 600, 450) };
        for (var i = 0; i < 100 * columns; i++)
            view.Content.Add(new Button("row" + i) { Rect = new RectF(i % columns * 200, i / columns * 100, 180, 80) });
        return view;
    }

    public static TheoryData<int, float, float, int, int> Bands() => new()
    {
        // columns, band top and bottom, the first row and one past the last
        { 1, 250, 520, 2, 6 },
        // a band in the gap between two lines holds none; the edges of a row are outside it
        { 1, 280, 300, 3, 3 },
        { 1, 180, 200, 2, 2 },
        { 1, -50, 0, 0, 0 },
        { 1, -50, 1, 0, 1 },
        { 1, 9950, 10100, 99, 100 },
        { 1, 9980, 10100, 100, 100 },
        // a grid: the lines a band meets, each with all its columns
        { 3, 250, 520, 6, 18 },
        { 3, 0, 10000, 0, 300 },
    };

    [Theory]
    [MemberData(nameof(Bands))]
    public void Rows_in_order_are_found_by_their_place(int columns, float top, float bottom, int first, int end)
    {
        var view = List(columns);

        Assert.Equal((first, end), view.RowsWithin(top, bottom));
        var rows = view.Content.Children;
        // exactly the rows that meet the band
        Assert.Equal(Enumerable.Range(0, rows.Count).Where(i => rows[i].Rect.Bottom > top && rows[i].Rect.Y < bottom), Enumerable.Range(first, end - first));
    }

    [Fact]
    public void Rows_out_of_order_are_all_in_range_until_they_are_in_order_again()
    {
        var view = List();
        var row = view.Content.Children[50];

        row.Rect = row.Rect with { Y = 120 };
        Assert.Equal((0, 100), view.RowsWithin(250, 520));
        Assert.False(ScrollView.RowWithin(row, 250, 520));
        Assert.True(ScrollView.RowWithin(row, 150, 160));

        row.Rect = row.Rect with { Y = 5000 };
        Assert.Equal((2, 6), view.RowsWithin(250, 520));
        // a row added at the end out of place, and taken away again
        var stray = view.Content.Add(new Button("stray") { Rect = new RectF(0, 0, 180, 80) });
        Assert.Equal((0, 101), view.RowsWithin(250, 520));
        view.Content.Remove(stray);
        Assert.Equal((2, 6), view.RowsWithin(250, 520));
    }

    [Fact]
    public void The_content_height_follows_rows_added_hidden_moved_and_taken_away()
    {
        var view = new ScrollView("list") { Rect = new RectF(0, 0, 600, 450) };
        Assert.Equal(0, view.ContentHeight);
        var rows = Enumerable.Range(0, 10).Select(i => view.Content.Add(new Button("row" + i) { Rect = new RectF(0, i * 100, 180, 80) })).ToList();
        Assert.Equal(980, view.ContentHeight);
        view.VerticalNormalizedPosition = 0;
        Assert.Equal(530, view.ScrollOffset);

        rows[9].Active = false;
        Assert.Equal(880, view.ContentHeight);
        Assert.Equal(430, view.ScrollOffset);
        rows[9].Active = true;
        rows[9].Rect = rows[9].Rect with { Height = 300 };
        Assert.Equal(1200, view.ContentHeight);
        view.Content.Remove(rows[9]);
        Assert.Equal(880, view.ContentHeight);
        // a row's own children do not make the content taller
        rows[8].Add(new Text("label") { Rect = new RectF(0, 0, 180, 900) });
        Assert.Equal(880, view.ContentHeight);
        foreach (var row in rows.Take(9))
            row.Active = false;
        Assert.Equal(0, view.ContentHeight);
    }
}
