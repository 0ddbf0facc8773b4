using Google.Protobuf;

namespace Com.Message;

/// <summary>The field table of one wire class, fields numbered 1 to N in order, and the loops that walk it.</summary>
internal sealed class SchemaLayout<T>
{
    public static readonly SchemaLayout<T> Empty = new();

    private readonly SchemaField<T>[] fields;

    public SchemaLayout(params SchemaField<T>[] fields)
    {
        for (int i = 0; i < fields.Length; i++)
        {
            if (fields[i].Number != i + 1)
                throw new InvalidOperationException($"{typeof(T).Name}: field {i + 1} is numbered {fields[i].Number}.");
        }
        this.fields = fields;
    }

    public int Count => fields.Length;

    public void WriteTo(T message, ref WriteContext output)
    {
        foreach (SchemaField<T> field in fields)
            field.Write(message, ref output);
    }

    public int CalculateSize(T message)
    {
        int size = 0;
        foreach (SchemaField<T> field in fields)
            size += field.Size(message);
        return size;
    }

    public void MergeFrom(T message, ref ParseContext input)
    {
        uint tag;
        while ((tag = input.ReadTag()) != 0)
        {
            // Numbers run 1..N without gaps, so the number is the index; a wrong wire type counts as unknown.
            int index = (int)(tag >> 3) - 1;
            if ((uint)index < (uint)fields.Length && fields[index].Tag == tag)
                fields[index].Read(message, ref input);
            else
                UnknownFieldSet.MergeFieldFrom(null, ref input); // read and dropped: unknown fields are never kept
        }
    }
}
