using NorvexVR.Engine;

/// <summary>Test component: turns its object about the vertical axis at 100 degrees per second.</summary>
public class Rotate : Behaviour
{
    public Vector3 angle;

    protected override void Start() => angle = transform.eulerAngles;

    protected override void Update()
    {
        angle.y += Time.deltaTime * 100f;
        transform.eulerAngles = angle;
    }
}
