/*
 * Checks where the map is scrolled to when it opens and how far dragging and the wheel can move
 * it. OpenMap sets the unlock level before the map scene loads, because the opening position
 * depends on it. The tests then read the content's anchored position or button rectangles on a 720
 * wide screen. Input goes through the headless host, with a tick after each event so that the
 * scene handles it.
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
using VornBlast.Game.Scenes.Map;

namespace VornBlast.Game.Tests.Map;

public sealed class MapOpeningTests : MapTestBase
{
    const int LEVELS = 50;

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(8)]
    public void Up_to_unlock_level_8_the_map_opens_at_its_start_with_levels_1_to_8_on_screen(int unlock)
    {
        OpenMap(() => LevelController.SetUnlockLevel(unlock));

        Assert.Equal(new Vector2(-572, 320), Map.content!.anchoredPosition);
        for (int level = 1; level <= 8; level++)
        {
            var r = ScreenRect(Button(level).gameObject);
            Assert.True(r.xMin >= 0 && r.xMax <= 720, $"level {level} at {r} is off screen");
        }
    }

    [Theory]
    [InlineData(9)]
    [InlineData(23)]
    [InlineData(40)]
    public void From_unlock_level_9_the_unlock_levels_button_opens_at_three_tenths_of_the_width(int unlock)
    {
        OpenMap(() => LevelController.SetUnlockLevel(unlock));

        Assert.Equal(320, Map.content!.anchoredPosition.Y);
        // The button's centre belongs at 0.3 * 720 = 216, whichever of these levels is unlocked.
        Assert.Equal(0.3f * 720, ScreenRect(Button(unlock).gameObject).center.X, 0.01f);
    }

    [Theory]
    [InlineData(LEVELS)]
    [InlineData(LEVELS + 1)]
    [InlineData(500)]
    public void Near_and_past_the_last_level_the_map_stops_at_its_end(int unlock)
    {
        OpenMap(() => LevelController.SetUnlockLevel(unlock));

        // the content's right edge meets the screen's right edge: nothing scrolled past the end
        var content = ScreenRect(Map.content!.gameObject);
        Assert.Equal(720, content.xMax, 0.01f);
        Assert.True(ScreenRect(Button(LEVELS).gameObject).xMax <= 720);
    }

    [Fact]
    public void Dragging_scrolls_the_map_sideways_without_pressing_the_level_under_the_finger()
    {
        OpenMap(() => LevelController.SetUnlockLevel(21));
        var start = Map.content!.anchoredPosition;
        // Level 19 lies below the unlock level, so a press that got through would be expected to
        // select it; the level and scene checks at the end would show that.
        var on = ScreenRect(Button(19).gameObject).center;

        host.PointerDown(on);
        host.Tick();
        // Ten moves of 30 add up to 300. The release happens at the last position, so it adds no
        // travel of its own.
        for (int i = 1; i <= 10; i++)
        {
            host.PointerMove(on - new Vector2(30 * i, 0));
            host.Tick();
        }
        host.PointerUp(on - new Vector2(300, 0));
        host.Tick();

        Assert.Equal(start.X - 300, Map.content.anchoredPosition.X, 0.01f);
        Assert.Equal(start.Y, Map.content.anchoredPosition.Y);
        Assert.Equal(1, LevelController.GetCurrentLevel());
        Assert.Equal(GameApp.MAP_SCENE, host.Scenes.activeSceneIndex);
    }

    [Fact]
    public void The_wheel_scrolls_the_map_sideways_and_stops_at_its_start()
    {
        OpenMap(() => LevelController.SetUnlockLevel(21));
        var start = Map.content!.anchoredPosition.X;
        host.PointerMove(new Vector2(360, 800));

        // A negative amount moves the content left, towards later levels, by one node spacing per
        // unit.
        host.Scroll(-2);
        host.Tick();
        Assert.Equal(start - 2 * MapLayout.SPACING, Map.content.anchoredPosition.X, 0.01f);

        // Up to 300 spacings back is far more than 50 levels need, so the content must stop at 0.
        // That is further back than the -572 at which the map opens for low unlock levels.
        for (int i = 0; i < 100; i++) { host.Scroll(3); host.Tick(); }
        Assert.Equal(0, Map.content.anchoredPosition.X);
    }
}
