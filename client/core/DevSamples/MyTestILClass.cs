using NorvexVR.Engine;

/// <summary>Test class for calls from the scripts: a script that overrides these never reaches the host's bodies.</summary>
public class MyTestILClass : Behaviour
{
    internal const string FailNotice = "Script host test: the host's own body ran, fail!";

    public int TestInt = 2;
    public Text? ShowTex;

    /// <summary>Nested class the scripts reach through the host.</summary>
    public class MyTestNestClass
    {
        public void TestFunc() => Debug.Log(FailNotice);
    }

    public void ILTestFunc()
    {
        Debug.Log(FailNotice);
        if (ShowTex is not null) ShowTex.text = FailNotice;
        ILTestFunc2(0, 0, 0, 0, 0);
        ILTestFunc3(0, 0, 0, 0, 0);
    }

    public void ILTestFunc1() { }

    public void ILTestFunc2(int a, int b, int c, int d, int e) => Debug.Log("ILTestFunc2 fail!");

    public int ILTestFunc3(int a, int b, int c, int d, int e)
    {
        Debug.Log("ILTestFunc3 fail!");
        return 0;
    }
}
