/*
 * Compares two implementations of one schema, using protoc's descriptors as the guide to both.
 * RandomMessage fills a protoc message, ToOurs copies it value by value into the matching
 * Com.Message class, and the two encodings and cross-readings are compared byte for byte. A second
 * run passes damaged bytes to both parsers and requires the same outcome. Types are matched by
 * name through OurType, so the first test, which checks names, properties and field numbers,
 * supports what the others assume.
 */
using System.Collections;
using System.Reflection;
using System.Text;
using Google.Protobuf;
using Google.Protobuf.Reflection;
using NorvexVR.Tests.Room.Proto;
using Ours = Com.Message;

namespace NorvexVR.Tests.Room;

/// <summary>
/// The client's wire classes against protoc's classes of the same schema: random messages must encode to the
/// same bytes, and each side must read the other's bytes back to the same values.
/// </summary>
public sealed class SchemaOracleTests
{
    private static readonly Assembly OurAssembly = typeof(Ours.pbVector3).Assembly;

    private static readonly MessageDescriptor[] Theirs = RoomReflection.Descriptor.MessageTypes.ToArray();

    /// <summary>
    /// Messages without fields always encode to nothing, so drawing them would waste rounds.
    /// </summary>
    private static readonly MessageDescriptor[] Sendable = Theirs.Where(d => d.Fields.InFieldNumberOrder().Count > 0).ToArray();

    [Fact]
    public void Every_protoc_class_has_a_twin_with_the_same_properties_and_numbers()
    {
        // Both name lists are sorted and compared whole, so a class that exists on only one side
        // fails in either direction.
        var ourNames = OurAssembly.GetExportedTypes().Where(t => t.Namespace == "Com.Message" && t.IsClass && t.IsSealed && !t.IsNested).Select(t => t.Name);
        Assert.Equal(Theirs.Select(d => d.Name).Order(), ourNames.Order());
        foreach (MessageDescriptor descriptor in Theirs)
        {
            Type ours = OurType(descriptor);
            string[] theirProperties = descriptor.ClrType.GetProperties(BindingFlags.Public | BindingFlags.Instance).Select(p => p.Name).Order().ToArray();
            string[] ourProperties = ours.GetProperties(BindingFlags.Public | BindingFlags.Instance).Select(p => p.Name).Order().ToArray();
            Assert.Equal(theirProperties, ourProperties);
            foreach (FieldDescriptor field in descriptor.Fields.InFieldNumberOrder())
                Assert.Equal(field.FieldNumber, ours.GetField(field.PropertyName + "FieldNumber")!.GetRawConstantValue());
        }
    }

    [Fact]
    public void Enumerations_have_the_names_and_values_protoc_gives_them()
    {
        Assert.Equal(Members(typeof(MessageEnum.Types.MessageID)), Members(typeof(Ours.MessageEnum.Types.MessageID)));
        Assert.Equal(Members(typeof(pbMediaEnum.Types.pbMediaPostKind)), Members(typeof(Ours.pbMediaEnum.Types.pbMediaPostKind)));
        Assert.Equal(Members(typeof(pbPlayceEnum.Types.pbPlaycePortKind)), Members(typeof(Ours.pbPlayceEnum.Types.pbPlaycePortKind)));
        Assert.Equal(Members(typeof(pbTeleportEnum.Types.pbTeleportKind)), Members(typeof(Ours.pbTeleportEnum.Types.pbTeleportKind)));
        Assert.Equal(Members(typeof(pbCanvasViewEnum.Types.pbCanvasWebviewActionType)), Members(typeof(Ours.pbCanvasViewEnum.Types.pbCanvasWebviewActionType)));
    }

    [Fact]
    public void Ten_thousand_random_messages_encode_alike_and_read_back_both_ways()
    {
        // The fixed seed repeats the same sequence on each run, so the index in a failure message
        // leads back to the same message.
        var random = new Random(20261226);
        for (int i = 0; i < 10_000; i++)
        {
            MessageDescriptor descriptor = Sendable[random.Next(Sendable.Length)];
            IMessage theirs = RandomMessage(descriptor, random, 0);
            // The copy goes through properties and not through bytes, so the encoding check does
            // not depend on either parser.
            IMessage ours = ToOurs(theirs);

            byte[] theirBytes = theirs.ToByteArray();
            byte[] ourBytes = ours.ToByteArray(); // also checks CalculateSize against what WriteTo wrote
            Same(theirBytes, ourBytes, descriptor, i, "encoding");
            Same(theirBytes, OurParser(descriptor).ParseFrom(theirBytes).ToByteArray(), descriptor, i, "ours reading protoc's bytes");
            Same(ourBytes, descriptor.Parser.ParseFrom(ourBytes).ToByteArray(), descriptor, i, "protoc reading our bytes");
        }
    }

    [Fact]
    public void Ten_thousand_damaged_payloads_fail_or_read_alike()
    {
        var random = new Random(7);
        int failures = 0;
        for (int i = 0; i < 10_000; i++)
        {
            MessageDescriptor descriptor = Sendable[random.Next(Sendable.Length)];
            byte[] bytes = Damage(RandomMessage(descriptor, random, 0).ToByteArray(), random);

            // protoc's own parser decides success (it keeps unknown fields, and refuses wire types 6 and 7);
            // the discarding one gives the values to compare.
            string? theirs = TryRead(() => descriptor.Parser.ParseFrom(bytes)) == null
                ? null
                : TryRead(() => descriptor.Parser.WithDiscardUnknownFields(true).ParseFrom(bytes));
            // Null stands for a failed parse and a hex string for a successful one, so a single
            // comparison covers both a different outcome and different values. Our classes drop
            // unknown fields when they encode again, which is why the values are held against the
            // discarding parser.
            string? ours = TryRead(() => OurParser(descriptor).ParseFrom(bytes));
            if (theirs != ours)
                Assert.Fail($"{descriptor.Name} {Hex.Of(bytes)}: protoc {theirs ?? "fails"}, ours {ours ?? "fails"}");
            failures += theirs == null ? 1 : 0;
        }
        Assert.InRange(failures, 1_000, 9_000); // the damage reaches both outcomes
    }

    private static void Same(byte[] expected, byte[] actual, MessageDescriptor descriptor, int index, string what)
    {
        if (!expected.AsSpan().SequenceEqual(actual))
            Assert.Fail($"{descriptor.Name} #{index}, {what}: {Hex.Of(expected)} vs {Hex.Of(actual)}");
    }

    /// <summary>
    /// Only InvalidProtocolBufferException counts as a refusal; any other exception escapes and
    /// fails the test. A message that reads as empty gives "", which stays distinct from null.
    /// </summary>
    private static string? TryRead(Func<IMessage> parse)
    {
        try
        {
            return Convert.ToHexString(parse().ToByteArray());
        }
        catch (InvalidProtocolBufferException)
        {
            return null;
        }
    }

    private static byte[] Damage(byte[] bytes, Random random)
    {
        var list = bytes.ToList();
        // One to three edits are made, each on the result of the one before.
        int edits = 1 + random.Next(3);
        for (int e = 0; e < edits; e++)
        {
            // The position may equal the length, which lets an insertion append. The edits that
            // need an existing byte are guarded, and when their guard fails they reach the default
            // arm.
            int at = random.Next(list.Count + 1);
            switch (random.Next(4))
            {
                case 0 when at < list.Count:
                    list[at] ^= (byte)(1 << random.Next(8));
                    break;
                case 1 when at < list.Count:
                    list.RemoveAt(at);
                    break;
                case 2:
                    list.Insert(at, (byte)random.Next(256));
                    break;
                default:
                    // Cuts off everything from the position on: five bytes with at = 2 keep the
                    // first two. With at equal to the length nothing is removed, so an edit can
                    // leave the bytes unchanged.
                    list.RemoveRange(at, list.Count - at);
                    break;
            }
        }
        return list.ToArray();
    }

    /// <summary>
    /// Builds a protoc message in which each field is skipped with a chance of one in four, so
    /// absent fields are covered as well. The depth limits end the recursion for records that
    /// contain records: list elements reach depth 3 at most, single records depth 4.
    /// </summary>
    private static IMessage RandomMessage(MessageDescriptor descriptor, Random random, int depth)
    {
        // Parsing no bytes yields a new instance with defaults, without needing to know the
        // concrete class.
        IMessage message = descriptor.Parser.ParseFrom(ByteString.Empty);
        foreach (FieldDescriptor field in descriptor.Fields.InFieldNumberOrder())
        {
            if (random.Next(4) == 0)
                continue;
            if (field.IsRepeated)
            {
                var list = (IList)field.Accessor.GetValue(message);
                int count = depth >= 3 ? 0 : random.Next(4);
                for (int n = 0; n < count; n++)
                    list.Add(RandomMessage(field.MessageType, random, depth + 1));
                continue;
            }
            // One enum in three takes any integer, including negatives and numbers outside the
            // list, because both sides must carry unknown values through. A null record means the
            // depth limit was reached, and the field is left absent.
            object? value = field.FieldType switch
            {
                FieldType.String => RandomText(random),
                FieldType.Int32 or FieldType.SInt32 => RandomInt(random),
                FieldType.Bool => random.Next(2) == 0,
                FieldType.Float => RandomFloat(random),
                FieldType.Enum => Enum.ToObject(field.EnumType.ClrType, random.Next(3) == 0 ? RandomInt(random) : random.Next(4)),
                FieldType.Message => depth >= 4 ? null : RandomMessage(field.MessageType, random, depth + 1),
                _ => throw new NotSupportedException(field.FieldType.ToString()),
            };
            if (value != null)
                field.Accessor.SetValue(message, value);
        }
        return message;
    }

    /// <summary>
    /// Favours the edges of varint coding: negatives take ten bytes as int32, while the range -200
    /// to 199 crosses between one and two bytes. The last arm excludes int.MaxValue, which has an
    /// arm of its own.
    /// </summary>
    private static int RandomInt(Random random) => random.Next(6) switch
    {
        0 => 0,
        1 => -1,
        2 => int.MinValue,
        3 => int.MaxValue,
        4 => random.Next(-200, 200),
        _ => random.Next(int.MinValue, int.MaxValue),
    };

    /// <summary>
    /// The raw-bits arm draws a non-negative integer, so its sign bit is clear, but it can yield
    /// subnormals and NaNs with unusual payloads. Two of the eight draws are ordinary values
    /// between -100 and 100.
    /// </summary>
    private static float RandomFloat(Random random) => random.Next(8) switch
    {
        0 => 0f,
        1 => -0f,
        2 => float.NaN,
        3 => float.NegativeInfinity,
        4 => float.Epsilon,
        5 => BitConverter.Int32BitsToSingle(random.Next()),
        _ => (float)(random.NextDouble() * 200 - 100),
    };

    private static string RandomText(Random random)
    {
        const string alphabet = "aZ09 _-#{}\"é中😀\u0000";
        // Usually 0 to 5 characters; one time in four 100 to 299, so that the length prefix often
        // passes 127 and needs a second byte.
        int length = random.Next(4) == 0 ? random.Next(100, 300) : random.Next(6);
        var text = new StringBuilder();
        while (text.Length < length)
        {
            int at = random.Next(alphabet.Length);
            // A high surrogate brings its partner along and a low one drawn alone becomes "x", so
            // the text never holds half a pair, which UTF-8 could not carry. A pair added at the
            // end can exceed the chosen length by one.
            text.Append(char.IsHighSurrogate(alphabet[at]) ? alphabet.Substring(at, 2) : char.IsLowSurrogate(alphabet[at]) ? "x" : alphabet[at].ToString());
        }
        return text.ToString();
    }

    /// <summary>
    /// Copies recursively by property name. Enums are rebuilt from their number, because the two
    /// sides have distinct enum types and a boxed value of one cannot be assigned to the other.
    /// </summary>
    private static IMessage ToOurs(IMessage theirs)
    {
        Type type = OurType(theirs.Descriptor);
        object ours = Activator.CreateInstance(type)!;
        foreach (FieldDescriptor field in theirs.Descriptor.Fields.InFieldNumberOrder())
        {
            PropertyInfo property = type.GetProperty(field.PropertyName)!;
            object? value = field.Accessor.GetValue(theirs);
            if (field.IsRepeated)
            {
                // Repeated properties have no setter, so the existing list is filled in place.
                var list = (IList)property.GetValue(ours)!;
                foreach (IMessage element in (IList)value)
                    list.Add(ToOurs(element));
            }
            else if (field.FieldType == FieldType.Message)
            {
                // An absent record stays null, while a present but empty one is copied as present;
                // the two encode differently.
                if (value != null)
                    property.SetValue(ours, ToOurs((IMessage)value));
            }
            else if (field.FieldType == FieldType.Enum)
                property.SetValue(ours, Enum.ToObject(property.PropertyType, Convert.ToInt32(value)));
            else
                property.SetValue(ours, value);
        }
        return (IMessage)ours;
    }

    /// <summary>
    /// A missing class throws here with its name instead of causing a null reference later.
    /// </summary>
    private static Type OurType(MessageDescriptor descriptor) => OurAssembly.GetType("Com.Message." + descriptor.Name, throwOnError: true)!;

    private static MessageParser OurParser(MessageDescriptor descriptor) =>
        (MessageParser)OurType(descriptor).GetProperty("Parser", BindingFlags.Public | BindingFlags.Static)!.GetValue(null)!;

    /// <summary>
    /// Name and number are joined, as in "Name=3", so a renamed member fails as well as a
    /// renumbered one. GetValues sorts by value, so the order of declaration does not matter.
    /// </summary>
    private static string[] Members(Type enumType) =>
        Enum.GetValues(enumType).Cast<object>().Select(v => $"{v}={Convert.ToInt32(v)}").ToArray();
}
