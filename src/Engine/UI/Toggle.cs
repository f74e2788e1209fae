/*
 * Keeps a boolean that a click inverts through isOn, so clicks and assignments notify listeners
 * alike.
 */
namespace VornBlast.Engine.UI;

/// <summary>An on/off switch; a click flips it.</summary>
public sealed class Toggle : Selectable
{
    bool on;

    UIEvent<bool> _onValueChanged = new();
    public UIEvent<bool> onValueChanged { get => _onValueChanged; set => _onValueChanged = value ?? throw new ArgumentNullException(nameof(value)); }

    public bool isOn
    {
        get => on;
        set
        {
            if (on == value) return;
            // Stored before the event, so a listener reading isOn sees the new state.
            on = value;
            onValueChanged.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value) => on = value;

    internal override void Click() => isOn = !isOn;
}
