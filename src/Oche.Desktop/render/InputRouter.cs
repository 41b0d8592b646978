using System.Numerics;
using Oche.Core.App;
using Oche.Core.Board;
using Oche.Core.Platform.Ui;
using Raylib_cs;
using UiImage = Oche.Core.Platform.Ui.Image;

namespace Oche.Desktop.Render;

/// <summary>
/// Turns the mouse, touch and keyboard into the events a test raises: a touch goes to the topmost
/// control under it (inside the open box, when one is open), the wheel and a drag scroll, a field being
/// edited takes the typing, Tab, the arrows and Enter move and use the keyboard focus, and a few keys
/// mean something to the screen. Keys are read from the window's queue and the mouse button's presses
/// and releases as events (<see cref="MouseButtons"/>), so a key or a tap shorter than a frame is never lost.
/// </summary>
public sealed class InputRouter(Renderer renderer)
{
    private const float DragThreshold = 14;

    private static readonly KeyboardKey[] Repeating =
        [KeyboardKey.Tab, KeyboardKey.Up, KeyboardKey.Down, KeyboardKey.Left, KeyboardKey.Right, KeyboardKey.Backspace, KeyboardKey.PageUp, KeyboardKey.PageDown];

    private Button? pressed;
    private Toggle? pressedToggle;
    private ScrollView? dragging;
    private Vector2 downAt;
    private float dragStartPosition;
    private bool isDrag;
    private Control? lastRoot;
    private (Control? Root, long Revision, Vector2 Mouse, Control Scope, float Scale, Vector2 Offset) hitFor;
    private Control? lastHit;

    /// <summary>Offered every key outside a field first (a page shown scrolls by them); true when it took the key.</summary>
    public Func<KeyboardKey, bool>? KeyTaker { get; init; }

    /// <summary>Set when the window should switch between a window and the full screen.</summary>
    public bool FullscreenRequested { get; set; }

    /// <summary>Handles this frame's input; true when anything happened that may change what is drawn.</summary>
    public bool Handle(Control? root, ScreenController? controller)
    {
        if (root is null)
            return false;
        var changed = false;
        var focus = KeyboardFocus.Of(root);
        if (root != lastRoot)
        {
            lastRoot = root;
            changed = true;
        }
        changed |= focus.Sync();
        var scope = focus.Scope;
        // a modal box that holds the pointer takes every touch; one that does not leaves the rest touchable
        var pointerScope = scope.HoldsPointer ? scope : root;
        var mouse = renderer.ToCanvas(Raylib.GetMousePosition());
        // the input is read every couple of milliseconds: the tree is searched only when the pointer or the tree moved
        var key = (root, root.Revision, mouse, scope, renderer.Scale, renderer.Offset);
        if (key != hitFor)
        {
            hitFor = key;
            lastHit = HitTest(root, pointerScope, mouse);
        }
        var hit = lastHit;
        var target = TargetOf(hit);
        if (renderer.Hovered != target)
        {
            renderer.Hovered = target;
            changed = true;
        }

        // every press and release since the last frame, in order: a tap let go within the frame counts
        MouseButtons.TakeLeft(buttonEvents);
        foreach (var down in buttonEvents)
        {
            changed = true;
            if (down)
                PressAt(mouse, hit, target, focus);
            else
                ReleaseAt(root, pointerScope, mouse);
        }

        if (Raylib.IsMouseButtonDown(MouseButton.Left) && dragging is { } view && (isDrag || Vector2.Distance(mouse, downAt) > DragThreshold))
        {
            if (!isDrag)
            {
                isDrag = true;
                pressed?.Release();
                pressed = null;
                pressedToggle = null;
            }
            var range = Math.Max(1, view.ContentHeight - view.Rect.Height);
            view.VerticalNormalizedPosition = dragStartPosition + (mouse.Y - downAt.Y) / range;
            changed = true;
        }

        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0 && ScrollOf(hit) is { } scrolled)
        {
            var range = Math.Max(1, scrolled.ContentHeight - scrolled.Rect.Height);
            scrolled.VerticalNormalizedPosition += wheel * 120 / range;
            changed = true;
        }

        changed |= Keys(focus, controller);
        changed |= focus.Sync();
        renderer.Focused = focus.Editing;
        var ring = focus.Visible ? focus.Current : null;
        if (renderer.FocusRing != ring)
        {
            renderer.FocusRing = ring;
            changed = true;
        }
        return changed;
    }

    private readonly List<bool> buttonEvents = [];

    /// <summary>The left button went down: a button is pressed, a field or a toggle is touched, a bed of the board is hit.</summary>
    private void PressAt(Vector2 mouse, Control? hit, Control? target, KeyboardFocus focus)
    {
        downAt = mouse;
        isDrag = false;
        dragging = ScrollOf(hit);
        dragStartPosition = dragging?.VerticalNormalizedPosition ?? 0;
        focus.Visible = false;
        // a touch elsewhere ends the edit, as leaving the field does
        if (focus.Editing is { } editing && target != editing)
        {
            focus.Editing = null;
            editing.EndEdit();
        }
        if (target is not null)
            focus.FocusOn(target);
        switch (target)
        {
            case Button button:
                pressed = button;
                button.Press();
                break;
            case Toggle toggle:
                pressedToggle = toggle;
                break;
            case InputField field when field.Interactable:
                focus.Editing = field;
                break;
            case BoardView board:
                var local = mouse - new Vector2(board.ScreenRect.X, board.ScreenRect.Y);
                board.Touch(local.X, local.Y);
                break;
        }
    }

    /// <summary>The left button was let go: the pressed button clicks when the pointer is still over it and did not drag.</summary>
    private void ReleaseAt(Control root, Control pointerScope, Vector2 mouse)
    {
        if (pressed is { } button)
        {
            var over = TargetOf(HitTest(root, pointerScope, mouse)) == button;
            button.Release();
            if (over && !isDrag)
                button.Click();
        }
        if (pressedToggle is { } toggle && TargetOf(HitTest(root, pointerScope, mouse)) == toggle && !isDrag)
            toggle.Touch();
        pressed = null;
        pressedToggle = null;
        dragging = null;
        isDrag = false;
    }

    /// <summary>Every key pressed since the last frame, in order, then the keys held down long enough to repeat.</summary>
    private bool Keys(KeyboardFocus focus, ScreenController? controller)
    {
        var changed = false;
        if (focus.Editing is { } field)
        {
            for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            {
                field.Value += char.ConvertFromUtf32(c);
                changed = true;
            }
        }
        while (Raylib.GetCharPressed() != 0)
        {
            // typing outside a field means nothing
        }
        // a Shift pressed and let go within the same frame as the Tab still makes it Shift+Tab
        var shiftQueued = false;
        for (var code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            var key = (KeyboardKey)code;
            if (key is KeyboardKey.LeftShift or KeyboardKey.RightShift)
                shiftQueued = true;
            changed |= Press(key, shiftQueued, focus, controller);
        }
        foreach (var key in Repeating)
        {
            // a held Backspace deletes in a field; outside one it would go back again and again
            if (key == KeyboardKey.Backspace && focus.Editing is null)
                continue;
            if (Raylib.IsKeyPressedRepeat(key))
                changed |= Press(key, false, focus, controller);
        }
        return changed;
    }

    private bool Press(KeyboardKey key, bool shiftQueued, KeyboardFocus focus, ScreenController? controller)
    {
        if (key == KeyboardKey.F11)
        {
            FullscreenRequested = true;
            return true;
        }
        if (focus.Editing is { } field)
        {
            switch (key)
            {
                case KeyboardKey.Backspace:
                    if (field.Value.Length > 0)
                    {
                        var text = field.Value;
                        var cut = char.IsLowSurrogate(text[^1]) && text.Length > 1 ? 2 : 1;
                        field.Value = text[..^cut];
                    }
                    return true;
                case KeyboardKey.Enter or KeyboardKey.KpEnter or KeyboardKey.Escape:
                    focus.Editing = null;
                    field.EndEdit();
                    return true;
                case KeyboardKey.Tab:
                    // Tab leaves the field and goes on to the next control, even when a touch opened it
                    focus.Editing = null;
                    field.EndEdit();
                    focus.Visible = true;
                    break;
                default:
                    // the typing itself comes as characters
                    return false;
            }
        }
        if (KeyTaker?.Invoke(key) == true)
            return true;
        var shifted = shiftQueued || Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        AppKey? app = key switch
        {
            KeyboardKey.Escape => AppKey.Back,
            KeyboardKey.Backspace => AppKey.Erase,
            KeyboardKey.U => AppKey.Undo,
            KeyboardKey.M => AppKey.Miss,
            KeyboardKey.B => AppKey.BounceOut,
            KeyboardKey.N or KeyboardKey.Space => AppKey.NextPlayer,
            KeyboardKey.Tab => shifted ? AppKey.FocusPrevious : AppKey.FocusNext,
            KeyboardKey.Up => AppKey.Up,
            KeyboardKey.Down => AppKey.Down,
            KeyboardKey.Left => AppKey.Left,
            KeyboardKey.Right => AppKey.Right,
            KeyboardKey.Enter or KeyboardKey.KpEnter => AppKey.Activate,
            _ => null,
        };
        if (app is not { } appKey)
            return false;
        return focus.Key(appKey, controller is null ? null : controller.OnKey);
    }

    /// <summary>The control to take a touch: the nearest button, toggle or field at or above the hit.</summary>
    private static Control? TargetOf(Control? hit)
    {
        for (var c = hit; c is not null; c = c.Parent)
        {
            switch (c)
            {
                case Button { Interactable: true } or Toggle { Interactable: true } or InputField { Interactable: true } or BoardView { Interactable: true }:
                    return c;
                case Button or Toggle or InputField or BoardView:
                    return null;
            }
        }
        return null;
    }

    private static ScrollView? ScrollOf(Control? hit)
    {
        for (var c = hit; c is not null; c = c.Parent)
            if (c is ScrollView view)
                return view;
        return null;
    }

    /// <summary>
    /// The topmost shown control under the point (on the reference canvas) that stops a touch (texts and
    /// clear panels let it through); none when it lies outside the open box that holds the touches.
    /// </summary>
    public static Control? HitTest(Control root, Control scope, Vector2 point)
    {
        var found = Layout.Of(root).Hit(point.X, point.Y, Blocks);
        if (scope == root)
            return found;
        for (var c = found; c is not null; c = c.Parent)
            if (c == scope)
                return found;
        return null;
    }

    private static bool Blocks(Control control) => control switch
    {
        // texts and clips (the celebration plays over the winner box) never take a touch
        Text or RawImage => false,
        Button or Toggle or InputField or ScrollView or BoardView => true,
        UiImage image => image.Color.A > 0,
        Panel panel => panel.Color.A > 0,
        _ => false,
    };
}
