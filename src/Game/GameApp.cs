using VornBlast.Engine;
using VornBlast.Game.Ads;
using VornBlast.Game.Backend;
using VornBlast.Game.Backend.Leaderboard;
using VornBlast.Game.Chain.Flow;
using VornBlast.Game.Chain.Levels;
using VornBlast.Game.Platform;
using VornBlast.Game.Progress;
using VornBlast.Game.Rewards;
using VornBlast.Game.Scenes;
using VornBlast.Game.Shell;
using VornBlast.Game.UI;

namespace VornBlast.Game;

/// <summary>
/// The composition root. <see cref="Start"/> hands the platform's services to each
/// subsystem's own configuration point, registers the three scenes on the host and loads the
/// start scene (or the one the platform asks for). The desktop calls it once at launch;
/// the end-to-end test calls it with fakes.
/// </summary>
public static class GameApp
{
    /// <summary>The start scene: the home screen.</summary>
    public const int HOME_SCENE = 0;
    /// <summary>The menu scene: the level map.</summary>
    public const int MAP_SCENE = 1;
    public const int LEVEL_SCENE = LevelScene.BUILD_INDEX;

    public static void Start(GameHost host, GamePlatform platform)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(platform);
        host.MakeCurrent();
        Configure(host, platform);
        RegisterScenes(host, platform);
        AdServices.Attach(host);
        if (platform.level is { } level)
        {
            if (level < 1) throw new ArgumentOutOfRangeException(nameof(platform), level, "levels start at 1");
            LevelController.SetCurrentLevel(level);
        }
        if (!host.Scenes.Contains(platform.startScene))
            throw new ArgumentOutOfRangeException(nameof(platform), platform.startScene, "no such scene");
        host.Scenes.LoadScene(platform.startScene);
    }

    /// <summary>Connects every subsystem to the platform. Listeners and seams of an earlier run are dropped first.</summary>
    public static void Configure(GameHost host, GamePlatform platform)
    {
        CurrencyController.ResetEvents();
        Utils.ResetProgressEvents();
        LevelEndSeams.Reset();
        BackendClient.Reset();
        WalletWithdraw.ResetEvents();
        TournamentRun.Reset();
        LevelStartGate.Reset();
        LeaderboardManager.ResetEvents();

        CPrefs.Use(platform.store);
        CUtils.clock = platform.clock;
        ShellServices.Configure(platform.audio, platform.browser, platform.lifetime);
        ShellServices.ConfigureDevice(platform.display, platform.dataFolder);
        StartupNotices.Configure(platform.notices);
        CUtils.storeAddress = platform.storeAddress;
        if (platform.levelsDirectory != null) LevelLoader.LevelsDirectory = platform.levelsDirectory;
        var services = platform.backend?.BaseUrl is { } baseUrl ? platform.services.OrServedBy(baseUrl) : platform.services;
        DeviceServices.Configure(platform.deepLinks, platform.clipboard, services);
        LevelDialogTemplates.Register();
        AdServices.Configure(platform.ads, on: platform.ads != null);
        Analytics.Configure(platform.eventLog, platform.clock);
        LevelEndSeams.showInterstitialAd = PlacementAds.ShowInterstitialAfterSubmission;

        if (platform.http != null && platform.backend != null)
        {
            var cloud = BackendClient.Configure(platform.http, host.MainThread, platform.backend, platform.store, platform.clock);
            BackendClient.UseInstallationId(platform.installationId);
            // the server decides every amount: these only ask
            // the server opens the run and issues its start before the level is built
            LevelEndSeams.requestLevelStart = (level, tournament, issued, refused) => cloud.RequestLevelStart(level, tournament, issued, refused);
            LevelEndSeams.startLevelRun = (level, tournament) =>
            {
                if (LevelRunStart.current is not { } run || run.level != level || run.tournament != tournament)
                {
                    Log.Info("Level " + level + " started without a start from the server: it earns nothing online");
                    return;
                }
                cloud.UseLevelRun(run.runId);
                // a tournament run keeps the id the server gave it, for its score at the end
                if (tournament && TournamentRun.current is { submitted: false } entry) entry.runId = run.runId;
            };
            LevelEndSeams.updateBalance = (symbol, amount, type, onOutcome) =>
            {
                if (WalletWithdraw.Instance is { IsAlive: true } wallet) wallet.UpdateBalance(symbol, amount, type, onOutcome);
                else cloud.UpdateBalance(symbol, amount, type, onOutcome);
            };
            LevelEndSeams.checkHighScore = score => cloud.UpdateHighScore(score);
            LevelEndSeams.submitTournamentScore = LeaderboardManager.CheckHighScore;
        }
        else Log.Info("No backend configured: playing offline");
        RewardServices.Configure(platform.deepLinks, platform.browser, platform.http, platform.rewards ?? RewardSettings.From(services));
    }

    /// <summary>Scenes 0 (home), 1 (map) and 2 (level). The splash shows over the first home screen only.</summary>
    public static void RegisterScenes(GameHost host, GamePlatform platform)
    {
        bool splash = platform.splash;
        host.Scenes.Register(HOME_SCENE, HomeScene.NAME, h =>
        {
            HomeScene.Build(h, splash);
            splash = false;
        });
        host.Scenes.Register(MAP_SCENE, MapScene.NAME, h => MapScene.Build(h, platform.levelsDirectory));
        host.Scenes.Register(LEVEL_SCENE, LevelScene.NAME, LevelStartGate.BuildScene);
        // what went wrong at start is told on the first screen (or the next, if left unread)
        host.Scenes.sceneLoaded += _ => StartupNotices.ShowNext();
    }
}
