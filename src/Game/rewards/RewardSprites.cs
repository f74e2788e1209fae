namespace VornBlast.Game.Rewards;

/// <summary>
/// Sprite names of the reward panels; the desktop draws each one.
/// <list type="table">
/// <item><c>sats</c> — the sats coin; <c>life</c> — a heart; <c>energy</c> — a bolt; <c>key</c> — a key.</item>
/// <item><c>lootbox</c>, <c>lootbox_open</c> — a closed and an opened treasure chest.</item>
/// <item><c>wheel_sector</c> — one eighth of the wheel, turned with its object; <c>wheel_pin</c> — the pointer; <c>wheel_hub</c> — a disc.</item>
/// </list>
/// </summary>
public static class RewardSprites
{
    public const string SATS = "sats";
    public const string LIFE = "life";
    public const string ENERGY = "energy";
    public const string KEY = "key";
    public const string LOOTBOX = "lootbox";
    public const string LOOTBOX_OPEN = "lootbox_open";
}
