using Oche.Core.Data;
using Oche.Core.Platform;
using Oche.Core.Platform.Ui;

namespace Oche.Core.App;

public sealed record GameItem(string GameName);

public sealed record GameVariant(string VariantName);

public sealed record NumOfPlayersItem(string ItemName);

public sealed record PlayerSelectorItem(string PlayerName);

/// <summary>How the entries of a list lie in its content: a grid filled row by row.</summary>
public sealed record ListGrid(int Columns, float EntryWidth, float EntryHeight, float GapX, float GapY, float FontSize)
{
    public RectF EntryRect(int index) => new(
        index % Columns * (EntryWidth + GapX), index / Columns * (EntryHeight + GapY), EntryWidth, EntryHeight);

    /// <summary>How many name units fit on an entry at its font size (see <see cref="SlotText.Fit"/>).</summary>
    public int NameUnits => SlotText.UnitsFor(EntryWidth - 40, FontSize);
}

/// <summary>One drawn entry of a list: a button with its text, its position, the model it shows and its list.</summary>
public abstract class ListItem<TModel>(Button button)
{
    public Button Button { get; } = button;

    public Text textName => Button.Label!;

    public int index;
    public TModel? item;
    public ScrollListController<TModel>? scrollList;

    protected abstract string TextOf(TModel model);

    public void Setup(int idx, TModel currentItem, ScrollListController<TModel> currentScrollList)
    {
        index = idx;
        item = currentItem;
        scrollList = currentScrollList;
        textName.Value = SlotText.Fit(TextOf(currentItem), currentScrollList.Grid.NameUnits);
    }
}

public sealed class GameListItem(Button button) : ListItem<GameItem>(button)
{
    protected override string TextOf(GameItem model) => model.GameName;
}

public sealed class GameVariantItem(Button button) : ListItem<GameVariant>(button)
{
    protected override string TextOf(GameVariant model) => model.VariantName;
}

public sealed class NumOfPlayersListItem(Button button) : ListItem<NumOfPlayersItem>(button)
{
    protected override string TextOf(NumOfPlayersItem model) => model.ItemName;
}

public sealed class PlayerSelectListItem(Button button) : ListItem<PlayerSelectorItem>(button)
{
    protected override string TextOf(PlayerSelectorItem model) => model.PlayerName;
}

/// <summary>
/// A scrolling list of the game creation screen: its models, drawn as entries taken from its pool and
/// laid out in its content. Every choice reloads the screen, so the entries are never returned.
/// </summary>
public abstract class ScrollListController<TModel>
{
    public const string EntryPrefix = "entry";

    public readonly ScrollView scrollView;
    public readonly Panel contentPanel;
    public readonly SimpleObjectPool buttonObjectPool;
    public string SelectedSprite = Theme.RegisterActive;

    protected readonly ScreenContext context;
    private readonly List<ListItem<TModel>> entries = [];

    protected ScrollListController(ScreenContext context, ScrollView scrollView, ListGrid grid)
    {
        this.context = context;
        this.scrollView = scrollView;
        Grid = grid;
        contentPanel = scrollView.Content;
        var serial = 0;
        buttonObjectPool = new SimpleObjectPool(() => CreateGameLayout.ListEntry(scrollView.Name + "_" + EntryPrefix + serial++, grid), scrollView, context.Log);
    }

    public ListGrid Grid { get; }

    /// <summary>The drawn entries, in list order.</summary>
    public IReadOnlyList<ListItem<TModel>> Entries => entries;

    protected abstract IReadOnlyList<TModel> Models { get; }

    protected abstract ListItem<TModel> Wrap(Button button);

    /// <summary>The look that sets an entry apart (selected, or taken), applied as it is drawn.</summary>
    protected abstract void SpecialLook(ListItem<TModel> entry, int index);

    protected abstract void OnEntryClick(ListItem<TModel> entry);

    /// <summary>Draws the models as entries at the end of the content.</summary>
    public void AddItem()
    {
        for (var i = 0; i < Models.Count; i++)
        {
            var button = (Button)buttonObjectPool.GetObject();
            contentPanel.Add(button);
            button.Rect = Grid.EntryRect(i);
            var entry = Wrap(button);
            entries.Add(entry);
            SpecialLook(entry, i);
            entry.Setup(i, Models[i], this);
            button.onClick += () => OnEntryClick(entry);
        }
    }

    protected void SelectedLook(ListItem<TModel> entry)
    {
        entry.Button.Sprite = SelectedSprite;
        entry.textName.Color = new Rgba(1, 1, 1, 1);
    }

    /// <summary>Gives the selected look to one entry and the plain look to the others, until the screen is drawn anew.</summary>
    public void Reselect(int index)
    {
        foreach (var entry in entries.Where(e => e.Button.Interactable))
        {
            if (entry.index == index)
            {
                SelectedLook(entry);
            }
            else
            {
                entry.Button.Sprite = Theme.ButtonSprite;
                entry.textName.Color = Theme.Text;
            }
        }
    }

    /// <summary>Scrolls so that the entry is in view; gives the content's offset before and after.</summary>
    public (float Before, float After) ScrollIntoView(int index)
    {
        var before = scrollView.ScrollOffset;
        var range = scrollView.ContentHeight - scrollView.Rect.Height;
        if (range <= 0 || index < 0 || index >= entries.Count)
            return (before, before);
        var rect = Grid.EntryRect(index);
        var offset = before;
        if (rect.Y < offset)
            offset = rect.Y;
        else if (rect.Bottom > offset + scrollView.Rect.Height)
            offset = rect.Bottom - scrollView.Rect.Height;
        // whole rows: the first row shown starts at the top of the view
        var pitch = Grid.EntryHeight + Grid.GapY;
        offset = Math.Min(range, MathF.Ceiling(offset / pitch - 0.001f) * pitch);
        scrollView.VerticalNormalizedPosition = 1 - offset / range;
        return (before, scrollView.ScrollOffset);
    }
}

/// <summary>The game type list: the entry of the record's type is selected; a touch chooses the type's first variant.</summary>
public sealed class GameListController(ScreenContext context, ScrollView view, ListGrid grid) : ScrollListController<GameItem>(context, view, grid)
{
    public readonly List<GameItem> gameItemList = [];

    protected override IReadOnlyList<GameItem> Models => gameItemList;

    public void RefreshDisplay(IEnumerable<string> gameNames)
    {
        gameItemList.Clear();
        gameItemList.AddRange(gameNames.Select(n => new GameItem(n)));
        AddItem();
    }

    protected override ListItem<GameItem> Wrap(Button button) => new GameListItem(button);

    protected override void SpecialLook(ListItem<GameItem> entry, int index)
    {
        if (index == context.SetupData.gameData.enumGameType)
            SelectedLook(entry);
    }

    protected override void OnEntryClick(ListItem<GameItem> entry) => new GameListButtonHandler(entry, context).clickHandler();
}

public sealed class GameListButtonHandler(ListItem<GameItem> entry, ScreenContext context)
{
    public void clickHandler()
    {
        context.Log.Info("button " + entry.textName.Value + " index = " + entry.index + " is clicked\r\n");
        context.SetupData.submitGameSelection((uint)entry.index, 0);
        context.Screens.Reload();
    }
}

/// <summary>The variant list of the record's game type; a touch chooses the variant and reloads after a moment.</summary>
public sealed class GameVariantController(ScreenContext context, ScrollView view, ListGrid grid) : ScrollListController<GameVariant>(context, view, grid)
{
    public readonly List<GameVariant> variantItemList = [];

    protected override IReadOnlyList<GameVariant> Models => variantItemList;

    public void RefreshDisplay(IEnumerable<string> buttonNames)
    {
        variantItemList.Clear();
        variantItemList.AddRange(buttonNames.Select(n => new GameVariant(n)));
        AddItem();
    }

    protected override ListItem<GameVariant> Wrap(Button button) => new GameVariantItem(button);

    protected override void SpecialLook(ListItem<GameVariant> entry, int index)
    {
        if (index == context.SetupData.gameData.enumGameOption)
            SelectedLook(entry);
    }

    protected override void OnEntryClick(ListItem<GameVariant> entry) => new GameVariantButtonHandler(entry, context).clickHandler();
}

public sealed class GameVariantButtonHandler(ListItem<GameVariant> entry, ScreenContext context)
{
    public const double ReloadDelay = 0.3;

    public void clickHandler()
    {
        context.Log.Info("button " + entry.textName.Value + " index = " + entry.index + " is clicked\r\n");
        var setup = context.SetupData;
        setup.submitGameSelection(setup.gameData.enumGameType, (uint)entry.index);
        entry.scrollList?.Reselect(entry.index);
        context.Tasks.After(ReloadDelay, context.Screens.Reload);
    }
}

/// <summary>
/// One to eight players, and teams of two for the X01 games only. A touch empties the slots beyond
/// the choice, closes the selector and reloads after a moment.
/// </summary>
public sealed class NumOfPlayersController(ScreenContext context, ScrollView view, ListGrid grid) : ScrollListController<NumOfPlayersItem>(context, view, grid)
{
    public const int TeamEntry = 8;

    public readonly List<NumOfPlayersItem> numOfPlayersItemList = [];

    protected override IReadOnlyList<NumOfPlayersItem> Models => numOfPlayersItemList;

    /// <summary>Builds the models from the record and draws them; a game that is no X01 game ends team play (saved with the next save).</summary>
    public void Build()
    {
        numOfPlayersItemList.Clear();
        var localization = context.Localization;
        for (var i = 0; i < GameData.MaxPlayers; i++)
            numOfPlayersItemList.Add(new NumOfPlayersItem(localization.GetLocalizedValue("NumberPlayer " + (i + 1))));
        var game = context.SetupData.gameData;
        if (GameCatalogue.OffersTeamPlay(game.enumGameName))
        {
            numOfPlayersItemList.Add(new NumOfPlayersItem(localization.GetLocalizedValue("TeamOf2")));
        }
        else if (game.teamPlay)
        {
            game.teamPlay = false;
            game.numberOfPlayer = 4;
        }
        AddItem();
    }

    /// <summary>The entry the record chooses: team play, else the number of players.</summary>
    public int SelectedIndex
    {
        get
        {
            var game = context.SetupData.gameData;
            return game.teamPlay ? TeamEntry : (int)game.numberOfPlayer - 1;
        }
    }

    protected override ListItem<NumOfPlayersItem> Wrap(Button button) => new NumOfPlayersListItem(button);

    protected override void SpecialLook(ListItem<NumOfPlayersItem> entry, int index)
    {
        if (index == SelectedIndex)
            SelectedLook(entry);
    }

    protected override void OnEntryClick(ListItem<NumOfPlayersItem> entry) => new NumOfPlayersListButtonHandler(entry, context).clickHandler();
}

public sealed class NumOfPlayersListButtonHandler(ListItem<NumOfPlayersItem> entry, ScreenContext context)
{
    public const double CloseDelay = 0.3;

    public void clickHandler()
    {
        var i = entry.index;
        context.Log.Info("button " + entry.textName.Value + " index = " + i + " is clicked\r\n");
        var setup = context.SetupData;
        var game = setup.gameData;
        if (i < GameData.MaxPlayers)
        {
            game.teamPlay = false;
            game.numberOfPlayer = (uint)i + 1;
            EmptySlotsFrom(game, i + 1);
        }
        else
        {
            game.teamPlay = true;
            game.numberOfPlayer = 4;
            EmptySlotsFrom(game, 4);
        }
        setup.saveGameData();
        entry.scrollList?.Reselect(i);
        context.Tasks.After(CloseDelay, () =>
        {
            CreateGameLayout.CloseSelector(context.Root, context.Log, CreateGameLayout.NumOfPlayersSelector);
            context.Screens.Reload();
        });
    }

    private static void EmptySlotsFrom(GameData game, int first)
    {
        for (var slot = first; slot < GameData.MaxPlayers; slot++)
        {
            game.idx_PlayerRegistry[slot] = -1;
            game.playerName[slot] = GameData.NoPlayerName;
        }
    }
}

/// <summary>Every profile of the registry in its order; a player already on any slot is faded and cannot be chosen.</summary>
public sealed class PlayerSelectListController(ScreenContext context, ScrollView view, ListGrid grid) : ScrollListController<PlayerSelectorItem>(context, view, grid)
{
    public const float TakenAlpha = 0.3f;

    public readonly List<PlayerSelectorItem> playerNameList = [];

    protected override IReadOnlyList<PlayerSelectorItem> Models => playerNameList;

    public void Build()
    {
        playerNameList.Clear();
        playerNameList.AddRange(context.Registry.playerRegistryData.Select(p => new PlayerSelectorItem(p.playerName)));
        AddItem();
    }

    protected override ListItem<PlayerSelectorItem> Wrap(Button button) => new PlayerSelectListItem(button);

    protected override void SpecialLook(ListItem<PlayerSelectorItem> entry, int index)
    {
        if (!context.SetupData.gameData.idx_PlayerRegistry.Contains(index))
            return;
        entry.Button.Interactable = false;
        entry.Button.Color = entry.Button.Color.WithAlpha(TakenAlpha);
        entry.textName.Color = Theme.TextDim;
    }

    protected override void OnEntryClick(ListItem<PlayerSelectorItem> entry) => new PlayerSelectorButtonHandler(entry, context).ClickHandler();
}

public sealed class PlayerSelectorButtonHandler(ListItem<PlayerSelectorItem> entry, ScreenContext context)
{
    public const double CloseDelay = 0.3;

    public void ClickHandler()
    {
        var setup = context.SetupData;
        var slot = setup.gameData.currentPlayer;
        var i = entry.index;
        context.Log.Info("Player : " + entry.textName.Value + " index = " + i + " for Player Number " + slot + " is clicked\r\n");
        if (slot is < 0 or >= GameData.MaxPlayers || context.Registry.ProfileAt(i) is not { } profile)
        {
            context.Log.Error("Player slot " + slot + " or registry index " + i + " is out of range; nothing chosen");
            return;
        }
        setup.submitIndexOfPlayerRegistry((uint)slot, i);
        setup.submitPlayerName((uint)slot, profile.playerName);
        context.Tasks.After(CloseDelay, () =>
        {
            CreateGameLayout.CloseSelector(context.Root, context.Log, CreateGameLayout.PlayerSelector);
            context.Screens.Reload();
        });
    }
}

/// <summary>Names cut to what their box holds, so a long name never runs out of its slot.</summary>
public static class SlotText
{
    public const string Ellipsis = "…";

    /// <summary>
    /// The units a box holds: a text drawn too wide shrinks down to two thirds of its size, where a
    /// unit is about 0.45 of the letter height.
    /// </summary>
    public static int UnitsFor(float width, float fontSize) => (int)(width / (fontSize * 0.67f * 0.45f));

    /// <summary>
    /// The name as it fits in the given width in units: a capital Latin letter takes about one unit and a
    /// half, a small one one unit, a CJK character or a Hangul syllable two and a half; a longer name is cut
    /// at a character and ends in "…".
    /// </summary>
    public static string Fit(string name, int units)
    {
        var used = 0f;
        var runes = name.EnumerateRunes().ToList();
        if (runes.Sum(Width) <= units)
            return name;
        var limit = units - Width(new System.Text.Rune('.')) * 3;
        var builder = new System.Text.StringBuilder();
        foreach (var rune in runes)
        {
            used += Width(rune);
            if (used > limit)
                break;
            builder.Append(rune.ToString());
        }
        return builder.ToString().TrimEnd() + Ellipsis;
    }

    private static float Width(System.Text.Rune rune)
    {
        var v = rune.Value;
        if (v is >= 0x1100 and <= 0x11FF or >= 0x2E80 and <= 0xA4CF or >= 0xAC00 and <= 0xD7A3 or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFF60)
            return 2.5f;
        if (rune.IsAscii && (char.IsUpper((char)v) || char.IsDigit((char)v)))
            return 1.5f;
        if (v is ' ' or '.' or ',' or '\'' or 'i' or 'l' or 'I' or '-')
            return 0.7f;
        return System.Text.Rune.IsUpper(rune) ? 1.5f : 1.1f;
    }
}
