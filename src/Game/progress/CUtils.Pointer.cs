using VornBlast.Engine;

namespace VornBlast.Game.Progress;

public static partial class CUtils
{
    /// <summary>True when an interface ray-cast at the pointer hits a widget (a tap there is the widget's, not the playfield's).</summary>
    public static bool IsPointerOverUIObject() => GameHost.Current?.UI.IsPointerOverUI() ?? false;
}
