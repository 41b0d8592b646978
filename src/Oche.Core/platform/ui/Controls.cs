using Oche.Core.I18n;

namespace Oche.Core.Platform.Ui;

/// <summary>
/// A node of a screen's control tree. Controls are found by name or by path ("/Canvas/PanelSubMenu")
/// and touched through their events, the same from a test as from the window.
/// </summary>
public class Control
{
    public const float CanvasWidth = 1920;
    public const float CanvasHeight = 1080;

    private readonly List<Control> children = [];
    private bool active = true;
    private bool modal;
    private bool holdsPointer = true;
    private Rgba color = Rgba.White;
    private RectF rect;

    /// <summary>The keyboard focus of the tree this control is the root of, made when first asked for.</summary>
    internal KeyboardFocus? keyboardFocus;

    public Control(string name) => Name = name;

    public string Name { get; }

    public Control? Parent { get; private set; }

    public IReadOnlyList<Control> Children => children;

    /// <summary>The text key of a fixed label, filled when the screen starts.</summary>
    public LocalizedText? localizedText { get; set; }

    /// <summary>Counts every change below this root; the window redraws when it moves.</summary>
    public long Revision { get; private set; }

    /// <summary>Counts changes of this control's own look (not its children's, not being shown or hidden).</summary>
    public long LookRevision { get; private set; }

    public bool Active
    {
        get => active;
        set
        {
            if (active == value)
                return;
            active = value;
            Changed();
            onActiveChanged?.Invoke(value);
        }
    }

    /// <summary>
    /// A box that holds the user while it is shown: the keyboard focus and touches stay inside the
    /// topmost shown modal control, and the focus moves into it when it opens.
    /// </summary>
    public bool Modal
    {
        get => modal;
        set => Set(ref modal, value);
    }

    /// <summary>
    /// A modal control that holds the pointer as well as the keyboard (the default); one that does not
    /// only takes the keyboard's focus, and touches still reach what lies beside it.
    /// </summary>
    public bool HoldsPointer
    {
        get => holdsPointer;
        set => Set(ref holdsPointer, value);
    }

    /// <summary>Raised when this control is shown or hidden by its own flag.</summary>
    public event Action<bool>? onActiveChanged;

    public Rgba Color
    {
        get => color;
        set => Set(ref color, value);
    }

    public RectF Rect
    {
        get => rect;
        set => Set(ref rect, value);
    }

    /// <summary>Shown: this control and every parent active.</summary>
    public bool ActiveInHierarchy => active && (Parent?.ActiveInHierarchy ?? true);

    /// <summary>Where the control is drawn on the reference canvas, moved by the scrolled views it lies in (see <see cref="Layout"/>).</summary>
    public RectF ScreenRect => Layout.Of(Root).Place(this).Rect;

    /// <summary>The tree's layout, when this control is the root of one that was laid out.</summary>
    internal Layout? layout;

    /// <summary>Where in its tree's last layout this control's place is kept, and which layout that was.</summary>
    internal int placedAt;
    internal long placedPass;

    public string Path => Parent is null ? "/" + Name : Parent.Path + "/" + Name;

    public Control Root => Parent?.Root ?? this;

    public T Add<T>(T child) where T : Control
    {
        if (child.Parent is not null)
            throw new InvalidOperationException($"{child.Path} already has a parent");
        child.Parent = this;
        children.Add(child);
        Changed();
        return child;
    }

    public void Remove(Control child)
    {
        if (children.Remove(child))
        {
            child.Parent = null;
            Changed();
        }
    }

    public void SetActive(bool value) => Active = value;

    /// <summary>
    /// Finds a control: a path from the root ("/Canvas/Panel/Button"), a path below this control
    /// ("Panel/Button"), or a bare name searched depth first. Null when there is none.
    /// </summary>
    public Control? Find(string nameOrPath)
    {
        if (nameOrPath.StartsWith('/'))
        {
            var parts = nameOrPath[1..].Split('/');
            var root = Root;
            return root.Name == parts[0] ? root.Walk(parts.AsSpan(1)) : null;
        }
        if (nameOrPath.Contains('/'))
            return Walk(nameOrPath.Split('/'));
        return FindByName(nameOrPath);
    }

    /// <summary>Finds a control of the given type, or fails naming the full path looked in and the type expected.</summary>
    public T Get<T>(string nameOrPath) where T : Control
    {
        var found = Find(nameOrPath);
        return found switch
        {
            T typed => typed,
            null => throw new KeyNotFoundException($"no control \"{nameOrPath}\" under {Path} (expected a {typeof(T).Name})"),
            _ => throw new InvalidCastException($"{found.Path} is a {found.GetType().Name}, not a {typeof(T).Name}"),
        };
    }

    public IEnumerable<Control> Descendants()
    {
        foreach (var child in children)
        {
            yield return child;
            foreach (var below in child.Descendants())
                yield return below;
        }
    }

    private Control? FindByName(string name)
    {
        foreach (var child in children)
        {
            if (child.Name == name)
                return child;
        }
        foreach (var child in children)
        {
            if (child.FindByName(name) is { } found)
                return found;
        }
        return null;
    }

    private Control? Walk(ReadOnlySpan<string> parts)
    {
        var node = this;
        foreach (var part in parts)
        {
            node = node.children.Find(c => c.Name == part);
            if (node is null)
                return null;
        }
        return node;
    }

    protected void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        LookChanged();
    }

    /// <summary>The control's own look changed: it is drawn again where it stands.</summary>
    protected void LookChanged()
    {
        LookRevision++;
        Changed();
    }

    protected void Changed()
    {
        for (var node = this; node is not null; node = node.Parent)
            node.Revision++;
    }
}

/// <summary>A plain container, drawn as a filled rectangle when its colour is not clear.</summary>
public class Panel(string name) : Control(name)
{
    private float cornerRadius;
    private bool dimBehind;

    /// <summary>While shown, what lies under this panel is dimmed (a box that asks for an answer).</summary>
    public bool DimBehind
    {
        get => dimBehind;
        set => Set(ref dimBehind, value);
    }

    /// <summary>Rounded corners, in reference pixels; 0 draws a plain rectangle.</summary>
    public float CornerRadius
    {
        get => cornerRadius;
        set => Set(ref cornerRadius, value);
    }
}

public class Text : Control
{
    private string value;
    private float fontSize = 40;
    private TextAlign align = TextAlign.Center;
    private bool bold;

    public Text(string name, string value = "") : base(name)
    {
        this.value = value;
    }

    public string Value
    {
        get => value;
        set => Set(ref this.value, value ?? "");
    }

    public float FontSize
    {
        get => fontSize;
        set => Set(ref fontSize, value);
    }

    public TextAlign Align
    {
        get => align;
        set => Set(ref align, value);
    }

    public bool Bold
    {
        get => bold;
        set => Set(ref bold, value);
    }
}

public class Image(string name) : Control(name)
{
    private string? sprite;
    private float fillAmount = 1;
    private RectF? spriteArea;

    /// <summary>Where in the control the picture is drawn (its own coordinates); null fills the whole control.</summary>
    public RectF? SpriteArea
    {
        get => spriteArea;
        set => Set(ref spriteArea, value);
    }

    /// <summary>The picture's name, as the shipped images are named; null draws a plain rectangle in the colour.</summary>
    public string? Sprite
    {
        get => sprite;
        set => Set(ref sprite, value);
    }

    /// <summary>The part of the picture drawn from the left, 0 to 1 (progress bars).</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => Set(ref fillAmount, Math.Clamp(value, 0, 1));
    }
}

/// <summary>A touchable image with an optional label; a touch raises <see cref="onClick"/> while it is interactable and shown.</summary>
public class Button(string name) : Image(name)
{
    private bool interactable = true;

    private bool primary;

    /// <summary>The button a box or screen is mostly left by; the keyboard focus starts on it.</summary>
    public bool Primary
    {
        get => primary;
        set => Set(ref primary, value);
    }

    public bool Interactable
    {
        get => interactable;
        set => Set(ref interactable, value);
    }

    /// <summary>The button's own label: the first text among its children.</summary>
    public Text? Label => Children.OfType<Text>().FirstOrDefault();

    public event Action? onClick;

    /// <summary>A pointer went down on the button (before the click).</summary>
    public event Action? onPress;

    /// <summary>The pointer that went down on the button was lifted, on it or elsewhere.</summary>
    public event Action? onRelease;

    /// <summary>True while a pointer is held down on the button.</summary>
    public bool IsPressed { get; private set; }

    public void Press()
    {
        if (!interactable || !ActiveInHierarchy)
            return;
        IsPressed = true;
        LookChanged();
        onPress?.Invoke();
    }

    public void Release()
    {
        if (!IsPressed)
            return;
        IsPressed = false;
        LookChanged();
        onRelease?.Invoke();
    }

    /// <summary>A touch: nothing happens while the button is hidden or not interactable.</summary>
    public bool Click()
    {
        if (!interactable || !ActiveInHierarchy)
            return false;
        onClick?.Invoke();
        return true;
    }

    public void RemoveAllListeners() => onClick = null;
}

/// <summary>Toggles of one group: at most one is on.</summary>
public sealed class ToggleGroup
{
    private readonly List<Toggle> members = [];

    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Members => members;

    public Toggle? ActiveToggle => members.Find(t => t.IsOn);

    internal void Join(Toggle toggle) => members.Add(toggle);

    internal void Leave(Toggle toggle) => members.Remove(toggle);

    internal void TurnedOn(Toggle toggle)
    {
        foreach (var other in members)
            if (other != toggle)
                other.IsOn = false;
    }
}

public class Toggle(string name) : Image(name)
{
    private bool isOn;
    private bool interactable = true;
    private ToggleGroup? group;

    public bool Interactable
    {
        get => interactable;
        set => Set(ref interactable, value);
    }

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            if (group == value)
                return;
            // a toggle belongs to one group at a time
            group?.Leave(this);
            group = value;
            value?.Join(this);
        }
    }

    public Text? Label => Children.OfType<Text>().FirstOrDefault();

    /// <summary>Set from code or by a touch, a change raises <see cref="onValueChanged"/> alike.</summary>
    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value)
                return;
            isOn = value;
            LookChanged();
            if (value)
                group?.TurnedOn(this);
            onValueChanged?.Invoke(value);
        }
    }

    public event Action<bool>? onValueChanged;

    /// <summary>A touch: flips the toggle, except that the last one on in a group stays on.</summary>
    public bool Touch()
    {
        if (!interactable || !ActiveInHierarchy)
            return false;
        if (isOn && group is { AllowSwitchOff: false })
            return false;
        IsOn = !isOn;
        return true;
    }
}
