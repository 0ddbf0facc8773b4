using System.Collections;

namespace NorvexVR.Engine;

/// <summary>A wait polled once per frame until <see cref="keepWaiting"/> is false.</summary>
public abstract class CustomYieldInstruction : IEnumerator
{
    public abstract bool keepWaiting { get; }
    public object? Current => null;
    public bool MoveNext() => keepWaiting;
    public virtual void Reset() { }
}
