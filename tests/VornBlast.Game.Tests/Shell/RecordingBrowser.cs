/*
 * Records requested URLs in call order instead of opening them.
 */
using VornBlast.Game.Platform;

namespace VornBlast.Game.Tests.Shell;

public sealed class RecordingBrowser : IBrowser
{
    public readonly List<string> opened = [];
    public void OpenUrl(string url) => opened.Add(url);
}
