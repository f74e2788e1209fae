using VornBlast.Engine;

namespace VornBlast.Game.Backend;

/// <summary>
/// The game's one long-lived backend component, on the persistent backend object
/// (<see cref="BackendServices"/>). It keeps one of itself per host and holds the parts the
/// backend's state belongs to: the <see cref="session"/> (silent login, retries, the status
/// line), the <see cref="profile"/> (display name and name panel), the <see cref="ledger"/>
/// (sats and today's withdrawals) and the <see cref="panels"/> the home screen registered.
/// A successful login reads the ledger's figures, asks for the profile and logs in to the
/// game-finance server ("createUser").
/// </summary>
public sealed class PlayfabGameController : Component
{
    public static PlayfabGameController? Instance { get => HostSlot<PlayfabGameController>.Value; private set => HostSlot<PlayfabGameController>.Value = value; }

    public readonly LoginSession session;
    public readonly AccountProfile profile;
    public readonly SatsLedger ledger;
    public readonly RewardPanels panels;

    public PlayfabGameController()
    {
        session = new LoginSession(this);
        profile = new AccountProfile(this);
        ledger = new SatsLedger(this);
        panels = new RewardPanels(this);
    }

    public override void Awake()
    {
        if (Instance is { IsAlive: true } first && first.Host == Host && first != this)
        {
            Destroy(gameObject);
            return;
        }
        Instance = this;
        DontDestroyOnLoad(gameObject);
        ledger.AttachLedger();
        session.Attach();
    }

    public override void OnDestroy()
    {
        session.Detach();
        if (Instance == this) Instance = null;
    }

    public override void Start()
    {
        if (Instance != this) return;
        session.Start();
    }
}
