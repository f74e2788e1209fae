using Raylib_cs;

namespace VornBlast.Desktop.Services;

/// <summary>The system clipboard through the window (main thread only, like every window call).</summary>
public sealed class RaylibClipboard
{
    public void SetText(string text) => Raylib.SetClipboardText(text ?? "");

    public unsafe string GetText()
    {
        sbyte* p = Raylib.GetClipboardText();
        return p == null ? "" : new string(p);
    }
}
