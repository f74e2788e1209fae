namespace VornBlast.Server.Wheel;

/// <summary>The fortune wheel's prizes and limits (section "Rewards").</summary>
public sealed class WheelOptions
{
    /// <summary>Defaults live in appsettings.json: the binder appends to a non-empty array.</summary>
    public int[] WheelSatsPrizes { get; set; } = [];
    public int WheelClaimsPerDay { get; set; } = 3;
    /// <summary>Seeds the wheel's draw so a run repeats (tests); unset, the draw is unpredictable.</summary>
    public int? WheelSeed { get; set; }
}
