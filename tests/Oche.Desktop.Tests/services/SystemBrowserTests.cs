/*
 * Checks which addresses SystemBrowser.OpenUrl hands to an outside opener program and which it
 * turns down with a logged error. A RecordingScript takes the opener's place and keeps the
 * arguments it was called with, and a RecordingLog keeps the errors. Each test builds a
 * SystemBrowser on these two fields, calls it once, then looks at the result, the calls and the
 * log. xunit makes a new instance for every case, so no case sees another's log.
 */
using Oche.Desktop.Services;
using Oche.Testing;

namespace Oche.Desktop.Tests.Services;

public sealed class SystemBrowserTests : IDisposable
{
    private readonly RecordingScript opener = new("opener");
    private readonly RecordingLog log = new();

    public void Dispose() => opener.Dispose();

    [Theory]
    [InlineData("https://example.test/scores?player=1&game=cricket", "https://example.test/scores?player=1&game=cricket")]
    [InlineData("http://example.test/two words", "http://example.test/two%20words")]
    [InlineData("https://example.test/a;touch${IFS}x&b=$(id)", "https://example.test/a;touch$%7BIFS%7Dx&b=$(id)")]
    [InlineData("https://example.test/`touch x`|'q'\"", "https://example.test/%60touch%20x%60%7C'q'%22")]
    [InlineData("HTTPS://Example.TEST:443/x", "https://example.test/x")]
    public void An_http_address_goes_to_the_opener_in_its_escaped_form_as_one_argument(string address, string handedOver)
    {
        var browser = new SystemBrowser(log, opener.FilePath);

        Assert.True(browser.OpenUrl(new Uri(address)));

        Assert.Equal([[handedOver]], opener.WaitForCalls(1));
        // The third and fourth addresses carry a "touch x" that a shell would run, leaving a file
        // named x in its working folder.
        Assert.False(File.Exists(Path.Combine(Environment.CurrentDirectory, "x")));
        Assert.False(File.Exists(Path.Combine(opener.Folder, "x")));
        Assert.Empty(log.Errors);
    }

    [Theory]
    [InlineData("file:///etc/passwd", "scheme \"file\"")]
    [InlineData("javascript:alert(1)", "scheme \"javascript\"")]
    [InlineData("ftp://example.test/scores", "scheme \"ftp\"")]
    [InlineData("www.example.test", "relative")]
    public void Anything_but_an_absolute_http_address_is_refused_and_logged(string address, string named)
    {
        var browser = new SystemBrowser(log, opener.FilePath);

        Assert.False(browser.OpenUrl(new Uri(address, UriKind.RelativeOrAbsolute)));

        Assert.Contains(named, Assert.Single(log.Errors).Message, StringComparison.Ordinal);
        // The opener is a separate process, so a wrong call would be recorded only after a moment.
        Thread.Sleep(200);
        Assert.Empty(opener.Calls);
    }

    [Fact]
    public void An_opener_that_cannot_start_is_logged_and_reported()
    {
        var browser = new SystemBrowser(log, Path.Combine(opener.Folder, "missing"));

        Assert.False(browser.OpenUrl(new Uri("https://example.test/")));

        Assert.Contains("did not start", Assert.Single(log.Errors).Message, StringComparison.Ordinal);
    }
}
