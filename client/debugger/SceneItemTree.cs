/*
 * Builds node trees by two separate routes. Snapshot and TestTree2 read live scenes: Walk takes a
 * root object, turns its subtree into nodes and records the root in parentNodes, so a root reached
 * twice within one snapshot is listed once. The instance buildTree instead works on the flat list
 * in nodes, whose entries name their parent by pId, and links those same node objects into a tree.
 * JsonCodec turns either result into text.
 */
using NorvexVR.Client.ScriptHost;
using NorvexVR.Engine;

namespace QBVR_Debug;

/// <summary>Snapshot of every loaded scene plus the kept objects, as the JSON of an <see cref="RtcMsgScene"/>.</summary>
public class SceneItemTree
{
    public List<Node> nodes = new();
    /// <summary>
    /// Keyed by the InstanceId of the transform; Walk enters root nodes only, so children are not
    /// found here.
    /// </summary>
    public readonly Dictionary<int, Node> parentNodes = new();
    public bool bCpOp;
    public static readonly List<string> SenceItemBlackList = [""];

    /// <summary>The full snapshot's JSON.</summary>
    public string TestTree3(bool bCpOp) => JsonCodec.ToJson(Snapshot(bCpOp));

    /// <summary>The full snapshot: loaded scenes in order, then "PersistentObjects".</summary>
    public RtcMsgScene Snapshot(bool bCpOp)
    {
        this.bCpOp = bCpOp;
        // Walk skips roots recorded here, so without the clear a second snapshot on this instance
        // would leave out the roots it listed before.
        parentNodes.Clear();
        var msg = new RtcMsgScene { rtcMsgId = (int)RtcMsgType.C_SceneInfo, scenes = new() };
        for (int i = 0; i < Scenes.sceneCount; i++)
        {
            var scene = Scenes.GetSceneAt(i);
            var s = new Scene { name = scene.name, nodes = new() };
            foreach (var root in scene.GetRootObjects()) Walk(root, s.nodes);
            msg.scenes.Add(s);
        }
        var kept = new Scene { name = DebugManager.PersistentScene, nodes = new() };
        // Looked up after the scenes, so an object already listed as a root of a loaded scene
        // stays there and is not repeated. With bCpOp set, GameManager and CameraRigs are not
        // looked up.
        foreach (string name in bCpOp ? new[] { "StartController", "_GlbRoot", "_WsAvatarsRoot" } : ["StartController", "GameManager", "CameraRigs", "_GlbRoot", "_WsAvatarsRoot"])
            if (SceneObject.Find(name) is { } go && go.name == name) Walk(go, kept.nodes);
        msg.scenes.Add(kept);
        return msg;
    }

    /// <summary>The active scene only, without the kept objects.</summary>
    public string TestTree2()
    {
        var scene = Scenes.GetActiveScene();
        var s = new Scene { name = scene.name, nodes = new() };
        foreach (var root in scene.GetRootObjects()) Walk(root, s.nodes);
        return JsonCodec.ToJson(new RtcMsgScene { rtcMsgId = (int)RtcMsgType.C_SceneInfo, scenes = [s] });
    }

    static Node NodeOf(SceneObject go, int parentId) => new(go.transform.InstanceId, parentId, go.name, go.activeInHierarchy)
    {
        hf_dll_className = ScriptClassName(go),
    };

    /// <summary>Appends a root object with its whole subtree; walks with an explicit stack, so depth has no limit.</summary>
    void Walk(SceneObject top, List<Node> list)
    {
        if (top.transform.parent is not null || parentNodes.ContainsKey(top.transform.InstanceId)) return;
        var rootNode = NodeOf(top, -1);
        list.Add(rootNode);
        parentNodes[rootNode.id] = rootNode;
        var stack = new Stack<(Transform, Node)>();
        stack.Push((top.transform, rootNode));
        while (stack.Count > 0)
        {
            var (t, node) = stack.Pop();
            int count = t.childCount;
            if (count == 0) continue;
            node.childs = new List<Node>(count);
            for (int i = 0; i < count; i++)
            {
                var child = t.GetChild(i);
                var childNode = NodeOf(child.sceneObject, node.id);
                // Attached before its own children are read, so siblings keep their GetChild order
                // even though the stack expands the last pushed one first.
                node.childs.Add(childNode);
                if (child.childCount > 0) stack.Push((child, childNode));
            }
        }
    }

    /// <summary>The class name of the object's script-hosting component; the last present in the fixed order wins.</summary>
    static string? ScriptClassName(SceneObject go)
    {
        string? name = null;
        if (go.GetComponent<GeneralDllBehavior>() is { } a) name = a.ScriptClassName;
        if (go.GetComponent<DragDllBehavior>() is { } b) name = b.ScriptClassName;
        if (go.GetComponent<GeneralScriptBehaviour>() is { } c) name = c.ScriptClassName;
        if (go.GetComponent<GeneralMsgBehaviour>() is { } d) name = d.ScriptClassName;
        if (go.GetComponent<DragScriptBehavior>() is { } e) name = e.ScriptClassName;
        return name;
    }

    // ---- flat-list builder

    public static string buildTree(List<Node> list) => new SceneItemTree { nodes = list }.buildJSONTree();

    public string buildJSONTree() => JsonCodec.ToJson(buildTree());

    public List<Node> buildTree()
    {
        var roots = getRootNodes();
        foreach (var r in roots) buildChildNodes(r);
        return roots;
    }

    public List<Node> getRootNodes() => nodes.Where(rootNode).ToList();

    /// <summary>
    /// True when pId matches no id in the list, so an entry whose parent is missing becomes a root
    /// too instead of being lost.
    /// </summary>
    public bool rootNode(Node node) => !nodes.Any(n => n.id == node.pId);

    public List<Node> getChildNodes(Node node) => nodes.Where(n => n.pId == node.id).ToList();

    /// <summary>
    /// Recurses depth first and scans the whole list for each node, so the cost grows with the
    /// square of its length; ids must be unique. In the TestTree rows one branch runs 0, 1, 6, 7,
    /// 11, 15; node 15 has no children, so its childs stays untouched.
    /// </summary>
    public void buildChildNodes(Node node)
    {
        var children = getChildNodes(node);
        if (children.Count == 0) return;
        foreach (var c in children) buildChildNodes(c);
        node.childs = children;
    }

    public void TestTree()
    {
        nodes.Clear();
        (int, int, string)[] rows =
        [
            (0, -1, "地球"), (1, 0, "中国"), (2, 1, "华北区域"), (3, 1, "华南区域"), (4, 1, "华东区域"), (5, 1, "华西区域"),
            (6, 1, "华中区域"), (7, 6, "河南"), (8, 6, "湖北"), (9, 6, "湖南"), (10, 6, "江西"), (11, 7, "郑州"),
            (12, 7, "开封"), (13, 7, "洛阳"), (14, 7, "南阳"), (15, 11, "金水区"),
        ];
        foreach (var (id, pid, name) in rows) nodes.Add(new Node(id, pid, name, true));
        Debug.Log(buildJSONTree());
    }

    public static string Base64Encode(string text) => DebugManager.Base64Encode(text);
}
