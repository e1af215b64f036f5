/*
 * Runs enumerator routines in steps, each yielded value deciding when the next step comes. Start
 * runs a routine at once up to its first wait; after that, Resume, called with a phase, picks the
 * coroutines waiting in that phase, asks IsReady, and hands the ready ones to Advance. Advance
 * moves the innermost enumerator on and records the new wait in the Coroutine itself. Stopping
 * only sets IsDone, so finished entries stay in the list until Compact drops them.
 */
using System.Collections;

namespace CarpetRails.Engine;

/// <summary>Wait this many seconds of scaled game time.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Wait this many seconds of real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Wait until the frame has been drawn.</summary>
public sealed class WaitForEndOfFrame;

/// <summary>Wait until the next physics step has run.</summary>
public sealed class WaitForFixedUpdate;

/// <summary>Wait until a condition holds; checked once a frame.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>A running routine, owned by the component that started it.</summary>
public sealed class Coroutine
{
    internal readonly Component Owner;
    /// <summary>
    /// Kept apart from the stack so that stopping by enumerator still matches while nested routines
    /// are on top of it.
    /// </summary>
    internal readonly IEnumerator Root;
    internal readonly string MethodName;
    /// <summary>
    /// The top is the enumerator now running; those below wait for it to finish. The root lies at
    /// the bottom.
    /// </summary>
    internal readonly Stack<IEnumerator> Stack = new();
    internal CoroutinePhase WaitPhase;
    /// <summary>
    /// Measured on the unscaled clock when Realtime is set, otherwise on the scaled one.
    /// </summary>
    internal float ResumeTime;
    internal bool Realtime;
    internal int YieldFrame;
    internal Coroutine WaitingFor;
    internal Func<bool> Until;

    public bool IsDone { get; internal set; }

    internal Coroutine(Component owner, IEnumerator root, string methodName)
    {
        Owner = owner;
        Root = root;
        MethodName = methodName;
        Stack.Push(root);
    }
}

internal enum CoroutinePhase { Update, FixedUpdate, EndOfFrame }

internal sealed class CoroutineScheduler(World world)
{
    private readonly List<Coroutine> _running = new();

    public int Count => _running.Count(c => !c.IsDone);

    public Coroutine Start(Component owner, IEnumerator routine, string name)
    {
        if (routine == null) return null;
        if (!owner.GameObject.ActiveInHierarchy || owner.IsDestroyed)
        {
            world.Log.Write(LogLevel.Error, $"Coroutine couldn't be started because the game object '{owner.Name}' is inactive!");
            return null;
        }
        var co = new Coroutine(owner, routine, name);
        // Listed before its first step, so code inside that step can already stop it by name or
        // enumerator.
        _running.Add(co);
        Advance(co);
        // The result may already be done if the routine never waited; a coroutine that yields it
        // then just passes its next ready check.
        return co;
    }

    public void Stop(Component owner, Coroutine co)
    {
        if (co != null && co.Owner == owner) co.IsDone = true;
    }

    /// <summary>
    /// Matches only the enumerator handed to Start; one nested inside a routine cannot be stopped
    /// by itself.
    /// </summary>
    public void Stop(Component owner, IEnumerator routine)
    {
        foreach (Coroutine co in _running)
            if (co.Owner == owner && co.Root == routine) co.IsDone = true;
    }

    public void Stop(Component owner, string name)
    {
        foreach (Coroutine co in _running)
            if (co.Owner == owner && co.MethodName == name) co.IsDone = true;
    }

    public void StopAll(Component owner)
    {
        foreach (Coroutine co in _running)
            if (co.Owner == owner) co.IsDone = true;
    }

    public void Resume(CoroutinePhase phase)
    {
        // The count is taken first, so coroutines started by a step in this pass are not visited
        // until a later pass. An index loop is used because such starts append to the list, which
        // would break a foreach.
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            Coroutine co = _running[i];
            if (co.IsDone || co.WaitPhase != phase) continue;
            if (co.Owner.IsDestroyed || !co.Owner.GameObject.ActiveInHierarchy)
            {
                // Ends it for good: switching the object back on does not continue the routine.
                // Coroutines waiting for this one are released, since they look only at IsDone.
                co.IsDone = true;
                continue;
            }
            if (IsReady(co)) Advance(co);
        }
    }

    private bool IsReady(Coroutine co)
    {
        TimeState t = world.Time;
        // No frame check applies here, so a waiter listed after the coroutine it waits for can go
        // on in the same pass in which that one ends.
        if (co.WaitingFor != null) return co.WaitingFor.IsDone;
        if (co.Until != null) return co.Until();
        if (co.WaitPhase == CoroutinePhase.Update)
        {
            // Holds a time wait or plain yield over to a later frame: yielded in frame 10, it is
            // first ready in frame 11, even with a wait of zero seconds.
            if (co.YieldFrame >= t.FrameCount) return false;
            // The small margin absorbs float rounding in the summed frame times: with a resume
            // time of 0.5, a clock at 0.499995 already counts as reached.
            return co.Realtime ? t.UnscaledTime >= co.ResumeTime : t.Time >= co.ResumeTime - 1e-5f;
        }
        // The physics and end-of-frame phases need no more than the matching Resume call.
        return true;
    }

    /// <summary>
    /// Loops until the routine truly waits or ends. Entering a nested enumerator and returning from
    /// a finished one both continue at once, so neither costs a frame.
    /// </summary>
    private void Advance(Coroutine co)
    {
        while (!co.IsDone)
        {
            IEnumerator top = co.Stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                // An exception ends the whole coroutine, outer enumerators included; they get no
                // chance to catch it.
                co.IsDone = true;
                world.ReportException(co.Owner, "coroutine", e);
                return;
            }
            // The body may have stopped its own coroutine during MoveNext; what it yielded is then
            // ignored.
            if (co.IsDone) return;
            if (!more)
            {
                co.Stack.Pop();
                if (co.Stack.Count == 0) { co.IsDone = true; return; }
                continue;
            }
            // Clears the previous wait in full, because IsReady tests WaitingFor and Until before
            // anything else. The zero resume time leaves a plain yield held back by the frame
            // check alone.
            co.WaitingFor = null;
            co.Until = null;
            co.Realtime = false;
            co.ResumeTime = 0f;
            co.YieldFrame = world.Time.FrameCount;
            co.WaitPhase = CoroutinePhase.Update;
            switch (top.Current)
            {
                // A value that matches no case behaves the same way and waits for the next frame.
                case null:
                    break;
                case WaitForSeconds w:
                    co.ResumeTime = world.Time.Time + w.Seconds;
                    // A wait of zero or less still lasts until the next frame.
                    break;
                case WaitForSecondsRealtime w:
                    co.Realtime = true;
                    co.ResumeTime = world.Time.UnscaledTime + w.Seconds;
                    break;
                case WaitForEndOfFrame:
                    co.WaitPhase = CoroutinePhase.EndOfFrame;
                    break;
                case WaitForFixedUpdate:
                    co.WaitPhase = CoroutinePhase.FixedUpdate;
                    break;
                case WaitUntil u:
                    co.Until = u.Condition;
                    break;
                case Coroutine other:
                    co.WaitingFor = other;
                    break;
                case IEnumerator nested:
                    co.Stack.Push(nested);
                    continue;
            }
            return;
        }
    }

    /// <summary>
    /// Must not run during Resume: removal shifts the entries while that loop still relies on its
    /// index and saved count.
    /// </summary>
    public void Compact() => _running.RemoveAll(c => c.IsDone);
}
