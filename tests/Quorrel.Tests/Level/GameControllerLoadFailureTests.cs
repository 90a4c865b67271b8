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
        foreach (var f in new[] { 0f, 0f, 0f, 0f, 0f, 0f, 1f, 1f, 1f, 1f }) w.Write(f);
        w.Write(components.Length);
        foreach (var (type, payload) in components)
        {
            w.Write(type);
            w.Write(payload);
        }
    }

    static byte[] File(Action<BinaryWriter> write)
    {
        using var m = new MemoryStream();
        using (var w = new BinaryWriter(m, new UTF8Encoding(false), leaveOpen: true)) write(w);
        return m.ToArray();
    }

    const string GroundType = "Quorrel.Items.Ground";
    const string GroundJson = "{\"width\":1.0,\"length\":30,\"isEndless\":false}";

    public static TheoryData<string> Faults => new() { "truncated", "missing template", "repeated component", "bad json", "no ground" };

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
        Assert.Equal(GameState.Preparation, gc.State);

        // Retry reloads the scene (which fails again the same way).
        gc.ReloadGameScene();
        rig.Host.RunUntil(() => GameController.Instance != null && GameController.Instance != gc, 120, "reloaded scene");
        rig.Host.Step(3);
        Assert.True(GameController.Instance!.LoadFailed);
    }
}
