namespace VornBlast.Game.Platform;

public enum SettingsEntryKind { Int = 0, Float = 1, String = 2 }

/// <summary>One typed value of a settings store; stores share it for their caches.</summary>
public readonly record struct SettingsEntry(SettingsEntryKind Kind, int IntValue, float FloatValue, string? StringValue)
{
    public static SettingsEntry OfInt(int value) => new(SettingsEntryKind.Int, value, 0f, null);
    public static SettingsEntry OfFloat(float value) => new(SettingsEntryKind.Float, 0, value, null);
    public static SettingsEntry OfString(string value) => new(SettingsEntryKind.String, 0, 0f, value);
}
