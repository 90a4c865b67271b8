/*
 * Checks how a spawned effect ends: after its duration in game time it goes back to a spawner's
 * pool, or is destroyed when no pool takes it. The fixture builds a spawner with two pooled
 * templates and makes it the static default, and the tests step a headless host until the effect
 * goes inactive. The default spawner outlives a test, so Dispose clears it before the host goes.
 */
using System.Numerics;
using Quorrel.Engine.Core;
using Quorrel.Engine.Hosting;
using Quorrel.Framework;

namespace Quorrel.Tests.Framework;

public sealed class ParticleControllerTests : IDisposable
{
    /// <summary>
    /// Two templates cover the two cases: a duration of 2 seconds that spans many frames and a
    /// duration of 0 that ends at once.
    /// </summary>
    static readonly Template puff = new("Effects/Puff", o => o.AddComponent<ParticleController>().duration = 2f);
    static readonly Template flash = new("Effects/Flash", o => o.AddComponent<ParticleController>().duration = 0f);

    readonly HeadlessHost host = new(1f / 60f);
    readonly Spawner spawner;

    public ParticleControllerTests()
    {
        spawner = new Spawner(new SceneObject("Stage").Transform).SetAsDefault().AddPool(puff).AddPool(flash);
    }

    public void Dispose()
    {
        Spawner.Default = null;
        host.Dispose();
    }

    /// <summary>
    /// Spawns once, from inside a frame's Update, and notes in LateUpdate whether the effect is
    /// still active. A test cannot see this from outside, as Step returns only after the frame is
    /// over.
    /// </summary>
    sealed class SpawnsInUpdate : Component
    {
        public string id = "";
        public SceneObject? spawned;
        public bool activeInLateUpdate;

        protected override void Update()
        {
            if (spawned == null) spawned = Spawner.Default!.Spawn(id);
        }

        protected override void LateUpdate() => activeInLateUpdate = spawned?.ActiveSelf == true;
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void An_effect_returns_to_its_pool_after_its_duration_in_game_time(float timeScale)
    {
        // At half speed the 2 seconds of game time take 4 real seconds, about 240 frames at 60 per
        // second, well under the limit of 1000. The tolerance of 0.05 seconds is three frames.
        Time.TimeScale = timeScale;
        var o = spawner.Spawn("Puff")!;

        int frames = host.RunUntil(() => !o.ActiveSelf, maxFrames: 1000);

        float realSeconds = frames * host.FrameDelta;
        Assert.InRange(realSeconds, 2f / timeScale - 0.05f, 2f / timeScale + 0.05f);
        Assert.Equal(1, spawner.CountAtRest("Puff"));
        Assert.Same(o, spawner.Spawn("Puff")); // and it is reused
    }

    [Fact]
    public void A_zero_duration_effect_returns_in_the_frame_it_was_spawned()
    {
        var spawnerObject = new SceneObject("Spawner").AddComponent<SpawnsInUpdate>();
        spawnerObject.id = "Flash";

        host.Step(1);

        var o = spawnerObject.spawned!;
        Assert.True(spawnerObject.activeInLateUpdate); // out for the rest of that frame
        Assert.False(o.ActiveSelf);
        Assert.Equal(1, spawner.CountAtRest("Flash"));
        // Spawning again must hand out the rested object, which takes the count at rest from 1
        // back to 0.
        var again = spawner.Spawn("Flash");
        Assert.Same(o, again);
        Assert.Equal(0, spawner.CountAtRest("Flash"));
    }

    [Fact]
    public void A_followed_transform_is_tracked_until_it_goes_inactive()
    {
        var target = new SceneObject("Target");
        var o = spawner.Spawn("Puff")!;
        var pc = o.GetComponent<ParticleController>()!;
        pc.SetFollowTransform(target.Transform);

        target.Transform.Position = new Vector3(1, 2, 3);
        host.Step(1);
        Assert.Equal(new Vector3(1, 2, 3), o.Transform.Position);
        target.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        target.Transform.Position = new Vector3(4, 0, 0);
        host.Step(1);
        Assert.Equal(new Vector3(4, 0, 0), o.Transform.Position);
        Assert.Equal(Quaternion.Identity, o.Transform.Rotation); // position only

        // The target goes inactive before it moves, so the next frame must drop it without copying
        // (9, 9, 9). The effect stays at the last position it followed.
        target.SetActive(false);
        target.Transform.Position = new Vector3(9, 9, 9);
        host.Step(2);
        Assert.Equal(new Vector3(4, 0, 0), o.Transform.Position);
        Assert.Null(pc.followTransform);
    }

    [Fact]
    public void A_custom_spawner_takes_the_effect_back_and_is_forgotten_afterwards()
    {
        // Both spawners have a pool for the same template, so the counts below show which one took
        // the effect back. It came out of the default spawner, yet comes to rest in the custom
        // one.
        var custom = new Spawner(null).AddPool(puff);
        var o = spawner.Spawn("Puff")!;
        var pc = o.GetComponent<ParticleController>()!;
        pc.SetCustomSpawner(custom);
        pc.SetFollowTransform(new SceneObject("Target").Transform);

        host.RunUntil(() => !o.ActiveSelf, maxFrames: 200);

        Assert.Equal(1, custom.CountAtRest("Puff"));
        Assert.Equal(0, spawner.CountAtRest("Puff"));
        // The object is pooled and will be used again, so a spawner or target kept here would
        // carry over to its next use.
        Assert.Null(pc.customSpawner);
        Assert.Null(pc.followTransform);
    }

    [Fact]
    public void An_effect_with_no_spawner_to_return_to_is_destroyed()
    {
        var o = spawner.Spawn("Puff")!;
        // The default is swapped while the effect is out. With no custom spawner set, the effect
        // turns to the default in place when it ends, not to the spawner that made it, and this
        // one has no "Puff" pool.
        Spawner.Default = new Spawner(null); // a new scene's default that does not know the pool

        host.RunUntil(() => o.IsDestroyed, maxFrames: 200);

        Assert.Equal(0, spawner.CountAtRest("Puff"));
    }
}
