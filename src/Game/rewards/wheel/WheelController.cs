using System.Collections;
using VornBlast.Engine;
using VornBlast.Engine.UI;
using VornBlast.Game.Backend.Cloud;
using VornBlast.Game.Shell;

namespace VornBlast.Game.Rewards.Wheel;

/// <summary>
/// The fortune wheel: eight pieces, a spin of five to seven turns with one of two easings, the
/// pointer pin, the popup and the claim. Where it stops is the server's draw ("DrawWheelSpin");
/// the wheel only animates to it. Each spin is claimed once, by the popup's button or by the
/// reward of a rewarded ad watched to its end, whichever comes first.
/// </summary>
public sealed partial class WheelController : Component
{
    public enum RewardEnum { None = 0, Gold = 1, Life = 2, Energy = 3, Gem1 = 4, Gem2 = 5, Gem3 = 6, Gem4 = 7, Money = 8 }

    public const string SECTOR_SPRITE = "wheel_sector";
    public const string NO_REWARD = "There is no reward for this angle, please check angles";
    public const int PIECES = 8;

    public static WheelController? instance { get => HostSlot<WheelController>.Value; private set => HostSlot<WheelController>.Value = value; }
    public static WheelController? ins => instance;

    public List<PieceFeatures> PiecesOfWheel { get; set; } = [];
    public List<CategoryIcons> categoryIcons { get; set; } = [];
    public List<string> CustomBackgrounds { get; set; } = [];
    public bool useCustomBackgrounds { get; set; }
    public int turnCost { get; set; }
    public Transform wheelParent { get; set; } = null!;
    public Template pieceTemplate { get; set; } = null!;
    public GameObject popupPanel { get; set; } = null!;
    public Button turnButton { get; set; } = null!;
    public Image? rewardImageHeader { get; set; }
    public Text? rewardTextHeader { get; set; }
    public Image rewardImagePopup { get; set; } = null!;
    public Text rewardTextPopup { get; set; } = null!;
    public Text? turnCostText { get; set; }
    public Confetti? confettiEffect { get; set; }
    public GameObject? WheelPanel { get; set; }

    public float[] sectorsAngles { get; set; } = [-90, -135, -180, -225, -270, -315, -360, -45];
    public float startAngle { get; private set; }
    public float finalAngle { get; private set; }
    public float currentLerpRotationTime { get; private set; }
    public float maxLerpRotationTime { get; set; } = 5;
    public int rewardIndex { get; private set; }
    public int randomChange { get; private set; }
    public int rewardMultiplier { get; private set; } = 1;
    public bool isStarted { get; private set; }
    public bool firstSpin { get; private set; } = true;

    /// <summary>The spin being shown or waiting for its claim; null before the first.</summary>
    public WheelDraw.Spin? currentSpin { get; private set; }
    /// <summary>The spin was claimed (or its claim is on its way to the server).</summary>
    public bool claimed { get; private set; } = true;
    public bool drawing { get; private set; }

    public override void Awake()
    {
        if (instance is not { IsAlive: true } || instance.Host != Host) instance = this;
        if (turnCostText != null) turnCostText.text = (turnCost == 0 ? "Free" : turnCost.ToString(System.Globalization.CultureInfo.InvariantCulture)) + " · 3 spins a day";
        CreateWheel();
    }

    public override void Start() => InitializeRewardedAds();

    public override void OnDestroy()
    {
        ShutdownRewardedAds();
        if (instance == this) instance = null;
    }

    public void CreateWheel()
    {
        for (int p = 0; p < PIECES && p < PiecesOfWheel.Count; p++)
        {
            var go = Instantiate(pieceTemplate, null, wheelParent);
            go.name = "Piece " + (p + 1);
            go.transform.localPosition = default;
            go.transform.localRotationZ = 45f * p;
            go.GetComponent<PieceObject>()!.SetValues(p);
        }
    }

    /// <summary>Spin: the server draws the piece, then the wheel turns to it.</summary>
    public void TurnWheel()
    {
        if (isStarted || drawing) return;
        if (!claimed && currentSpin != null)
        {
            Toast.ShowMessage("Claim your prize first.");
            return;
        }
        turnButton.interactable = false;
        if (CloudScript.instance is not { } cloud)
        {
            Toast.ShowMessage("Connect to the game server to spin the wheel.");
            turnButton.interactable = true;
            return;
        }
        drawing = true;
        cloud.DrawWheelSpin(OnDraw);
    }

    void OnDraw(WheelDraw draw)
    {
        drawing = false;
        if (!IsAlive) return;
        if (!draw.success || draw.spin is not { } spin)
        {
            Toast.ShowMessage(draw.data.Length > 0 ? draw.data : "The wheel cannot turn now.");
            turnButton.interactable = true;
            return;
        }
        ApplyTable(draw.pieces);
        Spin(spin);
    }

    /// <summary>Turns the wheel to the drawn piece. Random draws in this order: the easing, the full turns.</summary>
    public void Spin(WheelDraw.Spin spin)
    {
        currentSpin = spin;
        claimed = false;
        turnButton.interactable = false;
        randomChange = Rng.Range(0, 3);
        currentLerpRotationTime = 0;
        if (firstSpin)
        {
            ShowHeader(6);
            firstSpin = false;
        }
        int fullTurns = Rng.Range(5, 8);
        finalAngle = -(fullTurns * 360 - sectorsAngles[spin.piece]);
        isStarted = true;
        Analytics.LogEvent("wheel_spin", ("piece", spin.piece), ("kind", spin.kind), ("amount", spin.amount));
    }

    /// <summary>Ease-out for one spin in three, smootherstep for the others.</summary>
    public static float Ease(int randomChange, float t)
    {
        float eased = randomChange == 0 ? 1 - (1 - t) * (1 - t) : t * t * t * (t * (6 * t - 15) + 10);
        return Math.Clamp(eased, 0, 1);
    }

    public override void FixedUpdate()
    {
        if (!isStarted) return;
        float t = currentLerpRotationTime / maxLerpRotationTime;
        wheelParent.localRotationZ = startAngle + (finalAngle - startAngle) * Ease(randomChange, t);
        currentLerpRotationTime += Time.deltaTime;
        if (currentLerpRotationTime <= maxLerpRotationTime) return;
        currentLerpRotationTime = maxLerpRotationTime;
        wheelParent.localRotationZ = finalAngle;
        isStarted = false;
        startAngle = finalAngle % 360;
        AwardByAngle();
    }

    void AwardByAngle()
    {
        int piece = (int)startAngle switch
        {
            -90 => 0, -135 => 1, -180 => 2, -225 => 3, -270 => 4, -315 => 5, 0 or -360 => 6, -45 => 7, _ => -1,
        };
        if (piece < 0)
        {
            Log.Info(NO_REWARD);
            return;
        }
        rewardIndex = piece;
        StartRoutine(ShowPopup());
    }

    IEnumerator ShowPopup()
    {
        Log.Info(rewardIndex.ToString(System.Globalization.CultureInfo.InvariantCulture));
        yield return Wait.Seconds(0.1f);
        var piece = PiecesOfWheel[rewardIndex];
        rewardImagePopup.sprite = piece.rewardIcon;
        rewardTextPopup.text = AmountText(piece);
        popupPanel.SetActive(true);
    }

    /// <summary>The header shows the piece at the pointer.</summary>
    public void ShowHeader(int piece)
    {
        if (piece < 0 || piece >= PiecesOfWheel.Count) return;
        if (rewardImageHeader != null) { rewardImageHeader.sprite = PiecesOfWheel[piece].rewardIcon; rewardImageHeader.gameObject.SetActive(true); }
        if (rewardTextHeader != null) { rewardTextHeader.text = AmountText(PiecesOfWheel[piece]); rewardTextHeader.gameObject.SetActive(true); }
    }

    /// <summary>Takes the server's table when it differs from the one shown, so the pieces show what they pay.</summary>
    void ApplyTable(List<WheelDraw.Piece> table)
    {
        if (table.Count != PIECES) return;
        for (int p = 0; p < PIECES && p < PiecesOfWheel.Count; p++)
        {
            if (!Enum.TryParse<RewardEnum>(table[p].kind, out var kind)) kind = RewardEnum.None;
            var f = PiecesOfWheel[p];
            if (f.rewardCategory == kind && f.rewardAmount == table[p].amount) continue;
            f.rewardCategory = kind;
            f.rewardAmount = table[p].amount;
            wheelParent.Find("Piece " + (p + 1))?.gameObject.GetComponent<PieceObject>()?.SetValues(p);
        }
    }

    public static string AmountText(PieceFeatures piece) => piece.rewardCategory switch
    {
        RewardEnum.Money => piece.rewardAmount + (piece.rewardAmount == 1 ? " sat" : " sats"),
        _ => piece.rewardAmount.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    /// <summary>Hides the panel, so the home screen's wheel button opens it again; a drawn sats spin stays held on the server.</summary>
    public void ClosePanel()
    {
        rewardMultiplier = 1;
        turnButton.interactable = !isStarted && !drawing;
        if (WheelPanel != null) WheelPanel.SetActive(false);
    }
}
