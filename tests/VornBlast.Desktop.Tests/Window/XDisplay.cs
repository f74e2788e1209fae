/*
 * Gives a window test an X server of its own and a hand to work it with. PrivateDisplay starts
 * Xvfb and learns its display name; XTestPointer opens an Xlib connection to that name, finds the
 * game's window, fakes pointer and key input through XTest and reads pixels back. Input goes out
 * in root-window coordinates, so callers add the origin GameWindow returns. Requests wait in
 * Xlib's buffer until a flush, which is how press and release can be sent together. The pointer
 * must be disposed before the display.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace VornBlast.Desktop.Tests.Window;

/// <summary>The X server's test extension: a pointer moved and pressed as a person's would be,
/// and the screen read back as a person sees it.</summary>
internal sealed class XTestPointer : IDisposable
{
    /// <summary>
    /// The Xlib connection behind every call here, opened in the constructor and closed in Dispose.
    /// </summary>
    private readonly IntPtr _d;

    public XTestPointer(string display)
    {
        _d = XOpenDisplay(display);
        if (_d == IntPtr.Zero) throw new InvalidOperationException("no X display");
    }

    /// <summary>The largest mapped top-level window: the game's, on a display of its own.</summary>
    public (int X, int Y, int W, int H) GameWindow()
    {
        // The server lists the root's direct children in an array that Xlib allocates, hence the
        // XFree below.
        XQueryTree(_d, XDefaultRootWindow(_d), out _, out _, out var children, out uint n);
        (int, int, int, int) best = default;
        for (int i = 0; i < n; i++)
        {
            // Window ids are C unsigned longs, 8 bytes each on 64-bit Linux, so child 3 sits at
            // offset 24.
            ulong w = (ulong)Marshal.ReadInt64(children, i * 8);
            XGetGeometry(_d, w, out _, out int x, out int y, out uint width, out uint height, out _, out _);
            // Strictly larger wins, so of two equal windows the earlier in the list stays. With no
            // children the result is all zeros.
            if (width * height > best.Item3 * best.Item4) best = (x, y, (int)width, (int)height);
        }
        if (children != IntPtr.Zero) XFree(children);
        return best;
    }

    public void MoveTo(int x, int y)
    {
        // Screen -1 means the one the pointer is already on; x and y are absolute there.
        XTestFakeMotionEvent(_d, -1, x, y, 0);
        XFlush(_d);
    }

    public void Click(TimeSpan hold)
    {
        XTestFakeButtonEvent(_d, 1, 1, 0);
        // With a zero hold nothing is flushed here, so the press leaves with the release in the
        // one flush below. A longer hold must flush first, or the server would see no press until
        // the sleep was over.
        if (hold > TimeSpan.Zero)
        {
            XFlush(_d);
            Thread.Sleep(hold);
        }
        XTestFakeButtonEvent(_d, 1, 0, 0);
        XFlush(_d);
    }

    /// <summary>
    /// Leaves button 1 down until Release, so a caller can move the pointer between them as a drag.
    /// </summary>
    public void Press()
    {
        XTestFakeButtonEvent(_d, 1, 1, 0);
        XFlush(_d);
    }

    public void Release()
    {
        XTestFakeButtonEvent(_d, 1, 0, 0);
        XFlush(_d);
    }

    /// <summary>What the screen shows in a rectangle, as 0xRRGGBB per pixel, row by row.</summary>
    public int[] Capture(int x, int y, int w, int h)
    {
        // The rectangle must lie wholly inside the screen, or the server answers with an error
        // instead of an image. The all-ones mask asks for every colour plane.
        var image = XGetImage(_d, XDefaultRootWindow(_d), x, y, (uint)w, (uint)h, ulong.MaxValue, 2 /* ZPixmap */);
        if (image == IntPtr.Zero) throw new InvalidOperationException("the screen could not be read");
        try
        {
            // XImage: data at 16, bytes_per_line at 44, bits_per_pixel at 48 (x86-64)
            var data = Marshal.ReadIntPtr(image, 16);
            int stride = Marshal.ReadInt32(image, 44), bits = Marshal.ReadInt32(image, 48);
            if (bits != 32) throw new InvalidOperationException($"a screen of {bits} bits a pixel is not read here");
            var pixels = new int[w * h];
            var row = new int[w];
            for (int r = 0; r < h; r++)
            {
                // Rows are stepped by the image's own stride, which may exceed w * 4 bytes.
                Marshal.Copy(data + r * stride, row, 0, w);
                // The mask clears the unused top byte: 0xFF1E88E5 becomes 0x1E88E5. With w = 100,
                // column 3 of row 2 lands at index 203.
                for (int c = 0; c < w; c++) pixels[r * w + c] = row[c] & 0xFFFFFF;
            }
            return pixels;
        }
        finally { XDestroyImage(image); }
    }

    public void TapKey(ulong keysym)
    {
        // A keycode names a physical key, so 'A' and 'a' give the same one; capitals need Shift
        // held through KeyDown.
        uint code = XKeysymToKeycode(_d, keysym);
        XTestFakeKeyEvent(_d, code, 1, 0);
        XTestFakeKeyEvent(_d, code, 0, 0);
        XFlush(_d);
    }

    public void KeyDown(ulong keysym) => Key(keysym, 1);

    public void KeyUp(ulong keysym) => Key(keysym, 0);

    private void Key(ulong keysym, int press)
    {
        XTestFakeKeyEvent(_d, XKeysymToKeycode(_d, keysym), press, 0);
        XFlush(_d);
    }

    /// <summary>
    /// Closing talks to the server, and Xlib by default ends the whole process when the connection
    /// is lost, so this must run while Xvfb is still alive.
    /// </summary>
    public void Dispose() => XCloseDisplay(_d);

    /// <summary>
    /// C's unsigned long is passed as ulong throughout, which matches 64-bit Linux.
    /// </summary>
    [DllImport("libX11.so.6", CharSet = CharSet.Ansi, BestFitMapping = false)] private static extern IntPtr XOpenDisplay(string name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr d);
    [DllImport("libX11.so.6")] private static extern ulong XDefaultRootWindow(IntPtr d);
    [DllImport("libX11.so.6")] private static extern int XFlush(IntPtr d);
    [DllImport("libX11.so.6")] private static extern int XFree(IntPtr data);
    [DllImport("libX11.so.6")]
    private static extern int XQueryTree(IntPtr d, ulong w, out ulong root, out ulong parent, out IntPtr children, out uint count);
    [DllImport("libX11.so.6")]
    private static extern int XGetGeometry(IntPtr d, ulong w, out ulong root, out int x, out int y, out uint width, out uint height, out uint border, out uint depth);
    [DllImport("libX11.so.6")]
    private static extern IntPtr XGetImage(IntPtr d, ulong drawable, int x, int y, uint width, uint height, ulong planeMask, int format);
    [DllImport("libX11.so.6")] private static extern int XDestroyImage(IntPtr image);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeMotionEvent(IntPtr d, int screen, int x, int y, ulong delay);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeButtonEvent(IntPtr d, uint button, int press, ulong delay);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeKeyEvent(IntPtr d, uint keycode, int press, ulong delay);
    [DllImport("libX11.so.6")] private static extern byte XKeysymToKeycode(IntPtr d, ulong keysym);
}

/// <summary>An Xvfb server of the test's own, on the first free display number it finds.</summary>
sealed class PrivateDisplay : IDisposable
{
    private readonly Process _server;
    public string Name { get; }

    private PrivateDisplay(Process server, string name)
    {
        _server = server;
        Name = name;
    }

    public static PrivateDisplay Start()
    {
        var psi = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Descriptor 1 sends the chosen display number to standard output, where it is read below.
        // Depth 24 is normally stored as 32 bits a pixel, the only layout Capture accepts.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        var server = Process.Start(psi)!;
        // Drains standard error so that a full pipe cannot stall the server.
        server.BeginErrorReadLine();
        // Xvfb writes the display number it took once it accepts connections
        var number = server.StandardOutput.ReadLineAsync();
        // A server that exits early closes its output, so the line is null and fails to parse,
        // just as a 30 s silence fails the wait. A line of "7" becomes the name ":7".
        if (!number.Wait(30_000) || !int.TryParse(number.Result, out int n))
        {
            try { server.Kill(); } catch (InvalidOperationException) { }
            throw new InvalidOperationException("Xvfb did not start");
        }
        return new PrivateDisplay(server, ":" + n);
    }

    public void Dispose()
    {
        // Kill only asks for the end, so up to 5 s are allowed for the server to go.
        try { _server.Kill(); _server.WaitForExit(5000); } catch (InvalidOperationException) { }
        _server.Dispose();
    }
}
