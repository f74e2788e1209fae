namespace VornBlast.Engine;

/// <summary>
/// Stand-in for an animation controller: named states with clip lengths, an optional next
/// state when a clip ends (itself to loop), triggers that jump to a state, and flags.
/// Advances with game time times <see cref="speed"/> in its Update. The first state added
/// is the entry state. <see cref="onStateFinished"/> is raised once each time a clip ends.
/// </summary>
public sealed class Animator : Component
{
    readonly Dictionary<string, (float length, string? next)> states = [];
    readonly Dictionary<string, string> triggers = [];
    readonly Dictionary<string, bool> bools = [];
    readonly Dictionary<string, float> floats = [];
    bool finishedRaised;

    public float speed { get; set; } = 1f;
    public string currentState { get; private set; } = "";
    public float stateTime { get; private set; }

    /// <summary>Raised with the state's name when its clip reaches its end.</summary>
    public event Action<string>? onStateFinished;

    public float currentLength => states.TryGetValue(currentState, out var s) ? s.length : 0f;
    public float normalizedTime => currentLength <= 0 ? 1f : stateTime / currentLength;

    public Animator AddState(string name, float length, string? next = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!(length >= 0)) throw new ArgumentOutOfRangeException(nameof(length), length, "clip length must be >= 0");
        states[name] = (length, next);
        if (currentState.Length == 0) Enter(name);
        return this;
    }

    public Animator AddTrigger(string trigger, string state)
    {
        ArgumentException.ThrowIfNullOrEmpty(trigger);
        triggers[trigger] = state;
        return this;
    }

    public bool HasState(string name) => states.ContainsKey(name);
    public bool IsInState(string name) => currentState == name;
    public float GetLength(string state) => states.TryGetValue(state, out var s) ? s.length : throw Unknown(state);

    /// <summary>Starts <paramref name="state"/> from its beginning.</summary>
    public void Play(string state)
    {
        if (!states.ContainsKey(state)) throw Unknown(state);
        Enter(state);
    }

    /// <summary>Jumps to the trigger's state; an unmapped trigger is ignored with a warning.</summary>
    public void SetTrigger(string trigger)
    {
        if (triggers.TryGetValue(trigger, out var state)) Play(state);
        else Log.Warn($"Animator on '{gameObject.name}': no transition for trigger \"{trigger}\"");
    }

    public void SetBool(string name, bool value) => bools[name] = value;
    public bool GetBool(string name) => bools.TryGetValue(name, out var v) && v;
    public void SetFloat(string name, float value) => floats[name] = value;
    public float GetFloat(string name) => floats.TryGetValue(name, out var v) ? v : 0f;

    public override void Update() => Advance(Time.deltaTime * speed);

    /// <summary>Moves the clock by <paramref name="dt"/>; ends, chains and loops clips as needed.</summary>
    public void Advance(float dt)
    {
        if (currentState.Length == 0 || dt <= 0) return;
        stateTime += dt;
        // a long step may finish several short clips; bounded so a loop of empty clips ends
        for (int guard = 0; guard < 64; guard++)
        {
            var (length, next) = states[currentState];
            if (stateTime < length) return;
            if (finishedRaised) { stateTime = length; return; } // a clip with no next holds its last frame
            var ended = currentState;
            var overflow = stateTime - length;
            finishedRaised = true;
            onStateFinished?.Invoke(ended);
            if (currentState != ended || !IsAlive) return; // a handler moved it on
            if (next == null) { stateTime = length; return; }
            Enter(next);
            stateTime = length > 0 ? overflow : 0;
            if (length <= 0 && states[next].length <= 0) return;
        }
    }

    void Enter(string state)
    {
        if (!states.ContainsKey(state)) throw Unknown(state);
        currentState = state;
        stateTime = 0;
        finishedRaised = false;
    }

    ArgumentException Unknown(string state) => new($"Animator on '{(IsAlive ? gameObject.name : "?")}' has no state \"{state}\"", nameof(state));
}
