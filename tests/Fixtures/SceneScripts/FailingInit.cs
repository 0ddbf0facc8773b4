namespace Dll_Project;

/// <summary>A hosted script class whose first call fails.</summary>
public class FailingInit : DllGenerateBase
{
    public override void Init() => throw new InvalidOperationException("init refused");
}
