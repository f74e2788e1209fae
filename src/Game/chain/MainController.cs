using System.Numerics;
using VornBlast.Engine;
using VornBlast.Game.Chain.Flow;
using VornBlast.Game.Chain.Levels;
using VornBlast.Game.Chain.Shooter;
using VornBlast.Game.Progress;
using VornBlast.Game.Shell;

namespace VornBlast.Game.Chain;

/// <summary>
/// Runs one level: loads its configuration, creates one chain controller per path, and decides
/// the end (every path cleared: won; the fifth ball in a hole: lost). This file holds what the
/// chain calls; the level flow (score bar, compliments, items, dialogs, tournament) lives in the
/// other parts of this class (flow/), which this part calls directly.
/// </summary>
public partial class MainController : BaseController
{
    public enum Status { Playing = 0, Completed = 1 }

    /// <summary>Balls in the hole that lose a level (and in tournament mode).</summary>
    public const int MAX_FALLEN = 5;
    public const int MAX_FALLEN_TOURNAMENT = 5000;
    /// <summary>Speed at which a flying bonus travels to the score counter.</summary>
    public const float BONUS_FLY_SPEED = 7.0f;

    public static MainController? instance { get => HostSlot<MainController>.Value; internal set => HostSlot<MainController>.Value = value; }

    sealed class Listeners
    {
        public Action<int, LevelLoadException>? loadFailed;
        public Action<bool>? completed;
    }
    static Listeners L => HostSlot<Listeners>.Get(static () => new Listeners());

    /// <summary>Raised when a level file cannot be loaded (the level does not start); per host.</summary>
    public static event Action<int, LevelLoadException>? onLevelLoadFailed { add => L.loadFailed += value; remove => L.loadFailed -= value; }

    /// <summary>Raised once when the level ends: true when won; per host.</summary>
    public static event Action<bool>? onLevelCompleted { add => L.completed += value; remove => L.completed -= value; }

    public GameObject? sphereControllersObject;
    public SphereController[] sphereControllers = [];
    public int numPaths;
    public bool isWin;
    public Status status = Status.Playing;
    public Attacks? attacks;
    public int numCompletePaths;
    public int numBallFallHoles;
    public int level;
    public float completeTime;
    public bool isTournament;

    /// <summary>The level's points so far (what <see cref="ScoreNumber"/> shows, kept here for the simulator and tests).</summary>
    public int score;

    /// <summary>Set before the level starts to play this level instead of the stored current level.</summary>
    public int? levelOverride;
    /// <summary>Set before the level starts to play this configuration without reading a file.</summary>
    public Attacks? attacksOverride;
    /// <summary>Where level files are read from; the shipped folder when not set.</summary>
    public string? levelsDirectory;

    public override void Awake()
    {
        instance = this;
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
        LevelRunStart.LevelLeft();
    }

    public override void Start()
    {
        // The mode belongs to the run that asked for it, never to a setting that outlives it.
        isTournament = TournamentRun.TakeRequest();
        OnLevelStarting();
        level = levelOverride ?? LevelController.GetCurrentLevel();
        if (!LoadLevel()) return;
        var loaded = attacks!;
        PlayUtils.instance?.CutColors(loaded.numColors);
        BallShooter.instance?.KeepToColors(loaded.numColors);
        numPaths = loaded.numPaths;
        sphereControllers = new SphereController[numPaths];
        SphereController.attacks = loaded;
        sphereControllersObject ??= gameObject;
        for (int i = 0; i < numPaths; i++)
        {
            int k = i;
            sphereControllers[i] = sphereControllersObject.AddComponent<SphereController>(c => c.index = k);
        }
        GameState.Init();
        OnLevelStarted();
    }

    bool LoadLevel()
    {
        if (attacksOverride != null) { attacks = attacksOverride; return true; }
        try
        {
            attacks = levelsDirectory != null ? LevelLoader.Load(levelsDirectory, level) : LevelLoader.Load(level);
            return true;
        }
        catch (Exception e) when (e is LevelLoadException or DirectoryNotFoundException)
        {
            var error = e as LevelLoadException ?? new LevelLoadException(LevelLoader.FileName(level), e.Message, e);
            Log.Error("Level " + level + " could not be loaded: " + error.Message);
            status = Status.Completed;
            L.loadFailed?.Invoke(level, error);
            OnLevelUnplayable(error);
            return false;
        }
    }

    /// <summary>Adds points to the level score and the score counter.</summary>
    public static void AddScore(int points)
    {
        // Once the level has ended the dialog shows the final score; nothing landing later may change the counter.
        if (instance is { status: Status.Completed }) return;
        if (instance != null) instance.score = (int)Math.Clamp((long)instance.score + points, int.MinValue, int.MaxValue);
        ScoreNumber.instance?.AddScore(points);
    }

    /// <summary>One explosion of a run: the level flow pays compliments and may drop an item.</summary>
    public void OnRunExploded(List<Sphere> explodedBalls)
    {
        GiveCompliment(explodedBalls);
        SpawnRandomItem(explodedBalls);
    }

    /// <summary>A flying bonus from <paramref name="beginPosition"/> to the score counter, added when it arrives.</summary>
    public void GiveCompliment(Vector3 beginPosition, int bonusScore)
    {
        var target = PlayUtils.instance?.scoreMoveTarget?.position ?? beginPosition;
        OnFlyingBonus(beginPosition, target, bonusScore);
        float delay = Vector3.Distance(beginPosition, target) / BONUS_FLY_SPEED;
        Timer.Schedule(this, delay, () => AddScore(bonusScore));
        // A win waits for every bonus still in the air, or the dialog shows less than the counter.
        SetCompleteTime(Time.time + delay);
    }

    /// <summary>Path <paramref name="pathIndex"/> is cleared; the last one wins the level after the bonuses.</summary>
    public void OnCompletePath(int pathIndex)
    {
        numCompletePaths++;
        if (numCompletePaths != numPaths) return;
        // A tournament run lets balls fall on; a chain that emptied into the hole is a run lost, not won.
        isWin = !(isTournament && numBallFallHoles > 0);
        CompleteWhenDue();
    }

    // The complete time can still move on while we wait (the end-of-path bonuses keep flying), so look again when it comes.
    void CompleteWhenDue()
    {
        float wait = completeTime - Time.time;
        if (wait > 0) Timer.Schedule(this, wait, CompleteWhenDue);
        else OnComplete();
    }

    public void SetCompleteTime(float t) => completeTime = MathF.Max(completeTime, t);

    /// <summary>A ball fell into a hole; the fifth (the five-thousandth in a tournament) loses the level.</summary>
    public void IncreaseFallingHole()
    {
        numBallFallHoles++;
        if (numBallFallHoles == (isTournament ? MAX_FALLEN_TOURNAMENT : MAX_FALLEN))
        {
            isWin = false;
            OnComplete();
        }
    }

    /// <summary>Ends the level, once.</summary>
    public void OnComplete()
    {
        if (status == Status.Completed) return;
        status = Status.Completed;
        OnLevelCompleted();
        L.completed?.Invoke(isWin);
    }

    public static void ResetEvents()
    {
        L.loadFailed = null;
        L.completed = null;
    }
}
