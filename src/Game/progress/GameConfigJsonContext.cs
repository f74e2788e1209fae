using System.Text.Json.Serialization;

namespace VornBlast.Game.Progress;

/// <summary>The remote configuration is read by its public fields.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(GameConfig))]
internal sealed partial class GameConfigJsonContext : JsonSerializerContext;
