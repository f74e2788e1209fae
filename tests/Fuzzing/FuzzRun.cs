using System.Diagnostics;
using CsCheck;

namespace VornBlast.Fuzzing;

/// <summary>
/// One fuzz class's run: the kept findings first (each must now pass), then generated inputs
/// for as long as <c>VB_FUZZ_SECONDS</c> says (a few seconds in the test suite; scripts/fuzz.sh
/// gives it minutes). Its figures go to the test output and, when <c>VB_FUZZ_REPORT</c> names
/// a file, one line there: class, executions, seconds.
/// </summary>
public static class FuzzRun
{
    public static int Seconds => int.TryParse(Environment.GetEnvironmentVariable("VB_FUZZ_SECONDS"), out var s) && s > 0 ? s : 3;

    /// <summary>Threads the generated inputs run on: a few, since the machine is shared.</summary>
    public static int Threads => int.TryParse(Environment.GetEnvironmentVariable("VB_FUZZ_THREADS"), out var t) && t > 0 ? t : 4;

    /// <summary>Runs <paramref name="check"/> on every kept finding, then on generated inputs;
    /// answers how many inputs ran.</summary>
    public static long Run<T>(string name, IEnumerable<T> findings, Gen<T> gen, Action<T> check, Func<T, string>? print = null)
    {
        long runs = 0;
        foreach (var kept in findings)
        {
            check(kept);
            runs++;
        }
        var clock = Stopwatch.StartNew();
        gen.Sample(x =>
        {
            check(x);
            Interlocked.Increment(ref runs);
        }, time: Seconds, threads: Threads, print: print);
        var line = $"{name}\t{runs}\t{clock.Elapsed.TotalSeconds:0}";
        Console.WriteLine("fuzz " + line);
        if (Environment.GetEnvironmentVariable("VB_FUZZ_REPORT") is { Length: > 0 } report)
            lock (typeof(FuzzRun)) File.AppendAllText(report, line + Environment.NewLine);
        return runs;
    }

    /// <summary>Text a parser of outside input may be handed: plain junk, near misses of the
    /// real thing (a valid sample cut, spliced or with bytes changed), and pieces it treats specially.</summary>
    public static Gen<string> TextLike(IReadOnlyList<string> samples, IReadOnlyList<string> pieces) =>
        Gen.Frequency(
            (1, Gen.String),
            (1, Gen.Char.Array[0, 64].Select(a => new string(a))),
            (4, Gen.Select(Gen.Int[0, samples.Count - 1], Gen.Int, (i, seed) => Mutate(samples[i], pieces, new Random(seed)))));

    public static string Mutate(string sample, IReadOnlyList<string> pieces, Random rng)
    {
        var s = new System.Text.StringBuilder(sample);
        for (int k = 0, n = 1 + rng.Next(4); k < n; k++)
        {
            var at = s.Length == 0 ? 0 : rng.Next(s.Length);
            switch (rng.Next(6))
            {
                case 0: if (s.Length > 0) s.Remove(at, Math.Min(s.Length - at, 1 + rng.Next(8))); break;
                case 1: s.Insert(at, pieces[rng.Next(pieces.Count)]); break;
                case 2: if (s.Length > 0) s[at] = (char)rng.Next(0, 0x3000); break;
                case 3: s.Length = at; break;
                case 4: s.Insert(at, sample[..Math.Min(sample.Length, rng.Next(sample.Length + 1))]); break;
                default: if (s.Length > 0) s[at] = pieces[rng.Next(pieces.Count)] is { Length: > 0 } p ? p[0] : 'x'; break;
            }
        }
        return s.ToString();
    }

    public static byte[] Mutate(byte[] sample, Random rng)
    {
        var b = new List<byte>(sample);
        for (int k = 0, n = 1 + rng.Next(6); k < n; k++)
        {
            var at = b.Count == 0 ? 0 : rng.Next(b.Count);
            switch (rng.Next(5))
            {
                case 0: if (b.Count > 0) b[at] ^= (byte)(1 << rng.Next(8)); break;
                case 1: if (b.Count > 0) b[at] = (byte)rng.Next(256); break;
                case 2: if (b.Count > 0) b.RemoveRange(at, Math.Min(b.Count - at, 1 + rng.Next(16))); break;
                case 3: b.InsertRange(at, Enumerable.Range(0, 1 + rng.Next(16)).Select(_ => (byte)rng.Next(256))); break;
                default: b.RemoveRange(at, b.Count - at); break;
            }
        }
        return [.. b];
    }
}
