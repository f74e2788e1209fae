using System.Globalization;
using System.Text;

namespace VornBlast.Desktop.Diag;

/// <summary>
/// Frame-time figures for --stats: the interval between frames (what a player
/// feels) and the work of one frame (step and draw, without the wait for the
/// next display refresh). Samples go into preallocated arrays so recording
/// never allocates inside the loop.
/// </summary>
public sealed class FrameStats
{
    private double[] _frameMs;
    private double[] _workMs;
    private Parts[] _parts;
    private int _count;

    /// <summary>
    /// Where one frame's time went: the game's step, recording the draw, presenting it (the swap; under
    /// a software renderer the raster too), settling the heap after it, what the JIT and the GC did in
    /// it, and its wait for the next frame: how long, how late it ended after its deadline, and how
    /// long reading the input took in it.
    /// </summary>
    public readonly record struct Parts(double StepMs, double DrawMs, double PresentMs, double SettleMs, double AutoplayMs, double JitMs, int Collections,
        double WaitMs = 0, double LateMs = 0, double InputMs = 0);

    /// <summary>How many of the slowest frames (by work) and of the longest intervals the JSON lists with their parts.</summary>
    public const int Slowest = 20;

    public FrameStats(int capacity = 60 * 60 * 10)
    {
        _frameMs = new double[Math.Max(1, capacity)];
        _workMs = new double[Math.Max(1, capacity)];
        _parts = new Parts[Math.Max(1, capacity)];
    }

    public int Count => _count;

    /// <summary>Milliseconds from the process start to the first frame on screen; negative until known.</summary>
    public double FirstFrameMs { get; private set; } = -1;

    public void SetFirstFrame(double ms) => FirstFrameMs = ms;

    public void Record(double frameMs, double workMs) => Record(frameMs, workMs, default);

    public void Record(double frameMs, double workMs, Parts parts)
    {
        if (_count == _frameMs.Length)
        {
            // Past the planned capacity: grow once rather than drop late frames, which are the interesting ones.
            Array.Resize(ref _frameMs, _frameMs.Length * 2);
            Array.Resize(ref _workMs, _workMs.Length * 2);
            Array.Resize(ref _parts, _parts.Length * 2);
        }
        _frameMs[_count] = frameMs;
        _workMs[_count] = workMs;
        _parts[_count] = parts;
        _count++;
    }

    /// <summary>Nearest-rank percentile (p in 0..100) of the first <paramref name="count"/> values; 0 for no samples.</summary>
    public static double Percentile(ReadOnlySpan<double> values, double p)
    {
        if (values.Length == 0) return 0;
        var sorted = values.ToArray();
        Array.Sort(sorted);
        int rank = (int)Math.Ceiling(p / 100.0 * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    public string ToJson()
    {
        // The first frame carries window creation and asset baking; it is not a frame time.
        int skip = _count > 1 ? 1 : 0;
        var frames = new ReadOnlySpan<double>(_frameMs, skip, _count - skip);
        var work = new ReadOnlySpan<double>(_workMs, skip, _count - skip);
        var sb = new StringBuilder();
        sb.Append("{\"frames\":").Append(_count.ToString(CultureInfo.InvariantCulture));
        Field(sb, "medianMs", Percentile(frames, 50));
        Field(sb, "p99Ms", Percentile(frames, 99));
        Field(sb, "maxMs", frames.Length == 0 ? 0 : Max(frames));
        Field(sb, "workMedianMs", Percentile(work, 50));
        Field(sb, "workP99Ms", Percentile(work, 99));
        // putting the frame on the window: under a software renderer this is where the frame is rastered
        var present = new double[frames.Length];
        for (int i = 0; i < present.Length; i++) present[i] = _parts[skip + i].PresentMs;
        Field(sb, "presentMedianMs", Percentile(present, 50));
        Field(sb, "presentP99Ms", Percentile(present, 99));
        if (FirstFrameMs >= 0) Field(sb, "firstFrameMs", FirstFrameMs);
        // memory: the most the process held, and what the managed heap has committed now
        Field(sb, "peakRssMB", System.Diagnostics.Process.GetCurrentProcess().PeakWorkingSet64 / 1048576.0);
        Field(sb, "gcCommittedMB", GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0);
        // how much garbage the run made, and how many young-generation collections cleared it
        Field(sb, "allocatedMB", GC.GetTotalAllocatedBytes() / 1048576.0);
        Field(sb, "gen0Collections", GC.CollectionCount(0));
        // the slowest frames by work, with where their time went, to tell a spike's cause from noise
        sb.Append(",\"slowest\":[");
        bool first = true;
        foreach (int i in Enumerable.Range(skip, _count - skip).OrderByDescending(i => _workMs[i]).Take(Slowest))
        {
            sb.Append(first ? "{" : ",{");
            first = false;
            sb.Append("\"frame\":").Append(i.ToString(CultureInfo.InvariantCulture));
            Field(sb, "intervalMs", _frameMs[i]);
            FrameFields(sb, i);
            sb.Append('}');
        }
        // The longest frames from start to the next one's start, with their parts: what is recorded as a
        // frame's interval is the time since the previous frame started, so it is the previous frame's length.
        sb.Append("],\"longest\":[");
        first = true;
        foreach (int i in Enumerable.Range(skip + 1, Math.Max(0, _count - skip - 1)).OrderByDescending(i => _frameMs[i]).Take(Slowest))
        {
            sb.Append(first ? "{" : ",{");
            first = false;
            sb.Append("\"frame\":").Append((i - 1).ToString(CultureInfo.InvariantCulture));
            Field(sb, "lengthMs", _frameMs[i]);
            FrameFields(sb, i - 1);
            sb.Append('}');
        }
        sb.Append(']');
        sb.Append('}');
        return sb.ToString();
    }

    private void FrameFields(StringBuilder sb, int i)
    {
        var p = _parts[i];
        Field(sb, "workMs", _workMs[i]);
        Field(sb, "stepMs", p.StepMs);
        Field(sb, "drawMs", p.DrawMs);
        Field(sb, "presentMs", p.PresentMs);
        Field(sb, "waitMs", p.WaitMs);
        Field(sb, "lateMs", p.LateMs);
        Field(sb, "inputMs", p.InputMs);
        Field(sb, "settleMs", p.SettleMs);
        Field(sb, "autoplayMs", p.AutoplayMs);
        Field(sb, "jitMs", p.JitMs);
        Field(sb, "collections", p.Collections);
    }

    private static double Max(ReadOnlySpan<double> values)
    {
        double m = double.MinValue;
        foreach (var v in values) m = Math.Max(m, v);
        return m;
    }

    private static void Field(StringBuilder sb, string name, double value) =>
        sb.Append(",\"").Append(name).Append("\":").Append(Math.Round(value, 3).ToString(CultureInfo.InvariantCulture));
}
