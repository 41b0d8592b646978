using System.Globalization;
using System.Text.Json;
using Oche.Core.Platform.Ui;

namespace Oche.Desktop.Tests.Window;

/// <summary>
/// One control as the app dumped it: where it lies on the reference canvas, what it says, whether it shows;
/// where it is drawn once its scrolled views are scrolled, and the part of it they let show; for a text,
/// whether it is drawn whole and the rectangle its lines cover (as drawn, before the views clip it).
/// </summary>
public sealed record DumpedControl(string Path, string Kind, bool Shown, RectF Rect, string? Text, float FontSize, string Color, bool? Fits)
{
    public string Name => Path[(Path.LastIndexOf('/') + 1)..];

    public RectF Drawn { get; init; } = Rect;

    public RectF View { get; init; } = Rect;

    public RectF? Ink { get; init; }

    /// <summary>A box that holds the player while it shows; one that dims what lies under it.</summary>
    public bool Modal { get; init; }

    public bool DimBehind { get; init; }

    /// <summary>For the drawn board, the last key byte it was sent, which it is lit by.</summary>
    public int? LastKey { get; init; }
    /// <summary>For a button or the drawn board: whether it takes a touch.</summary>
    public bool? Interactable { get; init; }

    /// <summary>The colour's opacity, 0 to 255.</summary>
    public int Alpha => Color.Length == 9 ? int.Parse(Color[7..], NumberStyles.HexNumber, CultureInfo.InvariantCulture) : 255;

    /// <summary>True when the other control lies inside this one in the tree.</summary>
    public bool Holds(DumpedControl other) => other.Path.StartsWith(Path + "/", StringComparison.Ordinal);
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
            static RectF Rect(JsonElement e) => new(e[0].GetSingle(), e[1].GetSingle(), e[2].GetSingle(), e[3].GetSingle());
            controls.Add(new DumpedControl(
                c.GetProperty("path").GetString()!,
                c.GetProperty("kind").GetString()!,
                c.GetProperty("shown").GetBoolean(),
                new RectF(r[0].GetSingle(), r[1].GetSingle(), r[2].GetSingle(), r[3].GetSingle()),
                c.TryGetProperty("text", out var text) ? text.GetString() : null,
                c.TryGetProperty("fontSize", out var size) ? size.GetSingle() : 0,
                c.GetProperty("color").GetString()!,
                c.TryGetProperty("fits", out var fits) ? fits.GetBoolean() : null)
            {
                Drawn = c.TryGetProperty("drawn", out var drawn) ? Rect(drawn) : Rect(r),
                View = c.TryGetProperty("view", out var view) ? Rect(view) : Rect(r),
                Ink = c.TryGetProperty("ink", out var ink) ? Rect(ink) : null,
                Modal = c.TryGetProperty("modal", out var modal) && modal.GetBoolean(),
                DimBehind = c.TryGetProperty("dimBehind", out var dim) && dim.GetBoolean(),
                LastKey = c.TryGetProperty("lastKey", out var key) ? key.GetInt32() : null,
                Interactable = c.TryGetProperty("interactable", out var interactable) ? interactable.GetBoolean() : null,
            });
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
