/*
 * Serves as the recording component of the engine tests: each overridden hook adds an entry to a
 * list that several probes can share, which gives one order across objects. Set journal and label
 * in the AddComponent callback, because Awake writes its entry before AddComponent returns.
 */
using VornBlast.Engine;

namespace VornBlast.Engine.Tests;

/// <summary>Writes every hook it receives to a shared journal as "label.Hook".</summary>
public class Probe : Component
{
    public List<string> journal = [];
    public string label = "";
    public Action<Probe>? onUpdate;
    public Action<Probe, Collider>? onEnter;

    void Note(string hook) => journal.Add($"{label}.{hook}");

    public override void Awake() => Note("Awake");
    public override void OnEnable() => Note("OnEnable");
    public override void Start() => Note("Start");
    public override void FixedUpdate() => Note("FixedUpdate");
    /// <summary>
    /// The entry is written before the callback runs, so it is there even if onUpdate throws, and
    /// anything the callback journals comes after it.
    /// </summary>
    public override void Update() { Note("Update"); onUpdate?.Invoke(this); }
    public override void OnTriggerEnter(Collider other) { Note($"Enter:{other.name}"); onEnter?.Invoke(this, other); }
    public override void OnTriggerExit(Collider other) => Note($"Exit:{other.name}");
    public override void OnDisable() => Note("OnDisable");
    public override void OnDestroy() => Note("OnDestroy");
    public override void OnApplicationPause(bool paused) => Note($"Pause:{paused}");
}
