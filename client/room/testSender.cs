using Com.Message;
using NorvexVR.Client.Room;

/// <summary>Builds the room's test request.</summary>
public static class testSender
{
    /// <summary>Sends <c>C_TEST_MSG</c> with the two integers.</summary>
    public static void SendTextMsg(int key, int value) => RoomSendCalls.Send(BuildTextMsg(key, value));

    internal static C_TEST_MSG BuildTextMsg(int key, int value) => new() { Key = key, Value = value };
}
