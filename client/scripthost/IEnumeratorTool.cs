using NorvexVR.Engine;

/// <summary>Shares one end-of-frame wait among scripts' routines.</summary>
public class IEnumeratorTool : SingletonComponent<IEnumeratorTool>
{
    private readonly WaitForEndOfFrame m_WaitForEndOfFrame = new();

    /// <summary>The same wait instruction on every read.</summary>
    public WaitForEndOfFrame waitForEndOfFrame => m_WaitForEndOfFrame;
}
