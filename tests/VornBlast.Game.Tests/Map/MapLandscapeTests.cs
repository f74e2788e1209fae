/*
 * Compares the landscape built on the map with the geometry it has to fit: ground stretches, theme
 * bands, road, village and scenery. Both tests open the map at unlock level 9 and then read back
 * the images placed directly under its content. Pieces takes that snapshot, so the map must be
 * open before it runs. Themes supplies the expected theme of each level from the catalogue, with
 * level n at index n - 1.
 */
using System.Numerics;
using VornBlast.Engine;
using VornBlast.Engine.UI;
using VornBlast.Game.Progress;
using VornBlast.Game.Scenes.Map;
using VornBlast.Game.UI.Map;

namespace VornBlast.Game.Tests.Map;

public sealed class MapLandscapeTests : MapTestBase
{
    /// <summary>
    /// Positions are anchored positions within the content, which the tests compare directly with
    /// MapLayout.Node.
    /// </summary>
    List<(string name, string sprite, Vector2 at, Vector2 size)> Pieces()
    {
        var content = Map.content!;
        var pieces = new List<(string, string, Vector2, Vector2)>();
        foreach (var image in content.gameObject.GetComponentsInChildren<Image>())
        {
            var rt = image.rectTransform;
            if (rt.transform.parent != content.transform) continue; // the landscape sits right on the content
            pieces.Add((image.gameObject.name, image.sprite, rt.anchoredPosition, rt.sizeDelta));
        }
        return pieces;
    }

    static List<string> Themes()
    {
        var themes = new List<string>();
        foreach (var entry in LevelCatalog.Read()) themes.Add(entry.theme);
        return themes;
    }

    [Fact]
    public void The_ground_covers_the_whole_map_and_each_new_theme_fades_in_half_way_between_two_nodes()
    {
        OpenMap(() => LevelController.SetUnlockLevel(9));
        var themes = Themes();
        var pieces = Pieces();

        // Bands are left out because they would break the edge-to-edge walk below, which also
        // needs the stretches sorted from left to right.
        var ground = pieces.Where(p => p.sprite.StartsWith(MapSprites.GROUND_PREFIX) && !p.sprite.StartsWith(MapSprites.GROUND_IN_PREFIX))
            .OrderBy(p => p.at.X).ToList();
        // Holds the right edge of the previous stretch. Starting at 0, it forces each stretch to
        // begin where the last one ended: a piece centred at 500 and 1000 wide spans 0 to 1000, so
        // the next must start at 1000.
        float reached = 0;
        foreach (var g in ground)
        {
            Assert.Equal(reached, g.at.X - g.size.X / 2, 0.01f);
            Assert.Equal(MapLayout.HEIGHT, g.size.Y);
            reached = g.at.X + g.size.X / 2;
            // every node standing on this stretch belongs to its theme, the band aside
            for (int level = 1; level <= themes.Count; level++)
            {
                float x = MapLayout.Node(level).X;
                if (x > g.at.X - g.size.X / 2 + MapLandscape.BAND && x < reached - MapLandscape.BAND)
                    Assert.Equal(MapSprites.GROUND_PREFIX + themes[level - 1], g.sprite);
            }
        }
        Assert.Equal(MapLayout.Width(themes.Count), reached, 0.01f);

        var bands = pieces.Where(p => p.sprite.StartsWith(MapSprites.GROUND_IN_PREFIX)).OrderBy(p => p.at.X).ToList();
        // Index i stands for level i + 1, so themes a, a, b give i = 2 and first = 3, and the band
        // must be centred between nodes 2 and 3.
        var changes = Enumerable.Range(1, themes.Count - 1).Where(i => themes[i] != themes[i - 1]).ToList();
        Assert.Equal(changes.Count, bands.Count);
        for (int k = 0; k < changes.Count; k++)
        {
            int first = changes[k] + 1;
            Assert.Equal(MapSprites.GROUND_IN_PREFIX + themes[first - 1], bands[k].sprite);
            Assert.Equal((MapLayout.Node(first - 1).X + MapLayout.Node(first).X) / 2, bands[k].at.X, 0.01f);
        }
    }

    [Fact]
    public void Scenery_keeps_off_the_road_the_nodes_their_stars_and_the_village()
    {
        OpenMap(() => LevelController.SetUnlockLevel(9));
        var pieces = Pieces();
        var road = pieces.Where(p => p.name == "RoadEdge").ToList();
        var village = pieces.Single(p => p.name == "Village");
        var scenery = pieces.Where(p => p.name == "Scenery").ToList();
        Assert.NotEmpty(road);
        Assert.True(scenery.Count > 40, $"only {scenery.Count} pieces of scenery on the whole map");

        int levels = Themes().Count;
        foreach (var s in scenery)
        {
            // Scenery is measured as a circle slightly smaller than its sprite: a piece 100 wide
            // gets a radius of 45, so its outer rim may overlap a neighbour.
            float body = s.size.X * 0.45f;
            foreach (var r in road)
                Assert.True(Vector2.Distance(s.at, r.at) >= body + r.size.X / 2, $"{s.sprite} at {s.at} lies on the road at {r.at}");
            for (int level = 1; level <= levels; level++)
            {
                // the node and the crown of stars over it
                var node = MapLayout.Node(level);
                Assert.True(Vector2.Distance(s.at, node) >= body + MapLayout.NODE_SIZE / 2, $"{s.sprite} at {s.at} covers level {level}");
                Assert.True(Vector2.Distance(s.at, node + new Vector2(0, MapLayout.NODE_SIZE / 2 + 4)) >= body + 18, $"{s.sprite} at {s.at} covers level {level}'s stars");
            }
            // The village is a rectangle grown by the body on each side; being clear of it on one
            // axis is enough.
            Assert.False(MathF.Abs(s.at.X - village.at.X) < village.size.X / 2 + body && MathF.Abs(s.at.Y - village.at.Y) < village.size.Y / 2 + body,
                $"{s.sprite} at {s.at} stands in the village");
        }
    }
}
