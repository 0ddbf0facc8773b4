/*
 * Carries one post's values to its listeners; only Due is set later, when a positive delay becomes
 * a delivery time.
 */
namespace NorvexVR.Engine;

internal sealed class Message(string type, object? sender, object? data, float delay, int id = 0) : IMessage
{
    public string Type { get; } = type;
    public object? Sender { get; } = sender;
    public object? Data { get; } = data;
    public float Delay { get; } = delay;
    public int Id { get; } = id;
    internal double Due;

    public override string ToString() => Type;
}
