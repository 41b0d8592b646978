using Oche.Core.App;
using Oche.Core.Platform;
using Oche.Core.Platform.Ui;

namespace Oche.Testing;

/// <summary>
/// Web views that remember what they were asked: their frame, bouncing, the pages loaded, how they
/// were shown and whether they are gone. The pages are the shipped files' (a path resolves to a URL
/// when the shipped files can read it).
/// </summary>
public sealed class RecordingWebViews(IShippedFiles files) : IWebViews
{
    public List<RecordingWebView> Created { get; } = [];

    /// <summary>The web view made last.</summary>
    public RecordingWebView Last => Created.Count > 0 ? Created[^1] : throw new InvalidOperationException("no web view was made");

    /// <summary>The web views not destroyed.</summary>
    public IEnumerable<RecordingWebView> Alive => Created.Where(v => !v.IsDestroyed);

    /// <summary>Every page path loaded, in order.</summary>
    public IEnumerable<string> LoadedPaths => Created.SelectMany(v => v.LoadedPaths);

    public IWebView Create(string name)
    {
        var view = new RecordingWebView(name, files);
        Created.Add(view);
        return view;
    }
}

public sealed class RecordingWebView(string name, IShippedFiles files) : IWebView
{
    private const string Scheme = "file:///shipped/";
    private Func<bool>? shouldClose;

    public string Name { get; } = name;

    public Control? Frame { get; private set; }

    public bool Bounces { get; set; }

    public List<Uri> Loaded { get; } = [];

    /// <summary>The shipped paths of the pages loaded.</summary>
    public IEnumerable<string> LoadedPaths => Loaded.Select(u => u.AbsoluteUri[Scheme.Length..]);

    public WebViewTransition? Shown { get; private set; }

    public bool IsDestroyed { get; private set; }

    public void BindFrame(Control frame) => Frame = frame;

    public void SetShouldCloseCallback(Func<bool> callback) => shouldClose = callback;

    public Uri? UrlOf(string shippedPath)
    {
        if (!InstructionPages.IsPagePath(shippedPath, out _))
            return null;
        try
        {
            files.ReadTextAsync(files.PathOf(shippedPath)).GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        return new Uri(Scheme + shippedPath);
    }

    public void Load(Uri url)
    {
        if (!url.AbsoluteUri.StartsWith(Scheme, StringComparison.Ordinal))
            throw new InvalidOperationException("a web view was asked to load " + url + ", which no UrlOf made");
        Loaded.Add(url);
    }

    public void Show(WebViewTransition transition) => Shown = transition;

    /// <summary>The view wants to close, as on the back key: asks the callback and goes when it agrees.</summary>
    public bool RequestClose()
    {
        if (IsDestroyed || shouldClose is null || !shouldClose())
            return false;
        Destroy();
        return true;
    }

    public void Destroy() => IsDestroyed = true;
}
