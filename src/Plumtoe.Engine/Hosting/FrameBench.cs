using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Plumtoe.Engine;

/// <summary>
/// Timings and allocations of engine ticks, kept in arrays sized up front so that measuring allocates
/// nothing inside the measured span; summed up as the one JSON line the bench option prints. The line also
/// counts the methods compiled on the game thread while measuring: figures with none are warm (no frame
/// among them paid for compiling code), figures with some carry first-pass stalls. Each frame's allocation
/// is kept too, so that the line can tell steady frames that allocate from one frame that loads a scene
/// (the average alone cannot).
/// </summary>
public sealed class FrameBench
{
    /// <summary>The first frames warm up (JIT, caches, first scene) and are left out.</summary>
    public const int WarmUpFrames = 60;

    long[] ticks, bytes;
    int count;
    long allocated;
    int gen0, gen1, gen2;
    long jitMethods0, jitMethods;
    TimeSpan jitTime0, jitTime;

    public FrameBench(int expectedFrames)
    {
        ticks = new long[Math.Max(16, expectedFrames)];
        bytes = new long[ticks.Length];
    }

    public int Count => count;

    /// <summary>Called just before the first measured tick.</summary>
    public void Begin()
    {
        gen0 = GC.CollectionCount(0); gen1 = GC.CollectionCount(1); gen2 = GC.CollectionCount(2);
        jitMethods0 = jitMethods = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        jitTime0 = jitTime = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
    }

    public void Add(long elapsedTicks, long allocatedBytes)
    {
        if (count == ticks.Length)
        {
            Array.Resize(ref ticks, ticks.Length * 2);
            Array.Resize(ref bytes, ticks.Length);
        }
        bytes[count] = allocatedBytes;
        ticks[count++] = elapsedTicks;
        allocated += allocatedBytes;
        jitMethods = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        jitTime = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
    }

    /// <summary>Methods compiled on the game thread from the first measured frame to the last.</summary>
    public long CompiledMethods => jitMethods - jitMethods0;

    /// <summary>
    /// The bench line; <paramref name="draw"/> holds the whole-frame times and drawing allocations of a
    /// window run, when there is one.
    /// </summary>
    public string Line(string scene, WindowFrames? draw)
    {
        var drawMs = draw?.FrameMs;
        var ms = new double[count];
        for (int i = 0; i < count; i++) ms[i] = ticks[i] * 1000.0 / Stopwatch.Frequency;
        var sb = new StringBuilder();
        sb.Append("{\"scene\":").Append(System.Text.Json.JsonSerializer.Serialize(scene));
        sb.Append(",\"frames\":").Append(count);
        sb.Append(",\"frame_ms\":{\"median\":").Append(Num(Percentile(ms, 0.5))).Append(",\"p99\":").Append(Num(Percentile(ms, 0.99)))
          .Append(",\"max\":").Append(Num(count == 0 ? 0 : ms.Max())).Append('}');
        sb.Append(",\"alloc_bytes_per_frame\":").Append(Num(count == 0 ? 0 : (double)allocated / count));
        var perFrame = new double[count];
        int allocating = 0;
        for (int i = 0; i < count; i++)
        {
            perFrame[i] = bytes[i];
            if (bytes[i] > 0) allocating++;
        }
        sb.Append(",\"alloc\":{\"frames\":").Append(allocating).Append(",\"median\":").Append(Num(Percentile(perFrame, 0.5)))
          .Append(",\"p99\":").Append(Num(Percentile(perFrame, 0.99))).Append(",\"max\":").Append(Num(count == 0 ? 0 : perFrame.Max())).Append('}');
        sb.Append(",\"warm\":").Append(CompiledMethods == 0 ? "true" : "false");
        sb.Append(",\"jit\":{\"methods\":").Append(CompiledMethods).Append(",\"ms\":").Append(Num((jitTime - jitTime0).TotalMilliseconds)).Append('}');
        sb.Append(",\"gc\":{\"gen0\":").Append(GC.CollectionCount(0) - gen0).Append(",\"gen1\":").Append(GC.CollectionCount(1) - gen1)
          .Append(",\"gen2\":").Append(GC.CollectionCount(2) - gen2).Append('}');
        if (drawMs is { Count: > 0 })
        {
            var d = drawMs.Skip(drawMs.Count > WarmUpFrames ? WarmUpFrames : 0).ToArray();
            sb.Append(",\"draw_ms\":{\"median\":").Append(Num(Percentile(d, 0.5))).Append(",\"p99\":").Append(Num(Percentile(d, 0.99))).Append('}');
            sb.Append(",\"draw_alloc_bytes_per_frame\":").Append(Num(draw!.DrawnFrames == 0 ? 0 : (double)draw.DrawAllocatedBytes / draw.DrawnFrames));
        }
        return sb.Append('}').ToString();
    }

    /// <summary>The value below which the given share of the samples lie (the middle two averaged for an even median).</summary>
    public static double Percentile(double[] values, double share)
    {
        if (values.Length == 0) return 0;
        var s = (double[])values.Clone();
        Array.Sort(s);
        if (share == 0.5 && s.Length % 2 == 0) return (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
        int i = (int)Math.Ceiling(share * s.Length) - 1;
        return s[Math.Clamp(i, 0, s.Length - 1)];
    }

    static string Num(double v) => Math.Round(v, 4).ToString("0.####", CultureInfo.InvariantCulture);
}
