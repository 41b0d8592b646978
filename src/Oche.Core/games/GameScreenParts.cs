using Oche.Core.App;
using Oche.Core.Board;
using Oche.Core.Data;
using Oche.Core.Platform.Ui;

namespace Oche.Core.Games;

/// <summary>How a game screen shows its board link: the banner while it is found, and the indicator with its text.</summary>
public sealed class GameLinkView(Control root)
{
    public const string indBleConnected = "icon_ble_connected";
    public const string indBleDisconnected = "icon_ble_disconnected";

    private readonly Panel panel = root.Get<Panel>("ConnectionStatusPanel");
    private readonly Text panelText = root.Get<Text>("ConnectionStatusText");
    private readonly Image icon = root.Get<Image>("icon_BleConnection");
    private readonly Text iconText = root.Get<Text>("text_BleConnection");

    public void ShowConnectionPanel(string? text)
    {
        panel.Active = text is not null;
        if (text is not null)
            panelText.Value = text;
    }

    public void ShowLinkIndicator(bool connected, float alpha, string text)
    {
        icon.Sprite = connected ? indBleConnected : indBleDisconnected;
        icon.Color = icon.Color.WithAlpha(alpha);
        iconText.Value = text;
    }

    /// <summary>Opacity of a board tile while the board is not connected.</summary>
    public const float UnavailableAlpha = 0.4f;

    private readonly BoardView board = root.Get<BoardView>("boardVirtual");
    private readonly Button[] boardButtons =
        [.. VirtualBoard.ButtonNames.Select(root.Get<Button>), root.Get<Button>("btnMiss"), root.Get<Button>("btnBounce")];
    private readonly Image?[] tiles = [root.Find("tilebtnMiss") as Image, root.Find("tilebtnBounce") as Image];

    /// <summary>
    /// The board's controls take a throw only while the board is connected: the drawn board with its
    /// buttons, and the screen's miss and bounce-out buttons. Until then they are not interactable and
    /// dimmed, so nobody throws into nothing while a real board is still being found.
    /// </summary>
    public void ShowBoardAvailable(bool connected)
    {
        board.Interactable = connected;
        foreach (var button in boardButtons)
            button.Interactable = connected;
        foreach (var tile in tiles)
            if (tile is not null)
                tile.Color = tile.Color.WithAlpha(connected ? 1 : UnavailableAlpha);
    }
}

/// <summary>What the keys mean on both game screens.</summary>
public static class GameKeys
{
    /// <summary>
    /// M a miss (not while a winner box is shown), B a bounce-out, N the next player (a human's turn, or
    /// the box's button once it is open), Back closes the first open panel or asks to leave the game.
    /// </summary>
    public static bool Handle(AppKey key, IBoardEventTarget screen, Panel nextPlayerBox, Control[] closable, Action back)
    {
        // while a panel lies over the game (the rules, the statistics, the quit question) only Back means anything
        if (key != AppKey.Back && closable.Any(p => p.Active))
            return false;
        switch (key)
        {
            case AppKey.Miss when !screen.isWinningBoxActive:
                screen.dartMissedHandler();
                return true;
            case AppKey.BounceOut:
                screen.dartBounceHandler();
                return true;
            case AppKey.NextPlayer when nextPlayerBox.Active || screen.CurrentPlayerRegistryIndex >= 3:
                screen.nextPlayerHandler();
                return true;
            case AppKey.Back:
                if (closable.FirstOrDefault(p => p.Active) is { } open)
                    open.Active = false;
                else
                    back();
                return true;
            default:
                return false;
        }
    }
}

/// <summary>The setup record and the profiles around a leg, the same on both game screens.</summary>
public static class LegRecord
{
    /// <summary>
    /// A new leg's running arrays: dart counters, scores, marks and opened counts to 0, the averages copied
    /// again from the profiles, and legs won kept unless the whole game starts again.
    /// </summary>
    public static void Reset(GameData game, PlayerRegistryController registry, int players, bool clearLegsWon)
    {
        for (var i = 0; i < players; i++)
        {
            game.totalDartThrown_X01[i] = 0;
            game.cricketTotalDartThrown[i] = 0;
            game.playerCurrentScore[i] = 0;
            game.totalMarkEarned[i] = 0;
            game.playerX01_GameOpened[i] = 0;
            for (var t = 0; t < GameData.CricketTargets; t++)
                game.playerCricketMark[i, t] = 0;
            if (registry.ProfileAt(game.idx_PlayerRegistry[i]) is { } profile)
            {
                game.x01_PPD[i] = profile.x01_PPD;
                game.cricket_MPR[i] = profile.cricketAverageMarkPerRound;
            }
            if (clearLegsWon)
                game.legWon[i] = 0;
        }
        Array.Clear(game.cricketOpenSegmentCount);
    }

    /// <summary>Stores every player's profile in the registry, which saves it.</summary>
    public static void SaveProfiles(GameData game, PlayerRegistryController registry, IReadOnlyList<PlayerProfileData> profiles, int players)
    {
        for (var i = 0; i < players && i < profiles.Count; i++)
        {
            var idx = game.idx_PlayerRegistry[i];
            if (registry.ProfileAt(idx) is not null)
                registry.modifyRecord(idx, profiles[i]);
        }
    }
}

/// <summary>The three dart slots of a turn: "---" before a dart, the thrown look for darts thrown, the active look for the next.</summary>
public sealed class DartSlots(Control root)
{
    private readonly Image[] images = [.. Enumerable.Range(1, 3).Select(i => root.Get<Image>("imageDartScore_" + i))];
    private readonly Text[] texts = [.. Enumerable.Range(1, 3).Select(i => root.Get<Text>("textDartScore_" + i))];

    /// <summary>The next dart's slot is pale with black text; the others dark with white text.</summary>
    public void Look(int index, bool active)
    {
        images[index].Sprite = active ? Theme.DartSlotActive : Theme.DartSlotInactive;
        texts[index].Color = active ? Rgba.Black : Rgba.White;
    }

    private readonly Panel[] selected = [.. Enumerable.Range(1, 3).Select(i => root.Get<Panel>("selectedDartScore_" + i))];

    /// <summary>The accent outline around a dart slot (a layout's child of the slot, behind its image), shown while its dart is being corrected.</summary>
    public static Panel Outline(int slot, float width, float height) =>
        new("selectedDartScore_" + slot) { Rect = new RectF(-8, -8, width + 16, height + 16), Color = Theme.LightBlue, CornerRadius = 18, Active = false };

    /// <summary>The outline of the slot whose dart is being corrected, or none.</summary>
    public void Select(int? index)
    {
        for (var i = 0; i < 3; i++)
            selected[i].Active = i == index;
    }

    /// <summary>A new turn: all three read "---", the first is the next.</summary>
    public void Reset()
    {
        for (var i = 0; i < 3; i++)
        {
            texts[i].Value = "---";
            Look(i, active: i == 0);
        }
    }

    /// <summary>The thrown dart's text in its slot with the thrown look, and the next slot active.</summary>
    public void Show(int index, string text)
    {
        texts[index].Value = text;
        Look(index, active: false);
        if (index < 2)
            Look(index + 1, active: true);
    }
}

/// <summary>The effect overlays of the game screens (bullseye, busted): shown at once, hidden after their time.</summary>
public static class Overlays
{
    /// <summary>Each call starts its own hide, so after quick repeats the overlay goes with the first one's time.</summary>
    public static Platform.ScheduledTask Flash(Panel overlay, Platform.TaskScope tasks, double seconds)
    {
        overlay.Active = true;
        return tasks.After(seconds, () => overlay.Active = false);
    }
}
