/*
 * Gives GameController damaged or absent level files and checks that it ends on the failure
 * screen. Faulty supplies the bytes for each named fault: records written by hand with Record and
 * File, a built-in level cut short, or level 3 with one change made through Hostile. The rig
 * stores them as level 2 and launches it, and AssertFailureScreen then checks the log, the panels,
 * the cleared stage and a retry.
 */
using System.Text;
using Quorrel.Engine.Core;
using Quorrel.Level;
using Quorrel.Track;

namespace Quorrel.Tests.Level;

public sealed class GameControllerLoadFailureTests : IDisposable
{
    readonly GameSceneRig rig = new();

    public void Dispose() => rig.Dispose();

    // One stage-file record: template, id, placement, then (type name, payload) pairs.
    static void Record(BinaryWriter w, string template, params (string Type, string Payload)[] components)
    {
        w.Write(template);
        w.Write("");
        // Ten numbers, six zeros and four ones, always follow the id. Nothing in the record names
        // them, so their order and count are part of the format.
        foreach (var f in new[] { 0f, 0f, 0f, 0f, 0f, 0f, 1f, 1f, 1f, 1f }) w.Write(f);
        // The count goes before the pairs, since the record has no end mark.
        w.Write(components.Length);
        foreach (var (type, payload) in components)
        {
            w.Write(type);
            w.Write(payload);
        }
    }

    /// <summary>
    /// The inner using flushes and disposes the writer before the bytes are taken, and leaveOpen
    /// keeps the memory stream open for ToArray.
    /// </summary>
    static byte[] File(Action<BinaryWriter> write)
    {
        using var m = new MemoryStream();
        using (var w = new BinaryWriter(m, new UTF8Encoding(false), leaveOpen: true)) write(w);
        return m.ToArray();
    }

    const string GroundType = "Quorrel.Items.Ground";
    /// <summary>
    /// A valid ground, so that in the cases using it the fault lies in what is added around it.
    /// </summary>
    const string GroundJson = "{\"width\":1.0,\"length\":30,\"isEndless\":false}";

    /// <summary>
    /// Each name needs an arm of the same spelling in Faulty, which throws for a name it does not
    /// know.
    /// </summary>
    public static TheoryData<string> Faults => new()
    {
        "truncated", "missing template", "repeated component", "bad json", "no ground",
        // Hostile numbers and sizes that used to crash or hang the game.
        "ground scale z -1e20", "ground width 99999999999", "coin tangent y 9e9", "coin position y 1e39",
        "1000 enemy groups", "an enemy stacked 100 times",
    };

    /// <summary>The third built-in level with one change.</summary>
    static byte[] Hostile(Action<List<Quorrel.Fuzz.StageRecord>> change)
    {
        // The level is read into records, changed and written again, so apart from the change it
        // stays a real level.
        var records = Quorrel.Fuzz.StageRecords.Read(GameSceneRig.Design(3));
        change(records);
        return Quorrel.Fuzz.StageRecords.Write(records);
    }

    static void EditPayload(List<Quorrel.Fuzz.StageRecord> records, string type, Func<string, string> edit)
    {
        var rec = records.First(r => r.Components.Any(c => c.Type == type));
        int i = rec.Components.FindIndex(c => c.Type == type);
        var edited = edit(rec.Components[i].Payload);
        // Guards against an edit that matched nothing, for example a Replace whose text is absent;
        // the test would then run on an undamaged level.
        Assert.NotEqual(rec.Components[i].Payload, edited);
        rec.Components[i] = (type, edited);
    }

    // The first "y" after the named member.
    static string SetFirstY(string json, string member, string value)
    {
        // The inner search finds the member and the outer one the first "y":0.0 after it. With
        // positions and 1e39, that becomes "y":1e39, which is beyond the largest float, about
        // 3.4e38. If either text is missing, the -1 leads to an exception instead of a silent
        // miss.
        int at = json.IndexOf("\"y\":0.0", json.IndexOf(member, StringComparison.Ordinal), StringComparison.Ordinal);
        return json[..at] + "\"y\":" + value + json[(at + "\"y\":0.0".Length)..];
    }

    static void Duplicate(List<Quorrel.Fuzz.StageRecord> records, string template, int times)
    {
        int i = records.FindIndex(r => r.Template == template);
        // Each clone goes in at i and pushes the others back, so records[i] keeps the same
        // content. The original stays, so 100 times gives 101 records.
        for (int k = 0; k < times; k++) records.Insert(i, records[i].Clone());
    }

    /// <summary>
    /// The cut-off case drops the last five bytes, so the file ends in the middle of its data. The
    /// scale case changes Numbers[9], the last of the ten placement numbers.
    /// </summary>
    static byte[] Faulty(string fault) => fault switch
    {
        "truncated" => GameSceneRig.Design(2)[..^5],
        "missing template" => File(w =>
        {
            Record(w, "Ground", (GroundType, GroundJson));
            Record(w, "NoSuchItem");
        }),
        "repeated component" => File(w => Record(w, "Ground", (GroundType, GroundJson), (GroundType, GroundJson))),
        "bad json" => File(w => Record(w, "Ground", (GroundType, "{\"width\":1.0,\"length\":"))),
        "no ground" => File(w => Record(w, "Windmill")),
        "ground scale z -1e20" => Hostile(r => r.First(x => x.Template == "Ground").Numbers[9] = -1e20f),
        "ground width 99999999999" => Hostile(r => EditPayload(r, GroundType, j => j.Replace("\"width\":1.0", "\"width\":99999999999"))),
        "coin tangent y 9e9" => Hostile(r => EditPayload(r, "Quorrel.Items.Coins", j => SetFirstY(j, "tangents", "9e9"))),
        "coin position y 1e39" => Hostile(r => EditPayload(r, "Quorrel.Items.Coins", j => SetFirstY(j, "positions", "1e39"))),
        "1000 enemy groups" => Hostile(r => Duplicate(r, "Enemy", 1000)),
        "an enemy stacked 100 times" => Hostile(r => Duplicate(r, "Enemy", 100)),
        _ => throw new ArgumentException(fault),
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_damaged_level_file_shows_the_failure_screen_and_logs_instead_of_crashing(string fault)
    {
        rig.WriteLevel(2, Faulty(fault));
        using var log = new LogCapture();
        var gc = rig.Launch(2);
        AssertFailureScreen(gc, log, 2);
    }

    [Fact]
    public void A_level_number_without_a_file_shows_the_failure_screen()
    {
        using var log = new LogCapture();
        // Level 7 lies within the count of 20, so what is missing is its file and not its place in
        // the chapter.
        var gc = rig.Launch(7, levelCount: 20);
        AssertFailureScreen(gc, log, 7);
    }

    void AssertFailureScreen(GameController gc, LogCapture log, long level)
    {
        Assert.True(gc.LoadFailed);
        Assert.True(log.Contains(LogLevel.Error, "Level " + level + " could not be loaded"));
        Assert.True(gc.panelLoadFailed!.SceneObject.ActiveSelf);
        Assert.Equal("Level " + level + " could not be loaded", gc.panelLoadFailedText!.Text);
        Assert.False(gc.tapToPlay!.SceneObject.ActiveSelf);

        // Whatever the file spawned before the fault is gone, and a tap starts nothing.
        rig.Host.Step();
        Assert.Null(gc.stage!.GetComponentInChildren<Ground>(true));
        rig.Host.Input.Tap(new System.Numerics.Vector2(270f, 300f));
        rig.Host.Step(3);
        // Still in Preparation after the tap, so the failed level was not started.
        Assert.Equal(GameState.Preparation, gc.State);

        // Retry reloads the scene (which fails again the same way).
        gc.ReloadGameScene();
        // The instance may be null while the scene is exchanged, so the wait needs a controller
        // that exists and is not the old one.
        rig.Host.RunUntil(() => GameController.Instance != null && GameController.Instance != gc, 120, "reloaded scene");
        rig.Host.Step(3);
        Assert.True(GameController.Instance!.LoadFailed);
    }
}
