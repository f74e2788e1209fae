using VornBlast.Engine;

namespace VornBlast.Game.Platform;

/// <summary>
/// Configuration point of the device services the reward features use: deep links, the
/// clipboard and the outside services' addresses. The composition root calls
/// <see cref="Configure"/> for its host; tests call it with fakes. A missing service reads as null.
/// </summary>
public static class DeviceServices
{
    // Each game host has its device's services.
    sealed class Services
    {
        public IDeepLinks? deepLinks;
        public IClipboard? clipboard;
        public OutsideServices services = new();
    }
    static Services S => HostSlot<Services>.Get(static () => new Services());

    public static IDeepLinks? deepLinks => S.deepLinks;
    public static IClipboard? clipboard => S.clipboard;
    public static OutsideServices services => S.services;

    public static void Configure(IDeepLinks? links, IClipboard? board, OutsideServices? addresses)
    {
        var s = S;
        s.deepLinks = links;
        s.clipboard = board;
        s.services = addresses ?? new OutsideServices();
    }

    public static void Reset() => Configure(null, null, null);
}
