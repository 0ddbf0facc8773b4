using NorvexVR.Engine;

/// <summary>
/// Where a member's voice plays: an audio source at the head of the member's avatar, its volume following the
/// member's distance rule (<see cref="CustomAvatarDriver.Get3DMicVol"/>); none for the own id or an unknown member.
/// </summary>
public static class MemberVoiceSources
{
    public const string ObjectName = "Voice";
    public static readonly Vector3 HeadHeight = new(0f, 1.6f, 0f);

    public static AudioSource? For(WsVoiceFrame frame)
    {
        if (frame.id is not { Length: > 0 } id || id == mStaticThings.I?.mAvatarID) return null;
        if (AvatarManager.instance is not { } avatars || !EngineObject.IsAlive(avatars)) return null;
        if (!avatars.allAvatarDriver.TryGetValue(id, out var driver) || !EngineObject.IsAlive(driver)) return null;
        var source = Source(driver);
        source.volume = driver.Get3DMicVol() / 100f;
        return source;
    }

    static AudioSource Source(CustomAvatarDriver driver)
    {
        Transform? at = driver.transform.Find(ObjectName);
        if (at is null)
        {
            var o = new SceneObject(ObjectName);
            o.transform.SetParent(driver.transform, false);
            o.transform.localPosition = HeadHeight;
            at = o.transform;
        }
        var source = at.sceneObject.GetComponent<AudioSource>() ?? at.sceneObject.AddComponent<AudioSource>();
        source.spatialBlend = 1f;
        return source;
    }
}
