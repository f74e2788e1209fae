using System.Numerics;

namespace VornBlast.Game.Chain.Flow;

/// <summary>The drop rule's verdict for one explosion.</summary>
public enum ItemDropResult
{
    /// <summary>No drop: too few balls, the draw failed, the level's items are used up or the gap has not passed.</summary>
    None,
    /// <summary>A drop is spent (count and gap timer advance) but the spot is too near the screen edge to show an item.</summary>
    OutsideView,
    /// <summary>An item is created.</summary>
    Drop,
}

/// <summary>When an explosion drops an item, and which one.</summary>
public static class ItemDrop
{
    /// <summary>Weights of the drop templates in list order: the sixth is five times rarer than each other,
    /// and the seventh (the coin item, which does nothing for the chains) half as common.</summary>
    public static readonly IReadOnlyList<float> WEIGHTS = [100, 100, 100, 100, 100, 20, 50];

    /// <summary>An item keeps this far inside the visible area: 0.3 from the sides, 1.0 from top and bottom (the bars).</summary>
    public const float EDGE_MARGIN_X = 0.3f;
    public const float EDGE_MARGIN_Y = 1.0f;

    /// <param name="draw">the uniform draw 0..99; a drop is attempted when draw ≤ randomCoef</param>
    public static ItemDropResult Decide(ItemConfig config, int explodedBalls, int draw, int numItems,
        float lastItemTime, float now, Vector3 position, float halfWidth, float halfHeight)
    {
        ArgumentNullException.ThrowIfNull(config);
        if (explodedBalls < config.minExplodeBalls) return ItemDropResult.None;
        if (config.randomCoef < draw) return ItemDropResult.None;
        if (numItems >= config.maxItems) return ItemDropResult.None;
        if (lastItemTime + config.gapTime > now) return ItemDropResult.None;
        return IsInView(position, halfWidth, halfHeight) ? ItemDropResult.Drop : ItemDropResult.OutsideView;
    }

    public static bool IsInView(Vector3 position, float halfWidth, float halfHeight) =>
        Math.Abs(position.X) < halfWidth - EDGE_MARGIN_X && Math.Abs(position.Y) < halfHeight - EDGE_MARGIN_Y;
}
