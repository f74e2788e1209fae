/*
 * Keeps a text label equal to the stored count of one booster: it is written once on start, then
 * again on each change event that carries its own id, until the component is destroyed.
 */
using System.Globalization;
using VornBlast.Engine;
using VornBlast.Engine.UI;
using VornBlast.Game.Progress;

namespace VornBlast.Game.Chain.Flow;

/// <summary>The stock label beside a booster button; follows every change of its booster's count.</summary>
public sealed class BoosterNumber : Component
{
    public int boosterID;
    public Text? text;

    bool subscribed;

    public override void Awake() => text ??= GetComponent<Text>() ?? GetComponentInChildren<Text>();

    public override void Start()
    {
        Utils.onBoosterNumberChanged += OnBoosterNumberChanged;
        subscribed = true;
        Show();
    }

    public override void OnDestroy()
    {
        // Without this removal the event would keep a reference to the destroyed label and go on
        // calling it.
        if (subscribed) Utils.onBoosterNumberChanged -= OnBoosterNumberChanged;
        subscribed = false;
    }

    void OnBoosterNumberChanged(int id)
    {
        if (id == boosterID && IsAlive) Show();
    }

    void Show()
    {
        if (text != null) text.text = Utils.GetBoosterNumber(boosterID).ToString(CultureInfo.InvariantCulture);
    }
}
