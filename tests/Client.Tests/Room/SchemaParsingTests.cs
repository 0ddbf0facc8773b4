using Com.Message;
using Google.Protobuf;

namespace NorvexVR.Tests.Room;

public sealed class SchemaParsingTests
{
    [Theory]
    [InlineData("08 05 0D 00 00 80 3F", "0D 00 00 80 3F")] // a known number with another wire type is skipped
    [InlineData("08 05", "")]
    [InlineData("25 00 00 80 3F 0D 00 00 80 3F", "0D 00 00 80 3F")] // unknown field 4 dropped on re-encode
    [InlineData("32 03 61 62 63 15 00 00 00 40", "15 00 00 00 40")] // unknown length-delimited field
    [InlineData("0B 08 01 0C 1D 00 00 80 3F", "1D 00 00 80 3F")] // an unknown group is skipped whole
    [InlineData("0D 00 00 80 3F 0D 00 00 00 40", "0D 00 00 00 40")] // a scalar met twice keeps the last value
    [InlineData("0D 00 00 80 3F 0D 00 00 00 00", "")] // ... also when the last is 0
    public void Vector_reads_known_fields_and_forgets_the_rest(string input, string reencoded)
    {
        pbVector3 vector = pbVector3.Parser.ParseFrom(Hex.Bytes(input));
        Assert.Equal(reencoded, Hex.Of(vector.ToByteArray()));
    }

    [Fact]
    public void A_record_met_twice_is_merged_field_by_field()
    {
        var screen = pbBigScreen.Parser.ParseFrom(Hex.Bytes("22 05 0D 00 00 80 3F 22 05 15 00 00 00 40 10 01 10 00"));
        Assert.Equal((1f, 2f, 0f), (screen.Position!.X, screen.Position.Y, screen.Position.Z));
        Assert.False(screen.Enabled);
    }

    [Fact]
    public void Bool_is_true_for_any_nonzero_varint_and_values_come_back()
    {
        var voice = pbVoiceFrame.Parser.ParseFrom(Hex.Bytes("38 02 18 03 20 01 35 00 00 C0 7F"));
        Assert.True(voice.Z);
        Assert.Equal(-2, voice.Ch);
        Assert.Equal(-1, voice.Fr);
        Assert.True(float.IsNaN(voice.L));
    }

    [Fact]
    public void Repeated_elements_keep_their_order_and_empty_elements_are_present()
    {
        var list = S_SYN_AVATARLIST.Parser.ParseFrom(Hex.Bytes("0A 00 0A 03 0A 01 41 0A 02 18 01"));
        Assert.Equal(3, list.AvatarFrameJianList.Count);
        Assert.Equal(["", "A", ""], list.AvatarFrameJianList.Select(a => a.Id));
        Assert.True(list.AvatarFrameJianList[2].E);
        Assert.Equal("0A 00 0A 03 0A 01 41 0A 02 18 01", Hex.Of(list.ToByteArray()));
    }

    [Fact]
    public void Int32_takes_the_low_32_bits_and_enums_outside_the_list_are_kept()
    {
        Assert.Equal(-1, pbPicFrame.Parser.ParseFrom(Hex.Bytes("20 FF FF FF FF 0F")).W);
        Assert.Equal(1, pbPicFrame.Parser.ParseFrom(Hex.Bytes("20 81 80 80 80 10")).W);
        var frame = pbMediaFrame.Parser.ParseFrom(Hex.Bytes("20 07"));
        Assert.Equal(7, (int)frame.Pkind);
        Assert.Equal("20 07", Hex.Of(frame.ToByteArray()));
    }

    [Theory]
    [InlineData("")]
    [InlineData("08 01 12 01 41 1A 00")]
    public void Messages_without_fields_read_any_payload_and_write_nothing(string input)
    {
        Assert.Empty(C_CHECK_DELAY.Parser.ParseFrom(Hex.Bytes(input)).ToByteArray());
        Assert.Empty(S_AUTH_FAILD.Parser.ParseFrom(Hex.Bytes(input)).ToByteArray());
        Assert.Empty(pbTeleportEnum.Parser.ParseFrom(Hex.Bytes(input)).ToByteArray());
        Assert.Empty(MessageEnum.Parser.ParseFrom(Hex.Bytes(input)).ToByteArray());
    }

    [Theory]
    [InlineData("00")] // a zero tag
    [InlineData("0D 00 00 80 3F 00")]
    [InlineData("0D 00 00")] // cut inside a float
    [InlineData("80")] // cut inside a tag
    [InlineData("0A")] // cut before a length
    [InlineData("0A 05 61")] // a length past the end
    [InlineData("22 02 0D 00 00 80 3F")] // a nested value past its record's end
    [InlineData("22 05 00 00 00 00 00")] // a zero tag inside a record
    [InlineData("0C")] // an end-group tag with no group
    [InlineData("0F 00")] // wire type 7
    [InlineData("20 FF FF FF FF FF FF FF FF FF FF 01")] // a varint of 11 bytes
    public void Malformed_input_fails_the_whole_parse(string input)
    {
        Assert.Throws<InvalidProtocolBufferException>(() => pbBigScreen.Parser.ParseFrom(Hex.Bytes(input)));
    }

    [Fact]
    public void Merging_never_clears_a_field()
    {
        var vector = new pbVector3 { X = 5, Y = 6 };
        vector.MergeFrom(new CodedInputStream(Hex.Bytes("15 00 00 80 3F")));
        Assert.Equal((5f, 1f), (vector.X, vector.Y));
    }
}
