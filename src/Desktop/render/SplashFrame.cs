using Raylib_cs;
using VornBlast.Desktop.Host;
using VornBlast.Engine;
using VornBlast.Engine.UI;
using Image = VornBlast.Engine.UI.Image;

namespace VornBlast.Desktop.Render;

/// <summary>
/// The first frame on screen: the game's own launch splash, laid out by the engine in a
/// throwaway host and drawn with nothing but the fonts (its cover is a plain fill), so it shows
/// while the sprite atlas is still being painted and the embedded backend starts beside it.
/// The home scene then opens behind the same splash, so the picture holds without a jump.
/// </summary>
internal static class SplashFrame
{
    public static void Show(DesktopWindow window, Fonts fonts)
    {
        var host = new GameHost();
        using (host.Enter()) VornBlast.Game.Scenes.Splash.Spawn(host);
        var layout = new TextLayout(fonts);
        Raylib.BeginTextureMode(window.Target);
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        foreach (var g in host.UI.DrawList)
        {
            var r = WidgetPainter.ToTarget(g.rectTransform.worldRect);
            var colour = WorldPainter.ToRaylib(g.color, g.effectiveAlpha);
            switch (g)
            {
                case Image:
                    Raylib.DrawRectangleRec(r, colour);
                    break;
                case Text t when !string.IsNullOrEmpty(t.text):
                    layout.Draw(t, t.text, r, t.fontSize, t.bold, t.alignment, colour, 1f);
                    break;
            }
        }
        Raylib.EndTextureMode();
        window.Present();
        host.DestroyAll();
    }
}
