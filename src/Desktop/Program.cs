using System.Numerics;
using Raylib_cs;

namespace VornBlast.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == "--art-sheet")
        {
            SpriteAtlas.ExportSheet(args[1]);
            return 0;
        }
        var o = DesktopOptions.Load(args, AppContext.BaseDirectory, Environment.GetEnvironmentVariables(), w => Console.Error.WriteLine("desktop: " + w));
        using var window = new DesktopWindow("Vorn-Blast", o.Fullscreen);
        using var atlas = SpriteAtlas.Build();
        using var fonts = new Fonts();
        double t = 0;
        while (!window.CloseRequested)
        {
            window.HandleWindowKeys();
            t += Raylib.GetFrameTime();
            Raylib.BeginTextureMode(window.Target);
            Raylib.ClearBackground(Color.DarkGray);
            var bd = atlas.Backdrop("quad_meadow")!.Value;
            Raylib.DrawTexturePro(bd, new Rectangle(0, 0, bd.Width, bd.Height), new Rectangle(0, 0, 720, 1280), Vector2.Zero, 0, Color.White);
            for (int i = 0; i < 12; i++)
            {
                atlas.TryGet("ball", i % 5, out var cell);
                var pos = new Vector2(80 + i * 52, 400);
                atlas.Draw(cell, pos, new Vector2(52, 52), (float)(t * 90), Color.White);
                atlas.Draw(atlas.Light, pos, new Vector2(52, 52), 0, Color.White);
            }
            atlas.TryGet("pusher", -1, out var pc);
            atlas.Draw(pc, new Vector2(60, 400), new Vector2(52, 52), 0, Color.White);
            atlas.TryGet("hole", -1, out var hc);
            atlas.Draw(hc, new Vector2(360, 700), new Vector2(90, 90), 0, Color.White);
            fonts.Draw("Vorn-Blast 12345 ★", new Vector2(40, 60), 56, true, Color.White);
            fonts.Draw("Score: 1200", new Vector2(40, 130), 28, false, Color.White);
            Raylib.EndTextureMode();
            window.Present();
            if (o.QuitAfter is double q && t >= q)
            {
                if (o.Screenshot is not null) window.SaveScreenshot(o.Screenshot);
                break;
            }
        }
        return 0;
    }
}
