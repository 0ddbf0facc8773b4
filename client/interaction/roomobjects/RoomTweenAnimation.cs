using NorvexVR.Engine;

/// <summary>A two-way local move of its object: forward to the open pose, backward to the start pose.</summary>
public class RoomTweenAnimation : Behaviour
{
    /// <summary>Local position of the open pose.</summary>
    public Vector3 endPosition;
    /// <summary>Local rotation of the open pose, Euler degrees.</summary>
    public Vector3 endEuler;
    public float duration = 0.5f;
    /// <summary>Which way the last play went.</summary>
    public bool isForward;

    Vector3 startPosition;
    Vector3 startEuler;

    protected override void Awake()
    {
        startPosition = transform.localPosition;
        startEuler = transform.localEulerAngles;
    }

    public void PlayForward() => Play(true);

    public void PlayBackwards() => Play(false);

    void Play(bool forward)
    {
        isForward = forward;
        transform.TweenKill();
        transform.TweenLocalMove(forward ? endPosition : startPosition, duration);
        transform.TweenLocalRotate(forward ? endEuler : startEuler, duration);
    }
}
