using NorvexVR.Engine;

/// <summary>
/// Base of the actions that ask the file cache for the local copy of a remote file. The answer listener is in
/// effect before the request is posted and leaves at once with the state, so an answer given inside the post is
/// taken and none arrives after the state is left.
/// </summary>
public abstract class CacheRequestAction : MessageListenerAction
{
    public SharedString Sign = new();
    public SharedBool isURLSign = new();
    public SharedBool hasPrefix = new();
    public StateEvent GetLocalPath = new();
    public StateEvent GetLocalPathFaild = new();
    public SharedString GetedSign = new();
    public SharedString LocalPath = new();
    public SharedString LocalUrl = new();

    protected abstract string? RemoteAddress { get; }
    protected abstract bool IsKod { get; }
    protected virtual float PostDelay => 0.01f;

    /// <summary>True when an answer of this sign is for this request.</summary>
    protected virtual bool Matches(string? sign) => SameText(sign, Sign.Value);

    public override void OnEnter()
    {
        var request = new LocalCacheFile { path = RemoteAddress, isURLSign = isURLSign.Value, sign = Sign.Value, hasPrefix = hasPrefix.Value, isKOD = IsKod };
        AddListener(VrDispMessageType.GetLocalCacheFile.ToString(), GetCacheFile, immediate: true);
        MessageDispatcher.Post(VrDispMessageType.SendCacheFile.ToString(), this, request, PostDelay);
    }

    public override void OnExit() => RemoveListener(VrDispMessageType.GetLocalCacheFile.ToString(), GetCacheFile, immediate: true);

    public void GetCacheFile(IMessage rMessage)
    {
        if (rMessage.Data is not LocalCacheFile answer)
        {
            IgnoreData(rMessage, "a LocalCacheFile");
            return;
        }
        // an answer for another request changes nothing
        if (!Matches(answer.sign)) return;
        LocalPath.Value = answer.path;
        LocalUrl.Value = "File://" + answer.path;
        GetedSign.Value = answer.sign;
        Answered(answer);
    }

    protected virtual void Answered(LocalCacheFile answer) => Raise(string.IsNullOrEmpty(answer.path) ? GetLocalPathFaild : GetLocalPath);
}
