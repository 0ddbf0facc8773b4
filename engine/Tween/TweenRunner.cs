namespace NorvexVR.Engine;

/// <summary>The running tweens of one engine run, advanced once per frame after Update and before LateUpdate.</summary>
internal sealed class TweenRunner
{
    readonly List<Tween> active = [];
    readonly Stack<Tween> pool = new();
    // Made up front: a tween started while the pass runs (a callback that chains the next tween) finds no finished
    // one in the pool yet, as those go back only after the pass; the reserve serves it instead of a new one.
    const int ReserveSize = 8;
    readonly Stack<Tween> reserve = new(ReserveSize);
    bool running;

    public TweenRunner()
    {
        for (int i = 0; i < ReserveSize; i++) reserve.Push(new Tween());
    }

    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in active) if (t.isActive) n++;
            return n;
        }
    }

    public int PooledCount => pool.Count;

    public Tween Rent()
    {
        var t = pool.Count > 0 ? pool.Pop() : reserve.Count > 0 ? reserve.Pop() : new Tween();
        t.Reset();
        active.Add(t);
        return t;
    }

    public void Run()
    {
        running = true;
        try
        {
            float scaled = Time.deltaTime, unscaled = Time.unscaledDeltaTime;
            // Tweens started by a callback during this pass join at the end of the list and first move next frame.
            int count = active.Count;
            for (int i = 0; i < count; i++)
            {
                var t = active[i];
                if (t.isActive) t.Advance(t.ignoreTimeScale ? unscaled : scaled);
            }
        }
        finally { running = false; }
        Sweep();
    }

    void Sweep()
    {
        int w = 0;
        for (int i = 0; i < active.Count; i++)
        {
            var t = active[i];
            if (t.isActive) active[w++] = t;
            else pool.Push(t);
        }
        active.RemoveRange(w, active.Count - w);
    }

    Tween[] killCopy = new Tween[16];
    bool killing;

    public int Kill(object targetOrId, bool complete)
    {
        int n = 0;
        // Over a copy, as a completion callback may start or kill tweens. The copy is kept for the next kill (a nested
        // kill makes its own), since scripts kill tweens every few frames (a name panel re-aimed as its member walks).
        int count = active.Count;
        bool nested = killing, mine = !nested && killCopy.Length >= count;
        Tween[] copy = mine ? killCopy : new Tween[Math.Max(count, 2 * killCopy.Length)];
        killing = true;
        try
        {
            active.CopyTo(copy);
            for (int i = 0; i < count; i++)
            {
                var t = copy[i];
                if (!t.isActive || !(Equals(t.id, targetOrId) || ReferenceEquals(t.target, targetOrId))) continue;
                t.Kill(complete);
                n++;
            }
        }
        finally
        {
            Array.Clear(copy, 0, count);
            if (!nested && !mine) killCopy = copy;
            killing = nested;
        }
        if (!running) Sweep();
        return n;
    }

    public int KillAll(bool complete)
    {
        int n = 0;
        foreach (var t in active.ToArray())
            if (t.isActive) { t.Kill(complete); n++; }
        if (!running) Sweep();
        return n;
    }

    public bool IsTweening(object targetOrId)
    {
        foreach (var t in active)
            if (t.isActive && t.isPlaying && (Equals(t.id, targetOrId) || ReferenceEquals(t.target, targetOrId))) return true;
        return false;
    }
}
