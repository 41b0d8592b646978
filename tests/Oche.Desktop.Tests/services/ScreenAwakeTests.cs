/*
 * Exercises ScreenAwake against fake D-Bus services on a private bus shared by the class, and
 * against a recording script in place of xdg-screensaver. The tests call KeepScreenAwake, poll the
 * log because the request completes in the background, then dispose and check what the fakes
 * received. Each fake is disposed by its test, which gives up its bus name, so a test that needs
 * an empty bus finds one.
 */
using Oche.Desktop.Services;
using Tmds.DBus.Protocol;

namespace Oche.Desktop.Tests.Services;

public sealed class ScreenAwakeTests(PrivateBus bus) : IClassFixture<PrivateBus>
{
    private const string ScreenSaverName = "org.freedesktop.ScreenSaver";
    private const string PortalName = "org.freedesktop.portal.Desktop";
    private const string PortalPath = "/org/freedesktop/portal/desktop";
    private const string RequestHandle = PortalPath + "/request/1_7/oche1";
    /// <summary>
    /// The fake hands this out for Inhibit and the tests expect it back in UnInhibit, which ties
    /// the release to the reply.
    /// </summary>
    private const uint Cookie = 0xC0FFEE;

    /// <summary>No DISPLAY and no PATH, so the xdg-screensaver step is always skipped.</summary>
    private static string? NoDesktop(string name) => null;

    /// <summary>
    /// The fake also receives calls below its path, so the path is compared exactly; a null answer
    /// goes back as an unknown-method error.
    /// </summary>
    private Task<FakeBusService> StartScreenSaver(string path) =>
        FakeBusService.StartAsync(bus.Address, ScreenSaverName, path, call =>
            call.Path != path || call.Interface != ScreenSaverName ? null
            : call.Member switch
            {
                "Inhibit" => Cookie,
                "UnInhibit" => FakeBusService.Empty,
                _ => null,
            });

    /// <summary>
    /// Close is answered only at the request handle, which lies below PortalPath and so reaches
    /// this same fake.
    /// </summary>
    private Task<FakeBusService> StartPortal() =>
        FakeBusService.StartAsync(bus.Address, PortalName, PortalPath, call => (call.Interface, call.Member) switch
        {
            ("org.freedesktop.portal.Inhibit", "Inhibit") when call.Path == PortalPath => new ObjectPath(RequestHandle),
            ("org.freedesktop.portal.Request", "Close") when call.Path == RequestHandle => FakeBusService.Empty,
            _ => null,
        });

    [Theory]
    [InlineData("/org/freedesktop/ScreenSaver")]
    [InlineData("/ScreenSaver")]
    public async Task ScreenSaver_is_inhibited_once_as_Oche_and_released_with_its_cookie(string path)
    {
        using var screenSaver = await StartScreenSaver(path);
        var log = new LockedLog();
        var awake = new ScreenAwake(log, busAddress: bus.Address, environment: NoDesktop);

        // Three calls come before the hold is known to be in place and one after it, yet a single
        // Inhibit may reach the service.
        awake.KeepScreenAwake();
        awake.KeepScreenAwake();
        awake.KeepScreenAwake();
        Poll.Until(() => log.HasContaining($"held by {ScreenSaverName} at {path}"), log.ToString);
        awake.KeepScreenAwake();
        awake.Dispose();

        var inhibit = Assert.Single(screenSaver.CallsOf("Inhibit"));
        Assert.Equal(path, inhibit.Path);
        Assert.Equal(["Oche", "Oche is keeping score"], inhibit.Args);
        var release = Assert.Single(screenSaver.CallsOf("UnInhibit"));
        Assert.Equal(path, release.Path);
        Assert.Equal([Cookie], release.Args);
        // Nothing owns the portal's name here, so the portal attempt fails first and leaves this
        // line before the screen saver is used.
        Assert.True(log.HasContaining("desktop portal not available (org.freedesktop.DBus.Error.ServiceUnknown"), log.ToString());
    }

    [Fact]
    public async Task Portal_comes_first_asks_for_idle_with_the_reason_and_closes_its_request_on_dispose()
    {
        using var portal = await StartPortal();
        using var screenSaver = await StartScreenSaver("/org/freedesktop/ScreenSaver");
        var log = new LockedLog();
        var awake = new ScreenAwake(log, windowId: () => 0x3c00007, busAddress: bus.Address,
            environment: name => name == "DISPLAY" ? ":0" : null);

        awake.KeepScreenAwake();
        Poll.Until(() => log.HasContaining("held by the desktop portal"), log.ToString);
        awake.KeepScreenAwake();
        awake.Dispose();

        var inhibit = Assert.Single(portal.CallsOf("Inhibit"));
        // With DISPLAY set, window 0x3c00007 is passed as "x11:" and lowercase hex without the 0x.
        Assert.Equal("x11:3c00007", inhibit.Args[0]);
        // 8 is the portal's flag for idle.
        Assert.Equal(8u, inhibit.Args[1]);
        // The fake turns variant values into strings, so a plain string dictionary can be
        // compared.
        Assert.Equal(new Dictionary<string, string> { ["reason"] = "Oche is keeping score" }, inhibit.Args[2]);
        var close = Assert.Single(portal.CallsOf("Close"));
        Assert.Equal(RequestHandle, close.Path);
        // The screen saver service was running too, so no call to it shows that the search stops
        // once the portal holds.
        Assert.Empty(screenSaver.Calls);
    }

    [Fact]
    public async Task KeepScreenAwake_returns_while_the_bus_is_still_answering_and_dispose_releases_what_arrives()
    {
        using var screenSaver = await StartScreenSaver("/org/freedesktop/ScreenSaver");
        var answer = new TaskCompletionSource();
        // The fake records a call before it waits on Hold, so the test can see Inhibit arrive
        // while its reply is still pending.
        screenSaver.Hold = answer.Task;
        var log = new LockedLog();
        var awake = new ScreenAwake(log, busAddress: bus.Address, environment: NoDesktop);

        // a KeepScreenAwake that waited for the bus would not finish here, the answer being held
        await Task.Run(awake.KeepScreenAwake).WaitAsync(TimeSpan.FromSeconds(1));
        Poll.Until(() => screenSaver.CallsOf("Inhibit").Count == 1, () => "Inhibit to arrive\n" + log);
        Assert.False(log.HasContaining("held by"));

        // Dispose runs on another thread so that the test can release the answer while Dispose may
        // be waiting for it. The cookie that arrives late must still be given back.
        var closing = Task.Run(awake.Dispose);
        answer.SetResult();
        await closing.WaitAsync(TimeSpan.FromSeconds(4));

        Assert.Equal([Cookie], Assert.Single(screenSaver.CallsOf("UnInhibit")).Args);
    }

    /// <summary>
    /// Each row pairs a situation with one fragment its log must hold; the empty bus has two rows
    /// because the portal and the screen saver each leave a reason.
    /// </summary>
    public static TheoryData<string, string> Unserved => new()
    {
        { "empty bus", "desktop portal not available (org.freedesktop.DBus.Error.ServiceUnknown" },
        { "empty bus", ScreenSaverName + " not available at /org/freedesktop/ScreenSaver" },
        { "no bus", "no session bus (" },
        { "no address", "no session bus (no address known)" },
    };

    [Theory]
    [MemberData(nameof(Unserved))]
    public void Without_a_service_each_reason_is_logged_then_that_the_screen_may_blank(string where, string reason)
    {
        var address = where switch
        {
            "empty bus" => bus.Address,
            "no bus" => bus.Nowhere,
            _ => "",
        };
        var log = new LockedLog();
        var awake = new ScreenAwake(log, busAddress: address, environment: NoDesktop);

        awake.KeepScreenAwake();
        Poll.Until(() => log.HasContaining(ScreenAwake.NoServiceLine), log.ToString);
        // A further call after the search has failed must not log the notice again, hence the
        // count of 1 below.
        awake.KeepScreenAwake();
        awake.Dispose();

        Assert.True(log.HasContaining(reason), log.ToString());
        Assert.Equal(1, log.Read(l => l.Count(ScreenAwake.NoServiceLine)));
        // Having no service to ask is not logged as an error.
        Assert.Empty(log.Read(l => l.Errors.ToList()));
    }

    /// <summary>
    /// Suspending needs a display, a nonzero window and the command on PATH. The first row has all
    /// three, and each later row takes one away.
    /// </summary>
    [Theory]
    [InlineData(":0", 0x3c00007ul, true, true)]
    [InlineData(null, 0x3c00007ul, true, false)]
    [InlineData(":0", 0ul, true, false)]
    [InlineData(":0", 0x3c00007ul, false, false)]
    public void Xdg_screensaver_suspends_a_known_X11_window_and_resumes_it_on_dispose(
        string? display, ulong window, bool onPath, bool suspends)
    {
        using var command = new RecordingScript("xdg-screensaver");
        // The "elsewhere" folder is never created, so PATH then leads to no command.
        var path = onPath ? command.Folder : Path.Combine(command.Folder, "elsewhere");
        var log = new LockedLog();
        var awake = new ScreenAwake(log, windowId: () => window, busAddress: bus.Address,
            environment: name => name switch
            {
                "DISPLAY" => display,
                "PATH" => path,
                _ => null,
            });

        awake.KeepScreenAwake();
        // Either outcome ends the wait, so rows that suspend and rows that skip share the same
        // steps.
        Poll.Until(() => log.HasContaining("held by xdg-screensaver") || log.HasContaining(ScreenAwake.NoServiceLine), log.ToString);
        awake.Dispose();

        // The record is read straight after Dispose without polling, so the resume run must have
        // finished by the time Dispose returns.
        if (suspends)
            Assert.Equal([["suspend", "0x3c00007"], ["resume", "0x3c00007"]], command.Calls);
        else
        {
            Assert.Empty(command.Calls);
            Assert.True(log.HasContaining("xdg-screensaver skipped"), log.ToString());
        }
    }
}
