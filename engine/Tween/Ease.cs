namespace NorvexVR.Engine;

/// <summary>How a tween's progress maps to its value; see <see cref="Easing.Evaluate"/>.</summary>
public enum Ease
{
    Linear,
    SmoothStep,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InExpo, OutExpo, InOutExpo,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic,
    InBounce, OutBounce,
}
