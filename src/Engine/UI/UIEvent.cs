namespace VornBlast.Engine.UI;

/// <summary>
/// A widget's notification. Listeners are added with <see cref="AddListener"/> or <c>+=</c>
/// and run in the order added; removing one while the event runs takes effect next time.
/// </summary>
public sealed class UIEvent
{
    Action? listeners;

    public void AddListener(Action a) => listeners += a;
    public void RemoveListener(Action a) => listeners -= a;
    public void RemoveAllListeners() => listeners = null;
    public int listenerCount => listeners?.GetInvocationList().Length ?? 0;
    public void Invoke() => listeners?.Invoke();

    // `onClick += handler` adds to the same event object (the property setter gets it back)
    public static UIEvent operator +(UIEvent e, Action a) { e.AddListener(a); return e; }
    public static UIEvent operator -(UIEvent e, Action a) { e.RemoveListener(a); return e; }
}

/// <summary>A widget's notification with a value.</summary>
public sealed class UIEvent<T>
{
    Action<T>? listeners;

    public void AddListener(Action<T> a) => listeners += a;
    public void RemoveListener(Action<T> a) => listeners -= a;
    public void RemoveAllListeners() => listeners = null;
    public int listenerCount => listeners?.GetInvocationList().Length ?? 0;
    public void Invoke(T value) => listeners?.Invoke(value);

    public static UIEvent<T> operator +(UIEvent<T> e, Action<T> a) { e.AddListener(a); return e; }
    public static UIEvent<T> operator -(UIEvent<T> e, Action<T> a) { e.RemoveListener(a); return e; }
}
