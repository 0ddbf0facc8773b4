using NorvexVR.Engine;

namespace HotFix_Project;

/// <summary>A script class overriding host virtuals; the engine calls it through its host base.</summary>
public class CountingBehaviour : Behaviour
{
    public int Awakes;
    public int Updates;

    protected override void Awake() => Awakes++;

    protected override void Update()
    {
        Updates++;
        base.Update();
    }
}
