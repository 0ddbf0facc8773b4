/// <summary>Node paths of a half-body model, set with the driver template.</summary>
public class ReadyPlayerMeHalfStringDefine
{
    public string? Glbroot;
    public string? _lefthand;
    public string? _righthand;
    public string? _headmesh;
    public string? _handmesh;
    public string? _laseranchorparent;
    public string? _laseranchor;
    public string? HeadRotate;
    public string? mouthcontrol;
    public string? playmakerheadmesh;
    public string? lasershift;
}
