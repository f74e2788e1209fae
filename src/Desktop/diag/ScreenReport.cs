using System.Numerics;
using System.Text.Json;
using VornBlast.Desktop.Host;
using VornBlast.Engine;
using VornBlast.Engine.UI;
using VornBlast.Game.Backend.Cloud;
using VornBlast.Game.Progress;
using VornBlast.Game.Shell;

namespace VornBlast.Desktop.Diag;

/// <summary>
/// What the window shows, written for a program watching the game from outside (--report FILE,
/// for tests of the real window): the balances the header draws from, every label and text field on screen,
/// where each pressable button's (and text field's) centre is in window pixels, and every toast said so far (a toast
/// lasts a second or two, which a reader polling the file could miss). Rewritten whole, atomically,
/// every few frames. A file FILE.shot holding a path asks for a picture of the window there.
/// </summary>
internal sealed class ScreenReport(string path, Func<Letterbox> letterbox, Action<string> saveScreenshot)
{
    private const int EVERY_FRAMES = 6;

    private readonly List<string> _toasts = [];
    private string? _lastToast;
    private long _frames;

    /// <summary>Call once a frame, after the frame was drawn.</summary>
    public void Step(GameHost host)
    {
        _frames++;
        // a toast is caught on its first frame, however short the poll of the file
        var toast = Toast.instance?.currentMessage;
        if (toast != null && toast != _lastToast) _toasts.Add(toast);
        _lastToast = toast;
        if (_frames % EVERY_FRAMES != 0) return;

        string shotRequest = path + ".shot";
        if (File.Exists(shotRequest))
        {
            string to = File.ReadAllText(shotRequest).Trim();
            File.Delete(shotRequest);
            // named whole only once written, so a watcher never reads half a picture
            string part = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(to))!, "." + Path.GetFileNameWithoutExtension(to) + ".part.png");
            saveScreenshot(part);
            File.Move(part, to, overwrite: true);
        }
        Write(host);
    }

    private void Write(GameHost host)
    {
        var lb = letterbox();
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("frame", _frames);
            w.WriteString("scene", host.Scenes.activeSceneName);
            w.WriteStartObject("store");
            w.WriteNumber(CryptoSymbol.BTC, CPrefs.Store.GetFloat(CryptoSymbol.BTC));
            w.WriteNumber(CryptoSymbol.ZVO, CPrefs.Store.GetFloat(CryptoSymbol.ZVO));
            w.WriteEndObject();
            w.WriteStartArray("labels");
            foreach (var t in host.FindObjectsOfType<Text>())
            {
                if (!t.gameObject.activeInHierarchy || string.IsNullOrEmpty(t.text)) continue;
                w.WriteStartArray();
                w.WriteStringValue(t.gameObject.name);
                w.WriteStringValue(t.text);
                w.WriteEndArray();
            }
            foreach (var f in host.FindObjectsOfType<InputField>())
            {
                if (!f.gameObject.activeInHierarchy || string.IsNullOrEmpty(f.text)) continue;
                w.WriteStartArray();
                w.WriteStringValue(f.gameObject.name);
                w.WriteStringValue(f.text);
                w.WriteEndArray();
            }
            w.WriteEndArray();
            w.WriteStartObject("buttons");
            foreach (var b in host.FindObjectsOfType<Selectable>())
            {
                if (!b.gameObject.activeInHierarchy || !b.IsInteractable()) continue;
                Vector2 c = b.rectTransform.GetWorldRect().center; // reference pixels, y up
                w.WriteStartArray(b.gameObject.name);
                w.WriteNumberValue(MathF.Round(lb.OffsetX + c.X * lb.Scale));
                w.WriteNumberValue(MathF.Round(lb.OffsetY + (Letterbox.ReferenceHeight - c.Y) * lb.Scale));
                w.WriteEndArray();
            }
            w.WriteEndObject();
            w.WriteStartArray("toasts");
            foreach (var t in _toasts) w.WriteStringValue(t);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        string tmp = path + ".tmp";
        File.WriteAllBytes(tmp, buffer.ToArray());
        File.Move(tmp, path, overwrite: true);
    }
}
