using Oche.Core.App;
using Oche.Core.Board;
using Oche.Core.Platform.Ui;
using Raylib_cs;
using UiImage = Oche.Core.Platform.Ui.Image;

namespace Oche.Desktop.Render;

/// <summary>
/// Opaque controls: a control whose every drawn pixel is opaque hides whatever was drawn before it.
/// Where one covers a whole damaged area, the area is drawn from that control up (the controls before
/// it and the area's clear are left out), and opaque boxes and pictures are drawn without blending,
/// so the software renderer writes their pixels without reading what lies beneath.
/// </summary>
public sealed partial class Renderer
{
    /// <summary>How many damaged areas were drawn from an opaque control that covers them, not from the bottom (for tests).</summary>
    public long AreasCovered { get; private set; }

    /// <summary>While an area is drawn from its cover: the cover's place in the layout; the controls before it are not drawn.</summary>
    private int coverAt = -1;

    private bool blendOff;

    /// <summary>
    /// Where an opaque control's pixels are sure to be opaque (window pixels): its box, less its
    /// rounded corners; none for a control that may leave any pixel of its box translucent.
    /// </summary>
    private readonly record struct Cover(Rectangle Box, float Radius)
    {
        /// <summary>True when every pixel of the area lies within the cover (whole pixels inside the box, clear of the corners).</summary>
        public bool Holds(Rectangle area)
        {
            // a pixel is drawn when its centre lies in the box: the pixels wholly inside surely are
            var left = area.X;
            var top = area.Y;
            var right = area.X + area.Width;
            var bottom = area.Y + area.Height;
            var inset = Radius > 0 ? Radius + 1 : 0;
            var box = Box;
            bool Within(float dx, float dy) =>
                left >= MathF.Ceiling(box.X + dx) && right <= MathF.Floor(box.X + box.Width - dx)
                && top >= MathF.Ceiling(box.Y + dy) && bottom <= MathF.Floor(box.Y + box.Height - dy);
            return Within(inset, 0) || Within(0, inset);
        }
    }

    /// <summary>The place in the layout of the last control drawn whose opaque pixels cover the whole area, or -1.</summary>
    private int CoverOf(Rectangle area)
    {
        for (var i = placed.Count - 1; i >= 0; i--)
        {
            if (OpaqueCover(placed[i]) is { } cover && cover.Holds(area))
                return i;
        }
        return -1;
    }

    /// <summary>Where a placed control's own drawing is opaque, as <see cref="DrawOwn"/> draws it; null where it may not be.</summary>
    private Cover? OpaqueCover(in Placement place)
    {
        var control = place.Control;
        if (control is Text or RawImage or BoardView or ScrollView || Faded(control))
            return null;
        var rect = ToWindow(place.Rect);
        var cover = control switch
        {
            Button button => ImageCover(button.Sprite, button.Color, PictureRect(button, rect), button.FillAmount),
            Toggle toggle => ImageCover(toggle.Sprite ?? Theme.ButtonSprite, toggle.IsOn ? Theme.LightBlue : toggle.Color, rect, 1),
            UiImage image => ImageCover(image.Sprite, image.Color, PictureRect(image, rect), image.FillAmount),
            InputField when Opaque(ToColor(Theme.Button)) => BoxCover(rect, 18 * Scale),
            Panel panel when Opaque(ToColor(panel.Color)) => BoxCover(rect, panel.CornerRadius * Scale),
            _ => null,
        };
        // a scroll view shows its rows only within its own rectangle
        if (cover is { } c && place.Clip is { } clip)
            cover = c with { Box = Intersect(c.Box, ToWindow(clip)) };
        return cover;
    }

    /// <summary>Where a picture drawn by <see cref="DrawImage"/> (never faded: a faded control is not a cover) is opaque.</summary>
    private Cover? ImageCover(string? sprite, Rgba color, Rectangle rect, float fill)
    {
        if (color.A <= 0)
            return null;
        var drawn = fill < 1 ? rect with { Width = rect.Width * fill } : rect;
        if (drawn.Width <= 0)
            return null;
        if (sprite is null)
            return Opaque(ToColor(color)) ? new Cover(drawn, 0) : null;
        if (Sprites.IsShape(sprite))
        {
            var shapeColor = Theme.ShapeSprites[sprite] is { } shapeFill ? shapeFill.WithAlpha(color.A) : color;
            return Opaque(ToColor(shapeColor)) ? BoxCover(drawn, Math.Min(rect.Height / 2, 22 * Scale)) : null;
        }
        if (!Opaque(ToColor(color)) || !sprites.IsOpaque(sprite) || sprites.Get(sprite) is not { } texture)
            return null;
        return new Cover(SpriteTarget(texture, rect, drawn, fill), 0);
    }

    /// <summary>A box as <see cref="DrawBox"/> draws it: a plain rectangle, or its corners rounded by no more than half its shorter side.</summary>
    private static Cover BoxCover(Rectangle rect, float radius) =>
        new(rect, radius <= 0.5f ? 0 : Math.Min(radius, Math.Min(rect.Width, rect.Height) / 2));

    private static bool Opaque(Color color) => color.A == 255;

    /// <summary>Draws what follows without blending: only for drawing whose every pixel is opaque, which blending would leave the same.</summary>
    private void Unblended()
    {
        if (blendOff)
            return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        blendOff = true;
    }

    /// <summary>Draws what follows blended over what lies beneath, as everything but opaque boxes and pictures is drawn.</summary>
    private void Blended()
    {
        if (!blendOff)
            return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        blendOff = false;
    }
}
