/*
 * Pays out the piece the wheel landed on and runs the rewarded videos that can claim it. The
 * popup's button and both ad sources end in ClaimReward, which tests and raises the shared claimed
 * flag, so the first to arrive wins. Gold and gems are credited directly; sats are asked of the
 * cloud, and a lost answer goes to CheckHeldSpin, which can open the claim again. Before a claim,
 * Spin must have set currentSpin and AwardByAngle rewardIndex. Start calls InitializeRewardedAds
 * and OnDestroy calls ShutdownRewardedAds.
 */
using VornBlast.Engine;
using VornBlast.Game.Ads;
using VornBlast.Game.Backend.Cloud;
using VornBlast.Game.Platform;
using VornBlast.Game.Progress;
using VornBlast.Game.Shell;

namespace VornBlast.Game.Rewards.Wheel;

// Claiming the landed piece: once per spin, by the popup or by a rewarded ad's reward.
public sealed partial class WheelController
{
    public int retryAttempt => wheelAd?.retryAttempt ?? 0;
    public string adUnitId { get; set; } = AdUnits.WheelRewardedAdUnitId;

    /// <summary>
    /// Null without an ad SDK or a live home screen, and again after shutdown, so its readers must
    /// allow for that.
    /// </summary>
    FullScreenAd? wheelAd;
    /// <summary>A rewarded ad was asked for to claim the current spin; only its reward claims.</summary>
    bool awaitingAdReward;

    /// <summary>The popup's claim.</summary>
    public void ClaimReward()
    {
        if (claimed || currentSpin is not { } spin)
        {
            Log.Info("This spin was already claimed");
            return;
        }
        // Raised before the server is asked, so a second press or a late video reward stops at the
        // check above. CheckHeldSpin lowers it again when the spin may still be unpaid.
        claimed = true;
        awaitingAdReward = false;
        popupPanel.SetActive(false);
        var piece = PiecesOfWheel[rewardIndex];
        switch (piece.rewardCategory)
        {
            case RewardEnum.Money:
                if (CloudScript.instance is not { } cloud)
                {
                    Toast.ShowMessage("Connect to the game server to claim sats.");
                    break;
                }
                // A refusal with a message leaves claimed raised, so the wheel can be spun again;
                // NO_CLAIM_ANSWER leaves the outcome open and is looked into instead.
                cloud.ClaimWheelSpin(spin.spinId, piece.rewardAmount, (granted, message) =>
                {
                    // The answer can come after the wheel was destroyed; its popup and confetti
                    // must not be touched then.
                    if (!IsAlive) return;
                    if (granted)
                    {
                        Celebrate(piece);
                        Toast.ShowMessage("+" + piece.rewardAmount + " sats");
                    }
                    else if (message == CloudScript.NO_CLAIM_ANSWER) CheckHeldSpin(cloud, spin, piece);
                    else Toast.ShowMessage(message.Length > 0 ? message : "The prize could not be paid.");
                });
                break;
            case RewardEnum.Gold:
                var store = CPrefs.Store;
                // Added as long and capped: 2147483600 coins plus 100 would overflow an int, so
                // 2147483647 is stored.
                store.SetInt(PrefKeys.TOTAL_COINS, (int)Math.Min(int.MaxValue, (long)store.GetInt(PrefKeys.TOTAL_COINS, 0) + piece.rewardAmount));
                store.Save();
                Celebrate(piece);
                break;
            case RewardEnum.Gem1 or RewardEnum.Gem2 or RewardEnum.Gem3 or RewardEnum.Gem4:
                // Gems are the game's rubies.
                CurrencyController.CreditBalance(piece.rewardAmount);
                Celebrate(piece);
                break;
            case RewardEnum.None:
                Log.Info(NO_REWARD);
                break;
        }
        rewardMultiplier = 1;
        turnButton.interactable = true;
    }

    /// <summary>
    /// The claim's answer was lost: the server says whether the spin still waits. Still held, it
    /// was not paid and can be claimed again; gone, it was paid (the balances were read again).
    /// </summary>
    void CheckHeldSpin(CloudScript cloud, WheelDraw.Spin spin, PieceFeatures piece)
    {
        Toast.ShowMessage(CHECKING_CLAIM);
        cloud.GetWheelSpin(held =>
        {
            if (!IsAlive) return;
            // The ids must match: no held spin, or a held spin with another id, means this one no
            // longer waits and is shown as paid.
            if (held.spin is { } waiting && waiting.spinId == spin.spinId)
            {
                claimed = false;
                popupPanel.SetActive(true);
                Toast.ShowMessage(CLAIM_AGAIN);
            }
            else
            {
                Celebrate(piece);
                Toast.ShowMessage("+" + piece.rewardAmount + " sats");
            }
        }, _ =>
        {
            if (!IsAlive) return;
            // The outcome is still unknown, so the claim is opened again rather than lost; the
            // next press sends the spin's id to the server once more.
            claimed = false;
            popupPanel.SetActive(true);
            Toast.ShowMessage(UNKNOWN_CLAIM);
        });
    }

    public const string CHECKING_CLAIM = "No answer from the server: checking your prize…";
    public const string CLAIM_AGAIN = "Your prize was not paid yet: claim it again.";
    public const string UNKNOWN_CLAIM = "The server cannot be reached; your prize waits for you. Claim it again later.";

    void Celebrate(PieceFeatures piece)
    {
        if (confettiEffect == null) return;
        confettiEffect.tint = piece.confettiIcon;
        confettiEffect.Play();
    }

    /// <summary>The ad reward's claim: the same amount, once.</summary>
    public void DoubleReward()
    {
        rewardMultiplier = 1;
        Log.Info("Rewards multiplier setted as " + rewardMultiplier);
        ClaimReward();
    }

    /// <summary>Claims through the placement network's rewarded video: only its reward, for that placement, claims.</summary>
    public void CallRewardedAd()
    {
        if (claimed || currentSpin == null)
        {
            Log.Info("No prize waits for a video claim");
            return;
        }
        if (PlacementAds.Instance is not { IsAlive: true } ads)
        {
            Log.Info("No placement ads for the video claim");
            Toast.ShowMessage("No video is available now.");
            return;
        }
        // Raised before the video is shown, because both reward handlers ignore rewards while it
        // is down. ClaimReward lowers it.
        awaitingAdReward = true;
        ads.ShowRewardAd();
    }

    public void InitializeRewardedAds()
    {
        // Subscribed before the SDK check below, whose early return would otherwise leave
        // placement rewards unheard.
        if (PlacementAds.Instance is { IsAlive: true } ads) ads.onRewardedCompleted += OnPlacementReward;
        if (AdServices.max is not { } sdk || HomeScreen.instance is not { IsAlive: true }) return;
        sdk.SetSdkKey(AdUnits.WheelSdkKey);
        // The ad takes adUnitId as it is now; setting the property later does not change this ad.
        wheelAd = new FullScreenAd(this, sdk, MaxAdFormat.Rewarded, adUnitId, "Wheel rewarded ad")
        {
            onReward = _ => { if (awaitingAdReward) DoubleReward(); },
            clickedLine = "clciked",
            revenueLine = "NOW WORK1",
        };
        wheelAd.Initialize();
    }

    void ShutdownRewardedAds()
    {
        // Detaches the handler so that placement ads outliving the wheel do not call it. Removing
        // a handler that was never added does nothing.
        if (PlacementAds.Instance is { } ads) ads.onRewardedCompleted -= OnPlacementReward;
        wheelAd?.Shutdown();
        wheelAd = null;
    }

    /// <summary>
    /// A reward for another placement, or one that arrives while no video claim is pending, changes
    /// nothing here.
    /// </summary>
    void OnPlacementReward(string placementId)
    {
        if (!awaitingAdReward || PlacementAds.Instance is not { } ads || !ads.IsRewardedPlacement(placementId)) return;
        DoubleReward();
    }
}
