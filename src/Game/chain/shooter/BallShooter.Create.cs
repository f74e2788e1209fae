using System.Numerics;
using VornBlast.Engine;

namespace VornBlast.Game.Chain.Shooter;

/// <summary>
/// The cannon's scene objects. Sprites for the desktop's art:
/// <list type="table">
/// <item><term>"cannon"</term><description>the barrel, muzzle towards local +y; turns with the pivot (1.0 × 1.5, centred 0.2 above the pivot)</description></item>
/// <item><term>"cannon_base"</term><description>the stand under the barrel; never turns (1.3 × 1.3, centred on the pivot)</description></item>
/// </list>
/// </summary>
public partial class BallShooter
{
    public static readonly Vector3 SLOT0_LOCAL = new(0f, 0.55f, -0.1f);
    public static readonly Vector3 SLOT1_LOCAL = new(0f, -0.15f, -0.1f);
    public const float CANNON_TOUCH_RADIUS = 0.55f;

    /// <summary>A cannon on a new object; see <see cref="Build"/>.</summary>
    public static BallShooter Create(GameHost host, Vector2? position = null) =>
        Build(new GameObject("BallShooter", host), position);

    /// <summary>
    /// Turns <paramref name="barrel"/> into the cannon: a pivot above it carrying the two slot
    /// anchors, the touch area and the sprites, the base beside it, the aim guide and the
    /// play-area bound. The pivot starts at <paramref name="position"/>; <see cref="SetUp"/>
    /// moves it to the level's cannon position.
    /// </summary>
    public static BallShooter Build(GameObject barrel, Vector2? position = null)
    {
        var host = barrel.host;
        var at = position ?? Attacks.DefaultCannonPosition(Type.Rotate);

        var baseObject = new GameObject("CannonBase", host);
        baseObject.transform.position = new Vector3(at, 0.1f);
        baseObject.AddComponent<SpriteRenderer>(r => { r.sprite = "cannon_base"; r.size = new Vector2(1.3f, 1.3f); });

        var pivot = new GameObject("CannonPivot", host);
        pivot.transform.position = new Vector3(at, 0f);

        var slot0 = new GameObject("Slot0", host);
        slot0.transform.SetParent(pivot.transform, false);
        slot0.transform.localPosition = SLOT0_LOCAL;
        var slot1 = new GameObject("Slot1", host);
        slot1.transform.SetParent(pivot.transform, false);
        slot1.transform.localPosition = SLOT1_LOCAL;

        barrel.transform.SetParent(pivot.transform, false);
        barrel.transform.localPosition = Vector3.Zero;
        var sprite = new GameObject("CannonSprite", host);
        sprite.transform.SetParent(barrel.transform, false);
        sprite.transform.localPosition = new Vector3(0f, 0.2f, 0.05f);
        sprite.AddComponent<SpriteRenderer>(r => { r.sprite = "cannon"; r.size = new Vector2(1.0f, 1.5f); });
        var touch = barrel.AddComponent<UIEvent>(u => u.radius = CANNON_TOUCH_RADIUS);

        var shooter = barrel.AddComponent<BallShooter>(s =>
        {
            s.slots = [new Slot(slot0.transform), new Slot(slot1.transform)];
            s.uiEvent = touch;
            s.cannonBase = baseObject;
        });

        new GameObject("AimGuide", host).AddComponent<AimGuide>();
        Bound.Create(host);
        return shooter;
    }
}
