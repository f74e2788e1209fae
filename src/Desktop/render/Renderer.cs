using Raylib_cs;
using VornBlast.Desktop.Art;
using VornBlast.Desktop.Host;
using VornBlast.Engine;

namespace VornBlast.Desktop.Render;

/// <summary>
/// The one place the frame is drawn, in this order: begin, clear with the camera's
/// background, the world (far to near, then creation order), the interface widgets
/// (canvases by sorting order; the screen fader is the top canvas), end. The window then
/// letterboxes the finished reference frame (<see cref="DesktopWindow.Present"/>).
/// </summary>
internal sealed class Renderer : IDisposable
{
    private readonly DesktopWindow _window;
    private readonly SpriteAtlas _atlas;
    private readonly Fonts _fonts;
    private readonly WorldPainter _world;
    private readonly WidgetPainter _widgets;

    /// <summary>Takes over <paramref name="fonts"/> (the splash drew with them) and the atlas painted meanwhile.</summary>
    public Renderer(DesktopWindow window, Fonts fonts, Task<SpriteAtlas.Baked> painting)
    {
        _window = window;
        _fonts = fonts;
        _atlas = SpriteAtlas.Build(painting.GetAwaiter().GetResult());
        var words = new WordArt(_fonts);
        _world = new WorldPainter(_atlas, words);
        _widgets = new WidgetPainter(_atlas, _fonts, words);
        window.SetIcon(Icon(64).ToBytes(), 64, 64);
        // The home screen comes first; a level's or the map's backdrops are painted when first shown
        // (the fader covers the moment), not all fifteen themes up front.
        _atlas.Prepare("home_backdrop");
    }

    /// <summary>The game's icon (the window's, and the package's menu entry's): a lit ball.</summary>
    public static ArtCanvas Icon(int size)
    {
        var icon = SpriteArt.Bake(SpriteArt.Resolve("ball_3")! with { Width = size, Height = size });
        SpriteArt.Resolve("ball_light")!.Paint(icon);
        return icon;
    }

    public void Draw(GameHost host)
    {
        _atlas.BeginFrame();
        Raylib.BeginTextureMode(_window.Target);
        Raylib.ClearBackground(WorldPainter.ToRaylib(host.Camera.backgroundColor with { a = 1f }));
        _world.Draw(host);
        _widgets.Draw(host);
        Raylib.EndTextureMode();
    }

    public void Dispose()
    {
        _fonts.Dispose();
        _atlas.Dispose();
    }
}
