using Oche.Core.Data;
using Oche.Core.Platform.Ui;

namespace Oche.Core.App;

/// <summary>
/// The on and off looks of one toggle of the game creation screen, and what it writes into the setup
/// record: a leg count, an in or out rule only when it is switched on, the handicap both ways.
/// </summary>
public sealed class SwitchController
{
    public readonly Toggle toggle;
    public string background_ON = Theme.ButtonPressedSprite;
    public string background_OFF = Theme.ButtonSprite;
    public string? stringON;
    public string? stringOFF;
    public Rgba color_ON = Rgba.Black;
    public Rgba color_OFF = Rgba.White;

    private readonly SetupDataController setupDataController;

    public SwitchController(Toggle toggle, SetupDataController setupDataController)
    {
        this.toggle = toggle;
        this.setupDataController = setupDataController;
        toggle.onValueChanged += _ =>
        {
            SwitchToggled();
            ChangeTextColor();
        };
    }

    /// <summary>The toggle's picture, and its text when it has one for each state.</summary>
    public void SwitchToggled()
    {
        toggle.Sprite = toggle.IsOn ? background_ON : background_OFF;
        var text = toggle.IsOn ? stringON : stringOFF;
        if (text is not null && toggle.Label is { } label)
            label.Value = text;
    }

    public void ChangeTextColor()
    {
        if (toggle.Label is { } label)
            label.Color = toggle.IsOn ? color_ON : color_OFF;
    }

    public void SubmitNumOfLeg(uint numOfLeg)
    {
        if (toggle.IsOn)
            setupDataController.submitNumOfLeg(numOfLeg);
    }

    public void SubmitOptionIn(uint option)
    {
        if (toggle.IsOn)
            setupDataController.submitEnumOptionIn(option);
    }

    public void SubmitOptionOut(uint option)
    {
        if (toggle.IsOn)
            setupDataController.submitEnumOptionOut(option);
    }

    public void SubmitHandicap() => setupDataController.submitHandicapEnabled(toggle.IsOn);

    /// <summary>Binds one of the submit operations to the toggle's change, as a touch and a switch from code both raise it.</summary>
    public SwitchController Submits(Action<SwitchController> submit)
    {
        toggle.onValueChanged += _ => submit(this);
        return this;
    }
}
