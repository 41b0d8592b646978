using Oche.Core.Board;
using Oche.Core.Data;
using Oche.Core.I18n;
using Oche.Core.Platform;
using Oche.Core.Platform.Ui;

namespace Oche.Core.App;

/// <summary>The three services that live for the whole run.</summary>
public sealed record AppServices(
    SetupDataController SetupData,
    PlayerRegistryController Registry,
    LocalizationManager Localization)
{
    /// <summary>The match being played, recorded across the game screens a Medley passes through.</summary>
    public required History.MatchRecording Match { get; init; }
}

/// <summary>What every screen controller is given when its screen opens.</summary>
public sealed class ScreenContext
{
    private readonly List<IAudioSource> sources = [];
    private readonly List<IVideoPlayer> players = [];
    private readonly List<IBoardLink> links = [];
    private readonly List<IWebView> webViews = [];

    internal ScreenContext(int number, string? hint, Control root, AppServices services, AppPlatform platform, TaskScope tasks, ScreenHost screens)
    {
        Number = number;
        Hint = hint;
        Root = root;
        Services = services;
        Platform = platform;
        Tasks = tasks;
        Screens = screens;
    }

    public int Number { get; }

    /// <summary>What the screen that opened this one asked it to show first, if anything.</summary>
    public string? Hint { get; }

    /// <summary>The screen's control tree.</summary>
    public Control Root { get; }

    public AppServices Services { get; }

    public AppPlatform Platform { get; }

    /// <summary>The screen's timed tasks, cancelled when the screen is left.</summary>
    public TaskScope Tasks { get; }

    public ScreenHost Screens { get; }

    public SetupDataController SetupData => Services.SetupData;

    public PlayerRegistryController Registry => Services.Registry;

    public LocalizationManager Localization => Services.Localization;

    /// <summary>The match being played, recorded across the game screens.</summary>
    public History.MatchRecording Match => Services.Match;

    public ILog Log => Platform.Log;

    /// <summary>An audio source of this screen, released when the screen is left.</summary>
    public IAudioSource CreateAudioSource(string name)
    {
        var source = Platform.Audio.CreateSource(name);
        sources.Add(source);
        return source;
    }

    /// <summary>A link to the board for this screen, started now and shut down when the screen is left.</summary>
    public IBoardLink OpenBoardLink(IBoardLinkHost host)
    {
        var link = Screens.BoardLinks(this, host);
        links.Add(link);
        link.Start();
        return link;
    }

    /// <summary>A clip player of this screen, released when the screen is left.</summary>
    public IVideoPlayer CreateVideoPlayer(string name)
    {
        var player = Platform.Video.CreatePlayer(name);
        players.Add(player);
        return player;
    }

    /// <summary>A web view of this screen, destroyed when the screen is left.</summary>
    public IWebView CreateWebView(string name)
    {
        webViews.RemoveAll(v => v.IsDestroyed);
        var view = Platform.WebViews.Create(name);
        webViews.Add(view);
        return view;
    }

    internal void Release()
    {
        foreach (var view in webViews)
            view.Destroy();
        webViews.Clear();
        foreach (var link in links)
            link.Shutdown();
        links.Clear();
        Tasks.CancelAll();
        foreach (var source in sources)
            source.Release();
        sources.Clear();
        foreach (var player in players)
            player.Release();
        players.Clear();
    }
}

/// <summary>The controller of one screen: started when the screen opens, stepped every frame, dropped when it is left.</summary>
public abstract class ScreenController(ScreenContext context)
{
    protected ScreenContext Context { get; } = context;

    public virtual void Start()
    {
    }

    /// <summary>The per-frame step.</summary>
    public virtual void Update(double deltaTime)
    {
    }

    /// <summary>A key meant for the screen; true when the screen used it.</summary>
    public virtual bool OnKey(AppKey key) => false;

    /// <summary>The screen is being left; its tasks and sounds end right after.</summary>
    public virtual void OnDestroy()
    {
    }
}

/// <summary>A screen the app can open: its number, its layout and its controller.</summary>
public sealed record ScreenDefinition(
    int Number,
    string Name,
    Func<Control> BuildLayout,
    Func<ScreenContext, ScreenController> CreateController);

/// <summary>
/// Shows one screen at a time. Opening a screen takes effect at the start of the next frame: the old
/// controller is told, its tasks are cancelled and its sounds released, then the new tree is built,
/// its fixed labels filled, and its controller started.
/// </summary>
public sealed class ScreenHost
{
    private readonly Dictionary<int, ScreenDefinition> screens = [];
    private readonly AppServices services;
    private readonly AppPlatform platform;
    private readonly Scheduler scheduler;
    private ScreenContext? context;
    private int? pending;
    private string? pendingHint;
    private double lastUpdate = double.NaN;

    internal ScreenHost(IEnumerable<ScreenDefinition> definitions, AppServices services, AppPlatform platform, Scheduler scheduler, MainThreadQueue mainThread,
        Func<ScreenContext, IBoardLinkHost, IBoardLink> boardLinks)
    {
        BoardLinks = boardLinks;
        MainThread = mainThread;
        foreach (var definition in definitions)
            screens[definition.Number] = definition;
        this.services = services;
        this.platform = platform;
        this.scheduler = scheduler;
    }

    /// <summary>The virtual board, when the app plays with one; game screens opened later show it.</summary>
    public SimulatedBoard? VirtualBoard { get; set; }

    /// <summary>How a game screen reaches the board.</summary>
    public Func<ScreenContext, IBoardLinkHost, IBoardLink> BoardLinks { get; }

    /// <summary>Where work done off the main thread hands its result back.</summary>
    public MainThreadQueue MainThread { get; }

    /// <summary>The number of the screen shown, or null before the first one opens.</summary>
    public int? Current => context?.Number;

    public Control? Root => context?.Root;

    public ScreenController? Controller { get; private set; }

    /// <summary>Counts screen changes, so the window knows to draw a new tree.</summary>
    public int Generation { get; private set; }

    public bool Has(int number) => screens.ContainsKey(number);

    /// <summary>
    /// Opens a screen by number at the next frame; an unknown number is logged and ignored.
    /// The hint tells the new screen what to show first (for instance a submenu).
    /// </summary>
    public void Open(int number, string? hint = null)
    {
        if (!screens.ContainsKey(number))
        {
            platform.Log.Error("Screen " + number + " does not exist; staying on screen " + (Current?.ToString() ?? "none"));
            return;
        }
        pending = number;
        pendingHint = hint;
    }

    /// <summary>Opens the shown screen anew at the next frame.</summary>
    public void Reload()
    {
        if (Current is { } number)
        {
            pending = number;
            pendingHint = null;
        }
    }

    public bool HasPending => pending is not null;

    /// <summary>Set once the user has chosen to quit; the window closes as when it is closed by hand.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the app to end: the window leaves its loop and shuts down the usual way.</summary>
    public void Quit()
    {
        QuitRequested = true;
    }

    /// <summary>
    /// A key on the shown screen: the screen's own keys first, then the keyboard focus moves or touches
    /// a control. True when the key was used.
    /// </summary>
    public bool Key(AppKey key) =>
        Root is { } root && KeyboardFocus.Of(root).Key(key, Controller is { } controller ? controller.OnKey : null);

    /// <summary>Carries out a pending open.</summary>
    internal void ApplyPending()
    {
        if (pending is not { } number)
            return;
        var hint = pendingHint;
        pending = null;
        pendingHint = null;
        // the focus ring stays shown from screen to screen while the keyboard is in use
        var keyboardInUse = Root is { } left && KeyboardFocus.Of(left).Visible;
        Leave();
        var definition = screens[number];
        platform.Log.Info("Opening screen " + number + " (" + definition.Name + ")");
        var root = definition.BuildLayout();
        var tasks = scheduler.CreateScope("screen " + number + " " + definition.Name);
        context = new ScreenContext(number, hint, root, services, platform, tasks, this);
        KeyboardFocus.Of(root).Visible = keyboardInUse;
        Generation++;
        FillLocalizedLabels(root);
        Controller = definition.CreateController(context);
        lastUpdate = scheduler.Clock.Now;
        Controller.Start();
    }

    internal void Update()
    {
        if (Controller is null)
            return;
        var now = scheduler.Clock.Now;
        var delta = double.IsNaN(lastUpdate) ? 0 : now - lastUpdate;
        lastUpdate = now;
        Controller.Update(delta);
    }

    internal void Leave()
    {
        if (context is null)
            return;
        Controller?.OnDestroy();
        context.Release();
        Controller = null;
        context = null;
    }

    private void FillLocalizedLabels(Control root)
    {
        foreach (var control in root.Descendants().Prepend(root))
        {
            if (control.localizedText is not { } localized)
                continue;
            if (control is Text text)
                text.Value = services.Localization.GetLocalizedValue(localized.key);
            else
                platform.Log.Info("can not find Text Obj");
        }
    }
}
