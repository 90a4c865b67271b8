using System.Numerics;
using Quorrel.Engine.Animation;
using Quorrel.Engine.Core;
using Quorrel.Engine.Input;
using Quorrel.Engine.Physics;
using Quorrel.Engine.Rendering;
using Quorrel.Framework;
using Quorrel.Level;

namespace Quorrel.Actors;

public sealed partial class Player
{
    /// <summary>Radius of the sphere swept along the pointer ray to catch hotspots, in metres.</summary>
    public const float LeashSweepRadius = 0.25f;

    /// <summary>Farthest a hotspot can be caught along the pointer ray, in metres.</summary>
    public const float LeashSweepDistance = 100f;

    /// <summary>Stiffness and damping of the spring a caught body hangs on.</summary>
    public const float LeashSpring = 300f, LeashDamper = 30f;

    /// <summary>Velocity change of a released body per unit of its explosion scale, before the direction.</summary>
    public const float BlastSpeed = 200f;

    /// <summary>Upward part of the release direction (the horizontal part is the unit vector away from the player).</summary>
    public const float BlastLift = 0.5f;

    /// <summary>Kill delay of a lethal blast, in seconds.</summary>
    public const float BlastKillDelay = 2f;

    /// <summary>Rate at which the leash pose rises while held and drops after release, per second.</summary>
    public const float LeashProgressRate = 2f;

    /// <summary>Volume of the leash sound while held.</summary>
    public const float LeashVolume = 0.5f;

    /// <summary>Seconds a dropped beam fades before its object is destroyed.</summary>
    public const float BeamFadeTime = 1f;

    /// <summary>Leash springs made with the level: more bodies than the busiest levels hold at once (5).</summary>
    public const int ReservedSprings = 8;

    /// <summary>Beams made with the level: more than the busiest levels show at once (15), counting the
    /// hands' beam, one per held body and those still fading.</summary>
    public const int ReservedBeams = 24;

    static readonly string[] groundLayer = ["Ground"];
    static readonly string[] hotspotLayer = ["Hotspot"];
    static Vector3 HandsOffset => new(0f, 1.2f, 0f);

    /// <summary>Share of <see cref="MaxLeashDuration"/> not yet used by the current hold, 0..1; for display only.</summary>
    public float LeashRemainingProgress => MathX.Clamp01((MaxLeashDuration - leashActiveDuration) / MaxLeashDuration);

    /// <summary>Whether the leash is held this frame: the pointer is down, the player is up, the level is
    /// being played and the tutorial has been shown (or is not wanted).</summary>
    public bool IsLeashHeld
    {
        get
        {
            if (!GameInput.PointerDown || Actor.state != Actor.RagdollState.Animated) return false;
            var gc = GameController.Instance;
            return gc != null && gc.State == GameState.Started && GameController.hasShowTutorial;
        }
    }

    partial void LeashStep()
    {
        if (IsLeashHeld) HoldLeash();
        else ReleaseLeash();
        leashProgress = MathX.Clamp01(leashProgress);
    }

    void HoldLeash()
    {
        float dt = Time.DeltaTime;
        if (mainCamera.IsAlive() && leash.IsAlive())
        {
            var ray = mainCamera.ScreenPointToRay(GameInput.PointerPosition);
            if (Physics.Raycast(ray, out var groundHit, float.PositiveInfinity, Layers.GetMask(groundLayer), QueryTriggers.Ignore))
                leash.Transform.Position = groundHit.Point;
            Catch(ray);
        }

        leashProgress += LeashProgressRate * dt;
        leashActiveDuration += dt;

        if (!mainLaser.IsAlive()) mainLaser = CreateBeam(Transform);

        if (leashSfx.IsAlive()) leashSfx.Volume = MathX.MoveTowards(leashSfx.Volume, LeashVolume, dt);
    }

    void Catch(Ray ray)
    {
        int n = Physics.SphereCast(ray.Origin, LeashSweepRadius, ray.Direction, raycastHits, LeashSweepDistance,
            Layers.GetMask(hotspotLayer), QueryTriggers.Include);
        for (int i = 0; i < n; i++)
        {
            var hit = raycastHits[i].Collider;
            raycastHits[i] = default;
            if (!hit.IsAlive()) continue;
            var grabbable = hit.GetComponentInParent<Grabbable>();
            if (grabbable == null || grabbable.isGrabbed || !grabbable.Validate()) continue;
            var actor = hit.GetComponentInParent<Actor>();

            grabbable.isGrabbed = true;
            Rigidbody? body;
            if (actor != null && actor.GetComponent<Player>() == null)
            {
                grabbable.RaiseGrabStarted();
                body = actor.rbs.Length > 0 ? actor.rbs[Rng.Range(0, actor.rbs.Length)] : null;
            }
            else body = grabbable.GetComponentInChildren<Rigidbody>();

            // Nothing to hang on the spring: it stays free to be caught by something else.
            if (!body.IsAlive())
            {
                grabbable.isGrabbed = false;
                continue;
            }

            TakeLeashSpring().ConnectedBody = body;
            attachedObjects.Add(body);

            var beam = CreateBeam(leash!.Transform);
            beam.Target = body.SceneObject;
            lasers.Add(beam);

            GameController.Instance?.ExitTutorial();
        }
    }

    void ReleaseLeash()
    {
        while (attachedObjects.Count > 0)
        {
            var body = attachedObjects[0];
            if (body.IsAlive()) Blast(body);
            attachedObjects.RemoveAt(0);
            if (lasers.Count > 0)
            {
                DropBeam(lasers[0]);
                lasers.RemoveAt(0);
            }
        }

        float dt = Time.DeltaTime;
        leashProgress -= LeashProgressRate * dt;
        leashActiveDuration = 0f;

        if (mainLaser != null)
        {
            DropBeam(mainLaser);
            mainLaser = null;
        }

        if (leashSfx.IsAlive()) leashSfx.Volume = MathX.MoveTowards(leashSfx.Volume, 0f, 3f * dt);
    }

    /// <summary>Lets go of a held body and flings it away from the player: release events, the push,
    /// the explosion effect and the blast damage, in that order.</summary>
    void Blast(Rigidbody body)
    {
        var grabbable = body.GetComponentInParent<Grabbable>();
        if (grabbable != null) grabbable.isGrabbed = false;
        ReleaseLeashSpring(body);

        grabbable?.RaiseGrabReleased();
        float scale = 1f;
        if (grabbable != null)
        {
            scale = grabbable.explosionScale;
            grabbable.explosionCounter++;
        }

        var position = body.Transform.Position;
        var d = MathX.SafeNormalize(position - Transform.Position);
        body.AddForce(new Vector3(d.X, BlastLift, d.Z) * (BlastSpeed * scale), ForceMode.VelocityChange);

        if (explosionParticle != null) Spawner.Default?.Spawn(explosionParticle.Name, position, Quaternion.Identity);

        body.GetComponentInParent<Actor>()?.Damage(blastDamage, position, BlastKillDelay);

        grabbable?.RaiseExploded();
    }

    /// <summary>The springs that hold the caught bodies, on the leash anchor and each tied to one body;
    /// a spring let go of is disabled and ties the next catch.</summary>
    /// <remarks>The anchor is kinematic, so a spring pulls only the body, exactly as one on the body would.</remarks>
    public IReadOnlyList<SpringJoint> LeashSprings => leashSprings;

    SpringJoint TakeLeashSpring()
    {
        for (int i = 0; i < leashSprings.Count; i++)
        {
            var free = leashSprings[i];
            if (!free.IsAlive() || free.Enabled) continue;
            free.Enabled = true;
            return free;
        }
        var joint = MakeLeashSpring();
        leashSprings.Add(joint);
        return joint;
    }

    SpringJoint MakeLeashSpring()
    {
        var joint = leash!.SceneObject.AddComponent<SpringJoint>();
        joint.Spring = LeashSpring;
        joint.Damper = LeashDamper;
        return joint;
    }

    // The springs and beams a level's catches need, made with it, so that catching builds nothing
    // during play. They wait as the ones let go of do: springs disabled, beams hidden.
    void ReserveLeash()
    {
        if (!leash.IsAlive()) return;
        while (leashSprings.Count < ReservedSprings)
        {
            var joint = MakeLeashSpring();
            joint.Enabled = false;
            leashSprings.Add(joint);
        }
        // Half under the hands, half under the anchor, the two places a beam is taken to: each one's
        // list of children then has room for the beams that gather under it.
        while (restingBeams.Count < ReservedBeams)
            RestBeam(MakeBeam(restingBeams.Count % 2 == 0 ? Transform : leash.Transform));
    }

    void ReleaseLeashSpring(Rigidbody body)
    {
        for (int i = 0; i < leashSprings.Count; i++)
        {
            var joint = leashSprings[i];
            if (!joint.IsAlive() || !joint.Enabled || joint.ConnectedBody != body) continue;
            joint.Enabled = false;
            joint.ConnectedBody = null;
            return;
        }
    }

    Beam CreateBeam(Transform parent)
    {
        while (restingBeams.Count > 0)
        {
            var resting = restingBeams[^1];
            restingBeams.RemoveAt(restingBeams.Count - 1);
            if (!resting.IsAlive()) continue;
            var t = resting.Transform;
            t.SetParent(parent, worldPositionStays: false);
            t.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
            resting.ResetFade();
            resting.MaxLength = beamMaxLength;
            resting.SceneObject.SetActive(true);
            return resting;
        }
        return MakeBeam(parent);
    }

    Beam MakeBeam(Transform parent)
    {
        SceneObject o;
        if (leashParticle != null) o = Instantiate(leashParticle, parent);
        else o = new SceneObject("LeashBeam", parent);
        o.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        var beam = o.GetComponentInChildren<Beam>(true) ?? o.AddComponent<Beam>();
        beamMaxLength = beam.MaxLength;
        o.SetActive(true);
        return beam;
    }

    void DropBeam(Beam beam)
    {
        if (!beam.IsAlive()) return;
        beam.DisablePrepare();
        fadingBeams.Add((beam, Time.Elapsed + BeamFadeTime));
    }

    // A beam whose fade is over is hidden and kept for the next catch.
    void RestFadedBeams()
    {
        for (int i = fadingBeams.Count - 1; i >= 0; i--)
        {
            var (beam, until) = fadingBeams[i];
            if (beam.IsAlive() && Time.Elapsed < until) continue;
            fadingBeams.RemoveAt(i);
            if (beam.IsAlive()) RestBeam(beam);
        }
    }

    void RestBeam(Beam beam)
    {
        beam.Target = null;
        beam.TargetPoint = null;
        beam.SceneObject.SetActive(false);
        restingBeams.Add(beam);
    }

    // An enemy in range chases the player; it is never a movement goal.
    partial void TargetEnemy(Collider collider)
    {
        var enemyActor = collider.GetComponent<ActorController>()?.Actor;
        if (!enemyActor.IsAlive()) return;
        var enemy = enemyActor.GetComponent<Enemy>();
        if (enemy != null) enemy.target = Actor;
    }

    partial void PlaceBeams()
    {
        if (!leash.IsAlive()) return;
        var anchor = leash.Transform.Position;

        if (mainLaser.IsAlive())
        {
            var hands = Transform.Position + HandsOffset;
            var start = hands + MathX.SafeNormalize(anchor - hands);
            var t = mainLaser.Transform;
            t.Position = start;
            var toAnchor = anchor - start;
            if (toAnchor.LengthSquared() > 1e-10f) t.Rotation = MathX.LookRotation(toAnchor);
            mainLaser.MaxLength = toAnchor.Length();
        }

        for (int i = 0; i < attachedObjects.Count;)
        {
            var body = attachedObjects[i];
            if (!body.IsAlive())
            {
                // Destroyed while held: dropped without release events or blast.
                ReleaseLeashSpring(body);
                attachedObjects.RemoveAt(i);
                if (i < lasers.Count)
                {
                    DropBeam(lasers[i]);
                    lasers.RemoveAt(i);
                }
                continue;
            }
            if (i < lasers.Count && lasers[i].IsAlive())
            {
                var t = lasers[i].Transform;
                t.Position = anchor;
                var toBody = body.Transform.Position - anchor;
                if (toBody.LengthSquared() > 1e-10f) t.Rotation = MathX.LookRotation(toBody);
            }
            i++;
        }
    }

    /// <summary>Raises both hands to the leash anchor and turns the head and spine towards it, as far as
    /// <see cref="leashProgress"/> has risen. Subscribed to the animator's IK event.</summary>
    /// <remarks>The spine's turn is worked out in world space and taken into the bone's parent frame, so it
    /// leans towards the anchor whichever way the runner faces.</remarks>
    public void OnAnimatorIK(Animator animator, int layerIndex)
    {
        if (!leash.IsAlive()) return;
        var p = leash.Transform.Position;
        float w = leashProgress;

        animator.SetIKPosition(IKGoal.LeftHand, p);
        animator.SetIKPositionWeight(IKGoal.LeftHand, w);
        animator.SetIKPosition(IKGoal.RightHand, p);
        animator.SetIKPositionWeight(IKGoal.RightHand, w);
        animator.SetLookAtPosition(p);
        animator.SetLookAtWeight(0.7f * w);

        var spine = animator.GetBoneTransform(HumanBone.Spine);
        if (spine == null || w <= 0f) return;
        var toAnchor = p - spine.Position;
        if (toAnchor.LengthSquared() < 1e-8f) return;
        var look = MathX.LookRotation(toAnchor);
        var parentRotation = spine.Parent != null ? spine.Parent.Rotation : Quaternion.Identity;
        var localLook = Quaternion.Conjugate(parentRotation) * look;
        spine.LocalRotation = Quaternion.Lerp(spine.LocalRotation, localLook, 0.3f * w);
    }
}
