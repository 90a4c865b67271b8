using System.Collections;
using Quorrel.Engine.Core;

namespace Quorrel.Framework;

/// <summary>Returns a pooled effect to its spawner after <see cref="duration"/> seconds of game time, and
/// optionally keeps it on a followed transform's position.</summary>
/// <remarks>The custom spawner and the followed transform are forgotten whenever the effect is disabled,
/// so they must be set again after every spawn. An effect with no spawner that knows its pool (no
/// default spawner any more, or a default that replaced the one it came from) is destroyed instead of
/// lingering. The return wait reuses one enumerator and one routine handle per component, so a spawn allocates nothing.</remarks>
public sealed class ParticleController : Component
{
    /// <summary>Spawner to return to; null means <see cref="Spawner.Default"/>.</summary>
    public Spawner? customSpawner;

    /// <summary>Transform whose world position the effect copies at the end of every frame.</summary>
    public Transform? followTransform;

    /// <summary>Life of the effect in seconds of game time; 0 or less returns it at the end of the frame it started in.</summary>
    public float duration;

    ReturnWait? returnWait;
    RoutineHandle? returnRoutine;
    RoutineHandle? followRoutine;

    protected override void OnEnable()
    {
        returnWait ??= new ReturnWait(this);
        returnWait.Restart();
        returnRoutine = RestartRoutine(returnRoutine, returnWait);
    }

    protected override void OnDisable()
    {
        customSpawner = null;
        followTransform = null;
    }

    public void SetCustomSpawner(Spawner? spawner) => customSpawner = spawner;

    /// <summary>Follows <paramref name="target"/>'s world position (not its rotation) until it goes inactive.</summary>
    public void SetFollowTransform(Transform? target)
    {
        followTransform = target;
        StopRoutine(followRoutine);
        followRoutine = SceneObject.ActiveInHierarchy ? StartRoutine(Follow()) : null;
    }

    bool FollowValid() => followTransform != null && followTransform.SceneObject.IsAlive() && followTransform.SceneObject.ActiveInHierarchy;

    IEnumerator Follow()
    {
        if (!FollowValid()) { followTransform = null; yield break; }
        while (true)
        {
            yield return Wait.EndOfFrame;
            if (!FollowValid()) { followTransform = null; yield break; }
            Transform.Position = followTransform!.Position;
        }
    }

    void ReturnToPool()
    {
        var spawner = customSpawner ?? Spawner.Default;
        var spawnable = GetComponent<Spawnable>();
        if (spawner == null || spawnable == null || !spawner.HasPool(spawnable.poolId))
        {
            Destroy(SceneObject);
            return;
        }
        spawner.Unspawn(spawnable);
    }

    // while (t < duration) { t += Time.DeltaTime; yield return null; } then return; reusable.
    sealed class ReturnWait(ParticleController owner) : IEnumerator
    {
        float elapsed;
        int state;

        public object? Current { get; private set; }

        public void Restart()
        {
            elapsed = 0f;
            state = 0;
            Current = null;
        }

        public bool MoveNext()
        {
            switch (state)
            {
                case 0:
                    if (owner.duration <= 0f)
                    {
                        // Giving it back from inside OnEnable would re-enter the pool that is handing it out.
                        state = 2;
                        Current = Wait.EndOfFrame;
                        return true;
                    }
                    state = 1;
                    goto case 1;
                case 1:
                    if (elapsed < owner.duration)
                    {
                        elapsed += Time.DeltaTime;
                        Current = null;
                        return true;
                    }
                    state = 3;
                    owner.ReturnToPool();
                    return false;
                case 2:
                    state = 3;
                    owner.ReturnToPool();
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => Restart();
    }
}
