using NorvexVR.Client.Avatars;
using NorvexVR.Engine;
using NorvexVR.Tests.Core;

namespace NorvexVR.Tests.Avatars;

/// <summary>
/// A headless engine with the own rig: the root turned and moved in the world, the height fix node under it,
/// head and hands under the height fix, and a frame builder over sources the test sets.
/// </summary>
public abstract class OwnRigTest : CoreStateTest
{
    protected readonly mStaticThings Things;
    protected readonly Transform Root, Trackfix, Head, Left, Right;
    protected readonly TestSources Sources = new();
    protected readonly SelfAvatarFrameData Frames;

    protected OwnRigTest()
    {
        Things = NewStaticThings();
        Things.mAvatarID = "me";
        Things.aid = "model-7";
        Root = new SceneObject("VRROOT").transform;
        Root.position = new Vector3(3f, 0f, 4f);
        Root.rotation = Quaternion.Euler(0f, 90f, 0f);
        Root.localScale = new Vector3(1.5f, 1.5f, 1.5f);
        Trackfix = Child(Root, "trackfix");
        Head = Child(Trackfix, "Head");
        Left = Child(Trackfix, "LeftHand");
        Right = Child(Trackfix, "RightHand");
        Things.MainVRROOT = Root;
        Things.trackfix = Trackfix;
        Things.Maincamera = Head;
        Things.LeftHand = Left;
        Things.RightHand = Right;
        Head.localPosition = new Vector3(0f, 1.5f, 0f);
        Left.localPosition = new Vector3(-0.3f, 1.1f, 0.3f);
        Right.localPosition = new Vector3(0.3f, 1.1f, 0.3f);
        Left.localRotation = Quaternion.Euler(0f, 0f, 45f);
        Right.localRotation = Quaternion.Euler(0f, 0f, -45f);
        Frames = new SelfAvatarFrameData(Sources);
        OwnAvatar.Sources = Sources;
        OwnAvatar.FrameData = Frames;
    }

    static Transform Child(Transform parent, string name)
    {
        var t = new SceneObject(name).transform;
        t.SetParent(parent, false);
        return t;
    }

    public override void Dispose()
    {
        OwnAvatar.Sources = new OwnAvatarSources();
        OwnAvatar.FrameData = new SelfAvatarFrameData();
        base.Dispose();
    }

    /// <summary>Sources with an info-line recorder and a count of pen ticks.</summary>
    protected sealed class TestSources : OwnAvatarSources
    {
        public readonly List<string> Infos = [];
        public int PenTicks;
        public int Identity;

        public TestSources() => DrawLine = () => PenTicks++;

        public override void InfoLog(string text, InfoColor color, float seconds) => Infos.Add(text);

        public override int UserIdentity() => Identity;
    }
}
