using NorvexVR.Engine;

/// <summary>The interface language as its number and its name.</summary>
public class GetVRLanguage : MessageListenerAction
{
    public SharedInt LanguageSort = new();
    public SharedString LanguageString = new();

    public override void OnEnter()
    {
        if (GlobalState is not { } g) return;
        LanguageSort.Value = (int)g.NowLanguageType;
        LanguageString.Value = g.NowLanguageType.ToString();
        Finish();
    }
}
