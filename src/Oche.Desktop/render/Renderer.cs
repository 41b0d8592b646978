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

    /// <summary>Counts the pictures shown; one more with each new picture.</summary>
    long Picture { get; }

    /// <summary>
    /// Which tiles of <see cref="ClipTiles.Size"/> texels (row by row) a smoothed drawing of the current
    /// picture draws differently from the picture before (<see cref="Picture"/> one less); empty when not known.
    /// </summary>
    ReadOnlySpan<bool> ChangedTiles { get; }
}

/// <summary>A clip's picture is drawn as tiles of this many texels square, so a new picture can draw only the tiles it changed.</summary>
public static class ClipTiles
{
    public const int Size = 8;

    public static int Across(int pixels) => (pixels + Size - 1) / Size;

    /// <summary>
    /// Marks the tiles whose smoothed drawing changes between two pictures: a tile samples its own
    /// texels and one more on each side, so a changed texel marks the tiles within a texel of it.
    /// </summary>
    public static void Mark(ReadOnlySpan<byte> before, ReadOnlySpan<byte> after, int width, int height, Span<bool> tiles)
    {
        tiles.Clear();
        var across = Across(width);
        var down = Across(height);
        for (var y = 0; y < height; y++)
        {
            var row = after.Slice(y * width * 4, width * 4);
            var old = before.Slice(y * width * 4, width * 4);
            if (row.SequenceEqual(old))
                continue;
            var top = Math.Max(0, y - 1) / Size;
            var bottom = Math.Min(down - 1, (y + 1) / Size);
            for (var x = 0; x < width; x++)
            {
                if (row.Slice(x * 4, 4).SequenceEqual(old.Slice(x * 4, 4)))
                    continue;
                var left = Math.Max(0, x - 1) / Size;
                var right = Math.Min(across - 1, (x + 1) / Size);
                for (var ty = top; ty <= bottom; ty++)
                    for (var tx = left; tx <= right; tx++)
                        tiles[ty * across + tx] = true;
            }
        }
    }
}

/// <summary>
/// Draws a screen's control tree on the 1920×1080 reference canvas, scaled to the window and
/// letterboxed. Every control is drawn in tree order, so later children lie on top.
/// </summary>
public sealed partial class Renderer(FontBook fonts, Sprites sprites) : IDisposable
{
    /// <summary>Laid-out texts kept at most; past this the store starts again.</summary>
    private const int MaxLayouts = 4096;

    private readonly Dictionary<LayoutKey, TextLayout> layouts = [];
    private int layoutFonts = -1;
    private RenderTexture2D boardTexture;
    private (int Side, byte Key, int Fonts) boardDrawn = (0, 0, -1);

    private static readonly Color Letterbox = new(0, 0, 0, 255);

    public float Scale { get; private set; } = 1;

    public Vector2 Offset { get; private set; }

    /// <summary>The control under the pointer that would take a touch, for the hover look.</summary>
    public Control? Hovered { get; set; }

    /// <summary>The input field that has the keyboard.</summary>
    public InputField? Focused { get; set; }

    /// <summary>The control the keyboard focus ring is drawn around, or null while the keyboard is not in use.</summary>
    public Control? FocusRing { get; set; }

    /// <summary>True while the caret of the focused field is shown.</summary>
    public bool CaretOn { get; set; }

    /// <summary>The drawn board is painted this many times finer than it is shown (smooth edges without multisampling).</summary>
    public int BoardSupersampling { get; init; } = 1;

    /// <summary>How many tiles of clips' pictures were drawn (for tests and the benchmark).</summary>
    public long ClipTilesDrawn { get; private set; }

    /// <summary>How many texts were laid out anew, not taken from the store (for tests and the benchmark).</summary>
    public long LayoutsMade { get; private set; }

    public void Fit(int width, int height)
    {
        Scale = Math.Min(width / Control.CanvasWidth, height / Control.CanvasHeight);
        Offset = new Vector2((width - Control.CanvasWidth * Scale) / 2, (height - Control.CanvasHeight * Scale) / 2);
    }

    /// <summary>A window point on the reference canvas.</summary>
    public Vector2 ToCanvas(Vector2 window) => (window - Offset) / Scale;

    /// <summary>The shown controls of the tree being drawn, as its layout placed them.</summary>
    private IReadOnlyList<Placement> placed = [];

    /// <summary>Draws the whole tree.</summary>
    public void Draw(Control root)
    {
        // a character new to the fonts reloads them; done before drawing, so no text of this frame
        // is batched with a font texture that the reload frees
        Prepare(root);
        PaintBoards(root);
        Blended();
        Raylib.ClearBackground(Letterbox);
        DrawRange(0, placed.Count, null);
        Blended();
    }

    /// <summary>
    /// Draws the tree inside the areas only (the rest of the window keeps what the frames before drew
    /// there); each control is drawn only where its mark says its pixels may fall.
    /// </summary>
    public void Draw(Control root, IReadOnlyList<Rectangle> areas)
    {
        PaintTextures(root);
        Blended();
        foreach (var area in areas)
        {
            // where a clip plays, its kept ground is drawn in place of what lies beneath it
            if (!DrawOverKept(area))
                DrawArea(area);
            Blended();
        }
    }

    /// <summary>
    /// Draws the tree inside one area: every control whose pixels may fall there, from the last one
    /// whose opaque pixels cover the whole area (or, without one, on the area cleared).
    /// </summary>
    private void DrawArea(Rectangle area)
    {
        Raylib.BeginScissorMode((int)area.X, (int)area.Y, (int)area.Width, (int)area.Height);
        // the whole window is cleared first, as a whole frame is: drawn from its cover alone in the
        // first frame after the window grew, the rows it grew by stayed black (software GL under Xvfb)
        coverAt = Whole(area) ? -1 : CoverOf(area);
        if (coverAt < 0)
            Raylib.ClearBackground(Letterbox);
        else
            AreasCovered++;
        drawArea = area;
        DrawRange(0, placed.Count, area);
        drawArea = null;
        coverAt = -1;
        Blended();
        Raylib.EndScissorMode();
    }

    private Rectangle? drawArea;

    /// <summary>True when the area is the whole window the damage was worked out for.</summary>
    private bool Whole(Rectangle area) =>
        area.X <= 0 && area.Y <= 0 && area.X + area.Width >= marked.Width && area.Y + area.Height >= marked.Height;

    /// <summary>Paints every shown board into its texture; done before a frame's drawing begins on its target.</summary>
    public void PaintBoards(Control root)
    {
        placed = Layout.Of(root).Placed;
        for (var i = 0; i < placed.Count; i++)
            if (placed[i].Control is BoardView board)
                PaintBoard(board);
    }

    /// <summary>
    /// The children of a control to walk before its tree is laid out: of a scroll view's content, the
    /// rows within the margin of the view's rectangle as it is scrolled (more than the layout places); of
    /// any other control, all.
    /// </summary>
    private static (int First, int End, float Top, float Bottom) RowsInView(Control control, float margin)
    {
        if (control.Parent is not ScrollView view || view.Content != control)
            return (0, control.Children.Count, float.NegativeInfinity, float.PositiveInfinity);
        var top = view.ScrollOffset - control.Rect.Y - margin;
        var bottom = top + view.Rect.Height + 2 * margin;
        var (first, end) = view.RowsWithin(top, bottom);
        return (first, end, top, bottom);
    }

    private Rectangle ToWindow(RectF r) =>
        new(Offset.X + r.X * Scale, Offset.Y + r.Y * Scale, r.Width * Scale, r.Height * Scale);

    private static Color ToColor(Rgba c, float alphaFactor = 1) => new(
        (byte)Math.Clamp(c.R * 255 + 0.5f, 0, 255),
        (byte)Math.Clamp(c.G * 255 + 0.5f, 0, 255),
        (byte)Math.Clamp(c.B * 255 + 0.5f, 0, 255),
        (byte)Math.Clamp(c.A * alphaFactor * 255 + 0.5f, 0, 255));

    private static Rgba Lighter(Rgba c, float amount) => new(c.R + (1 - c.R) * amount, c.G + (1 - c.G) * amount, c.B + (1 - c.B) * amount, c.A);

    /// <summary>Draws the placed controls from one place of the layout to another, each with what lies below it.</summary>
    private void DrawRange(int from, int to, Rectangle? scissor)
    {
        for (var i = from; i < to; i = placed[i].End)
            DrawPlaced(i, scissor);
    }

    /// <summary>Draws a placed control and its children; <paramref name="scissor"/> is what drawing is cut to now (window pixels).</summary>
    private void DrawPlaced(int index, Rectangle? scissor)
    {
        var place = placed[index];
        // what is drawn before the area's opaque cover is hidden by it: a control with all its children,
        // or (of the cover's parents) its own pixels
        if (place.End <= coverAt)
            return;
        var control = place.Control;
        if (!InLayer(control))
            return;
        var rect = ToWindow(place.Rect);
        // nothing of a control may be in the area (or it lies beneath the clip drawn over its kept
        // ground) while its children reach outside it, or lie over the clip
        if (index >= coverAt && DrawsOwn() && (drawArea is not { } area || Touches(control, area)))
            DrawOwn(control, rect);
        if (control is ScrollView)
        {
            // a scroll view shows its content within its own rectangle, cut by the views around it
            var inner = Intersect(ToWindow(place.Visible), scissor);
            Scissor(inner);
            DrawRange(index + 1, place.End, inner);
            if (scissor is { } outer)
                Scissor(outer);
            else
                Raylib.EndScissorMode();
        }
        else
        {
            DrawRange(index + 1, place.End, scissor);
        }
        if (control == FocusRing && DrawsOwn() && (drawArea is not { } a || Touches(control, a)))
            DrawFocusRing(control, rect);
    }

    private void DrawOwn(Control control, Rectangle rect)
    {
        Blended();
        var fade = Faded(control) ? 0.4f : 1f;
        if (control is Panel { DimBehind: true })
            Raylib.DrawRectangleRec(ToWindow(new RectF(0, 0, Control.CanvasWidth, Control.CanvasHeight)), new Color(0, 0, 0, 150));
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
                DrawImage(image.Sprite, image.Color, PictureRect(image, rect), image.FillAmount, fade);
                break;
            case Text text:
                DrawText(text, rect);
                break;
            case InputField field:
                DrawInput(field, rect);
                break;
            case BoardView board:
                DrawBoard(board, rect, fade);
                break;
            case Panel panel when panel.Color.A > 0:
                DrawBox(rect, panel.CornerRadius * Scale, ToColor(panel.Color));
                break;
        }
    }

    /// <summary>
    /// Draws only inside the rectangle, to the whole pixels it touches: each edge is rounded outwards on its
    /// own, so a view's edge falls on the same pixel whichever area of a frame it is drawn in (as the
    /// damage rounds it).
    /// </summary>
    private static void Scissor(Rectangle r)
    {
        var x = (int)MathF.Floor(r.X);
        var y = (int)MathF.Floor(r.Y);
        Raylib.BeginScissorMode(x, y, (int)MathF.Ceiling(r.X + r.Width) - x, (int)MathF.Ceiling(r.Y + r.Height) - y);
    }

    /// <summary>A thick ring in the accent colour just outside the focused control, rounded as the control is.</summary>
    private void DrawFocusRing(Control control, Rectangle rect)
    {
        Blended();
        var gap = 6 * Scale;
        var ring = new Rectangle(rect.X - gap, rect.Y - gap, rect.Width + 2 * gap, rect.Height + 2 * gap);
        var radius = control is UiImage { Sprite: { } sprite } && Sprites.IsShape(sprite) ? Math.Min(rect.Height / 2, 22 * Scale) + gap : 12 * Scale;
        var roundness = Math.Clamp(2 * radius / Math.Max(1, Math.Min(ring.Width, ring.Height)), 0, 1);
        Raylib.DrawRectangleRoundedLinesEx(ring, roundness, 12, Math.Max(3, 7 * Scale), ToColor(Theme.LightBlue));
    }

    private static bool Faded(Control control)
    {
        for (var c = control; c is not null; c = c.Parent)
        {
            if (c is Button { Interactable: false } or Toggle { Interactable: false } or BoardView { Interactable: false })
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

    private void DrawBox(Rectangle rect, float radius, Color color)
    {
        if (Opaque(color))
            Unblended();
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
            var plain = ToColor(color, fade);
            if (Opaque(plain))
                Unblended();
            Raylib.DrawRectangleRec(drawn, plain);
            return;
        }
        if (Sprites.IsShape(sprite))
        {
            var shapeColor = Theme.ShapeSprites[sprite] is { } shapeFill ? shapeFill.WithAlpha(color.A) : color;
            DrawBox(drawn, Math.Min(rect.Height / 2, 22 * Scale), ToColor(shapeColor, fade));
            return;
        }
        // the picture with the levels its size on the screen samples (the whole picture's size, of a part)
        if (sprites.Get(sprite, (rect, drawn, fill), static (width, height, at) => SpriteTarget(width, height, at.rect, at.drawn, at.fill) is var whole ? (whole.Width / at.fill, whole.Height) : default) is not { } texture)
            return;
        var source = new Rectangle(0, 0, texture.Width * fill, texture.Height);
        var tint = ToColor(color, fade);
        if (Opaque(tint) && sprites.IsOpaque(sprite))
            Unblended();
        Raylib.DrawTexturePro(texture, source, SpriteTarget(texture, rect, drawn, fill), Vector2.Zero, 0, tint);
    }

    /// <summary>Where a picture is drawn in its rectangle: its shape kept, centred; of a part (fill below 1), from the left.</summary>
    private static Rectangle SpriteTarget(Texture2D texture, Rectangle rect, Rectangle drawn, float fill) =>
        SpriteTarget(texture.Width, texture.Height, rect, drawn, fill);

    private static Rectangle SpriteTarget(int pictureWidth, int pictureHeight, Rectangle rect, Rectangle drawn, float fill)
    {
        var aspect = (float)pictureWidth / pictureHeight;
        var width = Math.Min(drawn.Width, rect.Height * aspect * fill);
        var height = fill < 1 ? rect.Height : Math.Min(rect.Height, rect.Width / aspect);
        return new Rectangle(rect.X + (rect.Width - (fill < 1 ? rect.Width : width)) / 2, rect.Y + (rect.Height - height) / 2, fill < 1 ? drawn.Width : width, height);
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
        DrawImage(button.Sprite, color, PictureRect(button, rect), button.FillAmount, fade);
        Blended();
        if (Hovered == button && button.SpriteArea is not null && button.Interactable)
            Raylib.DrawRectangleRoundedLinesEx(rect, Math.Clamp(44 * Scale / Math.Max(1, Math.Min(rect.Width, rect.Height)), 0, 1), 12, Math.Max(2, 3 * Scale), ToColor(Theme.LightBlue.WithAlpha(0.8f)));
        if (Hovered == button && button.Interactable && button.Sprite is { } s && Sprites.IsShape(s))
            Raylib.DrawRectangleRoundedLinesEx(rect, Math.Clamp(2 * Math.Min(rect.Height / 2, 22 * Scale) / Math.Max(1, Math.Min(rect.Width, rect.Height)), 0, 1), 12, Math.Max(2, 3 * Scale), ToColor(Theme.LightBlue.WithAlpha(0.8f)));
    }

    /// <summary>Where a control's picture goes in the window: its own area, or the whole control.</summary>
    private Rectangle PictureRect(UiImage image, Rectangle rect) => image.SpriteArea is { } area
        ? new Rectangle(rect.X + area.X * Scale, rect.Y + area.Y * Scale, area.Width * Scale, area.Height * Scale)
        : rect;

    private void DrawToggle(Toggle toggle, Rectangle rect, float fade)
    {
        var color = toggle.IsOn ? Theme.LightBlue : toggle.Color;
        if (Hovered == toggle && toggle.Interactable)
            color = Lighter(color, 0.12f);
        DrawImage(toggle.Sprite ?? Theme.ButtonSprite, color, rect, 1, fade);
    }

    private void DrawRaw(RawImage raw, Rectangle rect)
    {
        if (raw.Color.A <= 0 || raw.Video is not IVideoTexture { CurrentTexture: { } texture })
            return;
        var aspect = (float)texture.Width / texture.Height;
        var width = Math.Min(rect.Width, rect.Height * aspect);
        var height = width / aspect;
        var target = new Rectangle(rect.X + (rect.Width - width) / 2, rect.Y + (rect.Height - height) / 2, width, height);
        // over its kept ground a new picture draws only the tiles it changed, each on its ground again
        var only = layer == Layer.Above && raw == keptClip && keptTilesOnly ? keptTiles : null;
        if (only is not null)
            CopyKept(texture, target, only);
        if (raw.Additive)
            Raylib.BeginBlendMode(BlendMode.Additive);
        var color = ToColor(raw.Color);
        var across = ClipTiles.Across(texture.Width);
        var down = ClipTiles.Across(texture.Height);
        for (var ty = 0; ty < down; ty++)
        {
            for (var tx = 0; tx < across; tx++)
            {
                if (only is not null && !only[ty * across + tx])
                    continue;
                var (source, dest) = Tile(texture, target, tx, ty);
                Raylib.DrawTexturePro(texture, source, dest, Vector2.Zero, 0, color);
                ClipTilesDrawn++;
            }
        }
        if (raw.Additive)
            Raylib.EndBlendMode();
    }

    /// <summary>One tile of a clip's picture: its texels and where they are drawn in the picture's target.</summary>
    private static (Rectangle Source, Rectangle Dest) Tile(Texture2D texture, Rectangle target, int tx, int ty)
    {
        var x = tx * ClipTiles.Size;
        var y = ty * ClipTiles.Size;
        var w = Math.Min(ClipTiles.Size, texture.Width - x);
        var h = Math.Min(ClipTiles.Size, texture.Height - y);
        var sx = target.Width / texture.Width;
        var sy = target.Height / texture.Height;
        return (new Rectangle(x, y, w, h), new Rectangle(target.X + x * sx, target.Y + y * sy, w * sx, h * sy));
    }

    private void DrawInput(InputField field, Rectangle rect)
    {
        DrawBox(rect, 18 * Scale, ToColor(Theme.Button));
        Blended();
        if (Focused == field)
            Raylib.DrawRectangleRoundedLinesEx(rect, Math.Clamp(36 * Scale / Math.Max(1, Math.Min(rect.Width, rect.Height)), 0, 1), 12, Math.Max(2, 3 * Scale), ToColor(Theme.LightBlue));
        var shown = Bounded(field.Value.Length > 0 ? field.Value : field.Placeholder);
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

    public void Dispose()
    {
        ReleaseKept();
        if (boardDrawn.Side != 0)
            Raylib.UnloadRenderTexture(boardTexture);
        boardDrawn = (0, 0, -1);
    }
}
