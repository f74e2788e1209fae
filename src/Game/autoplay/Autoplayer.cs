using System.Numerics;
using VornBlast.Engine;
using VornBlast.Engine.UI;
using VornBlast.Game.Chain;
using VornBlast.Game.Chain.Flow;
using VornBlast.Game.Chain.Shooter;
using VornBlast.Game.Progress;
using VornBlast.Game.UI;

namespace VornBlast.Game.Autoplay;

/// <summary>
/// A bot that plays a level through the pointer, like a player: call <see cref="Step"/> once
/// before every frame. When the cannon may fire it presses on the best shot for one frame;
/// when the next ball would do clearly better it first presses on the cannon to swap. It only
/// reads what the screen shows (see <see cref="ShotPlanner"/>).
/// </summary>
public sealed class Autoplayer
{
    /// <summary>How much better the next ball's best shot must look before the bot swaps.</summary>
    public const float SWAP_MARGIN = 15f;

    /// <summary>Deliberate misses in a row after which the bot puts the ball on the chain anyway.</summary>
    public const int MAX_MISSES_IN_A_ROW = 3;

    readonly GameHost host;
    int missesInARow;
    readonly IPointerDriver pointer;
    readonly ShotPlanner planner = new();
    bool holding;
    Vector2 heldAt;
    bool swappedSinceShot;
    Sphere? lastFlying;
    float sinceBooster = BoosterPolicy.COOLDOWN;

    readonly bool copyBoosters;
    bool copied;

    readonly PlayerProfile profile;
    readonly Rng hand;

    /// <param name="copyBoosters">spend boosters from a copy of the player's stock, leaving the stored one alone</param>
    /// <param name="profile">how fast and how well the bot's hand is; the perfect bot when none</param>
    /// <param name="seed">seed of the hand's own randomness (reaction times, aim), apart from the game's</param>
    public Autoplayer(GameHost host, IPointerDriver pointer, bool copyBoosters = false, PlayerProfile? profile = null, ulong seed = 0)
    {
        this.host = host;
        this.pointer = pointer;
        this.copyBoosters = copyBoosters;
        this.profile = profile ?? PlayerProfile.Bot;
        hand = new Rng(seed ^ 0x5eed_4a11_d0e5_0001UL);
    }

    public PlayerProfile Profile => profile;

    /// <summary>True while a level is being played: the bot holds the pointer only then, so the
    /// player's mouse works on the dialogs and screens around the levels.</summary>
    public static bool InControl =>
        MainController.instance is { IsAlive: true, status: MainController.Status.Playing } && BallShooter.instance is { IsAlive: true };

    public static Autoplayer ForHeadless(HeadlessHost host, PlayerProfile? profile = null, ulong seed = 0) =>
        new(host, new HeadlessPointer(host), profile: profile, seed: seed);

    /// <summary>Presses that were meant as shots.</summary>
    public int presses { get; private set; }
    /// <summary>The shot the bot pressed for last.</summary>
    public Shot? lastShot { get; private set; }

    /// <summary>Presses on the cannon to swap the balls.</summary>
    public int swaps { get; private set; }

    public void Step()
    {
        if (copyBoosters && !copied)
        {
            // at the first step: the store is open by then; a run with a stock of its own (a
            // tournament's issued boosters) keeps it, or its replay would not start from it
            if (!Utils.UsingBoosterCopy) Utils.UseBoosterCopy();
            copied = true;
        }
        if (!InControl)
        {
            // the level is over: let go, and leave the pointer to the player
            if (holding) pointer.PointerUp(heldAt);
            holding = false;
            return;
        }
        planner.Observe(host.Time.unscaledDeltaTime);
        sinceBooster += host.Time.unscaledDeltaTime;
        if (holding)
        {
            // one frame of holding is a tap; letting go keeps a second shot from following
            pointer.PointerUp(heldAt);
            holding = false;
            return;
        }
        if (BallShooter.instance is not { IsAlive: true } shooter) return;
        if (shooter.flyingBall != lastFlying)
        {
            lastFlying = shooter.flyingBall;
            swappedSinceShot = false;
        }
        if (profile.usesBoosters && TryBooster(shooter)) return;
        if (!profile.IsInstant)
        {
            HumanStep(shooter);
            return;
        }
        if (!MayFire(shooter)) return;

        var current = shooter.slots[0].sphere!;
        var next = shooter.slots.Length > 1 ? shooter.slots[1].sphere : null;
        bool allowMiss = missesInARow < MAX_MISSES_IN_A_ROW;
        var best = planner.Best(shooter, current, allowMiss);
        if (next is { IsAlive: true } && !swappedSinceShot && next.type != current.type)
        {
            var alt = planner.Best(shooter, next, allowMiss);
            if (alt is { } a && a.score > (best?.score ?? 0) + SWAP_MARGIN)
            {
                var c = shooter.pivot.position;
                Press(new Vector2(c.X, c.Y));
                swaps++;
                swappedSinceShot = true;
                return;
            }
        }
        if (best is not { } shot) return;
        Press(shot.touch);
        lastShot = shot;
        missesInARow = shot.target == null ? missesInARow + 1 : 0;
        presses++;
    }

    // ---- at a person's pace ----------------------------------------------------------------

    float clock;
    float? decideAt, pressAt;
    bool plannedSwap;
    Vector2 pointerAt; // world point where the hand last pressed

    // See the ball, pick a target (reaction time), move the pointer there (Fitts' law), press
    // near the mark (aim spread). A player looks for the next shot as soon as the last one is
    // away, while the cannon reloads; the press waits for the cannon. The chain moves on
    // meanwhile: the shot is planned again at the press, as an eye that follows its target
    // does, and the spread goes on top.
    void HumanStep(BallShooter shooter)
    {
        clock += host.Time.unscaledDeltaTime;
        decideAt ??= clock + LogNormal(profile.reactionMean, profile.reactionSpread);
        if (clock < decideAt) return;
        if (shooter.slots.Length == 0 || shooter.slots[0].sphere is not { IsAlive: true } current) return;
        var next = shooter.slots.Length > 1 ? shooter.slots[1].sphere : null;
        bool allowMiss = profile.firesPast && missesInARow < MAX_MISSES_IN_A_ROW;
        var c = shooter.pivot.position;
        var centre = new Vector2(c.X, c.Y);
        if (pressAt == null)
        {
            var best = planner.Best(shooter, current, allowMiss);
            plannedSwap = false;
            if (next is { IsAlive: true } && !swappedSinceShot && next.type != current.type
                && planner.Best(shooter, next, allowMiss) is { } alt && alt.score > (best?.score ?? 0) + profile.swapMargin)
                plannedSwap = true;
            else if (best == null) return; // nothing in reach yet: look again next frame
            var mark = plannedSwap ? centre : best!.Value.touch;
            float moved = Vector2.Distance(pointerAt, mark);
            pressAt = clock + profile.fittsA + profile.fittsB * MathF.Log2(moved / (2 * Sphere.RADIUS) + 1);
            return;
        }
        if (clock < pressAt || !MayFire(shooter)) return;
        decideAt = null;
        pressAt = null;
        if (plannedSwap)
        {
            Press(centre);
            pointerAt = centre;
            swaps++;
            swappedSinceShot = true;
            return;
        }
        if (planner.Best(shooter, current, allowMiss) is not { } shot) return;
        var touch = Spread(shooter, centre, shot);
        Press(touch);
        pointerAt = touch;
        lastShot = shot with { touch = touch };
        missesInARow = shot.target == null ? missesInARow + 1 : 0;
        presses++;
    }

    // where the pointer lands: around the mark at the target's distance (a turning cannon
    // fires along the line through it) or beside it (a sliding cannon fires straight up)
    Vector2 Spread(BallShooter shooter, Vector2 centre, Shot shot)
    {
        var error = new Vector2(Gaussian(), Gaussian()) * profile.aimSpread;
        if (shooter.type != BallShooter.Type.Rotate) return shot.touch + new Vector2(error.X, 0);
        var toTouch = shot.touch - centre;
        float reach = toTouch.Length();
        if (reach < 1e-4f) return shot.touch;
        var dir = toTouch / reach;
        float far = shot.target is { } t ? Vector2.Distance(centre, new Vector2(t.transform.position.X, t.transform.position.Y)) : reach;
        var aimed = centre + dir * MathF.Max(far, 0.5f) + error;
        var d = aimed - centre;
        return d.LengthSquared() < 1e-8f ? shot.touch : centre + Vector2.Normalize(d) * reach;
    }

    float Gaussian()
    {
        // Box–Muller on the hand's own generator
        double u1 = 1.0 - hand.NextDouble(), u2 = hand.NextDouble();
        return (float)(Math.Sqrt(-2.0 * Math.Log(u1)) * Math.Cos(2 * Math.PI * u2));
    }

    float LogNormal(float mean, float spread)
    {
        if (mean <= 0) return 0;
        double s2 = Math.Log(1 + (double)spread * spread / ((double)mean * mean));
        double mu = Math.Log(mean) - s2 / 2;
        return (float)Math.Exp(mu + Math.Sqrt(s2) * Gaussian());
    }

    /// <summary>Boosters pressed on the bar.</summary>
    public int boosters { get; private set; }

    // a booster when the front is about to fall in, pressed on its button like a finger would
    bool TryBooster(BallShooter shooter)
    {
        if (LevelHud.instance is not { } hud || GameState.pauseGame) return false;
        if (MainController.instance is not { status: MainController.Status.Playing }) return false;
        if (DialogController.instance?.IsDialogShowing() ?? false) return false;
        var situation = new BoosterSituation(planner.visible.Count,
            shooter.slots.Length > 0 ? shooter.slots[0].sphere?.type : null, GameState.IsBackwarding());
        if (BoosterPolicy.Choose(planner.FrontDistance(), Utils.GetBoosterNumber, situation, sinceBooster) is not { } id) return false;
        var button = hud.boosters.Find(b => b.boosterID == id);
        if (button?.GetComponent<RectTransform>() is not { } rt) return false;
        heldAt = rt.GetWorldRect().center;
        pointer.PointerDown(heldAt);
        holding = true;
        sinceBooster = 0;
        boosters++;
        return true;
    }

    // the same conditions the shooter checks, plus a settled cannon so the aim is known
    static bool MayFire(BallShooter shooter) =>
        GameState.IsNormal()
        && shooter.slots.Length > 0 && shooter.slots[0].sphere is { IsAlive: true }
        && !shooter.isReplacing && !shooter.isExchanging && !shooter.isCannonPointerDown
        && (MainController.instance is not { } main || main.status == MainController.Status.Playing)
        && !GameState.pauseGame
        && !(DialogController.instance?.IsDialogShowing() ?? false);

    void Press(Vector2 world)
    {
        var screen = host.Camera.WorldToScreenPoint(new Vector3(world, 0));
        heldAt = new Vector2(screen.X, screen.Y);
        pointer.PointerDown(heldAt);
        holding = true;
    }
}
