using VornBlast.Engine;
using VornBlast.Engine.UI;
using VornBlast.Game.Progress;

namespace VornBlast.Game.UI.Shop;

/// <summary>
/// The shop's ruby tab: how rubies are earned and the next one within reach, refreshed each time
/// the tab is shown. Features that pay rubies add their line with <see cref="AddWay"/>.
/// </summary>
public sealed class RubyTab : Component
{
    public const string HOW =
        "Rubies are earned in play: every star a level earns for the first time gives a ruby.";

    /// <summary>Further ways to earn rubies, one sentence each, in the order the features were set
    /// up (the fortune wheel adds its gem piece). Per host: each game window lists its own.</summary>
    public static IReadOnlyList<string> otherWays => Ways.lines;

    /// <summary>Adds a way to earn rubies; a feature set up again (each home screen builds its panels) adds nothing more.</summary>
    public static void AddWay(string line)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(line);
        if (!Ways.lines.Contains(line)) Ways.lines.Add(line);
    }

    sealed class WayList { public readonly List<string> lines = []; }
    static WayList Ways => HostSlot<WayList>.Get(static () => new WayList());

    public Text? howText;
    public Text? nextText;
    /// <summary>The last level file; the next ruby is never looked for beyond it.</summary>
    public int lastLevel = int.MaxValue;

    public override void OnEnable() => Refresh();

    public void Refresh()
    {
        if (howText != null) howText.text = string.Join(" ", new[] { HOW }.Concat(otherWays));
        if (nextText != null) nextText.text = NextText(StarRubies.Next(LevelController.GetUnlockLevel(), lastLevel));
    }

    public static string NextText((int level, int stars)? next) => next switch
    {
        null => "Every star of the open levels is earned: win the next level to earn more.",
        { stars: 0 } n => "Next ruby: win level " + n.level + ".",
        { } n => "Next ruby: a " + Ordinal(n.stars + 1) + " star on level " + n.level + " (it has " + n.stars + ").",
    };

    static string Ordinal(int n) => n switch { 1 => "first", 2 => "second", _ => "third" };
}
