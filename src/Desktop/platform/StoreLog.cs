namespace VornBlast.Desktop;

// Stand-in until the engine's Log is merged in.
internal static class StoreLog
{
    public static void Warn(string line) => Console.Error.WriteLine("WARN " + line);
    public static void Error(string line) => Console.Error.WriteLine("ERROR " + line);
}
