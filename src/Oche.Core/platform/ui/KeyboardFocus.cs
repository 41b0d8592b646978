namespace Oche.Core.Platform.Ui;

/// <summary>
/// The keyboard focus of one screen's control tree. The focusable controls are the shown, interactable
/// buttons, toggles and input fields inside the scope: the topmost shown modal control, or the whole
/// tree while none is shown. Tab and Shift+Tab go through them in reading (tree) order, the arrow keys
/// to the nearest one that way on the screen, Enter touches the focused one. The focus is kept while
/// the ring is hidden; the first key after a touch only shows where it is.
/// </summary>
public sealed class KeyboardFocus
{
    private const int HistoryLength = 32;

    private readonly Control root;

    // the controls focused so far, latest last: where the focus goes back to when its control goes away
    private readonly List<Control> history = [];
    private Control? scope;
    private HashSet<Control> shownModals = [];
    private long seenRevision = -1;

    private KeyboardFocus(Control root) => this.root = root;

    /// <summary>The focus of the tree the control belongs to.</summary>
    public static KeyboardFocus Of(Control control)
    {
        var top = control.Root;
        return top.keyboardFocus ??= new KeyboardFocus(top);
    }

    /// <summary>The focused control, or null when the scope has nothing to focus.</summary>
    public Control? Current { get; private set; }

    /// <summary>True while the focus ring is drawn: from the first navigation key or Back until a touch.</summary>
    public bool Visible { get; set; }

    /// <summary>The input field the keyboard types into, after Enter on it or a touch.</summary>
    public InputField? Editing { get; set; }

    /// <summary>Where the focus stays: the topmost (last in drawing order) shown modal control, or the root.</summary>
    public Control Scope
    {
        get
        {
            Sync();
            return scope ?? root;
        }
    }

    private (Control Top, HashSet<Control> Shown) Modals()
    {
        var shown = new HashSet<Control>();
        Control? top = null;
        Walk(root);
        return (top ?? root, shown);

        void Walk(Control control)
        {
            if (!control.Active)
                return;
            if (control.Modal && control != root)
            {
                top = control;
                shown.Add(control);
            }
            foreach (var child in control.Children)
                Walk(child);
        }
    }

    /// <summary>Can the keyboard focus this control at all: a shown, interactable button, toggle or field.</summary>
    public static bool IsFocusable(Control control) =>
        control is Button { Interactable: true } or Toggle { Interactable: true } or InputField { Interactable: true }
        && control.ActiveInHierarchy
        && control.Rect.Width > 0 && control.Rect.Height > 0;

    /// <summary>The focusable controls of the scope, in reading order.</summary>
    public IReadOnlyList<Control> Focusables() => [.. Below(Scope)];

    /// <summary>
    /// Brings the focus up to date with the tree: into a modal box that has opened, back to where it was
    /// when a box closes, and off a control that was hidden or disabled. True when the focus moved.
    /// </summary>
    public bool Sync()
    {
        if (root.Revision == seenRevision)
            return false;
        seenRevision = root.Revision;
        var before = Current;
        var (now, shown) = Modals();
        if (now != scope)
        {
            // a box that opens takes the focus on its primary button; one uncovered again (the root,
            // or a box that was open under the one that closed) gets back the focus it had
            var uncovered = now == root || shownModals.Contains(now);
            scope = now;
            Set(uncovered ? Restored() ?? Default(now) : Default(now), scroll: true);
        }
        shownModals = shown;
        if (Current is null || !IsInsideScope(Current))
            Set(Restored() ?? Default(now), scroll: true);
        if (Editing is { } field && (!IsFocusable(field) || !IsInside(field, scope)))
            Editing = null;
        return Current != before;
    }

    /// <summary>
    /// A key: the screen's own handler first, then the navigation keys. The first navigation key while
    /// the ring is hidden only shows it. True when the key was used.
    /// </summary>
    public bool Key(AppKey key, Func<AppKey, bool>? screen = null)
    {
        Sync();
        if (key == AppKey.Erase)
        {
            if (screen?.Invoke(key) == true)
            {
                Sync();
                return true;
            }
            key = AppKey.Back;
        }
        // Back is the keyboard in use too: the box it opens, or the screen it goes back to, shows the ring
        if (key == AppKey.Back)
            Visible = true;
        if (screen?.Invoke(key) == true)
        {
            Sync();
            return true;
        }
        if (key is not (AppKey.FocusNext or AppKey.FocusPrevious or AppKey.Up or AppKey.Down or AppKey.Left or AppKey.Right or AppKey.Activate))
            return false;
        if (!Visible)
        {
            Visible = true;
            return true;
        }
        switch (key)
        {
            case AppKey.FocusNext:
                return Step(1);
            case AppKey.FocusPrevious:
                return Step(-1);
            case AppKey.Activate:
                return Activate();
            default:
                return Move(key);
        }
    }

    /// <summary>Focuses a control a touch went to; the ring is hidden, as after any touch.</summary>
    public void FocusOn(Control control)
    {
        Visible = false;
        if (IsFocusable(control) && IsInside(control, Scope))
            Set(control, scroll: false);
    }

    /// <summary>Tab (1) or Shift+Tab (−1): the next or previous control in reading order, round the end.</summary>
    public bool Step(int direction)
    {
        var all = Focusables();
        if (all.Count == 0)
            return false;
        var index = Current is null ? -1 : IndexOf(all, Current);
        var next = index < 0
            ? (direction > 0 ? all[0] : all[^1])
            : all[((index + direction) % all.Count + all.Count) % all.Count];
        Set(next, scroll: true);
        return true;
    }

    /// <summary>An arrow key: the nearest control that lies that way from the focused one; none there keeps the focus.</summary>
    public bool Move(AppKey direction)
    {
        if (Current is null)
            return false;
        var from = VisualRect(Current);
        Control? best = null;
        var bestScore = float.MaxValue;
        foreach (var candidate in Focusables())
        {
            if (candidate == Current)
                continue;
            if (Score(from, VisualRect(candidate), direction) is { } score && score < bestScore)
            {
                best = candidate;
                bestScore = score;
            }
        }
        if (best is null)
            return false;
        Set(best, scroll: true);
        return true;
    }

    /// <summary>Enter: a button is pressed, released and clicked as a touch does it, a toggle flipped, a field opened for typing.</summary>
    public bool Activate()
    {
        switch (Current)
        {
            case Button button when IsFocusable(button):
                button.Press();
                button.Release();
                button.Click();
                return true;
            case Toggle toggle when IsFocusable(toggle):
                toggle.Touch();
                return true;
            case InputField field when IsFocusable(field):
                Editing = field;
                return true;
            default:
                return false;
        }
    }

    /// <summary>Where a control is drawn on the canvas, with the scrolling of the views it lies in.</summary>
    public static RectF VisualRect(Control control) => control.ScreenRect;

    /// <summary>Scrolls every scroll view the control lies in so that the control is in view.</summary>
    public static void ScrollIntoView(Control control)
    {
        for (var child = control; child.Parent is { } parent; child = parent)
        {
            if (parent is not ScrollView view || child != view.Content)
                continue;
            var range = view.ContentHeight - view.Rect.Height;
            if (range <= 0)
                continue;
            // the control's top and bottom within the content
            var top = VisualRect(control).Y - VisualRect(view.Content).Y;
            var bottom = top + control.Rect.Height;
            var offset = view.ScrollOffset;
            if (top < offset)
                offset = top;
            else if (bottom > offset + view.Rect.Height)
                offset = Math.Min(top, bottom - view.Rect.Height);
            else
                continue;
            view.VerticalNormalizedPosition = 1 - Math.Clamp(offset, 0, range) / range;
        }
    }

    private void Set(Control? control, bool scroll)
    {
        Current = control;
        if (control is null)
            return;
        history.Remove(control);
        history.Add(control);
        if (history.Count > HistoryLength)
            history.RemoveAt(0);
        if (scroll)
            ScrollIntoView(control);
    }

    /// <summary>The latest control focused before that can take the focus again.</summary>
    private Control? Restored()
    {
        for (var i = history.Count - 1; i >= 0; i--)
            if (IsInsideScope(history[i]))
                return history[i];
        return null;
    }

    /// <summary>The scope's primary button, else its first focusable control.</summary>
    private static Control? Default(Control scope)
    {
        Control? first = null;
        foreach (var control in Below(scope))
        {
            if (control is Button { Primary: true })
                return control;
            first ??= control;
        }
        return first;
    }

    private bool IsInsideScope(Control? control) => control is not null && IsFocusable(control) && IsInside(control, scope ?? root);

    private static bool IsInside(Control control, Control ancestor)
    {
        for (var c = control; c is not null; c = c.Parent)
            if (c == ancestor)
                return true;
        return false;
    }

    private static IEnumerable<Control> Below(Control scope)
    {
        foreach (var child in scope.Children)
        {
            if (!child.Active)
                continue;
            if (IsFocusable(child))
                yield return child;
            foreach (var below in Below(child))
                yield return below;
        }
    }

    private static int IndexOf(IReadOnlyList<Control> list, Control control)
    {
        for (var i = 0; i < list.Count; i++)
            if (list[i] == control)
                return i;
        return -1;
    }

    /// <summary>
    /// How far a candidate lies that way: the distance of the centres along the direction, plus twice the
    /// gap across it (none when the two overlap across), so a control in line wins over a nearer one off to
    /// the side. Null when the candidate does not lie that way.
    /// </summary>
    private static float? Score(RectF from, RectF to, AppKey direction)
    {
        var (fromCentreX, fromCentreY) = (from.X + from.Width / 2, from.Y + from.Height / 2);
        var (toCentreX, toCentreY) = (to.X + to.Width / 2, to.Y + to.Height / 2);
        float along, gap, offCentre;
        switch (direction)
        {
            case AppKey.Right when to.X > from.X && toCentreX > fromCentreX + 0.5f:
                along = toCentreX - fromCentreX;
                (gap, offCentre) = (Gap(from.Y, from.Bottom, to.Y, to.Bottom), Math.Abs(toCentreY - fromCentreY));
                break;
            case AppKey.Left when to.Right < from.Right && toCentreX < fromCentreX - 0.5f:
                along = fromCentreX - toCentreX;
                (gap, offCentre) = (Gap(from.Y, from.Bottom, to.Y, to.Bottom), Math.Abs(toCentreY - fromCentreY));
                break;
            case AppKey.Down when to.Y > from.Y && toCentreY > fromCentreY + 0.5f:
                along = toCentreY - fromCentreY;
                (gap, offCentre) = (Gap(from.X, from.Right, to.X, to.Right), Math.Abs(toCentreX - fromCentreX));
                break;
            case AppKey.Up when to.Bottom < from.Bottom && toCentreY < fromCentreY - 0.5f:
                along = fromCentreY - toCentreY;
                (gap, offCentre) = (Gap(from.X, from.Right, to.X, to.Right), Math.Abs(toCentreX - fromCentreX));
                break;
            default:
                return null;
        }
        return along + 2 * gap + 0.1f * offCentre;
    }

    private static float Gap(float start, float end, float otherStart, float otherEnd) =>
        Math.Max(0, Math.Max(otherStart - end, start - otherEnd));
}
