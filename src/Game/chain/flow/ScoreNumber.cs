using VornBlast.Engine;
using VornBlast.Engine.UI;

namespace VornBlast.Game.Chain.Flow;

/// <summary>The level's score counter; every point also moves the star bar.</summary>
public sealed class ScoreNumber : Component
{
    public static ScoreNumber? instance { get => HostSlot<ScoreNumber>.Value; private set => HostSlot<ScoreNumber>.Value = value; }

    int _number;

    /// <summary>The star bar fed by <see cref="AddScore"/>; may be absent in a bare test scene.</summary>
    public CProgress? progress;

    /// <summary>The label showing the score; taken from this object when not set.</summary>
    public Text? text;

    public int Number
    {
        get => _number;
        set
        {
            _number = value;
            Refresh();
        }
    }

    public override void Awake()
    {
        instance = this;
        text ??= GetComponent<Text>();
        Refresh();
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void AddScore(int value)
    {
        // Saturate: a runaway chain of bonuses must not wrap the counter negative.
        Number = (int)Math.Clamp((long)_number + value, int.MinValue, int.MaxValue);
        if (progress != null) progress.Current += value;
    }

    void Refresh()
    {
        if (text != null) text.text = _number.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
