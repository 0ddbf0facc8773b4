// Records of the debug channel: one JSON object per message, "rtcMsgId" first.
namespace QBVR_Debug;

public enum RtcMsgType
{
    None = 0, DebugSingleHF = 1, ResizeWindow = 2, AttachWindow = 3, ShowLog = 4, MultiDllInfo = 5, UserLeaveChanel = 6,
    TestLogin = 7, ExitAPP = 8, S_SceneInfo = 9, C_SceneInfo = 10, S_SceneObjectInfo = 11, C_SceneObjectInfo = 12,
    TestConnect = 13, S_SplitMsg = 14, C_SplitMsg = 15, ConnectCheck = 16, S_ComponetsInfo = 17, C_ComponetsInfo = 18,
    ShowMemery = 19, WatchData = 20, SendTestMsg = 21, S_ChangeComponetProperty = 22, C_ChangeComponetProperty = 23,
    RoomDevState = 24, S_ChangeSceneObjectProperty = 25, C_ChangeSceneObjectProperty = 26, S_ChangeTransformProperty = 27,
    C_ChangeTransformProperty = 28, S_ChangeHotfixProperty = 29, C_ChangeHotfixProperty = 30, C_SynSceneShowData = 31,
    S_SynSceneShowData = 32, C_GetMaterialInfo = 33, S_GetMaterialInfo = 34, C_GetImageInfo = 35, S_GetImageInfo = 36,
    C_SetMaterialInfo = 37, S_SetMaterialInfo = 38, C_SetComponetEnabled = 39, S_SetComponetEnabled = 40,
    C_SetColliderProperty = 41, S_SetColliderProperty = 42, S_ChangeScene = 43, S_AddPLYModel = 44, S_OutScene = 45,
}

public enum RtcMsgPropertyType { None = 0, Private = 1, Public = 2, PrivateStatic = 3, PublicStatic = 4 }

public enum RtcMsgSplitMsg { None = 0, Begin = 1, SplitInfo = 2, Over = 3 }

public enum MsgSendType { SendChangeObj = 0, SendCChangeObj = 1, SendGetData = 2, SendSaveData = 3, CommitOrder = 4 }

public enum MsgSendProType { None = 0, Int = 1, String = 2, Bool = 3, Float = 4, Enum = 5 }

public enum MaterialProType { Keywords = 0, Texture = 1, Color = 2, Vector = 3, Int = 4, Float = 5 }

public enum ColliderType { None = 0, Box = 1, Capsule = 2, Sphere = 3 }

public enum RtcMsgDllLoadType { None = 0, OnlineMode = 1, TestMode = 2, InSceneMode = 3 }

public enum RtcMsgDllRunType { None = 0, Running = 1, Loaded = 2, Destory = 3 }

public enum DebugPCConfigType { None = 0, RtcMsg = 1, InternalMsg = 2 }

public class RtcMsgSingle { public int rtcMsgId; }

public class RtcMsgCommon
{
    public int rtcMsgId;
    public Dictionary<string, string>? datas;
}

public class RtcMsgDebugSingleHF
{
    public int rtcMsgId;
    public string? dllName, dllPath, pdbPath;
}

public class RtcMsgResizeWindow
{
    public int rtcMsgId;
    public int height, width, fullScreenMode;
}

public class RtcMsgShowLog
{
    public int rtcMsgId;
    public int logType;
    public string? logMsg, stackTrace, logId;
}

public class RtcMsgDllInfo
{
    public int rtcMsgId;
    public string? dllName;
    public int debugPort, loadType, runType;
    public string? dllPath, pdbPath;
    public int sceneState;
}

public class RtcMsgTestLogin
{
    public int rtcMsgId;
    public string? loginData;
}

public class Scene
{
    public string? name;
    public List<Node>? nodes;
}

public class RtcMsgScene
{
    public int rtcMsgId;
    public List<Scene>? scenes;
}

public class S_RtcMsgSceneObjectInfo
{
    public int rtcMsgId;
    public string? rootName, fullPath, sceneName, goName;
    public bool bCpOp, bShowProperty;
    public int componetIndex;
}

public class SceneObjectBaseData
{
    public string? name;
    public bool activeSelf, bStatic;
    public string? tag;
    public int layer;
}

public class TransformData
{
    public string? localPosition, localRotation, localScale;
}

public class HFPropertyData
{
    public string? name, proType;
    public int type;
    public string? value;
}

public class PropertyData
{
    public string? name, proType;
    public int type;
    public string? value;
    public List<HFPropertyData>? propertyDatas;
}

public class BehaviourData
{
    public string? name;
    public bool enabled;
    public List<PropertyData>? propertyDatas;
}

public class C_RtcMsgSceneObjectInfo
{
    public int rtcMsgId;
    public SceneObjectBaseData? baseData;
    public TransformData? transform;
    public List<BehaviourData>? behaviours;
}

public class RtcMsgSplitInfo
{
    public int rtcMsgId;
    public string? SplitMsgId;
    public int SplitType, dataSize, copyNum, maxTimes, timesIndex;
    public string? SplitInfo;
}

public class RtcMsgProfilerMemery
{
    public int rtcMsgId;
    public long ManagedHeapSize, ManagedUsedSize, TotalAllocatedMemory, TotalReservedMemory, TotalUnusedReservedMemory,
        AllocatedMemoryForGraphicsDriver, TotalMemory;
}

public class RtcMsgWatchData
{
    public int rtcMsgId;
    public string? path, sceneName, rootName, goName, comName, proName, value;
    public int type, HFProIndex;
    public string? HFValue;
}

public class RtcMsgWatchDataList
{
    public int rtcMsgId;
    public List<RtcMsgWatchData>? watchDatas;
}

public class RtcMsgSendTestMsgData
{
    public int rtcMsgId;
    public int msgType;
    public List<string>? proNames, values;
    public List<int>? types;
}

public class CommitOrderType
{
    public int VROrderName;
    public float delay;
    public string? StringOrder;
}

public class RtcMsgChangeSceneObjectData
{
    public int rtcMsgId;
    public RtcMsgWatchData? watchData;
    public SceneObjectBaseData? baseData;
}

public class RtcMsgChangeTransformData
{
    public int rtcMsgId;
    public RtcMsgWatchData? watchData;
    public TransformData? baseData;
}

public class RtcMsgSynSceneImageData
{
    public int rtcMsgId;
    public string? imgData;
    public int bEditorMode, GizmoId, bQtCtrMode, Speed;
}

public class RtcMsgSynSceneControlItem
{
    public int rtcMsgId;
    public List<string>? selectedItemNames, selectedItemPaths;
}

public class RtcMsgGetMaterialData
{
    public int rtcMsgId;
    public string? shaderName;
    public Dictionary<string, int>? enabledKeywords, intDatas;
    public Dictionary<string, float>? floatDatas;
    public Dictionary<string, string>? colorDatas, vectorDatas, textureDatas, textureOffsetDatas, textureScaleDatas;
}

public class RtcMsgGetMaterialInfoData
{
    public int rtcMsgId;
    public RtcMsgWatchData? watchData;
    public RtcMsgGetMaterialData? materialData;
}

public class RtcMsgGetImageInfoData
{
    public int rtcMsgId;
    public RtcMsgWatchData? watchData;
    public bool bGet;
    public string? imgData;
}

public class RtcMsgSetMaterialInfoData
{
    public int rtcMsgId;
    public RtcMsgWatchData? watchData;
    public int matProType;
    public string? key, value;
}

public class RtcMsgSetColliderInfoData
{
    public int rtcMsgId;
    public RtcMsgWatchData? watchData;
    public int componentIndex, colliderType;
    public string? key, value;
}

public class DebugConfig { public int DebugPCConfig; }

/// <summary>One object of the scene tree snapshot.</summary>
public class Node
{
    public int id;
    public int pId;
    public string? name;
    public bool active;
    public string? hf_dll_className;
    public List<Node>? childs;

    public Node() { }

    public Node(int id, int pId, string name, bool active)
    {
        this.id = id;
        this.pId = pId;
        this.name = name;
        this.active = active;
    }

    public int getId() => id;
    public void setId(int value) => id = value;
    public int getParentId() => pId;
    public void setParentId(int value) => pId = value;
    public string? getName() => name;
    public void setName(string value) => name = value;
    public List<Node>? getChildren() => childs;
    public void setChildren(List<Node>? value) => childs = value;
}
