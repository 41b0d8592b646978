using System.Globalization;
using System.Text;
using System.Text.Json;
using Oche.Core.App;
using Oche.Core.Platform;
using Oche.Core.Platform.Ui;

namespace Oche.Desktop;

/// <summary>
/// For the end-to-end tests: with OCHE_CONTROL_DUMP=1 in the environment, F12 writes the shown screen's
/// control tree (every control's path, kind, text, rectangle on the reference canvas, whether it is
/// shown, where it is drawn once scrolled and how much of it the scrolled views let show; for a text,
/// whether it is drawn whole and the rectangle its lines cover; for the drawn board, the key byte it is
/// lit by) as JSON to "controls.json" in the data folder. Without the variable it does nothing.
/// </summary>
public sealed class ControlDump
{
    public const string Variable = "OCHE_CONTROL_DUMP";
    public const string FileName = "controls.json";

    private readonly string path;
    private readonly ILog log;
    private int sequence;
    private bool asked;

    private ControlDump(string folder, ILog log)
    {
        path = Path.Combine(folder, FileName);
        this.log = log;
    }

    /// <summary>The dump when the environment asks for it, otherwise null.</summary>
    public static ControlDump? FromEnvironment(ILog log) =>
        Environment.GetEnvironmentVariable(Variable) is "1" or "true" or "yes"
            ? new ControlDump(Services.DataFolder.Resolve(), log)
            : null;

    /// <summary>
    /// Called once a turn of the window's loop: writes the tree on the turn after the one F12 went down
    /// in, so the frame that the input before F12 led to is drawn by the time the file is there and the
    /// tree is what the window shows; with the fonts, whether each text fits its rectangle and where its
    /// lines lie.
    /// </summary>
    public void Frame(ScreenHost screens, Render.FontBook? fonts = null)
    {
        var write = asked;
        asked = Raylib_cs.Raylib.IsKeyPressed(Raylib_cs.KeyboardKey.F12);
        if (!write || screens.Root is not { } root)
            return;
        sequence++;
        var temporary = path + ".tmp";
        try
        {
            File.WriteAllBytes(temporary, Write(root, screens.Current, screens.Controller?.GetType().Name, sequence, fonts));
            File.Move(temporary, path, overwrite: true);
            log.Info("Control tree " + sequence.ToString(CultureInfo.InvariantCulture) + " written to " + path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error("Control tree not written: " + e.Message);
        }
    }

    /// <summary>The tree as JSON: a flat list of controls in drawing order.</summary>
    public static byte[] Write(Control root, int? screen, string? controller, int sequence, Render.FontBook? fonts = null)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            json.WriteStartObject();
            json.WriteNumber("sequence", sequence);
            if (screen is { } number)
                json.WriteNumber("screen", number);
            json.WriteString("controller", controller);
            json.WriteStartArray("controls");
            var layout = Layout.Of(root);
            WriteControl(json, layout, root, fonts);
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private static void WriteControl(Utf8JsonWriter json, Layout layout, Control control, Render.FontBook? fonts)
    {
        json.WriteStartObject();
        json.WriteString("path", control.Path);
        json.WriteString("kind", control.GetType().Name);
        json.WriteBoolean("shown", control.ActiveInHierarchy);
        // where the control lies before the scrolled views it lies in move it, where it is drawn, and
        // the part of it those views let show
        var place = layout.Place(control);
        WriteRect(json, "rect", place.Rect.Offset(0, place.Scrolled));
        WriteRect(json, "drawn", place.Rect);
        WriteRect(json, "view", place.Visible);
        json.WriteString("color", Hex(control.Color));
        if (control.Modal)
            json.WriteBoolean("modal", true);
        if (control is Panel { DimBehind: true })
            json.WriteBoolean("dimBehind", true);
        switch (control)
        {
            case Text text:
                json.WriteString("text", text.Value);
                json.WriteNumber("fontSize", text.FontSize);
                if (fonts is not null && text.Value.Length > 0)
                {
                    var laid = LayOut(fonts, text, place.Rect);
                    json.WriteBoolean("fits", laid.Whole);
                    WriteRect(json, "ink", laid.Ink);
                }
                break;
            case InputField field:
                json.WriteString("text", field.Value);
                break;
        }
        if (control is Button button)
            json.WriteBoolean("interactable", button.Interactable);
        if (control is Oche.Core.Board.BoardView board)
        {
            json.WriteBoolean("interactable", board.Interactable);
            json.WriteNumber("lastKey", board.LastKey);
        }
        if (control is Toggle toggle)
            json.WriteBoolean("on", toggle.IsOn);
        if (control is Image { Sprite: { } sprite })
            json.WriteString("sprite", sprite);
        json.WriteEndObject();
        foreach (var child in control.Children)
            WriteControl(json, layout, child, fonts);
    }

    private static void WriteRect(Utf8JsonWriter json, string name, RectF r)
    {
        json.WriteStartArray(name);
        json.WriteNumberValue(r.X);
        json.WriteNumberValue(r.Y);
        json.WriteNumberValue(r.Width);
        json.WriteNumberValue(r.Height);
        json.WriteEndArray();
    }

    private sealed record Laid(bool Whole, RectF Ink);

    /// <summary>
    /// A text laid out as the window lays it out, on the reference canvas: whether nothing of it was cut
    /// for an ellipsis, and the rectangle its lines cover.
    /// </summary>
    private static Laid LayOut(Render.FontBook fonts, Text text, RectF drawn)
    {
        var layout = Render.Renderer.LayOut(fonts, text.Value, text.Bold, text.FontSize, text.Rect.Width, text.Rect.Height);
        return new Laid(!layout.Cut, Render.Renderer.LinesRect(layout, text.Align, drawn));
    }

    private static string Hex(Rgba c)
    {
        static int Byte(float v) => (int)Math.Round(Math.Clamp(v, 0, 1) * 255);
        var text = new StringBuilder("#", 9);
        foreach (var part in new[] { c.R, c.G, c.B, c.A })
            text.Append(Byte(part).ToString("X2", CultureInfo.InvariantCulture));
        return text.ToString();
    }
}
