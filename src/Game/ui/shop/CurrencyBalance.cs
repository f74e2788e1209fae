/*
 * Writes the ruby balance into a text component once at start and again on each balance change,
 * through a static event that it joins in Start and leaves in OnDestroy.
 */
using System.Globalization;
using VornBlast.Engine;
using VornBlast.Engine.UI;
using VornBlast.Game.Progress;

namespace VornBlast.Game.UI.Shop;

/// <summary>A label that always shows the ruby balance.</summary>
public sealed class CurrencyBalance : Component
{
    public Text? text;
    bool subscribed;

    public override void Awake() => text ??= GetComponent<Text>() ?? GetComponentInChildren<Text>();

    public override void Start()
    {
        Show();
        CurrencyController.onBalanceChanged += Show;
        subscribed = true;
    }

    public override void OnDestroy()
    {
        // Destruction can come before Start has run, so the handler is removed only if it was
        // added.
        if (subscribed) CurrencyController.onBalanceChanged -= Show;
        subscribed = false;
    }

    void Show()
    {
        if (text != null && IsAlive) text.text = CurrencyController.GetBalance().ToString(CultureInfo.InvariantCulture);
    }
}
