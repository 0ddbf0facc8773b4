using System.Text;
using Newtonsoft.Json.Linq;
using NorvexVR.Client.Debugger;
using NorvexVR.Client.ScriptHost;
using NorvexVR.Engine;
using NorvexVR.Tools.DebugPeer;
using QBVR_Debug;

namespace NorvexVR.Tests.Debugger;

/// <summary>The desktop peer against a running client over a real loopback socket.</summary>
public sealed class DebugChannelTests : EngineTest
{
    const string Token = "session-token-0123456789";
    readonly LogCapture log = new();
    readonly DebugManager manager;
    readonly DebugPeer peer = new();
    readonly SceneObject root, leaf;
    readonly Inspected inspected;
    readonly string sceneName;
    readonly string comName = typeof(Inspected).FullName!;

    public DebugChannelTests()
    {
        root = new SceneObject("Root");
        var child = new SceneObject("Child");
        child.transform.SetParent(root.transform, false);
        leaf = new SceneObject("Leaf");
        leaf.transform.SetParent(child.transform, false);
        inspected = leaf.AddComponent<Inspected>();
        inspected.target = root;
        var renderer = leaf.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = new Material(Shader.Find(Shader.Unlit)) { name = "Mat" };
        leaf.AddComponent<BoxCollider>().size = new Vector3(2, 2, 2);
        sceneName = Scenes.GetActiveScene().name;
        manager = DebugManager.StartFromSettings(new DebugSettings
        {
            Enabled = true, Port = 0, Token = Token, AllowTestAssemblies = true, DebugFolder = Path.Combine(DataDir, "debug"),
        })!;
        peer.ConnectAsync(manager.ListenEndpoint!).GetAwaiter().GetResult();
    }

    public override void Dispose()
    {
        peer.DisposeAsync().AsTask().GetAwaiter().GetResult();
        EngineObject.DestroyImmediate(manager.sceneObject);
        DllManager.ReleaseDomain();
        DllManager.TestDll = DllManager.TestPdb = null;
        log.Dispose();
        base.Dispose();
    }

    /// <summary>Sends, then steps frames until an answer arrives (none after two seconds).</summary>
    string? Ask(object request, int id = -1)
    {
        Send(request);
        return Pump(id);
    }

    static void Run(Task task) => task.GetAwaiter().GetResult();

    void Send(object request) => Run(peer.SendAsync(request));

    string? Pump(int id = -1, int milliseconds = 2000)
    {
        var until = DateTime.UtcNow.AddMilliseconds(milliseconds);
        while (DateTime.UtcNow < until)
        {
            Host.Step(1);
            while (peer.TryReceive(out var m))
                if (id < 0 || DebugPeer.IdOf(m!) == id) return m;
            Thread.Sleep(2);
        }
        return null;
    }

    /// <summary>Steps frames until <paramref name="done"/> holds (at most two seconds).</summary>
    bool PumpUntil(Func<bool> done)
    {
        var until = DateTime.UtcNow.AddMilliseconds(2000);
        while (DateTime.UtcNow < until && !done())
        {
            Host.Step(1);
            while (peer.TryReceive(out _)) { }
            Thread.Sleep(2);
        }
        return done();
    }

    void Login()
    {
        peer.LoginAsync(Token).GetAwaiter().GetResult();
        Assert.NotNull(Ask(new RtcMsgTestLogin { rtcMsgId = 16 }, 16));
        Assert.True(manager.LoggedIn);
    }

    RtcMsgWatchData Entry(string field, int type = 2, string? value = null, int index = 0) => new()
    {
        sceneName = sceneName, rootName = "Root", path = "Child/Leaf", comName = comName, proName = field, type = type, value = value, HFProIndex = index,
    };

    List<RtcMsgWatchData> Change(RtcMsgType id, params RtcMsgWatchData[] entries)
    {
        string answer = Ask(new RtcMsgWatchDataList { rtcMsgId = (int)id, watchDatas = [.. entries] }, (int)id + 1)!;
        Assert.NotNull(answer);
        return JsonCodec.ToObject<RtcMsgWatchDataList>(answer)!.watchDatas!;
    }

    [Fact]
    public void A_wrong_token_gets_only_the_connection_check()
    {
        Run(peer.LoginAsync("wrong"));
        string? check = Ask(new RtcMsgTestLogin { rtcMsgId = 16 }, 16);
        Assert.NotNull(check);
        Assert.InRange(long.Parse(JObject.Parse(check!).Value<string>("loginData")!), DateTimeOffset.UtcNow.ToUnixTimeSeconds() - 5, DateTimeOffset.UtcNow.ToUnixTimeSeconds() + 5);
        Assert.False(manager.LoggedIn);
        Assert.Null(Ask(new RtcMsgSingle { rtcMsgId = 9 }, -1));
        Assert.Contains(log.Lines, l => l.Text.Contains("debug message 9 dropped", StringComparison.Ordinal));
        Assert.DoesNotContain(log.Lines, l => l.Text.Contains(Token, StringComparison.Ordinal));
    }

    [Fact]
    public void An_inspector_edit_never_changes_what_decides_trust()
    {
        Login();
        var assets = leaf.AddComponent<DllAssetManager>();
        var field = typeof(DllAssetManager).GetField("trustedSource", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!;
        var entry = Entry("trustedSource", 1, "True");
        entry.comName = typeof(DllAssetManager).FullName;
        var back = Assert.Single(Change(RtcMsgType.S_ChangeComponetProperty, entry));
        Assert.False((bool)field.GetValue(assets)!);
        Assert.Equal("False", back.value);
        Assert.Contains(log.Lines, l => l.Text == "debug edit of DllAssetManager.trustedSource refused: the field decides what is trusted");
        var plain = Assert.Single(Change(RtcMsgType.S_ChangeComponetProperty, Entry("count", 2, "8")));
        Assert.Equal("8", plain.value);
    }

    [Fact]
    public void The_scene_tree_lists_the_test_scene_with_null_leaf_children_and_the_kept_objects_last()
    {
        Login();
        var tree = JsonCodec.ToObject<RtcMsgScene>(Ask(new RtcMsgSingle { rtcMsgId = 9 }, 10)!)!;
        var scene = tree.scenes!.First(s => s.name == sceneName);
        var r = scene.nodes!.Single(n => n.name == "Root");
        Assert.Equal(-1, r.pId);
        var c = Assert.Single(r.childs!);
        Assert.Equal(r.id, c.pId);
        var l = Assert.Single(c.childs!);
        Assert.Equal("Leaf", l.name);
        Assert.Null(l.childs);
        Assert.Null(l.hf_dll_className);
        Assert.Equal(DebugManager.PersistentScene, tree.scenes![^1].name);
    }

    [Fact]
    public void Object_answer_lists_transform_components_and_fields_with_secrets_redacted()
    {
        Login();
        leaf.transform.localPosition = new Vector3(1, 2.5f, -3);
        string json = Ask(new S_RtcMsgSceneObjectInfo
        {
            rtcMsgId = 11, sceneName = sceneName, rootName = "Root", fullPath = "Child/Leaf", bShowProperty = true,
        }, 12)!;
        var answer = JsonCodec.ToObject<C_RtcMsgSceneObjectInfo>(json)!;
        Assert.Equal("Leaf", answer.baseData!.name);
        Assert.Equal("(1.00, 2.50, -3.00)", answer.transform!.localPosition);
        Assert.Equal([comName, typeof(MeshRenderer).FullName, typeof(BoxCollider).FullName], answer.behaviours!.Select(b => b.name));
        var fields = answer.behaviours![0].propertyDatas!.ToDictionary(p => p.name!);
        Assert.Equal(1, fields["hidden"].type);
        Assert.Equal("9", fields["hidden"].value);
        Assert.Equal(4, fields["shared"].type);
        Assert.Equal("1,2,3", fields["numbers"].value);
        Assert.Equal("a,1;b,2", fields["scores"].value);
        Assert.Equal("i=0;OtherData=k;Target=\r\n", fields["records"].value);
        Assert.Equal("***", fields["apiToken"].value);
        Assert.DoesNotContain("tok-123456", json);
        var slots = fields["script"].propertyDatas!;
        Assert.Equal(["hp", "pos", "tags", "weights", "note", "counter"], slots.Select(s => s.name));
        Assert.Equal(["5", "(1.00, 2.00, 3.00)", "a,b,", "1,0.5;", "null", "7"], slots.Select(s => s.value));
        Assert.Equal("Mat (Instance)", answer.behaviours[1].propertyDatas![0].name);
        Assert.Equal(["isTrigger", "center", "size", "ColliderType"], answer.behaviours[2].propertyDatas!.Select(p => p.name));
    }

    [Theory]
    [InlineData("count", "42", "42")]
    [InlineData("count", "abc", "0")]
    [InlineData("speed", "2.25", "2.25")]
    [InlineData("flag", "true", "True")]
    [InlineData("offset", "(4, 5, 6)", "(4.00, 5.00, 6.00)")]
    [InlineData("label", "a;b", "a;b")]
    [InlineData("numbers", "3,1,3,2", "3,1,2")]
    [InlineData("numbers", "1,2,3,", "1,2,3")]
    [InlineData("scores", "x,5;y,6;", "x,5;y,6")]
    [InlineData("scores", "a,1,2;b", "b,0")]
    public void Component_fields_are_written_and_read_back(string field, string value, string expected)
    {
        Login();
        var back = Change(RtcMsgType.S_ChangeComponetProperty, Entry(field, value: value));
        Assert.Equal(expected, back[0].value);
        var watched = JsonCodec.ToObject<RtcMsgWatchDataList>(Ask(new RtcMsgWatchDataList { rtcMsgId = 20, watchDatas = [Entry(field)] }, 20)!)!;
        Assert.Equal(expected, watched.watchDatas![0].value);
    }

    [Fact]
    public void A_bad_entry_is_reported_and_the_others_are_still_applied_and_answered()
    {
        Login();
        var back = Change(RtcMsgType.S_ChangeComponetProperty, Entry("offset", value: "(1, x, 3)"), Entry("count", value: "8"));
        Assert.Equal(8, inspected.count);
        Assert.Equal("8", back[1].value);
        Assert.Equal("(1.00, 2.00, 3.00)", back[0].value);
        Assert.Contains(log.Lines, l => l.Type == LogType.Error && l.Text.Contains("'offset'", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0, "11", 11)]
    [InlineData(1, "(7, 8, 9)", "(7, 8, 9)")]
    [InlineData(2, "x,y,x,", "x,y")]
    [InlineData(3, "0,5;1,6;", "0,5;1,6")]
    [InlineData(4, "hello", "hello")]
    [InlineData(5, "12", 12)]
    [InlineData(6, "12", null)]
    [InlineData(-1, "12", null)]
    public void Script_object_slots_are_written_by_their_declared_type(int index, string value, object? expected)
    {
        Login();
        var script = inspected.script;
        var back = Change(RtcMsgType.S_ChangeHotfixProperty, Entry("script", value: value, index: index));
        switch (index)
        {
            case 0: Assert.Equal(11, script.hp); Assert.Equal("11", back[0].HFValue); break;
            case 1: Assert.Equal(new Vector3(7, 8, 9), script.pos); break;
            case 2: Assert.Equal(["x", "y"], script.tags); Assert.Equal("x,y,", back[0].HFValue); break;
            case 3: Assert.Equal(new Dictionary<int, float> { [0] = 5, [1] = 6 }, script.weights); break;
            case 4: Assert.Equal("hello", script.note); break;
            case 5: Assert.Equal(12, InspectedScript.counter); InspectedScript.counter = 7; break;
            default: Assert.Equal(5, script.hp); Assert.Equal(7, InspectedScript.counter); break;
        }
        _ = expected;
    }

    [Fact]
    public void Material_colour_and_texture_change_and_read_back()
    {
        Login();
        var w = Entry("Mat (Instance)");
        w.comName = typeof(MeshRenderer).FullName;
        string set = Ask(new RtcMsgSetMaterialInfoData { rtcMsgId = 38, watchData = w, matProType = 2, key = "_Color", value = "RGBA(1, 0.5, 0, 1)" }, 37)!;
        Assert.Equal("RGBA(1.000, 0.500, 0.000, 1.000)", JsonCodec.ToObject<RtcMsgSetMaterialInfoData>(set)!.value);
        var png = new Texture2D(3, 2, TextureFormat.RGBA32, false);
        Ask(new RtcMsgSetMaterialInfoData { rtcMsgId = 38, watchData = w, matProType = 1, key = "_MainTex", value = Convert.ToBase64String(png.EncodeToPNG()) }, 37);
        var material = leaf.GetComponent<MeshRenderer>()!.materials[0];
        Assert.Equal((3, 2), (material.mainTexture!.width, material.mainTexture.height));
        var read = JsonCodec.ToObject<RtcMsgGetMaterialInfoData>(Ask(new RtcMsgGetMaterialInfoData { rtcMsgId = 34, watchData = w }, 33)!)!;
        Assert.Equal("RGBA(1.000, 0.500, 0.000, 1.000)", read.materialData!.colorDatas!["_Color"]);
        var back = new Texture2D(1, 1);
        Assert.True(back.LoadImage(Convert.FromBase64String(read.materialData.textureDatas!["_MainTex"])));
        Assert.Equal((3, 2), (back.width, back.height));
    }

    [Fact]
    public void Editor_mode_toggles_and_selects_several_objects()
    {
        Login();
        var rigs = new SceneObject("CameraRigs");
        Send(new RtcMsgSynSceneImageData { rtcMsgId = 32, bEditorMode = 1, GizmoId = 2 });
        Assert.True(PumpUntil(() => manager.editorMode!.bEditorMode));
        var tools = manager.multiSelectTools!;
        Assert.False(rigs.activeSelf);
        Assert.True(tools.enabled);
        Assert.Equal(GizmoId.Rotate, tools._workGizmoId);
        MessageDispatcher.Post(MultiSelectTools.StartMessage, root, 0, 0f);
        MessageDispatcher.Post(MultiSelectTools.StartMessage, leaf, 0, 0f);
        tools.MoveSelection(new Vector3(1, 0, 0));
        Assert.Equal([root, leaf], tools.selectedObjects);
        Assert.Equal(1f, root.transform.position.x, 3);
        Send(new RtcMsgSynSceneImageData { rtcMsgId = 32, bEditorMode = -1, GizmoId = 3 });
        Assert.NotNull(Ask(new RtcMsgTestLogin { rtcMsgId = 16 }, 16));
        Assert.True(manager.editorMode!.bEditorMode);
        Send(new RtcMsgSynSceneImageData { rtcMsgId = 32, bEditorMode = 0 });
        Assert.True(PumpUntil(() => !manager.editorMode.bEditorMode));
        Assert.False(manager.editorMode.bEditorMode);
        Assert.True(rigs.activeSelf);
        Assert.False(tools.enabled);
        Assert.Empty(tools.selectedObjects);
    }

    [Fact]
    public void A_test_assembly_loads_into_a_new_scene_domain_from_the_debug_folder()
    {
        Login();
        Send(new RtcMsgDebugSingleHF
        {
            rtcMsgId = 1, dllName = "", dllPath = Convert.ToBase64String(SceneScripts.Dll), pdbPath = Convert.ToBase64String(SceneScripts.Pdb),
        });
        Assert.True(PumpUntil(() => DllManager.appdomain is not null), string.Join("\n", log.Lines.Select(l => l.Type + " " + l.Text)));
        Assert.Equal(2, DllManager.LoadedMode);
        new SceneObject("DllManager").AddComponent<DllManager>();
        Host.Step(2);
        Assert.Contains(log.Lines, l => l.Text == "Dll_Project.DllMain.Main ran");
        var saved = manager.AllDllPathInfo[""];
        Assert.StartsWith(Path.GetFullPath(Path.Combine(DataDir, "debug")), saved.dllPath);
        Assert.Equal(SceneScripts.Dll, File.ReadAllBytes(saved.dllPath!));
    }

    [Fact]
    public void A_100_KB_message_splits_out_of_order_and_joins_both_ways()
    {
        Login();
        inspected.label = new string('x', 100_000);
        var request = new RtcMsgWatchDataList { rtcMsgId = 22, watchDatas = [Entry("label", value: new string('y', 100_000))] };
        Run(peer.SendSplitAsync(request, n => Enumerable.Range(0, n).Reverse()));
        string? answer = Pump(23);
        Assert.NotNull(answer);
        Assert.Equal(new string('y', 100_000), inspected.label);
        Assert.Equal(new string('y', 100_000), JsonCodec.ToObject<RtcMsgWatchDataList>(answer!)!.watchDatas![0].value);
    }

    [Fact]
    public void Transforms_switches_colliders_and_pictures_change_and_answer_what_they_became()
    {
        Login();
        var address = Entry("");
        var t = JsonCodec.ToObject<RtcMsgChangeTransformData>(Ask(new RtcMsgChangeTransformData
        {
            rtcMsgId = 27, watchData = address, baseData = new TransformData { localPosition = "(1, 2, 3)", localRotation = "(0, 90, 0)", localScale = "(1, 2)" },
        }, 28)!)!;
        Assert.Equal(("(1.00, 2.00, 3.00)", "(0.00, 90.00, 0.00)", "(0.00, 0.00, 0.00)"), (t.baseData!.localPosition, t.baseData.localRotation, t.baseData.localScale));

        Ask(new RtcMsgWatchData { rtcMsgId = 40, sceneName = sceneName, rootName = "Root", path = "Child/Leaf", comName = comName, value = "0", HFProIndex = 0 }, 39);
        Assert.False(inspected.enabled);

        leaf.transform.localScale = Vector3.one;
        var box = Entry("");
        box.comName = typeof(BoxCollider).FullName;
        Ask(new RtcMsgSetColliderInfoData { rtcMsgId = 42, watchData = box, componentIndex = 2, colliderType = 1, key = "size", value = "(4, 4, 4)" }, 41);
        Assert.Equal(new Vector3(4, 4, 4), leaf.GetComponent<BoxCollider>()!.size);
        Assert.Equal((ColliderType.Box, 8), (manager.drawCollider!.colliderType, manager.drawCollider.Vertices.Count));
        Ask(new RtcMsgSetColliderInfoData { rtcMsgId = 42, watchData = box, componentIndex = 2, colliderType = 3, key = "size", value = "(9, 9, 9)" }, 41);
        Assert.Equal(new Vector3(4, 4, 4), leaf.GetComponent<BoxCollider>()!.size);

        var picture = Entry("picture");
        var png = new Texture2D(5, 4, TextureFormat.RGBA32, false).EncodeToPNG();
        Ask(new RtcMsgGetImageInfoData { rtcMsgId = 36, watchData = picture, bGet = false, imgData = Convert.ToBase64String(png) }, 35);
        Assert.Equal((5, 4, new Vector2(0.5f, 0.5f)), (inspected.picture!.texture.width, inspected.picture.texture.height, inspected.picture.pivot));
        var read = JsonCodec.ToObject<RtcMsgGetImageInfoData>(Ask(new RtcMsgGetImageInfoData { rtcMsgId = 36, watchData = picture, bGet = true }, 35)!)!;
        var back = new Texture2D(1, 1);
        Assert.True(back.LoadImage(Convert.FromBase64String(read.imgData!)));
        Assert.Equal((5, 4), (back.width, back.height));
    }
}
