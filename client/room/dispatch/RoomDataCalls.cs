namespace NorvexVR.Client.Room;

/// <summary>
/// Where receive handlers hand their message, by the name of the room-state operation that applies it,
/// until that application exists; tests and the later room state set <see cref="Target"/>.
/// </summary>
internal static class RoomDataCalls
{
    public static Action<string, object?>? Target;

    public static void Apply(string operation, object? message) => Target?.Invoke(operation, message);
}
