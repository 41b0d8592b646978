using Oche.Core.Board;
using Oche.Core.Data;
using Oche.Core.I18n;
using Oche.Core.Platform;

namespace Oche.Core.App;

/// <summary>How an app run is put together beyond its platform.</summary>
public sealed class AppOptions
{
    /// <summary>The screens to run instead of the app's own.</summary>
    public IEnumerable<ScreenDefinition>? Screens { get; init; }

    /// <summary>The radio the board links use; made once the app's scheduler and main-thread queue exist.</summary>
    public Func<OcheApp, IBleCentral>? Radio { get; init; }

    /// <summary>A virtual board on the radio, drawn on the game screens.</summary>
    public Platform.SimulatedBoard? VirtualBoard { get; init; }

    /// <summary>How a game screen reaches the board, instead of a board connection over the radio.</summary>
    public Func<ScreenContext, IBoardLinkHost, IBoardLink>? BoardLinks { get; init; }
}

/// <summary>
/// The whole app, headless: the three services, the screens and the frame. The window and the test
/// harness both run it the same way: <see cref="Start"/> once, then <see cref="Frame"/> per displayed frame.
/// </summary>
public sealed class OcheApp
{
    public OcheApp(AppPlatform platform, AppOptions? options = null)
    {
        options ??= new AppOptions();
        Platform = platform;
        MainThread = new MainThreadQueue();
        Scheduler = new Scheduler(platform.Clock);
        Services = new AppServices(
            new SetupDataController(platform.Storage, platform.Log, platform.Clock),
            new PlayerRegistryController(platform.Storage, platform.Log, platform.Clock),
            new LocalizationManager(platform.ShippedFiles, MainThread, platform.Log))
        {
            Match = new History.MatchRecording(platform.History, platform.Clock, platform.Log),
        };
        Radio = options.Radio?.Invoke(this) ?? new SimulatedRadio(Scheduler);
        Screens = new ScreenHost(options.Screens ?? AppScreens.All(), Services, platform, Scheduler, MainThread,
            options.BoardLinks ?? OpenBoardLink)
        {
            VirtualBoard = options.VirtualBoard,
        };
    }

    public AppPlatform Platform { get; }

    /// <summary>
    /// A game screen's link: the virtual board, when the app plays with it, is in the app and connected at
    /// once; a real board is found, connected and subscribed over the radio.
    /// </summary>
    private IBoardLink OpenBoardLink(ScreenContext context, IBoardLinkHost host) =>
        context.Screens.VirtualBoard is { } board ? new VirtualBoardLink(context, host, board) : new BoardConnection(context, host, Radio);

    public MainThreadQueue MainThread { get; }

    public Scheduler Scheduler { get; }

    public AppServices Services { get; }

    public ScreenHost Screens { get; }

    /// <summary>The radio the game screens find the board with.</summary>
    public IBleCentral Radio { get; }

    public bool IsStarted { get; private set; }

    /// <summary>Loads the stored records and opens the first screen.</summary>
    public void Start()
    {
        if (IsStarted)
            return;
        IsStarted = true;
        Services.SetupData.Start();
        Services.Registry.Start();
        Screens.Open(ScreenNumbers.Splash);
        Screens.ApplyPending();
    }

    /// <summary>
    /// One frame: what other threads posted, a pending change of screen, the timed tasks due,
    /// the clip players, then the shown screen's per-frame step.
    /// </summary>
    public void Frame()
    {
        MainThread.Drain();
        Screens.ApplyPending();
        Scheduler.RunDue();
        Platform.Video.Update(Platform.Clock.Now);
        Screens.ApplyPending();
        Screens.Update();
    }

    /// <summary>Leaves the shown screen, as when the window closes; a match still being played is cut short.</summary>
    public void Stop()
    {
        Screens.Leave();
        Services.Match.End(History.MatchEnd.CutShort);
    }
}
