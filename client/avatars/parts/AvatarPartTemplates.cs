using NorvexVR.Engine;

namespace NorvexVR.Client.Avatars;

/// <summary>
/// The objects of an avatar driver that the body parts look up by path: the name panel
/// ("NamePanel/namerotate/Canvas/Panel/…"), the remote laser pointer with its "Sphere/Sphere" tip and the
/// half-body legs ("legs/root", "legs/leg"). A driver template is built from them once.
/// </summary>
public static class AvatarPartTemplates
{
    /// <summary>Canvas pixels of the name panel, and metres per canvas pixel.</summary>
    public static readonly Vector2 PanelPixels = new(240f, 64f);
    public const float MetresPerPixel = 0.002f;

    static readonly Color PlateColor = new(0.12f, 0.12f, 0.16f, 1f);

    /// <summary>Adds all three under <paramref name="driverRoot"/>.</summary>
    public static void AddTo(Transform driverRoot)
    {
        AddNamePanel(driverRoot);
        AddPointer(driverRoot);
        AddLegs(driverRoot);
    }

    /// <summary>The "NamePanel" child: a world canvas with the name button, the speaking badge and the frame rate.</summary>
    public static Transform AddNamePanel(Transform driverRoot)
    {
        Transform panelRoot = Child("NamePanel", driverRoot);
        Transform rotate = Child("namerotate", panelRoot);
        rotate.sceneObject.AddComponent<NamePanelFacing>();
        Canvas canvas = UIBuilder.CreateCanvas("Canvas", RenderMode.WorldSpace, PanelPixels, MetresPerPixel);
        canvas.transform.SetParent(rotate, false);
        Image panel = UIBuilder.CreateImage("Panel", canvas.transform, Vector2.zero, PanelPixels, new Color(1f, 1f, 1f, 0f));
        Button button = UIBuilder.CreateButton("Button", panel.transform, new Vector2(16f, 0f), new Vector2(200f, 56f), "", 30);
        button.targetGraphic!.color = PlateColor;
        Text name = button.GetComponentInChildren<Text>()!;
        name.color = Color.white;
        name.supportRichText = false;
        name.horizontalOverflow = HorizontalWrapMode.Overflow;

        SceneObject speak = UIBuilder.CreateRect("speak", panel.transform, new Vector2(-104f, 0f), new Vector2(28f, 28f)).sceneObject;
        SetMickVolUIController badge = speak.AddComponent<SetMickVolUIController>();
        badge.vpanel = speak.AddComponent<Image>();
        badge.vpanel.color = badge.Offcolor;
        badge.voloffLogo = UIBuilder.CreateImage("voloff", speak.transform, Vector2.zero, new Vector2(12f, 12f), Color.red).sceneObject;
        badge.volIdleLogo = UIBuilder.CreateImage("volidle", speak.transform, Vector2.zero, new Vector2(8f, 8f), Color.white).sceneObject;
        Transform bars = UIBuilder.CreateRect("volparent", speak.transform, new Vector2(0f, 20f), new Vector2(28f, 12f)).transform;
        for (int i = 0; i < 3; i++)
            badge.volonLogos[i] = UIBuilder.CreateImage("vol" + i, bars, new Vector2(-9f + 9f * i, 0f), new Vector2(6f, 4f + 4f * i), Color.green).sceneObject;

        Transform fps = UIBuilder.CreateRect("FPS", panel.transform, new Vector2(100f, 24f), new Vector2(40f, 16f)).transform;
        Text rate = UIBuilder.CreateText("Text", fps, Vector2.zero, new Vector2(40f, 16f), "", 12);
        rate.color = Color.white;
        fps.sceneObject.SetActive(false);
        return panelRoot;
    }

    /// <summary>The member's laser pointer: a beam line and a tip ball at "Sphere/Sphere".</summary>
    public static WsPointer AddPointer(Transform driverRoot)
    {
        var obj = new SceneObject("WsPointer");
        obj.transform.SetParent(driverRoot, false);
        LineRenderer line = obj.AddComponent<LineRenderer>();
        line.useWorldSpace = true;
        line.enabled = false;
        line.sharedMaterial = new Material(Shader.Find(Shader.Line));
        WsPointer pointer = obj.AddComponent<WsPointer>();
        Transform holder = Child("Sphere", obj.transform);
        SceneObject ball = Primitives.Create(PrimitiveType.Sphere);
        ball.name = "Sphere";
        ball.transform.SetParent(holder, false);
        ball.transform.localScale = Vector3.one * 0.03f;
        ball.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(Shader.Find(Shader.Unlit)) { color = Color.white };
        pointer.positionMarker = holder.sceneObject;
        holder.sceneObject.SetActive(false);
        return pointer;
    }

    /// <summary>
    /// The half-body legs: "legs" with a hip piece "root" and a leg mesh "leg". The leg's mesh is made for a
    /// scale of (100, 100, length): it stands on the ground and reaches up to about 0.8 m at a length of 176.
    /// </summary>
    public static Transform AddLegs(Transform driverRoot)
    {
        Transform legs = Child("legs", driverRoot);
        var material = new Material(Shader.Find(Shader.Lit)) { color = new Color(0.3f, 0.3f, 0.35f, 1f) };
        SceneObject root = Primitives.Create(PrimitiveType.Cube);
        root.name = "root";
        root.transform.SetParent(legs, false);
        root.transform.localScale = new Vector3(0.2f, 0.02f, 0.2f);
        root.GetComponent<MeshRenderer>()!.sharedMaterial = material;
        var leg = new SceneObject("leg");
        leg.transform.SetParent(legs, false);
        leg.transform.localEulerAngles = new Vector3(-90f, 0f, 0f);
        leg.transform.localScale = new Vector3(100f, 100f, 0f);
        leg.AddComponent<MeshFilter>().sharedMesh = LegMesh();
        leg.AddComponent<MeshRenderer>().sharedMaterial = material;
        return legs;
    }

    // A unit cube shrunk to 1.5 mm × 1.5 mm × 4.5 mm, its base at the origin and growing along +z.
    static Mesh LegMesh()
    {
        Mesh cube = Primitives.GetMesh(PrimitiveType.Cube);
        Vector3[] v = cube.vertices;
        for (int i = 0; i < v.Length; i++)
            v[i] = new Vector3(v[i].x * 0.0015f, v[i].y * 0.0015f, (v[i].z + 0.5f) * 0.0045f);
        var mesh = new Mesh { name = "leg", vertices = v, normals = cube.normals, uv = cube.uv, triangles = cube.triangles };
        mesh.RecalculateBounds();
        return mesh;
    }

    static Transform Child(string name, Transform parent)
    {
        var obj = new SceneObject(name);
        obj.transform.SetParent(parent, false);
        return obj.transform;
    }
}
