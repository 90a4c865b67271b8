/*
 * Runs the player's view once a frame, after the ordinary updates: either a chase camera that
 * trails the player along z, or a first-person rig whose arms reach out with the leash. LateUpdate
 * first looks for the stage's ground, whose kind decides the camera offset and whether the world
 * is shifted back at all. It then shifts the origin and places the view last, from the shifted
 * player position. The scratch lists and arrays are shared by successive shifts and grow on
 * demand.
 */
using System.Numerics;
using Quorrel.Engine.Core;
using Quorrel.Engine.Rendering;
using Quorrel.Level;

namespace Quorrel.Actors;

public sealed partial class Player
{
    /// <summary>On an endless track the world is shifted back once the player is farther than this along +z.</summary>
    public const float OriginShiftDistance = 5f;

    // Offsets are properties, not static fields: a struct in a static field is boxed when the type is
    // first used, here in the first frame of play.
    static Vector3 FirstPersonEyeOffset => new(0f, 1.75f, -0.15f);

    bool cameraPlaced;

    protected override void LateUpdate()
    {
        FindGround();
        // Must precede the placement below, since both looks read the player's position and would
        // otherwise be set from the z before the shift.
        ShiftOrigin();
        if (GameController.IsToggle1stPersonActive) PlaceFirstPersonRig();
        else PlaceCamera();
    }

    // Looked up in both looks: the origin shift needs it too.
    void FindGround()
    {
        // Retries each frame until the stage holds a ground; until then the ground counts as one
        // that ends, so nothing is shifted.
        if (ground != null || !Stage.IsAlive()) return;
        ground = Stage.GetComponentInChildren<IGround>(true);
    }

    Vector3 CameraOffset => ground != null && ground.IsEndless ? endlessCameraOffset : cameraOffset;

    void PlaceCamera()
    {
        if (!mainCamera.IsAlive()) return;
        var cam = mainCamera.Transform;
        // The full pose waits for the ground, because its kind picks the offset and rotation;
        // afterwards only y and z are written, so x and rotation stay as they were.
        if (ground != null && !cameraPlaced)
        {
            cameraPlaced = true;
            bool endless = ground.IsEndless;
            cam.SetPositionAndRotation(endless ? endlessCameraOffset : cameraOffset, MathX.Euler(endless ? endlessCameraRotation : cameraRotation));
        }
        var offset = CameraOffset;
        cam.Position = new Vector3(cam.Position.X, offset.Y, Transform.Position.Z + offset.Z);
    }

    void PlaceFirstPersonRig()
    {
        var gc = GameController.Instance;
        var position = Transform.Position;
        var rig = gc?.firstPerson;
        if (gc != null && rig != null)
        {
            var t = rig.Transform;
            // The bob updates the rig's position only while the body moves; at rest the rig keeps
            // its last position.
            if (Actor.controller.Rb.Velocity.LengthSquared() > 0f)
                t.Position = position + Vector3.UnitY * (MathF.Sin(6f * Time.Elapsed) * 0.01f);

            // Reaches full weight at a quarter of the leash's progress: 0.1 gives 0.4, and 0.25 or
            // more gives 1.
            float w = MathX.Clamp01(4f * leashProgress);
            if (w > 0f && leash.IsAlive())
            {
                var toAnchor = leash.Transform.Position - position;
                toAnchor.Y = 0f;
                t.Rotation = Quaternion.Lerp(t.Rotation, MathX.LookRotation(toAnchor), w);
            }
            else t.Rotation = Quaternion.Lerp(t.Rotation, Quaternion.Identity, MathX.Clamp01(6f * Time.DeltaTime));

            if (gc.firstPersonLeftArm != null)
                gc.firstPersonLeftArm.Transform.LocalRotation = Quaternion.Lerp(gc.firstPersonLeftIdleRotation, gc.firstPersonLeftLeashRotation, w);
            if (gc.firstPersonRightArm != null)
                gc.firstPersonRightArm.Transform.LocalRotation = Quaternion.Lerp(gc.firstPersonRightIdleRotation, gc.firstPersonRightLeashRotation, w);
        }

        if (mainCamera.IsAlive()) mainCamera.Transform.SetPositionAndRotation(position + FirstPersonEyeOffset, Quaternion.Identity);
        if (hatEquipped != null)
        {
            hatEquipped.SetActive(false);
            // Dropping the reference makes this run once per equipped hat.
            hatEquipped = null;
        }
    }

    /// <summary>On an endless track, once the player is past <see cref="OriginShiftDistance"/>, moves every
    /// child of the player's parent (the stage) but the ground back by the player's z, with the world-space
    /// particles and line points they carry, so the player ends up at z = 0.</summary>
    void ShiftOrigin()
    {
        if (ground == null || !ground.IsEndless) return;
        float z = Transform.Position.Z;
        if (z <= OriginShiftDistance) return;
        var parent = Transform.Parent;
        if (parent == null) return;

        // Taken before the loop, which moves the player too: at z = 5.2 the player lands on 0 and
        // an object at 12 on 6.8.
        var back = new Vector3(0f, 0f, z);
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            var obj = child.SceneObject;
            if (obj.GetComponent<IGround>() == null) child.Position -= back;
            ShiftParticles(obj, back);
            ShiftLines(obj, back);
        }
    }

    void ShiftParticles(SceneObject obj, Vector3 back)
    {
        tempParticleSystems.Clear();
        obj.GetComponentsInChildren(tempParticleSystems, includeInactive: true);
        for (int i = 0; i < tempParticleSystems.Count; i++)
        {
            var ps = tempParticleSystems[i];
            // Particles simulated in local space already move with their object, so shifting them
            // would count the move twice.
            if (ps.SimulationSpace != ParticleSimulationSpace.World || ps.Capacity <= 0) continue;
            bool wasPlaying = ps.IsPlaying;
            if (!ps.IsPaused) ps.Pause();
            // Grows to at least double: a buffer of 100 becomes 200 for 130 particles, and 250 for
            // 250.
            if (tempParticles.Length < ps.ParticleCount) tempParticles = new Particle[Math.Max(ps.ParticleCount, tempParticles.Length * 2)];
            int n = ps.GetParticles(tempParticles);
            for (int p = 0; p < n; p++) tempParticles[p].Position -= back;
            ps.SetParticles(tempParticles, n);
            if (wasPlaying) ps.Play();
        }
        tempParticleSystems.Clear();
    }

    void ShiftLines(SceneObject obj, Vector3 back)
    {
        tempLineRenderers.Clear();
        obj.GetComponentsInChildren(tempLineRenderers, includeInactive: true);
        for (int i = 0; i < tempLineRenderers.Count; i++)
        {
            var line = tempLineRenderers[i];
            if (!line.UseWorldSpace) continue;
            if (tempLinePoints.Length < line.PositionCount) tempLinePoints = new Vector3[Math.Max(line.PositionCount, tempLinePoints.Length * 2)];
            // Only the first n points belong to this line; later entries may be left over from a
            // longer one.
            int n = line.GetPositions(tempLinePoints);
            for (int p = 0; p < n; p++) tempLinePoints[p] -= back;
            line.SetPositions(tempLinePoints, n);
        }
        tempLineRenderers.Clear();
    }

    protected override void OnDisable()
    {
        if (!GameController.IsToggle1stPersonActive) return;
        var gc = GameController.Instance;
        if (gc == null) return;
        gc.firstPerson?.SetActive(false);
        // Only z is relative to the player; x and y are fixed, as in the chase view of a track
        // that ends.
        var z = Transform.Position.Z + cameraOffset.Z;
        gc.ZoomOutCamera(new Vector3(cameraOffset.X, cameraOffset.Y, z), MathX.Euler(cameraRotation));
    }
}
