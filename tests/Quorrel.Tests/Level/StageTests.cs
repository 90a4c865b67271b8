/*
 * Pins down how a Stage saves its items to bytes, rebuilds them from bytes and reports progress to
 * its Flow. NewStage pairs a stage with a flow that logs its callbacks, Add places items by hand,
 * and StageFile writes records without using Stage.Serialize, so reading can be tested apart from
 * writing. The item doubles log or count the calls they receive, which makes call order and call
 * count part of what is checked. Each test has its own headless host, and Dispose puts back the
 * culture that saving and loading change.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Quorrel.Engine.Core;
using Quorrel.Engine.Hosting;
using Quorrel.Level;

namespace Quorrel.Tests.Level;

public sealed class StageTests : IDisposable
{
    const string PayloadType = "Test.Items.Payload";
    const string EmptyType = "Test.Items.Empty";
    const string PlainType = "Test.Items.Plain";

    /// <summary>
    /// Captured by the field initializer, so it holds the culture from before this test saved or
    /// loaded a stage; Dispose needs that value.
    /// </summary>
    readonly CultureInfo culture = CultureInfo.CurrentCulture;
    readonly HeadlessHost host = new();

    /// <summary>
    /// Type names in a stage file are resolved through ItemRegistry, which is static, so
    /// registering once per process is enough for the tests here.
    /// </summary>
    static StageTests()
    {
        ItemRegistry.Register<PayloadItem>(PayloadType);
        ItemRegistry.Register<EmptyItem>(EmptyType);
        ItemRegistry.Register<PlainComponent>(PlainType);
    }

    /// <summary>
    /// xUnit builds a new instance for each test, so the templates are registered again each time,
    /// after the host field has been set. A record names its template without the folder:
    /// "TestPayload" stands for "Items/TestPayload".
    /// </summary>
    public StageTests()
    {
        Templates.Register("Items/TestPayload", static o => { o.AddComponent<Item>(); o.AddComponent<PayloadItem>(); });
        Templates.Register("Items/TestEmpty", static o => { o.AddComponent<Item>(); o.AddComponent<EmptyItem>(); });
        Templates.Register("Items/TestPlain", static o => o.AddComponent<Item>());
        Templates.Register("Items/TestBroken", static o => { o.AddComponent<Item>(); o.AddComponent<PlainComponent>(); });
    }

    public void Dispose()
    {
        host.Dispose();
        CultureInfo.CurrentCulture = culture;
    }

    enum Kind { None, Some }

    struct Part
    {
        public int n;
        public Vector3 at;
    }

    /// <summary>
    /// Mixes numbers, text, an enum, vectors, arrays, lists and a nested struct, so one round trip
    /// covers many kinds of field that JsonRecord has to carry.
    /// </summary>
    sealed class Payload
    {
        public int i;
        public long l;
        public float f;
        public double d;
        public bool b;
        public string s = "";
        public Kind kind;
        public Vector2 v2;
        public Vector3 v3;
        public Quaternion q;
        public int[] ints = [];
        public List<float> floats = new();
        public Vector3[] points = [];
        public Part part;
        public List<Part> parts = new();
    }

    /// <summary>
    /// Logs the loading calls in the order they arrive and counts Serialize separately. Deserialize
    /// logs before it parses, so a payload that fails to parse still leaves its entry.
    /// </summary>
    sealed class PayloadItem : Component, ISerializableItem
    {
        public Payload data = new();
        public readonly List<string> calls = new();
        public int serializeCalls;

        public Stage? Stage { get; set; }
        public void Deserialize(string data) { calls.Add("Deserialize"); this.data = JsonRecord.Read<Payload>(data); }
        public string Serialize() { serializeCalls++; return JsonRecord.Write(data); }
        public void OnStageReady() => calls.Add("OnStageReady");
        public void OnValidate() => calls.Add("OnValidate");
    }

    /// <summary>
    /// Returns an empty payload, for which a save writes no component entry, so the record's count
    /// stays 0.
    /// </summary>
    sealed class EmptyItem : Component, ISerializableItem
    {
        public int serializeCalls;
        public Stage? Stage { get; set; }
        public void Deserialize(string data) { }
        public string Serialize() { serializeCalls++; return ""; }
        public void OnStageReady() { }
        public void OnValidate() { }
    }

    /// <summary>
    /// Lacks ISerializableItem but is registered under PlainType, so a file can name it and reach
    /// the "carries no stage data" error.
    /// </summary>
    sealed class PlainComponent : Component { }

    sealed class RecordingFlow : Flow
    {
        public readonly List<string> events = new();
        public override void OnInitialized() => events.Add("Initialized");
        public override void OnReady() => events.Add("Ready");
        public override void OnDeserialized() => events.Add("Deserialized");
        /// <summary>
        /// An item without an id is logged as "Spawned " with the trailing space, which the
        /// expected lists below have to match.
        /// </summary>
        public override void OnItemSpawned(Item item) => events.Add("Spawned " + item.Id);
    }

    /// <summary>
    /// The flow sits on an object of its own, outside the stage's children, so child counts in the
    /// tests cover items only. Initialize already raises OnInitialized, which is why the expected
    /// event lists start with "Initialized".
    /// </summary>
    static Stage NewStage(out RecordingFlow flow)
    {
        var stage = new SceneObject("Stage").AddComponent<Stage>();
        flow = new SceneObject("Flow").AddComponent<RecordingFlow>();
        stage.Initialize(flow);
        return stage;
    }

    /// <summary>
    /// Builds the item straight from its template instead of through SpawnItem, so the flow is not
    /// told and Stage.Serialize has to find the item in the hierarchy. Without a parent it hangs
    /// directly below the stage; the placement is local to whichever parent is used.
    /// </summary>
    static Item Add(Stage stage, string template, string name, string id, Vector3 position, Quaternion rotation, Vector3 scale, Transform? parent = null)
    {
        var obj = Templates.Load("Items/" + template)!.Instantiate(parent ?? stage.Transform);
        obj.Name = name;
        var item = obj.GetComponent<Item>()!;
        item.Id = id;
        obj.Transform.SetLocalPositionAndRotation(position, rotation);
        obj.Transform.LocalScale = scale;
        return item;
    }

    /// <summary>
    /// These values expose a lossy path: 1L &lt;&lt; 40 is 1099511627776 and does not fit an int,
    /// 0.1f and 1.0 / 3 have no exact binary form, and "Zoë" has a character outside ASCII.
    /// </summary>
    static Payload FullPayload() => new()
    {
        i = -7, l = 1L << 40, f = 0.1f, d = 1.0 / 3, b = true, s = "Zoë", kind = Kind.Some, v2 = new(1, 2),
        v3 = new(-1.25f, 0, 1e-7f), q = Quaternion.Normalize(new(1, 2, 3, 4)), ints = [3, 1], floats = [2.5f],
        points = [new(0, 0, 10), new(1, 0, 20)], part = new Part { n = 2, at = Vector3.UnitY },
        parts = [new Part { n = 5, at = new(0.3f, 0.6f, 0.9f) }],
    };

    // A stage file written by hand, record by record.
    static byte[] StageFile(params (string template, string id, (string type, string payload)[] entries)[] records)
    {
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream, new UTF8Encoding(false));
        foreach (var (template, id, entries) in records)
        {
            w.Write(template);
            w.Write(id);
            // Position (1, 2, 3), the identity rotation as x, y, z, w = (0, 0, 0, 1), and scale
            // (1, 1, 1): ten floats, 40 bytes.
            foreach (var v in new float[] { 1, 2, 3, 0, 0, 0, 1, 1, 1, 1 }) w.Write(v);
            w.Write(entries.Length);
            foreach (var (type, payload) in entries) { w.Write(type); w.Write(payload); }
        }
        // The format has no header and no record count; the end of the bytes ends the file. That
        // is why DamagedFiles can join two files by plain concatenation.
        return stream.ToArray();
    }

    [Fact]
    public void Save_then_load_reproduces_names_ids_placements_and_payloads()
    {
        var source = NewStage(out _);
        var row = Add(source, "TestPayload", "TestPayload (3)", "row", new(0.1f, 0, 12.7f), MathX.Euler(new Vector3(10, 20, 30)), new(1, 1, 2.5f));
        row.GetComponent<PayloadItem>()!.data = FullPayload();
        // Nested below row here, but the load puts it directly under the stage, since a record
        // holds no parent. It is saved after row and before the next sibling.
        Add(source, "TestEmpty", "TestEmpty", "", new(-3.3f, 0, 40), Quaternion.Identity, Vector3.One, row.Transform);
        Add(source, "TestPlain", "TestPlain", "enemy", new(1e-3f, 2, 1e6f), MathX.Euler(new Vector3(0, 90, 0)), new(0.5f, 0.5f, 0.5f));
        // An inactive item is left out of the save, so four items go in and three come back.
        Add(source, "TestPlain", "Hidden", "", Vector3.Zero, Quaternion.Identity, Vector3.One).SceneObject.SetActive(false);

        var bytes = source.Serialize();
        var loaded = NewStage(out var flow);
        loaded.Deserialize(bytes, Stage.InstantiateItemTemplate);

        // Comparing a second save byte for byte checks placements and payloads without any
        // tolerance.
        Assert.Equal(bytes, loaded.Serialize());
        // One save calls Serialize twice on a component whose payload is not empty. Saving the
        // loaded stage does not add to this count, because it reaches only the copies.
        Assert.Equal(2, row.GetComponent<PayloadItem>()!.serializeCalls);
        Assert.Equal(3, loaded.Transform.ChildCount);
        var names = new string[3];
        for (int i = 0; i < 3; i++) names[i] = loaded.Transform.GetChild(i).SceneObject.Name;
        // The " (3)" suffix is gone, because a record stores the bare template name and the new
        // object takes it.
        Assert.Equal(new[] { "TestPayload", "TestEmpty", "TestPlain" }, names);
        var copy = loaded.FindItemByID("row")!;
        Assert.Equal(row.Transform.LocalPosition, copy.Transform.LocalPosition);
        Assert.Equal(row.Transform.LocalRotation, copy.Transform.LocalRotation);
        Assert.Equal(row.Transform.LocalScale, copy.Transform.LocalScale);
        var payload = copy.GetComponent<PayloadItem>()!;
        Assert.Equal(JsonRecord.Write(FullPayload()), JsonRecord.Write(payload.data));
        Assert.Same(loaded, payload.Stage);
        Assert.Equal(new[] { "Initialized", "Spawned row", "Spawned ", "Spawned enemy", "Deserialized" }, flow.events);
    }

    [Fact]
    public void Every_rotation_survives_a_round_trip_bit_for_bit()
    {
        var source = NewStage(out _);
        // The fixed seed gives the same 200 whole-degree rotations, 0 to 359 on each axis, in
        // every run. Renormalising a quaternion or passing it through Euler angles could change
        // its last bits and fail the byte comparison.
        var rng = new Random(3);
        for (int i = 0; i < 200; i++)
            Add(source, "TestPlain", "TestPlain", "", Vector3.Zero,
                MathX.Euler(new Vector3(rng.Next(360), rng.Next(360), rng.Next(360))), Vector3.One);
        var bytes = source.Serialize();

        var loaded = NewStage(out _);
        loaded.Deserialize(bytes, Stage.InstantiateItemTemplate);

        Assert.Equal(bytes, loaded.Serialize());
    }

    [Fact]
    public void Saving_Wall_2_writes_Wall_with_count_0_for_an_empty_payload()
    {
        var stage = NewStage(out _);
        var wall = Add(stage, "TestEmpty", "Wall (2)", "", new(1, 2, 3), Quaternion.Identity, Vector3.One);

        var bytes = stage.Serialize();

        // Length 4 and "Wall", then length 0 for the empty id. With 40 bytes of floats and a
        // four-byte count the record is 1 + 4 + 1 + 40 + 4 = 50 bytes. The name comes from the
        // object, not from the "TestEmpty" template that built it.
        var expected = new List<byte> { 4, (byte)'W', (byte)'a', (byte)'l', (byte)'l', 0 };
        foreach (var v in new float[] { 1, 2, 3, 0, 0, 0, 1, 1, 1, 1 }) expected.AddRange(BitConverter.GetBytes(v));
        expected.AddRange(new byte[] { 0, 0, 0, 0 });
        Assert.Equal(expected.ToArray(), bytes);
        // Saving also renames the live object, so "Wall (2)" is "Wall" in the scene afterwards.
        Assert.Equal("Wall", wall.SceneObject.Name);
        Assert.Equal(1, wall.GetComponent<EmptyItem>()!.serializeCalls);
    }

    [Fact]
    public void A_200_byte_name_has_the_length_prefix_C8_01()
    {
        var stage = NewStage(out _);
        Add(stage, "TestPlain", new string('n', 200), "", Vector3.Zero, Quaternion.Identity, Vector3.One);

        var bytes = stage.Serialize();

        // BinaryWriter stores a string's byte length seven bits at a time, lowest first, with the
        // high bit meaning that more follows. 200 is 72 + 128, so the first byte is 0x48 | 0x80 =
        // 0xC8 and the second is 0x01.
        Assert.Equal(new byte[] { 0xC8, 0x01, (byte)'n' }, bytes[..3]);
        Assert.Equal(2 + 200 + 1 + 40 + 4, bytes.Length);
    }

    [Fact]
    public void Payloads_are_handed_over_before_readiness_and_late_items_are_readied_at_once()
    {
        var stage = NewStage(out var flow);
        // The unregistered type in the first record is skipped without failing the load. The
        // second record has no entries, so its component gets neither Deserialize nor OnValidate.
        var file = StageFile(
            ("TestPayload", "a", [(PayloadType, "{\"i\":4}"), ("Test.Items.Unknown", "{}")]),
            ("TestPayload", "", []));
        stage.Deserialize(file, Stage.InstantiateItemTemplate);

        var first = stage.FindItemByID("a")!.GetComponent<PayloadItem>()!;
        var second = stage.Transform.GetChild(1).SceneObject.GetComponent<PayloadItem>()!;
        Assert.Equal(4, first.data.i);
        Assert.Equal(new[] { "Deserialize", "OnValidate" }, first.calls);
        Assert.Empty(second.calls);

        // Until Ready runs, loaded items hold their data but have not been told that the stage is
        // complete; Ready then reaches items with and without a payload.
        stage.Ready();
        Assert.True(stage.IsReady);
        Assert.Equal(new[] { "Deserialize", "OnValidate", "OnStageReady" }, first.calls);
        Assert.Equal(new[] { "OnStageReady" }, second.calls);

        // Once the stage is ready, SpawnItem itself calls OnStageReady, still after the payload
        // has been delivered and validated. No second call to Ready is needed.
        var late = stage.SpawnItem("TestPayload", "late", Vector3.Zero, Quaternion.Identity, Vector3.One,
            [new(PayloadType, "{}")], Stage.InstantiateItemTemplate).GetComponent<PayloadItem>()!;
        Assert.Equal(new[] { "Deserialize", "OnValidate", "OnStageReady" }, late.calls);
        Assert.Equal(new[] { "Initialized", "Spawned a", "Spawned ", "Deserialized", "Ready", "Spawned late" }, flow.events);
    }

    [Fact]
    public void An_empty_file_spawns_nothing_and_still_tells_the_flow()
    {
        var stage = NewStage(out var flow);
        stage.Deserialize([], Stage.InstantiateItemTemplate);
        Assert.Equal(0, stage.Transform.ChildCount);
        Assert.Equal(new[] { "Initialized", "Deserialized" }, flow.events);
    }

    [Fact]
    public void The_later_of_two_equal_ids_wins_and_empty_ids_are_not_registered()
    {
        var stage = NewStage(out _);
        // The two items called "x" come from different templates, so the EmptyItem found below
        // proves that the second one holds the id.
        stage.Deserialize(StageFile(("TestPlain", "x", []), ("TestEmpty", "x", []), ("TestPlain", "", [])), Stage.InstantiateItemTemplate);

        Assert.NotNull(stage.FindItemByID("x")!.GetComponent<EmptyItem>());
        Assert.Null(stage.FindItemByID(""));
        Assert.Null(stage.FindItemByID("y"));
    }

    [Fact]
    public void Reading_and_writing_switch_the_number_culture_to_a_point_for_good()
    {
        // Swaps both separators, so the asserts can tell a change of the decimal sign alone from a
        // change to another culture altogether.
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        comma.NumberFormat.NumberDecimalSeparator = ",";
        comma.NumberFormat.NumberGroupSeparator = "'";
        CultureInfo.CurrentCulture = comma;
        var stage = NewStage(out _);
        Add(stage, "TestPayload", "TestPayload", "", Vector3.Zero, Quaternion.Identity, Vector3.One)
            .GetComponent<PayloadItem>()!.data.f = 2.5f;

        var text = Encoding.UTF8.GetString(stage.Serialize());

        Assert.Contains("\"f\":2.5,", text);
        Assert.Equal("2.5", 2.5f.ToString());
        // Only the decimal separator has become a point; the group separator is still the
        // apostrophe. The comma object itself is untouched, so the stage installs a different
        // culture object and does not edit the caller's.
        Assert.Equal("1'234.5", 1234.5.ToString("n1"));
        Assert.Equal("'", CultureInfo.CurrentCulture.NumberFormat.NumberGroupSeparator);
        Assert.Equal(",", comma.NumberFormat.NumberDecimalSeparator);

        // Sets the comma again to show that Deserialize makes the same switch by itself, even for
        // an empty file.
        CultureInfo.CurrentCulture = comma;
        NewStage(out _).Deserialize([], Stage.InstantiateItemTemplate);
        Assert.Equal("2.5", 2.5f.ToString());
    }

    public static TheoryData<string, byte[], string> DamagedFiles()
    {
        // Each file starts with this sound record, number 0, so the fault lies in record 1 and the
        // test can check that "first" survives.
        var good = StageFile(("TestPlain", "first", []));
        var second = StageFile(("TestPayload", "second", [(PayloadType, "{\"i\":1}")]));
        return new()
        {
            { "ends inside a record", [.. good, .. second[..^3]], "Stage file ends inside record 1" },
            { "ends inside the first string", [.. good, 9, (byte)'T'], "Stage file ends inside record 1" },
            { "repeats a component type", [.. good, .. StageFile(("TestPayload", "", [(PayloadType, "{}"), (PayloadType, "{}")]))], "appears twice" },
            { "names a missing template", [.. good, .. StageFile(("NoSuchThing", "", []))], "Items/NoSuchThing" },
            { "carries bad JSON", [.. good, .. StageFile(("TestPayload", "", [(PayloadType, "{\"i\":")]))], "record 1 \"TestPayload\"" },
            { "names a component without data", [.. good, .. StageFile(("TestBroken", "", [(PlainType, "{}")]))], "carries no stage data" },
            { "has a negative count", [.. good, .. StageFile(("TestPlain", "", []))[..^4], 0xFF, 0xFF, 0xFF, 0xFF], "Negative component count" },
        };
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_logged_keeps_what_was_spawned_and_play_goes_on(string fault, byte[] file, string message)
    {
        var stage = NewStage(out var flow);
        using var log = new LogCapture();

        // TryDeserialize turns the failure into false and a logged error, while Deserialize,
        // called on a fresh stage below, lets the StageFileException out. OnDeserialized is held
        // back, so a flow hears it only for a complete load.
        Assert.False(stage.TryDeserialize(file, Stage.InstantiateItemTemplate), fault);

        Assert.True(log.Contains(LogLevel.Error, "Error loading stage: "), fault);
        Assert.True(log.Contains(LogLevel.Error, message), string.Join("\n", log.Entries));
        Assert.NotNull(stage.FindItemByID("first"));
        Assert.DoesNotContain("Deserialized", flow.events);
        Assert.Throws<StageFileException>(() => NewStage(out _).Deserialize(file, Stage.InstantiateItemTemplate));
        host.Step(3);
    }

    [Fact]
    public void Metadata_is_stored_under_its_file_type_name()
    {
        Templates.Register("Items/TestMetadata", static o => { o.AddComponent<Item>(); o.AddComponent<Metadata>(); });
        var source = NewStage(out _);
        Add(source, "TestMetadata", "TestMetadata", "", Vector3.Zero, Quaternion.Identity, Vector3.One)
            .GetComponent<Metadata>()!.data.enemyLevel = 3;

        var bytes = source.Serialize();
        // Metadata is reached through a static Instance, so the source goes first and the instance
        // read below belongs to the loaded stage.
        EngineObject.DestroyImmediate(source.SceneObject);
        var loaded = NewStage(out _);
        loaded.Deserialize(bytes, Stage.InstantiateItemTemplate);

        var text = Encoding.UTF8.GetString(bytes);
        Assert.Contains("\u0010Quorrel.Metadata\u0010{\"enemyLevel\":3}", text);
        Assert.Equal(3, Metadata.Instance!.data.enemyLevel);
        Assert.Same(loaded, Metadata.Instance.Stage);
        Assert.True(ItemRegistry.TryGetType("Quorrel.Metadata", out var type) && type == typeof(Metadata));
    }

    [Fact]
    public void A_record_with_a_zero_rotation_stands_unrotated()
    {
        var stage = NewStage(out _);
        // default is the quaternion (0, 0, 0, 0), which is no rotation at all, unlike the identity
        // (0, 0, 0, 1) that the spawned item must end up with. Passing null for the payloads is
        // allowed.
        var item = stage.SpawnItem("TestPlain", "", Vector3.One, default, Vector3.One, null, Stage.InstantiateItemTemplate);
        Assert.Equal(Quaternion.Identity, item.Transform.LocalRotation);
        Assert.Equal(Vector3.One, item.Transform.Position);
    }

    [Fact]
    public void Destroying_the_stage_destroys_the_flow_object_at_once()
    {
        var stage = NewStage(out var flow);
        // The flow is not a child of the stage, so the hierarchy does not take it down; the stage
        // has to destroy it, and within this same call.
        EngineObject.DestroyImmediate(stage.SceneObject);
        Assert.False(flow.SceneObject.IsAlive());
    }
}
