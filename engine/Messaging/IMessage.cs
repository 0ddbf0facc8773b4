namespace NorvexVR.Engine;

/// <summary>A dispatcher message: its name, the object that sent it, one data object, its delay and an integer id.</summary>
public interface IMessage
{
    string Type { get; }
    object? Sender { get; }
    object? Data { get; }
    /// <summary>Seconds between posting and delivery.</summary>
    float Delay { get; }
    /// <summary>An integer the sender chose besides the data; 0 unless given.</summary>
    int Id { get; }
}
