/*
 * Checks the level buttons on the map: what they show for won, current, locked and broken levels,
 * and what a press does. OpenMap takes a callback that sets progress, and optionally a levels
 * directory, and the tests then inspect buttons by level number. A press on a playable level
 * stores it as the current level and fades into the level scene, while a locked or broken level
 * must leave both the stored level and the scene as they were.
 */
using VornBlast.Engine.UI;
using VornBlast.Game.Chain;
using VornBlast.Game.Chain.Levels;
using VornBlast.Game.Progress;
using VornBlast.Game.Scenes;
using VornBlast.Game.UI;
using VornBlast.Game.UI.Map;

namespace VornBlast.Game.Tests.Map;

public sealed class LevelButtonTests : MapTestBase
{
    [Fact]
    public void Won_levels_show_their_best_stars_and_one_when_none_is_stored()
    {
        // stored value per won level, and the stars a player should see
        (int stored, int shown)?[] table = [(3, 3), null, (2, 2), (1, 1), (0, 0), (4, 0), (-1, 0)];
        OpenMap(() =>
        {
            // Unlocking level 8 makes all seven levels in the table count as won. The null row
            // stores nothing, which is the case where one star is shown.
            LevelController.SetUnlockLevel(table.Length + 1);
            for (int i = 0; i < table.Length; i++)
                if (table[i] is { } row) CPrefs.SetInt("num_star_level_" + (i + 1), row.stored);
        });

        for (int i = 0; i < table.Length; i++)
        {
            // Only a missing value falls back to one star. A stored 0 shows none, and so do 4 and
            // -1, which lie outside 1 to 3.
            int expected = table[i]?.shown ?? 1;
            Assert.True(expected == StarsShown(Button(i + 1)), $"level {i + 1}: {StarsShown(Button(i + 1))} stars, expected {expected}");
        }
    }

    [Fact]
    public void Each_button_takes_its_level_from_its_place_and_only_the_current_one_carries_the_effect()
    {
        OpenMap(() => LevelController.SetUnlockLevel(4));

        for (int level = 1; level <= 50; level++)
        {
            var b = Button(level);
            Assert.Equal(level, b.level);
            Assert.Equal(level.ToString(), b.levelText!.text);
            // The pattern also covers a null effect, so it holds whether a button never had one or
            // has had it destroyed.
            Assert.Equal(level == 4, b.effect is { IsAlive: true });
            Assert.Equal(level <= 4, b.GetComponent<Button>()!.interactable);
        }
        var current = Button(4);
        // The current level is open but not yet won, so the one-star fallback must not apply to
        // it.
        Assert.Equal(0, StarsShown(current));
        Assert.Same(current.transform, current.effect!.transform.parent);
        // The effect hangs on the button itself and sits one unit lower in Z.
        Assert.Equal(current.transform.position.Z - 1, current.effect.transform.position.Z);
    }

    [Fact]
    public void Pressing_an_open_level_stores_it_and_fades_into_the_level_scene()
    {
        OpenMap(() => LevelController.SetUnlockLevel(3));

        host.ClickButton(MapScene.LEVEL_BUTTON_PREFIX + 2);
        Assert.Equal(2, LevelController.GetCurrentLevel());
        Assert.Equal(GameApp.MAP_SCENE, host.Scenes.activeSceneIndex); // the fader covers the screen first
        Assert.True(host.RunUntil(() => host.Scenes.activeSceneIndex == GameApp.LEVEL_SCENE, 1));
        host.Tick();

        // The level scene takes its level from what the button stored, so this shows the choice
        // survived the change of scene.
        Assert.Equal(2, MainController.instance!.level);
    }

    [Fact]
    public void A_locked_level_cannot_be_pressed_and_changes_nothing()
    {
        OpenMap(() => LevelController.SetUnlockLevel(3));

        Assert.Throws<InvalidOperationException>(() => host.ClickButton(MapScene.LEVEL_BUTTON_PREFIX + 4));
        // OnClick has to check the lock itself, because this call goes past the button's
        // interactable flag.
        Button(4).OnClick(); // even when called directly
        host.RunFor(1);

        // Nothing was stored, so the current level is still 1.
        Assert.Equal(1, LevelController.GetCurrentLevel());
        Assert.Equal(GameApp.MAP_SCENE, host.Scenes.activeSceneIndex);
        Assert.Equal(MapSprites.NODE_LOCKED, Button(4).GetComponent<Image>()!.sprite);
    }

    [Fact]
    public void A_level_whose_file_does_not_load_is_shown_unavailable_and_says_why_instead_of_playing()
    {
        var dir = Directory.CreateTempSubdirectory("vb-map-").FullName;
        try
        {
            var shipped = LevelLoader.ShippedLevelsDirectory;
            foreach (int n in new[] { 1, 3 })
                File.Copy(Path.Combine(shipped, LevelLoader.FileName(n)), Path.Combine(dir, LevelLoader.FileName(n)));
            // Cut off after the key, so the file exists but is not valid JSON.
            File.WriteAllText(Path.Combine(dir, LevelLoader.FileName(2)), "{ \"speed\": ");
            // level 4 has no file at all; 5 is there, so the map runs to 5

            File.Copy(Path.Combine(shipped, LevelLoader.FileName(5)), Path.Combine(dir, LevelLoader.FileName(5)));
            // The unavailable lines are written while the map opens, so capturing has to start
            // first.
            using var log = VornBlast.Engine.Log.Capture();
            OpenMap(() => LevelController.SetUnlockLevel(5), dir);

            // The count follows the highest level number, not the number of files: four files, but
            // five buttons, with level 4 as a gap.
            Assert.Equal(5, Map.levelButtons!.transform.childCount);
            foreach (int broken in new[] { 2, 4 })
            {
                Assert.Equal(MapSprites.NODE_BROKEN, Button(broken).GetComponent<Image>()!.sprite);
                Assert.Contains(log.Lines, l => l.Contains("level " + broken + " is unavailable"));
                // pressing it says why, and plays nothing
                host.ClickButton(MapScene.LEVEL_BUTTON_PREFIX + broken);
                host.Tick(2);
                var dialog = DialogController.instance!.current!;
                Assert.Equal(DialogType.Ok, dialog.dialogType);
                var texts = dialog.GetComponentsInChildren<Text>().Select(t => t.text).ToList();
                Assert.Contains("Level " + broken + " cannot be played", texts);
                // The dialog names the file, so the player or a level author can tell which one to
                // look at.
                Assert.Contains(texts, t => t.Contains(LevelLoader.FileName(broken)));
                host.ClickButton("ButtonOk");
                host.RunFor(1);
            }
            // Level 3 stays playable between two broken neighbours.
            Assert.True(Button(3).GetComponent<Button>()!.interactable);
            // Pressing levels 2 and 4 stored neither of them.
            Assert.Equal(1, LevelController.GetCurrentLevel());
            Assert.Equal(GameApp.MAP_SCENE, host.Scenes.activeSceneIndex);

            // a level scene asked to play a broken level says so and goes back to the map
            LevelController.SetCurrentLevel(2);
            // Loading the scene directly goes round the map's buttons, so the level scene needs
            // its own check.
            host.Scenes.LoadScene(GameApp.LEVEL_SCENE);
            host.Tick(3);
            var message = DialogController.instance!.current!;
            Assert.Contains("Level 2 cannot be played", message.GetComponentsInChildren<Text>().Select(t => t.text));
            host.ClickButton("ButtonOk");
            // Closing the message is what leads back to the map, so the player is not left in a
            // scene without a level.
            Assert.True(host.RunUntil(() => host.Scenes.activeSceneIndex == GameApp.MAP_SCENE, 3));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void The_shop_button_opens_the_shop_on_its_booster_tab()
    {
        OpenMap(() => LevelController.SetUnlockLevel(2));

        host.ClickButton("ButtonShop");
        host.Tick(2);

        Assert.True(DialogController.instance!.IsDialogShowing(DialogType.Shop));
        var tabs = DialogController.instance.current!.GetComponent<TabBehaviour>()!;
        // Tab 0 holds the boosters, and its content must be active as well as its index selected.
        Assert.Equal(0, tabs.currentTab);
        Assert.True(tabs.tabContents[0]!.activeSelf);
    }
}
