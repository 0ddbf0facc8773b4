/*
 * Answers remote debug requests that arrive as message text. A typical handler parses the text
 * with Read, resolves scene, root and path to objects with FindObjects, narrows to a component by
 * full type name and to a field by name and visibility number, then reads or edits it and sends a
 * record back through Answer. Field edits are read back after the write, so the reply shows what
 * the field holds and not what was asked. The flags bCpOp, bShowProperty and componetIndex stay on
 * the instance between messages, and handlers that list or read components call InitReaders first.
 */
using System.Globalization;
using System.Reflection;
using NorvexVR.Client.Debugger;
using NorvexVR.Client.ScriptHost;
using NorvexVR.Engine;

namespace QBVR_Debug;

public partial class DebugManager
{
    /// <summary>
    /// Used for number text and conversions, so that results do not depend on the locale of the
    /// machine.
    /// </summary>
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    void HandleResizeWindow(string text) { }

    void HandleExitAPP(string text) => Application.Quit();

    /// <summary>
    /// Ignores the message text and uses the bCpOp currently held by the instance, which the object
    /// and component requests set.
    /// </summary>
    void HandleS_SceneInfo(string text) => SendDebugMsg(new SceneItemTree().TestTree3(bCpOp));

    void HandleS_SplitMsg(string text)
    {
        var piece = Read<RtcMsgSplitInfo>(text);
        // Nothing more happens while Accept returns null. A non-null result is the joined bytes:
        // UTF-8 text that holds Base64, which is decoded and handed to rtcRecv like a message that
        // came in one piece.
        if (splits?.Accept(piece, Time.realtimeSinceStartupAsDouble) is { } joined)
            rtcRecv(Base64Decode(System.Text.Encoding.UTF8.GetString(joined)));
    }

    // ---- objects and components

    void HandleS_SceneObjectInfo(string text)
    {
        var request = Read<S_RtcMsgSceneObjectInfo>(text);
        // Kept on the instance because code further down reads it there: InitReaders passes bCpOp
        // on, and SetComponentData looks at bShowProperty through Instance. Both must be set
        // before the components are listed.
        bCpOp = request.bCpOp;
        bShowProperty = request.bShowProperty;
        InitReaders();
        var answer = EmptyObjectAnswer(RtcMsgType.C_SceneObjectInfo);
        // There is one answer for the whole request. With no match it goes out with its empty
        // parts, and with several matches the last object overwrites the earlier ones.
        foreach (var go in FindObjects(request.sceneName, request.rootName, request.fullPath))
        {
            answer.baseData = BaseData(go);
            answer.transform = TransformTexts(go.transform);
            answer.behaviours = ListComponents(go);
        }
        Answer(answer);
    }

    void HandleS_ComponetsInfo(string text)
    {
        var request = Read<S_RtcMsgSceneObjectInfo>(text);
        bCpOp = request.bCpOp;
        bShowProperty = request.bShowProperty;
        // Picks the part to send: -1 or 0 gives the base data, 1 the transform, and other values
        // the complete component list, not just the component at that index.
        componetIndex = request.componetIndex;
        InitReaders();
        var answer = EmptyObjectAnswer(RtcMsgType.C_ComponetsInfo);
        foreach (var go in FindObjects(request.sceneName, request.rootName, request.fullPath))
        {
            // Clears the outline left by an earlier request. If this request lists components,
            // HandleColliderProperty may switch it on again, so the clearing has to come first.
            if (drawCollider is not null) { drawCollider.colliderType = ColliderType.None; drawCollider.ShowCollider(); }
            if (componetIndex is -1 or 0) answer.baseData = BaseData(go);
            else if (componetIndex == 1) answer.transform = TransformTexts(go.transform);
            else answer.behaviours = ListComponents(go);
        }
        Answer(answer);
    }

    /// <summary>
    /// baseData and transform start as empty objects, so the parts a request does not fill are
    /// still present in the reply.
    /// </summary>
    static C_RtcMsgSceneObjectInfo EmptyObjectAnswer(RtcMsgType id) =>
        new() { rtcMsgId = (int)id, baseData = new SceneObjectBaseData(), transform = new TransformData() };

    /// <summary>
    /// Call after bCpOp is assigned and before components are read, since the flag is passed on by
    /// value here.
    /// </summary>
    void InitReaders()
    {
        sceneItemHandler.InitItemHandler(bCpOp);
        sceneItemHandler.InitPropertyHandler(bCpOp);
    }

    /// <summary>
    /// bStatic is sent as a fixed false; the other values are read from the object.
    /// </summary>
    static SceneObjectBaseData BaseData(SceneObject go) =>
        new() { name = go.name, activeSelf = go.activeSelf, bStatic = false, tag = go.tag, layer = go.layer };

    /// <summary>
    /// The rotation goes out as Euler angles, not as a quaternion;
    /// HandleS_ChangeTransformPropertyMsg turns the same form back with Quaternion.Euler.
    /// </summary>
    internal static TransformData TransformTexts(Transform t) => new()
    {
        localPosition = TextForms.Vector(t.localPosition),
        localRotation = TextForms.Vector(t.localEulerAngles),
        localScale = TextForms.Vector(t.localScale),
    };

    /// <summary>
    /// Adds one entry per listed component, in the order of ListedComponents, even for a component
    /// that matches no case and so carries only its name. Keep it so: the enable and collider
    /// handlers pick their component by index in ListedComponents, and a skipped entry would shift
    /// the positions.
    /// </summary>
    List<BehaviourData> ListComponents(SceneObject go)
    {
        var list = new List<BehaviourData>();
        foreach (var c in ListedComponents(go))
        {
            string name = c.GetType().FullName!;
            var entry = new BehaviourData { name = name };
            switch (c)
            {
                case Renderer r:
                    entry.enabled = r.enabled;
                    // A renderer is shown as its materials, each with its render queue as the
                    // value. The watch and change handlers find a material again by this name.
                    entry.propertyDatas = r.materials.Select(m => new PropertyData
                    {
                        name = m.name, proType = typeof(Material).FullName, type = 1, value = m.renderQueue.ToString(Inv),
                    }).ToList();
                    break;
                case Collider col:
                    entry.enabled = col.enabled;
                    entry.propertyDatas = HandleColliderProperty(col);
                    break;
                case Behaviour b:
                    entry.enabled = b.enabled;
                    // A handler registered for the full type name goes first; otherwise the fields
                    // are listed by reflection.
                    if (sceneItemHandler.CanHandleItem(name)) sceneItemHandler.HandleItem(name, c, entry);
                    else SetComponentData(c.GetType(), c, entry);
                    break;
            }
            list.Add(entry);
        }
        return list;
    }

    /// <summary>
    /// Reading a collider also moves the outline: besides building the property list it copies
    /// shape, size and place to drawCollider and redraws it. Without an outline only the list is
    /// built.
    /// </summary>
    List<PropertyData> HandleColliderProperty(Collider col)
    {
        var list = new List<PropertyData> { new() { name = "isTrigger", proType = typeof(bool).FullName, type = 2, value = col.isTrigger ? "True" : "False" } };
        PropertyData Entry(string n, Type t, string v) => new() { name = n, proType = t.FullName, type = 2, value = v };
        var outline = drawCollider;
        ColliderType kind = ColliderType.None;
        Vector3 center = default;
        // A collider of another class keeps kind None, so its list holds just isTrigger and
        // ColliderType, and the outline is not placed.
        switch (col)
        {
            case BoxCollider box:
                kind = ColliderType.Box; center = box.center;
                list.Add(Entry("center", typeof(Vector3), TextForms.Vector(box.center)));
                list.Add(Entry("size", typeof(Vector3), TextForms.Vector(box.size)));
                if (outline is not null) outline.size = box.size;
                break;
            case SphereCollider sphere:
                kind = ColliderType.Sphere; center = sphere.center;
                list.Add(Entry("center", typeof(Vector3), TextForms.Vector(sphere.center)));
                list.Add(Entry("radius", typeof(float), TextForms.Float(sphere.radius)));
                if (outline is not null) outline.Radius = sphere.radius;
                break;
            case CapsuleCollider capsule:
                kind = ColliderType.Capsule; center = capsule.center;
                list.Add(Entry("center", typeof(Vector3), TextForms.Vector(capsule.center)));
                list.Add(Entry("radius", typeof(float), TextForms.Float(capsule.radius)));
                list.Add(Entry("height", typeof(float), TextForms.Float(capsule.height)));
                list.Add(Entry("direction", typeof(int), capsule.direction.ToString(Inv)));
                if (outline is not null) { outline.Radius = capsule.radius; outline.Height = capsule.height; outline.axis = capsule.direction; }
                break;
        }
        if (outline is not null)
        {
            outline.colliderType = kind;
            if (kind != ColliderType.None) outline.PlaceAt(col.transform, center);
            // Redrawn last, once kind, measures and place are all set.
            outline.ShowCollider();
        }
        // The same numbering comes back as the colliderType of an edit, where ApplyColliderChange
        // compares it with the real class.
        list.Add(Entry("ColliderType", typeof(int), ((int)kind).ToString(Inv)));
        return list;
    }

    // ---- watch and edits

    void HandleWatchData(string text)
    {
        // The request record is also the reply: found values are written into its entries, and an
        // entry whose object, component or field is not found goes back with the value it came
        // with.
        var list = Read<RtcMsgWatchDataList>(text);
        InitReaders();
        foreach (var entry in list.watchDatas ?? [])
            foreach (var go in FindObjects(entry.sceneName, entry.rootName, entry.path))
            {
                var c = FindComponent(go, entry.comName);
                if (c is Renderer r)
                {
                    // For a renderer proName is a material name, not a field name, and the first
                    // material of that name is used.
                    if (r.materials.FirstOrDefault(m => m.name == entry.proName) is { } m) entry.value = m.renderQueue.ToString(Inv);
                }
                else if (c is not null && FindField(c, entry.proName, entry.type) is { } f)
                    entry.value = ReadFieldText(c, f, entry.type).value;
            }
        Answer(list);
    }

    void HandleS_ChangeComponetPropertyMsg(string text)
    {
        var list = Read<RtcMsgWatchDataList>(text);
        InitReaders();
        ForEachEntry(list, (go, entry) =>
        {
            var c = FindComponent(go, entry.comName);
            if (c is Renderer r)
            {
                if (r.materials.FirstOrDefault(m => m.name == entry.proName) is { } m)
                {
                    // The queue is read back from the material after the write, so the reply
                    // carries the number it really has.
                    m.renderQueue = ExtralUtils.ToInt(entry.value ?? "");
                    entry.value = m.renderQueue.ToString(Inv);
                }
            }
            else if (c is not null && FindField(c, entry.proName, entry.type) is { } f)
            {
                // The finally block reads the field even when the write throws, so the entry
                // reports the real value; the exception then goes on to ForEachEntry. Static
                // fields are reached with a null target.
                try { SetPropertyData(c.GetType(), f, new PropertyData { name = f.Name, type = entry.type, value = entry.value }, f.IsStatic ? null : c); }
                finally { entry.value = ReadFieldText(c, f, entry.type).value; }
            }
        });
        list.rtcMsgId = (int)RtcMsgType.C_ChangeComponetProperty;
        Answer(list);
    }

    void HandleS_ChangeHotfixPropertyMsg(string text)
    {
        var list = Read<RtcMsgWatchDataList>(text);
        InitReaders();
        ForEachEntry(list, (go, entry) =>
        {
            var c = FindComponent(go, entry.comName);
            // Renderers are left out here, because their proName means a material and there is no
            // field to open.
            if (c is null or Renderer || FindField(c, entry.proName, entry.type) is not { } f) return;
            try { SetHotfixPropertyData(f, entry, f.IsStatic ? null : c); }
            finally
            {
                var read = ReadFieldText(c, f, entry.type);
                entry.value = read.value;
                // HFValue is the text of the edited slot, taken only when the index exists. With
                // three sub-values, index 2 is the last one accepted, while 3 or -1 leaves HFValue
                // as it was sent.
                if (read.propertyDatas is { } subs && entry.HFProIndex >= 0 && entry.HFProIndex < subs.Count) entry.HFValue = subs[entry.HFProIndex].value;
            }
        });
        list.rtcMsgId = (int)RtcMsgType.C_ChangeHotfixProperty;
        Answer(list);
    }

    /// <summary>Runs <paramref name="apply"/> per entry and object; an entry that fails is logged and the rest still run.</summary>
    static void ForEachEntry(RtcMsgWatchDataList list, Action<SceneObject, RtcMsgWatchData> apply)
    {
        foreach (var entry in list.watchDatas ?? [])
            foreach (var go in FindObjects(entry.sceneName, entry.rootName, entry.path))
            {
                // The try sits inside the inner loop, so a failure on one object does not stop the
                // next object of the same entry. Exceptions outside the listed kinds are not
                // caught and end the whole batch.
                try { apply(go, entry); }
                catch (Exception e) when (e is FormatException or OverflowException or InvalidDataException or ArgumentException)
                {
                    Debug.LogError($"debug edit of '{entry.proName}' failed: {e.Message}");
                }
            }
    }

    /// <summary>
    /// Reads through GetPropertyData, so redaction and the choice of handler are the same as in a
    /// component listing. proType is left null here and is filled in there.
    /// </summary>
    PropertyData ReadFieldText(Component c, FieldInfo f, int type)
    {
        var entry = new PropertyData { name = f.Name, type = type };
        GetPropertyData(c.GetType(), f.GetValue(f.IsStatic ? null : c), entry, f);
        return entry;
    }

    /// <summary>
    /// Compares the exact full type name and takes the first match. Where an object has two
    /// components of one type, the second is reached by index instead, as the enable and collider
    /// handlers do.
    /// </summary>
    internal static Component? FindComponent(SceneObject go, string? comName) =>
        ListedComponents(go).FirstOrDefault(c => c.GetType().FullName == comName);

    /// <summary>The field by name and visibility on the class or its next two base classes.</summary>
    internal static FieldInfo? FindField(Component c, string? name, int type)
    {
        if (name is null) return null;
        // The numbers are the groups that ListFields assigns, so the type sent with a listed field
        // finds it again. Another number gives Default, and no field is looked up.
        BindingFlags flags = type switch
        {
            1 => BindingFlags.Instance | BindingFlags.NonPublic,
            2 => BindingFlags.Instance | BindingFlags.Public,
            3 => BindingFlags.Static | BindingFlags.NonPublic,
            4 => BindingFlags.Static | BindingFlags.Public,
            _ => BindingFlags.Default,
        };
        if (flags == BindingFlags.Default) return null;
        // Reflection does not return private fields of a base class when asked on the derived one,
        // so each level is searched on its own for the fields it declares.
        flags |= BindingFlags.DeclaredOnly;
        Type? t = c.GetType();
        // Levels 0, 1 and 2 are the class, its base and the base of that. The nearest declaration
        // wins when a name occurs twice, and a field declared three bases up gives null.
        for (int level = 0; level < 3 && t is not null; level++, t = t.BaseType)
            if (t.GetField(name, flags) is { } f) return f;
        return null;
    }

    void HandleS_ChangeSceneObjectPropertyMsg(string text)
    {
        var record = Read<RtcMsgChangeSceneObjectData>(text);
        var w = record.watchData;
        // Without both watchData and baseData nothing is edited, and the record just goes back
        // with the reply id.
        if (w is not null && record.baseData is { } b)
            foreach (var go in FindObjects(w.sceneName, w.rootName, w.path))
            {
                // All four properties are written each time, so a request must also carry the ones
                // it does not mean to change: a missing name becomes empty and a missing tag
                // becomes the default tag.
                go.name = b.name ?? "";
                go.SetActive(b.activeSelf);
                go.tag = b.tag ?? SceneObject.DefaultTag;
                go.layer = b.layer;
            }
        record.rtcMsgId = (int)RtcMsgType.C_ChangeSceneObjectProperty;
        Answer(record);
    }

    void HandleS_ChangeTransformPropertyMsg(string text)
    {
        var record = Read<RtcMsgChangeTransformData>(text);
        var w = record.watchData;
        if (w is not null && record.baseData is { } b)
            foreach (var go in FindObjects(w.sceneName, w.rootName, w.path))
            {
                var t = go.transform;
                t.localPosition = ExtralUtils.ToVector3(b.localPosition ?? "");
                t.localRotation = Quaternion.Euler(ExtralUtils.ToVector3(b.localRotation ?? ""));
                t.localScale = ExtralUtils.ToVector3(b.localScale ?? "");
                // The reply takes its texts from the transform after the write. Replacing
                // record.baseData inside the loop does not disturb later objects, because b still
                // holds the requested values.
                record.baseData = TransformTexts(t);
            }
        record.rtcMsgId = (int)RtcMsgType.C_ChangeTransformProperty;
        Answer(record);
    }

    void HandleS_SetComponetEnabledMsg(string text)
    {
        var record = Read<RtcMsgWatchData>(text);
        record.rtcMsgId = (int)RtcMsgType.C_SetComponetEnabled;
        foreach (var go in FindObjects(record.sceneName, record.rootName, record.path))
        {
            var list = ListedComponents(go);
            // The index counts in ListedComponents, the order in which ListComponents sends its
            // entries.
            if (record.HFProIndex < 0 || record.HFProIndex >= list.Count) continue;
            var c = list[record.HFProIndex];
            // The type name is checked as well, so an index that has gone stale since the listing
            // does not switch a different component. A number above 0 enables: "1" is on, "0" is
            // off.
            if (c.GetType().FullName == record.comName && c is Behaviour b) b.enabled = ExtralUtils.ToInt(record.value ?? "") > 0;
        }
        Answer(record);
    }

    void HandleS_SetColliderPropertyMsg(string text)
    {
        var record = Read<RtcMsgSetColliderInfoData>(text);
        record.rtcMsgId = (int)RtcMsgType.C_SetColliderProperty;
        var w = record.watchData;
        if (w is not null)
            foreach (var go in FindObjects(w.sceneName, w.rootName, w.path))
            {
                var list = ListedComponents(go);
                if (record.componentIndex < 0 || record.componentIndex >= list.Count) continue;
                // Index and full type name must both agree with the request, and the component
                // must be a collider; otherwise the object is passed over.
                if (list[record.componentIndex] is not Collider col || col.GetType().FullName != w.comName) continue;
                ApplyColliderChange(col, (ColliderType)record.colliderType, record.key ?? "", record.value ?? "");
            }
        Answer(record);
    }

    void ApplyColliderChange(Collider col, ColliderType kind, string key, string value)
    {
        var outline = drawCollider;
        if (outline is not null) outline.colliderType = kind;
        // Applied before the shape is looked at, so isTrigger works for every collider class.
        if (key == "isTrigger") col.isTrigger = ExtralUtils.ToBool(value);
        // Matches the requested kind together with the real class. A sphere request on a
        // BoxCollider fits no case, so its measures stay as they are.
        switch (kind, col)
        {
            case (ColliderType.Sphere, SphereCollider s):
                if (key == "center") s.center = ExtralUtils.ToVector3(value);
                else if (key == "radius") s.radius = ExtralUtils.ToFloat(value);
                // Copied from the collider after the edit, whichever key was changed, so the
                // outline follows what the collider now holds.
                if (outline is not null) { outline.Radius = s.radius; outline.PlaceAt(s.transform, s.center); }
                break;
            case (ColliderType.Capsule, CapsuleCollider c):
                if (key == "center") c.center = ExtralUtils.ToVector3(value);
                else if (key == "radius") c.radius = ExtralUtils.ToFloat(value);
                else if (key == "height") c.height = ExtralUtils.ToFloat(value);
                else if (key == "direction") c.direction = ExtralUtils.ToInt(value);
                if (outline is not null) { outline.Radius = c.radius; outline.Height = c.height; outline.axis = c.direction; outline.PlaceAt(c.transform, c.center); }
                break;
            case (ColliderType.Box, BoxCollider b):
                if (key == "center") b.center = ExtralUtils.ToVector3(value);
                else if (key == "size") b.size = ExtralUtils.ToVector3(value);
                if (outline is not null) { outline.size = b.size; outline.PlaceAt(b.transform, b.center); }
                break;
        }
        outline?.ShowCollider();
    }

    // ---- materials and pictures

    void HandleS_GetMaterialInfoMsg(string text)
    {
        var record = Read<RtcMsgGetMaterialInfoData>(text);
        record.rtcMsgId = (int)RtcMsgType.C_GetMaterialInfo;
        // Without watchData there is nothing to look up, and the record goes back with only its id
        // changed. With several materials, the same record is passed for each.
        if (record.watchData is { } w)
            foreach (var m in FindMaterials(w)) materialItemHandler.HandleGetMaterialInfo(m, record);
        Answer(record);
    }

    void HandleS_SetMaterialInfoMsg(string text)
    {
        var record = Read<RtcMsgSetMaterialInfoData>(text);
        record.rtcMsgId = (int)RtcMsgType.C_SetMaterialInfo;
        // The pixel limit from the settings is passed along for pictures carried in the request.
        if (record.watchData is { } w)
            foreach (var m in FindMaterials(w)) materialItemHandler.HandleSetMaterialInfo(m, record, Settings.MaxImagePixels);
        Answer(record);
    }

    /// <summary>
    /// Runs lazily, as the caller loops, and yields at most one material per object. For a renderer
    /// proName is the material name; for other components it names a field, whose value must be a
    /// Material that is still alive.
    /// </summary>
    IEnumerable<Material> FindMaterials(RtcMsgWatchData w)
    {
        foreach (var go in FindObjects(w.sceneName, w.rootName, w.path))
        {
            var c = FindComponent(go, w.comName);
            if (c is Renderer r)
            {
                if (r.materials.FirstOrDefault(m => m.name == w.proName) is { } m) yield return m;
            }
            else if (c is not null && FindField(c, w.proName, w.type) is { } f && f.GetValue(f.IsStatic ? null : c) is Material fm && EngineObject.IsAlive(fm))
                yield return fm;
        }
    }

    void HandleS_GetImageInfoMsg(string text)
    {
        var record = Read<RtcMsgGetImageInfoData>(text);
        record.rtcMsgId = (int)RtcMsgType.C_GetImageInfo;
        var w = record.watchData;
        if (w is not null)
            foreach (var go in FindObjects(w.sceneName, w.rootName, w.path))
            {
                if (FindComponent(go, w.comName) is not { } c || FindField(c, w.proName, w.type) is not { } f) continue;
                object? target = f.IsStatic ? null : c;
                object? value = f.GetValue(target);
                // With bGet the picture is read, otherwise replaced. A value that is neither
                // sprite nor texture leaves imgData as received. Replacing needs a field that
                // Writable allows and image data that decodes within the pixel limit.
                if (record.bGet)
                {
                    var texture = value switch { Sprite s => s.texture, Texture2D t => t, _ => null };
                    if (texture is not null) record.imgData = Convert.ToBase64String(MaterialItemHandler.EncodePng(texture));
                }
                else if (Writable(f) && MaterialItemHandler.DecodeImage(record.imgData, Settings.MaxImagePixels) is { } loaded)
                {
                    // A field whose type, other than object, accepts both kinds follows its
                    // current value: holding a sprite or null it gets a sprite, holding a texture
                    // it gets a texture.
                    if (f.FieldType.IsAssignableFrom(typeof(Sprite)) && value is Sprite or null && f.FieldType != typeof(object))
                    {
                        // The sprite covers the whole picture, with its pivot in the middle.
                        f.SetValue(target, Sprite.Create(loaded, new Rect(0, 0, loaded.width, loaded.height), new Vector2(0.5f, 0.5f)));
                        Debug.LogWarning(typeof(Sprite).FullName + " 替换时不含图集！");
                    }
                    else if (f.FieldType.IsAssignableFrom(typeof(Texture2D))) f.SetValue(target, loaded);
                }
            }
        Answer(record);
    }

    // ---- editor mode, injection, scenes

    void HandleS_SynSceneShowDataMsg(string text)
    {
        var record = Read<RtcMsgSynSceneImageData>(text);
        // A negative mode or a missing editor mode ends the request with nothing changed. This
        // handler sends no answer.
        if (record.bEditorMode < 0 || editorMode is null) return;
        if (multiSelectTools is not null)
        {
            // A number that GizmoId does not define keeps the current gizmo.
            if (Enum.IsDefined((GizmoId)record.GizmoId)) multiSelectTools._workGizmoId = (GizmoId)record.GizmoId;
            multiSelectTools.bQtCtrMode = record.bQtCtrMode > 0;
        }
        editorMode.SwitchMode(record.bEditorMode >= 1);
    }

    void HandleSendTestMsg(string text)
    {
        var record = Read<RtcMsgSendTestMsgData>(text);
        // msgType chooses the record class. Types 2 and 3 share one class and differ only in the
        // message name chosen below.
        object? data = record.msgType switch
        {
            0 => new WsChangeInfo(),
            1 => new WsCChangeInfo(),
            2 or 3 => new VRSaveRoomData(),
            4 => new CommitOrderType(),
            _ => null,
        };
        if (data is null) return;
        SetMsgSendValues(data, record);
        if (data is CommitOrderType order)
        {
            // The order text is used when there is one; otherwise the order number is sent as the
            // name of its enum member.
            object orderData = !string.IsNullOrEmpty(order.StringOrder) ? order.StringOrder : ((VROrderName)order.VROrderName).ToString();
            MessageDispatcher.Post(nameof(VrDispMessageType.CommitOrder), this, orderData, order.delay);
            return;
        }
        // Only 0 to 3 get this far, since 4 has returned and unknown types gave null, so the last
        // case stands for 3.
        string name = record.msgType switch
        {
            0 => nameof(WsMessageType.SendChangeObj),
            1 => nameof(WsMessageType.SendCChangeObj),
            2 => nameof(WsMessageType.SendGetData),
            _ => nameof(WsMessageType.SendSaveData),
        };
        MessageDispatcher.Post(name, this, data, 0f);
    }

    static void SetMsgSendValues(object record, RtcMsgSendTestMsgData msg)
    {
        var fields = record.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance);
        var names = msg.proNames ?? [];
        // Names must be as many as the public fields of the record; otherwise the record keeps its
        // defaults.
        if (fields.Length != names.Count) return;
        var all = fields.ToDictionary(f => f.Name);
        for (int i = 0; i < names.Count; i++)
        {
            // Values and types are matched to names by position. With three names but two values,
            // the third field is skipped.
            if (!all.TryGetValue(names[i], out var f) || msg.values is null || i >= msg.values.Count || msg.types is null || i >= msg.types.Count) continue;
            string v = msg.values[i] ?? "";
            // Type codes: 1 whole number, 2 text, 3 switch (on above 0), 4 decimal number, 5 enum
            // number. Other codes leave the field alone.
            object? value = msg.types[i] switch
            {
                2 => v,
                3 => ExtralUtils.ToInt(v) > 0,
                4 => ExtralUtils.ToFloat(v),
                1 => ExtralUtils.ToInt(v),
                5 when f.FieldType.IsEnum => Enum.ToObject(f.FieldType, ExtralUtils.ToInt(v)),
                5 => ExtralUtils.ToInt(v),
                _ => null,
            };
            if (value is null) continue;
            // The value is converted to the type of the field, so the text "3" also fits an int
            // field. Enums go through their underlying number first, because ChangeType cannot
            // produce an enum from a number. A caught failure leaves the default in place.
            try { f.SetValue(record, Convert.ChangeType(value, f.FieldType.IsEnum ? f.FieldType.GetEnumUnderlyingType() : f.FieldType, Inv) is var cv && f.FieldType.IsEnum ? Enum.ToObject(f.FieldType, cv) : cv); }
            catch (Exception e) when (e is InvalidCastException or FormatException or ArgumentException) { }
        }
    }

    void HandleS_ChangeSceneMsg(string text)
    {
        var record = Read<RtcMsgCommon>(text);
        // The three keys are independent, and a missing key keeps its current setting. For the two
        // switches, any text other than "true", in whatever case, means off.
        var d = record.datas ?? new();
        if (d.TryGetValue("scenePath", out var path))
        {
            // only inside the configured debug-content root
            if (Settings.ResolveContentPath(path) is { } full) scenePath = full;
            else Debug.LogWarning("debug scene path refused: it is outside the debug-content root");
        }
        if (d.TryGetValue("autoImport", out var a)) bSynHFConfig = string.Equals(a, "true", StringComparison.OrdinalIgnoreCase);
        if (d.TryGetValue("autoImportScene", out var s)) bAutoImportScene = string.Equals(s, "true", StringComparison.OrdinalIgnoreCase);
    }

    void HandleS_AddPLYModelMsg(string text)
    {
        var record = Read<RtcMsgCommon>(text);
        if (!bDevStatus || record.datas is null || !record.datas.TryGetValue("modelPath", out var path)) return;
        if (Settings.ResolveContentPath(path) is not { } full || !File.Exists(full)) return;
        Debug.LogWarning("debug splat models are not supported by this client");
    }

    /// <summary>
    /// Asks the script side to leave the room; with no pipe instance the request is dropped.
    /// </summary>
    void HandleS_OutSceneMsg(string text) => HotfixMessagePipe.Instance?.CallHotfixFunction("ExitRoom", [true]);

    /// <summary>The debug-scene override for scene loading: the local scene file, or none.</summary>
    public string? DebugScenePath => bDebug && bAutoImportScene && bDevStatus && File.Exists(scenePath) ? scenePath : null;
}
