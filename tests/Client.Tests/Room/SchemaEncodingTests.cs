/*
 * Pins the protobuf encoding and the property behaviour of the Com.Message classes. Exact cases
 * pair a named factory with the hex bytes it must produce, while the reflection tests walk every
 * class in SchemaClasses and check defaults, field numbers and null handling. The remaining tests
 * cover absent records, repeated lists, merging and cloning on single classes. Both the reflection
 * tests and the field numbering check rest on FieldProperties returning properties in declaration
 * order.
 */
using System.Reflection;
using Com.Message;
using Google.Protobuf;
using Google.Protobuf.Collections;

namespace NorvexVR.Tests.Room;

public sealed class SchemaEncodingTests
{
    /// <summary>
    /// Message classes are picked by namespace, sealing and IMessage, so a class that loses its
    /// sealed modifier drops out of the reflection tests; the count asserted below catches that.
    /// </summary>
    private static readonly Type[] SchemaClasses = typeof(pbVector3).Assembly.GetExportedTypes()
        .Where(t => t.Namespace == "Com.Message" && t.IsSealed && typeof(IMessage).IsAssignableFrom(t)).ToArray();

    /// <summary>
    /// Attribute arguments must be constants, so the theory passes a name and looks the message up
    /// here. Each entry is a factory, which gives every run a fresh instance.
    /// </summary>
    private static readonly Dictionary<string, Func<IMessage>> Cases = new()
    {
        ["vector with minus zero"] = () => new pbVector3 { X = 1, Y = 0, Z = -0f },
        ["vector with NaN"] = () => new pbVector3 { X = float.NaN },
        ["sint32 -1"] = () => new pbAvatarFrameJian { Lp = -1 },
        ["sint32 1"] = () => new pbAvatarFrameJian { Lp = 1 },
        ["int32 -1"] = () => new pbAvatarFrameJian { M = -1 },
        ["two-byte tag"] = () => new pbAvatarFrameJian { Expandjson = "abc" },
        ["null string"] = () => new pbAvatarFrameJian { Cl = null, Id = "" },
        ["present empty record"] = () => new pbBigScreen { Position = new pbVector3() },
        ["empty record after a string"] = () => new C_WS_AVATAR { AvatarFrameJian = new pbAvatarFrameJian { Id = "a" } },
        ["probe"] = () => new C_CHECK_DELAY(),
        ["auth refusal"] = () => new S_AUTH_FAILD(),
        ["probe answer 0"] = () => new S_CHECK_DELAY { Time = 0 },
        ["message with absent record"] = () => new A_MEDIA_INFO(),
        ["message with empty record"] = () => new A_MEDIA_INFO { MediaFrame = new pbMediaFrame() },
        ["ready with body only"] = () => new C_CONNECT_READY { Avatarbody = new pbAvatarBody() },
        ["three members in order"] = () => Members("a", "b", "c"),
        ["enum beyond the list"] = () => new pbMediaFrame { Pkind = (pbMediaEnum.Types.pbMediaPostKind)7 },
        ["negative enum"] = () => new A_MULTITELEPORT_INFO { TeleKind = (pbTeleportEnum.Types.pbTeleportKind)(-2) },
        ["typed change type 1"] = () => new A_CCHANGE_OBJ { Type = 1 },
        ["typed change type 0"] = () => new A_CCHANGE_OBJ { Type = 0 },
        ["bool true"] = () => new pbVoiceFrame { Z = true },
        ["empty repeated element"] = () => new S_GET_DATA { DataDic = { new pbStrKeyValue() } },
        ["utf-8 text"] = () => new pbPlaceMark { Dname = "é" },
        ["last fields of the full frame"] = () => new pbAvatarFrame { Identity = 1, Expandjson = "x" },
    };

    /// <summary>
    /// A tag is the field number times 8 plus the wire type. For "sint32 -1", 30 is field 6 as a
    /// varint, and zigzag turns -1 into 1. A plain int32 of -1 is sign-extended to 64 bits and
    /// takes ten bytes. From field 16 on the tag needs two bytes: 82 01 is 2 + 128 = 130 = 16 * 8 +
    /// 2. Minus zero counts as the default and is left out, whereas an empty record that is present
    /// still writes its tag and a zero length.
    /// </summary>
    [Theory]
    [InlineData("vector with minus zero", "0D 00 00 80 3F")]
    [InlineData("vector with NaN", "0D 00 00 C0 FF")]
    [InlineData("sint32 -1", "30 01")]
    [InlineData("sint32 1", "30 02")]
    [InlineData("int32 -1", "20 FF FF FF FF FF FF FF FF FF 01")]
    [InlineData("two-byte tag", "82 01 03 61 62 63")]
    [InlineData("null string", "")]
    [InlineData("present empty record", "22 00")]
    [InlineData("empty record after a string", "0A 03 0A 01 61")]
    [InlineData("probe", "")]
    [InlineData("auth refusal", "")]
    [InlineData("probe answer 0", "")]
    [InlineData("message with absent record", "")]
    [InlineData("message with empty record", "0A 00")]
    [InlineData("ready with body only", "12 00")]
    [InlineData("three members in order", "0A 03 0A 01 61 0A 03 0A 01 62 0A 03 0A 01 63")]
    [InlineData("enum beyond the list", "20 07")]
    [InlineData("negative enum", "10 FE FF FF FF FF FF FF FF FF 01")]
    [InlineData("typed change type 1", "08 01")]
    [InlineData("typed change type 0", "")]
    [InlineData("bool true", "38 01")]
    [InlineData("empty repeated element", "0A 00")]
    [InlineData("utf-8 text", "0A 02 C3 A9")]
    [InlineData("last fields of the full frame", "98 01 01 A2 01 01 78")]
    public void Encodes_as_the_protocol_says(string name, string hex)
    {
        IMessage message = Cases[name]();
        byte[] bytes = message.ToByteArray();
        Assert.Equal(hex, Hex.Of(bytes));
        // The size is computed separately from the writing, and a parent record writes it as the
        // length prefix, so the two must agree.
        Assert.Equal(bytes.Length, message.CalculateSize());
    }

    [Fact]
    public void Every_class_starts_at_its_defaults_and_encodes_to_nothing()
    {
        // The total of 63 guards the loop: a class that is added, removed or no longer matched by
        // the filter fails here instead of going unchecked.
        Assert.Equal(23 + 4 + 1 + 35, SchemaClasses.Length);
        foreach (Type type in SchemaClasses)
        {
            var message = (IMessage)Activator.CreateInstance(type)!;
            Assert.Empty(message.ToByteArray());
            Assert.Equal(type.FullName, message.ToString());
            foreach (PropertyInfo property in FieldProperties(type))
            {
                object? value = property.GetValue(message);
                Type kind = property.PropertyType;
                // The expected default depends on the kind of property: an empty string, an empty
                // list without a setter, null for a record, and otherwise the zero value that
                // Activator creates for the number, bool or enum.
                if (kind == typeof(string))
                    Assert.Equal("", value);
                else if (kind.IsGenericType && kind.GetGenericTypeDefinition() == typeof(RepeatedField<>))
                {
                    Assert.Empty((System.Collections.IList)value!);
                    Assert.Null(property.SetMethod);
                }
                else if (typeof(IMessage).IsAssignableFrom(kind))
                    Assert.Null(value);
                else
                    Assert.Equal(Activator.CreateInstance(kind), value);
            }
        }
    }

    [Fact]
    public void Field_constants_number_the_properties_one_to_n_in_order()
    {
        // Names are compared first, with constants sorted by value and properties by declaration,
        // so a property declared out of place fails. The loop then requires the values 1 to n
        // without gaps. A class without fields passes with two empty arrays.
        foreach (Type type in SchemaClasses)
        {
            string[] properties = FieldProperties(type).Select(p => p.Name).ToArray();
            string[] constants = type.GetFields(BindingFlags.Public | BindingFlags.Static)
                .Where(f => f.IsLiteral && f.Name.EndsWith("FieldNumber", StringComparison.Ordinal))
                .OrderBy(f => (int)f.GetRawConstantValue()!).Select(f => f.Name[..^"FieldNumber".Length]).ToArray();
            Assert.Equal(constants, properties);
            for (int i = 0; i < constants.Length; i++)
                Assert.Equal(i + 1, (int)type.GetField(constants[i] + "FieldNumber")!.GetRawConstantValue()!);
            Assert.NotNull(type.GetProperty("Parser", BindingFlags.Public | BindingFlags.Static));
        }
    }

    [Fact]
    public void Assigning_null_to_any_string_stores_the_empty_string()
    {
        foreach (Type type in SchemaClasses)
        {
            object message = Activator.CreateInstance(type)!;
            foreach (PropertyInfo property in FieldProperties(type).Where(p => p.PropertyType == typeof(string)))
            {
                // A value is stored first, so that the null has something to replace; otherwise a
                // setter that ignored null would pass too.
                property.SetValue(message, "x");
                property.SetValue(message, null);
                Assert.Equal("", property.GetValue(message));
            }
            Assert.Empty(((IMessage)message).ToByteArray());
        }
    }

    [Fact]
    public void A_record_field_can_be_made_absent_again()
    {
        var screen = new pbBigScreen { Position = new pbVector3 { X = 2 } };
        // Null removes the record altogether. An empty pbVector3 in its place would still encode
        // as 22 00.
        screen.Position = null;
        Assert.Empty(screen.ToByteArray());
    }

    [Fact]
    public void Repeated_lists_refuse_a_missing_element()
    {
        var list = new S_SYN_AVATARLIST();
        // The cast selects the overload for one element; a bare null would also fit the overload
        // that takes a sequence.
        Assert.Throws<ArgumentNullException>(() => list.AvatarFrameJianList.Add((pbAvatarFrameJian)null!));
    }

    [Fact]
    public void The_runtime_interface_merges_copies_deeply_and_has_no_descriptor()
    {
        var screen = new pbBigScreen { Id = "s", Position = new pbVector3 { X = 1 } };
        IMessage<pbBigScreen> target = new pbBigScreen { Enabled = true, Position = new pbVector3 { Y = 2 } };
        target.MergeFrom(screen);
        // The merge goes into the nested record instead of replacing it: Id "s" and X = 1 come
        // from the source, Enabled and Y = 2 stay from the target, and both floats with their tags
        // make the nested length 0A, which is 10.
        Assert.Equal("0A 01 73 10 01 22 0A 0D 00 00 80 3F 15 00 00 00 40", Hex.Of(target.ToByteArray()));

        pbBigScreen copy = ((IDeepCloneable<pbBigScreen>)screen).Clone();
        Assert.NotSame(screen.Position, copy.Position);
        Assert.Equal(Hex.Of(screen.ToByteArray()), Hex.Of(copy.ToByteArray()));
        // Equals returns false even for a copy with identical bytes, so content has to be compared
        // through the encoding.
        Assert.False(((IEquatable<pbBigScreen>)screen).Equals(copy));
        // Descriptor throws, so code that works through protobuf reflection cannot be used on
        // these classes; the tests here use .NET reflection instead.
        Assert.Throws<NotSupportedException>(() => ((IMessage)screen).Descriptor);
    }

    /// <summary>
    /// GetProperties promises no order, while metadata tokens follow the order of declaration.
    /// </summary>
    private static IEnumerable<PropertyInfo> FieldProperties(Type type) =>
        type.GetProperties(BindingFlags.Public | BindingFlags.Instance).OrderBy(p => p.MetadataToken);

    /// <summary>
    /// Each id becomes one element holding only Id: "a" encodes as 0A 01 61, and the list puts 0A
    /// 03 in front of it.
    /// </summary>
    private static S_SYN_AVATARLIST Members(params string[] ids)
    {
        var list = new S_SYN_AVATARLIST();
        foreach (string id in ids)
            list.AvatarFrameJianList.Add(new pbAvatarFrameJian { Id = id });
        return list;
    }
}
