/*
 * Splits the linked channel records into two parallel arrays once on entry; without a global state
 * both keep their contents.
 */
using NorvexVR.Engine;

/// <summary>The room and voice ids of the channels linked last, in list order.</summary>
public class GetLastIDLinkChanelRoomList : MessageListenerAction
{
    public SharedStringArray roomids = new();
    public SharedStringArray voiceids = new();

    public override void OnEnter()
    {
        if (GlobalState is not { } g) return;
        roomids.Resize(0);
        voiceids.Resize(0);
        var rooms = new List<string?>();
        var voices = new List<string?>();
        foreach (var r in g.LastIDLinkChanelRoomList)
        {
            // A null record adds null to both lists, which keeps the indexes paired: A, null, B
            // gives three entries in each array.
            rooms.Add(r?.roomid);
            voices.Add(r?.voiceid);
        }
        roomids.SetValues(rooms);
        voiceids.SetValues(voices);
        roomids.Commit();
        voiceids.Commit();
        Finish();
    }
}
