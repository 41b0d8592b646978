/*
 * Checks that pages and pictures are served only from inside the pages folder. The constructor
 * builds a real directory tree in a temporary folder and opens a `PageFolder` on its root; each
 * test then asks that folder for a URL, a file or a picture and compares the answer with the tree.
 * Refusals show as null results plus a logged message, so the tests read the shared recording log
 * as well as the return value. The last test drives a `PageView` over the same folder, to check
 * that links and direct loads keep to the same limits.
 */
using Oche.Core.Platform;
using Oche.Desktop.Pages;
using Oche.Testing;

namespace Oche.Desktop.Tests.Pages;

/// <summary>A shipped folder on disk with a pages folder, a secret beside it and links that lead out.</summary>
public sealed class PageFolderTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("oche-pages-").FullName;
    private readonly RecordingLog log = new();
    private readonly PageFolder folder;

    public PageFolderTests()
    {
        var pages = Directory.CreateDirectory(Path.Combine(root, "InstructionWebPage")).FullName;
        File.WriteAllText(Path.Combine(pages, "game_rules_X01_en.html"), "<h1>X01</h1>");
        Directory.CreateDirectory(Path.Combine(pages, "pictures"));
        File.WriteAllText(Path.Combine(pages, "pictures", "board.png"), "png");
        // Lies under the root but beside the pages folder, so a path can be refused even though
        // its file exists.
        File.WriteAllText(Path.Combine(root, "secret.html"), "<p>secret</p>");
        var outside = Directory.CreateDirectory(Path.Combine(root, "outside")).FullName;
        File.WriteAllText(Path.Combine(outside, "leak.png"), "png");
        // The link's name looks like a page of the folder; only resolving its target shows that it
        // leads out.
        File.CreateSymbolicLink(Path.Combine(pages, "linked_out_en.html"), Path.Combine(root, "secret.html"));
        // The relative target is resolved from the link's own directory, so this link ends at a
        // page inside the folder.
        File.CreateSymbolicLink(Path.Combine(pages, "linked_in_en.html"), "game_rules_X01_en.html");
        // A linked directory lets `elsewhere/leak.png` reach outside without any `..` in the path.
        Directory.CreateSymbolicLink(Path.Combine(pages, "elsewhere"), outside);
        folder = new PageFolder(root, log);
    }

    [Fact]
    public void A_page_of_the_folder_opens_by_its_path_and_its_URL()
    {
        var url = folder.UrlOf("InstructionWebPage/game_rules_X01_en.html");
        Assert.NotNull(url);
        Assert.Equal(Path.Combine(root, "InstructionWebPage", "game_rules_X01_en.html"), folder.FileOf(url));
        // a link that stays inside the folder is fine
        Assert.NotNull(folder.UrlOf("InstructionWebPage/linked_in_en.html"));
        // a page that is not there is simply missing, not refused
        Assert.Null(folder.UrlOf("InstructionWebPage/game_rules_X01_kr.html"));
        // Covers the missing page too: asking for it gives null without logging an error.
        Assert.Empty(log.Errors);
    }

    [Theory]
    [InlineData("InstructionWebPage/../secret.html")]
    [InlineData("InstructionWebPage/%2e%2e/secret.html")]
    [InlineData("InstructionWebPage/linked_out_en.html")]
    [InlineData("/etc/passwd")]
    [InlineData("secret.html")]
    public void A_page_path_that_leads_out_of_the_folder_is_refused(string path)
    {
        Assert.Null(folder.UrlOf(path));
        // The message repeats the path as it was passed in, so the `%2e%2e` case is logged still
        // escaped.
        Assert.Contains(log.Entries, e => e.Message.StartsWith("Page path refused: " + path, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("http://example.com/InstructionWebPage/game_rules_X01_en.html")]
    [InlineData("file:///{root}/secret.html")]
    [InlineData("file:///{root}/InstructionWebPage/%2e%2e/secret.html")]
    [InlineData("file:///{root}/InstructionWebPage/linked_out_en.html")]
    public void A_URL_outside_the_folder_is_not_loaded(string url)
    {
        // The root differs on each run, so the attribute data carries a placeholder, filled in
        // here; URLs without it pass through unchanged.
        Assert.Null(folder.FileOf(new Uri(url.Replace("file:///{root}", new Uri(root).AbsoluteUri, StringComparison.Ordinal))));
        Assert.Contains(log.Entries, e => e.Message.StartsWith("Page path refused: ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("pictures/board.png", true)]
    [InlineData("./pictures/board.png", true)]
    [InlineData("pictures/board.png?v=2", true)]
    [InlineData("../outside/leak.png", false)]
    [InlineData("pictures/../../outside/leak.png", false)]
    [InlineData("%2e%2e/outside/leak.png", false)]
    [InlineData("elsewhere/leak.png", false)]
    [InlineData("/etc/hostname", false)]
    [InlineData("http://example.com/a.png", false)]
    [InlineData("file:///etc/hostname", false)]
    [InlineData("pictures\\board.png", false)]
    public void A_page_picture_is_found_only_inside_the_folder(string source, bool found)
    {
        var page = Path.Combine(root, "InstructionWebPage", "game_rules_X01_en.html");
        // The source is relative to the page's directory: `../outside/leak.png` names the existing
        // file `outside/leak.png` under the root, yet must give null.
        var file = folder.Resolve(page, source);
        Assert.Equal(found, file is not null);
        // All accepted spellings must end at the same file, so the leading `./` and the `?v=2`
        // query drop out.
        if (found)
            Assert.Equal(Path.Combine(root, "InstructionWebPage", "pictures", "board.png"), file);
        else
            Assert.Contains(log.Entries, e => e.Message.StartsWith("Page path refused: " + source, StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_page_view_follows_links_to_pages_of_the_folder_only()
    {
        var queue = new MainThreadQueue();
        var view = new PageView("webView", folder, log, queue, key => key, new ManualClock());
        async Task Settle()
        {
            // The load is awaited before the queue is drained, so that work it queued for the main
            // thread has run before the assertions.
            await view.PendingLoad;
            queue.Drain();
        }

        view.Load(folder.UrlOf("InstructionWebPage/game_rules_X01_en.html")!);
        await Settle();
        Assert.Equal("X01", Assert.IsType<HeadingBlock>(view.Page!.Blocks[0]).Runs[0].Text);

        Assert.False(view.Follow("../secret.html"));
        Assert.False(view.Follow("linked_out_en.html"));
        Assert.False(view.Follow("https://example.com/"));
        // The picture exists inside the folder, but it is not a page, so it cannot be followed.
        Assert.False(view.Follow("pictures/board.png"));
        Assert.EndsWith("game_rules_X01_en.html", view.PageFile, StringComparison.Ordinal);
        Assert.True(view.Follow("linked_in_en.html"));
        await Settle();
        // The name expected is that of the link's target, not `linked_in_en.html`.
        Assert.EndsWith("game_rules_X01_en.html", view.PageFile, StringComparison.Ordinal);

        // nothing outside loads, whatever URL it is given
        view.Load(new Uri(Path.Combine(root, "secret.html")));
        await Settle();
        Assert.DoesNotContain("secret", view.Page.AllText(), StringComparison.Ordinal);
    }

    /// <summary>
    /// xUnit makes a new instance for each test case, so every case builds and deletes its own
    /// tree; links are removed without following them.
    /// </summary>
    public void Dispose() => Directory.Delete(root, recursive: true);
}
