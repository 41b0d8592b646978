using Oche.Core.App;
using Oche.Core.Platform;

namespace Oche.Desktop.Pages;

/// <summary>
/// The shipped pages folder on disk, and the only way the page view reaches a file: a page or a
/// picture opens only when its real path, links followed, lies inside the folder.
/// </summary>
public sealed class PageFolder
{
    private readonly ILog log;
    private readonly string shipped;

    /// <param name="shippedRoot">The folder of the shipped files, which holds "InstructionWebPage".</param>
    public PageFolder(string shippedRoot, ILog log)
    {
        this.log = log;
        shipped = Path.GetFullPath(shippedRoot);
        Folder = Path.Combine(shipped, InstructionPages.Folder);
    }

    /// <summary>The pages folder as shipped.</summary>
    public string Folder { get; }

    /// <summary>The URL of a page given by its shipped path; null when it is refused or not there.</summary>
    public Uri? UrlOf(string shippedPath)
    {
        if (!InstructionPages.IsPagePath(shippedPath, out var reason))
        {
            Refuse(shippedPath, reason);
            return null;
        }
        var file = Inside(Path.Combine(shipped, shippedPath), shippedPath);
        return file is null ? null : new Uri(file);
    }

    /// <summary>The file of a page URL; null (and a log line) for anything but a page of the folder.</summary>
    public string? FileOf(Uri url)
    {
        if (!url.IsAbsoluteUri || !url.IsFile)
            return Refuse(url.OriginalString, "not a file of the pages folder");
        return Inside(url.LocalPath, url.OriginalString);
    }

    /// <summary>
    /// The file of a picture or page a page refers to, relative to that page's folder: a relative path
    /// of plain names ("pictures/board.png"); no scheme, no "..", no escapes, nothing outside the folder.
    /// </summary>
    public string? Resolve(string pageFile, string reference)
    {
        var cut = reference.IndexOfAny(['#', '?']);
        var path = cut >= 0 ? reference[..cut] : reference;
        if (path.Length == 0 || path.Length > 200)
            return Refuse(reference, "not a file name");
        if (path.Contains('%') || path.Contains('\\') || path.Contains(':') || path.StartsWith('/'))
            return Refuse(reference, "not a plain relative path");
        if (path.StartsWith("./", StringComparison.Ordinal))
            path = path[2..];
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0 || part.StartsWith('.') || !part.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.'))
                return Refuse(reference, "not a plain relative path");
        }
        var baseFolder = Path.GetDirectoryName(pageFile) ?? Folder;
        return Inside(Path.Combine(baseFolder, path), reference);
    }

    private string? Inside(string candidate, string asked)
    {
        string real, root;
        try
        {
            root = RealPath(Folder);
            real = RealPath(candidate);
        }
        catch (IOException e)
        {
            return Refuse(asked, e.Message);
        }
        var prefix = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        if (!real.StartsWith(prefix, StringComparison.Ordinal))
            return Refuse(asked, "it leads out of the pages folder");
        if (!File.Exists(real))
            return null;
        return real;
    }

    private string? Refuse(string asked, string reason)
    {
        log.Error("Page path refused: " + asked + " (" + reason + ")");
        return null;
    }

    /// <summary>The path with every symbolic link on the way followed, as the system opens it.</summary>
    public static string RealPath(string path, int depth = 0)
    {
        if (depth > 32)
            throw new IOException("too many links");
        var full = Path.GetFullPath(path);
        var root = Path.GetPathRoot(full) ?? "/";
        var current = root;
        foreach (var part in full[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            var next = Path.Combine(current, part);
            var info = new FileInfo(next);
            if (info.LinkTarget is { } target)
            {
                var resolved = Path.IsPathRooted(target) ? target : Path.Combine(current, target);
                next = RealPath(resolved, depth + 1);
            }
            current = next;
        }
        return current;
    }
}
