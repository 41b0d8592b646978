using System.Globalization;
using System.Text.Json;
using Oche.Core.Platform.Ui;

namespace Oche.Desktop.Tests.Window;

/// <summary>One control as the app dumped it: where it lies on the reference canvas, what it says, whether it shows.</summary>
public sealed record DumpedControl(string Path, string Kind, bool Shown, RectF Rect, string? Text, float FontSize, string Color, bool? Fits)
{
    public string Name => Path[(Path.LastIndexOf('/') + 1)..];
}

/// <summary>The shown screen's control tree, as the app writes it on F12 when started with OCHE_CONTROL_DUMP=1.</summary>
public sealed class ControlTree
{
    private ControlTree(int sequence, int? screen, IReadOnlyList<DumpedControl> controls)
    {
        Sequence = sequence;
        Screen = screen;
        Controls = controls;
    }

    public int Sequence { get; }

    public int? Screen { get; }

    public IReadOnlyList<DumpedControl> Controls { get; }

    public static ControlTree Read(string path)
    {
        using var document = JsonDocument.Parse(File.ReadAllBytes(path));
        var root = document.RootElement;
        var controls = new List<DumpedControl>();
        foreach (var c in root.GetProperty("controls").EnumerateArray())
        {
            var r = c.GetProperty("rect");
            controls.Add(new DumpedControl(
                c.GetProperty("path").GetString()!,
                c.GetProperty("kind").GetString()!,
                c.GetProperty("shown").GetBoolean(),
                new RectF(r[0].GetSingle(), r[1].GetSingle(), r[2].GetSingle(), r[3].GetSingle()),
                c.TryGetProperty("text", out var text) ? text.GetString() : null,
                c.TryGetProperty("fontSize", out var size) ? size.GetSingle() : 0,
                c.GetProperty("color").GetString()!,
                c.TryGetProperty("fits", out var fits) ? fits.GetBoolean() : null));
        }
        return new ControlTree(root.GetProperty("sequence").GetInt32(), root.TryGetProperty("screen", out var s) ? s.GetInt32() : null, controls);
    }

    /// <summary>The control of that name (the first in drawing order); fails when there is none.</summary>
    public DumpedControl this[string name] =>
        Controls.FirstOrDefault(c => c.Name == name) ?? throw new KeyNotFoundException("no control " + name + " on screen " + Screen);

    public bool Shown(string name) => Controls.Any(c => c.Name == name && c.Shown);

    /// <summary>The text of a control, trimmed; fails when it is hidden.</summary>
    public string TextOf(string name)
    {
        var control = this[name];
        Assert.True(control.Shown, name + " is not shown on screen " + Screen);
        return (control.Text ?? "").Trim();
    }

    public int NumberOf(string name) => int.Parse(TextOf(name), NumberStyles.Integer, CultureInfo.InvariantCulture);

    /// <summary>Every shown text control with something written in it.</summary>
    public IEnumerable<DumpedControl> ShownTexts => Controls.Where(c => c.Shown && c.Kind == "Text" && !string.IsNullOrWhiteSpace(c.Text));
}
