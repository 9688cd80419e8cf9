using System.Runtime.InteropServices;

namespace Fernhollow.Engine.Hosts;

/// <summary>
/// CPU time used so far, in milliseconds: by the whole process (all its threads: the driver's drawing threads, the
/// garbage collector, HTTP) and by the calling thread alone (NaN where the system does not say).
/// </summary>
internal readonly record struct CpuTime(double ProcessMs, double ThreadMs)
{
    private const int ThreadClock = 3;

    public static CpuTime Read()
    {
        double process = Environment.CpuUsage.TotalTime.TotalMilliseconds;
        double thread = double.NaN;
        if (OperatingSystem.IsLinux())
        {
            try
            {
                if (clock_gettime(ThreadClock, out var ts) == 0)
                {
                    thread = (ts.Seconds * 1000.0) + (ts.Nanoseconds / 1e6);
                }
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                thread = double.NaN;
            }
        }

        return new CpuTime(process, thread);
    }

    [DllImport("libc", SetLastError = false)]
    private static extern int clock_gettime(int clock, out TimeSpec value);

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }
}
