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
    public bool HoldsPointer { get; set; } = true;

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

    /// <summary>The rectangle on the reference canvas.</summary>
    public RectF ScreenRect => Parent is null ? rect : rect.Offset(Parent.ScreenRect.X, Parent.ScreenRect.Y);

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

    /// <summary>The button a box or screen is mostly left by; the keyboard focus starts on it.</summary>
    public bool Primary { get; set; }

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

/// <summary>A scrolled view of its content; position 1 shows the start, 0 the end.</summary>
public class ScrollView : Control
{
    private float normalizedPosition = 1;

    public ScrollView(string name) : base(name)
    {
        Content = Add(new Panel("Content") { Color = Rgba.Clear });
    }

    public Panel Content { get; }

    public float VerticalNormalizedPosition
    {
        get => normalizedPosition;
        set => Set(ref normalizedPosition, Math.Clamp(value, 0, 1));
    }

    /// <summary>How far the content reaches below the view's top, on the reference canvas.</summary>
    public float ContentHeight
    {
        get
        {
            SurveyRows();
            return contentHeight;
        }
    }

    private long rowsSurveyed = -1;
    private float contentHeight;
    private bool rowsInOrder;

    /// <summary>
    /// The rows of the content (its children) that may lie in a band of it, from <paramref name="top"/> to
    /// <paramref name="bottom"/> in the content's own coordinates: the first row's index and one past the
    /// last. Every row before or after lies wholly above or below the band. Rows laid out in order of their
    /// place, each starting and ending no higher than the one before (as lists and grids lay them out), are
    /// found by halving, so a long list costs its shown rows only; rows in any other order are all in range,
    /// and a walker checks each with <see cref="RowWithin"/>.
    /// </summary>
    public (int First, int End) RowsWithin(float top, float bottom)
    {
        SurveyRows();
        var rows = Content.Children;
        if (!rowsInOrder)
            return (0, rows.Count);
        // the first row that ends below the band's top, and the first that starts at or below its bottom
        var first = FirstRow(rows, top, byBottom: true);
        var end = FirstRow(rows, bottom, byBottom: false);
        return (first, Math.Max(first, end));
    }

    /// <summary>True when some of the row's rectangle lies in the band (the content's coordinates).</summary>
    public static bool RowWithin(Control row, float top, float bottom) => row.Rect.Bottom > top && row.Rect.Y < bottom;

    /// <summary>
    /// Of rows in order, the first that ends below the edge (by its bottom) or starts at or below it (by its
    /// top); the count when none does.
    /// </summary>
    private static int FirstRow(IReadOnlyList<Control> rows, float edge, bool byBottom)
    {
        var low = 0;
        var high = rows.Count;
        while (low < high)
        {
            var mid = (low + high) / 2;
            var r = rows[mid].Rect;
            if (byBottom ? r.Bottom > edge : r.Y >= edge)
                high = mid;
            else
                low = mid + 1;
        }
        return low;
    }

    /// <summary>Works out the content's height and whether its rows lie in order, once for each change below the content.</summary>
    private void SurveyRows()
    {
        if (Content.Revision == rowsSurveyed)
            return;
        rowsSurveyed = Content.Revision;
        var rows = Content.Children;
        var height = float.NegativeInfinity;
        var inOrder = true;
        for (var i = 0; i < rows.Count; i++)
        {
            var r = rows[i].Rect;
            if (rows[i].Active)
                height = Math.Max(height, r.Bottom);
            if (i > 0 && (r.Y < rows[i - 1].Rect.Y || r.Bottom < rows[i - 1].Rect.Bottom))
                inOrder = false;
        }
        contentHeight = float.IsNegativeInfinity(height) ? 0 : height;
        rowsInOrder = inOrder;
    }

    /// <summary>The content's offset upwards for the current position.</summary>
    public float ScrollOffset => Math.Max(0, ContentHeight - Rect.Height) * (1 - normalizedPosition);
}

/// <summary>A text field; the keyboard edits it while it has the focus, and the end of an edit is reported.</summary>
public class InputField : Control
{
    private string text = "";
    private bool interactable = true;

    public InputField(string name) : base(name)
    {
    }

    /// <summary>The most characters the field takes (as a reader counts them: an accented letter or a syllable is one); 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public string Placeholder { get; set; } = "";

    public float FontSize { get; set; } = 40;

    public bool Interactable
    {
        get => interactable;
        set => Set(ref interactable, value);
    }

    public string Value
    {
        get => text;
        set
        {
            var limited = Limited(value ?? "");
            if (text == limited)
                return;
            text = limited;
            LookChanged();
            onValueChanged?.Invoke(text);
        }
    }

    public event Action<string>? onValueChanged;

    public event Action<string>? onEndEdit;

    /// <summary>The text cut to the limit between whole characters, never inside a letter and its accents.</summary>
    private string Limited(string value)
    {
        if (CharacterLimit <= 0 || value.Length <= CharacterLimit)
            return value;
        var info = new System.Globalization.StringInfo(value);
        return info.LengthInTextElements <= CharacterLimit ? value : info.SubstringByTextElements(0, CharacterLimit);
    }

    /// <summary>A whole edit, as a user types a text and leaves the field.</summary>
    public bool Type(string value)
    {
        if (!interactable || !ActiveInHierarchy)
            return false;
        Value = value;
        EndEdit();
        return true;
    }

    public void EndEdit() => onEndEdit?.Invoke(text);
}

/// <summary>An image that shows the current picture of a clip player.</summary>
public class RawImage(string name) : Image(name)
{
    private IVideoPlayer? video;
    private bool additive;

    /// <summary>The clip's light is added to what lies under it, so its dark ground hides nothing.</summary>
    public bool Additive
    {
        get => additive;
        set => Set(ref additive, value);
    }

    public IVideoPlayer? Video
    {
        get => video;
        set => Set(ref video, value);
    }
}

/// <summary>Keys that mean something to the screens; the window maps the keyboard to them.</summary>
public enum AppKey
{
    /// <summary>Escape: close what is open, or go back.</summary>
    Back,

    /// <summary>Backspace: on a game screen it takes back the last dart; where the screen does not take it, it is Back.</summary>
    Erase,

    /// <summary>U: on a game screen, take back the last dart.</summary>
    Undo,

    /// <summary>M: the dart missed the board.</summary>
    Miss,

    /// <summary>B: the dart bounced out.</summary>
    BounceOut,

    /// <summary>N or Space: the next player.</summary>
    NextPlayer,

    /// <summary>Tab: the keyboard focus to the next control in reading order.</summary>
    FocusNext,

    /// <summary>Shift+Tab: the keyboard focus to the previous control.</summary>
    FocusPrevious,

    /// <summary>The arrow keys: the keyboard focus to the nearest control that way on the screen.</summary>
    Up,
    Down,
    Left,
    Right,

    /// <summary>Enter: touch the focused control.</summary>
    Activate,
}
