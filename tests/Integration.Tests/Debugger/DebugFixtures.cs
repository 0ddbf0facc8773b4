using NorvexVR.Engine;

namespace NorvexVR.Tests.Debugger;

/// <summary>A script object as the scripts make them: a plain object whose fields are its slots.</summary>
public class InspectedScript : DllGenerateBase
{
    public int hp = 5;
    public Vector3 pos = new(1, 2, 3);
    public List<string> tags = ["a", "b"];
    public Dictionary<int, float> weights = new() { [1] = 0.5f };
    public string? note;
    public static int counter = 7;
}

/// <summary>A component with one field of every kind the inspector reads and writes.</summary>
public class Inspected : Behaviour
{
    public int count = 3;
    public float speed = 1.5f;
    public bool flag;
    public Vector3 offset = new(1, 2, 3);
    public Color tint = new(1, 0.5f, 0, 1);
    public string label = "hello";
    public List<int> numbers = [1, 2, 3];
    public Dictionary<string, int> scores = new() { ["a"] = 1, ["b"] = 2 };
    public List<ExtralData> records = [new ExtralData { OtherData = "k" }];
    public SceneObject? target;
    public string apiToken = "tok-123456";
    public InspectedScript script = new();
    public Sprite? picture;
    int hidden = 9;
    public static int shared = 4;

    public int Hidden => hidden;
}
