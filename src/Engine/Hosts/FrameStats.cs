using System.Globalization;

namespace Fernhollow.Engine.Hosts;

/// <summary>
/// Frame times, CPU time per frame (step and issuing the drawing) and draw calls of a measured window run, kept
/// in arrays made up front, summed up in one log line at its end. The first frames (start-up, first uploads) are left out.
/// </summary>
internal sealed class FrameStats(int capacity)
{
    private const int WarmUp = 60;

    private readonly double[] frameMs = new double[capacity];
    private readonly double[] cpuMs = new double[capacity];
    private readonly int[] drawCalls = new int[capacity];
    private int count;
    private int seen;

    public void Add(double frame, double cpu, int calls)
    {
        if (++seen <= WarmUp || count == frameMs.Length)
        {
            return;
        }

        frameMs[count] = frame;
        cpuMs[count] = cpu;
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
                split.Append(split.Length == 0 ? " (last frame: " : ", ").Append(passes[i].GetType().Name).Append(" ").Append(passCalls);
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

        var frames = frameMs.AsSpan(0, count).ToArray();
        var cpu = cpuMs.AsSpan(0, count).ToArray();
        var calls = drawCalls.AsSpan(0, count).ToArray();
        Array.Sort(frames);
        Array.Sort(cpu);
        Array.Sort(calls);
        double median = frames[count / 2];
        Engine.Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Frames: {count} measured; frame median {median:F2} ms ({1000.0 / median:F1} fps), p95 {frames[(int)(count * 0.95)]:F2} ms; CPU per frame median {cpu[count / 2]:F2} ms, p95 {cpu[(int)(count * 0.95)]:F2} ms; draw calls median {calls[count / 2]}, most {calls[^1]}{split}."));
    }
}
