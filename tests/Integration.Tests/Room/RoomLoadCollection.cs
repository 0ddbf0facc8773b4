namespace NorvexVR.Tests.Room;

/// <summary>Tests that hold a thousand sockets run alone, after the parallel ones, so their timing is theirs.</summary>
[CollectionDefinition("Room load", DisableParallelization = true)]
public sealed class RoomLoadCollection
{
}
