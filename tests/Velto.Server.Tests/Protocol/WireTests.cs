/*
 * Checks that values written for the network come back unchanged and that bad input is refused
 * with a helpful message. The tests write with a NetDataWriter, turn its bytes into a WireReader
 * through the Reader helper and compare what is read. Rotation packing and the cleaning of names
 * are tested directly, without a writer.
 */
using System.Numerics;
using LiteNetLib.Utils;
using Velto.Online.Protocol;

namespace Velto.Server.Tests.Protocol;

public sealed class WireTests
{
    /// <summary>
    /// Covers the identity in both signs, a half turn, four equal components and negative ones. Not
    /// every row has unit length (0.1, -0.7, 0.3, 0.6 has squares summing to 0.95), so the test
    /// normalizes first.
    /// </summary>
    public static TheoryData<float, float, float, float> Rotations => new()
    {
        { 0, 0, 0, 1 },
        { 0, 0, 0, -1 },
        { 1, 0, 0, 0 },
        { 0.5f, 0.5f, 0.5f, 0.5f },
        { 0.1f, -0.7f, 0.3f, 0.6f },
        { -0.70710678f, 0, 0, 0.70710678f },
    };

    [Theory]
    [MemberData(nameof(Rotations))]
    public void PackedRotation_ComesBackAsTheSameRotation(float x, float y, float z, float w)
    {
        var q = Quaternion.Normalize(new Quaternion(x, y, z, w));

        var back = RotationPacking.Unpack(RotationPacking.Pack(q));

        // q and -q are one rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.99999f, $"{q} came back as {back}");
    }

    [Theory]
    [InlineData("")]
    [InlineData("VeltoPrefabs/VeltoPlayer")]
    [InlineData("ünïcødé ’ 🚀")]
    public void Strings_ComeBackAsWritten(string text)
    {
        var w = new NetDataWriter();
        w.PutString(text);
        // A number after the string shows that reading the string used up exactly its own bytes.
        w.Put(7);

        var r = Reader(w);

        Assert.Equal(text, r.ReadString("text", 64));
        Assert.Equal(7, r.ReadInt("after"));
        Assert.True(r.AtEnd);
    }

    [Fact]
    public void ReadString_OfMoreCharactersThanAllowed_IsMalformed()
    {
        var w = new NetDataWriter();
        // 30 characters against a limit of 20; the error must also name the field being read.
        w.PutString(new string('é', 30));

        var e = Assert.Throws<MalformedMessageException>(() => Reader(w).ReadString("nick", 20));

        Assert.Contains("nick", e.Message);
    }

    [Fact]
    public void PutValue_OfATypeTheWireDoesNotCarry_SaysWhichTypesItDoes()
    {
        // 3.0 is a double, which is not among the listed types.
        var e = Assert.Throws<ArgumentException>(() => new NetDataWriter().PutValue(3.0));

        Assert.Contains("int, float, string, bool", e.Message);
    }

    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("tab\there", "tabhere")]
    [InlineData(null, "")]
    public void NameRulesClean_DropsControlCharacters(string? name, string expected) =>
        Assert.Equal(expected, NameRules.Clean(name));

    [Fact]
    public void NameRulesClean_ClipsWithoutSplittingASurrogatePair()
    {
        // The emoji takes two UTF-16 units, making 65 in all. A cut at 64 would keep half of the
        // pair, so the result has to stop at 63.
        var name = new string('a', 63) + "🚀";

        var clean = NameRules.Clean(name);

        Assert.Equal(new string('a', 63), clean);
    }

    private static WireReader Reader(NetDataWriter w) => new(new NetDataReader(w.CopyData()));
}
