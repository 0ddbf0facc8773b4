/*
 * Describes how one property of a message travels in protobuf encoding, with one nested class per
 * kind of value. The factory methods of SchemaMessage create the instances; SchemaLayout keeps
 * them in a table and calls Size, Write and Read on them. An instance holds only the number, the
 * tag and the accessors, no message state, so one table serves all objects of a class. Size and
 * Write must agree on when a value is left out, because the length prefix of a nested record comes
 * from Size.
 */
using Google.Protobuf;
using Google.Protobuf.Collections;

namespace Com.Message;

/// <summary>One field of a wire class: its tag, when it is written, and how its value is read and written.</summary>
internal abstract class SchemaField<T>
{
    /// <summary>
    /// The tag is the number shifted left by three plus the wire type: field 1 with
    /// length-delimited type 2 gives 10, one byte, and field 16 gives 130, two bytes.
    /// </summary>
    private protected SchemaField(int number, WireFormat.WireType wireType)
    {
        Number = number;
        Tag = WireFormat.MakeTag(number, wireType);
        TagSize = CodedOutputStream.ComputeRawVarint32Size(Tag);
    }

    public int Number { get; }

    public uint Tag { get; }

    protected int TagSize { get; }

    /// <summary>Bytes this field adds, 0 when its value is not written.</summary>
    public abstract int Size(T message);

    public abstract void Write(T message, ref WriteContext output);

    /// <summary>
    /// Called after SchemaLayout has consumed the tag and matched it in full, so it reads only the
    /// value.
    /// </summary>
    public abstract void Read(T message, ref ParseContext input);

    internal sealed class Text(int number, Func<T, string> get, Action<T, string> set)
        : SchemaField<T>(number, WireFormat.WireType.LengthDelimited)
    {
        public override int Size(T message)
        {
            string value = get(message);
            // The text "ab" in field 1 counts 1 for the tag, 1 for the length and 2 for the UTF-8
            // bytes, 4 in all.
            return value.Length == 0 ? 0 : TagSize + CodedOutputStream.ComputeStringSize(value);
        }

        public override void Write(T message, ref WriteContext output)
        {
            string value = get(message);
            if (value.Length == 0)
                return;
            output.WriteTag(Tag);
            output.WriteString(value);
        }

        public override void Read(T message, ref ParseContext input) => set(message, input.ReadString());
    }

    /// <summary>
    /// Also serves EnumField. A negative value is sign-extended to 64 bits and takes ten bytes.
    /// </summary>
    internal sealed class Int32(int number, Func<T, int> get, Action<T, int> set)
        : SchemaField<T>(number, WireFormat.WireType.Varint)
    {
        public override int Size(T message)
        {
            int value = get(message);
            return value == 0 ? 0 : TagSize + CodedOutputStream.ComputeInt32Size(value);
        }

        public override void Write(T message, ref WriteContext output)
        {
            int value = get(message);
            if (value == 0)
                return;
            output.WriteTag(Tag);
            output.WriteInt32(value);
        }

        public override void Read(T message, ref ParseContext input) => set(message, input.ReadInt32());
    }

    /// <summary>
    /// Zigzag coding maps -1 to 1 and 1 to 2, so -1 takes one byte here against ten in Int32. Both
    /// kinds share the varint wire type, so exchanging them on one side raises no error and yields
    /// wrong numbers.
    /// </summary>
    internal sealed class SInt32(int number, Func<T, int> get, Action<T, int> set)
        : SchemaField<T>(number, WireFormat.WireType.Varint)
    {
        public override int Size(T message)
        {
            int value = get(message);
            return value == 0 ? 0 : TagSize + CodedOutputStream.ComputeSInt32Size(value);
        }

        public override void Write(T message, ref WriteContext output)
        {
            int value = get(message);
            if (value == 0)
                return;
            output.WriteTag(Tag);
            output.WriteSInt32(value);
        }

        public override void Read(T message, ref ParseContext input) => set(message, input.ReadSInt32());
    }

    internal sealed class Bool(int number, Func<T, bool> get, Action<T, bool> set)
        : SchemaField<T>(number, WireFormat.WireType.Varint)
    {
        public override int Size(T message) => get(message) ? TagSize + 1 : 0;

        public override void Write(T message, ref WriteContext output)
        {
            if (!get(message))
                return;
            output.WriteTag(Tag);
            output.WriteBool(true);
        }

        /// <summary>
        /// An explicit false on the wire is accepted and clears the property, although Write never
        /// produces one.
        /// </summary>
        public override void Read(T message, ref ParseContext input) => set(message, input.ReadBool());
    }

    internal sealed class Float(int number, Func<T, float> get, Action<T, float> set)
        : SchemaField<T>(number, WireFormat.WireType.Fixed32)
    {
        // != 0 leaves out both zeros and keeps NaN.
        public override int Size(T message) => get(message) != 0f ? TagSize + 4 : 0;

        public override void Write(T message, ref WriteContext output)
        {
            float value = get(message);
            // The exact opposite of the test in Size, NaN included, so both agree. Negative zero
            // equals 0f and is dropped, which loses its sign.
            if (value == 0f)
                return;
            output.WriteTag(Tag);
            output.WriteFloat(value);
        }

        public override void Read(T message, ref ParseContext input) => set(message, input.ReadFloat());
    }

    internal sealed class Record<TRecord>(int number, Func<T, TRecord?> get, Action<T, TRecord> set)
        : SchemaField<T>(number, WireFormat.WireType.LengthDelimited)
        where TRecord : SchemaMessage<TRecord>, new()
    {
        public override int Size(T message)
        {
            TRecord? value = get(message);
            // Null means absent, while an empty record still costs its tag and a zero length, so
            // presence survives a round trip.
            return value is null ? 0 : TagSize + CodedOutputStream.ComputeMessageSize(value);
        }

        public override void Write(T message, ref WriteContext output)
        {
            TRecord? value = get(message);
            if (value is null)
                return;
            output.WriteTag(Tag);
            output.WriteMessage(value);
        }

        public override void Read(T message, ref ParseContext input)
        {
            TRecord? value = get(message);
            // A second occurrence merges into the record already there, as protobuf does for
            // singular messages; a new object would lose fields that only the first one carried.
            if (value is null)
            {
                value = new TRecord();
                set(message, value);
            }
            input.ReadMessage(value);
        }
    }

    internal sealed class Records<TRecord>(int number, Func<T, RepeatedField<TRecord>> get)
        : SchemaField<T>(number, WireFormat.WireType.LengthDelimited)
        where TRecord : SchemaMessage<TRecord>, new()
    {
        public override int Size(T message)
        {
            // Indexing, not foreach: the list's enumerator is a heap object.
            RepeatedField<TRecord> list = get(message);
            int size = 0;
            // Empty elements count too, as tag and zero length, so the reader gets the same number
            // of elements.
            for (int i = 0; i < list.Count; i++)
                size += TagSize + CodedOutputStream.ComputeMessageSize(list[i]);
            return size;
        }

        public override void Write(T message, ref WriteContext output)
        {
            RepeatedField<TRecord> list = get(message);
            for (int i = 0; i < list.Count; i++)
            {
                output.WriteTag(Tag);
                output.WriteMessage(list[i]);
            }
        }

        public override void Read(T message, ref ParseContext input)
        {
            // Each occurrence is one new element, added only after it was read, so a read that
            // throws leaves no half-filled element in the list.
            var element = new TRecord();
            input.ReadMessage(element);
            get(message).Add(element);
        }
    }
}
