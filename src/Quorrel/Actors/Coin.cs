using System.Numerics;
using Quorrel.Engine.Audio;
using Quorrel.Engine.Core;
using Quorrel.Engine.Physics;
using Quorrel.Framework;
using Quorrel.Level;
using Quorrel.Shell;

namespace Quorrel.Actors;

/// <summary>A spinning coin that the player collects by running through its trigger.</summary>
public sealed class Coin : Component, ITriggerEnter
{
    /// <summary>Spin about the coin's own up axis, in degrees per second.</summary>
    public float spinningSpeed = 180f;

    /// <summary>Pooled burst shown where the coin was collected, or null.</summary>
    public Template? coinEffect;

    public AudioClip? sfx;

    bool collected;

    protected override void Start()
    {
        if (coinEffect != null) Spawner.Default?.AddPool(coinEffect, Spawnable.CrowdReserve);
    }

    protected override void Update()
    {
        var t = Transform;
        t.LocalRotation = t.LocalRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, spinningSpeed * Time.DeltaTime * MathX.Deg2Rad);
    }

    public void OnTriggerEnter(Collider other)
    {
        // The object goes at the end of the frame; a second entry before then must not pay twice.
        if (collected || !IsPlayerBody(other)) return;
        collected = true;
        GameController.Instance?.AddCoinReward(1);
        Celebrate(sfx, coinEffect, Transform.Position);
        Destroy(SceneObject);
    }

    /// <summary>Whether <paramref name="other"/> is the player's physics controller (not a limb, not
    /// another actor): only the player collects.</summary>
    internal static bool IsPlayerBody(Collider other)
    {
        var actor = other.GetComponent<ActorController>()?.Actor;
        return actor.IsAlive() && actor.GetComponent<Player>() != null;
    }

    /// <summary>The pickup's sound, a haptic pulse and its burst at <paramref name="position"/>.</summary>
    internal static void Celebrate(AudioClip? sfx, Template? effect, Vector3 position)
    {
        if (sfx != null) AudioManager.Instance.Play(sfx, false);
        if (ZentController.HasInstance) ZentController.Instance.TriggerTaptic(3f);
        if (effect != null) Spawner.Default?.Spawn(effect.Name, position, Quaternion.Identity);
    }
}
