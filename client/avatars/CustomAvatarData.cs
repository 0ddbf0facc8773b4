using NorvexVR.Client.Avatars;
using NorvexVR.Client.Room;
using NorvexVR.Client.ScriptHost;
using NorvexVR.Engine;

/// <summary>What a driver keeps about one member: ids, model in use, last frames and show forces.</summary>
public class CustomAvatarData
{
    public string? AvatarID;
    public string? aid;
    public int sex;
    public bool isvr;
    public string? name;
    public bool isModelWolf3D;
    public bool isAvatarPublic = true;
    public bool blockaid;
    public ServerAvatarConfig? serverAvatarConfig;
    /// <summary>The cache row of the model file.</summary>
    public object? avatarLocalData;
    public SceneObject? avatarModel;
    public Vector3 avatarRootDefaultPos;
    public Quaternion avatarRootDefaultRot;
    public int reloadCount = 3;
    public WsAvatarFrame? curAvatarFrame;
    public AvatarBodyType avatarBodyType;
    public WsAvatarFrameJian? curWsAvatarFrame;
    public WsAvatarFrameJian? lastWsAvatarFrame;
    public bool bForceShowModel;
    public ForceShowAvatarType localForceAvatarShowHide;
    public ForceShowAvatarType severForceAvatarShowHide;
    public float distanceToMe;

    /// <summary>Share of the model file fetched so far (0 to 1) while the driver waits for its download.</summary>
    public float downloadProgress;
    public bool bForceHideNanmePanel;
    public Dictionary<string, string> curPartData = new();
    public bool bAdjustUpdateRate = true;
    public float adjustRange = 10f;
    public int maxFrameUpdateRate = 20;
    public int minFrameUpdateRate = 1;

    /// <summary>Takes ids, name, sex and headset flag from a full frame; a frame with unusable numbers is refused.</summary>
    public void InitData(WsAvatarFrame frame)
    {
        if (!AvatarFrameValidator.Sanitize(frame))
        {
            Debug.LogWarning("CustomAvatarData refused a full frame with non-finite values, id = " + frame?.id);
            return;
        }
        curAvatarFrame = frame;
        AvatarID = frame.id;
        if (!blockaid)
            aid = frame.aid;
        name = frame.name;
        sex = frame.sex;
        isvr = frame.vr;
    }

    public void InitPartData(Dictionary<string, string> parts) => curPartData = parts;

    /// <summary>The member's own model choice, also while a default model stands in for it.</summary>
    public string? GetOriginalAid() => curAvatarFrame?.aid;

    /// <summary>Takes a new compact frame; one with unusable numbers is refused (false) and the last one stays.</summary>
    public bool OnFrameDataChange(WsAvatarFrameJian frame)
    {
        if (!AvatarFrameValidator.Sanitize(frame))
            return false;
        lastWsAvatarFrame = curWsAvatarFrame;
        curWsAvatarFrame = frame;
        CheckForceShowMesh();
        return true;
    }

    /// <summary>
    /// Lets any member's own frame force its avatar shown. Off by default: the digit travels in the member's
    /// own frame, so only the room's admin may force itself shown; hiding forces are always honoured.
    /// </summary>
    public static bool TrustMemberForceShow;

    /// <summary>
    /// The server force carried in the thousands digit of <c>p</c> above 1000: 1 shows the model, 2 clears,
    /// 3 hides everything, 4 keeps the model hidden; other digits leave the force as it was. A show force
    /// counts only from the room's admin (or with <see cref="TrustMemberForceShow"/>); from others it clears.
    /// </summary>
    public void CheckForceShowMesh()
    {
        if (curWsAvatarFrame is null)
            return;
        int p = curWsAvatarFrame.p;
        if (p <= 1000)
        {
            severForceAvatarShowHide = ForceShowAvatarType.NoForce;
            return;
        }
        switch (p / 1000 % 10)
        {
            case 1:
                severForceAvatarShowHide = TrustMemberForceShow || RoomAdmin.IsAdmin(curWsAvatarFrame.id)
                    ? ForceShowAvatarType.ForceShowModel
                    : ForceShowAvatarType.NoForce;
                break;
            case 2: severForceAvatarShowHide = ForceShowAvatarType.NoForce; break;
            case 3: severForceAvatarShowHide = ForceShowAvatarType.ForceHideAll; break;
            case 4: severForceAvatarShowHide = ForceShowAvatarType.ForceHideModel; break;
        }
    }

    /// <summary>The body is animated by action states rather than by tracked hands.</summary>
    public bool CheckAvatarActionUseAnimation() => avatarBodyType == AvatarBodyType.FullBody && isModelWolf3D && !isvr;

    public void OnAvatarModelDestroy()
    {
    }

    /// <summary>A shallow copy of <paramref name="data"/> with its own copy of the server description.</summary>
    public CustomAvatarData CopyData(CustomAvatarData data)
    {
        var copy = (CustomAvatarData)data.MemberwiseClone();
        copy.serverAvatarConfig = data.serverAvatarConfig?.CopyData();
        return copy;
    }

    /// <summary>The record as JSON text for debug output; scene objects and frames are left out.</summary>
    public string FormatAvatarData() => JsonCodec.ToJson(new Dictionary<string, object?>
    {
        [nameof(AvatarID)] = AvatarID,
        [nameof(aid)] = aid,
        [nameof(sex)] = sex,
        [nameof(isvr)] = isvr,
        [nameof(name)] = name,
        [nameof(isModelWolf3D)] = isModelWolf3D,
        [nameof(isAvatarPublic)] = isAvatarPublic,
        [nameof(blockaid)] = blockaid,
        [nameof(serverAvatarConfig)] = serverAvatarConfig,
        [nameof(reloadCount)] = reloadCount,
        [nameof(avatarBodyType)] = avatarBodyType.ToString(),
        [nameof(localForceAvatarShowHide)] = localForceAvatarShowHide.ToString(),
        [nameof(severForceAvatarShowHide)] = severForceAvatarShowHide.ToString(),
        [nameof(distanceToMe)] = distanceToMe,
        [nameof(bForceHideNanmePanel)] = bForceHideNanmePanel,
        [nameof(curPartData)] = curPartData,
        [nameof(bAdjustUpdateRate)] = bAdjustUpdateRate,
        [nameof(adjustRange)] = adjustRange,
        [nameof(maxFrameUpdateRate)] = maxFrameUpdateRate,
        [nameof(minFrameUpdateRate)] = minFrameUpdateRate,
    });
}
