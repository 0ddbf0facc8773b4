/// <summary>Converters between the shared records and the room's wire messages.</summary>
public static partial class MessageHelper
{
    /// <summary>A new list of the elements of a repeated wire field, in order.</summary>
    public static List<T> ToList<T>(IEnumerable<T> repeated) => repeated is null ? new List<T>() : new List<T>(repeated);
}
