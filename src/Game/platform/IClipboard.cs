namespace VornBlast.Game.Platform;

/// <summary>The system clipboard (main thread only).</summary>
public interface IClipboard
{
    string text { get; set; }
}
