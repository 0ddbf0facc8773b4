/*
 * Gives derived tests a started `GME` and a record of the voice commands it posts. The constructor
 * sets up the statics, starts the glue with one host step and only then adds the listeners, so
 * commands from the start itself are not recorded. `Dispose` removes the listeners before the base
 * class cleans up.
 */
using NorvexVR.Engine;

namespace NorvexVR.Tests.Voice;

/// <summary>A started voice-room glue on a fresh engine (its own preferences), recording every voice command.</summary>
public abstract class VoiceTest : CoreStateTest
{
    protected readonly mStaticThings Things;
    protected readonly GME Gme;
    protected readonly List<(string Name, object? Sender, object? Data, float Delay)> Posted = [];
    readonly List<string> listened = [];

    protected static readonly string[] Commands =
        [.. Enum.GetNames<VRVoiceModelEventType>(), GME.SDKSetMICEnabled];

    protected VoiceTest()
    {
        Things = NewStaticThings();
        Things.mAvatarID = "me";
        Gme = new SceneObject("GME").AddComponent<GME>();
        Host.Step();
        foreach (var name in Commands)
        {
            // Immediate listeners fill `Posted` during the call, so tests can check it without
            // another host step.
            MessageDispatcher.AddListener(name, OnPosted, immediate: true);
            listened.Add(name);
        }
    }

    void OnPosted(IMessage m) => Posted.Add((m.Type, m.Sender, m.Data, m.Delay));

    /// <summary>The commands posted so far as "name=data" texts.</summary>
    protected string[] Sent() => [.. Posted.Select(p => p.Name + "=" + p.Data)];

    public override void Dispose()
    {
        foreach (var name in listened) MessageDispatcher.RemoveListener(name, OnPosted, immediate: true);
        base.Dispose();
    }
}
