/*
 * Searches scan the host's object or component list from the front, so their cost grows with its
 * length and the first match in list order wins. Destroyed entries are skipped even when inactive
 * ones are asked for. Pause and focus changes share one loop that calls the matching hook on live
 * components.
 */
namespace VornBlast.Engine;

// Look-ups over the host's objects and the application notifications.
public partial class GameHost
{
    // ---- finding ----------------------------------------------------------------------

    public GameObject? Find(string name)
    {
        foreach (var go in objects)
            if (go.IsAlive && go.activeInHierarchy && go.name == name) return go;
        return null;
    }

    public GameObject? FindWithTag(string tag)
    {
        foreach (var go in objects)
            if (go.IsAlive && go.activeInHierarchy && go.tag == tag) return go;
        return null;
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        // The type test also matches base classes and interfaces.
        foreach (var c in components)
            if (c is T t && c.IsAlive && (includeInactive || c.effective)) return t;
        return null;
    }

    public T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && c.IsAlive && (includeInactive || c.effective)) list.Add(t);
        return [.. list];
    }

    // ---- application notifications ----------------------------------------------------

    public void SetApplicationPaused(bool paused) => Broadcast(paused, pause: true);
    public void SetApplicationFocus(bool focused) => Broadcast(focused, pause: false);

    void Broadcast(bool value, bool pause)
    {
        using var scope = Enter();
        // Count is read again each pass, so a hook may lengthen the list meanwhile.
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            // Tests the object, not `effective`, so a disabled component on an active object is
            // still notified.
            if (!c.IsAlive || !c.gameObject.activeInHierarchy) continue;
            // Caught per component, so one throwing hook doesn't keep the rest from being
            // notified.
            try
            {
                if (pause) c.OnApplicationPause(value);
                else c.OnApplicationFocus(value);
            }
            catch (Exception e) { ReportException(e, pause ? "OnApplicationPause" : "OnApplicationFocus", c); }
        }
    }
}
