namespace Oche.Desktop;

/// <summary>What a pass of the window loop found to do: the reasons to run the app's frame, and to draw.</summary>
[Flags]
internal enum DrawReason
{
    None = 0,

    /// <summary>Input changed a control or a page.</summary>
    Input = 1 << 0,

    /// <summary>An action posted to the window thread waits to run.</summary>
    Posted = 1 << 1,

    /// <summary>A scheduled task is due.</summary>
    TaskDue = 1 << 2,

    /// <summary>The app's 60 Hz frame is due.</summary>
    Tick = 1 << 3,

    /// <summary>The window was uncovered, mapped, its visibility or focus changed, or the heartbeat passed without word of exposure.</summary>
    Uncovered = 1 << 4,

    /// <summary>The window's size changed.</summary>
    Size = 1 << 5,

    /// <summary>A control of the shown screen changed.</summary>
    Controls = 1 << 6,

    /// <summary>Another screen is shown.</summary>
    Screen = 1 << 7,

    /// <summary>A clip shows another picture.</summary>
    ClipPicture = 1 << 8,

    /// <summary>A page over the screen changed, opened or closed.</summary>
    Page = 1 << 9,

    /// <summary>The focused text box's caret blinked.</summary>
    Caret = 1 << 10,

    /// <summary>The frame after a resize, whose new buffers must be drawn whole.</summary>
    WholeFrameOwed = 1 << 11,

    /// <summary>A screen asked for another: it opens in a frame run at once, not at the next tick.</summary>
    ScreenPending = 1 << 12,

    /// <summary>Reasons to run the app's frame (its posted actions, due tasks, timers and clips).</summary>
    RunsAppFrame = Input | Posted | TaskDue | Tick | ScreenPending,

    /// <summary>
    /// Reasons to draw. A posted action, a due task or a tick draws through what it changed (a control,
    /// the screen, a clip's picture), never by itself.
    /// </summary>
    Draws = Input | Uncovered | Size | Controls | Screen | ClipPicture | Page | Caret | WholeFrameOwed,
}

/// <summary>What the window loop remembers from one pass to the next: what it drew last and when the next frame is due.</summary>
internal sealed class FrameLoopState(double now, bool focused)
{
    /// <summary>The next 60 Hz frame's time on the app's clock.</summary>
    public double NextFrame = now;

    /// <summary>When the window was last drawn, for the heartbeat.</summary>
    public double LastDrawn = now;

    /// <summary>Since when the focused text box's caret blinks.</summary>
    public double CaretSince = now;

    /// <summary>Whether the window had the focus at the last tick.</summary>
    public bool Focused = focused;

    /// <summary>True when drawing polled the input itself: a second poll before the input is read would lose its presses.</summary>
    public bool Polled;

    /// <summary>Whether a clip played at the last frame (for the frame trace).</summary>
    public bool ClipPlaying;

    /// <summary>The next frame must be drawn whole (the buffers took a new size at the last swap).</summary>
    public bool WholeFrameOwed;


    /// <summary>The window size the GL buffers last took.</summary>
    public (int Width, int Height) BufferSize;

    /// <summary>The screen and window size freed memory was last returned for.</summary>
    public (int Generation, (int, int) Size) TrimmedAt = (-1, (0, 0));

    private long revision = -1;
    private long pages = -1;
    private long clip = -1;
    private int generation = -1;
    private (int, int) size;
    private bool caret;

    /// <summary>What differs from the last frame drawn.</summary>
    public DrawReason Changes(long? revision, int generation, (int, int) size, long clip, long pages, bool caretShown, bool caret)
    {
        var reasons = DrawReason.None;
        if (revision != this.revision)
            reasons |= DrawReason.Controls;
        if (generation != this.generation)
            reasons |= DrawReason.Screen;
        if (size != this.size)
            reasons |= DrawReason.Size;
        if (clip != this.clip)
            reasons |= DrawReason.ClipPicture;
        if (pages != this.pages)
            reasons |= DrawReason.Page;
        if (caretShown && caret != this.caret)
            reasons |= DrawReason.Caret;
        if (WholeFrameOwed)
            reasons |= DrawReason.WholeFrameOwed;
        return reasons;
    }

    /// <summary>Notes what the frame about to be drawn shows.</summary>
    public void Drawing(long revision, int generation, (int, int) size, long clip, long pages, bool caret)
    {
        this.revision = revision;
        this.generation = generation;
        this.size = size;
        this.clip = clip;
        this.pages = pages;
        this.caret = caret;
    }
}
