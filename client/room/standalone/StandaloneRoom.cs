using Com.Message;

namespace NorvexVR.Client.Room;

/// <summary>
/// The room logic of a room server without transport: each request updates a <see cref="RoomInfo"/> and returns the
/// answer a room server sends, or null. The in-client standalone server and the loopback room server both use it.
/// Not thread-safe: a host serialises the calls of one room.
/// </summary>
public sealed class StandaloneRoom
{
    public const string TempSocketId = "_temp";

    public StandaloneRoom(RoomInfo? info = null) => Info = info ?? new RoomInfo();

    public RoomInfo Info { get; }

    public int MemberCount => Info.avatars.Count;

    public pbAvatarFrame? FindMember(string id) => Info.avatars.Find(a => a.Id == id);

    /// <summary>The connect-ready answer for a client given <paramref name="socketId"/>; members are not changed.</summary>
    public S_CONNECT_READY ConnectReady(string socketId)
    {
        var connect = new pbConnectAvatars
        {
            Wsid = socketId,
            Sort = Info.avatars.Count,
            Nowscene = Info.nowscene,
            Nowmedia = Info.nowmedia,
            Nowbigscreen = Info.nowbigscreen,
            Nowpencolor = Info.avatars.Count == 0 ? "#FF0000" : "#FFFFFF",
        };
        connect.Sceneavatars.Add(Info.avatars);
        AddSavedData(connect.Chdata);
        return new S_CONNECT_READY { ConnectAvatars = connect };
    }

    /// <summary>Adds a new member; null when its id is already a member or it comes from a temporary socket.</summary>
    public A_NEW_AVATAR? NewAvatar(string socketId, pbAvatarFrame frame)
    {
        Info.linkdic[socketId] = frame;
        if (FindMember(frame.Id) != null || frame.Wsid == TempSocketId)
            return null;
        if (Info.avatars.Count == 0)
            Info.nowscene = frame.Scene ?? new pbSceneInfo();
        if (frame.Cl.Length == 0)
            frame.Cl = "#FFFFFF";
        frame.Ae = true;
        Info.avatars.Add(frame);
        return new A_NEW_AVATAR { NewAvatar = frame };
    }

    /// <summary>Removes the member of this id; false when there is none.</summary>
    public bool RemoveMember(string id)
    {
        int at = Info.avatars.FindIndex(a => a.Id == id);
        if (at < 0)
            return false;
        Info.avatars.RemoveAt(at);
        Info.alist.RemoveAll(f => f.Id == id);
        keptFrames.Remove(id);
        return true;
    }

    /// <summary>
    /// Keeps a copy of a member's latest compact frame until the next batch; one entry per member bounds the list.
    /// The copies are the room's own records, reused from frame to frame, so a caller may reuse its frame at once.
    /// </summary>
    public void CollectFrame(pbAvatarFrameJian frame)
    {
        if (!keptFrames.TryGetValue(frame.Id, out pbAvatarFrameJian? copy))
            keptFrames[frame.Id] = copy = new pbAvatarFrameJian();
        MessageHelper.CopyTo(frame, copy);
        int at = IndexOf(Info.alist, copy.Id);
        if (at >= 0)
            Info.alist[at] = copy;
        else
            Info.alist.Add(copy);
    }

    public void ChangeAvatar(pbAvatarFrame frame)
    {
        if (frame.Cl.Length == 0)
            frame.Cl = "#C0C0C0";
        pbAvatarFrame? member = FindMember(frame.Id);
        if (member == null)
            return;
        member.Name = frame.Name;
        member.Sex = frame.Sex;
        member.Aid = frame.Aid;
        member.Wsid = frame.Wsid;
        member.Ae = frame.Ae;
        member.Cl = frame.Cl;
    }

    /// <summary>Moves the first member of the id to the front and answers every member in the new order.</summary>
    public S_MARK_ADMIN MarkAdmin(string id)
    {
        int at = Info.avatars.FindIndex(a => a.Id == id);
        if (at > 0)
        {
            pbAvatarFrame admin = Info.avatars[at];
            Info.avatars.RemoveAt(at);
            Info.avatars.Insert(0, admin);
        }
        var connect = new pbConnectAvatars();
        connect.Sceneavatars.Add(Info.avatars);
        return new S_MARK_ADMIN { ConnectAvatars = connect };
    }

    /// <summary>Applies a place-mark list; null when a single-mark list reaches a room without members.</summary>
    public A_PLACEMARK_LIST? PlaceMarks(A_PLACEMARK_LIST list)
    {
        if (list.Kind == pbPlayceEnum.Types.pbPlaycePortKind.All)
        {
            Info.playcelist.Clear();
            Info.playcelist.AddRange(list.Marks);
            Info.gname = list.Gname;
            return list;
        }
        if (Info.avatars.Count == 0)
            return null;
        if (list.Id == Info.avatars[0].Id)
            Info.gname = list.Gname;
        if (list.Marks.Count > 0)
        {
            pbPlaceMark mark = list.Marks[0];
            int at = Info.playcelist.FindIndex(m => m.Id == mark.Id);
            if (at >= 0)
            {
                Info.playcelist.RemoveAt(at);
                Info.playcelist.Add(mark);
            }
        }
        return list;
    }

    /// <summary>May replace the room's scene; answers only a scene with an id.</summary>
    public A_LOAD_SCENE? LoadScene(pbSceneInfo? scene)
    {
        if (scene == null)
            return null;
        if (Info.avatars.Count > 0 && !scene.Isupdate && !scene.Iskod)
            Info.nowscene = scene;
        return scene.Id.Length == 0 ? null : new A_LOAD_SCENE { SceneInfo = scene };
    }

    /// <summary>A picture becomes the room's media, a scene file its scene; null for a frame without files.</summary>
    public A_MEDIA_INFO? Media(pbMediaFrame? frame)
    {
        if (frame == null || frame.Files.Count == 0)
            return null;
        pbMediaFile first = frame.Files[0];
        switch (first.Ext)
        {
            case "scene" or "xscene":
                if (!first.Isupdate)
                    UrlScene(first);
                break;
            case "jpg" or "png":
                Info.nowmedia = frame;
                break;
        }
        return new A_MEDIA_INFO { MediaFrame = frame };
    }

    /// <summary>Changes the room's scene record in place to the cloud-drive scene of the file.</summary>
    public void UrlScene(pbMediaFile? file)
    {
        if (file == null)
            return;
        pbSceneInfo scene = Info.nowscene;
        scene.Scene = file.Name;
        scene.Name = file.Name;
        scene.Isremote = true;
        scene.Isupdate = false;
        scene.Iskod = true;
        scene.Kod = file;
    }

    public A_BIGSCREEN_INFO BigScreen(pbBigScreen? screen)
    {
        Info.nowbigscreen = screen ?? new pbBigScreen();
        return new A_BIGSCREEN_INFO { BigScreen = screen };
    }

    public void SaveData(pbVRSaveRoomData? data)
    {
        if (data != null)
            Info.chdata[data.Key] = data.Value;
    }

    /// <summary>The saved value of the key, or every saved value (in first-saved order) for an empty key.</summary>
    public S_GET_DATA GetData(string key)
    {
        var answer = new S_GET_DATA();
        if (key.Length == 0)
            AddSavedData(answer.DataDic);
        else if (Info.chdata.TryGetValue(key, out string? value))
            answer.DataDic.Add(new pbStrKeyValue { Key = key, Value = value });
        return answer;
    }

    /// <summary>
    /// The member list with the room's records; null while the room has no member. The snapshot is the room's own
    /// and the next one rewrites it (they come twice a second).
    /// </summary>
    public S_SYN_CHECKAVATAR? MemberSnapshot()
    {
        if (Info.avatars.Count == 0)
            return null;
        snapshot ??= new S_SYN_CHECKAVATAR();
        pbAvatarFrameList list = snapshot.AvatarFrameList ??= new pbAvatarFrameList();
        list.Nowscene = Info.nowscene;
        list.Nowmedia = Info.nowmedia;
        list.Nowbigscreen = Info.nowbigscreen;
        list.Alist.Clear();
        foreach (pbAvatarFrame member in Info.avatars)
            list.Alist.Add(member);
        list.Chdata.Clear();
        int n = 0;
        foreach (KeyValuePair<string, string> entry in Info.chdata)
        {
            if (n == snapshotData.Count)
                snapshotData.Add(new pbStrKeyValue());
            pbStrKeyValue kv = snapshotData[n++];
            kv.Key = entry.Key;
            kv.Value = entry.Value;
            list.Chdata.Add(kv);
        }
        return snapshot;
    }

    /// <summary>
    /// The collected compact frames as one batch, which empties them; null when there are none. The batch and its
    /// frames are the room's own: the next collected frame or batch rewrites them.
    /// </summary>
    public S_SYN_AVATARLIST? TakeFrames()
    {
        if (Info.avatars.Count == 0 || Info.alist.Count == 0)
            return null;
        // In member order, whatever order the frames came in; frames of non-members go last.
        batch ??= new S_SYN_AVATARLIST();
        batch.AvatarFrameJianList.Clear();
        foreach (pbAvatarFrame member in Info.avatars)
        {
            int at = IndexOf(Info.alist, member.Id);
            if (at < 0)
                continue;
            batch.AvatarFrameJianList.Add(Info.alist[at]);
            Info.alist.RemoveAt(at);
        }
        foreach (pbAvatarFrameJian other in Info.alist)
        {
            batch.AvatarFrameJianList.Add(other);
            // a non-member's copy is not kept for its next frame, so stray ids cannot pile up
            keptFrames.Remove(other.Id);
        }
        Info.alist.Clear();
        return batch;
    }

    private readonly Dictionary<string, pbAvatarFrameJian> keptFrames = new(StringComparer.Ordinal);
    private readonly List<pbStrKeyValue> snapshotData = [];
    private S_SYN_CHECKAVATAR? snapshot;
    private S_SYN_AVATARLIST? batch;

    // A plain loop: this runs for every member's frame at the frame rate, and a predicate would allocate each time.
    private static int IndexOf(List<pbAvatarFrameJian> frames, string id)
    {
        for (int i = 0; i < frames.Count; i++)
        {
            if (frames[i].Id == id)
                return i;
        }
        return -1;
    }

    private void AddSavedData(Google.Protobuf.Collections.RepeatedField<pbStrKeyValue> into)
    {
        // Entries keep their place on overwrite and none is ever removed, so this is first-saved order.
        foreach (KeyValuePair<string, string> entry in Info.chdata)
            into.Add(new pbStrKeyValue { Key = entry.Key, Value = entry.Value });
    }
}
