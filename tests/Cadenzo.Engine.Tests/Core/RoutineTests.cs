/*
 * Checks how coroutines wait, chain and end. Routines are started on an empty Host component and
 * write to a local list, and the tests step frames and compare what has been logged. A label
 * appears only once its wait is over, so the list shows both order and absence.
 */
using System.Collections;
using Cadenzo.Engine;
using Cadenzo.Testing;

namespace Cadenzo.Engine.Tests.Core;

public class RoutineTests : EngineTest
{
    private sealed class Host : Component { }

    private static IEnumerator Wait(object instruction, List<string> log, string label)
    {
        yield return instruction;
        log.Add(label);
    }

    [Fact]
    public void Scaled_wait_stops_at_time_scale_zero_while_real_wait_runs_on()
    {
        var host = new GameObject("host").AddComponent<Host>();
        var log = new List<string>();
        host.StartCoroutine(Wait(new WaitForSeconds(0.5f), log, "scaled"));
        host.StartCoroutine(Wait(new WaitForSecondsRealtime(0.5f), log, "real"));
        Time.timeScale = 0f;
        // The real wait ends inside these 0.8 s, while the scaled one makes no progress at all. It
        // therefore still needs its whole 0.5 s, which the 30 later frames (0.6 s) cover.
        Steps(40, 0.02); // 0.8 s of real time
        Assert.Equal(["real"], log);
        Time.timeScale = 1f;
        Steps(30, 0.02);
        Assert.Equal(["real", "scaled"], log);
    }

    [Fact]
    public void Yield_null_waits_one_frame_and_routines_can_wait_for_each_other()
    {
        var host = new GameObject("host").AddComponent<Host>();
        var log = new List<string>();
        IEnumerator Inner()
        {
            log.Add("inner start");
            yield return null;
            log.Add("inner end");
        }
        IEnumerator Outer()
        {
            var inner = host.StartCoroutine(Inner());
            yield return inner;
            log.Add("outer after inner");
        }
        host.StartCoroutine(Outer());
        // StartCoroutine runs a routine at once up to its first yield, so both routines have begun
        // before any frame.
        Assert.Equal(["inner start"], log);
        Step();
        // The outer routine resumes in the same frame in which the inner one ends, not one frame
        // later.
        Assert.Equal(["inner start", "inner end", "outer after inner"], log);
    }

    [Fact]
    public void Routines_end_with_their_component_and_can_be_stopped_by_handle()
    {
        var go = new GameObject("host");
        var host = go.AddComponent<Host>();
        var log = new List<string>();
        var stopped = host.StartCoroutine(Wait(new WaitForSeconds(0.1f), log, "stopped"));
        host.StartCoroutine(Wait(new WaitForSeconds(0.1f), log, "destroyed"));
        host.StopCoroutine(stopped);
        GameObject.Destroy(go);
        // These frames must cover more than the 0.1 s waits, or an empty log would prove nothing.
        Steps(20);
        Assert.Empty(log);
        // A stopped handle counts as done although its routine never reached the end.
        Assert.True(stopped.IsDone);
    }
}
