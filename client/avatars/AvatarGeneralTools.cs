using NorvexVR.Client.Avatars;
using NorvexVR.Engine;

/// <summary>Helpers of the avatar parts: node search, pen colours and the ground points distances are measured between.</summary>
public static class AvatarGeneralTools
{
    /// <summary>The first transform named exactly <paramref name="name"/> among the root and its descendants, inactive ones included, depth first.</summary>
    public static Transform? GetAvatarNode(Transform? root, string? name)
    {
        if (!EngineObject.IsAlive(root) || name is null)
            return null;
        if (root!.name == name)
            return root;
        for (int i = 0; i < root.childCount; i++)
        {
            if (GetAvatarNode(root.GetChild(i), name) is { } found)
                return found;
        }
        return null;
    }

    /// <summary>
    /// The ground point under a head: the world position plus the head offset's horizontal part, scaled and
    /// turned by the yaw about the up axis; the head height is left out.
    /// </summary>
    public static Vector3 CalAvatarTruePosition(Vector3 headOffset, Vector3 worldPosition, float yaw, float scale) =>
        worldPosition + Quaternion.Euler(0f, yaw, 0f) * new Vector3(headOffset.x * scale, 0f, headOffset.z * scale);

    /// <summary>The ground point under the own camera: the view's camera (or the main camera) within its root.</summary>
    public static Vector3 GetSelfTrueWorldPos()
    {
        mStaticThings? things = mStaticThings.I;
        IAvatarView view = AvatarServices.View;
        Transform? camera = Live(view.MainCamera) ?? Live(things?.Maincamera);
        Transform? root = Live(view.CameraRoot) ?? Live(things?.MainVRROOT);
        Vector3 head = LocalPosition(camera) + LocalPosition(things?.trackfix);
        if (root is null)
            return CalAvatarTruePosition(head, Vector3.zero, 0f, 1f);
        return CalAvatarTruePosition(head, root.position, root.eulerAngles.y, root.lossyScale.x);
    }

    /// <summary>The ground point under the own avatar body's head.</summary>
    public static Vector3 GetSelfBodyTruePos()
    {
        mStaticThings? things = mStaticThings.I;
        Transform? body = Live(AvatarServices.View.GetAvatarBody());
        Vector3 head = LocalPosition(things?.Maincamera) + LocalPosition(things?.trackfix);
        if (body is null)
            return CalAvatarTruePosition(head, Vector3.zero, 0f, 1f);
        return CalAvatarTruePosition(head, body.position, body.eulerAngles.y, body.localScale.x);
    }

    /// <summary>
    /// A member's pen colour from its colour text: read as given, else with "#" put in front (the own colour is
    /// kept without one); white when the text is empty or not a colour.
    /// </summary>
    public static Color GetLaserPenColor(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return Color.white;
        if (HtmlColor.TryParse(text, out Color color))
            return color;
        // Colours without "#" come with every member list; what they read as is kept rather than put together again.
        lock (withHash)
        {
            if (withHash.TryGetValue(text, out color))
                return color;
        }
        if (HtmlColor.TryParse("#" + text, out color))
        {
            lock (withHash)
            {
                if (withHash.Count >= MaxKeptColours)
                    withHash.Clear();
                withHash[text] = color;
            }
            return color;
        }
        Debug.Log("颜色字符串格式不正确");
        return Color.white;
    }

    const int MaxKeptColours = 256;
    static readonly Dictionary<string, Color> withHash = new(StringComparer.Ordinal);

    static Transform? Live(Transform? t) => EngineObject.IsAlive(t) ? t : null;

    static Vector3 LocalPosition(Transform? t) => EngineObject.IsAlive(t) ? t!.localPosition : Vector3.zero;
}
