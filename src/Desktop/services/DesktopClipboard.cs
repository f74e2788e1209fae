/*
 * Passes the game's clipboard reads and writes straight to the window's, so main thread only.
 */
using VornBlast.Game.Platform;

namespace VornBlast.Desktop.Services;

internal sealed class DesktopClipboard(RaylibClipboard clipboard) : IClipboard
{
    public string text
    {
        get => clipboard.GetText();
        set => clipboard.SetText(value);
    }
}
