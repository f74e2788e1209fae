namespace VornBlast.Desktop.App;

public sealed partial record DesktopOptions
{
    /// <summary>What <c>--help</c> prints; the README's options table says the same.</summary>
    public const string HELP = """
        usage: vorn-blast [options]

        Settings are read from appsettings.json beside the executable, then environment variables
        VORNBLAST__<Name>, then these flags (later wins; a flag given twice keeps its last value).

          --backend URL          use the backend at URL instead of starting the embedded one
          --data-dir DIR         keep progress, the backend database and the log in DIR
          --scene home|map|level open that scene first instead of the home screen
          --level N              the level the level scene plays (default 1)
          --seed N               seed of the game's random source, so a run repeats
          --fullscreen           start fullscreen
          --autoplay             let the built-in player play the levels; it lets go of the pointer when a
                                 level ends and spends a copy of the boosters
          --autoplay-own-boosters  with --autoplay: spend the profile's boosters instead
          --speed N              game frames per drawn frame, 1 to 8 (watch an autoplayed level quickly)
          --screenshot FILE      save a picture of the window to FILE before quitting
          --shot-when NAME       take that picture once the object NAME has been on screen for three seconds
          --shot-text TEXT       with --shot-when: the object must also hold a label reading exactly TEXT
          --shot-hold SECONDS    with --shot-when: how long the object must have been on screen (default 3)
          --report FILE          write what the window shows (balances, labels, buttons' places, toasts) to FILE
                                 every few frames, for tests that watch the real window
          --press A,B,...        press the buttons named A, B, ... in turn once each shows (for screenshots)
          --link URL             the link the game is started with (a sign-in's redirect)
          --replay FILE          play a replay file in the window (Space pause, Right faster, Left slower,
                                 Esc leave; --speed N starts faster); the last runs and each level's best
                                 are kept in the data folder under replays/
          --quit-after SECONDS   quit after that many seconds
          --quit-after-frames N  quit after that many drawn frames, however long they take
          --stats                print frame-time figures as JSON when the game ends
          --showcase             open the art and widget showcase instead of the game
          --set-ruby N           development: set the rubies
          --set-unlock-level N   development: set the highest unlocked level
          --clear-prefs          development: clear every setting
          --help, -h             print this and exit
        """;
}
