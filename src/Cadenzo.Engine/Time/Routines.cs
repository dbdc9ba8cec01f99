using System.Collections;

namespace Cadenzo.Engine;

/// <summary>Handle of a running timed routine.</summary>
public sealed class Coroutine
{
    internal readonly Stack<IEnumerator> stack = new();
    internal Component? owner;
    internal object? waitingOn;
    internal double resumeAt;
    internal bool done;
    internal int startFrame;

    public bool IsDone => done;
}

/// <summary>Wait this many seconds of scaled time (stopped while the time scale is 0).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float seconds { get; } = seconds;
}

/// <summary>Wait this many seconds of real time (runs on while the time scale is 0).</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float seconds { get; } = seconds;
}

/// <summary>Anything a routine can wait on until it reports done (web requests use this).</summary>
public interface IYieldInstruction
{
    bool keepWaiting { get; }
}

/// <summary>Wait until a condition holds.</summary>
public sealed class WaitUntil(Func<bool> predicate) : IYieldInstruction
{
    public bool keepWaiting => !predicate();
}

/// <summary>
/// The scheduler of timed routines. A routine is an iterator: yielding null waits one frame,
/// <see cref="WaitForSeconds"/> and <see cref="WaitForSecondsRealtime"/> wait, yielding another
/// <see cref="Coroutine"/> or an iterator waits until it completes, and an
/// <see cref="IYieldInstruction"/> waits until it no longer keeps waiting. Routines run until their
/// first yield when started and resume after the frame's Update calls, in the order they started.
/// </summary>
internal static class Routines
{
    private sealed class State
    {
        public readonly List<Coroutine> running = new();
        public readonly List<Coroutine> snapshot = new();
    }

    private static readonly ContextSlot<State> state = new();

    private static List<Coroutine> running => state.Value.running;
    private static List<Coroutine> snapshot => state.Value.snapshot;

    private static readonly ResetRegistration resetRegistered = StaticReset.Register(Reset);

    internal static void Reset() => running.Clear();

    public static Coroutine Start(Component owner, IEnumerator routine)
    {
        var co = new Coroutine { owner = owner, startFrame = Time.frameCount };
        if (owner.IsDestroyed || !owner.gameObject.activeInHierarchy)
        {
            Log.Error($"Routine cannot be started on '{owner.gameObject.name}': the object is inactive.");
            co.done = true;
            return co;
        }
        co.stack.Push(routine);
        running.Add(co);
        Step(co);
        return co;
    }

    public static void Stop(Coroutine? co)
    {
        if (co == null) return;
        co.done = true;
        co.stack.Clear();
    }

    public static void StopAll(Component owner)
    {
        foreach (var co in running)
            if (co.owner == owner) Stop(co);
    }

    public static void StopAllIn(GameObject go)
    {
        foreach (var co in running)
            if (co.owner != null && co.owner.gameObject == go) Stop(co);
    }

    /// <summary>Resumes every routine whose wait is over. Called once per frame by the frame loop.</summary>
    public static void ResumeAll()
    {
        if (running.Count == 0) return;
        snapshot.Clear();
        snapshot.AddRange(running);
        foreach (var co in snapshot)
        {
            if (co.done) continue;
            if (co.owner != null && (co.owner.IsDestroyed || !co.owner.gameObject.activeInHierarchy)) { Stop(co); continue; }
            if (IsWaiting(co)) continue;
            Step(co);
            if (co.done) ResumeWaitersOf(co);
        }
        running.RemoveAll(static c => c.done);
    }

    /// <summary>A routine waiting on one that just finished goes on in the same frame.</summary>
    private static void ResumeWaitersOf(Coroutine finished)
    {
        for (int i = 0; i < running.Count; i++)
        {
            var w = running[i];
            if (w.done || w.waitingOn != finished) continue;
            Step(w);
            if (w.done) ResumeWaitersOf(w);
        }
    }

    private static bool IsWaiting(Coroutine co)
    {
        switch (co.waitingOn)
        {
            case null: return co.startFrame == Time.frameCount;
            case WaitForSeconds: return Time.timeAsDouble < co.resumeAt;
            case WaitForSecondsRealtime: return Time.realtimeSinceStartupAsDouble < co.resumeAt;
            case Coroutine other: return !other.done;
            case IYieldInstruction instr: return instr.keepWaiting;
            default: return false;
        }
    }

    private static void Step(Coroutine co)
    {
        co.waitingOn = null;
        co.resumeAt = 0;
        while (co.stack.Count > 0)
        {
            var top = co.stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Error($"Routine on '{co.owner?.gameObject.name}' failed: {e.GetType().Name}: {e.Message}");
                Stop(co);
                return;
            }
            if (co.done) return;
            if (!moved) { co.stack.Pop(); continue; }
            switch (top.Current)
            {
                case null:
                    co.waitingOn = null;
                    co.resumeAt = 0;
                    co.startFrame = Time.frameCount;
                    return;
                case WaitForSeconds w:
                    co.waitingOn = w;
                    co.resumeAt = Time.timeAsDouble + w.seconds;
                    return;
                case WaitForSecondsRealtime w:
                    co.waitingOn = w;
                    co.resumeAt = Time.realtimeSinceStartupAsDouble + w.seconds;
                    return;
                case Coroutine other:
                    if (other.done) continue;
                    co.waitingOn = other;
                    return;
                case IEnumerator nested:
                    co.stack.Push(nested);
                    continue;
                case IYieldInstruction instr:
                    if (!instr.keepWaiting) continue;
                    co.waitingOn = instr;
                    return;
                default:
                    co.waitingOn = null;
                    co.startFrame = Time.frameCount;
                    return;
            }
        }
        co.done = true;
    }
}
