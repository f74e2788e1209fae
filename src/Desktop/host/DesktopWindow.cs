using System.Numerics;
using Raylib_cs;

namespace VornBlast.Desktop.Host;

/// <summary>
/// The native window: 540×960 by default, resizable, 60 frames per second, and the
/// 720×1280 render texture every frame is drawn into before it is letterboxed onto
/// the window. Escape is left to the game as its back key.
/// </summary>
internal sealed unsafe partial class DesktopWindow : IDisposable
{
    public const int DefaultWidth = 540, DefaultHeight = 960;

    private RenderTexture2D _target;

    public RenderTexture2D Target => _target;
    public Letterbox Letterbox { get; private set; }

    public DesktopWindow(string title, bool fullscreen)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(DefaultWidth, DefaultHeight, title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the window could not be opened (no display?)");
        Raylib.SetWindowMinSize(180, 320);
        Raylib.SetTargetFPS(0); // the window paces its frames itself (DesktopWindow.Pacing)
        TightenSleeps();
        Raylib.SetExitKey(KeyboardKey.Null);
        _target = LoadColourTarget(Letterbox.ReferenceWidth, Letterbox.ReferenceHeight);
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        if (fullscreen) Raylib.ToggleBorderlessWindowed();
        Refit();
    }

    /// <summary>
    /// The frame pacing sleeps most of each 1/60 s on this thread. Linux lets such a
    /// sleep run up to the thread's timer slack (50 µs by default) late, which the pacing's
    /// spin would have to cover; a slack of 1 ns makes the sleep end when it was asked to.
    /// </summary>
    private static void TightenSleeps()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            if (prctl(PR_SET_TIMERSLACK, 1, 0, 0, 0) != 0) VornBlast.Engine.Log.Debug("timer slack left as it was");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // no prctl here: frames keep the default slack
        }
    }

    private const int PR_SET_TIMERSLACK = 29;

    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "prctl")]
    private static partial int prctl(int option, nuint arg2, nuint arg3, nuint arg4, nuint arg5);

    /// <summary>
    /// A render texture with a colour buffer only: everything is drawn in 2-D painter's order, so
    /// the depth buffer <c>LoadRenderTexture</c> adds (as large as the colour one) would never be read.
    /// </summary>
    private static RenderTexture2D LoadColourTarget(int w, int h)
    {
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (target.Id == 0) throw new InvalidOperationException("no framebuffer object could be made");
        Rlgl.EnableFramebuffer(target.Id);
        target.Texture = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = w,
            Height = h,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        Rlgl.FramebufferAttach(target.Id, target.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(target.Id);
        Rlgl.DisableFramebuffer();
        if (!complete) throw new InvalidOperationException("the frame's render texture is incomplete");
        return target;
    }

    /// <summary>The window's icon from RGBA pixels (a baked ball).</summary>
    public void SetIcon(byte[] rgba, int w, int h)
    {
        fixed (byte* p = rgba)
            Raylib.SetWindowIcon(new Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
    }

    /// <summary>Recomputes the letterbox for the window's current size (after a resize or F11).</summary>
    public void Refit() => Letterbox = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>Borderless over the whole screen (F11 and the settings switch), or a window.</summary>
    public bool Fullscreen
    {
        get => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        set
        {
            if (value != Fullscreen) Raylib.ToggleBorderlessWindowed();
            Refit();
        }
    }

    public void HandleWindowKeys()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
        Refit();
    }

    public bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>Saves the last rendered frame at the 720×1280 reference size as PNG.</summary>
    public void SaveScreenshot(string path)
    {
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var img = Raylib.LoadImageFromTexture(_target.Texture);
        Raylib.ImageFlipVertical(&img);
        bool ok = Raylib.ExportImage(img, path);
        Raylib.UnloadImage(img);
        if (!ok) throw new IOException($"could not write screenshot {path}");
    }

    public void Dispose()
    {
        Raylib.UnloadRenderTexture(_target);
        Raylib.CloseWindow();
    }
}
