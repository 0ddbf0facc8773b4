using NorvexVR.Engine;

/// <summary>
/// The listener of the members' voices and the room's sounds: an audio listener that follows the own head
/// (the global state's main camera) every frame, so that a nearer voice sounds louder and pans to its side.
/// </summary>
public class OwnEars : Behaviour
{
    protected override void Awake()
    {
        if (sceneObject.GetComponent<AudioListener>() is null) sceneObject.AddComponent<AudioListener>();
    }

    protected override void LateUpdate()
    {
        if (mStaticThings.I?.Maincamera is not { } head || !IsAlive(head)) return;
        transform.position = head.position;
        transform.rotation = head.rotation;
    }
}
