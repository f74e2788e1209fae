using VornBlast.Game.Ads;
using VornBlast.Game.Backend;
using VornBlast.Game.Platform;
using VornBlast.Game.Rewards;

namespace VornBlast.Game;

/// <summary>
/// What the platform hands the game at start: the settings store and the outside services.
/// Only the store is required; a missing service leaves its feature quiet (no sound, no
/// browser, offline), never broken.
/// </summary>
public sealed class GamePlatform
{
    public required ISettingsStore store { get; init; }
    public IAudioOut? audio { get; init; }
    public IBrowser? browser { get; init; }
    public IAppLifetime? lifetime { get; init; }
    /// <summary>The window's mode, switched from the settings; no switch shown when null.</summary>
    public IDisplayMode? display { get; init; }
    /// <summary>The folder holding the player's progress, shown in the settings.</summary>
    public string? dataFolder { get; init; }

    /// <summary>
    /// This installation's identity, the only credential of the player's account: random,
    /// kept by the platform apart from the settings store, never logged. Without it the game
    /// plays offline.
    /// </summary>
    public string? installationId { get; init; }

    /// <summary>Links handed to the game by the system, and where sign-in pages may return to.</summary>
    public IDeepLinks? deepLinks { get; init; }
    public IClipboard? clipboard { get; init; }

    /// <summary>The addresses of the outside services (world time, wallet app, wallet service).</summary>
    public OutsideServices services { get; init; } = new();

    /// <summary>HTTP to the backend; with <see cref="backend"/> it connects the game online.</summary>
    public IHttpTransport? http { get; init; }
    public PlayFabSettings? backend { get; init; }

    /// <summary>The reward layer's registrations at those services; taken from <see cref="services"/> when null.</summary>
    public RewardSettings? rewards { get; init; }

    /// <summary>Dates and the settings store's timestamps; the engine clock drives everything else.</summary>
    public TimeProvider clock { get; init; } = TimeProvider.System;

    /// <summary>Where the level files are; the shipped folder when null.</summary>
    public string? levelsDirectory { get; init; }

    /// <summary>The page the rate request opens; when null the game never asks for a rating.</summary>
    public string? storeAddress { get; init; }

    /// <summary>The scene opened first (0 home, 1 map, 2 level); the home screen unless asked otherwise.</summary>
    public int startScene { get; init; } = GameApp.HOME_SCENE;

    /// <summary>When set, stored as the level the level scene plays (a level opened straight from the command line).</summary>
    public int? level { get; init; }

    /// <summary>The house-ad network's behaviour; no ads at all when null.</summary>
    public AdSettings? ads { get; init; }

    /// <summary>Where analytics events go once the player opts in; none are kept when null.</summary>
    public IEventLog? eventLog { get; init; }

    /// <summary>What the platform found wrong at start, told to the player on the first screen.</summary>
    public IReadOnlyList<StartupNotice> notices { get; init; } = [];
    /// <summary>Show the launch splash over the first home screen.</summary>
    public bool splash { get; init; } = true;
}
