using NorvexVR.Engine;

/// <summary>Test component: key A plays "Sit", otherwise key B plays "Walk".</summary>
public class AvatarTest : Behaviour
{
    public Animation? ani;

    protected override void Start() => ani = GetComponent<Animation>();

    protected override void Update()
    {
        if (ani is null) return;
        if (Input.GetKeyDown(KeyCode.A)) ani.Play("Sit");
        else if (Input.GetKeyDown(KeyCode.B)) ani.Play("Walk");
    }
}
