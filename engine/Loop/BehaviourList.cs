namespace NorvexVR.Engine;

/// <summary>
/// The behaviours that receive one callback, in registration order. Removal leaves a hole that is
/// compacted after the pass, so the list can change while it is being walked.
/// </summary>
internal sealed class BehaviourList(int slot)
{
    Behaviour?[] items = new Behaviour?[64];
    int count;
    int holes;
    int walking;

    public int Count => count - holes;

    public void Add(Behaviour b)
    {
        if (b.listSlots[slot] >= 0) return;
        if (count == items.Length) Array.Resize(ref items, count * 2);
        b.listSlots[slot] = count;
        items[count++] = b;
    }

    public void Remove(Behaviour b)
    {
        int i = b.listSlots[slot];
        if (i < 0) return;
        items[i] = null;
        b.listSlots[slot] = -1;
        holes++;
        if (walking == 0) Compact();
    }

    /// <summary>Calls <paramref name="call"/> on each entry present when the walk began and still registered.</summary>
    public void ForEach(Action<Behaviour> call)
    {
        walking++;
        int n = count;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var b = items[i];
                if (b is null) continue;
                try { call(b); }
                catch (Exception e) { Debug.LogException(e); }
            }
        }
        finally
        {
            if (--walking == 0 && holes > 0) Compact();
        }
    }

    void Compact()
    {
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            var b = items[r];
            if (b is null) continue;
            b.listSlots[slot] = w;
            items[w++] = b;
        }
        Array.Clear(items, w, count - w);
        count = w;
        holes = 0;
    }
}
