using System.Globalization;

namespace VornBlast.Game.Progress;

/// <summary>
/// Developer switches for preparing a test run: set the ruby balance, set the unlocked
/// level, clear every preference. On the desktop they come from the command line
/// (<c>--set-ruby N</c>, <c>--set-unlock-level N</c>, <c>--clear-prefs</c>).
/// </summary>
public sealed class DevelopmentOnly
{
    public bool setRuby;
    public int ruby;
    public bool setUnlockLevel;
    public int unlockLevel = 1;
    public bool clearAllPrefs;

    public bool HasWork => setRuby || setUnlockLevel || clearAllPrefs;

    /// <summary>
    /// Applies the switches. Clearing runs first so that "--clear-prefs --set-ruby 50"
    /// leaves 50 rubies rather than wiping them again.
    /// </summary>
    public void Start()
    {
        if (clearAllPrefs)
        {
            CPrefs.DeleteAll();
            CPrefs.Save();
        }
        if (setRuby) CurrencyController.SetBalance(ruby);
        if (setUnlockLevel) LevelController.SetUnlockLevel(unlockLevel);
        CPrefs.Save();
    }

    /// <summary>Reads the switches from the desktop's arguments and applies them; other arguments are left alone.</summary>
    /// <returns>true when any switch was given.</returns>
    /// <exception cref="ArgumentException">A switch has a missing or bad value; nothing is applied.</exception>
    public static bool Apply(string[] args)
    {
        var options = Parse(args);
        if (!options.HasWork) return false;
        options.Start();
        return true;
    }

    /// <exception cref="ArgumentException">A switch has a missing or bad value.</exception>
    public static DevelopmentOnly Parse(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var options = new DevelopmentOnly();
        for (int i = 0; i < args.Length; i++)
        {
            var (name, inline) = Split(args[i]);
            switch (name)
            {
                case "--set-ruby":
                    options.setRuby = true;
                    options.ruby = Number(name, inline ?? Next(args, ref i, name), min: 0);
                    break;
                case "--set-unlock-level":
                    options.setUnlockLevel = true;
                    options.unlockLevel = Number(name, inline ?? Next(args, ref i, name), min: 1);
                    break;
                case "--clear-prefs":
                    if (inline != null) throw new ArgumentException("--clear-prefs takes no value, got '" + inline + "'");
                    options.clearAllPrefs = true;
                    break;
            }
        }
        return options;
    }

    private static (string name, string? inline) Split(string arg)
    {
        int eq = arg.StartsWith("--", StringComparison.Ordinal) ? arg.IndexOf('=') : -1;
        return eq < 0 ? (arg, null) : (arg[..eq], arg[(eq + 1)..]);
    }

    private static string Next(string[] args, ref int i, string name)
    {
        if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            throw new ArgumentException(name + " needs a value, e.g. " + name + " 100");
        return args[++i];
    }

    private static int Number(string name, string text, int min)
    {
        if (!int.TryParse(text, NumberStyles.None | NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value))
            throw new ArgumentException(name + " needs a whole number, got '" + text + "'");
        if (value < min)
            throw new ArgumentException(name + " must be at least " + min + ", got " + value);
        return value;
    }
}
