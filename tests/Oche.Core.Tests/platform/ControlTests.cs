/*
 * Exercises the UI control tree from outside: lookup by path and by name, the errors for a miss,
 * clicks, toggle groups, the revision counter and the character limit. Tests that search a tree
 * build a fresh one with Tree, so a change in one cannot reach another; the toggle and input field
 * tests use controls without a parent. Event handlers write into local variables, and the asserts
 * then compare what was raised, and in which order.
 */
using Oche.Core.Platform.Ui;

namespace Oche.Core.Tests.Platform;

public class ControlTests
{
    /// <summary>
    /// The name btnOK occurs twice on purpose, as a button and as a text. The order of the Add
    /// calls matters: PanelSubMenu comes first, so a depth-first search by bare name reaches the
    /// button before the text.
    /// </summary>
    private static Panel Tree()
    {
        var canvas = new Panel("Canvas");
        var menu = canvas.Add(new Panel("PanelSubMenu"));
        menu.Add(new Button("btnOK")).Add(new Text("txtOK", "OK"));
        canvas.Add(new Panel("PanelOther")).Add(new Text("btnOK", "a text named like the button"));
        return canvas;
    }

    [Fact]
    public void Controls_are_found_by_path_by_relative_path_and_by_name_depth_first()
    {
        var canvas = Tree();

        Assert.Equal("/Canvas/PanelSubMenu/btnOK", canvas.Find("/Canvas/PanelSubMenu/btnOK")!.Path);
        Assert.IsType<Text>(canvas.Find("PanelOther/btnOK"));
        Assert.IsType<Button>(canvas.Find("btnOK"));
        Assert.Same(canvas.Find("txtOK"), canvas.Get<Button>("btnOK").Label);
        Assert.Null(canvas.Find("/Other/PanelSubMenu"));
        Assert.Null(canvas.Find("PanelSubMenu/nothing"));
    }

    [Fact]
    public void A_miss_names_the_path_looked_in_and_the_type_expected()
    {
        var canvas = Tree();

        var missing = Assert.Throws<KeyNotFoundException>(() => canvas.Get<Toggle>("tglSound"));
        Assert.Equal("no control \"tglSound\" under /Canvas (expected a Toggle)", missing.Message);
        var wrong = Assert.Throws<InvalidCastException>(() => canvas.Get<Button>("txtOK"));
        Assert.Equal("/Canvas/PanelSubMenu/btnOK/txtOK is a Text, not a Button", wrong.Message);
    }

    [Fact]
    public void A_button_reacts_only_while_shown_and_interactable()
    {
        var canvas = Tree();
        var button = canvas.Get<Button>("btnOK");
        var clicks = 0;
        button.onClick += () => clicks++;

        Assert.True(button.Click());
        button.Interactable = false;
        Assert.False(button.Click());
        button.Interactable = true;
        // The button itself stays interactable here; hiding its parent panel alone must make Click
        // return false.
        canvas.Get<Panel>("PanelSubMenu").Active = false;
        Assert.False(button.Click());
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Toggles_of_a_group_exclude_each_other_and_code_raises_the_same_event_as_a_touch()
    {
        var group = new ToggleGroup();
        var toggles = Enumerable.Range(0, 3).Select(i => new Toggle("tgl" + i) { Group = group }).ToArray();
        var events = new List<string>();
        foreach (var t in toggles)
            t.onValueChanged += on => events.Add(t.Name + (on ? " on" : " off"));

        toggles[0].IsOn = true;
        Assert.True(toggles[2].Touch());
        // Touching the toggle that is already on returns false and raises nothing, so the list
        // below ends after three events. The old toggle reports off before the new one reports on.
        Assert.False(toggles[2].Touch());

        Assert.Equal(["tgl0 on", "tgl0 off", "tgl2 on"], events);
        Assert.Same(toggles[2], group.ActiveToggle);
    }

    [Fact]
    public void Changes_move_the_revision_of_the_root_and_setting_the_same_value_does_not()
    {
        var canvas = Tree();
        var text = canvas.Get<Text>("txtOK");
        var before = canvas.Revision;

        text.Value = "OK";
        Assert.Equal(before, canvas.Revision);
        text.Value = "GO";
        text.Color = Rgba.Black;
        // Two changes on a nested text, its value and its colour, count one each on the root.
        Assert.Equal(before + 2, canvas.Revision);
    }

    [Fact]
    public void An_input_field_keeps_its_limit_and_reports_the_end_of_an_edit()
    {
        var field = new InputField("inputName") { CharacterLimit = 5 };
        string? ended = null;
        field.onEndEdit += t => ended = t;

        Assert.True(field.Type("ABCDEFG"));
        Assert.Equal(("ABCDE", "ABCDE"), (field.Value, ended));
    }
}
