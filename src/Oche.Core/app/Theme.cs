using Oche.Core.Platform.Ui;

namespace Oche.Core.App;

/// <summary>Oche's look: a dark room, high contrast, one cyan accent, and the board's red and green.</summary>
public static class Theme
{
    public static readonly Rgba Background = Rgba.FromHex("#0B0F14");
    public static readonly Rgba Card = Rgba.FromHex("#141B23");
    public static readonly Rgba Button = Rgba.FromHex("#1E2833");
    public static readonly Rgba ButtonPrimary = Rgba.FromHex("#0F4C5C");
    public static readonly Rgba Text = Rgba.White;
    public static readonly Rgba TextDim = Rgba.FromHex("#9AA8B5");
    public static readonly Rgba BoardRed = Rgba.FromHex("#D7263D");
    public static readonly Rgba BoardGreen = Rgba.FromHex("#1FA35B");

    /// <summary>The light blue of highlighted texts (6, 255, 255).</summary>
    public static readonly Rgba LightBlue = new(0.0235f, 1, 1);

    /// <summary>The pale blue of secondary highlights (202, 255, 255).</summary>
    public static readonly Rgba Blue202 = new(0.7922f, 1, 1);

    /// <summary>The progress fill colour (25, 255, 255) and its grey.</summary>
    public static readonly Rgba ProgressFill = new(0.098f, 1, 1);
    public static readonly Rgba ProgressGrey = new(0.77f, 0.77f, 0.77f);

    /// <summary>Sprite names drawn by the window as rounded shapes rather than loaded pictures.</summary>
    public const string ButtonSprite = "button";
    public const string ButtonPressedSprite = "button_pressed";
    public const string PanelSprite = "panel";
    public const string RegisterActive = "register_active";
    public const string RegisterInactive = "register_inactive";
    public const string DartSlotActive = "dartslot_active";
    public const string DartSlotInactive = "dartslot_inactive";

    /// <summary>
    /// The shape sprites and their fill: null fills with the control's own colour. Active registers are
    /// the accent with white text; inactive ones pale with black text; the dart slot for the next dart
    /// is pale with black text, the others dark with white text.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, Rgba?> ShapeSprites = new Dictionary<string, Rgba?>(StringComparer.Ordinal)
    {
        [ButtonSprite] = null,
        [PanelSprite] = null,
        [ButtonPressedSprite] = LightBlue,
        // dark enough that the white names and scores on it read at 7:1 from the throwing line
        [RegisterActive] = Rgba.FromHex("#0B5F6E"),
        [RegisterInactive] = Rgba.FromHex("#C9D3DC"),
        [DartSlotActive] = Rgba.FromHex("#E8F7F9"),
        [DartSlotInactive] = Rgba.FromHex("#1E2833"),
    };

    public const float TitleSize = 64;
    public const float ButtonTextSize = 44;
    public const float BodySize = 36;
}

/// <summary>Small builders the screen layouts share.</summary>
public static class LayoutKit
{
    public static Panel Canvas() => new("Canvas")
    {
        Rect = new RectF(0, 0, Control.CanvasWidth, Control.CanvasHeight),
        Color = Theme.Background,
    };

    public static Text Label(string name, string key, RectF rect, float size, TextAlign align = TextAlign.Center) => new(name)
    {
        Rect = rect,
        Bold = size >= Theme.TitleSize,
        FontSize = size,
        Align = align,
        Color = Theme.Text,
        localizedText = new I18n.LocalizedText(key),
    };

    /// <summary>A large menu button: rounded shape, an optional icon at the left, a label from a text key.</summary>
    public static Button MenuButton(string name, string textName, string key, RectF rect, string? icon = null, bool primary = false)
    {
        var button = new Button(name)
        {
            Rect = rect,
            Sprite = Theme.ButtonSprite,
            Color = primary ? Theme.ButtonPrimary : Theme.Button,
            Primary = primary,
        };
        var textLeft = 40f;
        if (icon is not null)
        {
            var side = rect.Height - 36;
            button.Add(new Image("img" + name) { Rect = new RectF(28, 18, side, side), Sprite = icon, Color = Theme.Text });
            textLeft = 28 + side + 28;
        }
        button.Add(new Text(textName)
        {
            Rect = new RectF(textLeft, 0, rect.Width - textLeft - 24, rect.Height),
            FontSize = Theme.ButtonTextSize,
            Align = icon is null ? TextAlign.Center : TextAlign.Left,
            Color = Theme.Text,
            Bold = true,
            localizedText = key.Length == 0 ? null : new I18n.LocalizedText(key),
        });
        return button;
    }

    /// <summary>A card that holds a submenu.</summary>
    public static Panel Card(string name, RectF rect) => new(name) { Rect = rect, Color = Theme.Card, CornerRadius = 28 };
}
