using Oche.Core.App;
using Oche.Core.Data;
using Oche.Core.History;
using Oche.Core.I18n;
using Oche.Core.Platform;
using Oche.Core.Platform.Files;
using Oche.Core.Platform.Ui;
using Oche.History;

namespace Oche.Testing;

/// <summary>How a harness run is set up.</summary>
public sealed class HarnessOptions
{
    /// <summary>The data folder: null for a fresh one in memory, or a folder on disk (made when missing).</summary>
    public string? DataFolder { get; init; }

    /// <summary>A data folder in memory prepared by the test (files already put in place).</summary>
    public MemoryStorage? Memory { get; init; }

    /// <summary>The shipped files: null for the real assets copied beside the tests.</summary>
    public IShippedFiles? ShippedFiles { get; init; }

    public int RandomSeed { get; init; } = 1;

    /// <summary>Clip lengths in seconds set before the app starts (the splash plays on the first frame).</summary>
    public IReadOnlyDictionary<string, double>? ClipSeconds { get; init; }

    /// <summary>The app's version string.</summary>
    public string Version { get; init; } = "1.0";

    /// <summary>Whether the game screens' instant board links start connected (key bytes recorded) or never connect.</summary>
    public bool BoardConnected { get; init; } = true;

    /// <summary>
    /// True to run the real board connection over the simulated radio (boards added by the test) instead
    /// of the instant link that is connected from the screen's start.
    /// </summary>
    public bool UseRadio { get; init; }

    /// <summary>Plays with the virtual board, drawn on the game screens and linked to each from its first frame.</summary>
    public bool UseVirtualBoard { get; init; }

    /// <summary>The screens to run instead of the app's own.</summary>
    public IEnumerable<ScreenDefinition>? Screens { get; init; }

    /// <summary>
    /// Seconds per frame when time is advanced: 1/64 s, a binary fraction, so whole seconds are
    /// reached exactly and a task due at 1.0 s runs on the 64th frame, not one frame late.
    /// </summary>
    public double FrameSeconds { get; init; } = 1.0 / 64;

    /// <summary>Where the matches played go, in place of the harness's own history; the harness's own when null.</summary>
    public IMatchHistory? Recorder { get; init; }

    /// <summary>The match history in memory, for a run without a data folder on disk; null for a fresh empty one.</summary>
    public MemoryHistory? MemoryHistory { get; init; }

    /// <summary>
    /// How a run on a data folder on disk keeps its history (given the folder and the run's log), instead of the folder's own history settings
    /// (its history.json) read as the app reads them, without the environment.
    /// </summary>
    public Func<string, ILog, HistoryOptions>? History { get; init; }
}

/// <summary>
/// Runs the whole headless app as the window does: started on a data folder, frames advanced on a
/// manual clock, controls found by name or path and touched as a user touches them.
/// </summary>
public sealed class OcheHarness : IDisposable
{
    private readonly List<RecordingBoardLink> links = [];

    private OcheHarness(HarnessOptions options)
    {
        Options = options;
        Clock = new ManualClock();
        Log = new RecordingLog();
        Audio = new RecordingAudio(Clock);
        if (options.DataFolder is { } folder)
        {
            Folder = new FolderStorage(folder);
            Storage = Folder;
        }
        else
        {
            Memory = options.Memory ?? new MemoryStorage();
            Storage = Memory;
        }
        ShippedFiles = options.ShippedFiles ?? new FolderShippedFiles(AssetsFolder, background: false);
        Video = new ManualVideo(Clock);
        foreach (var (clip, seconds) in options.ClipSeconds ?? new Dictionary<string, double>())
            Video.ClipSeconds[clip] = seconds;
        Device = new FixedDevice(version: options.Version);
        Browser = new RecordingBrowser();
        WebViews = new RecordingWebViews(ShippedFiles);
        Documents = new MemoryDocuments();
        MemoryHistory = options.DataFolder is null ? options.MemoryHistory ?? new MemoryHistory(Clock) : null;
        if (Folder is not null)
        {
            var history = options.History?.Invoke(Folder.Folder, Log) ?? HistorySettings.Read(Folder.Folder, Log, _ => null);
            History = HistoryStore.Open(history, Log, Clock);
            // the window opens the database while the app starts; the harness waits for it, so every run is the same
            History.Opened.Wait();
        }
        var platform = new AppPlatform(Clock, Storage, ShippedFiles, Log, new SystemRandom(options.RandomSeed), Audio, Video, Device, Browser)
        {
            WebViews = WebViews,
            Documents = Documents,
            History = options.Recorder ?? (IMatchHistory?)History ?? (IMatchHistory?)MemoryHistory ?? NoMatchHistory.Instance,
            HistoryReader = (IHistoryReader?)History ?? (IHistoryReader?)MemoryHistory ?? NoHistoryReader.Instance,
        };
        VirtualBoard = options.UseVirtualBoard ? Oche.Core.Board.VirtualBoard.Create() : null;
        App = new OcheApp(platform, new AppOptions
        {
            Screens = options.Screens,
            Radio = app =>
            {
                var radio = new SimulatedRadio(app.Scheduler);
                if (VirtualBoard is { } board)
                    radio.Add(board);
                return radio;
            },
            VirtualBoard = VirtualBoard,
            BoardLinks = options.UseRadio || options.UseVirtualBoard ? null : (_, host) =>
            {
                var link = new RecordingBoardLink(host, Clock, options.BoardConnected);
                links.Add(link);
                return link;
            },
        });
    }

    /// <summary>The assets shipped with the app, as copied beside the test assemblies.</summary>
    public static string AssetsFolder => Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>Starts the app and runs its first frame.</summary>
    public static OcheHarness Start(HarnessOptions? options = null)
    {
        var harness = new OcheHarness(options ?? new HarnessOptions());
        harness.App.Start();
        harness.Frame();
        return harness;
    }

    /// <summary>Starts the app on a data folder on disk.</summary>
    public static OcheHarness StartOnDisk(string folder) => Start(new HarnessOptions { DataFolder = folder });

    public HarnessOptions Options { get; }

    public OcheApp App { get; }

    public ManualClock Clock { get; }

    public RecordingLog Log { get; }

    public RecordingAudio Audio { get; }

    public ManualVideo Video { get; }

    public FixedDevice Device { get; }

    public RecordingBrowser Browser { get; }

    /// <summary>The web views the screens made for their pages.</summary>
    public RecordingWebViews WebViews { get; }

    /// <summary>The match history in memory, when the run has no data folder on disk.</summary>
    public MemoryHistory? MemoryHistory { get; }

    /// <summary>The user's documents folder, in memory.</summary>
    public MemoryDocuments Documents { get; }

    public IStorage Storage { get; }

    /// <summary>The in-memory data folder, when the run has one.</summary>
    public MemoryStorage? Memory { get; }

    /// <summary>The data folder on disk, when the run has one.</summary>
    public FolderStorage? Folder { get; }

    public IShippedFiles ShippedFiles { get; }

    /// <summary>The match history in the data folder on disk (its history.sqlite3), when the run has one.</summary>
    public HistoryStore? History { get; }

    public SetupDataController SetupData => App.Services.SetupData;

    public GameData GameData => SetupData.gameData;

    public PlayerRegistryController Registry => App.Services.Registry;

    public LocalizationManager Localization => App.Services.Localization;

    /// <summary>The number of the screen shown.</summary>
    public int? Screen => App.Screens.Current;

    public ScreenController? Controller => App.Screens.Controller;

    public T ControllerAs<T>() where T : ScreenController =>
        Controller as T ?? throw new InvalidOperationException($"the screen shown is {Controller?.GetType().Name ?? "none"}, not {typeof(T).Name}");

    public Control Root => App.Screens.Root ?? throw new InvalidOperationException("no screen is shown");

    /// <summary>One frame, without moving the clock.</summary>
    public void Frame() => App.Frame();

    /// <summary>Moves time on by whole frames of the frame length, running each frame.</summary>
    public void Advance(double seconds)
    {
        var frames = Math.Max(1, (int)Math.Ceiling(seconds / Options.FrameSeconds - 1e-9));
        for (var i = 0; i < frames; i++)
        {
            Clock.Advance(Options.FrameSeconds);
            App.Frame();
        }
    }

    /// <summary>Runs frames until the condition holds; fails when it has not within the given time.</summary>
    public void AdvanceUntil(Func<bool> condition, double maxSeconds, string what)
    {
        var end = Clock.Now + maxSeconds;
        while (!condition())
        {
            if (Clock.Now >= end)
                throw new TimeoutException($"{what} did not happen within {maxSeconds} s");
            Advance(Options.FrameSeconds);
        }
    }

    /// <summary>The virtual board, with <see cref="HarnessOptions.UseVirtualBoard"/>.</summary>
    public SimulatedBoard? VirtualBoard { get; }

    /// <summary>The simulated radio the board connections use (with <see cref="HarnessOptions.UseRadio"/>).</summary>
    public SimulatedRadio Radio => (SimulatedRadio)App.Radio;

    /// <summary>The board link of the game screen opened last.</summary>
    public RecordingBoardLink Board => links.Count > 0 ? links[^1] : throw new InvalidOperationException("no game screen has opened a board link");

    /// <summary>Every board link opened so far, one per game screen visit.</summary>
    public IReadOnlyList<RecordingBoardLink> BoardLinks => links;

    /// <summary>The board sends these codes, one notification each.</summary>
    public void Throw(params byte[] codes) => Board.Notify(codes);

    /// <summary>The board sends the codes of these darts (segment and multiplier).</summary>
    public void Throw(params (int Segment, int Multiplier)[] darts) =>
        Board.Notify([.. darts.Select(d => Oche.Core.Board.BoardCodes.Encode(d.Segment, d.Multiplier))]);

    public Control Find(string nameOrPath) =>
        Root.Find(nameOrPath) ?? throw new KeyNotFoundException($"no control \"{nameOrPath}\" on screen {Screen} ({Root.Path})");

    public T Get<T>(string nameOrPath) where T : Control => Root.Get<T>(nameOrPath);

    /// <summary>Touches a button as a user would; fails when the button is hidden or not interactable.</summary>
    public void Click(string nameOrPath)
    {
        var button = Get<Button>(nameOrPath);
        if (!button.Click())
            throw new InvalidOperationException($"{button.Path} cannot be touched now (shown: {button.ActiveInHierarchy}, interactable: {button.Interactable})");
    }

    /// <summary>Touches a toggle; fails when it cannot be touched.</summary>
    public void Toggle(string nameOrPath)
    {
        var toggle = Get<Toggle>(nameOrPath);
        if (!toggle.Touch())
            throw new InvalidOperationException($"{toggle.Path} cannot be touched now");
    }

    /// <summary>Types a whole text into an input field and leaves it.</summary>
    public void Type(string nameOrPath, string text)
    {
        var field = Get<InputField>(nameOrPath);
        if (!field.Type(text))
            throw new InvalidOperationException($"{field.Path} cannot take input now");
    }

    /// <summary>A key pressed on the window: the screen's own keys, then the keyboard focus. True when it was used.</summary>
    public bool Key(AppKey key) => App.Screens.Key(key);

    /// <summary>Presses the keys one after another, a frame after each, as a user types them.</summary>
    public void Keys(params AppKey[] keys)
    {
        foreach (var key in keys)
        {
            Key(key);
            Frame();
        }
    }

    /// <summary>The keyboard focus of the screen shown.</summary>
    public KeyboardFocus Focus => KeyboardFocus.Of(Root);

    /// <summary>The name of the control with the keyboard focus, or null.</summary>
    public string? Focused
    {
        get
        {
            Focus.Sync();
            return Focus.Current?.Name;
        }
    }

    public string TextOf(string nameOrPath) => Get<Text>(nameOrPath).Value;

    public bool IsShown(string nameOrPath) => Find(nameOrPath).ActiveInHierarchy;

    /// <summary>The text of a stored file, or null when it does not exist.</summary>
    public string? StoredText(string name) => Storage.Exists(name) ? Storage.ReadText(name) : null;

    /// <summary>Leaves the shown screen as the window's closing does, then writes what the history was handed and closes it.</summary>
    public void Dispose()
    {
        App.Stop();
        History?.Dispose();
    }
}
