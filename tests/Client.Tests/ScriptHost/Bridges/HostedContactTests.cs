/*
 * Drops a scripted crate through a trigger volume onto a floor and checks which contact hooks the
 * hosted script records. One test builds the objects in code, for two kinds of host component; the
 * other builds the same layout from scene JSON. Both load the scene domain first, because the
 * script class comes from it, then step the engine until the wanted hook shows up in Calls.
 */
using NorvexVR.Client.ScriptHost;
using NorvexVR.Engine;
using NorvexVR.Tests.ScriptHost.Bridges;

namespace NorvexVR.Tests.Contacts;

public sealed class HostedContactTests : BridgeTest
{
    /// <summary>
    /// The crate starts at y 3.5, above a volume that spans 1.5 to 2.5 and a floor whose top face
    /// is at 0, so it has to leave the trigger before it lands. Move or resize one of them and the
    /// expected order of hooks can change.
    /// </summary>
    [Theory]
    [InlineData(typeof(GeneralDllBehavior), "Dll_Project.AllHooks")]
    [InlineData(typeof(DragDllBehavior), "Dll_Project.AllDragHooks")]
    public void A_scene_script_hears_the_trigger_it_falls_through_and_the_floor_it_lands_on(Type hostType, string className)
    {
        var domain = LoadScene();
        Assert.Contains(domain.Tables.MethodRedirections.Values, m => m.DeclaringType == typeof(GuardedEngineCalls));

        var floor = new SceneObject("Floor").AddComponent<BoxCollider>();
        floor.size = new Vector3(10, 1, 10);
        floor.transform.position = new Vector3(0, -0.5f, 0);
        var volume = new SceneObject("Volume").AddComponent<BoxCollider>();
        volume.isTrigger = true;
        volume.size = new Vector3(2, 1, 2);
        volume.transform.position = new Vector3(0, 2, 0);

        var crate = new SceneObject("Crate");
        crate.transform.position = new Vector3(0, 3.5f, 0);
        crate.AddComponent<SphereCollider>();
        crate.AddComponent<Rigidbody>();
        var host = crate.AddComponent(hostType);
        object script;
        if (host is GeneralDllBehavior general) { general.ScriptClassName = className; script = general.DllClass!; }
        else { var drag = (DragDllBehavior)host; drag.ScriptClassName = className; script = drag.DllClass!; }
        Assert.NotNull(script);

        // Waiting for the first collision stay, the last hook in the expected sequence, ensures
        // the whole fall is recorded before it is compared.
        Assert.True(Host.StepUntil(() => Calls(script).Any(c => c.Hook == "OnCollisionStay"), 60));
        var contacts = Calls(script).Where(c => c.Hook.StartsWith("OnTrigger") || c.Hook.StartsWith("OnCollision")).ToList();
        // Stay hooks repeat while a contact lasts, so runs of the same hook shrink to one entry:
        // Enter, Stay, Stay, Exit becomes Enter, Stay, Exit.
        var sequence = contacts.Select(c => c.Hook).Where((h, i) => i == 0 || contacts[i - 1].Hook != h).ToList();
        Assert.Equal(["OnTriggerEnter", "OnTriggerStay", "OnTriggerExit", "OnCollisionEnter", "OnCollisionStay"], sequence);
        Assert.Same(volume, contacts[0].Args[0]);
        var landing = (Collision)contacts.First(c => c.Hook == "OnCollisionEnter").Args[0]!;
        Assert.Same(floor, landing.collider);
        Assert.Same(floor.sceneObject, landing.sceneObject);
    }

    [Fact]
    public void A_scene_file_with_colliders_a_body_and_a_hosted_scene_script_raises_the_contacts_end_to_end()
    {
        LoadScene();
        ScriptHostSceneComponents.Register();
        const string json = """
        { "objects": [
            { "name": "Floor", "position": [0, -0.5, 0], "components": [ { "type": "BoxCollider", "fields": { "localSize": [10, 1, 10] } } ] },
            { "name": "Volume", "position": [0, 2, 0], "components": [ { "type": "BoxCollider", "fields": { "trigger": true, "localSize": [2, 1, 2] } } ] },
            { "name": "Crate", "position": [0, 3.5, 0], "components": [
                { "type": "SphereCollider" },
                { "type": "Rigidbody", "fields": { "bodyMass": 2 } },
                { "type": "GeneralDllBehavior", "fields": { "ScriptClassName": "Dll_Project.AllHooks" } } ] } ] }
        """;
        // Roots are used in the order of the objects array: 0 is the floor, 1 the volume, 2 the
        // crate.
        var roots = SceneDocument.Parse(json).Instantiate();
        var script = roots[2].GetComponent<GeneralDllBehavior>()!.DllClass!;

        Assert.True(Host.StepUntil(() => Calls(script).Any(c => c.Hook == "OnCollisionEnter"), 60));
        Assert.Same(roots[1].GetComponent<BoxCollider>(), Calls(script).First(c => c.Hook == "OnTriggerEnter").Args[0]);
        var landing = (Collision)Calls(script).First(c => c.Hook == "OnCollisionEnter").Args[0]!;
        Assert.Same(roots[0], landing.sceneObject);
        Assert.DoesNotContain(Log.Lines, l => l.Type is LogType.Error or LogType.Warning);
    }
}
