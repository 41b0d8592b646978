/*
 * Blocks screen blanking through one background attempt and records what must be undone at close.
 * KeepScreenAwake starts InhibitAsync, which connects to the bus and calls the Try methods in turn
 * until one returns true, meaning either that the screen is held or that closing has begun. A
 * success leaves a portal handle, a cookie with its path, or a window text in fields shared with
 * Dispose, all guarded by gate. Dispose first sets disposed, then waits for the attempt, and only
 * then takes those fields and undoes what they name.
 */
using System.Diagnostics;
using System.Globalization;
using Oche.Core.Platform;
using Tmds.DBus.Protocol;

namespace Oche.Desktop.Services;

/// <summary>
/// Keeps the screen from blanking while the app runs. The first <see cref="KeepScreenAwake"/> takes the
/// inhibition in the background, trying in turn the desktop portal, the freedesktop ScreenSaver service
/// and xdg-screensaver; later calls do nothing more. The bus connection stays open, since it is what holds
/// the inhibition, until <see cref="Dispose"/> releases the inhibition and closes it. Nothing here throws
/// to the caller: every outcome goes to the log.
/// </summary>
public sealed class ScreenAwake : IDisposable
{
    public const string AppName = "Oche";
    public const string Reason = "Oche is keeping score";
    public const string NoServiceLine = "Screen stays awake: no inhibit service found; the screen may blank";

    private const string PortalName = "org.freedesktop.portal.Desktop";
    private const string PortalPath = "/org/freedesktop/portal/desktop";
    private const string PortalInterface = "org.freedesktop.portal.Inhibit";
    private const string RequestInterface = "org.freedesktop.portal.Request";
    /// <summary>
    /// Sent alone as the flags word of the portal's Inhibit call, so idling is the one thing held
    /// off.
    /// </summary>
    private const uint IdleFlag = 8;
    private const string ScreenSaverName = "org.freedesktop.ScreenSaver";
    /// <summary>
    /// Tried in this order; the path that answers is kept in cookiePath, because UnInhibit has to
    /// go to the same object.
    /// </summary>
    private static readonly string[] ScreenSaverPaths = ["/org/freedesktop/ScreenSaver", "/ScreenSaver"];

    /// <summary>How long Dispose waits for an attempt still under way, and then for each release.</summary>
    private static readonly TimeSpan SettleTimeout = TimeSpan.FromSeconds(2);
    private static readonly TimeSpan ReleaseTimeout = TimeSpan.FromSeconds(1);
    /// <summary>
    /// Limits only the wait for the suspend command; the process itself is not killed when the time
    /// is up.
    /// </summary>
    private static readonly TimeSpan CommandTimeout = TimeSpan.FromSeconds(5);

    private readonly ILog log;
    private readonly Func<ulong> windowId;
    private readonly string? busAddress;
    private readonly string screensaverCommand;
    private readonly Func<string, string?> environment;
    /// <summary>
    /// Guards the mutable fields below, which the background attempt and the callers' threads
    /// share. It is not held while waiting for a bus reply or a process, so neither side stalls the
    /// other.
    /// </summary>
    private readonly object gate = new();
    /// <summary>
    /// Set by the first KeepScreenAwake and not cleared afterwards, so an attempt that failed is
    /// not repeated.
    /// </summary>
    private Task? work;
    private bool disposed;
    /// <summary>
    /// Set before connecting starts, so that Dispose can reach a connection that is still being
    /// made.
    /// </summary>
    private DBusConnection? connection;
    private string? portalHandle;
    /// <summary>
    /// Null, not 0, means that no cookie is held, so whatever number the service gives is released
    /// properly.
    /// </summary>
    private uint? cookie;
    private string? cookiePath;
    /// <summary>
    /// The exact text given to "suspend", kept so that "resume" names the same window; null unless
    /// suspend exited with code 0.
    /// </summary>
    private string? suspendedWindow;

    /// <param name="log">Where every outcome is written.</param>
    /// <param name="windowId">The X11 id of the app's window, read when it is needed; 0 when unknown.</param>
    /// <param name="busAddress">The session bus address; null for the one of this session.</param>
    /// <param name="screensaverCommand">The xdg-screensaver command, looked up on PATH unless it is a path.</param>
    /// <param name="environment">Reads environment variables (DISPLAY, PATH); null for the process's own.</param>
    public ScreenAwake(
        ILog log,
        Func<ulong>? windowId = null,
        string? busAddress = null,
        string screensaverCommand = "xdg-screensaver",
        Func<string, string?>? environment = null)
    {
        this.log = log;
        // The default of 0 gives the portal an empty window text and makes the xdg-screensaver
        // step skip itself.
        this.windowId = windowId ?? (() => 0);
        this.environment = environment ?? Environment.GetEnvironmentVariable;
        // SessionAddress writes to the log when it fails, so log has to be assigned before this
        // line.
        this.busAddress = busAddress ?? SessionAddress();
        this.screensaverCommand = screensaverCommand;
    }

    /// <summary>Starts taking the inhibition on the first call and returns at once; later calls do nothing.</summary>
    public void KeepScreenAwake()
    {
        lock (gate)
        {
            // Tested and set under one lock, so two threads calling at once cannot start two
            // attempts, and none starts after Dispose.
            if (disposed || work is not null)
                return;
            // Runs on the thread pool because the attempt may call windowId and start a process,
            // which would otherwise hold up the caller.
            work = Task.Run(InhibitAsync);
        }
    }

    /// <summary>Releases whatever inhibition was taken and closes the bus connection.</summary>
    public void Dispose()
    {
        Task? pending;
        lock (gate)
        {
            if (disposed)
                return;
            // Set before the wait, so that the attempt sees it at its next check and starts no
            // further fallback.
            disposed = true;
            pending = work;
        }
        // Waits outside the lock, since the attempt needs gate to store its result and could not
        // finish otherwise. InhibitAsync catches its own exceptions, so a failed attempt counts as
        // finished here.
        if (pending is not null && !pending.Wait(SettleTimeout))
            log.Info("Screen stays awake: still trying at close; giving up");

        DBusConnection? bus;
        string? handle;
        uint? heldCookie;
        string? heldCookiePath;
        string? window;
        // Moves the held state into locals and clears it in one step; the slow release calls then
        // run without the lock.
        lock (gate)
        {
            bus = connection;
            handle = portalHandle;
            heldCookie = cookie;
            heldCookiePath = cookiePath;
            window = suspendedWindow;
            connection = null;
            portalHandle = null;
            cookie = null;
            suspendedWindow = null;
        }
        if (bus is not null)
        {
            // Both releases travel over this connection, so they come before bus.Dispose.
            if (handle is not null)
                Release(() => bus.CallMethodAsync(CloseRequest(bus, handle)), "closing the portal request");
            if (heldCookie is { } c && heldCookiePath is not null)
                Release(() => bus.CallMethodAsync(UnInhibit(bus, heldCookiePath, c)), "UnInhibit");
            bus.Dispose();
        }
        // Independent of the bus: the attempt has already closed its connection by the time it
        // turns to the command.
        if (window is not null)
            ResumeScreensaver(window);
    }

    private async Task InhibitAsync()
    {
        try
        {
            var bus = await ConnectAsync();
            if (bus is not null)
            {
                // True ends the chain with the connection left open. False from both moves on to
                // the command.
                if (await TryPortalAsync(bus) || await TryScreenSaverAsync(bus))
                    return;
                // the bus holds nothing, so it need not stay open
                lock (gate)
                {
                    // Dispose may already have taken the connection and left null here.
                    if (connection == bus)
                        connection = null;
                }
                bus.Dispose();
            }
            if (await TryScreensaverCommandAsync())
                return;
            // Quiet once closing has begun, when an unfinished chain says nothing about which
            // services exist.
            if (!IsDisposed)
                log.Info(NoServiceLine);
        }
        catch (Exception e)
        {
            // Last catch of the background task: without it the exception would surface in Dispose
            // at pending.Wait.
            log.Info("Screen stays awake: inhibit failed: " + e.Message);
        }
    }

    private bool IsDisposed
    {
        get
        {
            lock (gate)
                return disposed;
        }
    }

    /// <summary>
    /// Returns a connected bus, or null after a failure or once closing has begun. Null is no error
    /// to the caller, which goes on to xdg-screensaver.
    /// </summary>
    private async Task<DBusConnection?> ConnectAsync()
    {
        if (string.IsNullOrEmpty(busAddress))
        {
            log.Info("Screen stays awake: no session bus (no address known)");
            return null;
        }
        DBusConnection bus;
        try
        {
            bus = new DBusConnection(busAddress);
        }
        catch (ArgumentException e)
        {
            log.Info("Screen stays awake: no session bus (bad address: " + e.Message + ")");
            return null;
        }
        // The check and the publishing share one lock: either Dispose has already run and the bus
        // is closed here, or Dispose will find it in connection.
        lock (gate)
        {
            if (disposed)
            {
                bus.Dispose();
                return null;
            }
            connection = bus;
        }
        try
        {
            await bus.ConnectAsync();
            return bus;
        }
        catch (Exception e)
        {
            lock (gate)
            {
                if (connection == bus)
                    connection = null;
            }
            bus.Dispose();
            // A connect that fails because Dispose closed the bus under it is expected and not
            // logged.
            if (!IsDisposed)
                log.Info("Screen stays awake: no session bus (" + e.Message + ")");
            return null;
        }
    }

    /// <summary>
    /// Returns true when the portal holds the screen, and also when the call failed after closing
    /// began, so that no fallback is started then.
    /// </summary>
    private async Task<bool> TryPortalAsync(DBusConnection bus)
    {
        try
        {
            // The reply carries the object path of the new request; closing that object later is
            // what ends the inhibition.
            var handle = await bus.CallMethodAsync(PortalInhibit(bus, PortalWindow()), static (m, _) => ReadObjectPath(m), null);
            // kept even when Dispose has begun: it waits for this work, then closes what is here
            lock (gate)
                portalHandle = handle;
            log.Info("Screen stays awake: held by the desktop portal");
            return true;
        }
        catch (Exception e)
        {
            if (!IsDisposed)
                log.Info("Screen stays awake: desktop portal not available (" + Describe(e) + ")");
            return IsDisposed;
        }
    }

    /// <summary>
    /// Returns true when a cookie was given or closing has begun. An unknown-object error at the
    /// first path leads to a try at "/ScreenSaver", while ServiceUnknown ends the loop after one
    /// call.
    /// </summary>
    private async Task<bool> TryScreenSaverAsync(DBusConnection bus)
    {
        foreach (var path in ScreenSaverPaths)
        {
            try
            {
                var given = await bus.CallMethodAsync(ScreenSaverInhibit(bus, path), static (m, _) => ReadUInt32(m), null);
                lock (gate)
                {
                    cookie = given;
                    cookiePath = path;
                }
                log.Info(string.Create(CultureInfo.InvariantCulture,
                    $"Screen stays awake: held by {ScreenSaverName} at {path} (cookie {given})"));
                return true;
            }
            catch (Exception e)
            {
                if (IsDisposed)
                    return true;
                log.Info($"Screen stays awake: {ScreenSaverName} not available at {path} ({Describe(e)})");
                // with no owner of the name, another path of it has none either
                if (e is DBusErrorReplyException { ErrorName: "org.freedesktop.DBus.Error.ServiceUnknown" or "org.freedesktop.DBus.Error.NameHasNoOwner" })
                    return false;
            }
        }
        return false;
    }

    /// <summary>
    /// Checks its needs in order, display, window id, command file, and logs the first one missing.
    /// Returns false only when the command was skipped or failed.
    /// </summary>
    private async Task<bool> TryScreensaverCommandAsync()
    {
        if (string.IsNullOrEmpty(environment("DISPLAY")))
        {
            log.Info("Screen stays awake: xdg-screensaver skipped (not on X11)");
            return false;
        }
        var id = windowId();
        if (id == 0)
        {
            log.Info("Screen stays awake: xdg-screensaver skipped (window id unknown)");
            return false;
        }
        var command = FindCommand(screensaverCommand);
        if (command is null)
        {
            log.Info("Screen stays awake: xdg-screensaver skipped (" + screensaverCommand + " not on PATH)");
            return false;
        }
        var window = WindowText(id);
        // Last check before the process starts, so that no new suspend is launched once closing
        // has begun.
        if (IsDisposed)
            return true;
        try
        {
            using var process = Process.Start(Command(command, "suspend", window))
                ?? throw new InvalidOperationException("the process did not start");
            // Cancels the wait alone; disposing the Process object does not end the program
            // either.
            using var timeout = new CancellationTokenSource(CommandTimeout);
            try
            {
                await process.WaitForExitAsync(timeout.Token);
            }
            catch (OperationCanceledException)
            {
                log.Info("Screen stays awake: xdg-screensaver did not finish; left running");
                return true;
            }
            // A program can start and still fail, so only exit code 0 counts as holding the
            // screen.
            if (process.ExitCode != 0)
            {
                log.Info(string.Create(CultureInfo.InvariantCulture,
                    $"Screen stays awake: xdg-screensaver failed (exit code {process.ExitCode})"));
                return false;
            }
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Info("Screen stays awake: xdg-screensaver did not start (" + e.Message + ")");
            return false;
        }
        // Stored only after a successful exit, so Dispose resumes nothing that was not suspended.
        lock (gate)
            suspendedWindow = window;
        log.Info("Screen stays awake: held by xdg-screensaver for window " + window);
        return true;
    }

    /// <summary>
    /// Runs on the thread that called Dispose and waits at most ReleaseTimeout. The command is
    /// looked up again, and if it is gone the method returns without a word.
    /// </summary>
    private void ResumeScreensaver(string window)
    {
        var command = FindCommand(screensaverCommand);
        if (command is null)
            return;
        try
        {
            using var process = Process.Start(Command(command, "resume", window));
            if (process is not null && !process.WaitForExit(ReleaseTimeout))
                log.Info("Screen stays awake: xdg-screensaver resume did not finish; left running");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Info("Screen stays awake: xdg-screensaver resume did not start (" + e.Message + ")");
        }
    }

    /// <summary>
    /// Takes a function rather than a task, so that an exception thrown while building or sending
    /// the message is caught here too and the rest of Dispose still runs.
    /// </summary>
    private void Release(Func<Task> call, string what)
    {
        try
        {
            if (!call().Wait(ReleaseTimeout))
                log.Info("Screen stays awake: no answer to " + what);
        }
        catch (Exception e)
        {
            // Task.Wait wraps a failure in an AggregateException; the inner one carries the D-Bus
            // error name that Describe prints.
            var cause = e is AggregateException { InnerException: { } inner } ? inner : e;
            log.Info("Screen stays awake: " + what + " failed (" + Describe(cause) + ")");
        }
    }

    /// <summary>
    /// A null result makes ConnectAsync skip the bus steps, leaving xdg-screensaver as the one way
    /// left.
    /// </summary>
    private string? SessionAddress()
    {
        try
        {
            return DBusAddress.Session;
        }
        catch (Exception e)
        {
            log.Info("Screen stays awake: session bus address unreadable (" + e.Message + ")");
            return null;
        }
    }

    /// <summary>The portal's window identifier: "x11:ID" in hexadecimal on X11, else empty.</summary>
    private string PortalWindow()
    {
        if (string.IsNullOrEmpty(environment("DISPLAY")))
            return "";
        var id = windowId();
        // Lower-case hexadecimal without "0x": id 44040199 gives "x11:2a00007", where WindowText
        // gives "0x2a00007".
        return id == 0 ? "" : string.Create(CultureInfo.InvariantCulture, $"x11:{id:x}");
    }

    private static string WindowText(ulong id) => string.Create(CultureInfo.InvariantCulture, $"0x{id:x}");

    /// <summary>The command's file: as given when it names a path, else the first match on PATH.</summary>
    private string? FindCommand(string name)
    {
        // With PATH "/usr/local/bin:/usr/bin", a bare name is looked for in those two folders in
        // that order, while "./tool" is tested as it stands and not searched for. Only existence
        // is checked; a file that cannot be run shows up as a Win32Exception at start.
        if (name.Contains('/', StringComparison.Ordinal))
            return File.Exists(name) ? name : null;
        var path = environment("PATH");
        if (string.IsNullOrEmpty(path))
            return null;
        foreach (var folder in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(folder, name);
            if (File.Exists(candidate))
                return candidate;
        }
        return null;
    }

    /// <summary>
    /// ArgumentList passes each value as one argument, so no quoting is needed.
    /// </summary>
    private static ProcessStartInfo Command(string file, string verb, string window)
    {
        var start = new ProcessStartInfo(file) { UseShellExecute = false };
        start.ArgumentList.Add(verb);
        start.ArgumentList.Add(window);
        return start;
    }

    private static string Describe(Exception e) =>
        e is DBusErrorReplyException reply ? reply.ErrorName + ": " + reply.ErrorMessage : e.Message;

    private static string ReadObjectPath(Message message)
    {
        var reader = message.GetBodyReader();
        return reader.ReadObjectPathAsString();
    }

    private static uint ReadUInt32(Message message)
    {
        var reader = message.GetBodyReader();
        return reader.ReadUInt32();
    }

    /// <summary>
    /// The body must follow the signature "sua{sv}": window text, flags, then a dictionary from
    /// string to variant. WriteDictionaryEnd needs the value returned by WriteDictionaryStart to
    /// complete the dictionary.
    /// </summary>
    private static MessageBuffer PortalInhibit(DBusConnection bus, string window)
    {
        using var writer = bus.GetMessageWriter();
        writer.WriteMethodCallHeader(PortalName, PortalPath, PortalInterface, "Inhibit", "sua{sv}");
        writer.WriteString(window);
        writer.WriteUInt32(IdleFlag);
        var options = writer.WriteDictionaryStart();
        writer.WriteDictionaryEntryStart();
        writer.WriteString("reason");
        writer.WriteVariantString(Reason);
        writer.WriteDictionaryEnd(options);
        return writer.CreateMessage();
    }

    /// <summary>
    /// Addressed to the request's own path, not PortalPath; Close takes no arguments, hence no
    /// signature.
    /// </summary>
    private static MessageBuffer CloseRequest(DBusConnection bus, string handle)
    {
        using var writer = bus.GetMessageWriter();
        writer.WriteMethodCallHeader(PortalName, handle, RequestInterface, "Close");
        return writer.CreateMessage();
    }

    /// <summary>
    /// The two strings of "ss" are the application name and then the reason; swapped, they would
    /// still be accepted by type.
    /// </summary>
    private static MessageBuffer ScreenSaverInhibit(DBusConnection bus, string path)
    {
        using var writer = bus.GetMessageWriter();
        writer.WriteMethodCallHeader(ScreenSaverName, path, ScreenSaverName, "Inhibit", "ss");
        writer.WriteString(AppName);
        writer.WriteString(Reason);
        return writer.CreateMessage();
    }

    /// <summary>
    /// The cookie means something only to the service that gave it, so path must be the one its
    /// Inhibit call used.
    /// </summary>
    private static MessageBuffer UnInhibit(DBusConnection bus, string path, uint given)
    {
        using var writer = bus.GetMessageWriter();
        writer.WriteMethodCallHeader(ScreenSaverName, path, ScreenSaverName, "UnInhibit", "u");
        writer.WriteUInt32(given);
        return writer.CreateMessage();
    }
}
