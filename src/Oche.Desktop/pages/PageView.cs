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
/// The desktop's web view: a shipped page parsed into text blocks, laid out and put in its frame's place
/// in the control tree as a scroll view of the laid-out lines (<see cref="PageTree"/>), which the window
/// draws, scrolls (the wheel, a drag, the keys) and touches (its links) as it does any other control;
/// Escape closes it when its screen agrees. A page is read and parsed on a worker, and the result comes
/// back through the main-thread queue, so the window goes on meanwhile; a load that takes longer than a
/// frame shows a short loading text.
/// </summary>
public sealed partial class PageView : IWebView
{
    /// <summary>The text shown while a page takes longer than a frame to load.</summary>
    public const string LoadingKey = "Page_Loading";

    /// <summary>The text shown in place of a page beyond the bounds.</summary>
    public const string BeyondBoundsKey = "Page_TooLarge";

    /// <summary>Seconds a load may take before its loading text shows: a frame.</summary>
    public const double LoadingAfter = 1.0 / 60;

    public const float Padding = 48;
    private const float KeyStep = 64;
    private const float ClipInset = 22;

    private readonly PageFolder folder;
    private readonly ILog log;
    private readonly MainThreadQueue mainThread;
    private readonly Func<string, string> texts;
    private readonly IClock clock;
    private readonly Func<Func<PageDocument>, Task<PageDocument>> worker;
    private readonly Dictionary<string, (float Width, float Height)?> pictureSizes = [];
    private Func<bool>? shouldClose;
    private Control? frame;
    private PageDocument? page;
    private PageDocument? drawn;
    private string? pageFile;
    private int loads;
    private double loadStarted;
    private CancellationTokenSource? loadCancel;
    private PageLayout? layout;
    private bool shown;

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
    public float Scroll => tree?.ScrollOffset ?? 0;

    /// <summary>The most the page can be scrolled, once it is laid out.</summary>
    public float MaxScroll => tree is null ? 0 : Math.Max(0, tree.ContentHeight - tree.Rect.Height);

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
        DropTree();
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
        if (tree is not null)
            tree.Active = true;
        Revision++;
    }

    public void Destroy()
    {
        if (IsDestroyed)
            return;
        IsDestroyed = true;
        shown = false;
        loadCancel?.Cancel();
        DropTree();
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
        if (tree is null || MaxScroll <= 0)
            return;
        var next = Math.Clamp(Scroll + delta, 0, MaxScroll);
        tree.VerticalNormalizedPosition = 1 - next / MaxScroll;
    }

    public void ScrollTo(float position) => ScrollBy(position - Scroll);

    /// <summary>Lays the page out for its frame, when it is not yet or the frame changed width.</summary>
    public PageLayout? Layout(FontBook fonts)
    {
        if (drawn is null || frame is null)
            return null;
        var width = frame.Rect.Width - 2 * Padding;
        if (layout is null || Math.Abs(layout.Width - width) > 0.5f)
        {
            fonts.Ensure(drawn.AllText());
            layout = PageLayout.Build(drawn, width, new FontMeasure(fonts), PictureOf);
            DropTree();
        }
        return layout;
    }

    /// <summary>
    /// The view's step of every pass of the window: the loading text once a load takes longer than a frame,
    /// and the page put in the tree once it is laid out; true when what is shown changed.
    /// </summary>
    public bool Frame(FontBook fonts)
    {
        var before = Revision;
        Tick();
        if (!IsDestroyed && Layout(fonts) is { } laid && tree is null)
            Build(laid, fonts);
        return Revision != before;
    }

    /// <summary>A key while the view is the one on top: the arrows and the page keys scroll it, Escape asks it to close (and goes on to the screen).</summary>
    public bool Key(KeyboardKey key)
    {
        if (!IsVisible)
            return false;
        if (key == KeyboardKey.Escape)
        {
            RequestClose();
            return false;
        }
        var page = (frame!.Rect.Height - 2 * Padding) * 0.9f;
        float? to = key switch
        {
            KeyboardKey.Down => Scroll + KeyStep,
            KeyboardKey.Up => Scroll - KeyStep,
            KeyboardKey.PageDown => Scroll + page,
            KeyboardKey.PageUp => Scroll - page,
            KeyboardKey.Home => 0,
            KeyboardKey.End => MaxScroll,
            _ => null,
        };
        if (to is not { } position)
            return false;
        ScrollTo(position);
        return true;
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

    private sealed class FontMeasure(FontBook fonts) : ITextMeasure
    {
        public float Width(string text, bool bold, float size) => fonts.Measure(bold ? fonts.Bold : fonts.Regular, text, size);
    }
}

/// <summary>The desktop's web views: made by the screens, shown in their frames, the top one taking the page keys.</summary>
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

    /// <summary>Every view's step of a pass of the window; true when what a view shows changed.</summary>
    public bool Frame(FontBook fonts)
    {
        var changed = false;
        foreach (var view in views)
            changed |= view.Frame(fonts);
        return changed;
    }

    /// <summary>A key for the view on top, if one is shown; true when it took the key.</summary>
    public bool Key(KeyboardKey key) => Top?.Key(key) ?? false;
}
