/*
 * Checks that the control tree notices changed properties, and that layout places, clips and
 * hit-tests controls inside nested scroll views. The cases of the first theory come from
 * reflection over the core assembly, so a new settable property joins them without being listed,
 * unless NotLooks names it. The layout tests share Nested, which builds a fresh tree on each call,
 * and compare against positions worked out from its rectangles and the scroll positions set. A
 * normalized position of 1 is the top of the content and 0 the bottom.
 */
using System.Reflection;
using Oche.Core.Platform.Ui;

namespace Oche.Core.Tests.Platform;

public class LayoutTests
{
    /// <summary>Properties that change no look: what the keyboard may type, and a fixed label's key.</summary>
    private static readonly string[] NotLooks = [nameof(InputField.CharacterLimit), nameof(Control.localizedText), nameof(Toggle.Group), nameof(RawImage.Video)];

    /// <summary>Every settable property of every kind of control the core has, with a value other than its own.</summary>
    public static TheoryData<string, string> LookProperties()
    {
        var data = new TheoryData<string, string>();
        var kinds = typeof(Control).Assembly.GetTypes().Where(t => typeof(Control).IsAssignableFrom(t) && !t.IsAbstract && t.IsPublic);
        // GetProperties also returns what a kind inherits, so the check on DeclaringType keeps a
        // property from being repeated for each derived kind. Abstract kinds are left out because
        // the test has to construct one.
        foreach (var kind in kinds)
            foreach (var property in kind.GetProperties(BindingFlags.Public | BindingFlags.Instance))
                if (property.SetMethod is { IsPublic: true } && !NotLooks.Contains(property.Name) && property.DeclaringType == kind)
                    data.Add(kind.Name, property.Name);
        return data;
    }

    /// <summary>
    /// A bool flips, a float becomes 0.5 or, if it is 0.5 already, 0.25, and a null string becomes
    /// "x". Colours and rectangles get fixed values without a look at the old one, so no control
    /// may start with exactly those. A property of a type without an arm here throws, and its case
    /// fails until an arm is added.
    /// </summary>
    private static object? Other(Type type, object? value) => type switch
    {
        _ when type == typeof(bool) => !(bool)value!,
        _ when type == typeof(float) => (float)value! == 0.5f ? 0.25f : 0.5f,
        _ when type == typeof(byte) => (byte)((byte)value! + 1),
        _ when type == typeof(string) => value + "x",
        _ when type == typeof(Rgba) => new Rgba(0.3f, 0.2f, 0.1f),
        _ when type == typeof(RectF) => new RectF(1, 2, 3, 4),
        _ when type == typeof(RectF?) => new RectF(1, 2, 3, 4),
        _ when type == typeof(TextAlign) => (TextAlign)value! == TextAlign.Left ? TextAlign.Right : TextAlign.Left,
        _ => throw new InvalidOperationException("no other value of " + type.Name),
    };

    [Theory]
    [MemberData(nameof(LookProperties))]
    public void Every_property_that_changes_a_look_marks_the_tree_changed(string kind, string name)
    {
        var type = typeof(Control).Assembly.GetTypes().Single(t => t.Name == kind && typeof(Control).IsAssignableFrom(t));
        var property = type.GetProperty(name)!;
        var root = new Panel("root");
        var made = type.GetConstructors().First();
        // The first public constructor gets "c" as its first argument and the declared defaults
        // for the rest, so any further parameter must be optional.
        var control = root.Add((Control)made.Invoke([.. made.GetParameters().Select(p => p.Position == 0 ? "c" : p.DefaultValue)]));
        // Read after Add, so that adding the control cannot account for the rise.
        var revision = root.Revision;
        property.SetValue(control, Other(property.PropertyType, property.GetValue(control)));
        Assert.True(root.Revision > revision, kind + "." + name + " changed without the tree knowing");
    }

    [Fact]
    public void A_toggle_moved_to_another_group_is_a_member_of_that_group_only()
    {
        var (first, second) = (new ToggleGroup(), new ToggleGroup());
        var toggle = new Toggle("t") { Group = first };
        var stays = new Toggle("s") { Group = first };
        toggle.Group = second;
        // Setting the same group again must not enter the toggle twice; the exact member lists
        // below would show it.
        toggle.Group = second;
        Assert.Equal([stays], first.Members);
        Assert.Equal([toggle], second.Members);
        toggle.IsOn = true;
        stays.IsOn = true;
        Assert.True(toggle.IsOn, "a toggle of another group turned it off");
    }

    /// <summary>A list in a scroll view inside another scroll view, both scrolled.</summary>
    private static (Panel Root, ScrollView Outer, ScrollView Inner, Button[] Rows) Nested()
    {
        var root = new Panel("root") { Rect = new RectF(0, 0, 1920, 1080) };
        var outer = root.Add(new ScrollView("outer") { Rect = new RectF(100, 100, 800, 400) });
        outer.Content.Rect = new RectF(0, 0, 800, 0);
        // 1400 of content in a view 400 high leaves 1000 to scroll. The inner list ends at 39 *
        // 100 + 90 = 3990, which leaves 3690 in its view of 300.
        outer.Content.Add(new Panel("tall") { Rect = new RectF(0, 0, 800, 1400) });
        var inner = outer.Content.Add(new ScrollView("inner") { Rect = new RectF(50, 300, 600, 300) });
        var rows = Enumerable.Range(0, 40).Select(i => inner.Content.Add(new Button("row" + i) { Rect = new RectF(0, i * 100, 600, 90) })).ToArray();
        return (root, outer, inner, rows);
    }

    [Fact]
    public void A_place_is_moved_by_every_scrolled_view_and_shows_only_inside_each_of_them()
    {
        var (root, outer, inner, rows) = Nested();
        outer.VerticalNormalizedPosition = 0.75f; // (1400 - 400) * 0.25 = 250 up
        inner.VerticalNormalizedPosition = 0.5f; // (3990 - 300) * 0.5 = 1845 up
        var layout = Layout.Of(root);
        var row = layout.Place(rows[19]);
        Assert.Equal(new RectF(150, 100 + 300 - 250 + 1900 - 1845, 600, 90), row.Rect);
        // Scrolled adds up the shift of both views: 250 + 1845.
        Assert.Equal(2095, row.Scrolled);
        // the inner view at 150..450 on the canvas, the outer at 100..500: the rows show between 150 and 450
        Assert.Equal(new RectF(150, 150, 600, 300), row.Clip);
        Assert.Equal(row.Rect, rows[19].ScreenRect);
        // placed by the walk, or worked out for a row the walk left out: the same place
        Assert.Contains(layout.Placed, p => p.Control == rows[19]);
        // Row 30 lands at 1305, far below the clip's bottom at 450, so the walk leaves it out.
        Assert.DoesNotContain(layout.Placed, p => p.Control == rows[30]);
        Assert.Equal(new RectF(150, 150 + 3000 - 1845, 600, 90), rows[30].ScreenRect);
    }

    [Fact]
    public void A_touch_takes_the_topmost_control_where_it_shows_and_nothing_its_views_hide()
    {
        var (root, outer, inner, rows) = Nested();
        inner.VerticalNormalizedPosition = 1;
        var layout = Layout.Of(root);
        static bool Buttons(Control c) => c is Button;
        // row 0 at 400..490, row 1 at 500..590: row 1 lies below the outer view's bottom (500)
        Assert.Same(rows[0], layout.Hit(300, 450, Buttons));
        Assert.Null(layout.Hit(300, 550, Buttons));
        // scrolled: the layout follows on the next look, without being told; the inner view now shows at 200..500
        outer.VerticalNormalizedPosition = 0.8f;
        // The outer view has moved up by 1000 * 0.2 = 200, so row 1 now covers 300..390.
        Assert.Same(rows[1], layout.Hit(300, 350, Buttons));
        Assert.Null(layout.Hit(300, 550, Buttons));
        var cover = root.Add(new Button("cover") { Rect = new RectF(0, 0, 1920, 1080) });
        Assert.Same(cover, layout.Hit(300, 250, Buttons));
        // An inactive control takes no touch, so the row beneath, now at 200..290, gets it again.
        cover.Active = false;
        Assert.Same(rows[0], layout.Hit(300, 250, Buttons));
    }
}
