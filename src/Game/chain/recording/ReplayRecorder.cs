using System.Runtime.InteropServices;
using VornBlast.Engine;
using VornBlast.Game.Chain.Flow;
using VornBlast.Game.Chain.Levels;
using VornBlast.Game.Progress;

namespace VornBlast.Game.Chain.Recording;

/// <summary>
/// Records the level run of its scene: built with the level (when recording is on for the
/// host), it notes what the run starts from, then each frame's duration and pointer input
/// until the level completes, the scene is left or the run is finished on purpose (a
/// tournament submission). The finished replay is handed to <see cref="Finished"/>.
/// </summary>
public sealed class ReplayRecorder : Component
{
    sealed class State
    {
        public bool enabled = true;
        public ReplayRecorder? current;
        public Replay? last;
        public Action<Replay>? finished;
    }
    static State S => HostSlot<State>.Get(static () => new State());

    /// <summary>Whether level runs of the current host are recorded (on unless turned off).</summary>
    public static bool Enabled { get => S.enabled; set => S.enabled = value; }
    /// <summary>The recorder of the level being played, or null.</summary>
    public static ReplayRecorder? Current { get => S.current; private set => S.current = value; }
    /// <summary>The last finished replay of the current host (the complete dialog's "watch").</summary>
    public static Replay? Last { get => S.last; private set => S.last = value; }
    /// <summary>Raised once per finished replay, for the current host's listeners.</summary>
    public static event Action<Replay>? Finished { add => S.finished += value; remove => S.finished -= value; }

    // Runs of frames equal bit for bit, each kept once with its count: at a fixed frame time and
    // with the pointer at rest a frame only counts up, so a steady frame records without allocating.
    readonly List<(ReplayFrame frame, int count)> runs = [];
    int recorded;
    ClockState clock;
    (uint, uint, uint, uint) rng;
    ulong seed;
    int[] boosters = new int[BoosterID.COUNT];
    bool done;
    Action<float, InputFrame>? observer;

    /// <summary>Whether the bot plays this run (reported with the replay).</summary>
    public bool autoplay { get; set; }
    public int frameCount => recorded;

    /// <summary>Adds the recorder to a level scene being built, when recording is on.</summary>
    internal static void AttachTo(GameHost host)
    {
        if (!Enabled) return;
        new GameObject("ReplayRecorder", host).AddComponent<ReplayRecorder>();
    }

    public override void Awake()
    {
        var host = Host;
        clock = host.CaptureClock();
        rng = host.Rng.State;
        seed = host.Rng.Seed;
        for (int id = 0; id < boosters.Length; id++) boosters[id] = Utils.GetBoosterNumber(id);
        observer = OnFrame;
        host.InputObserver += observer;
        Current = this;
    }

    void OnFrame(float dt, InputFrame input)
    {
        if (done) return;
        if (MainController.instance is { status: MainController.Status.Completed })
        {
            End(dropCurrent: false);
            return;
        }
        if (recorded >= ReplayCodec.MAX_FRAMES)
        {
            Log.Warn($"replay: a run longer than {ReplayCodec.MAX_FRAMES} frames is not recorded");
            Stop();
            return;
        }
        // The shell's interface above the level (the fader coming in, a toast) is not rebuilt by a
        // playback, yet it takes the presses under it: the frame notes that it did.
        bool covered = Host.UI.Raycast(input.pointerPosition) is { } hit && hit.gameObject.survivesSceneLoads;
        Add(new ReplayFrame(dt, input.pointerHeld, input.pointerPressed, input.pointerReleased, input.backPressed, input.pointerPosition, covered));
    }

    void Add(in ReplayFrame f)
    {
        recorded++;
        if (runs.Count > 0 && Same(runs[^1].frame, f)) CollectionsMarshal.AsSpan(runs)[^1].count++;
        else runs.Add((f, 1));
    }

    void DropLast()
    {
        recorded--;
        ref var last = ref CollectionsMarshal.AsSpan(runs)[^1];
        if (--last.count == 0) runs.RemoveAt(runs.Count - 1);
    }

    ReplayFrame[] Frames()
    {
        var all = new ReplayFrame[recorded];
        int k = 0;
        foreach (var (frame, count) in runs)
            for (int i = 0; i < count; i++) all[k++] = frame;
        return all;
    }

    // not the record's equality: that takes −0 for +0, and a replay gives back the bits it was given
    static bool Same(in ReplayFrame a, in ReplayFrame b) =>
        Bits(a.dt) == Bits(b.dt) && Bits(a.pointer.X) == Bits(b.pointer.X) && Bits(a.pointer.Y) == Bits(b.pointer.Y)
        && a.held == b.held && a.pressed == b.pressed && a.released == b.released && a.back == b.back && a.covered == b.covered;

    static int Bits(float x) => BitConverter.SingleToInt32Bits(x);

    /// <summary>Ends the recording now and returns the replay. Called during a frame, that
    /// frame's input is left out: its effect (say, the press that submits) is not part of the run.</summary>
    public Replay? Finish() => End(dropCurrent: Host.IsStepping);

    Replay? End(bool dropCurrent)
    {
        if (done) return null;
        var main = MainController.instance;
        // the frame that ended the level is part of the run; only a later press (a submission) is not
        if (dropCurrent && recorded > 0 && main is not { status: MainController.Status.Completed }) DropLast();
        Stop();
        var replay = new Replay
        {
            level = main?.level ?? 0,
            levelDigest = main is { attacksOverride: null } ? LevelLoader.Digest(main.levelsDirectory ?? LevelLoader.LevelsDirectory, main.level) : "",
            seed = seed,
            rngState = rng,
            tournament = main?.isTournament ?? false,
            autoplay = autoplay,
            boosters = boosters,
            clock = clock,
            claimedScore = main?.score ?? 0,
            claimedOutcome = main is { status: MainController.Status.Completed } ? (main.isWin ? "won" : "lost") : "running",
            frames = Frames(),
        };
        Last = replay;
        try { S.finished?.Invoke(replay); }
        catch (Exception e) { Log.Error($"replay: keeping the run failed: {e.Message}"); }
        return replay;
    }

    void Stop()
    {
        done = true;
        if (observer != null) Host.InputObserver -= observer;
        observer = null;
        if (Current == this) Current = null;
    }

    public override void OnDestroy()
    {
        if (!done && recorded > 0) End(dropCurrent: Host.IsStepping);
        else Stop();
    }
}
