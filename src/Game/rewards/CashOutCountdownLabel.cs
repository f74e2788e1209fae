using VornBlast.Engine;
using VornBlast.Engine.UI;
using VornBlast.Game.Backend;

namespace VornBlast.Game.Rewards;

/// <summary>
/// The cool-down on the home screen: while a cash-out cool-down runs, the time left until
/// the next withdrawal (the cool-down's own, server-checked countdown); otherwise that the
/// daily withdrawal is open. The label's object is shown only when there is something to say.
/// </summary>
public sealed class CashOutCountdownLabel : Component
{
    public const string OPEN = "Withdraw today: up to 200 sats";

    public Text? label;

    public override void Update()
    {
        if (label == null) return;
        var c = CashOutCooldown.instance;
        if (c is not { IsAlive: true })
        {
            label.text = "";
            return;
        }
        label.text = c.ready ? OPEN
            : c._timerIsReady && !c._timerComplete ? "Next withdrawal in " + c.GetRemainingTime(c.timer)
            : CashOutCooldown.CHECKING;
    }
}
