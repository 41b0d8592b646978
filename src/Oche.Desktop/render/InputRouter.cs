using System.Numerics;
using Oche.Core.App;
using Oche.Core.Board;
using Oche.Core.Platform.Ui;
using Raylib_cs;
using UiImage = Oche.Core.Platform.Ui.Image;

namespace Oche.Desktop.Render;

/// <summary>
/// Turns the mouse, touch and keyboard into the events a test raises: a touch goes to the topmost
/// control under it, the wheel and a drag scroll, a focused field takes the typing, and a few keys
/// mean something to the screen.
/// </summary>
public sealed class InputRouter(Renderer renderer)
{
    private const float DragThreshold = 14;

    private Button? pressed;
    private Toggle? pressedToggle;
    private ScrollView? dragging;
    private Vector2 downAt;
    private float dragStartPosition;
    private bool isDrag;

    /// <summary>Set when the window should switch between a window and the full screen.</summary>
    public bool FullscreenRequested { get; set; }

    /// <summary>Handles this frame's input; true when anything happened that may change what is drawn.</summary>
    public bool Handle(Control? root, ScreenController? controller)
    {
        var changed = false;
        var mouse = renderer.ToCanvas(Raylib.GetMousePosition());
        if (root is null)
            return false;
        var hit = HitTest(root, mouse);
        var target = TargetOf(hit);
        if (renderer.Hovered != target)
        {
            renderer.Hovered = target;
            changed = true;
        }

        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            changed = true;
            downAt = mouse;
            isDrag = false;
            dragging = ScrollOf(hit);
            dragStartPosition = dragging?.VerticalNormalizedPosition ?? 0;
            renderer.Focused = null;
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
                    renderer.Focused = field;
                    break;
                case BoardView board:
                    var local = mouse - new Vector2(board.ScreenRect.X, board.ScreenRect.Y);
                    board.Touch(local.X, local.Y);
                    break;
            }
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

        if (Raylib.IsMouseButtonReleased(MouseButton.Left))
        {
            changed = true;
            if (pressed is { } button)
            {
                var over = TargetOf(HitTest(root, mouse)) == button;
                button.Release();
                if (over && !isDrag)
                    button.Click();
            }
            if (pressedToggle is { } toggle && TargetOf(HitTest(root, mouse)) == toggle && !isDrag)
                toggle.Touch();
            pressed = null;
            pressedToggle = null;
            dragging = null;
            isDrag = false;
        }

        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0 && ScrollOf(hit) is { } scrolled)
        {
            var range = Math.Max(1, scrolled.ContentHeight - scrolled.Rect.Height);
            scrolled.VerticalNormalizedPosition += wheel * 120 / range;
            changed = true;
        }

        changed |= Keys(controller);
        return changed;
    }

    private bool Keys(ScreenController? controller)
    {
        var changed = false;
        if (Raylib.IsKeyPressed(KeyboardKey.F11))
        {
            FullscreenRequested = true;
            changed = true;
        }
        if (renderer.Focused is { } field)
        {
            if (!field.ActiveInHierarchy)
            {
                renderer.Focused = null;
                return true;
            }
            for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            {
                field.Value += char.ConvertFromUtf32(c);
                changed = true;
            }
            if ((Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) && field.Value.Length > 0)
            {
                var text = field.Value;
                var cut = char.IsLowSurrogate(text[^1]) && text.Length > 1 ? 2 : 1;
                field.Value = text[..^cut];
                changed = true;
            }
            if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter) || Raylib.IsKeyPressed(KeyboardKey.Escape))
            {
                renderer.Focused = null;
                field.EndEdit();
                changed = true;
            }
            return changed;
        }
        while (Raylib.GetCharPressed() != 0)
        {
            // typing outside a field means nothing
        }
        if (controller is null)
            return changed;
        (KeyboardKey Key, AppKey App)[] keys =
        [
            (KeyboardKey.Escape, AppKey.Back),
            (KeyboardKey.Backspace, AppKey.Back),
            (KeyboardKey.M, AppKey.Miss),
            (KeyboardKey.B, AppKey.BounceOut),
            (KeyboardKey.N, AppKey.NextPlayer),
            (KeyboardKey.Space, AppKey.NextPlayer),
        ];
        foreach (var (key, app) in keys)
            if (Raylib.IsKeyPressed(key))
                changed |= controller.OnKey(app);
        return changed;
    }

    /// <summary>The control to take a touch: the nearest button, toggle or field at or above the hit.</summary>
    private static Control? TargetOf(Control? hit)
    {
        for (var c = hit; c is not null; c = c.Parent)
        {
            switch (c)
            {
                case Button { Interactable: true } or Toggle { Interactable: true } or InputField { Interactable: true } or BoardView:
                    return c;
                case Button or Toggle or InputField:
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

    /// <summary>The topmost shown control under the point that stops a touch (texts and clear panels let it through).</summary>
    private static Control? HitTest(Control root, Vector2 point)
    {
        Control? found = null;
        Walk(root, 0, 0, null);
        return found;

        void Walk(Control control, float dx, float dy, RectF? clip)
        {
            if (!control.Active)
                return;
            var rect = control.Rect.Offset(dx, dy);
            var inClip = clip is not { } c || c.Contains(point.X, point.Y);
            if (inClip && rect.Contains(point.X, point.Y) && Blocks(control))
                found = control;
            var childClip = control is ScrollView ? rect : clip;
            foreach (var child in control.Children)
            {
                var offset = control is ScrollView view && child == view.Content ? view.ScrollOffset : 0;
                Walk(child, rect.X, rect.Y - offset, childClip);
            }
        }
    }

    private static bool Blocks(Control control) => control switch
    {
        Text => false,
        Button or Toggle or InputField or ScrollView or BoardView => true,
        UiImage image => image.Color.A > 0,
        Panel panel => panel.Color.A > 0,
        _ => false,
    };
}
