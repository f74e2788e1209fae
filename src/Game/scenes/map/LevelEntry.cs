namespace VornBlast.Game.Scenes.Map;

/// <summary>One level as the map sees it: playable or not, and the landscape it belongs to.</summary>
public sealed record LevelEntry(int level, bool available, string theme, string? problem);
