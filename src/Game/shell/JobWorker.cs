using VornBlast.Engine;
using VornBlast.Game.Progress;

namespace VornBlast.Game.Shell;

/// <summary>
/// Run-wide notification slots for the scene controllers, and the ruby total: every credited
/// ruby amount is added to "leaderboard_score".
/// </summary>
public sealed class JobWorker : Component
{
    public static JobWorker? instance { get => HostSlot<JobWorker>.Value; private set => HostSlot<JobWorker>.Value = value; }

    public Action<string>? onEnterScene;
    public Action? onLink2Store, onDailyGiftReceived, onShowBanner, onCloseBanner, onShowFixedBanner, onShowInterstitial;

    bool subscribed;

    public override void Awake() => instance = this;

    public override void Start()
    {
        CurrencyController.onBalanceIncreased += OnBalanceIncreased;
        subscribed = true;
    }

    public override void OnDestroy()
    {
        if (subscribed) CurrencyController.onBalanceIncreased -= OnBalanceIncreased;
        if (instance == this) instance = null;
    }

    void OnBalanceIncreased(int amount)
    {
        // saturate: a total that wrapped would read as a negative score
        long total = (long)CUtils.GetLeaderboardScore() + amount;
        CUtils.SetLeaderboardScore((int)Math.Clamp(total, 0, int.MaxValue));
    }
}
