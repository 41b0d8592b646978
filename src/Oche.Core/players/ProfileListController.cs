/*
 * Builds the rows of the player list and keeps them in step with the choice and the scroll
 * position. Build goes through the registry once and makes a button, a label and a click handler
 * per profile; a click runs the handler, which passes its row to the profile editor and keeps the
 * statistics that come back. Highlight and ScrollTo work on the rows Build recorded, so before it
 * the first colours nothing and the second returns at once.
 */
using Oche.Core.App;
using Oche.Core.Data;
using Oche.Core.Platform;
using Oche.Core.Platform.Ui;

namespace Oche.Core.Players;

/// <summary>A name on the profile list.</summary>
public sealed class PlayerNameListItem(string playerName)
{
    /// <summary>
    /// Holds the name as it was when the row was built; a later rename in the registry does not
    /// reach it by itself.
    /// </summary>
    public string PlayerName = playerName;
}

/// <summary>One row of the profile list: its name label, the registry index it stands for, and the editor's controls it sets up when chosen.</summary>
public sealed class ProfileListItem
{
    public required Button button;
    public required Text playerName;
    public required int index;
    public required InputField PlayerNameInput;
    public required Button btnAddNewPlayer;
    public required Button btnDeletePlayer;
    public required Button btnUpdateProfile;
    /// <summary>
    /// Set after construction, because the handler itself needs the finished item; that is why it
    /// is nullable and not required.
    /// </summary>
    public ProfileSelectorButtonHandler? selector;
}

/// <summary>The selector on each row: choosing the row shows its statistics and prepares the editor.</summary>
public sealed class ProfileSelectorButtonHandler(UserProfileController editor, ProfileListItem item)
{
    public const string Tag = LogExtensions.AppTag;

    public readonly Text itemText = item.playerName;
    public readonly ProfileListItem item = item;
    public List<StatItem> statItems = [];

    public void ClickHandler() => statItems = editor.SelectProfile(item);
}

/// <summary>The list of every registry profile, in registry order, one row each.</summary>
public sealed class ProfileListController(ScrollView view)
{
    public const float RowHeight = 86;
    public const float RowGap = 12;

    public readonly List<PlayerNameListItem> playerList = [];
    public readonly List<ProfileListItem> rows = [];

    public static string RowName(int index) => "ProfileListItem_" + index;

    public static string LabelName(int index) => "textProfileName_" + index;

    /// <summary>
    /// Adds to the view and to both lists without emptying them, so it expects them empty. The
    /// editor's controls are read here and must exist by now.
    /// </summary>
    public void Build(UserProfileController editor, PlayerRegistryController registry, string computerLabel)
    {
        var width = view.Rect.Width - 16;
        var profiles = registry.playerRegistryData;
        for (var i = 0; i < profiles.Count; i++)
        {
            var isComputer = i < UserProfileController.FirstHumanIndex;
            var button = new Button(RowName(i))
            {
                Rect = new RectF(0, i * (RowHeight + RowGap), width, RowHeight),
                Sprite = Theme.ButtonSprite,
                Color = Theme.Button,
            };
            // A computer row leaves room for the kind label: at a width of 484 the name ends at 28
            // + 284 = 312 and the kind starts at 316.
            var label = button.Add(new Text(LabelName(i), profiles[i].playerName)
            {
                Rect = new RectF(28, 0, width - (isComputer ? 200 : 56), RowHeight),
                FontSize = 36,
                Bold = true,
                Align = TextAlign.Left,
                Color = Theme.Text,
            });
            if (isComputer)
            {
                button.Add(new Text("textProfileKind_" + i, computerLabel)
                {
                    Rect = new RectF(width - 168, 0, 148, RowHeight),
                    FontSize = 24,
                    Align = TextAlign.Right,
                    Color = Theme.TextDim,
                });
            }
            view.Content.Add(button);
            playerList.Add(new PlayerNameListItem(profiles[i].playerName));
            var item = new ProfileListItem
            {
                button = button,
                playerName = label,
                index = i,
                PlayerNameInput = editor.PlayerNameInput,
                btnAddNewPlayer = editor.btnAddNewPlayer,
                btnDeletePlayer = editor.btnDeletePlayer,
                btnUpdateProfile = editor.btnUpdateProfile,
            };
            item.selector = new ProfileSelectorButtonHandler(editor, item);
            button.onClick += item.selector.ClickHandler;
            rows.Add(item);
        }
    }

    /// <summary>Shows which row is chosen.</summary>
    public void Highlight(int? index)
    {
        foreach (var row in rows)
        {
            // A null index equals no row's index, so passing null puts all rows back to the plain
            // colours.
            var chosen = row.index == index;
            row.button.Color = chosen ? Theme.ButtonPrimary : Theme.Button;
            row.playerName.Color = chosen ? Theme.LightBlue : Theme.Text;
        }
    }

    /// <summary>Scrolls so the row is in view.</summary>
    public void ScrollTo(int index)
    {
        var range = view.ContentHeight - view.Rect.Height;
        if (range <= 0 || index < 0 || index >= rows.Count)
            return;
        var top = rows[index].button.Rect.Y;
        // Centres the row where the ends of the list allow it. In a view 830 high, row 10 has its
        // top at 980 and gives 980 - 372 = 608; row 2 gives 196 - 372, which is held at 0.
        var offset = Math.Clamp(top - (view.Rect.Height - RowHeight) / 2, 0, range);
        // The position runs from 1 at the top to 0 at the bottom, the reverse of the offset. The
        // early return above keeps range from being 0 here.
        view.VerticalNormalizedPosition = 1 - offset / range;
    }
}
