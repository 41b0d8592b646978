using System.Numerics;
using Oche.Core.App;
using Oche.Core.Board;
using Oche.Core.Platform.Ui;
using Raylib_cs;
using UiImage = Oche.Core.Platform.Ui.Image;

namespace Oche.Desktop.Render;

/// <summary>A clip player the window can draw: the texture of its current picture.</summary>
public interface IVideoTexture
{
    Texture2D? CurrentTexture { get; }
}

/// <summary>
/// Draws a screen's control tree on the 1920×1080 reference canvas, scaled to the window and
/// letterboxed. Every control is drawn in tree order, so later children lie on top.
/// </summary>
public sealed class Renderer(FontBook fonts, Sprites sprites)
{
    private static readonly Color Letterbox = new(0, 0, 0, 255);

    public float Scale { get; private set; } = 1;

    public Vector2 Offset { get; private set; }

    /// <summary>The control under the pointer that would take a touch, for the hover look.</summary>
    public Control? Hovered { get; set; }

    /// <summary>The input field that has the keyboard.</summary>
    public InputField? Focused { get; set; }

    /// <summary>True while the caret of the focused field is shown.</summary>
    public bool CaretOn { get; set; }

    public void Fit(int width, int height)
    {
        Scale = Math.Min(width / Control.CanvasWidth, height / Control.CanvasHeight);
        Offset = new Vector2((width - Control.CanvasWidth * Scale) / 2, (height - Control.CanvasHeight * Scale) / 2);
    }

    /// <summary>A window point on the reference canvas.</summary>
    public Vector2 ToCanvas(Vector2 window) => (window - Offset) / Scale;

    /// <summary>
    /// Makes sure the fonts hold every character the tree shows, before the frame begins: a font that
    /// is reloaded in the middle of a frame leaves the texts already batched pointing at a freed atlas,
    /// and the garbled frame stays on screen until something else changes.
    /// </summary>
    public void Prepare(Control root)
    {
        foreach (var control in root.Descendants().Prepend(root))
        {
            switch (control)
            {
                case Text { Active: true } text:
                    fonts.Ensure(text.Value);
                    break;
                case InputField { Active: true } field:
                    fonts.Ensure(field.Value);
                    fonts.Ensure(field.Placeholder);
                    break;
            }
        }
    }

    public void Draw(Control root)
    {
        Raylib.ClearBackground(Letterbox);
        DrawControl(root, 0, 0, null);
    }

    private Rectangle ToWindow(RectF r, float dx, float dy) =>
        new(Offset.X + (r.X + dx) * Scale, Offset.Y + (r.Y + dy) * Scale, r.Width * Scale, r.Height * Scale);

    private static Color ToColor(Rgba c, float alphaFactor = 1) => new(
        (byte)Math.Clamp(c.R * 255 + 0.5f, 0, 255),
        (byte)Math.Clamp(c.G * 255 + 0.5f, 0, 255),
        (byte)Math.Clamp(c.B * 255 + 0.5f, 0, 255),
        (byte)Math.Clamp(c.A * alphaFactor * 255 + 0.5f, 0, 255));

    private static Rgba Lighter(Rgba c, float amount) => new(c.R + (1 - c.R) * amount, c.G + (1 - c.G) * amount, c.B + (1 - c.B) * amount, c.A);

    private void DrawControl(Control control, float dx, float dy, Rectangle? clip)
    {
        if (!control.Active)
            return;
        var rect = ToWindow(control.Rect, dx, dy);
        var fade = Faded(control) ? 0.4f : 1f;
        switch (control)
        {
            case RawImage raw:
                DrawRaw(raw, rect);
                break;
            case Button button:
                DrawButton(button, rect, fade);
                break;
            case Toggle toggle:
                DrawToggle(toggle, rect, fade);
                break;
            case UiImage image:
                DrawImage(image.Sprite, image.Color, rect, image.FillAmount, fade);
                break;
            case Text text:
                DrawText(text, rect);
                break;
            case InputField field:
                DrawInput(field, rect);
                break;
            case BoardView board:
                DrawBoard(board, rect);
                break;
            case Panel panel when panel.Color.A > 0:
                DrawBox(rect, panel.CornerRadius * Scale, ToColor(panel.Color));
                break;
        }
        var childX = dx + control.Rect.X;
        var childY = dy + control.Rect.Y;
        if (control is ScrollView view)
        {
            var inner = Intersect(rect, clip);
            Raylib.BeginScissorMode((int)inner.X, (int)inner.Y, (int)Math.Ceiling(inner.Width), (int)Math.Ceiling(inner.Height));
            foreach (var child in control.Children)
                DrawControl(child, childX, childY - (child == view.Content ? view.ScrollOffset : 0), inner);
            if (clip is { } outer)
                Raylib.BeginScissorMode((int)outer.X, (int)outer.Y, (int)Math.Ceiling(outer.Width), (int)Math.Ceiling(outer.Height));
            else
                Raylib.EndScissorMode();
            return;
        }
        foreach (var child in control.Children)
            DrawControl(child, childX, childY, clip);
    }

    private static bool Faded(Control control)
    {
        for (var c = control; c is not null; c = c.Parent)
        {
            if (c is Button { Interactable: false } or Toggle { Interactable: false })
                return true;
        }
        return false;
    }

    private static Rectangle Intersect(Rectangle a, Rectangle? clip)
    {
        if (clip is not { } b)
            return a;
        var x = Math.Max(a.X, b.X);
        var y = Math.Max(a.Y, b.Y);
        var right = Math.Min(a.X + a.Width, b.X + b.Width);
        var bottom = Math.Min(a.Y + a.Height, b.Y + b.Height);
        return new Rectangle(x, y, Math.Max(0, right - x), Math.Max(0, bottom - y));
    }

    private static void DrawBox(Rectangle rect, float radius, Color color)
    {
        if (radius <= 0.5f)
        {
            Raylib.DrawRectangleRec(rect, color);
            return;
        }
        var roundness = Math.Clamp(2 * radius / Math.Max(1, Math.Min(rect.Width, rect.Height)), 0, 1);
        Raylib.DrawRectangleRounded(rect, roundness, 12, color);
    }

    private void DrawImage(string? sprite, Rgba color, Rectangle rect, float fill, float fade)
    {
        if (color.A <= 0)
            return;
        var drawn = fill < 1 ? rect with { Width = rect.Width * fill } : rect;
        if (drawn.Width <= 0)
            return;
        if (sprite is null)
        {
            Raylib.DrawRectangleRec(drawn, ToColor(color, fade));
            return;
        }
        if (Sprites.IsShape(sprite))
        {
            var shapeColor = Theme.ShapeSprites[sprite] is { } shapeFill ? shapeFill.WithAlpha(color.A) : color;
            DrawBox(drawn, Math.Min(rect.Height / 2, 22 * Scale), ToColor(shapeColor, fade));
            return;
        }
        if (sprites.Get(sprite) is not { } texture)
            return;
        var source = new Rectangle(0, 0, texture.Width * fill, texture.Height);
        // pictures keep their shape, centred in the rectangle
        var aspect = (float)texture.Width / texture.Height;
        var width = Math.Min(drawn.Width, rect.Height * aspect * fill);
        var height = fill < 1 ? rect.Height : Math.Min(rect.Height, rect.Width / aspect);
        var target = new Rectangle(rect.X + (rect.Width - (fill < 1 ? rect.Width : width)) / 2, rect.Y + (rect.Height - height) / 2, fill < 1 ? drawn.Width : width, height);
        Raylib.DrawTexturePro(texture, source, target, Vector2.Zero, 0, ToColor(color, fade));
    }

    private void DrawButton(Button button, Rectangle rect, float fade)
    {
        var color = button.Color;
        if (button.Interactable && button.Sprite != Theme.ButtonPressedSprite)
        {
            if (button.IsPressed)
                color = Lighter(color, 0.28f);
            else if (Hovered == button)
                color = Lighter(color, 0.12f);
        }
        DrawImage(button.Sprite, color, rect, button.FillAmount, fade);
        if (Hovered == button && button.Interactable && button.Sprite is { } s && Sprites.IsShape(s))
            Raylib.DrawRectangleRoundedLinesEx(rect, Math.Clamp(2 * Math.Min(rect.Height / 2, 22 * Scale) / Math.Max(1, Math.Min(rect.Width, rect.Height)), 0, 1), 12, Math.Max(2, 3 * Scale), ToColor(Theme.LightBlue.WithAlpha(0.8f)));
    }

    private void DrawToggle(Toggle toggle, Rectangle rect, float fade)
    {
        var color = toggle.IsOn ? Theme.LightBlue : toggle.Color;
        if (Hovered == toggle && toggle.Interactable)
            color = Lighter(color, 0.12f);
        DrawImage(toggle.Sprite ?? Theme.ButtonSprite, color, rect, 1, fade);
    }

    private static readonly Color BoardBlack = new(26, 26, 26, 255);
    private static readonly Color BoardCream = new(232, 221, 195, 255);
    private static readonly Color BoardRed = new(215, 38, 61, 255);
    private static readonly Color BoardGreen = new(31, 163, 91, 255);

    /// <summary>The virtual board: twenty segments in the standard order, the rings, the bulls and the numbers; lit by the last key byte.</summary>
    private void DrawBoard(BoardView board, Rectangle rect)
    {
        var centre = new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
        var radius = board.BoardRadius * Scale;
        var glow = board.LastKey switch
        {
            KeyByte.TurnStart => BoardGreen,
            KeyByte.GameStart => ToColor(Theme.LightBlue),
            KeyByte.TurnEnd => BoardRed,
            _ => new Color(40, 48, 58, 255),
        };
        Raylib.DrawCircleV(centre, radius * 1.2f, glow);
        Raylib.DrawCircleV(centre, radius * 1.16f, BoardBlack);
        for (var i = 0; i < 20; i++)
        {
            // raylib's angles run clockwise from the right; the first segment is centred at the top
            var start = -90 + i * 18 - 9f;
            var end = start + 18;
            var even = i % 2 == 0;
            var single = even ? BoardBlack : BoardCream;
            var ring = even ? BoardRed : BoardGreen;
            Raylib.DrawRing(centre, radius * DartboardGeometry.Bull, radius * DartboardGeometry.TrebleInner, start, end, 8, single);
            Raylib.DrawRing(centre, radius * DartboardGeometry.TrebleInner, radius * DartboardGeometry.TrebleOuter, start, end, 8, ring);
            Raylib.DrawRing(centre, radius * DartboardGeometry.TrebleOuter, radius * DartboardGeometry.DoubleInner, start, end, 8, single);
            Raylib.DrawRing(centre, radius * DartboardGeometry.DoubleInner, radius, start, end, 8, ring);
            var number = DartboardGeometry.SegmentOrder[i].ToString(System.Globalization.CultureInfo.InvariantCulture);
            var angle = (start + 9) * MathF.PI / 180;
            var size = radius * 0.12f;
            var measured = Raylib.MeasureTextEx(fonts.Bold, number, size, 0);
            var at = centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius * 1.08f - measured / 2;
            Raylib.DrawTextEx(fonts.Bold, number, at, size, 0, Color.White);
        }
        Raylib.DrawCircleV(centre, radius * DartboardGeometry.Bull, BoardGreen);
        Raylib.DrawCircleV(centre, radius * DartboardGeometry.DoubleBull, BoardRed);
    }

    private void DrawRaw(RawImage raw, Rectangle rect)
    {
        if (raw.Color.A <= 0 || raw.Video is not IVideoTexture { CurrentTexture: { } texture })
            return;
        var aspect = (float)texture.Width / texture.Height;
        var width = Math.Min(rect.Width, rect.Height * aspect);
        var height = width / aspect;
        var target = new Rectangle(rect.X + (rect.Width - width) / 2, rect.Y + (rect.Height - height) / 2, width, height);
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), target, Vector2.Zero, 0, ToColor(raw.Color));
    }

    private void DrawInput(InputField field, Rectangle rect)
    {
        DrawBox(rect, 18 * Scale, ToColor(Theme.Button));
        if (Focused == field)
            Raylib.DrawRectangleRoundedLinesEx(rect, Math.Clamp(36 * Scale / Math.Max(1, Math.Min(rect.Width, rect.Height)), 0, 1), 12, Math.Max(2, 3 * Scale), ToColor(Theme.LightBlue));
        var shown = field.Value.Length > 0 ? field.Value : field.Placeholder;
        var color = field.Value.Length > 0 ? Rgba.White : Theme.TextDim;
        var size = field.FontSize * Scale;
        var pad = 24 * Scale;
        fonts.Ensure(shown);
        var measured = fonts.Measure(fonts.Regular, shown, size);
        var y = rect.Y + (rect.Height - size) / 2;
        fonts.Draw(fonts.Regular, shown, new Vector2(rect.X + pad, y), size, ToColor(color));
        if (Focused == field && CaretOn)
        {
            var x = rect.X + pad + (field.Value.Length > 0 ? measured : 0) + 2;
            Raylib.DrawRectangleRec(new Rectangle(x, y, Math.Max(2, 3 * Scale), size), ToColor(Theme.LightBlue));
        }
    }

    private void DrawText(Text text, Rectangle rect)
    {
        if (text.Color.A <= 0 || text.Value.Length == 0)
            return;
        // the CJK font's ellipsis sits mid-line; three dots read as Latin text expects
        var value = text.Value.Replace("…", "...", StringComparison.Ordinal);
        fonts.Ensure(value);
        var size = text.FontSize * Scale;
        var font = size > FontBook.LoadSize * 1.2f && FontBook.IsDigits(value) ? fonts.Digits : text.Bold ? fonts.Bold : fonts.Regular;
        var lines = Wrap(font, value, size, rect.Width);
        // shrink a text that does not fit its rectangle, down to two thirds of its size
        while ((lines.Count * size * 1.15f > rect.Height || lines.Any(l => fonts.Measure(font, l, size) > rect.Width)) && size > text.FontSize * Scale * 0.67f)
        {
            size *= 0.92f;
            lines = Wrap(font, value, size, rect.Width);
        }
        var lineHeight = size * 1.15f;
        Cut(font, lines, size, rect.Width);
        var y = rect.Y + (rect.Height - lines.Count * lineHeight) / 2 + (lineHeight - size) / 2;
        var color = ToColor(text.Color);
        foreach (var line in lines)
        {
            var width = fonts.Measure(font, line, size);
            var x = text.Align switch
            {
                TextAlign.Left => rect.X,
                TextAlign.Right => rect.X + rect.Width - width,
                _ => rect.X + (rect.Width - width) / 2,
            };
            fonts.Draw(font, line, new Vector2(MathF.Round(x), MathF.Round(y)), size, color);
            y += lineHeight;
        }
    }

    /// <summary>
    /// A line that is still too wide at the smallest size (a long name without blanks) is cut cleanly,
    /// between whole characters, with three dots at the end, rather than drawn over its neighbours.
    /// </summary>
    private void Cut(Font font, List<string> lines, float size, float width)
    {
        const string dots = "...";
        for (var i = 0; i < lines.Count; i++)
        {
            if (fonts.Measure(font, lines[i], size) <= width)
                continue;
            var info = new System.Globalization.StringInfo(lines[i].TrimEnd());
            var keep = info.LengthInTextElements;
            while (keep > 0 && fonts.Measure(font, info.SubstringByTextElements(0, keep).TrimEnd() + dots, size) > width)
                keep--;
            lines[i] = (keep > 0 ? info.SubstringByTextElements(0, keep).TrimEnd() : "") + dots;
        }
    }

    private List<string> Wrap(Font font, string value, float size, float width)
    {
        var lines = new List<string>();
        foreach (var paragraph in value.Replace("\r", "", StringComparison.Ordinal).TrimEnd('\n').Split('\n'))
        {
            if (fonts.Measure(font, paragraph, size) <= width)
            {
                lines.Add(paragraph);
                continue;
            }
            var line = "";
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && fonts.Measure(font, candidate, size) > width)
                {
                    lines.Add(line);
                    line = word;
                }
                else
                {
                    line = candidate;
                }
            }
            lines.Add(line);
        }
        return lines;
    }
}
