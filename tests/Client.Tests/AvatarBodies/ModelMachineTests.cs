/*
 * Checks how state machines on an avatar get their shared variables. Each test makes a driver,
 * puts a machine on a model or on the rig template, binds the model, and reads the variables back
 * from the machine that the bound body uses. The machine has to be in place before Bind.
 */
using NorvexVR.Client.Avatars;
using NorvexVR.Engine;

namespace NorvexVR.Tests.AvatarBodies;

public sealed class ModelMachineTests : BodyTest
{
    static StateMachine Machine(SceneObject on, params SharedVariable[] variables)
    {
        var b = new StateMachineBuilder("Face");
        foreach (var v in variables) b.Variable(v);
        return b.State("Idle").AddTo(on);
    }

    [Theory]
    [InlineData(AvatarStateType.AvatarHide)]
    [InlineData(AvatarStateType.ModelShow)]
    public void A_model_s_machine_hears_vol_lp_and_rp_of_every_frame_hidden_or_not(AvatarStateType state)
    {
        CustomAvatarDriver driver = Driver(glbkind: "0");
        var model = new SceneObject("bundle");
        // The bundle stays inactive while its anchors are filled in, so the marker is complete
        // before it is bound.
        model.SetActive(false);
        CustomAvatarMarker half = model.AddComponent<CustomAvatarMarker>();
        (half.headroot, half.leftAnchor, half.rightAnchor, half.LaserStart) =
            (Node(model.transform, "head"), Node(model.transform, "left"), Node(model.transform, "right"), Node(model.transform, "laser"));
        StateMachine machine = Machine(model, new SharedInt { Name = "vol" }, new SharedInt { Name = "lp" }, new SharedInt { Name = "rp" });
        Bind(driver, model);
        // Bind may already have left the driver in the wanted state, so it switches only when they
        // differ.
        if (state != driver.GetCurrentStateType()) driver.SwitchState(state, true);
        Assert.Same(machine, Bodies.GetAvatarBody("a")!.playmarker);

        // The three values 7, 2 and 5 differ, so a swapped variable would show.
        WsAvatarFrameJian pose = Pose("a", 3f, vol: 7);
        (pose.lp, pose.rp) = (2, 5);
        driver.RecieveWsAvatar(pose);

        Assert.Equal((7, 2, 5), (machine.GetVariable<SharedInt>("vol")!.Value, machine.GetVariable<SharedInt>("lp")!.Value, machine.GetVariable<SharedInt>("rp")!.Value));
    }

    [Fact]
    public void A_template_with_machines_hands_the_head_mesh_to_the_mouth_machine_instead_of_a_face_control()
    {
        CustomAvatarDriver driver = Driver(glbkind: "1");
        // The template is instantiated because HalfBody is static; adding a machine to it directly
        // would leak into other tests.
        SceneObject template = EngineObject.Instantiate(AvatarRigTemplates.HalfBody);
        var mouth = new SceneObject("mouthcontrol");
        mouth.transform.SetParent(template.transform, false);
        Machine(mouth, new SharedObject { Name = "headmesh" });
        driver.GetCustomAvatarConfier()!.halfbodyTemplate = template;
        SceneObject model = HalfModel();
        Node(model.transform.Find("Armature")!, "Wolf3D_Head");

        Bind(driver, model);

        Transform bound = Bodies.GetAvatarModel("a")!;
        var head = model.GetComponentsInChildren<Transform>(true).First(t => t.name == "Wolf3D_Head").sceneObject;
        // The machine is read from the bound model, since binding gives it its own mouthcontrol;
        // the head mesh must still be the model's own object.
        var copied = StateMachine.Of(bound.Find("mouthcontrol")!.sceneObject)!;
        Assert.Same(head, copied.GetVariable<SharedObject>("headmesh")!.Value);
        Assert.Null(bound.Find("facecontrol"));
    }
}
