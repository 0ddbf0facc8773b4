using NorvexVR.Engine;

/// <summary>Holds object templates for the scripts; <see cref="instanse"/> is the one created last.</summary>
public class TemplateLoadManager : Behaviour
{
    public SceneObject[] templateList = [];
    public static TemplateLoadManager? instanse;

    protected override void Awake() => instanse = this;
}
