/*
 * Switches a window between tabs kept in parallel lists, where one index stands for a tab's
 * button, content and mark. Start wires the buttons to TabChanged, which SetCurrentTab also calls;
 * it stores the index, then passes each tab through the virtual methods, which a subclass can
 * override.
 */
using VornBlast.Engine;
using VornBlast.Engine.UI;
using VornBlast.Game.Shell;

namespace VornBlast.Game.UI;

/// <summary>Tabs of a window: one button, content and "selected" mark per tab; one tab shows at a time.</summary>
public class TabBehaviour : Component
{
    public List<GameObject?> tabButtons = [];
    public List<GameObject?> tabContents = [];
    public List<GameObject?> tabNameObjects = [];
    public List<GameObject?> selectedTabs = [];
    public List<string> tabName = [];
    public int currentTab;

    public override void Start()
    {
        // The first content already active sets the current tab; with none active, currentTab
        // keeps its preset value.
        for (int i = 0; i < tabContents.Count; i++)
            if (tabContents[i] is { activeSelf: true }) { currentTab = i; break; }
        for (int i = 0; i < tabButtons.Count; i++)
        {
            // The listener needs its own copy: a captured i would equal tabButtons.Count by the
            // time of a press.
            int index = i;
            if (tabButtons[i]?.GetComponent<Button>() is { } b) b.onClick.AddListener(() => TabChanged(index));
        }
    }

    public void SetCurrentTab(int index) => TabChanged(index);

    public void TabChanged(int index)
    {
        if (index < 0 || index >= tabButtons.Count)
        {
            Log.Warn("TabBehaviour on '" + gameObject.name + "': no tab " + index);
            return;
        }
        Sound.instance?.PlayButton(Sound.Button.Default);
        currentTab = index;
        for (int i = 0; i < tabButtons.Count; i++)
        {
            TabVisible(i);
            if (i == index) TabSelected(i);
            else TabUnselected(i);
        }
    }

    public virtual void TabVisible(int index) { }

    public virtual void TabSelected(int index)
    {
        At(tabContents, index)?.SetActive(true);
        At(selectedTabs, index)?.SetActive(true);
    }

    public virtual void TabUnselected(int index)
    {
        At(tabContents, index)?.SetActive(false);
        At(selectedTabs, index)?.SetActive(false);
    }

    /// <summary>
    /// Gives null past the list's end or for a dead entry, so a tab may lack content or a mark.
    /// </summary>
    static GameObject? At(List<GameObject?> list, int i) => i < list.Count && list[i] is { IsAlive: true } go ? go : null;
}
