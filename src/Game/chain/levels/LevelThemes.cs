namespace VornBlast.Game.Chain.Levels;

/// <summary>Backdrop themes a level's <c>quad</c> may name; the renderer draws one backdrop per name.</summary>
public static class LevelThemes
{
    public static readonly IReadOnlyList<string> All =
    [
        "meadow", "beach", "forest", "desert", "canyon",
        "glacier", "swamp", "volcano", "temple", "space",
    ];

    public static bool IsKnown(string name) => All.Contains(name);
}
