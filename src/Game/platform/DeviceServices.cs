namespace VornBlast.Game;

/// <summary>
/// Configuration point of the device services the reward features use: deep links, the
/// clipboard and the outside services' addresses. The composition root calls
/// <see cref="Configure"/>; tests call it with fakes. A missing service reads as null.
/// </summary>
public static class DeviceServices
{
    public static IDeepLinks? deepLinks { get; private set; }
    public static IClipboard? clipboard { get; private set; }
    public static OutsideServices services { get; private set; } = new();

    public static void Configure(IDeepLinks? links, IClipboard? board, OutsideServices? addresses)
    {
        deepLinks = links;
        clipboard = board;
        services = addresses ?? new OutsideServices();
    }

    public static void Reset() => Configure(null, null, null);
}
