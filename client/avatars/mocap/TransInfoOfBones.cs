/// <summary>The bone record of one capture frame: per vendor bone number, local position and rotation.</summary>
public class TransInfoOfBones
{
    /// <summary>Actor name followed by its index; none until the capture has applied data.</summary>
    public string? HandleID;
    public List<double> locX = [];
    public List<double> locY = [];
    public List<double> locZ = [];
    public List<double> rotX = [];
    public List<double> rotY = [];
    public List<double> rotZ = [];
    /// <summary>The quaternions' w.</summary>
    public List<double> rotA = [];
}
