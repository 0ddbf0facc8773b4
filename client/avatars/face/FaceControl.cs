using NorvexVR.Engine;

/// <summary>
/// Knows an avatar model's face meshes and blend-shape names, and puts the mouth and eye controls beside
/// itself when the model has a face that can move.
/// </summary>
public class FaceControl : Behaviour
{
    public SceneObject? headmesh;
    public SceneObject? teethmesh;
    public SceneObject? bodymesh;
    public string mouthBlendShapeName = "mouthOpen";
    public string teethBlendShapeName = "mouthOpen";
    public string leftEyeBlendShapeName = "eyeBlinkLeft";
    public string rightEyeBlendShapeName = "eyeBlinkRight";
    public float eyeMaxWeidth = 1f;
    public float mouthMaxWeidth = 1f;

    const string NoFace = "无表情";

    /// <summary>Set-up for bundle models: face meshes found by their node names, weights out of 100.</summary>
    public void InitControl(SceneObject? avatar)
    {
        Transform? root = avatar?.transform;
        headmesh = FindNodeByName(root, "Wolf3D_Head");
        teethmesh = FindNodeByName(root, "Wolf3D_Teeth");
        eyeMaxWeidth = 100f;
        mouthMaxWeidth = 100f;
        SkinnedMeshRenderer? face;
        if (headmesh is not null && teethmesh is not null)
        {
            SkinnedMeshRenderer? head = headmesh.GetComponent<SkinnedMeshRenderer>();
            face = teethmesh.GetComponent<SkinnedMeshRenderer>();
            if (head is null || face is null || ShapeCount(head) < 1)
            {
                Debug.Log(NoFace);
                return;
            }
        }
        else
        {
            bodymesh = FindNodeByName(root, "Wolf3D_Body");
            if (bodymesh is null)
                return;
            face = bodymesh.GetComponent<SkinnedMeshRenderer>();
            if (face is null)
            {
                Debug.Log(NoFace);
                return;
            }
        }
        if (ShapeCount(face) < 1)
        {
            Debug.Log(NoFace);
            return;
        }
        AddOtherControl();
    }

    /// <summary>Set-up for GLB models, whose meshes the body hands over; weights out of 1.</summary>
    public void InitGLBControl(SceneObject? avatar, SceneObject? head, SceneObject? teeth)
    {
        headmesh = head;
        teethmesh = teeth;
        eyeMaxWeidth = 1f;
        mouthMaxWeidth = 1f;
        SkinnedMeshRenderer? renderer = head is null ? null : head.GetComponent<SkinnedMeshRenderer>();
        if (renderer is not null && ShapeCount(renderer) > 0)
            AddOtherControl();
    }

    /// <summary>Gets or adds the mouth and then the eye control on this object, both pointed at this face.</summary>
    public void AddOtherControl()
    {
        MouthControl0 mouth = sceneObject.GetComponent<MouthControl0>() ?? sceneObject.AddComponent<MouthControl0>();
        mouth.faceControl = this;
        EyeControl0 eye = sceneObject.GetComponent<EyeControl0>() ?? sceneObject.AddComponent<EyeControl0>();
        eye.faceControl = this;
    }

    /// <summary>The root's child path <paramref name="name"/>, else the first hit searching each child in order.</summary>
    public static SceneObject? FindNodeByName(Transform? root, string name)
    {
        if (root is null)
            return null;
        Transform? direct = root.Find(name);
        if (direct is not null)
            return direct.sceneObject;
        for (int i = 0; i < root.childCount; i++)
        {
            SceneObject? hit = FindNodeByName(root.GetChild(i), name);
            if (hit is not null)
                return hit;
        }
        return null;
    }

    /// <summary>Sets one weight when the renderer has a mesh with that blend shape.</summary>
    public static void DoSetBlendShapeWeight(SkinnedMeshRenderer? renderer, int index, float weight)
    {
        Mesh? mesh = renderer?.sharedMesh;
        if (renderer is null || !IsAlive(renderer) || mesh is null || index < 0 || index >= mesh.blendShapeCount)
            return;
        renderer.SetBlendShapeWeight(index, weight);
    }

    internal static int ShapeCount(SkinnedMeshRenderer? renderer) => renderer?.sharedMesh?.blendShapeCount ?? 0;

    /// <summary>The face mesh the lids and the mouth live on: the body mesh when set, else the head.</summary>
    internal SceneObject? FaceMesh => bodymesh is not null && IsAlive(bodymesh) ? bodymesh : headmesh is not null && IsAlive(headmesh) ? headmesh : null;
}
