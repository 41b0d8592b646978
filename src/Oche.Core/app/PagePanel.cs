using Oche.Core.Platform;
using Oche.Core.Platform.Ui;

namespace Oche.Core.App;

/// <summary>
/// The page panel of a screen: a shipped page in a web view over <c>rectInstructionWebView</c>, inside
/// <c>panelInstruction</c>, closed with the OK button. A new web view is made for every opening.
/// </summary>
public sealed class PagePanel
{
    /// <summary>Seconds from OK to the panel being gone.</summary>
    public const double CloseDelay = 0.5;

    private readonly ScreenContext context;
    private readonly Action? playClick;
    private readonly bool bounces;
    private ScheduledTask? closing;

    /// <summary>The web view shown, or null.</summary>
    public IWebView? webView;

    public readonly Panel panelInstruction;
    public readonly Control rectInstructionWebView;

    /// <param name="playClick">The screen's click sound, played on OK; null when the OK button already plays it.</param>
    /// <param name="bounces">Whether the page springs back at its edges (the main menu's pages do).</param>
    public PagePanel(ScreenContext context, Panel panelInstruction, Action? playClick, bool bounces)
    {
        this.context = context;
        this.panelInstruction = panelInstruction;
        this.playClick = playClick;
        this.bounces = bounces;
        rectInstructionWebView = panelInstruction.Get<Control>("rectInstructionWebView");
        // whatever hides the panel (a key, a screen reset) takes the page with it
        panelInstruction.onActiveChanged += shown =>
        {
            if (!shown)
                DropWebView();
        };
    }

    public bool IsOpen => panelInstruction.Active;

    /// <summary>Opens a page by name in the setup record's language.</summary>
    public void Open(string pageName)
    {
        TaskScope.Cancel(closing);
        closing = null;
        DropWebView();
        var view = CreateWebView();
        var path = InstructionPages.PathOf(pageName, context.SetupData.gameData.enumLanguage);
        if (UrlOf(view, path, pageName) is { } url)
            view.Load(url);
        BringToFront();
        panelInstruction.Active = true;
        view.Show(WebViewTransition.Plain);
    }

    /// <summary>A new web view over the page rectangle, closing through <see cref="ShouldClose"/>.</summary>
    public IWebView CreateWebView()
    {
        var view = context.CreateWebView("webView");
        webView = view;
        view.BindFrame(rectInstructionWebView);
        view.SetShouldCloseCallback(ShouldClose);
        if (bounces)
            view.Bounces = true;
        return view;
    }

    /// <summary>The click, then 0.5 s later the page and its panel are gone.</summary>
    public void OnInstructionOK()
    {
        playClick?.Invoke();
        TaskScope.Cancel(closing);
        closing = context.Tasks.After(CloseDelay, () =>
        {
            closing = null;
            DropWebView();
            panelInstruction.Active = false;
        });
    }

    /// <summary>The web view asks to close: it is forgotten and may go; the panel stays until OK.</summary>
    public bool ShouldClose()
    {
        webView = null;
        return true;
    }

    private Uri? UrlOf(IWebView view, string path, string pageName)
    {
        var log = context.Log;
        if (!InstructionPages.IsPagePath(path, out var reason))
        {
            log.Error("Page path refused: " + path + " (" + reason + ")");
            return null;
        }
        if (view.UrlOf(path) is { } url)
            return url;
        var english = InstructionPages.PathOf(pageName, InstructionPages.English);
        if (english != path)
        {
            log.Info("Page " + path + " is not shipped; showing " + english);
            if (view.UrlOf(english) is { } fallback)
                return fallback;
        }
        log.Error("Page " + english + " is not shipped");
        return null;
    }

    /// <summary>The panel covers the whole screen, banners and boxes included.</summary>
    private void BringToFront()
    {
        if (panelInstruction.Parent is { } parent && parent.Children[^1] != panelInstruction)
        {
            parent.Remove(panelInstruction);
            parent.Add(panelInstruction);
        }
    }

    private void DropWebView()
    {
        webView?.Destroy();
        webView = null;
    }
}
