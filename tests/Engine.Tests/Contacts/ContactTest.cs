/*
 * Gives the contact tests their scene: colliders that log into one shared list, a floor, and
 * balls. Objects get their ids as they are made, and the tests expect callbacks in that order, so
 * the order of helper calls in a test matters.
 */
using NorvexVR.Engine;
using NorvexVR.Tests.Engine;

namespace NorvexVR.Tests.Contacts;

/// <summary>A headless engine stepping 0.02 s frames (one fixed step each) with helpers that build logged colliders.</summary>
public abstract class ContactTest : EngineTest
{
    protected const float Dt = 0.02f;
    protected readonly List<ContactEvent> log = [];

    protected ContactTest() : base(frameTime: Dt) { }

    protected T Thing<T>(string name, Vector3 at, bool logged = true) where T : Collider
    {
        var so = new SceneObject(name);
        so.transform.position = at;
        var c = so.AddComponent<T>();
        if (logged) so.AddComponent<ContactLog>().Into = log;
        return c;
    }

    protected BoxCollider Floor(int layer = 0)
    {
        // Centred at -0.5 with a height of 1, so the top is at y = 0 and a resting ball's centre
        // is at its radius, 0.5.
        var floor = Thing<BoxCollider>("floor", new Vector3(0, -0.5f, 0));
        floor.size = new Vector3(10, 1, 10);
        floor.sceneObject.layer = layer;
        return floor;
    }

    protected Rigidbody Ball(string name, Vector3 at, int layer = 0)
    {
        var ball = Thing<SphereCollider>(name, at);
        ball.sceneObject.layer = layer;
        return ball.sceneObject.AddComponent<Rigidbody>();
    }

    protected List<string> Of(string receiver) => log.Where(e => e.Receiver == receiver).Select(e => e.ToString()).ToList();

    /// <summary>The log with each run of repeated stays folded into one entry.</summary>
    protected static List<string> Folded(IEnumerable<string> events)
    {
        var list = new List<string>();
        // Only stays fold. A repeated enter or exit is kept, so a doubled callback still fails the
        // comparison.
        foreach (var e in events)
            if (list.Count == 0 || list[^1] != e || !e.Contains("Stay")) list.Add(e);
        return list;
    }
}
