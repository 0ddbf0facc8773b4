using Google.Protobuf;
using Google.Protobuf.Reflection;

namespace Com.Message;

/// <summary>
/// Base of every room wire class: proto3 encoding on the coded streams, driven by the class's field table.
/// Unknown fields are skipped, never kept; the text of an object is its full class name.
/// </summary>
public abstract class SchemaMessage<T> : IMessage<T>, IBufferMessage where T : SchemaMessage<T>, new()
{
    private protected SchemaMessage()
    {
    }

    private protected abstract SchemaLayout<T> Layout { get; }

    /// <summary>Reads fields until the input (or the enclosing record) ends and merges them into this object.</summary>
    public void MergeFrom(CodedInputStream input) => input.ReadRawMessage(this);

    /// <summary>Appends this object's encoding to <paramref name="output"/>.</summary>
    public void WriteTo(CodedOutputStream output) => output.WriteRawMessage(this);

    /// <summary>The exact number of bytes <see cref="WriteTo"/> appends.</summary>
    public int CalculateSize() => Layout.CalculateSize((T)this);

    // The runtime's buffer path: nested records are read and written without copying stream state.
    void IBufferMessage.InternalMergeFrom(ref ParseContext input) => Layout.MergeFrom((T)this, ref input);

    void IBufferMessage.InternalWriteTo(ref WriteContext output) => Layout.WriteTo((T)this, ref output);

    // The runtime's interface asks for these; wire objects have no copy, equality or descriptor of their own.
    void IMessage<T>.MergeFrom(T message) => MergeFrom(new CodedInputStream(message.ToByteArray()));

    bool IEquatable<T>.Equals(T? other) => ReferenceEquals(this, other);

    T IDeepCloneable<T>.Clone()
    {
        var copy = new T();
        copy.MergeFrom(new CodedInputStream(this.ToByteArray()));
        return copy;
    }

    MessageDescriptor IMessage.Descriptor => throw new NotSupportedException("Room wire classes have no descriptor.");

    private protected static SchemaField<T> StringField(int number, Func<T, string> get, Action<T, string> set) =>
        new SchemaField<T>.Text(number, get, set);

    private protected static SchemaField<T> Int32Field(int number, Func<T, int> get, Action<T, int> set) =>
        new SchemaField<T>.Int32(number, get, set);

    private protected static SchemaField<T> EnumField(int number, Func<T, int> get, Action<T, int> set) =>
        new SchemaField<T>.Int32(number, get, set);

    private protected static SchemaField<T> SInt32Field(int number, Func<T, int> get, Action<T, int> set) =>
        new SchemaField<T>.SInt32(number, get, set);

    private protected static SchemaField<T> BoolField(int number, Func<T, bool> get, Action<T, bool> set) =>
        new SchemaField<T>.Bool(number, get, set);

    private protected static SchemaField<T> FloatField(int number, Func<T, float> get, Action<T, float> set) =>
        new SchemaField<T>.Float(number, get, set);

    private protected static SchemaField<T> RecordField<TRecord>(int number, Func<T, TRecord?> get, Action<T, TRecord> set)
        where TRecord : SchemaMessage<TRecord>, new() =>
        new SchemaField<T>.Record<TRecord>(number, get, set);

    private protected static SchemaField<T> RecordsField<TRecord>(int number, Func<T, Google.Protobuf.Collections.RepeatedField<TRecord>> get)
        where TRecord : SchemaMessage<TRecord>, new() =>
        new SchemaField<T>.Records<TRecord>(number, get);
}
