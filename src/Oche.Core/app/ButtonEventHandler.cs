using Oche.Core.Platform.Ui;

namespace Oche.Core.App;

/// <summary>Looks of a button bound to its press and release: a picture and the colour of its text.</summary>
public sealed class ButtonEventHandler(Button button, ScreenHost screens)
{
    public static void SetTextActive(Text textRef) => textRef.Color = Rgba.Black;

    public static void SetTextInactive(Text textRef) => textRef.Color = Rgba.White;

    public static void SetTextColorLightBlue(Text textRef) => textRef.Color = Theme.LightBlue;

    public static void SetTextColorBlue202(Text textRef) => textRef.Color = Theme.Blue202;

    public void LoadByIndex(int sceneIndex) => screens.Open(sceneIndex);

    /// <summary>Shows the picture on the button; its own text turns black.</summary>
    public void Pressed(string sprite)
    {
        button.Sprite = sprite;
        if (button.Label is { } label)
            SetTextActive(label);
    }

    /// <summary>Shows the picture on the button; its own text turns white.</summary>
    public void Released(string sprite)
    {
        button.Sprite = sprite;
        if (button.Label is { } label)
            SetTextInactive(label);
    }

    /// <summary>Binds the pressed look to the button's press and the normal look to its release.</summary>
    public static ButtonEventHandler Attach(Button button, ScreenHost screens, string pressedSprite, string releasedSprite)
    {
        var handler = new ButtonEventHandler(button, screens);
        button.onPress += () => handler.Pressed(pressedSprite);
        button.onRelease += () => handler.Released(releasedSprite);
        return handler;
    }
}

/// <summary>An endless progress sweep whose two colours change places after each sweep of 2.5 s.</summary>
public sealed class ProgressBarController
{
    public readonly Image ProgressBar;
    public readonly Image Background;
    public float currentAmount;
    public float speed = 40;
    public bool runNegative;

    public ProgressBarController(Image progressBar, Image background)
    {
        ProgressBar = progressBar;
        Background = background;
        ProgressBar.Color = Theme.ProgressFill;
        Background.Color = Theme.ProgressGrey;
        ProgressBar.FillAmount = 0;
    }

    public void Update(double deltaTime)
    {
        if (currentAmount < 100)
        {
            currentAmount += speed * (float)deltaTime;
        }
        else
        {
            currentAmount = 0;
            runNegative = !runNegative;
            ProgressBar.Color = runNegative ? Theme.ProgressGrey : Theme.ProgressFill;
            Background.Color = runNegative ? Theme.ProgressFill : Theme.ProgressGrey;
        }
        ProgressBar.FillAmount = currentAmount / 100;
    }
}
