using VornBlast.Game.Chain;
using VornBlast.Game.Chain.Shooter;

namespace VornBlast.LevelGen;

/// <summary>Builds a level's waves: random waves by default, explicit strings where a special
/// ball must sit in a pattern the player can clear.</summary>
internal static class Waves
{
    /// <summary>A wave fills at most this share of its path, so its front does not reach the hole
    /// before the player has had a few shots.</summary>
    const float MAX_PATH_SHARE = 0.45f;

    public static List<Attack> Build(int level, int paths, BallShooter.Type shooter, float shortestPath)
    {
        int count = Difficulty.Waves(level, paths);
        // two chains for a cannon that fires straight up: the hardest mix, one wave fewer again
        if (paths == 2 && shooter != BallShooter.Type.Rotate) count = Math.Max(2, count - 2);
        var (from, to) = Difficulty.WaveLength(level, paths, shooter);
        int cap = (int)(shortestPath / (2 * Sphere.RADIUS) * MAX_PATH_SHARE);
        string specials = Campaign.Specials(level);
        bool hidden = specials.Contains("hidden"), ice = specials.Contains("ice"), black = specials.Contains("black");
        var waves = new List<Attack>();
        for (int i = 0; i < count; i++)
        {
            float delay = Difficulty.Delay(i, level, paths, shooter);
            int growth = level < 20 ? i / 2 : i;
            int hi = Math.Min(cap, to + growth), lo = Math.Min(hi - 1, from + growth);
            if (level == 1 && i == 0)
            {
                // First wave of the game: pairs, so every shot of a matching colour clears something.
                waves.Add(new Attack { listBalls = "1 1 2 2 3 3 1 1 2 2 3 3", delay = delay });
                continue;
            }
            bool iceWave = ice && (level == Campaign.ICE_INTRO ? i >= 1 : i == count / 2);
            bool blackWave = black && (level == Campaign.BLACK_INTRO ? i >= 1 : i == count - 1);
            if (iceWave || blackWave)
            {
                waves.Add(new Attack { listBalls = Explicit(lo, iceWave ? Campaign.IceLayers(level) : 0, blackWave, level + i), delay = delay });
                continue;
            }
            int numHidden = 0;
            if (level == Campaign.HIDDEN_INTRO) numHidden = 2 + i;
            // every other wave; with three or fewer (the middle and last may be the ice and black
            // ones) the first as well, so hidden balls stay in the mix
            else if (hidden && (i % 2 == 1 || i == 0 && count <= 3)) numHidden = Math.Min(lo - 1, 1 + level / 12);
            waves.Add(new Attack { ballFrom = lo, ballTo = hi, delay = delay, numHidden = numHidden });
        }
        return waves;
    }

    /// <summary>Walk colours with ice every few balls and, for black, triples of black balls two
    /// balls apart, so clearing the balls between them brings three blacks together.</summary>
    static string Explicit(int length, int iceLayers, bool black, int seed)
    {
        var tokens = Enumerable.Repeat(WaveString.OPEN_TOKEN, length).ToList();
        if (iceLayers > 0)
        {
            int gap = iceLayers == 1 ? 4 : 5;
            for (int i = 2 + seed % 3; i < length - 1; i += gap) tokens[i] = $"xi{iceLayers}";
        }
        if (black)
        {
            int start = length / 3;
            for (int k = 0; k < 3 && start + 3 * k < length; k++) tokens[start + 3 * k] = "b";
        }
        return string.Join(' ', tokens);
    }
}
