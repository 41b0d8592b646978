using Oche.Core.Data;
using Oche.Core.Platform.Ui;

namespace Oche.Core.Games;

/// <summary>Looks and toggles both game screens share: enabled and disabled buttons, the dart sound and music buttons.</summary>
public static class ButtonLooks
{
    public const string spriteDartSoundON = "icon_dartsound_on";
    public const string spriteDartSoundOFF = "icon_dartsound_off";
    public const string spriteMusicON = "icon_music_on";
    public const string spriteMusicOFF = "icon_music_off";
    public const string spriteBounceActive = "icon_bounce";
    public const string spriteBounceInactive = "icon_bounce_inactive";
    public const string spriteMissedActive = "icon_missed";
    public const string spriteMissedInactive = "icon_missed_inactive";
    public const string spriteUndo = "icon_undo";

    public static readonly Rgba Gray = Rgba.FromHex("#8A8F96");

    /// <summary>Reacts again; image at full opacity, label white.</summary>
    public static void buttonEnable(Button button)
    {
        button.Interactable = true;
        button.Color = button.Color.WithAlpha(1);
        if (button.Label is { } label)
            label.Color = Rgba.White;
    }

    /// <summary>Stops reacting; image at 0.2 opacity, label gray.</summary>
    public static void buttonDisable(Button button)
    {
        button.Interactable = false;
        button.Color = button.Color.WithAlpha(0.2f);
        if (button.Label is { } label)
            label.Color = Gray;
    }

    /// <summary>Shows the dart sound setting on its button: the on picture and "1" or "2", or the off picture and "0".</summary>
    public static void ShowDartSound(Button button, Text text, uint dartSound)
    {
        button.Sprite = dartSound != 0 ? spriteDartSoundON : spriteDartSoundOFF;
        text.Value = dartSound.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Steps the dart sound 0, 1, 2, 0 and saves the setup.</summary>
    public static void onDartSound(SetupDataController setup, Button button, Text text)
    {
        var game = setup.gameData;
        game.dartSound = game.dartSound switch
        {
            0 => 1,
            1 => 2,
            _ => 0,
        };
        ShowDartSound(button, text, game.dartSound);
        setup.saveGameData();
    }

    /// <summary>Turns the music off or on and saves the setup.</summary>
    public static void onMusicON(SetupDataController setup, Button button, GameSounds sounds)
    {
        var game = setup.gameData;
        game.musicON = !game.musicON;
        button.Sprite = game.musicON ? spriteMusicON : spriteMusicOFF;
        if (game.musicON)
            sounds.StartMusic();
        else
            sounds.StopMusic();
        setup.saveGameData();
    }
}
