namespace Dll_Project;

/// <summary>A hosted script whose Update calls the base once per entry and counts its entries.</summary>
public class BaseCaller : DllGenerateBase
{
    public int Entries;

    public override void Update()
    {
        Entries++;
        base.Update();
    }
}
