/*
 * Calls parameterless methods of components by name, once or repeatedly, when scaled time reaches
 * their due time. Add finds the method by reflection and queues an entry; Tick, working on a copy
 * of the list, calls the entries that are due. Cancel and IsInvoking search the same list by
 * owner, where a null method name matches any call.
 */
using System.Reflection;

namespace Engine;

/// <summary>Scheduled calls of a component's methods by name, on the scaled clock.</summary>
internal static class Scheduler
{
    sealed class Entry
    {
        public required Behaviour owner;
        public required string method;
        public required MethodInfo info;
        public float due;
        public float rate;
        public bool cancelled;
    }

    static readonly List<Entry> entries = new();
    static readonly List<Entry> snapshot = new();

    internal static void Reset() { entries.Clear(); snapshot.Clear(); }

    internal static void Add(Behaviour owner, string method, float delay, float rate)
    {
        // The lookup misses methods with parameters and private methods declared on a base class.
        var info = owner.GetType().GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, Type.EmptyTypes, null);
        if (info == null)
        {
            Log.Warning($"Trying to invoke method {owner.GetType().Name}.{method}, which does not exist.");
            return;
        }
        entries.Add(new Entry { owner = owner, method = method, info = info, due = Time.time + Math.Max(0f, delay), rate = rate });
    }

    internal static void Cancel(Behaviour owner, string? method)
    {
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            var e = entries[i];
            if (e.owner == owner && (method == null || e.method == method))
            {
                // A running Tick may still hold this entry in its snapshot; the flag makes it skip
                // the call.
                e.cancelled = true;
                entries.RemoveAt(i);
            }
        }
    }

    internal static bool IsInvoking(Behaviour owner, string? method)
    {
        foreach (var e in entries)
            if (e.owner == owner && (method == null || e.method == method)) return true;
        return false;
    }

    internal static void Tick()
    {
        if (entries.Count == 0) return;
        snapshot.Clear();
        snapshot.AddRange(entries);
        foreach (var e in snapshot)
        {
            if (e.cancelled) continue;
            if (!e.owner.IsAlive()) { entries.Remove(e); continue; }
            if (Time.time < e.due) continue;
            // A repeat runs at most once per tick: with due 1.0, rate 0.5 and time 2.2 it is
            // called now and due becomes 1.5, so the next tick calls it again.
            if (e.rate > 0f) e.due += e.rate; else entries.Remove(e);
            try { e.info.Invoke(e.owner, null); }
            catch (TargetInvocationException ex)
            {
                Log.Error($"Scheduled call {e.owner.GetType().Name}.{e.method} failed: {ex.InnerException}");
            }
        }
    }
}
