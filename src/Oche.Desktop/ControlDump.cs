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
/// shown) as JSON to "controls.json" in the data folder. Without the variable it does nothing.
/// </summary>
public sealed class ControlDump
{
    public const string Variable = "OCHE_CONTROL_DUMP";
    public const string FileName = "controls.json";

    private readonly string path;
    private readonly ILog log;
    private int sequence;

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

    /// <summary>Called once a frame: writes the tree when F12 went down; with the fonts, whether each text fits its rectangle.</summary>
    public void Frame(ScreenHost screens, Render.FontBook? fonts = null)
    {
        if (!Raylib_cs.Raylib.IsKeyPressed(Raylib_cs.KeyboardKey.F12) || screens.Root is not { } root)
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
            WriteControl(json, root, fonts);
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private static void WriteControl(Utf8JsonWriter json, Control control, Render.FontBook? fonts)
    {
        json.WriteStartObject();
        json.WriteString("path", control.Path);
        json.WriteString("kind", control.GetType().Name);
        json.WriteBoolean("shown", control.ActiveInHierarchy);
        var r = control.ScreenRect;
        json.WriteStartArray("rect");
        json.WriteNumberValue(r.X);
        json.WriteNumberValue(r.Y);
        json.WriteNumberValue(r.Width);
        json.WriteNumberValue(r.Height);
        json.WriteEndArray();
        json.WriteString("color", Hex(control.Color));
        switch (control)
        {
            case Text text:
                json.WriteString("text", text.Value);
                json.WriteNumber("fontSize", text.FontSize);
                if (fonts is not null && text.Value.Length > 0)
                    json.WriteBoolean("fits", Fits(fonts, text));
                break;
            case InputField field:
                json.WriteString("text", field.Value);
                break;
        }
        if (control is Button button)
            json.WriteBoolean("interactable", button.Interactable);
        if (control is Toggle toggle)
            json.WriteBoolean("on", toggle.IsOn);
        if (control is Image { Sprite: { } sprite })
            json.WriteString("sprite", sprite);
        json.WriteEndObject();
        foreach (var child in control.Children)
            WriteControl(json, child, fonts);
    }

    /// <summary>
    /// Whether the window draws the whole text in its rectangle: at two thirds of its size at the least
    /// (the smallest the window shrinks a text to), its words wrapped onto the lines the rectangle holds.
    /// A text that does not fit is cut with an ellipsis on the screen.
    /// </summary>
    private static bool Fits(Render.FontBook fonts, Text text)
    {
        var value = text.Value.Replace("…", "...", StringComparison.Ordinal).Replace("\r", "", StringComparison.Ordinal).TrimEnd('\n');
        fonts.Ensure(value);
        var size = text.FontSize * 0.67f;
        var font = text.FontSize > Render.FontBook.LoadSize * 1.2f && Render.FontBook.IsDigits(value) ? fonts.Digits : text.Bold ? fonts.Bold : fonts.Regular;
        var width = text.Rect.Width;
        var lines = 0;
        foreach (var paragraph in value.Split('\n'))
        {
            var line = "";
            foreach (var word in paragraph.Split(' '))
            {
                if (fonts.Measure(font, word, size) > width)
                    return false;
                var longer = line.Length == 0 ? word : line + " " + word;
                if (fonts.Measure(font, longer, size) <= width)
                {
                    line = longer;
                    continue;
                }
                lines++;
                line = word;
            }
            lines++;
        }
        var lineHeight = size * 1.15f;
        return lines <= Math.Max(1, (int)((text.Rect.Height + lineHeight * 0.2f) / lineHeight));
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
