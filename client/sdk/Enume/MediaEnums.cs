namespace QuenbySDK.Enume;

/// <summary>How a shared object's pose is meant: a move starts ("s"), ends ("e"), or goes on ("i").</summary>
public enum MovingObjectMarkType
{
    MovingObject,
    UserGravity,
    UnUseGravity,
}

/// <summary>The transform gizmo's handles.</summary>
public enum TransformControlType
{
    Move,
    Rotate,
    Scale,
    Universal,
}

/// <summary>How a two-channel mono track is played.</summary>
public enum AudioDualMonoModeType
{
    AUDIO_DUAL_MONO_STEREO,
    AUDIO_DUAL_MONO_L,
    AUDIO_DUAL_MONO_R,
    AUDIO_DUAL_MONO_MIX,
}
