using System.Numerics;
using Oche.Core.App;
using Oche.Core.Platform;
using Oche.Core.Platform.Ui;
using Oche.Desktop.Render;
using Raylib_cs;

namespace Oche.Desktop.Pages;

/// <summary>What a page view shows.</summary>
public enum PageState
{
    /// <summary>No page asked for, or the page could not be read.</summary>
    None,

    /// <summary>The page is being read and parsed on a worker.</summary>
    Loading,

    /// <summary>The page is there.</summary>
    Shown,

    /// <summary>The page was larger or deeper than a page may be; a short message stands in its place.</summary>
    BeyondBounds,
}

/// <summary>
/// The desktop's web view: a shipped page parsed into text blocks and drawn over its frame's rectangle
/// with the app's fonts, scrolled by the wheel, a drag and the keys, closed by Escape when its screen agrees.
/// A page is read and parsed on a worker, and the result comes back through the main-thread queue, so
/// the window goes on meanwhile; a load that takes longer than a frame shows a short loading text.
/// </summary>
public sealed class PageView : IWebView
{
    /// <summary>The text shown while a page takes longer than a frame to load.</summary>
    public const string LoadingKey = "Page_Loading";

    /// <summary>The text shown in place of a page beyond the bounds.</summary>
    public const string BeyondBoundsKey = "Page_TooLarge";

    /// <summary>Seconds a load may take before its loading text shows: a frame.</summary>
    public const double LoadingAfter = 1.0 / 60;

    public const float Padding = 48;
    private const float WheelStep = 96;
    private const float KeyStep = 64;
    private const float DragThreshold = 8;
    private const float MaxOverscroll = 140;
    private const float ClipInset = 22;

    private readonly PageFolder folder;
    private readonly ILog log;
    private readonly MainThreadQueue mainThread;
    private readonly Func<string, string> texts;
    private readonly IClock clock;
    private readonly Func<Func<PageDocument>, Task<PageDocument>> worker;
    private readonly Dictionary<string, (float Width, float Height)?> pictureSizes = [];
    private readonly Dictionary<string, Texture2D> textures = [];
    private Func<bool>? shouldClose;
    private Control? frame;
    private PageDocument? page;
    private PageDocument? drawn;
    private string? pageFile;
    private int loads;
    private double loadStarted;
    private CancellationTokenSource? loadCancel;
    private PageLayout? layout;
    private bool textEnsured;
    private float scroll;
    private float overscroll;
    private bool shown;
    private bool dragging;
    private bool isDrag;
    private Vector2 dragFrom;
    private float dragScroll;

    /// <param name="mainThread">The queue a page read on a worker comes back through.</param>
    /// <param name="texts">The localized text of a key.</param>
    /// <param name="worker">Runs the reading and parsing of a page away from the window's thread; a task of the thread pool when none is given.</param>
    public PageView(string name, PageFolder folder, ILog log, MainThreadQueue mainThread, Func<string, string> texts, IClock clock, Func<Func<PageDocument>, Task<PageDocument>>? worker = null)
    {
        Name = name;
        this.folder = folder;
        this.log = log;
        this.mainThread = mainThread;
        this.texts = texts;
        this.clock = clock;
        this.worker = worker ?? (read => Task.Run(read));
    }

    public string Name { get; }

    public bool Bounces { get; set; }

    public bool IsDestroyed { get; private set; }

    /// <summary>Counts every change of what the view draws.</summary>
    public long Revision { get; private set; }

    /// <summary>The page's file on disk, once a page is loaded.</summary>
    public string? PageFile => pageFile;

    /// <summary>The page, once it is loaded and within the bounds.</summary>
    public PageDocument? Page => page;

    public PageState State { get; private set; }

    /// <summary>The work reading and parsing the last page asked for; its result still comes through the main-thread queue.</summary>
    public Task PendingLoad { get; private set; } = Task.CompletedTask;

    /// <summary>What the view draws: the page, the loading text or the message in place of the page.</summary>
    public PageDocument? Drawn => drawn;

    /// <summary>How far the page is scrolled down, in reference pixels.</summary>
    public float Scroll => scroll;

    /// <summary>The most the page can be scrolled, once it is laid out.</summary>
    public float MaxScroll => layout is null || frame is null ? 0 : Math.Max(0, layout.Height - (frame.ScreenRect.Height - 2 * Padding));

    /// <summary>Shown, loaded and over a shown rectangle.</summary>
    public bool IsVisible => shown && !IsDestroyed && frame is { ActiveInHierarchy: true };

    public void BindFrame(Control frame)
    {
        this.frame = frame;
        Revision++;
    }

    public void SetShouldCloseCallback(Func<bool> callback) => shouldClose = callback;

    public Uri? UrlOf(string shippedPath) => folder.UrlOf(shippedPath);

    public void Load(Uri url)
    {
        if (IsDestroyed)
            return;
        if (folder.FileOf(url) is not { } file)
            return;
        var load = ++loads;
        loadCancel?.Cancel();
        var cancel = loadCancel = new CancellationTokenSource();
        pageFile = file;
        page = null;
        SetDrawn(null);
        State = PageState.Loading;
        loadStarted = clock.Now;
        var token = cancel.Token;
        PendingLoad = worker(() => PageDocument.Read(file, token))
            .ContinueWith(read => mainThread.Post(() => Loaded(load, file, read)), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>On the main thread: the page read for a load, unless a newer load or the view's end came first.</summary>
    private void Loaded(int load, string file, Task<PageDocument> read)
    {
        if (load != loads || IsDestroyed)
            return;
        var name = Path.GetFileName(file);
        var error = read.Exception?.GetBaseException();
        switch (error)
        {
            case null when read.IsCompletedSuccessfully:
                page = read.Result;
                State = PageState.Shown;
                SetDrawn(page);
                log.Info("Page loaded: " + name + " (" + page.Blocks.Count + " blocks)");
                break;
            case PageBeyondBoundsException beyond:
                State = PageState.BeyondBounds;
                SetDrawn(PageDocument.Message(texts(BeyondBoundsKey)));
                log.Error("Page " + name + " is not shown: it is " + beyond.Bound);
                break;
            case IOException or UnauthorizedAccessException:
                State = PageState.None;
                SetDrawn(null);
                log.Error("Page " + name + " could not be read: " + error.Message);
                break;
            case null:
                // cancelled: a newer load or the view's end has taken over
                break;
            default:
                State = PageState.None;
                SetDrawn(null);
                log.Error("Page " + name + " could not be parsed: " + error.GetType().Name + ": " + error.Message);
                break;
        }
    }

    /// <summary>Shows a page or a message from its top, laid out anew.</summary>
    private void SetDrawn(PageDocument? document)
    {
        drawn = document;
        layout = null;
        textEnsured = false;
        scroll = 0;
        overscroll = 0;
        Revision++;
    }

    /// <summary>The view's step of every frame: once a load has taken longer than a frame, its loading text shows.</summary>
    public void Tick()
    {
        if (State == PageState.Loading && drawn is null && clock.Now - loadStarted >= LoadingAfter)
            SetDrawn(PageDocument.Message(texts(LoadingKey), RunStyle.Emphasis));
    }

    public void Show(WebViewTransition transition)
    {
        // with no fade and no sliding edge the view is simply there
        shown = true;
        Revision++;
    }

    public void Destroy()
    {
        if (IsDestroyed)
            return;
        IsDestroyed = true;
        shown = false;
        loadCancel?.Cancel();
        foreach (var texture in textures.Values)
            Raylib.UnloadTexture(texture);
        textures.Clear();
        Revision++;
    }

    /// <summary>Asks the screen whether the view may close; it goes when the answer is yes.</summary>
    public bool RequestClose()
    {
        if (IsDestroyed || shouldClose is null || !shouldClose())
            return false;
        Destroy();
        return true;
    }

    /// <summary>Scrolls by a distance in reference pixels, within the page.</summary>
    public void ScrollBy(float delta)
    {
        var next = Math.Clamp(scroll + delta, 0, MaxScroll);
        if (next != scroll)
        {
            scroll = next;
            Revision++;
        }
    }

    public void ScrollTo(float position) => ScrollBy(position - scroll);

    /// <summary>Lays the page out for its frame, when it is not yet or the frame changed width.</summary>
    public PageLayout? Layout(FontBook fonts)
    {
        if (drawn is null || frame is null)
            return null;
        if (!textEnsured)
        {
            fonts.Ensure(drawn.AllText());
            textEnsured = true;
        }
        var width = frame.ScreenRect.Width - 2 * Padding;
        if (layout is null || Math.Abs(layout.Width - width) > 0.5f)
        {
            layout = PageLayout.Build(drawn, width, new FontMeasure(fonts), PictureOf);
            scroll = Math.Clamp(scroll, 0, MaxScroll);
        }
        return layout;
    }

    /// <summary>This frame's mouse and keys while the view is the one on top; true when it changed.</summary>
    public bool HandleInput(Renderer renderer, FontBook fonts)
    {
        if (!IsVisible)
            return false;
        var before = Revision;
        Tick();
        if (Layout(fonts) is null)
        {
            // nothing to scroll yet; the view still closes
            if (Raylib.IsKeyPressed(KeyboardKey.Escape))
                RequestClose();
            return Revision != before;
        }
        var rect = frame!.ScreenRect;
        var mouse = renderer.ToCanvas(Raylib.GetMousePosition());
        var over = rect.Contains(mouse.X, mouse.Y);
        var wheel = Raylib.GetMouseWheelMove();
        if (over && wheel != 0)
            ScrollBy(-wheel * WheelStep);
        // every press and release of this pass, in order: a tap on a link let go within the frame counts
        foreach (var down in MouseButtons.LeftEvents)
        {
            if (down && over)
            {
                dragging = true;
                isDrag = false;
                dragFrom = mouse;
                dragScroll = scroll;
            }
            else if (!down && dragging)
            {
                dragging = false;
                if (!isDrag && over && LinkAt(mouse.X - rect.X - Padding, mouse.Y - rect.Y - Padding + scroll, fonts) is { } link)
                    Follow(link);
            }
        }
        if (dragging && Raylib.IsMouseButtonDown(MouseButton.Left))
        {
            var moved = dragFrom.Y - mouse.Y;
            if (isDrag || Math.Abs(moved) > DragThreshold)
            {
                isDrag = true;
                var target = dragScroll + moved;
                ScrollTo(target);
                var past = target < 0 ? target : target > MaxScroll ? target - MaxScroll : 0;
                var stretched = Bounces ? Math.Clamp(past * 0.4f, -MaxOverscroll, MaxOverscroll) : 0;
                if (stretched != overscroll)
                {
                    overscroll = stretched;
                    Revision++;
                }
            }
        }
        if (!dragging && overscroll != 0)
        {
            // the page springs back to its edge
            overscroll = Math.Abs(overscroll) < 1 ? 0 : overscroll * 0.75f;
            Revision++;
        }
        var page = rect.Height - 2 * Padding;
        if (Pressed(KeyboardKey.Down))
            ScrollBy(KeyStep);
        if (Pressed(KeyboardKey.Up))
            ScrollBy(-KeyStep);
        if (Pressed(KeyboardKey.PageDown))
            ScrollBy(page * 0.9f);
        if (Pressed(KeyboardKey.PageUp))
            ScrollBy(-page * 0.9f);
        if (Raylib.IsKeyPressed(KeyboardKey.Home))
            ScrollTo(0);
        if (Raylib.IsKeyPressed(KeyboardKey.End))
            ScrollTo(MaxScroll);
        if (Raylib.IsKeyPressed(KeyboardKey.Escape))
            RequestClose();
        return Revision != before;
    }

    /// <summary>The link under a point of the page (from its top-left), if any.</summary>
    private string? LinkAt(float x, float y, FontBook fonts)
    {
        foreach (var text in layout!.Texts)
        {
            if (text.Link is null || y < text.Y || y > text.Y + text.Size * PageLayout.LineSpacing || x < text.X)
                continue;
            if (x <= text.X + fonts.Measure(text.Bold ? fonts.Bold : fonts.Regular, text.Text, text.Size))
                return text.Link;
        }
        return null;
    }

    /// <summary>A link to another page of the folder opens it here; a link anywhere else is not followed.</summary>
    public bool Follow(string link)
    {
        if (pageFile is null)
            return false;
        if (link.StartsWith('#'))
            return false;
        if (link.Contains("://", StringComparison.Ordinal) || link.StartsWith("mailto:", StringComparison.OrdinalIgnoreCase))
        {
            log.Info("Page link not followed: " + link);
            return false;
        }
        if (folder.Resolve(pageFile, link) is not { } file || !file.EndsWith(".html", StringComparison.OrdinalIgnoreCase))
            return false;
        Load(new Uri(file));
        return true;
    }

    private static bool Pressed(KeyboardKey key) => Raylib.IsKeyPressed(key) || Raylib.IsKeyPressedRepeat(key);

    /// <summary>Draws the page inside its frame, cut at the frame's edges, with a scroll bar when it is longer.</summary>
    public void Draw(Renderer renderer, FontBook fonts)
    {
        if (!IsVisible || Layout(fonts) is not { } laid)
            return;
        var rect = frame!.ScreenRect;
        var scale = renderer.Scale;
        var offset = renderer.Offset;
        Rectangle ToWindow(float x, float y, float w, float h) => new(offset.X + x * scale, offset.Y + y * scale, w * scale, h * scale);
        // the text ends a little inside the frame, clear of its rounded edge
        var clip = ToWindow(rect.X, rect.Y + ClipInset, rect.Width, rect.Height - 2 * ClipInset);
        Raylib.BeginScissorMode((int)clip.X, (int)clip.Y, (int)Math.Ceiling(clip.Width), (int)Math.Ceiling(clip.Height));
        var left = rect.X + Padding;
        var top = rect.Y + Padding - scroll - overscroll;
        var visibleTop = rect.Y - 80;
        var visibleBottom = rect.Bottom + 80;
        foreach (var box in laid.Boxes)
        {
            if (top + box.Rect.Bottom < visibleTop || top + box.Rect.Y > visibleBottom)
                continue;
            Raylib.DrawRectangleRec(ToWindow(left + box.Rect.X, top + box.Rect.Y, box.Rect.Width, box.Rect.Height), ToColor(box.Color));
        }
        foreach (var picture in laid.Pictures)
        {
            if (top + picture.Rect.Bottom < visibleTop || top + picture.Rect.Y > visibleBottom || TextureOf(picture.File) is not { } texture)
                continue;
            Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height),
                ToWindow(left + picture.Rect.X, top + picture.Rect.Y, picture.Rect.Width, picture.Rect.Height), Vector2.Zero, 0, Color.White);
        }
        foreach (var text in laid.Texts)
        {
            if (top + text.Y + text.Size * 1.5f < visibleTop || top + text.Y > visibleBottom)
                continue;
            var font = text.Bold ? fonts.Bold : fonts.Regular;
            var at = new Vector2(MathF.Round(offset.X + (left + text.X) * scale), MathF.Round(offset.Y + (top + text.Y) * scale));
            var color = ToColor(text.Color);
            fonts.Draw(font, text.Text, at, text.Size * scale, color);
            if (text.Underline)
            {
                var width = fonts.Measure(font, text.Text, text.Size * scale);
                Raylib.DrawRectangleRec(new Rectangle(at.X, at.Y + text.Size * scale * 1.05f, width, Math.Max(1, 2 * scale)), color);
            }
        }
        var max = MaxScroll;
        if (max > 0)
        {
            var track = rect.Height - 2 * 24;
            var thumb = Math.Max(60, track * (rect.Height - 2 * Padding) / laid.Height);
            var at = rect.Y + 24 + (track - thumb) * (scroll / max);
            var bar = ToWindow(rect.Right - 22, at, 10, thumb);
            Raylib.DrawRectangleRounded(bar, 1, 6, ToColor(Theme.TextDim.WithAlpha(0.7f)));
        }
        Raylib.EndScissorMode();
    }

    private Texture2D? TextureOf(string file)
    {
        if (textures.TryGetValue(file, out var texture))
            return texture;
        texture = Raylib.LoadTexture(file);
        if (texture.Id == 0)
            return null;
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        textures[file] = texture;
        return texture;
    }

    /// <summary>A picture's file and size, when it is a picture of the pages folder the window can draw.</summary>
    private (string File, float Width, float Height)? PictureOf(ImageBlock image)
    {
        if (pageFile is null || folder.Resolve(pageFile, image.Source) is not { } file)
            return null;
        var extension = Path.GetExtension(file).ToLowerInvariant();
        if (extension is not (".png" or ".gif"))
        {
            log.Error("Page picture " + image.Source + " is not a PNG or GIF picture");
            return null;
        }
        if (!pictureSizes.TryGetValue(file, out var size))
        {
            var loaded = Raylib.LoadImage(file);
            size = loaded.Width > 0 && loaded.Height > 0 ? (loaded.Width, loaded.Height) : null;
            Raylib.UnloadImage(loaded);
            pictureSizes[file] = size;
        }
        return size is { } s ? (file, s.Width, s.Height) : null;
    }

    private static Color ToColor(Rgba c) => new(
        (byte)Math.Clamp(c.R * 255 + 0.5f, 0, 255),
        (byte)Math.Clamp(c.G * 255 + 0.5f, 0, 255),
        (byte)Math.Clamp(c.B * 255 + 0.5f, 0, 255),
        (byte)Math.Clamp(c.A * 255 + 0.5f, 0, 255));

    private sealed class FontMeasure(FontBook fonts) : ITextMeasure
    {
        public float Width(string text, bool bold, float size) => fonts.Measure(bold ? fonts.Bold : fonts.Regular, text, size);
    }
}

/// <summary>The desktop's web views: made by the screens, drawn over the screen, the top one taking the input.</summary>
public sealed class PageViews(PageFolder folder, ILog log, IClock clock) : IWebViews
{
    private readonly List<PageView> views = [];

    public IReadOnlyList<PageView> Views => views;

    /// <summary>The queue the pages read on workers come back through; set once the app exists.</summary>
    public MainThreadQueue? MainThread { get; set; }

    /// <summary>The localized text of a key, for the view's own short texts.</summary>
    public Func<string, string> Texts { get; set; } = key => key;

    public IWebView Create(string name)
    {
        views.RemoveAll(v => v.IsDestroyed);
        var view = new PageView(name, folder, log, MainThread ?? throw new InvalidOperationException("the page views have no main-thread queue"), Texts, clock);
        views.Add(view);
        return view;
    }

    /// <summary>Counts the changes of every view, so the window knows to draw.</summary>
    public long Revision => views.Sum(v => v.Revision) + views.Count;

    /// <summary>True while a page is shown over the screen.</summary>
    public bool AnyVisible => views.Exists(v => v.IsVisible);

    /// <summary>The view on top, if one is shown.</summary>
    public PageView? Top => views.LastOrDefault(v => v.IsVisible);

    public bool HandleInput(Renderer renderer, FontBook fonts) => Top?.HandleInput(renderer, fonts) ?? false;

    public void Draw(Renderer renderer, FontBook fonts)
    {
        foreach (var view in views)
            view.Draw(renderer, fonts);
    }
}
