using System.Globalization;
using Oche.Core.Data;
using Oche.Core.I18n;
using Oche.Core.Platform.Ui;

namespace Oche.Core.Players;

/// <summary>One statistic to show: its name in the language loaded, and its value.</summary>
public sealed class StatItem(string itemName, float value = 0)
{
    public string ItemName = itemName;
    public float Value = value;
}

/// <summary>The eight lifetime statistics of a profile, their text keys and how each is read.</summary>
public static class ProfileStatistics
{
    public static readonly IReadOnlyList<(string Key, Func<PlayerProfileData, float> Value)> Shown =
    [
        ("Stat_TotalGamePlayed", p => p.gamePlayedTotal),
        ("Stat_TotalGameWon", p => p.gameWonTotal),
        ("Stat_TotalGameLost", p => p.gameLostTota),
        ("Stat_X01Average", p => p.x01_Average),
        ("Stat_TotalBullShoot", p => p.x01_Bull_Shooting),
        ("Stat_TotalDBullShoot", p => p.x01_DBull_Shooting),
        ("Stat_TotalSixtyShoot", p => p.x01_T20_Shooting),
        ("Stat_CricketMarkPerRound", p => p.cricketAverageMarkPerRound),
    ];

    /// <summary>The eight items of a profile (or with value 0 when there is none), named in the language loaded.</summary>
    public static List<StatItem> Items(LocalizationManager localization, PlayerProfileData? profile) =>
        [.. Shown.Select(s => new StatItem(localization.GetLocalizedValue(s.Key), profile is null ? 0 : s.Value(profile)))];

    /// <summary>
    /// A value as the list shows it: the shortest general form with at most seven significant digits,
    /// no trailing zeros and no point for whole values, with the decimal comma of the languages that write one.
    /// </summary>
    public static string Format(float value, int enumLanguage)
    {
        var text = value.ToString("G7", CultureInfo.InvariantCulture);
        return UsesDecimalComma(enumLanguage) ? text.Replace('.', ',') : text;
    }

    /// <summary>German, French, Spanish, Italian and Dutch write 2,5; English and Korean 2.5.</summary>
    public static bool UsesDecimalComma(int enumLanguage) => enumLanguage is >= 1 and <= 5;
}

/// <summary>
/// The statistics list: one row per item, a name at the left and the value at the right. Rows taken
/// off the list wait in a pool and are reused, in the same places, by the next list shown.
/// </summary>
public sealed class StatisticListController(Panel contentPanel, LocalizationManager localization, Func<int> language)
{
    public const float RowHeight = 54;

    public List<StatItem> statItemList = [];
    public readonly Panel contentPanel = contentPanel;

    private readonly List<Panel> pool = [];
    private readonly List<Panel> shown = [];

    /// <summary>The rows on the list, in order.</summary>
    public IReadOnlyList<Panel> Rows => shown;

    /// <summary>Screen start: the eight names with the value 0.</summary>
    public void Start()
    {
        RenewStatList(ProfileStatistics.Items(localization, null));
        ClearAllItems();
        AddItem();
    }

    public void RenewStatList(List<StatItem> statItems) => statItemList = statItems;

    public void ClearAllItems()
    {
        foreach (var row in shown)
        {
            contentPanel.Remove(row);
            row.Active = false;
        }
        shown.Clear();
    }

    public void AddItem()
    {
        for (var i = 0; i < statItemList.Count; i++)
        {
            var row = RowAt(i);
            var item = statItemList[i];
            row.Get<Text>("textStatDescription_" + i).Value = item.ItemName;
            row.Get<Text>("textStatValue_" + i).Value = ProfileStatistics.Format(item.Value, language());
            row.Active = true;
            contentPanel.Add(row);
            shown.Add(row);
        }
    }

    public void RefreshDisplay() => AddItem();

    /// <summary>The pooled row for a place on the list, made the first time the place is used.</summary>
    private Panel RowAt(int i)
    {
        while (pool.Count <= i)
            pool.Add(NewRow(pool.Count));
        return pool[i];
    }

    private Panel NewRow(int i)
    {
        var width = contentPanel.Parent?.Rect.Width ?? 560;
        var row = new Panel("StatisticItem_" + i)
        {
            Rect = new RectF(0, i * RowHeight, width, RowHeight - 6),
            Color = i % 2 == 0 ? App.Theme.Button.WithAlpha(0.55f) : Rgba.Clear,
            CornerRadius = 12,
        };
        row.Add(new Text("textStatDescription_" + i) { Rect = new RectF(20, 0, width - 190, RowHeight - 6), FontSize = 29, Align = TextAlign.Left, Color = App.Theme.TextDim });
        row.Add(new Text("textStatValue_" + i) { Rect = new RectF(width - 170, 0, 150, RowHeight - 6), FontSize = 32, Bold = true, Align = TextAlign.Right, Color = App.Theme.Text });
        return row;
    }
}
