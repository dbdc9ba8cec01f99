using System.Runtime.InteropServices;

namespace Cadenzo.Desktop;

/// <summary>Raises the calling thread's scheduling priority on Linux as far as the system allows
/// (real-time needs CAP_SYS_NICE or an RLIMIT_RTPRIO grant, a lower nice value RLIMIT_NICE). A
/// thread raised should sleep between short pieces of work (the input reader polls), so even a
/// real-time priority costs the machine next to nothing.</summary>
internal static partial class ThreadPriorityRaise
{
    private const int SchedFifo = 1;
    /// <summary>Threads and processes started from this one go back to ordinary scheduling.</summary>
    private const int SchedResetOnFork = 0x40000000;
    /// <summary>Low among real-time priorities (1–99): above every ordinary thread, below the system's own.</summary>
    private const int RealTimePriority = 10;
    private const int RaisedNice = -10;
    private const int PrioProcess = 0;

    [StructLayout(LayoutKind.Sequential)]
    private struct SchedParam { public int priority; }

    [LibraryImport("libc", EntryPoint = "sched_setscheduler", SetLastError = true)]
    private static partial int SetScheduler(int pid, int policy, ref SchedParam param);

    [LibraryImport("libc", EntryPoint = "setpriority", SetLastError = true)]
    private static partial int SetPriority(int which, int who, int priority);

    /// <summary>Raises the calling thread (pid 0 and who 0 name it on Linux) as <paramref name="wanted"/>
    /// asks; says how it ended up scheduled, for the log.</summary>
    public static string RaiseCurrentThread(ThreadScheduling wanted)
    {
        if (wanted == ThreadScheduling.Normal) return "normal priority";
        if (!OperatingSystem.IsLinux()) return "normal priority (raising it is done on Linux only)";
        try
        {
            if (wanted is ThreadScheduling.RealTime or ThreadScheduling.Best)
            {
                var param = new SchedParam { priority = RealTimePriority };
                if (SetScheduler(0, SchedFifo | SchedResetOnFork, ref param) == 0) return $"real-time priority {RealTimePriority}";
                if (wanted == ThreadScheduling.RealTime) return $"normal priority (real-time not allowed: errno {Marshal.GetLastPInvokeError()})";
            }
            if (SetPriority(PrioProcess, 0, RaisedNice) == 0) return $"raised priority (nice {RaisedNice})";
            return $"normal priority (not allowed to raise it: errno {Marshal.GetLastPInvokeError()})";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "normal priority (the C library's scheduling calls are not available)";
        }
    }
}
