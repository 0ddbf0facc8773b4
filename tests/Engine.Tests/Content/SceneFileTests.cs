using NorvexVR.Engine;

namespace NorvexVR.Tests.Content;

public class SceneFileTests : ContentTest
{
    // Root holds a Probe whose references point forward and down the tree; Grand's Probe points back up.
    internal const string NestedScene = """
    {
      "format": "nvx-scene/1",
      "name": "Nested",
      "objects": [
        {
          "name": "Root", "layer": 3, "tag": "Player",
          "position": [1, 2, 3], "rotation": [0, 0.70710677, 0, 0.70710677], "scale": [2, 2, 2],
          "components": [
            { "type": "Probe", "fields": {
                "speed": 1.5, "title": "root",
                "target": { "$ref": "Root/Child/Grand" },
                "targetTransform": { "$ref": "Root/Child" },
                "other": { "$ref": "Root/Child/Grand", "component": "Probe" },
                "spinner": { "$ref": "Other" },
                "group": [ { "$ref": "Root/Child" }, { "$ref": "Other" }, null ],
                "waypoint": { "label": "gate", "at": [4, 5, 6], "marker": { "$ref": "Root/Child/Grand" } },
                "route": [ { "label": "a" }, { "label": "b", "wait": 3 } ] } }
          ],
          "children": [
            { "name": "Child", "position": [0, 1, 0],
              "children": [
                { "name": "Grand", "components": [
                    { "type": "Probe", "fields": { "speed": 5, "other": { "$ref": "Root", "component": "Probe" } } } ] },
                { "name": "Off", "active": false, "components": [ { "type": "Spinner", "fields": { "rate": 2 } } ] }
              ] }
          ]
        },
        { "name": "Other", "components": [ { "type": "Spinner", "enabled": false, "fields": { "rate": 45 } } ] }
      ]
    }
    """;

    [Fact]
    public void Nested_scene_loads_with_its_references_pointing_into_the_loaded_tree()
    {
        var scene = LoadNow("Nested", SceneDocument.Parse(NestedScene).AsBuilder());

        Assert.Equal(["Root", "Other"], scene.GetRootObjects().Select(r => r.name));
        var root = SceneObject.Find("Root")!;
        var child = SceneObject.Find("Root/Child")!;
        var grand = SceneObject.Find("Root/Child/Grand")!;
        var other = SceneObject.Find("Other")!;
        var off = child.transform.Find("Off")!.sceneObject;

        Assert.Equal((3, "Player"), (root.layer, root.tag));
        Assert.Equal(new Vector3(1, 2, 3), root.transform.localPosition);
        Assert.Equal(90f, root.transform.localEulerAngles.y, 3);
        Assert.Equal(new Vector3(2, 2, 2), root.transform.localScale);
        Assert.Equal(new Vector3(1, 4, 3), child.transform.position); // parent scale 2 applies
        Assert.False(off.activeSelf);

        var rp = root.GetComponent<Probe>()!;
        var gp = grand.GetComponent<Probe>()!;
        Assert.Same(grand, rp.target);
        Assert.Same(child.transform, rp.targetTransform);
        Assert.Same(gp, rp.other);
        Assert.Same(rp, gp.other);
        Assert.Same(other.GetComponent<Spinner>(), rp.spinner);
        Assert.Equal(new SceneObject?[] { child, other, null }, rp.group!);
        Assert.Equal(("gate", new Vector3(4, 5, 6)), (rp.waypoint!.label, rp.waypoint.at));
        Assert.Same(grand, rp.waypoint.marker);
        Assert.Equal([("a", 1f), ("b", 3f)], rp.route!.Select(w => (w.label, w.wait)));

        var spinner = other.GetComponent<Spinner>()!;
        Assert.False(spinner.enabled);
        Assert.Equal(45f, spinner.rate);
        Assert.Empty(Warnings);
    }

    [Fact]
    public void Awake_runs_once_after_every_field_and_reference_of_the_tree_is_set()
    {
        LoadNow("Nested", SceneDocument.Parse(NestedScene).AsBuilder());
        var rp = SceneObject.Find("Root")!.GetComponent<Probe>()!;
        // Grand comes later in the tree than Root, yet Root's Awake already sees Grand's fields.
        Assert.Equal("target=Grand other.speed=5 spinner.rate=45 active=True", rp.seenAtAwake);
        Assert.Equal(1, rp.awakeCount);
        Assert.Equal(1, SceneObject.Find("Root/Child/Grand")!.GetComponent<Probe>()!.awakeCount);
    }

    [Fact]
    public void Every_value_kind_is_read_into_the_typed_field()
    {
        const string json = """
        { "objects": [ { "name": "A", "components": [ { "type": "Probe", "fields": {
            "count": -7, "big": 9007199254740993, "small": 255, "speed": 0.1, "precise": 0.1, "flag": true,
            "title": "héllo", "letter": "x", "mode": "Jump", "caps": "Walk, Fly",
            "v2": [1, 2], "v3": [1, 2, 3], "v4": [1, 2, 3, 4], "q": [0, 0, 1, 0], "color": [1, 0.5, 0, 1],
            "c32": [255, 128, 0, 7], "vi2": [-1, 2], "vi3": [1, -2, 3], "rect": [1, 2, 30, 40],
            "numbers": [3, 1, 2], "names": ["a", "b"], "range": { "min": -1, "max": 1 }, "hidden": 42 } } ] } ] }
        """;
        var p = SceneDocument.Parse(json).Instantiate()[0].GetComponent<Probe>()!;
        Assert.Equal((-7, 9007199254740993L, (byte)255), (p.count, p.big, p.small));
        Assert.Equal((0.1f, 0.1, true), (p.speed, p.precise, p.flag));
        Assert.Equal(("héllo", 'x', ProbeMode.Jump, ProbeCaps.Walk | ProbeCaps.Fly), (p.title, p.letter, p.mode, p.caps));
        Assert.Equal((new Vector2(1, 2), new Vector3(1, 2, 3), new Vector4(1, 2, 3, 4)), (p.v2, p.v3, p.v4));
        Assert.Equal(new Quaternion(0, 0, 1, 0), p.q);
        Assert.Equal((new Color(1, 0.5f, 0, 1), new Color32(255, 128, 0, 7)), (p.color, p.c32));
        Assert.Equal((new Vector2Int(-1, 2), new Vector3Int(1, -2, 3), new Rect(1, 2, 30, 40)), (p.vi2, p.vi3, p.rect));
        Assert.Equal([3, 1, 2], p.numbers!);
        Assert.Equal(["a", "b"], p.names!);
        Assert.Equal((-1f, 1f), (p.range.min, p.range.max));
        Assert.Equal(42, p.Hidden);
        Assert.Empty(Warnings);
    }

    [Theory]
    [InlineData("count", "\"3\"")]
    [InlineData("count", "1.5")]
    [InlineData("small", "256")]
    [InlineData("waypoint", "{\"wait\": 1e40}")]
    [InlineData("flag", "1")]
    [InlineData("mode", "\"Fly\"")]
    [InlineData("mode", "2")]
    [InlineData("mode", "\"2\"")]
    [InlineData("caps", "\"Walk, Swim\"")]
    [InlineData("letter", "\"ab\"")]
    [InlineData("v3", "[1, 2]")]
    [InlineData("v3", "{\"x\": 1}")]
    [InlineData("q", "[0, 0, 1]")]
    [InlineData("c32", "[0, 0, 0, 256]")]
    [InlineData("vi2", "[1.5, 2]")]
    [InlineData("numbers", "[1, \"a\"]")]
    [InlineData("names", "\"a\"")]
    [InlineData("range", "[1, 2]")]
    [InlineData("waypoint", "{\"wait\": \"long\"}")]
    [InlineData("target", "\"Root\"")]
    [InlineData("other", "{\"$ref\": 5}")]
    [InlineData("fixedValue", "1")]
    [InlineData("seenAtAwake", "\"x\"")]
    [InlineData("nosuchfield", "1")]
    public void A_value_that_does_not_fit_its_field_is_skipped_with_a_warning(string field, string value)
    {
        var doc = SceneDocument.Parse($$"""
            { "objects": [ { "name": "A", "components": [ { "type": "Probe", "fields": { "{{field}}": {{value}}, "speed": 2 } } ] } ] }
            """);
        var p = doc.Instantiate()[0].GetComponent<Probe>()!;
        Assert.Equal(2f, p.speed); // the rest of the component still loads
        var fresh = new SceneObject("fresh").AddComponent<Probe>();
        fresh.speed = 2f;
        Assert.Equal(FieldsJson(fresh), FieldsJson(p)); // and the bad one keeps its default
        Assert.Contains(Warnings, w => w.Contains($"'{field}'"));
    }

    static string FieldsJson(Component c) => SceneDocument.FromObjects("x", [c.sceneObject]).roots[0].components[0].fields.ToJsonString();

    [Fact]
    public void Unknown_component_types_are_skipped_with_a_warning_and_never_resolved_by_reflection()
    {
        var doc = SceneDocument.Parse("""
            { "objects": [ { "name": "A", "components": [
                { "type": "System.IO.FileInfo" }, { "type": "NorvexVR.Tests.Content.Probe" }, { "type": "Spinner", "fields": { "rate": 3 } } ] } ] }
            """);
        var a = doc.Instantiate()[0];
        Assert.Equal(3f, a.GetComponent<Spinner>()!.rate);
        Assert.Null(a.GetComponent<Probe>()); // registered as "Probe" only
        Assert.Equal(2, Warnings.Count(w => w.Contains("unknown component type")));
    }

    [Fact]
    public void A_resolver_admits_types_of_a_script_domain_by_full_name()
    {
        Func<string, Type?> resolver = n => n == typeof(ScriptThing).FullName ? typeof(ScriptThing) : null;
        SceneComponentRegistry.AddResolver(resolver);
        try
        {
            var so = new SceneObject("S");
            so.AddComponent<ScriptThing>().level = 4;
            var json = SceneDocument.FromObjects("s", [so]).ToJson();
            Assert.Contains(typeof(ScriptThing).FullName!, json);
            Assert.Equal(4, SceneDocument.Parse(json).Instantiate()[0].GetComponent<ScriptThing>()!.level);
        }
        finally { SceneComponentRegistry.RemoveResolver(resolver); }
        Assert.Null(SceneComponentRegistry.Resolve(typeof(ScriptThing).FullName!));
    }

    public sealed class ScriptThing : Behaviour
    {
        public int level;
    }

    [Theory]
    [InlineData("[]", "must be a JSON object")]
    [InlineData("{\"format\": \"other/2\"}", "format")]
    [InlineData("{\"objects\": {}}", "'objects' must be an array")]
    [InlineData("{\"objects\": [ { \"name\": \"A\", \"position\": [1, 2] } ]}", "'position'")]
    [InlineData("{\"objects\": [ { \"name\": \"A\", \"rotation\": [0, 0, 0, 0] } ]}", "zero quaternion")]
    [InlineData("{\"objects\": [ { \"name\": \"A\", \"components\": [ { \"fields\": {} } ] } ]}", "'type'")]
    [InlineData("{\"objects\": [ { \"name\": \"A\", \"children\": [ 3 ] } ]}", "node object")]
    [InlineData("{\"objects\": [ { \"name\": \"A\" ", "not valid JSON")]
    [InlineData("{\"objects\": [ { \"name\": \"A\", \"name\": \"B\" } ]}", "not valid JSON")]
    public void Structural_faults_are_reported_before_anything_is_built(string json, string expected)
    {
        var e = Assert.Throws<InvalidDataException>(() => SceneDocument.Parse(json));
        Assert.Contains(expected, e.Message);
        Assert.Null(SceneObject.Find("A"));
    }

    [Fact]
    public void Writing_and_reading_back_keeps_the_tree()
    {
        var first = SceneDocument.Parse(NestedScene).Instantiate();
        Host.Step();
        var written = SceneDocument.FromObjects("Nested", first).ToJson();

        foreach (var r in first) EngineObject.DestroyImmediate(r);
        var second = SceneDocument.Parse(written).Instantiate();
        Assert.Equal(written, SceneDocument.FromObjects("Nested", second).ToJson());
        var rp = second[0].GetComponent<Probe>()!;
        Assert.Same(second[0].transform.Find("Child/Grand")!.GetComponent<Probe>(), rp.other);
        Assert.False(second[1].GetComponent<Spinner>()!.enabled);
        Assert.Empty(Warnings);
    }

    [Fact]
    public void Scenes_built_in_code_write_the_same_file_as_the_objects_they_create()
    {
        var root = new SceneNode("Rig") { position = new Vector3(0, 1.5f, 0), tag = "Respawn" };
        var hand = root.AddChild("Hand");
        hand.rotation = Quaternion.Euler(0, 90, 0);
        hand.AddComponent<Spinner>().Set("rate", 7.25f);
        root.AddComponent<Probe>()
            .Set("target", new SceneRef("Rig/Hand"))
            .Set("spinner", new SceneRef("Rig/Hand", "Spinner"))
            .Set("mode", ProbeMode.Run)
            .Set("v3", new Vector3(1, float.MaxValue, -0f))
            .Set("route", new List<Waypoint> { new() { label = "x", marker = null } });
        var doc = new SceneDocument { name = "Built" };
        doc.roots.Add(root);

        var built = SceneDocument.Parse(doc.ToJson()).Instantiate();
        var p = built[0].GetComponent<Probe>()!;
        Assert.Same(built[0].transform.Find("Hand")!.sceneObject, p.target);
        Assert.Equal(7.25f, p.spinner!.rate);
        Assert.Equal(ProbeMode.Run, p.mode);
        Assert.Equal(float.MaxValue, p.v3.y);
        var again = SceneDocument.FromObjects("Built", built).ToJson();
        Assert.Equal(again, SceneDocument.FromObjects("Built", SceneDocument.Parse(again).Instantiate()).ToJson());
    }

    [Fact]
    public void References_that_cannot_be_written_as_paths_become_null_with_a_warning()
    {
        var outside = new SceneObject("Outside");
        var a = new SceneObject("A");
        var twinA = new SceneObject("Twin");
        var twinB = new SceneObject("Twin");
        twinA.transform.SetParent(a.transform);
        twinB.transform.SetParent(a.transform);
        var p = a.AddComponent<Probe>();
        p.target = outside;
        p.group = [twinA, twinB];
        var fields = SceneDocument.FromObjects("w", [a]).roots[0].components[0].fields;
        Assert.Null(fields["target"]);
        Assert.Equal("[{\"$ref\":\"A/Twin\"},null]", fields["group"]!.ToJsonString());
        Assert.Equal(2, Warnings.Length);
    }

    [Fact]
    public void Scene_files_in_the_read_only_data_folder_register_by_file_name()
    {
        var ro = Directory.CreateDirectory(Path.Combine(DataDir, "ro", SceneFiles.FolderName)).FullName;
        File.WriteAllText(Path.Combine(ro, "Lobby.scene.json"), NestedScene);
        File.WriteAllText(Path.Combine(ro, "Broken.json"), "{ \"objects\": [ 1 ] }");
        File.WriteAllText(Path.Combine(ro, "notes.txt"), "not a scene");
        Host.Dispose();
        Host = new HeadlessHost(0.1f, new EngineOptions { DataDir = DataDir, ReadOnlyDataDir = Path.GetDirectoryName(ro) });

        Assert.Equal(["Lobby"], SceneFiles.RegisterBuiltIn());
        Assert.False(Scenes.IsRegistered("Broken"));
        Assert.Contains(Errors, e => e.Contains("Broken.json"));
        Scenes.LoadScene("Lobby");
        Host.Step();
        Assert.Equal("Lobby", Scenes.GetActiveScene().name);
        Assert.NotNull(SceneObject.Find("Root/Child/Grand"));
    }
}
