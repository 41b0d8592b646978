/*
 * Runs the settings screen and reads the web addresses its buttons need. Start remembers each
 * button's picture, attaches the handlers and begins reading the links file in the background; the
 * result is handed back through the main thread queue, so links is set there without a lock. A
 * press goes through Press, which changes the look at once and leaves the action to a timed task
 * of the screen, so leaving the screen within the delay drops the action. Web actions all end in
 * the private Open, which either reaches the browser or logs the reason and shows a message.
 */
using System.Text.Json;
using Oche.Core.Data;
using Oche.Core.Platform;
using Oche.Core.Platform.Ui;

namespace Oche.Core.App;

/// <summary>The maker's pages, read from the shipped settings file.</summary>
public sealed class MakerLinks
{
    public const string FileName = "settings/links.json";

    public string website = "";
    public string facebook = "";
    public string twitter = "";
    public string instagram = "";
    public string privacyPolicy = "";
}

/// <summary>
/// The settings menu: the version, and buttons that answer at once with a click and a pressed look and
/// act 0.5 s later (open a screen, or one of the maker's pages in the browser). The pressed look ends
/// with the action, so a button is never left pressed after the browser has opened; a page that does
/// not open says so on the screen.
/// </summary>
public sealed class SettingMenuController : ScreenController
{
    public const double ActionDelay = 0.5;
    public const double MessageSeconds = 5.0;
    public const string buttonInactive = Theme.ButtonPressedSprite;
    public const string imageFacebookInactive = "icon_social_f_inactive";
    public const string imageTweeterInactive = "icon_social_t_inactive";
    public const string imageInstagramInactive = "icon_social_i_inactive";

    public readonly Button btnStrixID;
    public readonly Button btnInstruction;
    public readonly Button btnStore;
    public readonly Button btnFacebook;
    public readonly Button btnTweeter;
    public readonly Button btnInstagram;
    public readonly Text textButtonStrixID;
    public readonly Text textButtonInstruction;
    public readonly Text textButtonStore;
    public readonly Text textVersionNumber;
    public readonly IAudioSource audioSource;

    /// <summary>
    /// These stay null until Start points them at the same button objects as the btn fields, so the
    /// press handlers must not run before Start.
    /// </summary>
    public Button imgButtonStrixID = null!;
    public Button imgButtonInstruction = null!;
    public Button imgButtonStore = null!;
    public Button imgButtonFacebook = null!;
    public Button imgButtonTweeter = null!;
    public Button imgButtonInstagram = null!;

    /// <summary>
    /// Null until LoadLinks has read the file, and still null if that fails; Open reports a null
    /// address as not known.
    /// </summary>
    private MakerLinks? links;
    /// <summary>
    /// The picture each button had when the screen started, which Press puts back after the action.
    /// </summary>
    private readonly Dictionary<Button, string?> releasedSprites = [];
    /// <summary>
    /// The task that will hide the current failure message, kept so that a newer message can cancel
    /// it.
    /// </summary>
    private ScheduledTask? hideMessage;

    public SettingMenuController(ScreenContext context) : base(context)
    {
        var root = context.Root;
        btnStrixID = root.Get<Button>("btnStrixID");
        btnInstruction = root.Get<Button>("btnInstruction");
        btnStore = root.Get<Button>("btnStore");
        btnFacebook = root.Get<Button>("btnFacebook");
        btnTweeter = root.Get<Button>("btnTweeter");
        btnInstagram = root.Get<Button>("btnInstagram");
        textButtonStrixID = root.Get<Text>("textButtonStrixID");
        textButtonInstruction = root.Get<Text>("textButtonInstruction");
        textButtonStore = root.Get<Text>("textButtonStore");
        textVersionNumber = root.Get<Text>("textVersionNumber");
        audioSource = context.CreateAudioSource("audioSource");
    }

    public override void Start()
    {
        Context.Platform.Device.KeepScreenAwake();
        imgButtonStrixID = btnStrixID;
        imgButtonInstruction = btnInstruction;
        imgButtonStore = btnStore;
        textButtonStrixID.Color = Rgba.White;
        textButtonInstruction.Color = Rgba.White;
        textButtonStore.Color = Rgba.White;
        textVersionNumber.Value = Games.GameTexts.Format(Context.Localization, "Settings_AppVersion", Context.Platform.Device.Version);
        imgButtonFacebook = btnFacebook;
        imgButtonTweeter = btnTweeter;
        imgButtonInstagram = btnInstagram;
        // Taken once, before any handler is attached. Reading the picture at press time instead
        // would go wrong on a second press within the delay, which would store the pressed picture
        // as the one to return to.
        foreach (var button in new[] { btnStrixID, btnInstruction, btnStore, btnFacebook, btnTweeter, btnInstagram })
            releasedSprites[button] = button.Sprite;
        btnStrixID.onClick += onStrixID;
        btnInstruction.onClick += onInstruction;
        btnStore.onClick += onStore;
        btnFacebook.onClick += onFacebook;
        btnTweeter.onClick += onTweeter;
        btnInstagram.onClick += onInstagram;
        Context.Root.Get<Button>("btnPrivacyPolicy").onClick += onPrivacryPolicy;
        Context.Root.Get<Button>("btnBack").onClick += onBack;
        // Without a profiles screen, ScreenHost.Open would only log an error and stay here, so the
        // button is disabled up front.
        if (!Context.Screens.Has(ScreenNumbers.PlayerProfiles))
            Games.ButtonLooks.buttonDisable(btnStrixID);
        // Only starts the read; the buttons already work while it runs, and a web action that
        // comes due before it ends shows the failure message.
        LoadLinks();
    }

    public void PlayClickSound()
    {
        audioSource.Clip = MainMenu.ClickClip;
        audioSource.Play();
    }

    public void onStrixID() => Press(imgButtonStrixID, buttonInactive, textButtonStrixID, goStrixID);

    public void onInstruction() => Press(imgButtonInstruction, buttonInactive, textButtonInstruction, goInstruction);

    public void onStore() => Press(imgButtonStore, buttonInactive, textButtonStore, OpenTorvex_URI);

    /// <summary>
    /// The social buttons pass no text, so only their picture and icon change.
    /// </summary>
    public void onFacebook() => Press(imgButtonFacebook, imageFacebookInactive, null, OpenTorvex_Facebook);

    public void onTweeter() => Press(imgButtonTweeter, imageTweeterInactive, null, OpenTorvex_Tweeter);

    public void onInstagram() => Press(imgButtonInstagram, imageInstagramInactive, null, OpenTorvex_Instagram);

    /// <summary>
    /// Has the click and the delay but no pressed look, so it bypasses Press and has no entry in
    /// releasedSprites.
    /// </summary>
    public void onPrivacryPolicy()
    {
        PlayClickSound();
        Context.Tasks.After(ActionDelay, OpenPrivacyPolicy);
    }

    /// <summary>Back to the main menu.</summary>
    public void onBack()
    {
        PlayClickSound();
        Context.Tasks.After(ActionDelay, () => Context.Screens.Open(ScreenNumbers.MainMenu));
    }

    /// <summary>
    /// Returning false for other keys leaves them to the keyboard focus, which ScreenHost.Key asks
    /// after the screen.
    /// </summary>
    public override bool OnKey(AppKey key)
    {
        if (key != AppKey.Back)
            return false;
        onBack();
        return true;
    }

    /// <summary>
    /// The pressed look: the pressed picture, and the text and icon drawn dark so they stay readable on
    /// it; after the action the button looks as before.
    /// </summary>
    private void Press(Button picture, string pressedSprite, Text? text, Action action)
    {
        PlayClickSound();
        picture.Sprite = pressedSprite;
        // The icon is found by name: a button named btnStore would have imgbtnStore. The result is
        // null if that control is not an Image, and the icon steps are then skipped.
        var icon = picture.Find("img" + picture.Name) as Image;
        if (text is not null)
            text.Color = Theme.Background;
        if (icon is not null)
            icon.Color = Theme.Background;
        Context.Tasks.After(ActionDelay, () =>
        {
            // Opening a screen only marks it as pending until the next frame, so the lines below
            // still work on this screen's controls.
            action();
            if (releasedSprites.TryGetValue(picture, out var released))
                picture.Sprite = released;
            if (text is not null)
                text.Color = Rgba.White;
            if (icon is not null)
                icon.Color = Theme.Text;
        });
    }

    /// <summary>The profiles screen.</summary>
    public void goStrixID() => Context.Screens.Open(ScreenNumbers.PlayerProfiles);

    /// <summary>The main menu with its instruction submenu open.</summary>
    public void goInstruction() => Context.Screens.Open(ScreenNumbers.MainMenu, MainMenu.ShowInstructions);

    public void OpenTorvex_URI() => Open("website", links?.website);

    public void OpenTorvex_Facebook() => Open("facebook", links?.facebook);

    public void OpenTorvex_Tweeter() => Open("twitter", links?.twitter);

    public void OpenTorvex_Instagram() => Open("instagram", links?.instagram);

    public void OpenPrivacyPolicy() => Open("privacyPolicy", links?.privacyPolicy);

    /// <summary>
    /// Three checks in order: the address is known, it parses as a web address, and the browser
    /// accepts it. The first failure logs its own reason, shows the message and ends the attempt.
    /// </summary>
    private void Open(string which, string? address)
    {
        if (address is null)
        {
            Context.Log.Error("Settings: the maker's " + which + " address is not known (" + MakerLinks.FileName + " was not read)");
            ShowBrowserFailed();
            return;
        }
        if (WebAddress.Parse(address, out var refusal) is not { } uri)
        {
            Context.Log.Error("Settings: the " + which + " address \"" + address + "\" is not an http or https address (" + refusal + "); not opened");
            ShowBrowserFailed();
            return;
        }
        if (!Context.Platform.Browser.OpenUrl(uri))
        {
            Context.Log.Error("Settings: the browser did not open " + WebAddress.Escaped(uri));
            ShowBrowserFailed(WebAddress.Escaped(uri));
        }
    }

    /// <summary>
    /// Shows for a few seconds that the page could not be opened: with the address that no browser
    /// opened, or, for an address that was refused or not known, without one.
    /// </summary>
    private void ShowBrowserFailed(string? address = null)
    {
        var message = Context.Root.Get<Text>("textBrowserMessage");
        message.Value = address is null
            ? Context.Localization.GetLocalizedValue("Settings_BrowserFailed")
            : Games.GameTexts.Format(Context.Localization, "Settings_BrowserFailedAddress", address);
        message.Active = true;
        // Each failure restarts the full time: with a second one 3 s after the first, the message
        // goes at 8 s, not at 5 s.
        TaskScope.Cancel(hideMessage);
        hideMessage = Context.Tasks.After(MessageSeconds, () => message.Active = false);
    }

    private void LoadLinks()
    {
        var files = Context.Platform.ShippedFiles;
        var path = files.PathOf(MakerLinks.FileName);
        var mainThread = Context.Screens.MainThread;
        var tasks = Context.Tasks;
        // The continuation does no more than post to the main thread queue, so it is cheap enough
        // to run directly on the thread that finished the read.
        files.ReadTextAsync(path).ContinueWith(
            read => mainThread.Post(() =>
            {
                // The screen may have been left while the file was being read; its cancelled tasks
                // show that, and the result is dropped.
                if (tasks.IsCancelled)
                    return;
                // Must come before read.Result, which throws for a failed or cancelled read. A
                // cancelled one carries no exception, hence the null-conditional access in the log
                // line.
                if (read.IsFaulted || read.IsCanceled)
                {
                    Context.Log.Error("Settings: " + path + " cannot be read: " + read.Exception?.GetBaseException().Message);
                    return;
                }
                try
                {
                    links = JsonSerializer.Deserialize(read.Result, StoredJson.Stored.MakerLinks);
                }
                catch (JsonException e)
                {
                    // Malformed JSON leaves links null, so the screen keeps running and each web
                    // button answers with the failure message.
                    Context.Log.Error("Settings: " + path + " is not a links file: " + e.Message);
                }
            }),
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }
}
