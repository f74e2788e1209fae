using System.Numerics;
using VornBlast.Engine;

namespace VornBlast.Game.Autoplay;

/// <summary>The pointer a bot presses with: the same input a player's finger gives (reference-screen pixels).</summary>
public interface IPointerDriver
{
    void PointerDown(Vector2 screen);
    void PointerUp(Vector2 screen);
}

/// <summary>Drives a headless host's scripted pointer.</summary>
public sealed class HeadlessPointer(HeadlessHost host) : IPointerDriver
{
    public void PointerDown(Vector2 screen) => host.PointerDown(screen);
    public void PointerUp(Vector2 screen) => host.PointerUp(screen);
}
