// Record fields here are filled by the reader through reflection.
#pragma warning disable CS0649
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Quorrel.Engine.Core;
using Quorrel.Level;

namespace Quorrel.Tests.Level;

/// <summary>
/// Pins the text format that JsonRecord writes and the rules by which it reads it back. The private
/// records below cover the supported member kinds, and the expected strings depend on the order of
/// their fields, so moving, adding or renaming a field means changing those strings too.
/// </summary>
public sealed class JsonRecordTests : IDisposable
{
    /// <summary>
    /// Taken before the test body runs; two tests switch the thread to a comma culture, and Dispose
    /// undoes that.
    /// </summary>
    readonly CultureInfo culture = CultureInfo.CurrentCulture;

    public void Dispose() => CultureInfo.CurrentCulture = culture;

    /// <summary>
    /// Enums are written as their number, so Fast appears as 2 and reordering the names would
    /// change the text.
    /// </summary>
    enum Mode { Off, Slow, Fast }

    struct Inner
    {
        public int n;
        public string label;
    }

    class BaseRecord
    {
        /// <summary>
        /// Inherited fields come before those of the derived record, so this one opens the output.
        /// </summary>
        public int first;
    }

    sealed class AllMembers : BaseRecord
    {
        public bool flag;
        public byte small;
        /// <summary>
        /// The sample value 4000000000 lies above the largest int, 2147483647, so it would break a
        /// writer or reader that went through int.
        /// </summary>
        public uint count;
        /// <summary>
        /// The sample is -(2^53 + 1), which a double can't hold; a detour through double would come
        /// back as -9007199254740992.
        /// </summary>
        public long big;
        public float f;
        /// <summary>
        /// A whole float keeps its decimal part in the text: 10 is written as 10.0, unlike the
        /// integer members.
        /// </summary>
        public float whole;
        public float tiny;
        public float huge;
        public float negativeZero;
        /// <summary>
        /// JSON has no number for NaN, so it travels as the string "NaN" and has to be turned back
        /// into a float on reading.
        /// </summary>
        public float nan;
        public double d;
        public string? text;
        public Mode mode;
        public Vector2 v2;
        public Vector3 v3;
        public Quaternion q;
        public Color color;
        public int[]? ints;
        public List<float>? floats;
        public Vector3[]? points;
        public Inner inner;
        public List<Inner>? inners;
        /// <summary>
        /// This member and the next must not show up in the text, although both are public; the
        /// expected strings end with inners.
        /// </summary>
        public readonly int skippedReadonly = 7;
        [NonSerialized] public int skippedNonSerialized;
    }

    sealed class CoinsLike
    {
        public float spacing;
        public Vector3[] positions = [];
        public Vector3[] tangents = [];
        public float[] rolls = [];
    }

    sealed class WithDefaults
    {
        /// <summary>
        /// These initial values differ from the type defaults, so a test can tell a member left
        /// alone from one reset to zero.
        /// </summary>
        public float width = 1f;
        public int length = 40;
        public bool isEndless;
        public string name = "track";
        public Vector3 offset = new(1, 2, 3);
    }

    static CultureInfo CommaCulture()
    {
        // The invariant culture itself is read-only, so a copy is changed. Swapping point and
        // comma makes any culture-dependent formatting visible: 1.5 would become 1,5.
        var c = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        c.NumberFormat.NumberDecimalSeparator = ",";
        c.NumberFormat.NumberGroupSeparator = ".";
        return c;
    }

    static AllMembers Sample() => new()
    {
        first = -3, flag = true, small = 255, count = 4000000000, big = -9007199254740993,
        f = 1.5f, whole = 10f, tiny = 0.1f, huge = 1e20f, negativeZero = -0f, nan = float.NaN, d = 0.1,
        text = "Zoë \"quoted\"", mode = Mode.Fast, v2 = new(1, -2), v3 = new(0.25f, 0, 3), q = new(0, 0.70710677f, 0, 0.70710677f),
        color = new Color(1, 0.5f, 0, 1), ints = [1, 2, 3], floats = [0.5f, 2f], points = [new(1, 2, 3)],
        inner = new Inner { n = 9, label = "in" }, inners = [new Inner { n = 1, label = "a" }],
    };

    [Fact]
    public void Writes_members_in_declaration_order_without_whitespace_and_with_a_point_whatever_the_culture()
    {
        CultureInfo.CurrentCulture = CommaCulture();
        Assert.Equal(
            "{\"first\":-3,\"flag\":true,\"small\":255,\"count\":4000000000,\"big\":-9007199254740993," +
            "\"f\":1.5,\"whole\":10.0,\"tiny\":0.1,\"huge\":1E+20,\"negativeZero\":-0.0,\"nan\":\"NaN\",\"d\":0.1," +
            "\"text\":\"Zoë \\\"quoted\\\"\",\"mode\":2,\"v2\":{\"x\":1.0,\"y\":-2.0},\"v3\":{\"x\":0.25,\"y\":0.0,\"z\":3.0}," +
            "\"q\":{\"x\":0.0,\"y\":0.70710677,\"z\":0.0,\"w\":0.70710677},\"color\":{\"r\":1.0,\"g\":0.5,\"b\":0.0,\"a\":1.0}," +
            "\"ints\":[1,2,3],\"floats\":[0.5,2.0],\"points\":[{\"x\":1.0,\"y\":2.0,\"z\":3.0}]," +
            "\"inner\":{\"n\":9,\"label\":\"in\"},\"inners\":[{\"n\":1,\"label\":\"a\"}]}",
            JsonRecord.Write(Sample()));
    }

    [Fact]
    public void Writes_the_coin_row_example_exactly()
    {
        var row = new CoinsLike
        {
            spacing = 1.5f, positions = [Vector3.Zero, new(0, 0, 10)], tangents = [Vector3.UnitZ, Vector3.UnitZ], rolls = [0, 0],
        };
        Assert.Equal(
            "{\"spacing\":1.5,\"positions\":[{\"x\":0.0,\"y\":0.0,\"z\":0.0},{\"x\":0.0,\"y\":0.0,\"z\":10.0}]," +
            "\"tangents\":[{\"x\":0.0,\"y\":0.0,\"z\":1.0},{\"x\":0.0,\"y\":0.0,\"z\":1.0}],\"rolls\":[0.0,0.0]}",
            JsonRecord.Write(row));
    }

    [Fact]
    public void Null_members_are_written_empty()
    {
        // A null string becomes "" and a null array or list becomes [], also inside a nested
        // struct, so the text never contains null. It follows that null and empty can't be told
        // apart after a round trip.
        Assert.Equal(
            "{\"first\":0,\"flag\":false,\"small\":0,\"count\":0,\"big\":0,\"f\":0.0,\"whole\":0.0,\"tiny\":0.0,\"huge\":0.0," +
            "\"negativeZero\":0.0,\"nan\":0.0,\"d\":0.0,\"text\":\"\",\"mode\":0,\"v2\":{\"x\":0.0,\"y\":0.0}," +
            "\"v3\":{\"x\":0.0,\"y\":0.0,\"z\":0.0},\"q\":{\"x\":0.0,\"y\":0.0,\"z\":0.0,\"w\":0.0}," +
            "\"color\":{\"r\":0.0,\"g\":0.0,\"b\":0.0,\"a\":0.0},\"ints\":[],\"floats\":[],\"points\":[]," +
            "\"inner\":{\"n\":0,\"label\":\"\"},\"inners\":[]}",
            JsonRecord.Write(new AllMembers()));
    }

    [Fact]
    public void Round_trip_keeps_every_member_and_floats_bit_for_bit()
    {
        CultureInfo.CurrentCulture = CommaCulture();
        var a = Sample();
        var b = JsonRecord.Read<AllMembers>(JsonRecord.Write(a));

        // Comparing the two texts covers all written members at once; the lines below add what
        // equal texts alone would not prove.
        Assert.Equal(JsonRecord.Write(a), JsonRecord.Write(b));
        // Negative zero equals zero in an ordinary comparison, so only the bits show that the sign
        // has survived.
        Assert.Equal(BitConverter.SingleToInt32Bits(-0f), BitConverter.SingleToInt32Bits(b.negativeZero));
        Assert.True(float.IsNaN(b.nan));
        Assert.Equal(0.1f, b.tiny);
        Assert.Equal(1e20f, b.huge);
        Assert.Equal(-9007199254740993, b.big);
        Assert.Equal(Mode.Fast, b.mode);
        Assert.Equal(a.q, b.q);
        Assert.Equal(a.color, b.color);
        Assert.Equal(new[] { 1, 2, 3 }, b.ints);
        Assert.Equal(new List<float> { 0.5f, 2f }, b.floats);
        Assert.Equal("in", b.inner.label);
        Assert.Equal("a", Assert.Single(b.inners!).label);
    }

    [Fact]
    public void Absent_members_keep_the_record_defaults()
    {
        // Four cases in one text: a partly given vector changes just y, so (1,2,3) becomes
        // (1,5,3); an unknown member is skipped; an explicit null leaves the default name; and
        // missing members keep their values. Empty text counts as a record with nothing present.
        var r = JsonRecord.Read<WithDefaults>("{\"isEndless\":true,\"offset\":{\"y\":5.0},\"unknown\":[1,2],\"name\":null}");

        Assert.True(r.isEndless);
        Assert.Equal(1f, r.width);
        Assert.Equal(40, r.length);
        Assert.Equal("track", r.name);
        Assert.Equal(new Vector3(1, 5, 3), r.offset);
        Assert.Equal(40, JsonRecord.Read<WithDefaults>("").length);
        Assert.Equal(0, JsonRecord.Read<AllMembers>("{}").first);
    }

    [Fact]
    public void Overwrite_changes_only_present_members_of_a_struct()
    {
        var inner = new Inner { n = 4, label = "keep" };
        // An int accepts 3.0 because the value is whole; the 1.5 in the error cases below is
        // refused. The struct goes in by reference, otherwise the change would be lost on a copy.
        JsonRecord.Overwrite("{\"n\":3.0}", ref inner);
        Assert.Equal(3, inner.n);
        Assert.Equal("keep", inner.label);
    }

    /// <summary>
    /// The cases cover a wrong kind of value, a fraction for an int, 256 for a byte (limit 255), a
    /// root that is no object, and text that is cut off or not JSON. Exceptions derived from
    /// JsonException pass as well, since the parser throws its own subtype for malformed text.
    /// </summary>
    [Theory]
    [InlineData("{\"first\":\"x\"}")]
    [InlineData("{\"first\":1.5}")]
    [InlineData("{\"small\":256}")]
    [InlineData("{\"flag\":1}")]
    [InlineData("{\"v3\":5}")]
    [InlineData("{\"ints\":{}}")]
    [InlineData("[1]")]
    [InlineData("{\"first\":1")]
    [InlineData("not json")]
    public void Wrong_kinds_and_bad_json_throw(string json) =>
        Assert.ThrowsAny<JsonException>(() => JsonRecord.Read<AllMembers>(json));
}
