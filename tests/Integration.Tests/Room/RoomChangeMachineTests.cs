/*
 * Follows one change record from a second room member to state machines in the client. The watcher
 * machine has two actions in a single state: one stores the record in the watcher's own variables
 * and raises events there, the other passes it on to the door machine. The link must be online and
 * joined, and the watcher's state running, before the record is sent.
 */
using Com.Message;
using NorvexVR.Client.StateActions;
using NorvexVR.Engine;

namespace NorvexVR.Tests.Room;

/// <summary>Room change records from another member reach authored machines through the loopback room.</summary>
public sealed class RoomChangeMachineTests : RoomLinkTest
{
    [Fact]
    public void Another_member_s_change_record_reaches_RecieveWsMessages_and_a_router_s_target_machine()
    {
        SystemStateActions.Register();
        StartServer();
        var other = Bot("other");
        CreateLink();
        ConnectAndWaitOnline();
        WaitJoined();

        var heard = new List<string>();
        // The door moves from Closed to Open on the event "Changed", so its active state shows
        // that the router reached it.
        var door = new StateMachineBuilder("Door").String("who").String("what").Event("Changed")
            .State("Closed", s => s.On("Changed", "Open")).State("Open").AddTo(new SceneObject("Door"));
        var watcher = new StateMachineBuilder("Watcher").String("id").String("a").Event("Got", "Mine")
            .State("Listening", s => s
                .Do(new RecieveWsMessages
                {
                    wsID = new SharedString { Value = "other" }, Recieve = "Got", RecieveSameID = "Mine",
                    id = new SharedString { Name = "id", IsShared = true }, a = new SharedString { Name = "a", IsShared = true },
                })
                .Do(new RecieveSystemWsMessages
                {
                    MessageObject = new SharedObject { Value = door.sceneObject }, MachineEventName = new SharedString { Value = "Changed" },
                    id_name = new SharedString { Value = "who" }, a_name = new SharedString { Value = "what" },
                }))
            .AddTo(new SceneObject("Watcher"));
        watcher.EventRaised += (_, e) => heard.Add(e);
        // These frames let the watcher's actions start listening before the record is sent.
        Host.Step(2);

        // a change record names its sender in its id
        other.Send(new A_CHANGE_OBJ { Id = "other", Name = "front", Kind = "k", Changenum = "1", A = "open" });

        Assert.True(Pump(() => door.ActiveStateName == "Open"), "the router's target machine heard nothing");
        // "Got" is raised for the record, then "Mine" because its id equals the configured wsID
        // "other".
        Assert.Equal(["Got", "Mine"], heard);
        Assert.Equal(("other", "open"), (watcher.GetVariable<SharedString>("id")!.Value, watcher.GetVariable<SharedString>("a")!.Value));
        Assert.Equal(("other", "open"), (door.GetVariable<SharedString>("who")!.Value, door.GetVariable<SharedString>("what")!.Value));
    }
}
