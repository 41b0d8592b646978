using Oche.Core.Platform.Ui;

namespace Oche.Core.Tests.Platform;

public class KeyboardFocusTests
{
    private static Button Btn(Control parent, string name, float x, float y, float w = 100, float h = 60) =>
        parent.Add(new Button(name) { Rect = new RectF(x, y, w, h) });

    /// <summary>Presses the keys; the first one only shows the ring. Gives the names focused after each of the others.</summary>
    private static string[] Walk(Control root, params AppKey[] keys)
    {
        var focus = KeyboardFocus.Of(root);
        focus.Key(AppKey.FocusNext);
        Assert.True(focus.Visible);
        var names = new List<string>();
        foreach (var key in keys)
        {
            focus.Key(key);
            names.Add(focus.Current?.Name ?? "(none)");
        }
        return [.. names];
    }

    [Fact]
    public void Tab_goes_through_shown_interactable_controls_in_reading_order_and_round_the_end()
    {
        var root = new Panel("Canvas") { Rect = new RectF(0, 0, 1920, 1080) };
        var first = Btn(root, "first", 0, 0);
        first.Add(new Text("label", "a label is not focused"));
        var group = root.Add(new Panel("group") { Rect = new RectF(0, 100, 800, 400) });
        group.Add(new Toggle("toggle") { Rect = new RectF(0, 0, 60, 60) });
        group.Add(new InputField("field") { Rect = new RectF(100, 0, 300, 60) });
        Btn(group, "disabled", 0, 100).Interactable = false;
        root.Add(new Panel("hidden") { Active = false, Rect = new RectF(0, 600, 500, 200) }).Add(new Button("inHidden") { Rect = new RectF(0, 0, 100, 60) });
        Btn(root, "last", 900, 900);

        var focus = KeyboardFocus.Of(root);
        Assert.Equal(["first", "toggle", "field", "last"], focus.Focusables().Select(c => c.Name));

        // the focus starts on the first control; the first Tab only shows the ring there
        Assert.False(focus.Visible);
        Assert.Equal(["toggle", "field", "last", "first", "last", "field"],
            Walk(root, AppKey.FocusNext, AppKey.FocusNext, AppKey.FocusNext, AppKey.FocusNext, AppKey.FocusPrevious, AppKey.FocusPrevious));
        Assert.Same(focus, KeyboardFocus.Of(first));
    }

    [Fact]
    public void The_arrow_keys_go_to_the_nearest_control_that_way_and_stay_when_there_is_none()
    {
        // a column on the left, a card of three rows on the right that starts lower, a wide button below
        static Panel Build()
        {
            var root = new Panel("Canvas") { Rect = new RectF(0, 0, 1920, 1080) };
            Btn(root, "menu0", 100, 100, 600, 100);
            Btn(root, "menu1", 100, 220, 600, 100);
            Btn(root, "menu2", 100, 340, 600, 100);
            var card = root.Add(new Panel("card") { Rect = new RectF(900, 200, 900, 600) });
            Btn(card, "sub0", 60, 60, 780, 100);
            Btn(card, "sub1", 60, 180, 780, 100);
            Btn(card, "sub2", 60, 300, 780, 100);
            Btn(root, "wide", 100, 900, 1700, 100);
            return root;
        }

        (AppKey[] Keys, string[] Expected)[] cases =
        [
            // down the column, then on to the wide button below it; nothing further down
            ([AppKey.Down, AppKey.Down, AppKey.Down, AppKey.Down], ["menu1", "menu2", "wide", "wide"]),
            // across to the row in line (sub0 at 260..360 overlaps menu1 at 220..320), back to the nearest in line; nothing further right
            ([AppKey.Down, AppKey.Right, AppKey.Right, AppKey.Left], ["menu1", "sub0", "sub0", "menu1"]),
            // up and down the card; up from its top row, the nearest above it on the left
            ([AppKey.Right, AppKey.Down, AppKey.Down, AppKey.Up, AppKey.Up, AppKey.Up], ["sub0", "sub1", "sub2", "sub1", "sub0", "menu1"]),
            // up from the wide button: the lowest above it that overlaps, then left from the card
            ([AppKey.FocusPrevious, AppKey.Up, AppKey.Left], ["wide", "sub2", "menu2"]),
        ];
        foreach (var (keys, expected) in cases)
            Assert.Equal(expected, Walk(Build(), keys));
    }

    [Fact]
    public void A_modal_box_takes_the_focus_on_its_primary_button_keeps_it_and_gives_it_back_when_it_closes()
    {
        var root = new Panel("Canvas") { Rect = new RectF(0, 0, 1920, 1080) };
        Btn(root, "a", 0, 0);
        Btn(root, "b", 200, 0);
        var box = root.Add(new Panel("box") { Rect = new RectF(500, 300, 800, 400), Active = false, Modal = true });
        Btn(box, "cancel", 50, 200);
        Btn(box, "ok", 400, 200).Primary = true;
        Btn(box, "help", 50, 50);
        var focus = KeyboardFocus.Of(root);
        Assert.Equal(["b"], Walk(root, AppKey.FocusNext));

        box.Active = true;
        Assert.True(focus.Sync());
        Assert.Equal("ok", focus.Current?.Name);
        Assert.Same(box, focus.Scope);
        // Tab and the arrows stay inside the box, round its end
        var seen = new List<string>();
        foreach (var key in new[] { AppKey.FocusNext, AppKey.FocusNext, AppKey.FocusNext, AppKey.Up, AppKey.Left, AppKey.Left })
        {
            focus.Key(key);
            seen.Add(focus.Current?.Name ?? "(none)");
        }
        Assert.Equal(["help", "cancel", "ok", "help", "help", "help"], seen);

        // a second box opened over the first takes the focus; closing it gives the first box back its focus
        var over = root.Add(new Panel("over") { Rect = new RectF(600, 400, 400, 200), Modal = true });
        var sure = Btn(over, "sure", 10, 10);
        focus.Sync();
        Assert.Equal(("sure", "over"), (focus.Current?.Name, focus.Scope.Name));
        over.Active = false;
        focus.Sync();
        Assert.Equal(("help", "box"), (focus.Current?.Name, focus.Scope.Name));

        box.Active = false;
        focus.Sync();
        Assert.Equal(("b", "Canvas"), (focus.Current?.Name, focus.Scope.Name));
        Assert.False(sure.ActiveInHierarchy);
    }

    [Fact]
    public void Enter_touches_the_focused_control_as_a_pointer_does_and_a_control_that_goes_away_loses_the_focus()
    {
        var root = new Panel("Canvas") { Rect = new RectF(0, 0, 1920, 1080) };
        var button = Btn(root, "button", 0, 0);
        var toggle = root.Add(new Toggle("toggle") { Rect = new RectF(200, 0, 60, 60) });
        var field = root.Add(new InputField("field") { Rect = new RectF(400, 0, 300, 60) });
        var events = new List<string>();
        button.onPress += () => events.Add("press");
        button.onRelease += () => events.Add("release");
        button.onClick += () => events.Add("click");
        var focus = KeyboardFocus.Of(root);

        // while the ring is hidden, Enter only shows it
        Assert.True(focus.Key(AppKey.Activate));
        Assert.Empty(events);
        focus.Key(AppKey.Activate);
        Assert.Equal(["press", "release", "click"], events);
        Assert.False(button.IsPressed);

        focus.Key(AppKey.FocusNext);
        focus.Key(AppKey.Activate);
        Assert.True(toggle.IsOn);
        focus.Key(AppKey.FocusNext);
        focus.Key(AppKey.Activate);
        Assert.Same(field, focus.Editing);

        // the field is disabled while it is edited: the edit and the focus leave it, for the latest one focused before
        field.Interactable = false;
        focus.Sync();
        Assert.Null(focus.Editing);
        Assert.Equal("toggle", focus.Current?.Name);
        toggle.Active = false;
        focus.Sync();
        Assert.Equal("button", focus.Current?.Name);

        // the screen's own handler sees every key first and may keep it
        Assert.True(focus.Key(AppKey.Activate, key => key == AppKey.Activate));
        Assert.Equal(3, events.Count);
        Assert.False(focus.Key(AppKey.Back, _ => false));
    }

    [Fact]
    public void A_touch_moves_the_focus_and_hides_the_ring_until_the_next_key()
    {
        var root = new Panel("Canvas") { Rect = new RectF(0, 0, 1920, 1080) };
        Btn(root, "a", 0, 0);
        var b = Btn(root, "b", 200, 0);
        Btn(root, "c", 400, 0);
        var focus = KeyboardFocus.Of(root);
        Walk(root, AppKey.FocusNext);

        focus.FocusOn(b);
        Assert.False(focus.Visible);
        focus.Key(AppKey.FocusNext);
        Assert.Equal(("b", true), (focus.Current?.Name, focus.Visible));
        focus.Key(AppKey.FocusNext);
        Assert.Equal("c", focus.Current?.Name);
    }

    [Fact]
    public void A_control_focused_inside_a_scroll_view_is_scrolled_into_view()
    {
        var root = new Panel("Canvas") { Rect = new RectF(0, 0, 1920, 1080) };
        Btn(root, "above", 0, 0);
        var view = root.Add(new ScrollView("list") { Rect = new RectF(0, 100, 600, 300) });
        for (var i = 0; i < 10; i++)
            Btn(view.Content, "row" + i, 0, i * 100, 600, 90);
        Btn(root, "below", 0, 500);
        var focus = KeyboardFocus.Of(root);

        // Tab down to the sixth row (500..590 in the content): its bottom lies at the view's bottom
        Walk(root, [.. Enumerable.Repeat(AppKey.FocusNext, 6)]);
        Assert.Equal("row5", focus.Current?.Name);
        Assert.Equal(290, view.ScrollOffset, 3);
        var shown = KeyboardFocus.VisualRect(focus.Current!);
        Assert.True(shown.Y >= view.Rect.Y && shown.Bottom <= view.Rect.Bottom, "row5 is drawn at " + shown);

        // the arrows go by where the rows are drawn, and scroll as well
        for (var i = 0; i < 4; i++)
            focus.Key(AppKey.Down);
        Assert.Equal("row9", focus.Current?.Name);
        Assert.Equal(0, view.VerticalNormalizedPosition, 3);
        focus.Key(AppKey.Down);
        Assert.Equal("below", focus.Current?.Name);

        // back up past the top row: the view shows its start again
        for (var i = 0; i < 10; i++)
            focus.Key(AppKey.FocusPrevious);
        Assert.Equal("row0", focus.Current?.Name);
        Assert.Equal(1, view.VerticalNormalizedPosition, 3);
    }
}
