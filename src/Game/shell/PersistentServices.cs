using System.Numerics;
using VornBlast.Engine;
using VornBlast.Engine.UI;

namespace VornBlast.Game.Shell;

/// <summary>
/// The persistent services object: sound, music, job worker, and on its own top canvas the
/// toast and the fader's cover (drawn above everything, the cover above the toast).
/// </summary>
public static class PersistentServices
{
    public const int SORTING_ORDER = 1000;

    public static readonly Template template = new("PersistentServices", Build);

    static void Build(GameObject go)
    {
        go.AddComponent<KeepAcrossScenes>();
        if (!go.IsAlive) return; // a second copy destroys itself before it wakes anything
        go.AddComponent<Canvas>(c => c.sortingOrder = SORTING_ORDER);
        go.AddComponent<Sound>();
        go.AddComponent<Music>();
        go.AddComponent<JobWorker>();
        BuildToast(go.transform);
        BuildFader(go.transform);
    }

    /// <summary>The toast's centre below the screen's top edge, in reference pixels.</summary>
    public const float TOAST_FROM_TOP = 100;

    static void BuildToast(Transform parent)
    {
        var rt = UiFactory.Node(parent, "Toast", Vector2.Zero, new Vector2(UiFactory.WIDTH - 20, 84));
        // near the top, above every dialog's panel: at the bottom it covered the dialogs' own buttons
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 1);
        rt.anchoredPosition = new Vector2(0, -TOAST_FROM_TOP);
        var group = rt.gameObject.AddComponent<CanvasGroup>(g => { g.blocksRaycasts = false; g.interactable = false; });
        var anim = rt.gameObject.AddComponent<Animator>(a => a.AddState("Toast_Idle", 0));
        var background = UiFactory.Panel(rt.transform, "Background", Vector2.Zero, new Vector2(300, 84), UiSprites.TOAST);
        background.raycastTarget = false;
        var message = UiFactory.Label(rt.transform, "Message", "", Vector2.Zero, new Vector2(UiFactory.WIDTH - 40, 84),
            UiFactory.SMALL_SIZE, Color.white);
        rt.gameObject.AddComponent<Toast>(t =>
        {
            t.anim = anim;
            t.group = group;
            t.backgroundTransform = background.rectTransform;
            t.messageTransform = message.rectTransform;
        });
    }

    static void BuildFader(Transform parent)
    {
        var rt = UiFactory.Fill(parent, "ScreenFader");
        var anim = rt.gameObject.AddComponent<Animator>(a => a
            .AddState(ScreenFader.STATE_IN, 0)
            .AddState(ScreenFader.STATE_FADING_OUT, ScreenFader.DURATION, ScreenFader.STATE_OUT)
            .AddState(ScreenFader.STATE_OUT, 0)
            .AddState(ScreenFader.STATE_FADING_IN, ScreenFader.DURATION, ScreenFader.STATE_IN)
            .AddTrigger("fade_out", ScreenFader.STATE_FADING_OUT)
            .AddTrigger("fade_in", ScreenFader.STATE_FADING_IN));
        var cover = UiFactory.Cover(rt.transform, "Cover", UiSprites.FADER, new Color(0.02f, 0.02f, 0.05f, 0));
        cover.gameObject.SetActive(false);
        rt.gameObject.AddComponent<ScreenFader>(f => { f.anim = anim; f.cover = cover; });
    }
}
