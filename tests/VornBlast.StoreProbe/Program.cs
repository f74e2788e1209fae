// Opens the settings store at the given path and writes progress through CPrefs,
// printing "written N" only after write N has returned. The kill test stops it
// with SIGKILL and checks that every printed write is in the file.
using VornBlast.Desktop.Platform;
using VornBlast.Game.Progress;

if (args.Length < 1)
{
    Console.Error.WriteLine("usage: VornBlast.StoreProbe <store file> [max writes]");
    return 2;
}
int max = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : int.MaxValue;

// the preferences belong to a game host: one stands for the game that writes them
new VornBlast.Engine.GameHost().MakeCurrent();
var store = SqliteSettingsStore.Open(args[0]);
CPrefs.Use(store);
for (int n = 1; n <= max; n++)
{
    CPrefs.SetInt("probe_" + n, n);
    LevelController.SetUnlockLevel(n);
    Utils.SetBoosterNumber(n % 4, n);
    CPrefs.SetDouble("probe_time", n + 0.5);
    Console.WriteLine("written " + n);
}
store.Dispose();
return 0;
