using System.Globalization;
using System.Text.Json;
using Oche.Core.App;
using Oche.Core.Data;
using Oche.Core.Games;
using Oche.Core.Platform;
using Oche.Core.Platform.Ui;

namespace Oche.Core.Players;

/// <summary>
/// The profiles screen: every player of the registry, their statistics and chart, and the editor that
/// adds, renames and deletes players. The computer opponents can be chosen and looked at, never changed.
/// Every change is written to the registry at once and the screen opens afresh with the player chosen.
/// </summary>
public sealed class UserProfileController : ScreenController
{
    /// <summary>Registry indices below this are the computer opponents.</summary>
    public const int FirstHumanIndex = 3;

    /// <summary>The hint that opens the screen with a player chosen: "select:" and the registry index.</summary>
    public const string SelectHint = "select:";

    /// <summary>
    /// The working profile of the editor. SelectProfile puts a copy here, so a name typed for a
    /// chosen player does not touch the registry's entry until OnUpdatePlayer writes it back.
    /// </summary>
    public PlayerProfileData? currentPlayerProfile;
    /// <summary>
    /// Is 0 both before a choice and when the first row is chosen, so it cannot tell whether there
    /// is a choice; selectedIndex does that. Rename and delete read it only after their rules have
    /// found selectedIndex at 3 or more, and SelectProfile sets the two together.
    /// </summary>
    public int currentPlayerIndex;

    /// <summary>The registry index of the chosen row; null while no row is chosen.</summary>
    public int? selectedIndex;

    public readonly InputField PlayerNameInput;
    public readonly Button btnAddNewPlayer;
    public readonly Button btnDeletePlayer;
    public readonly Button btnUpdateProfile;
    public readonly Button btnExport;
    public readonly Button btnBack;
    public readonly Panel panelPlayerExistsAlert;
    public readonly Button btnPlayerExistOK;
    public readonly Panel panelExportDone;
    public readonly Text textExportDone;
    public readonly Panel panelDeleteQuestion;
    public readonly Text txtDeleteQuestion;
    public readonly Button btnDeleteConfirm;
    public readonly Button btnDeleteCancel;
    public readonly IAudioSource audioSource;
    public readonly IAudioSource audioMusic;
    public readonly string Tag = LogExtensions.AppTag;

    public readonly ProfileListController profileList;
    public readonly StatisticListController statisticList;
    public readonly ProfileChart chart;
    public readonly HistoryStatistics historyStatistics;

    private readonly SetupDataController setupData;
    private readonly PlayerRegistryController registry;

    public UserProfileController(ScreenContext context) : base(context)
    {
        setupData = context.SetupData;
        registry = context.Registry;
        var root = context.Root;
        PlayerNameInput = root.Get<InputField>("PlayerNameInput");
        btnAddNewPlayer = root.Get<Button>("btnAddNewPlayer");
        btnDeletePlayer = root.Get<Button>("btnDeletePlayer");
        btnUpdateProfile = root.Get<Button>("btnUpdateProfile");
        btnExport = root.Get<Button>("btnExport");
        btnBack = root.Get<Button>("btnBack");
        panelPlayerExistsAlert = root.Get<Panel>("panelPlayerExistsAlert");
        btnPlayerExistOK = root.Get<Button>("btnPlayerExistOK");
        panelExportDone = root.Get<Panel>("panelExportDone");
        textExportDone = root.Get<Text>("textExportDone");
        panelDeleteQuestion = root.Get<Panel>("panelDeleteQuestion");
        txtDeleteQuestion = root.Get<Text>("txtDeleteQuestion");
        btnDeleteConfirm = root.Get<Button>("btnDeleteConfirm");
        btnDeleteCancel = root.Get<Button>("btnDeleteCancel");
        audioSource = context.CreateAudioSource("audioSource");
        audioMusic = context.CreateAudioSource("audioMusic");
        profileList = new ProfileListController(root.Get<ScrollView>("scrollProfileList"));
        statisticList = new StatisticListController(root.Get<ScrollView>("scrollStatistics").Content, context.Localization, () => setupData.gameData.enumLanguage);
        chart = new ProfileChart(root.Get<Panel>("panelChart"));
        historyStatistics = new HistoryStatistics(context, statisticList);
    }

    public override void Start()
    {
        Context.Platform.Device.KeepScreenAwake();
        currentPlayerProfile ??= new PlayerProfileData();
        currentPlayerIndex = 0;
        selectedIndex = null;

        PlayerNameInput.CharacterLimit = PlayerNames.MaxLength;
        PlayerNameInput.Placeholder = Text("Profiles_NamePlaceholder");
        PlayerNameInput.onEndEdit += OnPlayerNameEditEnd;
        PlayerNameInput.onValueChanged += _ => RefreshButtons();
        Bind(btnAddNewPlayer, OnAddNewPlayer);
        Bind(btnUpdateProfile, OnUpdatePlayer);
        Bind(btnDeletePlayer, OnDeletePlayer);
        Bind(btnExport, OnExport);
        Bind(btnBack, OnBack);
        Bind(btnPlayerExistOK, OnPlayerExistOK);
        Bind(Context.Root.Get<Button>("btnExportOK"), OnExportOK);
        Bind(btnDeleteConfirm, OnDeleteConfirm);
        Bind(btnDeleteCancel, OnDeleteCancel);
        panelPlayerExistsAlert.Active = false;
        panelExportDone.Active = false;
        panelDeleteQuestion.Active = false;

        audioMusic.Loop = true;
        audioMusic.Clip = MainMenu.MusicClip;
        if (setupData.gameData.musicON)
            audioMusic.Play();

        profileList.Build(this, registry, Text("Profiles_Computer"));
        statisticList.Start();
        chart.Show(null, setupData.gameData.enumLanguage, Text("Profiles_WinShare"));
        RefreshButtons();

        if (Context.Hint is { } hint && hint.StartsWith(SelectHint, StringComparison.Ordinal)
            && int.TryParse(hint.AsSpan(SelectHint.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var index)
            && index < profileList.rows.Count)
        {
            SelectProfile(profileList.rows[index]);
            profileList.ScrollTo(index);
        }
    }

    private void Bind(Button button, Action action)
    {
        button.onClick += action;
        ButtonEventHandler.Attach(button, Context.Screens, Theme.ButtonPressedSprite, Theme.ButtonSprite);
    }

    private string Text(string key) => Context.Localization.GetLocalizedValue(key);

    private bool PopupShown => panelPlayerExistsAlert.Active || panelExportDone.Active || panelDeleteQuestion.Active;

    // a change opens the screen afresh at the next frame; until then the screen still shows the old
    // list and choice, so every further press before that frame is dropped
    private bool Leaving => Context.Screens.HasPending;

    private bool Busy => PopupShown || Leaving;

    public void PlayClickSound()
    {
        audioSource.Clip = MainMenu.ClickClip;
        audioSource.Play();
    }

    /// <summary>The end of an edit of the name: the working profile takes the name as it is kept, and the field shows it so.</summary>
    public void OnPlayerNameEditEnd(string text)
    {
        PlayClickSound();
        var name = PlayerNames.Clean(text);
        if (currentPlayerProfile is not null)
            currentPlayerProfile.playerName = name;
        Context.Log.Info("Keyboard Input is Done, " + name);
        // Cleaning may change what was typed; the field is written only when the kept name differs
        // from the text it shows.
        if (PlayerNameInput.Value != name)
            PlayerNameInput.Value = name;
    }

    /// <summary>True when a registry profile has the working profile's name, letter for letter.</summary>
    public bool isPlayerExist()
    {
        // Reads the working profile and not the field, so callers must store the cleaned name
        // there first. The search covers the whole registry, including the computer opponents and
        // the chosen player's own entry.
        var name = currentPlayerProfile?.playerName;
        return registry.playerRegistryData.Exists(p => string.Equals(p.playerName, name, StringComparison.Ordinal));
    }

    public void OnAddNewPlayer()
    {
        if (Busy || !AddAllowed)
            return;
        PlayClickSound();
        var profile = currentPlayerProfile ??= new PlayerProfileData();
        profile.playerName = PlayerNames.Clean(PlayerNameInput.Value);
        if (isPlayerExist())
        {
            PlayerExists();
            return;
        }
        profile.gamePlayedTotal = 0;
        profile.gameWonTotal = 0;
        profile.gameLostTota = 0;
        profile.x01PlayedTotal = 0;
        profile.cricketPlayedTotal = 0;
        profile.medleyPlayedTotal = 0;
        profile.x01TotalDartThrown = 0;
        profile.x01TotalScore = 0;
        profile.x01_Average = 0;
        profile.x01_AverageHighest = 0;
        profile.x01_PPD = 0;
        profile.x01_Bull_Shooting = 0;
        profile.x01_DBull_Shooting = 0;
        profile.x01_T20_Shooting = 0;
        profile.dartOut_Average_301 = 0;
        profile.dartOut_Average_501 = 0;
        profile.dartOut_Average_701 = 0;
        profile.dartOut_Average_901 = 0;
        profile.cricketTotalDartThrown = 0;
        profile.cricketTotalMarkEarned = 0;
        profile.cricketTotalScore = 0;
        profile.cricketStat = 0f;
        profile.cricketMarkPerDart = 0f;
        profile.cricketAverageMarkPerRound = 0f;
        registry.addRecord(profile);
        Context.Log.Info("Player " + profile.playerName + " added at index " + (registry.playerRegistryData.Count - 1));
        Context.Screens.Open(ScreenNumbers.PlayerProfiles, SelectHint + (registry.playerRegistryData.Count - 1).ToString(CultureInfo.InvariantCulture));
    }

    public void OnUpdatePlayer()
    {
        if (Busy || !UpdateAllowed || currentPlayerProfile is not { } profile || registry.ProfileAt(currentPlayerIndex) is null)
            return;
        PlayClickSound();
        var index = currentPlayerIndex;
        var oldName = registry.playerRegistryData[index].playerName;
        profile.playerName = PlayerNames.Clean(PlayerNameInput.Value);
        if (isPlayerExist())
        {
            PlayerExists();
            return;
        }
        // the stored nationality is kept, though no screen shows it
        profile.nationality = registry.playerRegistryData[index].nationality;
        registry.modifyRecord(index, profile);
        setupData.renameSeats(index, profile.playerName);
        Context.Log.Info("Player " + oldName + " at index " + index + " renamed " + profile.playerName);
        Context.Screens.Open(ScreenNumbers.PlayerProfiles, SelectHint + index.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>DELETE asks first: the player and every lifetime statistic go at once, with no way back.</summary>
    public void OnDeletePlayer()
    {
        if (Busy || !DeleteAllowed || registry.ProfileAt(currentPlayerIndex) is not { } profile)
            return;
        PlayClickSound();
        txtDeleteQuestion.Value = GameTexts.Fill(Text("Profiles_DeleteQuestion"), profile.playerName);
        panelDeleteQuestion.Active = true;
        Context.Log.Info("Asked whether to delete player " + profile.playerName + " at index " + currentPlayerIndex);
    }

    /// <summary>The question's DELETE: removes the chosen player; the stored games' seats that named them are emptied.</summary>
    public void OnDeleteConfirm()
    {
        if (!panelDeleteQuestion.Active || Leaving)
            return;
        panelDeleteQuestion.Active = false;
        if (!DeleteAllowed || registry.ProfileAt(currentPlayerIndex) is not { } profile)
            return;
        PlayClickSound();
        var index = currentPlayerIndex;
        registry.deleteRecord(index);
        setupData.mendSeatsAfterDelete(index, registry);
        Context.Log.Info("Player " + profile.playerName + " at index " + index + " deleted");
        Context.Screens.Open(ScreenNumbers.PlayerProfiles);
    }

    /// <summary>The question's CANCEL: the player stays, still chosen.</summary>
    public void OnDeleteCancel()
    {
        if (!panelDeleteQuestion.Active)
            return;
        PlayClickSound();
        panelDeleteQuestion.Active = false;
        Context.Log.Info("Player " + registry.ProfileAt(currentPlayerIndex)?.playerName + " at index " + currentPlayerIndex + " kept");
    }

    public void OnPlayerExistOK()
    {
        PlayClickSound();
        panelPlayerExistsAlert.Active = false;
    }

    private void PlayerExists()
    {
        Context.Log.Info("Player already exists!");
        panelPlayerExistsAlert.Active = true;
    }

    /// <summary>Writes every profile's statistics to a new CSV file in the documents folder and says where.</summary>
    public void OnExport()
    {
        if (Busy)
            return;
        PlayClickSound();
        var csv = StatisticsExport.Csv(registry.playerRegistryData);
        var fileName = StatisticsExport.FileName(Context.Platform.Clock.UtcNow);
        try
        {
            var path = Context.Platform.Documents.WriteNew(fileName, csv);
            Context.Log.Info("Statistics of " + registry.playerRegistryData.Count + " players exported to " + path);
            // the folder and the file on lines of their own, so a long folder never hides the file's name
            textExportDone.Value = Text("Profiles_ExportDone") + "\n" + Path.GetDirectoryName(path) + Path.DirectorySeparatorChar + "\n" + Path.GetFileName(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Context.Log.Error("Statistics export to " + fileName + " failed: " + e.Message);
            textExportDone.Value = Text("Profiles_ExportFailed") + "\n" + e.Message;
        }
        panelExportDone.Active = true;
    }

    public void OnExportOK()
    {
        PlayClickSound();
        panelExportDone.Active = false;
    }

    public void OnBack() => Context.Screens.Open(ScreenNumbers.MainMenu);

    public override void OnDestroy() => historyStatistics.Close();

    /// <summary>Back cancels the question or closes the message shown, else leaves for the main menu.</summary>
    public override bool OnKey(AppKey key)
    {
        if (key != AppKey.Back)
            return false;
        if (panelDeleteQuestion.Active)
            OnDeleteCancel();
        else if (panelPlayerExistsAlert.Active)
            OnPlayerExistOK();
        else if (panelExportDone.Active)
            OnExportOK();
        else
            OnBack();
        return true;
    }

    /// <summary>
    /// A row was chosen: its statistics and chart are shown, and the editor takes the player's name and
    /// a copy of its profile. Name, Add, Rename and Delete are usable for human players only.
    /// </summary>
    public List<StatItem> SelectProfile(ProfileListItem item)
    {
        if (Busy || registry.ProfileAt(item.index) is not { } stored)
            return [];
        Context.Log.Info(string.Format(CultureInfo.InvariantCulture, "Player : {0} of Index : {1} is clicked", item.playerName.Value, item.index));
        var copy = Copy(stored);
        copy.nationality = currentPlayerProfile?.nationality ?? "";
        var items = ProfileStatistics.Items(Context.Localization, copy);
        statisticList.RenewStatList(items);
        statisticList.ClearAllItems();
        statisticList.AddItem();
        historyStatistics.Show(stored.playerName, items);
        chart.Show(copy, setupData.gameData.enumLanguage, Text("Profiles_WinShare"));
        currentPlayerProfile = copy;
        currentPlayerIndex = item.index;
        selectedIndex = item.index;
        PlayerNameInput.Value = item.playerName.Value;
        PlayerNameInput.Interactable = item.index >= FirstHumanIndex;
        profileList.Highlight(item.index);
        RefreshButtons();
        return items;
    }

    /// <summary>
    /// True with no choice or a human one: null and 3 pass, 2 does not. This lets a player be added
    /// before any row is picked.
    /// </summary>
    private bool HumanOrNone => selectedIndex is not { } index || index >= FirstHumanIndex;

    private bool AddAllowed => HumanOrNone && PlayerNames.IsValid(PlayerNameInput.Value);

    /// <summary>
    /// Comparing a null selectedIndex with a number gives false, so no separate test for a missing
    /// choice is needed here or in DeleteAllowed.
    /// </summary>
    private bool UpdateAllowed => selectedIndex >= FirstHumanIndex && PlayerNames.IsValid(PlayerNameInput.Value);

    private bool DeleteAllowed => selectedIndex >= FirstHumanIndex;

    /// <summary>Offers only what can be done now: Add for a usable name, Rename and Delete for a chosen human player.</summary>
    private void RefreshButtons()
    {
        Look(btnAddNewPlayer, AddAllowed);
        Look(btnUpdateProfile, UpdateAllowed);
        Look(btnDeletePlayer, DeleteAllowed);
    }

    private static void Look(Button button, bool usable)
    {
        if (usable)
            ButtonLooks.buttonEnable(button);
        else
            ButtonLooks.buttonDisable(button);
    }

    /// <summary>
    /// Copies by writing the profile to JSON and reading it back, so the result shares no objects
    /// with the registry's entry and carries only what the stored format holds. Should the reading
    /// give null, a new profile with just the name stands in.
    /// </summary>
    private static PlayerProfileData Copy(PlayerProfileData profile) =>
        JsonSerializer.Deserialize(JsonSerializer.Serialize(profile, StoredJson.Stored.PlayerProfileData), StoredJson.Stored.PlayerProfileData) ?? new PlayerProfileData(profile.playerName);
}
