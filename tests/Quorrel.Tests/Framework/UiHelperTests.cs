/*
 * Checks small interface helpers: the action queue, the spinning ray light and the component that
 * sets a sibling place. The queue tests call Update by hand, because the number of calls is part
 * of what they pin. The light tests build real scene objects and step the host, whose frames drive
 * the turning and the intro.
 */
using System.Numerics;
using Quorrel.Engine.Core;
using Quorrel.Engine.Hosting;
using Quorrel.Engine.UI;
using Quorrel.Framework;

namespace Quorrel.Tests.Framework;

public sealed class UiHelperTests : IDisposable
{
    readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Two_actions_that_complete_at_once_take_four_updates()
    {
        var log = new List<string>();
        var q = new ActionQueue();
        q.Enqueue(new ActionQueue.Action(() => log.Add("start A"), () => log.Add("update A"), () => true));
        q.Enqueue(new ActionQueue.Action(() => log.Add("start B"), null, () => true));
        // The calls start A, finish A, start B and finish B. Completion is tested before the
        // update action runs, so "update A" is never logged.
        for (int i = 0; i < 4; i++) q.Update();
        Assert.Equal(new[] { "start A", "start B" }, log);
        Assert.True(q.IsEmpty);
    }

    [Fact]
    public void An_action_inserted_in_front_runs_first_and_the_interrupted_one_starts_again()
    {
        var log = new List<string>();
        bool aDone = false;
        var q = new ActionQueue();
        q.Enqueue(new ActionQueue.Action(() => log.Add("start A"), () => log.Add("update A"), () => aDone));
        q.Update();
        q.Update();
        // X takes the front while A is running. The next two updates start and finish X, and A, at
        // the front again, gets its start action a second time although aDone is already true by
        // then.
        q.Insert(0, new ActionQueue.Action(() => log.Add("start X"), null, () => true));
        q.Update();
        q.Update();
        aDone = true;
        q.Update();
        q.Update();
        Assert.Equal(new[] { "start A", "update A", "start X", "start A" }, log);
        Assert.True(q.IsEmpty);
    }

    [Fact]
    public void Four_rays_are_wedges_of_the_light_factor_around_the_four_axes()
    {
        var light = new SceneObject("Light").AddComponent<SpinningLight>();
        light.segmentCount = 4;
        // A quarter of pi is 45 degrees, the full width of a ray, so its edges lie 22.5 degrees to
        // either side of the axis.
        light.lightFactor = MathF.PI / 4f;
        var pos = new List<Vector2>();
        var cols = new List<Color>();
        light.BuildMesh(new Vector2(200f, 200f), Color.Yellow, pos, cols, new List<Vector2>(), new List<int>());

        // One centre point and two rim points for each of the four rays.
        Assert.Equal(9, pos.Count);
        Assert.Equal(Color.Yellow, cols[0]);
        for (int i = 0; i < 4; i++)
        {
            float a0 = MathF.Atan2(pos[1 + 2 * i].Y, pos[1 + 2 * i].X) * 180f / MathF.PI;
            float a1 = MathF.Atan2(pos[2 + 2 * i].Y, pos[2 + 2 * i].X) * 180f / MathF.PI;
            float mid = 90f * i;
            Assert.Equal(0f, DeltaDegrees(a0, mid - 22.5f), 3);
            Assert.Equal(0f, DeltaDegrees(a1, mid + 22.5f), 3);
            Assert.Equal(100f, pos[1 + 2 * i].Length(), 3);
            // The centre has the full colour and the rim has alpha zero, so each ray fades
            // outwards.
            Assert.Equal(0f, cols[1 + 2 * i].A);
        }
    }

    /// <summary>
    /// Brings a difference into the range from -180 up to 180, since Atan2 jumps at 180 degrees.
    /// For the third ray the far edge is expected at 202.5 but read as -157.5; the difference of
    /// -360 becomes 0.
    /// </summary>
    static float DeltaDegrees(float a, float b) => ((a - b) % 360f + 540f) % 360f - 180f;

    [Theory]
    [InlineData(SpinningLight.UpdateType.UnscaledTime, true)]
    [InlineData(SpinningLight.UpdateType.Normal, false)]
    public void Only_a_real_time_light_keeps_turning_while_the_game_is_paused(SpinningLight.UpdateType type, bool turns)
    {
        var canvas = Ui.CreateCanvas("UI");
        var rect = Ui.CreateRect("Rays", canvas.Transform, new Vector2(300f, 300f));
        var light = rect.SceneObject.AddComponent<SpinningLight>();
        light.updateType = type;
        light.velocity = 90f;
        host.Step(2);
        Time.TimeScale = 0f;
        var before = light.Transform.LocalRotation;
        host.Step(30);
        // The dot product is the cosine of half the angle turned, so a value below 0.999 means a
        // turn of more than about 5 degrees.
        Assert.Equal(turns, Quaternion.Dot(before, light.Transform.LocalRotation) < 0.999f);
    }

    [Fact]
    public void The_intro_grows_the_light_to_full_size()
    {
        var light = new SceneObject("Light").AddComponent<SpinningLight>();
        light.intro = true;
        light.introDuration = 0.5f;
        // The light already woke in AddComponent, before intro was set, so it is switched off and
        // on to start again with the intro.
        light.SceneObject.SetActive(false);
        light.SceneObject.SetActive(true);
        Assert.Equal(Vector3.Zero, light.Transform.LocalScale);
        host.Step(15);
        Assert.InRange(light.Transform.LocalScale.X, 0.3f, 0.7f);
        host.Step(20);
        // Well past the half second the scale has to be exactly one, so the intro must end on its
        // final value and not just come near it.
        Assert.Equal(Vector3.One, light.Transform.LocalScale);
    }

    [Fact]
    public void An_order_moves_its_object_to_its_sibling_place_when_it_wakes()
    {
        var parent = new SceneObject("Parent");
        _ = new SceneObject("A", parent.Transform);
        _ = new SceneObject("B", parent.Transform);
        var c = new SceneObject("C", parent.Transform);
        // Waking is held back until EndBuild, so that index is already set when the component
        // wakes and reads it.
        EngineLoop.BeginBuild();
        c.AddComponent<UIOrder>().index = 1;
        EngineLoop.EndBuild();
        Assert.Equal(new[] { "A", "C", "B" }, Enumerable.Range(0, 3).Select(i => parent.Transform.GetChild(i).SceneObject.Name));
    }
}
