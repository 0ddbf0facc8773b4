namespace NorvexVR.Engine;

/// <summary>Tweens of a transform's position, scale and rotation. The transform is the tween's target, so <c>Tweens.Kill(transform)</c> stops them.</summary>
public static class TweenExtensions
{
    public static Tween TweenMove(this Transform t, Vector3 end, float duration) => Tweens.ForTransform(t, Tween.Kind.Move, end, duration);
    public static Tween TweenLocalMove(this Transform t, Vector3 end, float duration) => Tweens.ForTransform(t, Tween.Kind.LocalMove, end, duration);
    public static Tween TweenScale(this Transform t, Vector3 end, float duration) => Tweens.ForTransform(t, Tween.Kind.LocalScale, end, duration);
    public static Tween TweenScale(this Transform t, float end, float duration) => TweenScale(t, new Vector3(end, end, end), duration);
    /// <summary>Rotates to the world rotation given as Euler angles in degrees.</summary>
    public static Tween TweenRotate(this Transform t, Vector3 endEuler, float duration) => Tweens.ForTransform(t, Tween.Kind.Rotate, endEuler, duration);
    public static Tween TweenLocalRotate(this Transform t, Vector3 endEuler, float duration) => Tweens.ForTransform(t, Tween.Kind.LocalRotate, endEuler, duration);

    /// <summary>Kills this transform's tweens; returns how many.</summary>
    public static int TweenKill(this Transform t, bool complete = false) => Tweens.Kill(t, complete);
}
