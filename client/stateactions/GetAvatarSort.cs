/*
 * Takes one snapshot on entry and finishes. The four arrays are emptied, filled and then committed
 * together, with Sort written last. Without a global state nothing is written and Finish is not
 * called.
 */
using NorvexVR.Engine;

/// <summary>The own place among the active members and the known and active member ids and names.</summary>
public class GetAvatarSort : MessageListenerAction
{
    public SharedInt Sort = new();
    public SharedStringArray AllAvatars = new();
    public SharedStringArray AllAvatarNames = new();
    public SharedStringArray ActiveAvatars = new();
    public SharedStringArray ActiveNickNames = new();

    public override void OnEnter()
    {
        if (GlobalState is not { } g) return;
        int sort = g.GetSortNumber(g.mAvatarID!);
        foreach (var a in new[] { AllAvatars, AllAvatarNames, ActiveAvatars, ActiveNickNames }) a.Resize(0);
        // ToList hands over a copy, so later changes to the static list do not show in the
        // variable.
        AllAvatars.SetValues(mStaticThings.AllStaticAvatarList.ToList());
        AllAvatarNames.SetValues(g.GetAllStaticAvatarsDicNames());
        ActiveAvatars.SetValues(mStaticThings.AllActiveAvatarList.ToList());
        ActiveNickNames.SetValues(g.GetAllActiveAvatarsDicNames());
        foreach (var a in new[] { AllAvatars, AllAvatarNames, ActiveAvatars, ActiveNickNames }) a.Commit();
        Sort.Value = sort;
        Finish();
    }
}
