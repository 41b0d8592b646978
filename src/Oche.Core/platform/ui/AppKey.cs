namespace Oche.Core.Platform.Ui;

/// <summary>Keys that mean something to the screens; the window maps the keyboard to them.</summary>
public enum AppKey
{
    /// <summary>Escape: close what is open, or go back.</summary>
    Back,

    /// <summary>Backspace: on a game screen it takes back the last dart; where the screen does not take it, it is Back.</summary>
    Erase,

    /// <summary>U: on a game screen, take back the last dart.</summary>
    Undo,

    /// <summary>M: the dart missed the board.</summary>
    Miss,

    /// <summary>B: the dart bounced out.</summary>
    BounceOut,

    /// <summary>N or Space: the next player.</summary>
    NextPlayer,

    /// <summary>Tab: the keyboard focus to the next control in reading order.</summary>
    FocusNext,

    /// <summary>Shift+Tab: the keyboard focus to the previous control.</summary>
    FocusPrevious,

    /// <summary>The arrow keys: the keyboard focus to the nearest control that way on the screen.</summary>
    Up,
    Down,
    Left,
    Right,

    /// <summary>Enter: touch the focused control.</summary>
    Activate,
}
