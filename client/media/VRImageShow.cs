using NorvexVR.Engine;

/// <summary>
/// Mirrors every picture the big screen announces onto further screens: the material of each renderer in
/// <see cref="Screens"/> and each image element in <see cref="images"/>. Data that is not a texture empties them.
/// </summary>
public class VRImageShow : Behaviour
{
    public List<SceneObject?> Screens = new();
    public List<Image?> images = new();

    protected override void Start() =>
        MessageDispatcher.AddListener(nameof(VrDispMessageType.BigScreenShowImage), OnShowImage, immediate: true);

    protected override void OnDestroy() =>
        MessageDispatcher.RemoveListener(nameof(VrDispMessageType.BigScreenShowImage), OnShowImage, immediate: true);

    void OnShowImage(IMessage m)
    {
        var tex = m.Data as Texture2D;
        foreach (var screen in Screens)
        {
            if (!IsAlive(screen) || screen!.GetComponent<Renderer>() is not { } r || r.material is not { } mat) continue;
            mat.SetTexture("_BaseMap", tex);
            // The engine's lit program samples the main texture.
            mat.mainTexture = tex;
        }
        foreach (var image in images)
            if (IsAlive(image)) image!.sprite = tex is null ? null : Sprite.Create(tex);
    }
}
