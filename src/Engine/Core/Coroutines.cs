/*
 * Runs game sequences written as C# iterators, stepping them on the calling thread instead of
 * giving each its own. Coroutines.Start runs a routine at once up to its first wait; Tick later
 * polls what each running sequence waits on and passes the ready ones to Advance. Advance calls
 * MoveNext and keeps the yielded value in waitingOn, which IsReady interprets. A sequence leaves
 * the shared running list when it finishes, fails, is stopped, or Tick finds its owner dead or
 * inactive.
 */
using System.Collections;

namespace Engine;

/// <summary>A running timed sequence, owned by a component; it stops with its owner.</summary>
public sealed class Coroutine
{
    internal Behaviour owner = null!;   // set by Coroutines.Start, the only maker
    /// <summary>
    /// Innermost routine on top: a yielded IEnumerator is pushed, and its caller resumes once it is
    /// popped.
    /// </summary>
    internal readonly Stack<IEnumerator> stack = new();
    internal object? waitingOn;
    public bool IsDone { get; internal set; }
}

/// <summary>What a timed sequence can wait for. <c>yield return null</c> waits one frame.</summary>
public abstract class Wait
{
    /// <summary>
    /// Runs each time the wait is yielded, so a timed wait yielded again starts afresh; two
    /// sequences sharing one instance share its deadline.
    /// </summary>
    internal virtual void Begin() { }
    internal abstract bool Ready { get; }

    /// <summary>Waits for scaled seconds (stands still while the time scale is 0).</summary>
    public static Wait Seconds(float seconds) => new WaitSeconds(seconds, false);
    /// <summary>Waits for real seconds, whatever the time scale.</summary>
    public static Wait RealSeconds(float seconds) => new WaitSeconds(seconds, true);
    public static Wait Until(Func<bool> condition) => new WaitCondition(condition, true);
    public static Wait While(Func<bool> condition) => new WaitCondition(condition, false);
    /// <summary>Waits until the next physics step has run.</summary>
    public static Wait FixedStep() => new WaitFixed();

    sealed class WaitSeconds : Wait
    {
        readonly float seconds; readonly bool real; float until;
        public WaitSeconds(float s, bool r) { seconds = s; real = r; }
        /// <summary>
        /// At time 10, Seconds(2) gives until = 12, and the first Tick that sees 12 or more resumes
        /// the routine.
        /// </summary>
        internal override void Begin() => until = (real ? Time.unscaledTime : Time.time) + seconds;
        internal override bool Ready => (real ? Time.unscaledTime : Time.time) >= until;
    }

    sealed class WaitCondition : Wait
    {
        readonly Func<bool> cond; readonly bool until;
        public WaitCondition(Func<bool> c, bool u) { cond = c; until = u; }
        /// <summary>
        /// Until passes true and While passes false, so one comparison serves both.
        /// </summary>
        internal override bool Ready => cond() == until;
    }

    sealed class WaitFixed : Wait
    {
        float at;
        internal override void Begin() => at = Time.fixedTime;
        /// <summary>
        /// Strictly greater, because fixedTime equals the stored value until another step advances
        /// it.
        /// </summary>
        internal override bool Ready => Time.fixedTime > at;
    }
}

internal static class Coroutines
{
    static readonly List<Coroutine> running = new();
    static readonly List<Coroutine> snapshot = new();

    internal static void Reset() { running.Clear(); snapshot.Clear(); }

    internal static Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var co = new Coroutine { owner = owner };
        co.stack.Push(routine);
        running.Add(co);
        // Runs the first stretch before returning, so a routine without waits comes back with
        // IsDone already true.
        Advance(co);
        return co;
    }

    internal static void Stop(Coroutine? co)
    {
        if (co == null || co.IsDone) return;
        co.IsDone = true;
        co.stack.Clear();
        running.Remove(co);
    }

    internal static void StopAll(Behaviour owner)
    {
        // Backwards, so RemoveAt shifts only entries already visited.
        for (int i = running.Count - 1; i >= 0; i--)
        {
            var co = running[i];
            if (co.owner != owner) continue;
            co.IsDone = true;
            co.stack.Clear();
            running.RemoveAt(i);
        }
    }

    /// <summary>Stops every sequence owned by a component of this object or below it.</summary>
    internal static void StopAllUnder(GameObject go)
    {
        for (int i = running.Count - 1; i >= 0; i--)
        {
            var co = running[i];
            var ot = co.owner.gameObject?.transform;
            if (ot == null || !ot.IsChildOf(go.transform)) continue;
            co.IsDone = true;
            co.stack.Clear();
            running.RemoveAt(i);
        }
    }

    internal static void Tick()
    {
        if (running.Count == 0) return;
        snapshot.Clear();
        // Routines may start or stop sequences as they run, which would break a loop over the list
        // itself; one started here is first polled at the next Tick.
        snapshot.AddRange(running);
        foreach (var co in snapshot)
        {
            if (co.IsDone) continue;
            if (!co.owner.IsAlive() || co.owner.gameObject == null || !co.owner.gameObject.activeInHierarchy)
            {
                // Inactivity ends the sequence for good: reactivating the owner does not resume
                // it.
                Stop(co);
                continue;
            }
            if (!IsReady(co.waitingOn)) continue;
            Advance(co);
        }
    }

    static bool IsReady(object? w) => w switch
    {
        null => true,
        Wait wait => wait.Ready,
        Coroutine other => other.IsDone,
        AsyncLoad op => op.isDone,
        _ => true,
    };

    static void Advance(Coroutine co)
    {
        co.waitingOn = null;
        while (co.stack.Count > 0 && !co.IsDone)
        {
            var top = co.stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Error($"Timed sequence of '{co.owner?.name}' ({co.owner?.GetType().Name}) failed: {e}");
                Stop(co);
                return;
            }
            // The routine may have stopped itself inside MoveNext; its stack is then empty and Pop
            // would throw.
            if (co.IsDone) return;
            if (!more) { co.stack.Pop(); continue; }

            var y = top.Current;
            if (y is IEnumerator nested) { co.stack.Push(nested); continue; }
            if (y is Wait w) w.Begin();
            co.waitingOn = y;
            // Waiting on an already finished sequence costs no frame.
            if (y is Coroutine c && c.IsDone) continue;
            return;
        }
        if (co.stack.Count == 0) { co.IsDone = true; running.Remove(co); }
    }
}
