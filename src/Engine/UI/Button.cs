namespace VornBlast.Engine.UI;

/// <summary>Raises <see cref="onClick"/> when pressed and released over it.</summary>
public sealed class Button : Selectable
{
    UIEvent _onClick = new();
    public UIEvent onClick { get => _onClick; set => _onClick = value ?? throw new ArgumentNullException(nameof(value)); }

    internal int clickCount;

    internal override void Click()
    {
        clickCount++;
        onClick.Invoke();
    }
}
