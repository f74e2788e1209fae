using System.Numerics;
using VornBlast.Engine;
using VornBlast.Engine.UI;
using VornBlast.Game.Chain;
using VornBlast.Game.Shell;
using VornBlast.Game.UI.Map;

namespace VornBlast.Game.Scenes.Map;

/// <summary>
/// Builds the map's landscape under the level nodes: each theme's ground along its run of
/// levels, fading into the next over a band, the scenery of each stretch, the village at the
/// start and the road through it all.
/// </summary>
public static class MapLandscape
{
    /// <summary>Width of the band where one theme's ground fades in over the one before (its picture at the map's height).</summary>
    public const float BAND = MapLayout.HEIGHT * 180 / 640;
    const float ROAD_STEP = 10, STONE_STEP = 34;

    static readonly Color RoadEdge = new(0.42f, 0.30f, 0.19f);
    static readonly Color RoadBed = new(0.91f, 0.80f, 0.58f);
    static readonly Color Stone = new(1f, 1f, 1f, 0.7f);

    public static void Build(Transform content, List<LevelEntry> levels)
    {
        BuildGround(content, levels);
        foreach (var (p, pick, size) in MapLayout.Scenery(levels.Count))
        {
            string theme = levels.Count == 0 ? Attacks.DEFAULT_QUAD : levels[MapLayout.LevelAt(p.X, levels.Count) - 1].theme;
            var kinds = MapSprites.Scenery(theme);
            Place(content, "Scenery", p, new Vector2(size, size), kinds[Math.Min((int)(pick * kinds.Count), kinds.Count - 1)]);
        }
        Place(content, "Village", MapLayout.VILLAGE, MapLayout.VILLAGE_SIZE, MapSprites.VILLAGE);
        BuildRoad(content, levels.Count);
    }

    /// <summary>
    /// One stretch of ground per run of levels sharing a theme. Runs meet half-way between two
    /// nodes; the later one's fade-in band is centred there, over the end of the earlier one,
    /// which reaches under the whole band so no gap shows through.
    /// </summary>
    static void BuildGround(Transform content, List<LevelEntry> levels)
    {
        float width = MapLayout.Width(levels.Count);
        var runs = new List<(int first, string theme)>();
        for (int i = 0; i < levels.Count; i++)
            if (i == 0 || levels[i].theme != levels[i - 1].theme) runs.Add((i, levels[i].theme));
        if (runs.Count == 0) runs.Add((0, Attacks.DEFAULT_QUAD));

        float Seam(int run) => MapLayout.Node(runs[run].first + 1).X - MapLayout.SPACING / 2;
        for (int k = 0; k < runs.Count; k++)
        {
            float from = k == 0 ? 0 : Seam(k) + BAND / 2;
            float to = k == runs.Count - 1 ? width : Seam(k + 1) + BAND / 2;
            Place(content, "Ground_" + (runs[k].first + 1), new Vector2((from + to) / 2, MapLayout.HEIGHT / 2),
                new Vector2(to - from, MapLayout.HEIGHT), MapSprites.GROUND_PREFIX + runs[k].theme, raycast: true);
        }
        for (int k = 1; k < runs.Count; k++)
            Place(content, "GroundBand_" + (runs[k].first + 1), new Vector2(Seam(k), MapLayout.HEIGHT / 2),
                new Vector2(BAND, MapLayout.HEIGHT), MapSprites.GROUND_IN_PREFIX + runs[k].theme);
    }

    /// <summary>The road: a dark edge and a sandy bed, each a row of overlapping discs, with paving stones down the middle.</summary>
    static void BuildRoad(Transform content, int levels)
    {
        var points = MapLayout.RoadPoints(levels, ROAD_STEP);
        float edge = 2 * MapLayout.ROAD_HALF_WIDTH, bed = edge - 12;
        foreach (var p in points) Place(content, "RoadEdge", p, new Vector2(edge, edge), MapSprites.PATH).color = RoadEdge;
        foreach (var p in points) Place(content, "Road", p, new Vector2(bed, bed), MapSprites.PATH).color = RoadBed;
        foreach (var p in MapLayout.RoadPoints(levels, STONE_STEP))
            Place(content, "RoadStone", p, new Vector2(14, 14), MapSprites.ROAD).color = Stone;
    }

    static Image Place(Transform parent, string name, Vector2 position, Vector2 size, string sprite, bool raycast = false)
    {
        var rt = UiFactory.Node(parent, name, position, size);
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        // landscape pieces let presses through to the scroll view; only the ground takes them
        return rt.gameObject.AddComponent<Image>(i => { i.sprite = sprite; i.raycastTarget = raycast; });
    }
}
