namespace NorvexVR.Engine;

/// <summary>A dispatcher message: its name, the object that sent it, one data object, and its delay.</summary>
public interface IMessage
{
    string Type { get; }
    object? Sender { get; }
    object? Data { get; }
    /// <summary>Seconds between posting and delivery.</summary>
    float Delay { get; }
}
