using System.Numerics;
using Quorrel.Actors;
using Quorrel.Content.Track;
using Quorrel.Engine.Core;
using Quorrel.Engine.Physics;
using Quorrel.Level;
using Quorrel.Track;

namespace Quorrel.Tests.Track;

/// <summary>Small stand-ins for the track tests: a level controller, a stage with a ground, and
/// actors reduced to what the track looks at (an actor root, its physics body, the player mark).</summary>
internal static class TrackRig
{
    public static GameController Controller(GameState state = GameState.Started)
    {
        var gc = new SceneObject("GameController").AddComponent<GameController>();
        gc.State = state;
        return gc;
    }

    public static Stage Stage() => new SceneObject("Stage").AddComponent<Stage>();

    /// <summary>Spawns a ground item from its template through the stage, payload and all.</summary>
    public static Ground Ground(Stage stage, int length, float width = 1f, bool endless = false, string template = "Ground")
    {
        TrackContent.Register();
        var data = new Ground.Data { width = width, length = length, isEndless = endless };
        var payload = new[] { KeyValuePair.Create("Quorrel.Items.Ground", JsonRecord.Write(data)) };
        var item = stage.SpawnItem(template, "", Vector3.Zero, Quaternion.Identity, Vector3.One, payload, Quorrel.Level.Stage.InstantiateItemTemplate);
        return item.GetComponent<Ground>()!;
    }

    /// <summary>An actor whose own behaviour is switched off: a root (optionally marked as the player)
    /// and a free-floating capsule body beside it, bound as the actor's controller.</summary>
    public static Actor Actor(Vector3 at, string tag = "Untagged", bool player = false, Transform? parent = null)
    {
        var root = new SceneObject(player ? "player" : "actor", parent) { Tag = tag };
        root.Transform.Position = at;
        var actor = root.AddComponent<Actor>();
        actor.Enabled = false;
        if (player) root.AddComponent<Player>().Enabled = false;

        var body = new SceneObject("controller", parent) { Tag = tag };
        body.Transform.Position = at;
        var rb = body.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.Constraints = RigidbodyConstraints.FreezeRotation;
        var capsule = body.AddComponent<CapsuleCollider>();
        capsule.Center = new Vector3(0f, 0.9f, 0f);
        capsule.Radius = 0.3f;
        capsule.Height = 1.8f;
        var controller = body.AddComponent<ActorController>();
        controller.Initialize(actor);
        actor.controller = controller;
        return actor;
    }

    /// <summary>Moves an actor's body (and root) to <paramref name="at"/>.</summary>
    public static void Teleport(Actor actor, Vector3 at)
    {
        actor.controller.Rb.Position = at;
        actor.Transform.Position = at;
    }
}
