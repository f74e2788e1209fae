using VornBlast.Game.UI.Map;

namespace VornBlast.Game.Ads;

/// <summary>
/// One promotion of the house-ad network: what it advertises (our own features), its
/// headline, text, button label, picture and accent colour.
/// </summary>
public sealed record HouseAdCreative(string id, string headline, string body, string action, string sprite, Engine.Color accent)
{
    /// <summary>The promotions, picked in turn: a level further on the map, the leaderboard, the wheel.</summary>
    public static IReadOnlyList<HouseAdCreative> All(int unlockedLevel) =>
    [
        new("levels", $"Level {Math.Max(1, unlockedLevel)} is waiting", "New paths, faster chains and three stars to win on every level of the map.",
            "Play now", MapSprites.STAR_ON, new Engine.Color(0.30f, 0.62f, 0.28f)),
        new("leaderboard", "Top the weekly board", "Every coin you win counts on the leaderboard. Beat your friends before Monday's reset.",
            "See the board", "icon_leaderboard", new Engine.Color(0.22f, 0.40f, 0.78f)),
        new("wheel", "Spin the fortune wheel", "Three free spins a day: coins, rubies and real sats on eight pieces.",
            "Spin it", "icon_wheel", new Engine.Color(0.85f, 0.55f, 0.10f)),
    ];
}
