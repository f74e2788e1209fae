namespace VornBlast.Game.Platform;

/// <summary>The window's mode: filling the screen or a window of its own.</summary>
public interface IDisplayMode
{
    bool fullscreen { get; set; }
}
