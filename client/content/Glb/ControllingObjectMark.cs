using NorvexVR.Engine;

/// <summary>Marks a node whose moves the room shares under the node's name.</summary>
public class ControllingObjectMark : Behaviour
{
}
