using VornBlast.Engine;

namespace VornBlast.Game.Shell;

/// <summary>A two-state button: each click flips it and shows the <see cref="on"/> or <see cref="off"/> picture.</summary>
public class ToggleButton : SoundButton
{
    bool isOn;

    public GameObject? on { get; set; }
    public GameObject? off { get; set; }

    public bool IsOn
    {
        get => isOn;
        set
        {
            isOn = value;
            on?.SetActive(value);
            off?.SetActive(!value);
        }
    }

    public override void Awake() => IsOn = isOn;

    public override void OnButtonClick()
    {
        base.OnButtonClick();
        IsOn = !IsOn;
    }
}
