/*
 * Checks the facade VEVuzezo against the state in mStaticThings, mostly by reflection over text
 * tables that pair accessor names with field names. Rows splits the tables, Getters and Setters
 * turn them into theory cases, and Field and Method resolve the names at run time, so a renamed
 * member shows up as a failing case and not as a build error. Each theory case makes a value with
 * Sample, pushes it through one side (field or setter) and reads it back on the other. Three
 * separate facts cover members that take several arguments or compute their result.
 */
using System.Reflection;
using NorvexVR.Engine;
using QuenbySDK;

namespace NorvexVR.Tests.SdkModules;

/// <summary>Every accessor of the facade reads (and its setter writes) exactly its field of the global state.</summary>
public sealed class AccessorTests : ModuleTest
{
    // getter field, process-wide
    const string ClassWide = """
        GetApiVersion apiversion
        GetUserVersion userversion
        GetPlatformTokenFixUrl urltokenfix
        GetApiKey apikey
        GetApiToken apitoken
        GetMyUserData userdata
        GetAllAvatarData AllStaticAvatarsDic
        GetAllAvatarID AllStaticAvatarList
        GetAllActiveAvatarID AllActiveAvatarList
        GetAllActiveAvatarData DynClientAvatarsDic
        GetAppName nowAppname
        GetAppVersion nowVersion
        """;

    // getter field, of the shared instance
    const string Instance = """
        GetNowEngineVersion now_EngineVersion
        GetVRCameras VRCameras
        GetVRLeftHand LeftHand
        GetVRRightHand RightHand
        GetVRLeftTeleportAnchor LeftTeleportAnchor
        GetVRRightTeleportAnchor RightTeleportAnchor
        GetVRLeftFingerAnchor LeftFingerPointerAnchor
        GetVRRightFingerAnchor RightFingerPointerAnchor
        GetMainCharacter MainVRROOT
        GetFreeCamera PCCamra
        GetPhotoCamera Photocamera
        GetLaserEndPoint LaserPoint
        GetCharacterTrackFix trackfix
        GetSystemMenuAnchor MenuAnchor
        IsDirectorCamera IsThirdCamera
        IsThirdPersonMode bThirdPersonMode
        GetNowServerUrl now_ServerURL
        GetNowTestServerUrl now_ServerTestURL
        GetMiddlePlatformServer spaceMiddlePlatform
        GetMiddlePlatformConfigUrl spaceMiddlePlatformConfigInfo
        GetBackupServerUrl sub_ServerURL
        GetMediaResServerUrl ThisKODfileUrl
        GetNowGroupId now_groupid
        GetNowScenePrefix now_ScenePrefix
        IsRoomLocalMode localroomserver
        IsAvatarReady WsAvatarIsReady
        GetNowRoomID nowRoomID
        GetNowRoomServerUrl nowRoomServerUrl
        GetNowActionRoomID nowRoomChID
        GetNowRoomVoiceAppID nowRoomGMEappID
        GetNowRoomVoiceAppKey nowRoomGMEappKey
        GetNowRoomVoiceRoomID nowRoomGMEroomID
        GetNowRoomVoiceExRoomID nowRoomGMEroomExID
        GetNowRoomVoiceRange nowRoomVoiceRange
        GetNowRoomSettings nowRoomSettings
        GetAppVersionSettings AppVersionSettings
        IsRoomEnableMediaRes nowRoomMediaEnabled
        GetNowSceneIconUrl nowSceneLoadIcon
        GetNowSceneName nowSceneLoadName
        IsAvatarVisibleOnLoading IsAvatarVisibleOnLoading
        GetNowRoomMaxUserCount nowRoomMaxCount
        GetNowRoomMaxVisibleUserCount nowRoomAeMaxCount
        IsMicrophoneEnable MicEnabled
        GetNowMicrophoneVolume nowMicVol
        IsRoomVoiceConnected GMEconected
        GetNowRoomLinkSceneInfo nowRoomLinkScene
        GetNowSceneInfo mScene
        GetNowPlaceGroupName nowGroupName
        GetLastLinkChannelRoomData LastIDLinkChanelRoomList
        GetNowRoomAvatarFrameData nowAvatarFrameList
        GetScreenShareUserData screenShareList
        IsSceneUpdateComplete IsUpdateDone
        IsSpaceFliping IsFliping
        IsPanoramaMode ispanorama
        GetMyAvatarID mAvatarID
        GetMyAvatarSex msex
        IsAdmin isAdmin
        IsSAmin sadmin
        IsLaserPenEnable SelectorEnabled
        IsOpenDrawing isdrawingon
        IsPlatformVrApp isVRApp
        IsPlatformPhone ismobile
        IsPlatformCloudRender isCloudRender
        IsPlatformCloudRenderPhone isCloudRenderMobile
        IsPlatformMiniProgram isCloudRenderMiniProgram
        GetNowDeviceName nowdevicename
        GetNowDeviceSNNumber DeviceSNnumber
        GetChoosedLanguage NowLanguageType
        GetGlbRoot GlbRoot
        GetGlbSceneRoot GlbSceneRoot
        GetGlbObjectRoot GlbOjbRoot
        GetBigScreenRoot BigscreenRoot
        GetBigScreenViewRoot BigscreenObj
        GetScreenSharePanel ScreenShareObj
        IsShowAvatarSpeakIcon showvol
        IsShowAvatarNamePanel shownamepanel
        IsHideAllAvatar IsHideAllAvatar
        """;

    // getter setter field
    const string Pairs = """
        GetRoomAdminCommand SetRoomAdminCommand nowRoomAdminCMD
        GetMyAvatarModelID SetMyAvatarModelID aid
        GetMyAvatarDefaultModelID SetMyAvatarDefaultModelID startaid
        GetMyNickName SetMyNickName mNickName
        GetNowSelectAvatarID SetNowSelectAvatarID NowSelectedAvararid
        GetLaserPenColor SetLaserPenColor nowpencolor
        GetAvatarDefaultHeight SetAvatarDefaultHeight AvatarStaticHeight
        GetMaxAvatarVisibleRange SetMaxAvatarVisibleRange MaxHideDistance
        GetMaxAvatarModelVisibleRange SetMaxAvatarModelVisibleRange MaxAvatarMeshHideDistance
        GetMinAvatarModelVisibleRange SetMinAvatarModelVisibleRange MinAvatarDistance
        GetMaxShowAvatarModelCount SetMaxShowAvatarModelCount MaxAvatarMeshNumber
        GetActionRoomBlackAvatarID SetActionRoomBlackAvatarID ActionBlackList
        GetVoiceRoomBlackAvatarID SetVoiceRoomBlackAvatarID VoiceBlackList
        IsAdminUserLaserPenOnly SetAdminUserLaserPenOnly adminlaseronly
        IsBlockLaserPen SetBlockLaserPen blocklaser
        GetVrCameraNearClipPlane SetVrCameraNearClipPlane nearClipPlane
        GetVrCameraFarClipPlane SetVrCameraFarClipPlane farClipPlane
        IsSelfHideVisibleModel SetSelfHideVisibleModel bSelfHideVisible
        GetNamePanelVisibleMaxRange SetNamePanelVisibleMaxRange MaxDisOfHideNamePanel
        GetNamePanelMaxScale SetNamePanelMaxScale MaxNamePanelScale
        - SetStartPlaceGroupDelayTime Playwaittime
        """;

    /// <summary>
    /// Trimming drops indentation and any carriage return, so line endings do not matter. Columns
    /// are split at each single space: "GetApiKey apikey" gives ["GetApiKey", "apikey"], while a
    /// doubled space would add an empty column and shift the field name.
    /// </summary>
    static IEnumerable<string[]> Rows(string table) =>
        table.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Select(l => l.Split(' '));

    /// <summary>
    /// Cases of getter name and field name from all three tables. It must stay public and static
    /// for MemberData to find it.
    /// </summary>
    public static TheoryData<string, string> Getters()
    {
        var rows = new TheoryData<string, string>();
        // The two-column tables hold the field in column 1; Pairs holds the setter there and the
        // field in column 2.
        foreach (var r in Rows(ClassWide).Concat(Rows(Instance))) rows.Add(r[0], r[1]);
        // A "-" in the first column marks a setter without a getter, such as
        // SetStartPlaceGroupDelayTime, so that row yields a setter case only.
        foreach (var r in Rows(Pairs).Where(r => r[0] != "-")) rows.Add(r[0], r[2]);
        return rows;
    }

    /// <summary>
    /// Cases of setter name and field name. Rows that start with "-" stay in, since their setter
    /// still has to be checked.
    /// </summary>
    public static TheoryData<string, string> Setters()
    {
        var rows = new TheoryData<string, string>();
        foreach (var r in Rows(Pairs)) rows.Add(r[1], r[2]);
        return rows;
    }

    /// <summary>
    /// Searching static and instance fields together lets one lookup serve every table. A misspelt
    /// name gives null here and fails its case at the first use of the result.
    /// </summary>
    static FieldInfo Field(string name) => typeof(mStaticThings).GetField(name, BindingFlags.Public | BindingFlags.Static | BindingFlags.Instance)!;

    /// <summary>
    /// The lookup goes by name alone, so a listed accessor must have just one public overload;
    /// GetMethod throws on an ambiguous match.
    /// </summary>
    static MethodInfo Method(string name) => typeof(VEVuzezo).GetMethod(name, BindingFlags.Public | BindingFlags.Instance)!;

    /// <summary>A value of the field's type that differs from its current one.</summary>
    object? Sample(FieldInfo field, string label)
    {
        var t = field.FieldType;
        // Static fields take no owner; the others are read from the shared instance, Things.
        var current = field.GetValue(field.IsStatic ? null : Things);
        // The label makes the text traceable in a failure message: GetApiKey yields "v-GetApiKey".
        if (t == typeof(string)) return "v-" + label;
        if (t == typeof(bool)) return !(bool)current!;
        if (t == typeof(int)) return (int)current! + 7;
        if (t == typeof(float)) return (float)current! + 2.5f;
        // Unboxing straight to byte works only while byte is the enum's underlying type; another
        // underlying type would throw here.
        if (t == typeof(LanguageType)) return (LanguageType)((byte)current! + 1);
        if (t == typeof(Transform)) return new SceneObject(label).transform;
        if (t == typeof(Camera)) return new SceneObject(label).AddComponent<Camera>();
        // Arrays need their own branch because Activator cannot build them without a length.
        if (t == typeof(Camera[])) return new[] { new SceneObject(label).AddComponent<Camera>() };
        // JToken is abstract, so a concrete JObject stands for it.
        if (t == typeof(Newtonsoft.Json.Linq.JToken)) return new Newtonsoft.Json.Linq.JObject();
        // The remaining types need a parameterless constructor. For a class this gives a new
        // instance, which the tests then recognise by reference.
        return Activator.CreateInstance(t);
    }

    [Theory, MemberData(nameof(Getters))]
    public void TheGetterReadsItsField(string getter, string field)
    {
        var f = Field(field);
        object? owner = f.IsStatic ? null : Things;
        // Class-wide fields outlive a single test, so the old value is kept and put back in the
        // finally block even when the assertion fails.
        var before = f.GetValue(owner);
        var sample = Sample(f, getter);
        f.SetValue(owner, sample);
        try
        {
            var got = Method(getter).Invoke(VEVuzezo.Instance, null);
            // Reflection boxes value types anew on each read, so they are compared by value. Other
            // objects must come back as the very same reference, which shows that the getter makes
            // no copy.
            if (sample is string or ValueType) Assert.Equal(sample, got);
            else Assert.Same(sample, got);
        }
        finally { f.SetValue(owner, before); }
    }

    [Theory, MemberData(nameof(Setters))]
    public void TheSetterOnlyStoresItsField(string setter, string field)
    {
        var f = Field(field);
        var sample = Sample(f, setter);
        // Recording has to be set up before the setter runs, or the empty Posted at the end would
        // prove nothing.
        Record("SendMsg", nameof(WsMessageType.SendChangeAvatar));

        Method(setter).Invoke(VEVuzezo.Instance, [sample]);

        // Reflection ignores the owner for a static field, so passing Things is fine for either
        // kind.
        if (sample is string or ValueType) Assert.Equal(sample, f.GetValue(Things));
        else Assert.Same(sample, f.GetValue(Things));
        Assert.Empty(Posted);
    }

    [Fact]
    public void TheLoadPlacementsAreStored()
    {
        var f = VEVuzezo.Instance;
        // All the numbers differ between the two calls, so a mix-up of scene and object, or of
        // position and rotation, would show.
        f.SetGlbSceneLoadTransform(new Vector3(1, 2, 3), new Vector3(0, 90, 0), 2f);
        f.SetGlbObjectLoadTransform(new Vector3(4, 5, 6), new Vector3(0, 0, 45), 0.5f);

        Assert.Equal((new Vector3(1, 2, 3), new Vector3(0, 90, 0), 2f), (Things.GlbSceneLoadPosition, Things.GlbSceneLoadRotation, Things.GlbSceneLoadScale));
        Assert.Equal((new Vector3(4, 5, 6), new Vector3(0, 0, 45), 0.5f), (Things.GlbObjLoadPosition, Things.GlbObjLoadRotation, Things.GlbObjLoadScale));
    }

    [Fact]
    public void QueueIndexAndNamesFollowTheAvatarLists()
    {
        // The lists are appended to, so the expected indexes hold only if they start out empty.
        mStaticThings.AllActiveAvatarList.AddRange(["a", "b", "c", "d"]);
        mStaticThings.AllStaticAvatarList.AddRange(["c", "x", "a"]);
        mStaticThings.AllStaticAvatarsDic["a"] = new WsAvatarFrame { id = "a", name = "Ann" };
        mStaticThings.AllStaticAvatarsDic["c"] = new WsAvatarFrame { id = "c", name = "Cid" };
        var f = VEVuzezo.Instance;

        // "c" is third, hence index 2. An unknown id and null both give 4, the length of the
        // active list, and not -1.
        Assert.Equal((2, 4, 4), (f.GetAvatarInQueueIndex("c"), f.GetAvatarInQueueIndex("ghost"), f.GetAvatarInQueueIndex(null)));
        // Names follow the id list, not the dictionary, and ids without a record are skipped: a,
        // b, c, d gives Ann, Cid, while c, x, a gives Cid, Ann.
        Assert.Equal(["Ann", "Cid"], f.GetAllActiveAvatarName());
        Assert.Equal(["Cid", "Ann"], f.GetAllAvatarName());
    }

    [Fact]
    public void RulesOfTheirOwn()
    {
        var f = VEVuzezo.Instance;
        // The getter is the inverse of SendAvatar, which is why it is not in the tables above.
        Things.SendAvatar = false;
        Assert.True(f.IsMyAvatarHide());
        Things.SendAvatar = true;
        Assert.False(f.IsMyAvatarHide());

        Assert.Null(f.GetMainCamera());
        var eye = new SceneObject("eye").AddComponent<Camera>();
        var third = new SceneObject("third").AddComponent<Camera>();
        // The state holds transforms, but the getter returns the Camera component found on them.
        Things.Maincamera = eye.transform;
        Things.thirdPersonCamera = third.transform;
        Assert.Same(eye, f.GetMainCamera());
        // With both cameras set, only this flag decides which one is returned.
        Things.bThirdPersonMode = true;
        Assert.Same(third, f.GetMainCamera());

        // Neither getter may throw while no big screen has been assigned; null is the expected
        // answer.
        Assert.Null(f.GetBigScreenView());
        Assert.Null(f.GetBigScreenDefaultTexture());
    }
}
