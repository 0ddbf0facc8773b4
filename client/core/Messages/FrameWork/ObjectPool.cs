namespace FrameWork;

/// <summary>A growable pool of reusable objects; every operation takes the pool's lock.</summary>
public class ObjectPool<T> where T : new()
{
    readonly object gate = new();
    protected int mGrowSize;
    protected T[]? mPool;
    protected int mNextIndex;

    public ObjectPool(int size) : this(size, 20) { }

    public ObjectPool(int size, int growSize)
    {
        mGrowSize = growSize;
        Resize(size, false);
    }

    public int Length
    {
        get { lock (gate) return mPool?.Length ?? 0; }
    }

    public int Available
    {
        get { lock (gate) return (mPool?.Length ?? 0) - mNextIndex; }
    }

    public int Allocated
    {
        get { lock (gate) return mNextIndex; }
    }

    /// <summary>Hands out a pooled object, growing the pool when it runs dry; default when it cannot grow.</summary>
    public T? Allocate()
    {
        lock (gate)
        {
            int length = mPool?.Length ?? 0;
            if (mNextIndex >= length)
            {
                if (mGrowSize < 1) return default;
                Resize(length + mGrowSize, true);
                length = mPool!.Length;
            }
            if (mNextIndex < 0 || mNextIndex >= length) return default;
            return mPool![mNextIndex++];
        }
    }

    /// <summary>Takes an object back; ignored when nothing is handed out.</summary>
    public void Release(T obj)
    {
        lock (gate)
        {
            if (mNextIndex < 1) return;
            mPool![--mNextIndex] = obj;
        }
    }

    /// <summary>Refills every slot with a fresh object and marks all as available.</summary>
    public void Reset()
    {
        lock (gate)
        {
            Resize(mPool?.Length ?? mGrowSize, false);
            mNextIndex = 0;
        }
    }

    /// <summary>Makes the pool <paramref name="size"/> slots long, keeping the first objects when asked; new slots get fresh objects.</summary>
    public void Resize(int size, bool copyExisting)
    {
        lock (gate)
        {
            var pool = new T[Math.Max(0, size)];
            int from = 0;
            if (copyExisting && mPool is not null)
            {
                from = Math.Min(mPool.Length, pool.Length);
                Array.Copy(mPool, pool, from);
            }
            for (int i = from; i < pool.Length; i++) pool[i] = new T();
            mPool = pool;
        }
    }
}
