using System.Globalization;

namespace Fernhollow.Engine.Hosts;

/// <summary>
/// The frames of a measured window run, kept in arrays made up front and summed up in one log line at its end: the
/// frame's time (from the start of its input to the frame shown), the present's time, the CPU time the frame cost
/// the whole process (all threads) and the main thread alone, and the draws it issued. The first frames (start-up,
/// first uploads) are left out, and so is the screenshot's own frame.
/// </summary>
internal sealed class FrameStats(int capacity)
{
    private const int WarmUp = 60;

    private readonly double[] frameMs = new double[capacity];
    private readonly double[] presentMs = new double[capacity];
    private readonly double[] processCpuMs = new double[capacity];
    private readonly double[] mainCpuMs = new double[capacity];
    private readonly int[] drawCalls = new int[capacity];
    private int count;
    private int seen;

    public void Add(double frame, double present, double processCpu, double mainCpu, int calls)
    {
        if (++seen <= WarmUp || count == frameMs.Length)
        {
            return;
        }

        frameMs[count] = frame;
        presentMs[count] = present;
        processCpuMs[count] = processCpu;
        mainCpuMs[count] = mainCpu;
        drawCalls[count] = calls;
        count++;
    }

    public void Log(RenderPassList passes)
    {
        var split = new System.Text.StringBuilder();
        for (int i = 0; i < passes.Count; i++)
        {
            int passCalls = passes[i] switch
            {
                World.WorldRenderPass w => w.DrawCalls,
                UI.UiRenderPass u => u.DrawCalls,
                _ => -1,
            };
            if (passCalls >= 0)
            {
                split.Append(split.Length == 0 ? " (last frame: " : ", ").Append(passes[i].GetType().Name).Append(' ').Append(passCalls);
            }
        }

        if (split.Length > 0)
        {
            split.Append(')');
        }

        if (count == 0)
        {
            return;
        }

        var frames = Sorted(frameMs);
        var present = Sorted(presentMs);
        var process = Sorted(processCpuMs);
        var main = Sorted(mainCpuMs);
        var calls = drawCalls.AsSpan(0, count).ToArray();
        Array.Sort(calls);
        double median = frames[count / 2];
        string mainText = double.IsNaN(main[0]) ? "main thread not measured here" : string.Create(CultureInfo.InvariantCulture, $"main thread median {main[count / 2]:F2} ms, p95 {At(main, 0.95):F2} ms");
        Engine.Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Frames: {count} measured; frame (input to shown) median {median:F2} ms, p95 {At(frames, 0.95):F2} ms, p99 {At(frames, 0.99):F2} ms, worst {frames[^1]:F2} ms; present median {present[count / 2]:F2} ms, p95 {At(present, 0.95):F2} ms; CPU per frame, all threads median {process[count / 2]:F2} ms, p95 {At(process, 0.95):F2} ms, {mainText}; draws issued (estimate: meshes, label text, UI texture or clip changes) median {calls[count / 2]}, most {calls[^1]}{split}."));
    }

    private double[] Sorted(double[] values)
    {
        var copy = values.AsSpan(0, count).ToArray();
        Array.Sort(copy);
        return copy;
    }

    private double At(double[] sorted, double quantile) => sorted[Math.Min(count - 1, (int)(count * quantile))];
}
