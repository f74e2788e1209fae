/*
 * Turns the pointer's x into a number between two bounds: a press or drag becomes a fraction of
 * the width, then a value that is clamped, stored and announced only if it changed.
 */
using System.Numerics;

namespace VornBlast.Engine.UI;

/// <summary>A horizontal value picker; pressing or dragging sets the value from the pointer's x.</summary>
public sealed class Slider : Selectable
{
    float current;
    float min, max = 1f;

    UIEvent<float> _onValueChanged = new();
    public UIEvent<float> onValueChanged { get => _onValueChanged; set => _onValueChanged = value ?? throw new ArgumentNullException(nameof(value)); }
    public bool wholeNumbers { get; set; }

    /// <summary>
    /// Reassigning value pulls current into the new range, so moving a bound can raise
    /// onValueChanged.
    /// </summary>
    public float minValue { get => min; set { min = value; this.value = current; } }
    public float maxValue { get => max; set { max = value; this.value = current; } }

    public float value
    {
        get => current;
        set
        {
            var v = Clamp(value);
            if (v == current) return;
            current = v;
            onValueChanged.Invoke(v);
        }
    }

    public float normalizedValue
    {
        get => max == min ? 0 : (current - min) / (max - min);
        set => this.value = min + (max - min) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float v) => current = Clamp(v);

    float Clamp(float v)
    {
        // NaN would pass through Math.Clamp and never equal current. Ordering the bounds below
        // keeps Math.Clamp from throwing while min exceeds max.
        if (float.IsNaN(v)) v = min;
        v = Math.Clamp(v, Math.Min(min, max), Math.Max(min, max));
        return wholeNumbers ? MathF.Round(v) : v;
    }

    internal override bool OwnsDrag => true;
    internal override void PointerDown(Vector2 screen) => Drag(screen);

    internal override void Drag(Vector2 screen)
    {
        var r = rectTransform.worldRect;
        // With r.x 100 and width 200, a pointer at 150 gives 0.25.
        if (r.width > 0) normalizedValue = (screen.X - r.x) / r.width;
    }
}
