/// <summary>Node paths of a full-body model, set with the driver template.</summary>
public class ReadyPlayerMeFullStringDefine
{
    /// <summary>
    /// A path that is never set stays null, not empty, so check each one before searching the model
    /// for its node.
    /// </summary>
    public string? Glbroot;
    public string? pelvis;
    public string? spine;
    public string? chest;
    public string? neck;
    public string? head;
    public string? leftShoulder;
    public string? leftUpperArm;
    public string? leftForearm;
    /// <summary>
    /// The half-body class names its hand paths _lefthand and _righthand, so a lookup by field name
    /// does not carry over between the two.
    /// </summary>
    public string? leftHand;
    public string? rightShoulder;
    public string? rightUpperArm;
    public string? rightForearm;
    public string? rightHand;
    public string? leftThigh;
    public string? leftCalf;
    public string? leftFoot;
    public string? leftToes;
    public string? rightThigh;
    public string? rightCalf;
    public string? rightFoot;
    public string? rightToes;
    public string? _headmesh;
    public string? _handmesh;
    public string? _laseranchor;
    public string? _laseranchorparent;
    public string? lasershift;
    public string? mouthcontrol;
    /// <summary>
    /// The half-body class has no counterpart to this path.
    /// </summary>
    public string? eyecontrol;
    public string? playmakerheadmesh;
}
