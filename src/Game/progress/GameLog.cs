namespace VornBlast.Game;

// Stand-in until the engine's Log is merged in.
internal static class GameLog
{
    public static void Warn(string line) => Console.Error.WriteLine("WARN " + line);
}
