namespace VornBlast.Engine;

/// <summary>Where a host's input comes from: the desktop window, or a script in tests.</summary>
public interface IInputSource
{
    /// <summary>Fills <paramref name="frame"/> with this frame's input; called once per frame.</summary>
    void Poll(InputFrame frame);
}
