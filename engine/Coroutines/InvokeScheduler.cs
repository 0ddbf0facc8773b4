/*
 * Calls parameterless methods on behaviours after a delay, once or repeatedly. Add resolves the
 * method and puts an entry in a separate list; Run merges that list, calls what is due and then
 * removes cancelled entries. Called methods may add or cancel freely, because entries does not
 * change size during the walk.
 */
using System.Reflection;

namespace NorvexVR.Engine;

/// <summary>Delayed and repeating calls by method name, run after Update.</summary>
internal sealed class InvokeScheduler
{
    sealed class Entry
    {
        public required Behaviour Owner;
        public required string Name;
        public required MethodInfo Method;
        public double Due;
        /// <summary>
        /// Zero or less means a single call.
        /// </summary>
        public float Rate;
        public bool Cancelled;
    }

    readonly List<Entry> entries = new();
    /// <summary>
    /// Entries added during Run wait here until the next Run.
    /// </summary>
    readonly List<Entry> added = new();

    public void Add(Behaviour owner, string name, float time, float rate)
    {
        var m = MethodCache.FindNoArg(owner.GetType(), name);
        if (m is null)
        {
            Debug.LogError($"Trying to Invoke method: {owner.GetType().Name}.{name} couldn't be called.");
            return;
        }
        added.Add(new Entry { Owner = owner, Name = name, Method = m, Due = Time.timeAsDouble + Math.Max(0f, time), Rate = rate });
    }

    // Both lists are walked one after the other without a list of lists: scripts cancel and ask often (every member list).
    public void Cancel(Behaviour owner, string? name)
    {
        Cancel(entries, owner, name);
        Cancel(added, owner, name);
    }

    /// <summary>
    /// Only marks the entries, since this may be called from a method that Run is invoking; Run
    /// removes them after its walk.
    /// </summary>
    static void Cancel(List<Entry> list, Behaviour owner, string? name)
    {
        foreach (var e in list)
            if (ReferenceEquals(e.Owner, owner) && (name is null || e.Name == name)) e.Cancelled = true;
    }

    public bool IsInvoking(Behaviour owner, string? name) => IsInvoking(entries, owner, name) || IsInvoking(added, owner, name);

    static bool IsInvoking(List<Entry> list, Behaviour owner, string? name)
    {
        foreach (var e in list)
            if (!e.Cancelled && ReferenceEquals(e.Owner, owner) && (name is null || e.Name == name)) return true;
        return false;
    }

    public void Run()
    {
        if (added.Count > 0) { entries.AddRange(added); added.Clear(); }
        if (entries.Count == 0) return;
        double now = Time.timeAsDouble;
        bool removeAny = false;
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.Cancelled || e.Owner.destroyed) { e.Cancelled = true; removeAny = true; continue; }
            if (now < e.Due) continue;
            // Due moves on from its old value, not from now, so delays do not add up. With Due
            // 2.0, Rate 0.5 and now 3.1, this Run calls once and sets 2.5; later Runs catch up one
            // call at a time. A single call is marked before it is made, so IsInvoking no longer
            // reports it inside the method.
            if (e.Rate > 0f) e.Due += e.Rate;
            else { e.Cancelled = true; removeAny = true; }
            try { e.Method.Invoke(e.Owner, null); }
            catch (TargetInvocationException ex) { Debug.LogException(ex.InnerException ?? ex); }
        }
        if (removeAny) entries.RemoveAll(e => e.Cancelled);
    }
}
