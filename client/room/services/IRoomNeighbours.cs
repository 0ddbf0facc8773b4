namespace NorvexVR.Client.Room;

/// <summary>What the room uses of the info line, the voice room, the selector, the scene loader and cloud rendering.</summary>
public interface IRoomNeighbours
{
    void InfoLog(string text, InfoColor color, float seconds);

    void InitGME(string appID, string roomID, string appKey, bool initPTT);

    /// <summary>The selector's teleport view is shown.</summary>
    bool isTeleshow { get; }

    bool isLinkedSceneCheckFirst { get; }

    bool isAvatarSceneUpdateble { get; }

    void LoadNextScene(WsSceneInfo scene, bool selfJoinScene);

    void LoadDefaultStartScene();

    /// <summary>Name of the scene now active.</summary>
    string ActiveSceneName { get; }

    /// <summary>The client runs on a cloud-render host.</summary>
    bool HasCloudRender { get; }

    void ServerConenectSendInfo();

    string GetLanguageString(string group, string id);
}
