/*
 * Checks that a coin or hammer rewards only the player and raises its burst once. The constructor
 * registers layers and pickup templates and records spawned names; the test then builds one pickup
 * and one actor 3 m apart, lets them settle and moves the actor's controller onto the pickup.
 */
using System.Numerics;
using Quorrel.Actors;
using Quorrel.Content;
using Quorrel.Content.Pickups;
using Quorrel.Engine.Core;
using Quorrel.Engine.Hosting;
using Quorrel.Framework;
using Quorrel.Level;

namespace Quorrel.Tests.Actors;

public sealed class PickupTests : IDisposable
{
    readonly HeadlessHost host = new(0.02f);
    readonly Spawner spawner = new Spawner(null).SetAsDefault();
    readonly List<string> spawned = new();

    public PickupTests()
    {
        GameLayers.Define();
        SecurePrefs.Init(SecurePrefsSettings.DefaultEntryKey, SecurePrefsSettings.DefaultBlockKey);
        PickupContent.Register();
        spawner.AddSpawnListener(o => spawned.Add(o.Name));
        ActorRig.Box("ground", 0f, new Vector3(20, 1, 20));
    }

    public void Dispose()
    {
        spawner.Dispose();
        host.Dispose();
    }

    [Theory]
    [InlineData(PickupContent.CoinPath, "Player", true)]
    [InlineData(PickupContent.CoinPath, "Enemy", false)]
    [InlineData(PickupContent.CoinPath, "Hostage", false)]
    [InlineData(PickupContent.HammerPath, "Player", true)]
    [InlineData(PickupContent.HammerPath, "Enemy", false)]
    public void Only_the_player_collects_a_coin_or_hammer(string template, string who, bool collected)
    {
        var gc = new SceneObject("game").AddComponent<GameController>();
        // A hammer is placed at its own height, a coin at ground level.
        var pickup = Templates.Load(template)!.Instantiate(null, new Vector3(0, template == PickupContent.HammerPath ? PickupContent.HammerHeight : 0f, 3), Quaternion.Identity);
        var actor = ActorRig.Build(Vector3.Zero, who, configure: (root, a) =>
        {
            if (who == "Player") root.AddComponent<Player>();
        });
        host.Step(3);

        // Moved directly, so that the contact does not hinge on the actor choosing to run there.
        actor.controller.Transform.Position = new Vector3(0, 0, 3);
        host.Step(3);

        bool isCoin = template == PickupContent.CoinPath;
        long reward = isCoin ? gc.coinReward : gc.hammerReward;
        Assert.Equal(collected ? 1 : 0, reward);
        // The other counter must stay at zero, which catches a reward booked to the wrong kind.
        Assert.Equal(0, isCoin ? gc.hammerReward : gc.coinReward);
        // A collected coin is destroyed, unlike a hammer.
        if (isCoin) Assert.Equal(!collected, pickup.IsAlive());
        else
        {
            // A collected hammer stays, inactive: whoever dropped it counts the active ones.
            Assert.True(pickup.IsAlive());
            Assert.Equal(!collected, pickup.ActiveSelf);
        }
        // The exact list also proves that the burst comes once, though the actor stays on the spot
        // for three steps.
        if (collected) Assert.Equal(new[] { isCoin ? "CoinBurst" : "HammerBurst" }, spawned);
        else Assert.Empty(spawned);
    }
}
