using NorvexVR.Engine;
using QuenbySDK;

namespace NorvexVR.Tests.Sdk;

/// <summary>A headless engine with the global state and a recorder of dispatcher posts; drops the facade afterwards.</summary>
public abstract class SdkTest : CoreStateTest
{
    protected readonly mStaticThings Things;
    protected readonly List<(string Name, object? Sender, object? Data, float Delay)> Posted = [];
    readonly List<string> listened = [];

    protected SdkTest()
    {
        // Each test starts without a facade: the first use under its engine builds one.
        VEVuzezo.Instance.Dispose();
        Things = NewStaticThings();
        Things.mAvatarID = "me";
    }

    /// <summary>Records every post of these names from now on (delayed ones on delivery, with their delay).</summary>
    protected void Record(params string[] names)
    {
        foreach (var name in names)
        {
            MessageDispatcher.AddListener(name, OnPosted, immediate: true);
            listened.Add(name);
        }
    }

    void OnPosted(IMessage m) => Posted.Add((m.Type, m.Sender, m.Data, m.Delay));

    public override void Dispose()
    {
        foreach (var name in listened) MessageDispatcher.RemoveListener(name, OnPosted, immediate: true);
        VEVuzezo.Instance.Dispose();
        base.Dispose();
    }
}
