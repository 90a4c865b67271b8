using Quorrel.Engine.Audio;
using Quorrel.Engine.Core;
using Quorrel.Engine.Physics;
using Quorrel.Engine.Rendering;
using Quorrel.Framework;
using Quorrel.Level;

namespace Quorrel.Actors;

/// <summary>A hammer (the building currency) that always faces the screen and is collected by the player.</summary>
/// <remarks>Collecting deactivates the object instead of destroying it: whoever dropped it (the boss)
/// counts its hammers by whether they are still active.</remarks>
public sealed class Hammer : Component, ITriggerEnter
{
    /// <summary>Pooled burst shown where the hammer was collected, or null.</summary>
    public Template? effect;

    public AudioClip? sfx;

    protected override void Start()
    {
        if (effect != null) Spawner.Default?.AddPool(effect, Spawnable.FewReserve);
    }

    protected override void Update()
    {
        var cam = Camera.Main;
        if (cam.IsAlive()) Transform.Rotation = cam.Transform.Rotation;
    }

    public void OnTriggerEnter(Collider other)
    {
        if (!Coin.IsPlayerBody(other)) return;
        GameController.Instance?.AddHammerReward(1);
        Coin.Celebrate(sfx, effect, Transform.Position);
        SceneObject.SetActive(false);
    }
}
