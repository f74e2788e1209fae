/*
 * Supplies the texts of the tutorial hints and assembles each hint's object tree. Build places a
 * root at the requested position, hangs a content node with the bubble, text and hand under it,
 * and puts a Guide on the root that is handed the content, the type and the auto-hide time. No
 * state is kept here; the returned Guide is the caller's only handle to the hint.
 */
using System.Numerics;
using VornBlast.Engine;
using VornBlast.Engine.UI;
using VornBlast.Game;
using VornBlast.Game.Ads;
using VornBlast.Game.Autoplay;
using VornBlast.Game.Backend;
using VornBlast.Game.Backend.Cloud;
using VornBlast.Game.Backend.Leaderboard;
using VornBlast.Game.Backend.Wire;
using VornBlast.Game.Chain;
using VornBlast.Game.Chain.Flow;
using VornBlast.Game.Chain.Items;
using VornBlast.Game.Chain.Levels;
using VornBlast.Game.Chain.Shooter;
using VornBlast.Game.Platform;
using VornBlast.Game.Progress;
using VornBlast.Game.Replays;
using VornBlast.Game.Rewards;
using VornBlast.Game.Rewards.Hunt;
using VornBlast.Game.Rewards.Share;
using VornBlast.Game.Rewards.Wheel;
using VornBlast.Game.Scenes;
using VornBlast.Game.Scenes.Home;
using VornBlast.Game.UI;

namespace VornBlast.Game.Shell;

/// <summary>The visuals of the tutorial hints: a speech bubble with its text and a pointing hand.</summary>
public static class Hints
{
    /// <summary>
    /// Build takes its label from here, and a type without an arm throws, so a new Guide.Type needs
    /// its text before a hint of it can be built.
    /// </summary>
    public static string TextOf(Guide.Type type) => type switch
    {
        Guide.Type.SwitchBalls => "Tap the cannon to swap the current ball with the next one",
        Guide.Type.TipSkipBall => "Tip: no place for this colour? Fire it past the chains to get the next ball",
        Guide.Type.TipSwitchBalls => "Tip: swap balls to shoot the colour the chain needs",
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, null),
    };

    /// <summary>
    /// Builds a hidden hint of <paramref name="type"/> under <paramref name="parent"/> (an interface
    /// object), centred at <paramref name="position"/>. <paramref name="pointDown"/> puts the hand below the bubble.
    /// </summary>
    public static Guide Build(Transform parent, Guide.Type type, Vector2 position, float autoHideAfterTime = Guide.STAY, bool pointDown = true)
    {
        var root = UiFactory.Node(parent, "Guide_" + type, position, new Vector2(560, 200));
        var content = UiFactory.Node(root.transform, "Content", Vector2.Zero, new Vector2(560, 200));
        var bubble = UiFactory.Panel(content.transform, "Bubble", new Vector2(0, 30), new Vector2(560, 140), UiSprites.HINT);
        // Neither the bubble panel nor the hand takes the pointer, so they do not block a tap on
        // what lies beneath.
        bubble.raycastTarget = false;
        UiFactory.Label(bubble.transform, "Text", TextOf(type), Vector2.Zero, new Vector2(520, 130),
            UiFactory.SMALL_SIZE, UiFactory.BodyColor);
        // The bubble spans y -40 to 100, so the 72-high hand leaves a gap of 4 either way: its top
        // is at -44 when below, its bottom at 104 when above.
        var hand = UiFactory.Panel(content.transform, "Hand", new Vector2(0, pointDown ? -80 : 140), new Vector2(72, 72), UiSprites.HINT_HAND);
        hand.raycastTarget = false;
        return root.gameObject.AddComponent<Guide>(g =>
        {
            g.type = type;
            g.content = content.gameObject;
            g.autoHideAfterTime = autoHideAfterTime;
        });
    }
}
