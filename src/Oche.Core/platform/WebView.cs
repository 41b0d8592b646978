using Oche.Core.Platform.Ui;

namespace Oche.Core.Platform;

/// <summary>The side a web view slides in from when it is shown.</summary>
public enum WebViewEdge
{
    None,
    Top,
    Bottom,
    Left,
    Right,
}

/// <summary>How a web view appears: faded in or not, from an edge or not, over a duration in seconds.</summary>
public readonly record struct WebViewTransition(bool Fade, WebViewEdge Edge, double Duration)
{
    /// <summary>The pages' way: no fade, no sliding edge, 0.4 s.</summary>
    public static readonly WebViewTransition Plain = new(false, WebViewEdge.None, 0.4);
}

/// <summary>Makes the web views that show the shipped pages, each a new element of the screen.</summary>
public interface IWebViews
{
    IWebView Create(string name);
}

/// <summary>
/// A view of one shipped HTML page over a rectangle of the screen. It runs no script and opens no
/// file outside the shipped pages folder.
/// </summary>
public interface IWebView
{
    string Name { get; }

    /// <summary>The view covers this control's rectangle, wherever the control lies.</summary>
    void BindFrame(Control frame);

    /// <summary>Whether the page springs back when scrolled past its edges.</summary>
    bool Bounces { get; set; }

    /// <summary>
    /// Asked when the view wants to close (Escape, the system's back key); true lets it close,
    /// and the view destroys itself.
    /// </summary>
    void SetShouldCloseCallback(Func<bool> callback);

    /// <summary>
    /// The URL of a file of the shipped files' folder, given by its path in that folder
    /// ("InstructionWebPage/mounting_instruction_en.html"); null when there is no such page, or when
    /// the path leads outside the pages folder.
    /// </summary>
    Uri? UrlOf(string shippedPath);

    /// <summary>Loads a URL made by <see cref="UrlOf"/>; any other is refused.</summary>
    void Load(Uri url);

    void Show(WebViewTransition transition);

    /// <summary>Removes the view from the screen; it shows nothing more.</summary>
    void Destroy();

    bool IsDestroyed { get; }
}
