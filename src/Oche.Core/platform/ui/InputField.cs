namespace Oche.Core.Platform.Ui;

/// <summary>A text field; the keyboard edits it while it has the focus, and the end of an edit is reported.</summary>
public class InputField : Control
{
    private string text = "";
    private bool interactable = true;
    private string placeholder = "";
    private float fontSize = 40;

    public InputField(string name) : base(name)
    {
    }

    /// <summary>The most characters the field takes (as a reader counts them: an accented letter or a syllable is one); 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public string Placeholder
    {
        get => placeholder;
        set => Set(ref placeholder, value ?? "");
    }

    public float FontSize
    {
        get => fontSize;
        set => Set(ref fontSize, value);
    }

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
