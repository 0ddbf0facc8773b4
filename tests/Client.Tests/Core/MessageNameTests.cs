/*
 * Pools the names of six enumerations and fails on any name that two of them share, because
 * messages are posted by name without their enumeration.
 */
namespace NorvexVR.Tests.Core;

public class MessageNameTests
{
    static readonly Type[] MessageTables =
        [typeof(VrDispMessageType), typeof(WsMessageType), typeof(VrDispSocketioEvent), typeof(CommonVREventType), typeof(VRPointObjEventType), typeof(HandModelType)];

    [Fact]
    public void A_message_name_alone_identifies_its_message()
    {
        var duplicates = MessageTables.SelectMany(Enum.GetNames).GroupBy(n => n).Where(g => g.Count() > 1).Select(g => g.Key);
        Assert.Empty(duplicates);
    }
}
