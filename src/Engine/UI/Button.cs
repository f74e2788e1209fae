namespace VornBlast.Engine.UI;

/// <summary>Raises <see cref="onClick"/> when pressed and released over it.</summary>
public sealed class Button : Selectable
{
    UIEvent click = new();

    public UIEvent onClick
    {
        get => click;
        set => click = value ?? throw new ArgumentNullException(nameof(value));
    }

    internal int clickCount;

    internal override void Click()
    {
        clickCount++;
        onClick.Invoke();
    }
}
