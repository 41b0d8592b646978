using System.Numerics;
using Oche.Core.Platform.Ui;
using Raylib_cs;

namespace Oche.Desktop.Render;

/// <summary>
/// A clip playing over a still screen: the picture of everything drawn beneath the clip is kept in a
/// texture of the window's size, painted when the clip starts and wherever something beneath it
/// changes. A new picture of the clip then draws only the clip's rectangle: the kept ground copied as
/// it is, the clip's picture, and whatever lies over the clip; the screen's controls beneath are not
/// drawn again. With nothing over the clip and nothing else changed, only the tiles of the picture
/// that changed are drawn, each on its kept ground. The celebration's clip adds its light over the
/// whole screen twelve times a second, so this is most of what the window costs while it plays.
/// </summary>
public sealed partial class Renderer
{
    /// <summary>Which part of the tree a walk draws: all of it, what lies beneath the kept clip, or the clip and what lies over it.</summary>
    private enum Layer
    {
        All,
        Beneath,
        Above,
    }

    private Layer layer;
    private bool pastClip;

    private RawImage? surveyedClip;
    private int surveyedClips;
    private readonly List<Rectangle> beneathChanged = [];

    private RawImage? keptClip;
    private Rectangle keptRect;
    private RenderTexture2D kept;
    private (int Width, int Height) keptSize;
    private bool keptStale = true;
    private readonly List<Rectangle> keptRepaint = [];
    private readonly List<Rectangle> keptInside = [];

    /// <summary>How many pixels of kept ground were painted so far (for tests and the benchmark).</summary>
    public long KeptPixelsPainted { get; private set; }

    /// <summary>The rectangle (window pixels) where the kept ground is drawn under a playing clip; none while no clip plays.</summary>
    public Rectangle? KeptArea => keptClip is null ? null : keptRect;

    /// <summary>The controls drawn after the clip (over it, where they meet its rectangle).</summary>
    private readonly List<Control> overClip = [];

    /// <summary>True for a frame whose only change is the clip's next picture, with nothing drawn over the clip: only its changed tiles are drawn.</summary>
    private bool keptTilesOnly;
    private bool[] keptTiles = [];
    private long keptPicture = -1;

    private void BeginClipSurvey()
    {
        surveyedClip = null;
        surveyedClips = 0;
        overClip.Clear();
    }

    /// <summary>A clip that shows a picture is one the ground beneath can be kept for.</summary>
    private void SurveyClip(RawImage raw)
    {
        if (raw.Color.A <= 0 || raw.Video is not IVideoTexture { CurrentTexture: not null })
            return;
        surveyedClip = raw;
        surveyedClips++;
    }

    /// <summary>
    /// After the damage survey: keeps the ground beneath the one clip shown (none when no clip or more
    /// than one shows a picture), and notes where the kept ground must be painted again before drawing:
    /// all of it when the clip is new, moved, or everything is drawn again; otherwise where anything but
    /// the clip's own picture changed.
    /// </summary>
    private void PlanKept(bool whole, int width, int height)
    {
        keptRepaint.Clear();
        keptTilesOnly = false;
        if (surveyedClips != 1 || !marks.TryGetValue(surveyedClip!, out var mark) || WindowPixels(mark, width, height) is not { } rect)
        {
            keptClip = null;
            keptStale = true;
            return;
        }
        if (whole || keptStale || keptClip != surveyedClip || !Same(keptRect, rect) || keptSize != (width, height))
        {
            keptStale = true;
            keptRepaint.Add(rect);
        }
        else
        {
            keptInside.Clear();
            foreach (var r in beneathChanged)
            {
                var cut = Intersect(r, rect);
                if (cut.Width > 0 && cut.Height > 0)
                    keptInside.Add(cut);
            }
            Join(keptInside, keptRepaint, (long)width * height);
        }
        var video = (IVideoTexture)surveyedClip!.Video!;
        var tiles = video.ChangedTiles;
        // the marks before this frame's are in the other dictionary now: the clip's own look (its
        // colour, place) must not have changed, only its picture
        var onlyPicture = marking.TryGetValue(surveyedClip, out var before) && before with { Extra = mark.Extra } == mark;
        keptTilesOnly = !keptStale && onlyPicture && beneathChanged.Count == 0 && video.Picture == keptPicture + 1 && tiles.Length > 0 && NothingOver(rect);
        if (keptTilesOnly)
        {
            if (keptTiles.Length != tiles.Length)
                keptTiles = new bool[tiles.Length];
            tiles.CopyTo(keptTiles);
        }
        keptPicture = video.Picture;
        keptClip = surveyedClip;
        keptRect = rect;
        keptSize = (width, height);
    }

    /// <summary>True when nothing is drawn over the clip inside its rectangle (a focus ring around its panel would be).</summary>
    private bool NothingOver(Rectangle rect)
    {
        foreach (var control in overClip)
            if (Touches(control, rect))
                return false;
        for (var c = surveyedClip!.Parent; c is not null; c = c.Parent)
            if (c == FocusRing)
                return false;
        return true;
    }

    private static bool Same(Rectangle a, Rectangle b) => a.X == b.X && a.Y == b.Y && a.Width == b.Width && a.Height == b.Height;

    /// <summary>
    /// Everything the renderer draws into its own textures, done before a frame's drawing begins on its
    /// target: the boards, then the ground kept beneath a playing clip where it changed.
    /// </summary>
    public void PaintTextures(Control root)
    {
        PaintBoards(root);
        if (keptClip is null)
        {
            ReleaseKept();
            return;
        }
        if (keptRepaint.Count == 0)
            return;
        if (kept.Id == 0 || kept.Texture.Width != keptSize.Width || kept.Texture.Height != keptSize.Height)
        {
            ReleaseKept();
            kept = LoadColourTarget(keptSize.Width, keptSize.Height);
            if (kept.Id == 0)
            {
                keptClip = null;
                keptRepaint.Clear();
                return;
            }
        }
        Raylib.BeginTextureMode(kept);
        layer = Layer.Beneath;
        foreach (var area in keptRepaint)
        {
            Raylib.BeginScissorMode((int)area.X, (int)area.Y, (int)area.Width, (int)area.Height);
            Raylib.ClearBackground(Letterbox);
            drawArea = area;
            pastClip = false;
            DrawRange(0, placed.Count, area);
            Raylib.EndScissorMode();
            KeptPixelsPainted += (long)area.Width * (long)area.Height;
        }
        drawArea = null;
        layer = Layer.All;
        Raylib.EndTextureMode();
        keptRepaint.Clear();
        keptStale = false;
    }

    /// <summary>
    /// Draws an area that meets the playing clip's rectangle: outside it as usual, inside it the kept
    /// ground, then the clip and what lies over it. False when no clip's ground is kept there.
    /// </summary>
    private bool DrawOverKept(Rectangle area)
    {
        if (keptClip is null || kept.Id == 0 || keptStale)
            return false;
        var inside = Intersect(area, keptRect);
        if (inside.Width <= 0 || inside.Height <= 0)
            return false;
        // the parts of the area around the clip's rectangle: above, below, left, right of it
        var top = inside.Y - area.Y;
        var bottom = area.Y + area.Height - (inside.Y + inside.Height);
        if (top > 0)
            DrawArea(new Rectangle(area.X, area.Y, area.Width, top));
        if (bottom > 0)
            DrawArea(new Rectangle(area.X, inside.Y + inside.Height, area.Width, bottom));
        if (inside.X > area.X)
            DrawArea(new Rectangle(area.X, inside.Y, inside.X - area.X, inside.Height));
        if (area.X + area.Width > inside.X + inside.Width)
            DrawArea(new Rectangle(inside.X + inside.Width, inside.Y, area.X + area.Width - (inside.X + inside.Width), inside.Height));

        Raylib.BeginScissorMode((int)inside.X, (int)inside.Y, (int)inside.Width, (int)inside.Height);
        // the clip's changed tiles copy their own ground as the clip is drawn
        if (!keptTilesOnly)
            CopyKept(new Rectangle(0, 0, kept.Texture.Width, kept.Texture.Height));
        layer = Layer.Above;
        pastClip = false;
        drawArea = inside;
        DrawRange(0, placed.Count, inside);
        drawArea = null;
        layer = Layer.All;
        Raylib.EndScissorMode();
        return true;
    }

    /// <summary>The kept ground under the clip's tiles that changed, copied as it is.</summary>
    private void CopyKept(Texture2D texture, Rectangle target, bool[] tiles)
    {
        var across = ClipTiles.Across(texture.Width);
        BeginCopy();
        for (var i = 0; i < tiles.Length; i++)
            if (tiles[i])
                DrawKept(Tile(texture, target, i % across, i / across).Dest);
        Raylib.EndBlendMode();
    }

    /// <summary>Copies a rectangle of the kept ground to the same place of the target.</summary>
    private void CopyKept(Rectangle r)
    {
        BeginCopy();
        DrawKept(r);
        Raylib.EndBlendMode();
    }

    /// <summary>Copying, alpha too: the kept pixels replace what the frame before left there.</summary>
    private static void BeginCopy()
    {
        Rlgl.SetBlendFactors(Rlgl.ONE, Rlgl.ZERO, Rlgl.FUNC_ADD);
        Raylib.BeginBlendMode(BlendMode.Custom);
    }

    // a render texture is stored bottom up
    private void DrawKept(Rectangle r) =>
        Raylib.DrawTexturePro(kept.Texture, new Rectangle(r.X, kept.Texture.Height - r.Y - r.Height, r.Width, -r.Height), r, Vector2.Zero, 0, Color.White);

    /// <summary>True while the walk is inside its layer; meeting the kept clip turns the walk from beneath it to over it.</summary>
    private bool InLayer(Control control)
    {
        switch (layer)
        {
            case Layer.Beneath:
                if (pastClip)
                    return false;
                if (control == keptClip)
                {
                    pastClip = true;
                    return false;
                }
                return true;
            case Layer.Above:
                if (control == keptClip)
                    pastClip = true;
                return true;
            default:
                return true;
        }
    }

    /// <summary>True when the walk draws a control's own pixels now (not only its children's).</summary>
    private bool DrawsOwn() => layer switch
    {
        Layer.Beneath => !pastClip,
        Layer.Above => pastClip,
        _ => true,
    };

    /// <summary>A render target of only a colour texture: the kept ground needs no depth buffer.</summary>
    private static unsafe RenderTexture2D LoadColourTarget(int width, int height)
    {
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (target.Id == 0)
            return default;
        Rlgl.EnableFramebuffer(target.Id);
        var texture = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(target.Id, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        var complete = Rlgl.FramebufferComplete(target.Id);
        Rlgl.DisableFramebuffer();
        target.Texture = new Texture2D { Id = texture, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        if (!complete)
        {
            Raylib.UnloadRenderTexture(target);
            return default;
        }
        return target;
    }

    private void ReleaseKept()
    {
        if (kept.Id != 0)
            Raylib.UnloadRenderTexture(kept);
        kept = default;
        keptStale = true;
    }
}
