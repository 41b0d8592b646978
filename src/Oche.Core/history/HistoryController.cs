using System.Globalization;
using Oche.Core.App;
using Oche.Core.Data;
using Oche.Core.Platform;
using Oche.Core.Platform.Ui;

namespace Oche.Core.History;

/// <summary>The history screen's pages; one is shown at a time.</summary>
public enum HistoryPage
{
    List,
    Match,
    Player,
    Leaderboard,
}

/// <summary>
/// The history screen: every kept match, newest first; a match opened to its legs, figures and visits; a
/// player's figures over time; where the history reads a club's server, this table's matches or the whole
/// club's, and the club's leaderboard. Everything is read through the history reader off the window's
/// thread, so the screen shows what it has and fills in what arrives.
/// </summary>
public sealed partial class HistoryController : ScreenController
{
    public readonly Button btnBack;
    public readonly Button btnExport;
    public readonly Toggle toggleThisTable;
    public readonly Toggle toggleClub;
    public readonly Button btnLeaderboard;
    public readonly Text textMatchCount;
    public readonly Text textListEmpty;
    public readonly MatchList matchList;
    public readonly IAudioSource audioSource;

    private readonly Dictionary<HistoryPage, Panel> pages;
    private readonly Stack<HistoryPage> visited = new();
    private readonly IHistoryReader reader;
    private readonly HistoryQuestions questions;
    private readonly SetupDataController setupData;
    private int countAsked;

    public HistoryController(ScreenContext context) : base(context)
    {
        setupData = context.SetupData;
        reader = context.Platform.HistoryReader;
        questions = new HistoryQuestions(context.Screens.MainThread, context.Log);
        var root = context.Root;
        btnBack = root.Get<Button>("btnBack");
        btnExport = root.Get<Button>("btnExport");
        toggleThisTable = root.Get<Toggle>("toggleThisTable");
        toggleClub = root.Get<Toggle>("toggleClub");
        btnLeaderboard = root.Get<Button>("btnLeaderboard");
        textMatchCount = root.Get<Text>("textMatchCount");
        textListEmpty = root.Get<Text>("textListEmpty");
        pages = new()
        {
            [HistoryPage.List] = root.Get<Panel>("panelList"),
            [HistoryPage.Match] = root.Get<Panel>("panelMatch"),
            [HistoryPage.Player] = root.Get<Panel>("panelPlayer"),
            [HistoryPage.Leaderboard] = root.Get<Panel>("panelLeaderboard"),
        };
        matchList = new MatchList(root.Get<ScrollView>("scrollMatches"), ReadPage, FillRow, row => row.onClick += PlayClickSound);
        audioSource = context.CreateAudioSource("audioSource");
        exportDone = root.Get<Panel>("panelExportDone");
        textExportDone = root.Get<Text>("textExportDone");
        match = new MatchPageControls(pages[HistoryPage.Match]);
        player = new PlayerPageControls(pages[HistoryPage.Player]);
        leaders = new LeaderPageControls(pages[HistoryPage.Leaderboard]);
    }

    /// <summary>The page shown.</summary>
    public HistoryPage Page { get; private set; } = HistoryPage.List;

    /// <summary>Whose matches the screen reads.</summary>
    public HistoryScope Scope { get; private set; } = HistoryScope.ThisTable;

    /// <summary>How many answers the screen is still waiting for.</summary>
    public int Waiting => questions.Open;

    private int Language => setupData.gameData.enumLanguage;

    public override void Start()
    {
        Context.Platform.Device.KeepScreenAwake();
        Bind(btnBack, OnBack);
        Bind(btnExport, OnExport);
        Bind(btnLeaderboard, OnLeaderboard);
        Bind(Context.Root.Get<Button>("btnExportOK"), OnExportOK);
        var scope = new ToggleGroup();
        toggleThisTable.Group = scope;
        toggleClub.Group = scope;
        toggleThisTable.IsOn = true;
        toggleThisTable.onValueChanged += on => ScopeChosen(on, HistoryScope.ThisTable);
        toggleClub.onValueChanged += on => ScopeChosen(on, HistoryScope.Club);
        Toggles.Look(toggleThisTable, toggleClub);
        // a table on its own has no club to switch to
        toggleThisTable.Active = reader.HasClub;
        toggleClub.Active = reader.HasClub;
        btnLeaderboard.Active = reader.HasClub;
        if (!reader.HasClub)
            textMatchCount.Rect = textMatchCount.Rect with { X = 30 };
        matchList.Opened += OpenMatch;
        StartPlayerPage();
        StartLeaderboard();
        Show(HistoryPage.List);
        CountMatches();
    }

    private void Bind(Button button, Action action)
    {
        button.onClick += PlayClickSound;
        button.onClick += action;
        ButtonEventHandler.Attach(button, Context.Screens, Theme.ButtonPressedSprite, Theme.ButtonSprite);
    }

    public void PlayClickSound()
    {
        audioSource.Clip = MainMenu.ClickClip;
        audioSource.Play();
    }

    private string Text(string key) => Context.Localization.GetLocalizedValue(key);

    public override void Update(double deltaTime)
    {
        if (Page == HistoryPage.List)
            matchList.Update();
    }

    /// <summary>Shows a page alone; the list, match and player pages keep where they were scrolled.</summary>
    private void Show(HistoryPage page)
    {
        Page = page;
        foreach (var (which, panel) in pages)
            panel.Active = which == page;
        btnExport.Active = page == HistoryPage.List;
    }

    /// <summary>Goes on to a page; BACK comes back to the one shown now.</summary>
    private void GoTo(HistoryPage page)
    {
        if (page != Page)
            visited.Push(Page);
        Show(page);
    }

    /// <summary>BACK: the page before, or from the list the main menu.</summary>
    public void OnBack()
    {
        if (exportDone.Active)
        {
            OnExportOK();
            return;
        }
        if (visited.Count > 0)
        {
            Show(visited.Pop());
            return;
        }
        Context.Screens.Open(ScreenNumbers.MainMenu);
    }

    public override bool OnKey(AppKey key)
    {
        if (key is AppKey.Back or AppKey.Erase)
        {
            OnBack();
            return true;
        }
        return false;
    }

    private void ScopeChosen(bool on, HistoryScope scope)
    {
        Toggles.Look(toggleThisTable, toggleClub);
        if (!on || Scope == scope)
            return;
        Scope = scope;
        Context.Log.Info("History scope " + scope);
        CountMatches();
    }

    /// <summary>Counts the matches of the scope, then lists them from the newest.</summary>
    private void CountMatches()
    {
        var asking = ++countAsked;
        var scope = Scope;
        textMatchCount.Value = "";
        questions.Ask("count", cancel => reader.CountMatches(scope, cancel), count =>
        {
            if (asking != countAsked)
                return;
            Context.Log.Info("History lists " + count + " matches");
            textMatchCount.Value = HistoryTexts.Matches(count, Language, Context.Localization);
            textListEmpty.Value = Text("History_Empty");
            textListEmpty.Active = count == 0;
            matchList.Reset(count);
        }, ReadFailed);
    }

    private void ReadFailed()
    {
        textListEmpty.Value = Text("History_ReadFailed");
        textListEmpty.Active = true;
    }

    private void ReadPage(int offset, int count, Action<IReadOnlyList<MatchRow>> answered)
    {
        var scope = Scope;
        questions.Ask("matches from " + offset.ToString(CultureInfo.InvariantCulture), cancel => reader.Matches(scope, offset, count, cancel), answered, ReadFailed);
    }

    /// <summary>A row of the list: date, game, players and result; dots while its page is on its way.</summary>
    private void FillRow(Button row, MatchRow? match)
    {
        var texts = row.Children.OfType<Text>().ToList();
        if (match is null)
        {
            texts[0].Value = "…";
            for (var i = 1; i < texts.Count; i++)
                texts[i].Value = "";
            return;
        }
        texts[0].Value = HistoryTexts.Date(match.StartedAtUtc, Language, TimeZoneInfo.Local);
        texts[1].Value = match.GameName;
        texts[2].Value = HistoryTexts.Players(match);
        texts[3].Value = HistoryTexts.Result(match, Context.Localization);
        texts[3].Color = match.Finished ? Theme.Text : Theme.TextDim;
    }

    public override void OnDestroy() => questions.Close();
}

/// <summary>The look of toggles that choose one of a few: the chosen one light with dark text.</summary>
internal static class Toggles
{
    public static void Look(params Toggle[] toggles)
    {
        foreach (var toggle in toggles)
        {
            if (toggle.Label is { } label)
                label.Color = toggle.IsOn ? Theme.Background : Theme.Text;
        }
    }
}
