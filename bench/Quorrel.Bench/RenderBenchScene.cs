/*
 * Holds the numbers of the benchmark scene and builds it as engine objects. The bone table, Place,
 * SwingDegrees, BoxCenter and BodyColor are read both by Build and by the bare loop in
 * RenderBenchBare, so a change to them moves both pictures alike. Build hands
 * Scenes.BuildPersistent a callback that creates the camera, sun, fog, ground and humanoids, and
 * gives each humanoid's hips a Walker. Walker.Update then sets the limb rotations from the elapsed
 * time.
 */
using System.Numerics;
using Quorrel.Engine.Core;
using Quorrel.Engine.Rendering;

namespace Quorrel.Bench;

/// <summary>The benchmark scene: a ground, 60 segmented humanoids of 12 boxes each whose limbs
/// swing every frame, and 20 labels, seen by one camera with fog and a directional light.</summary>
public static class RenderBenchScene
{
    public const int Humanoids = 60;
    /// <summary>
    /// Labels go to the first humanoids by index, so this must not exceed Humanoids if Build and
    /// the bare loop are to show the same ones.
    /// </summary>
    public const int Labels = 20;
    public static readonly Vector3 CameraPosition = new(0, 7, -9);
    public static readonly Vector3 CameraTarget = new(0, 0, 12);
    public static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(0.4f, -1f, 0.5f));

    /// <summary>One bone: its parent (index, -1 = root), the joint's offset from the parent's joint,
    /// the box size, and whether it swings (+1 / -1 phase, 0 = still).</summary>
    public readonly record struct Bone(string Name, int Parent, Vector3 Offset, Vector3 Size, int Swing);

    /// <summary>
    /// A parent must come before its children, because the bare loop and Build both look up the
    /// parent's result while walking the array once. Offsets add up along the chain: a lower leg's
    /// joint is at 1.0 - 0.1 - 0.45 = 0.45, and its 0.42 box ends 0.03 above the ground.
    /// </summary>
    public static readonly Bone[] Bones =
    [
        new("Hips", -1, new(0, 1.0f, 0), new(0.36f, 0.2f, 0.22f), 0),
        new("Spine", 0, new(0, 0.3f, 0), new(0.32f, 0.28f, 0.2f), 0),
        new("Chest", 1, new(0, 0.3f, 0), new(0.4f, 0.3f, 0.24f), 0),
        new("Head", 2, new(0, 0.38f, 0), new(0.26f, 0.26f, 0.26f), 0),
        new("UpperArmL", 2, new(-0.27f, 0.12f, 0), new(0.11f, 0.3f, 0.11f), 1),
        new("LowerArmL", 4, new(0, -0.32f, 0), new(0.1f, 0.28f, 0.1f), 0),
        new("UpperArmR", 2, new(0.27f, 0.12f, 0), new(0.11f, 0.3f, 0.11f), -1),
        new("LowerArmR", 6, new(0, -0.32f, 0), new(0.1f, 0.28f, 0.1f), 0),
        new("UpperLegL", 0, new(-0.1f, -0.1f, 0), new(0.14f, 0.42f, 0.14f), -1),
        new("LowerLegL", 8, new(0, -0.45f, 0), new(0.12f, 0.42f, 0.12f), 0),
        new("UpperLegR", 0, new(0.1f, -0.1f, 0), new(0.14f, 0.42f, 0.14f), 1),
        new("LowerLegR", 10, new(0, -0.45f, 0), new(0.12f, 0.42f, 0.12f), 0),
    ];

    /// <summary>Where humanoid <paramref name="i"/> stands (a 6 x 10 grid along +z).</summary>
    public static Vector3 Place(int i) => new(-5f + i % 6 * 2f, 0f, i / 6 * 2.8f);

    /// <summary>Swing angle in degrees at time <paramref name="t"/> for humanoid <paramref name="i"/>.</summary>
    public static float SwingDegrees(float t, int i) => MathF.Sin(t * 6f + i * 0.7f) * 35f;

    /// <summary>Box of a bone hanging below its joint (the hips and torso sit above theirs).</summary>
    public static Vector3 BoxCenter(in Bone b) => b.Parent < 0 || b.Name is "Spine" or "Chest" or "Head"
        ? new Vector3(0, b.Size.Y * 0.5f, 0)
        : new Vector3(0, -b.Size.Y * 0.5f, 0);

    /// <summary>
    /// Build makes one material for each of the three cases and picks it with the same i % 3, so a
    /// further colour needs a change in both places.
    /// </summary>
    public static Color BodyColor(int i) => (i % 3) switch
    {
        0 => new Color(0.9f, 0.3f, 0.25f),
        1 => new Color(0.25f, 0.5f, 0.95f),
        _ => new Color(0.95f, 0.8f, 0.3f),
    };

    /// <summary>Builds the scene into the persistent scene (a window host's boot).</summary>
    public static void Build()
    {
        Scenes.BuildPersistent(static _ =>
        {
            var camObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
            var cam = camObject.AddComponent<Camera>();
            cam.BackgroundColor = new Color(0.55f, 0.78f, 0.95f);
            camObject.Transform.Position = CameraPosition;
            camObject.Transform.LookAt(CameraTarget);

            var sun = new SceneObject("Sun").AddComponent<Light>();
            sun.Transform.Rotation = MathX.LookRotation(LightDirection);
            RenderSettings.FogEnabled = true;
            RenderSettings.FogColor = new Color(0.55f, 0.78f, 0.95f);
            RenderSettings.FogStart = 15f;
            RenderSettings.FogEnd = 60f;

            var ground = new SceneObject("Ground");
            ground.Transform.LocalScale = new Vector3(24, 1, 60);
            ground.Transform.Position = new Vector3(0, 0, 20);
            var gr = ground.AddComponent<MeshRenderer>();
            gr.Mesh = Primitives.Plane;
            gr.Material = new Material("Ground", new Color(0.45f, 0.72f, 0.4f));

            // One mesh for each bone serves all humanoids, so 720 renderers share 12 meshes. The
            // box is built off-centre, which keeps the origin at the joint and lets a limb swing
            // from its end: an upper arm 0.3 tall gets its centre at y = -0.15.
            var meshes = new Mesh[Bones.Length];
            for (int b = 0; b < Bones.Length; b++)
            {
                var mb = new MeshBuilder();
                mb.AddBox(BoxCenter(Bones[b]), Bones[b].Size, Quaternion.Identity);
                meshes[b] = mb.ToMesh(Bones[b].Name);
            }
            var materials = new[] { new Material("Body 0", BodyColor(0)), new Material("Body 1", BodyColor(1)), new Material("Body 2", BodyColor(2)) };

            for (int i = 0; i < Humanoids; i++)
            {
                var bones = new Transform[Bones.Length];
                for (int b = 0; b < Bones.Length; b++)
                {
                    var bone = Bones[b];
                    var o = new SceneObject(bone.Name, bone.Parent < 0 ? null : bones[bone.Parent]);
                    // Only the root carries the grid position; the other bones inherit it.
                    // Humanoid 7 stands at (-3, 0, 2.8), so its hips go to (-3, 1, 2.8).
                    o.Transform.LocalPosition = bone.Parent < 0 ? Place(i) + bone.Offset : bone.Offset;
                    var r = o.AddComponent<MeshRenderer>();
                    r.Mesh = meshes[b];
                    r.Material = materials[i % 3];
                    // Only the hips cast, which gives each humanoid one caster, as the bare loop
                    // draws one blob under each.
                    r.CastShadows = b == 0;
                    bones[b] = o.Transform;
                }
                var walker = bones[0].SceneObject.AddComponent<Walker>();
                walker.Index = i;
                walker.Bones = bones;
                if (i < Labels)
                {
                    var label = new SceneObject("Label", bones[0]).AddComponent<TextMesh3D>();
                    // The head's box ends at 1.98 + 0.26 = 2.24, so a label at 1.0 + 1.3 = 2.3
                    // just clears it.
                    label.Transform.LocalPosition = new Vector3(0, 1.3f, 0);
                    label.Text = "Enemy " + (i + 1);
                    label.CharacterSize = 0.35f;
                }
            }
        });
    }

    /// <summary>Swings the limbs of one humanoid.</summary>
    sealed class Walker : Component
    {
        public int Index;
        /// <summary>
        /// Starts empty, so an Update before Build assigns the array does nothing.
        /// </summary>
        public Transform[] Bones = [];

        protected internal override void Update()
        {
            // The index shifts the phase, so neighbours are out of step: at time 0, humanoid 1 is
            // at sin(0.7) * 35, about 22.5 degrees.
            float a = SwingDegrees(Time.Elapsed, Index);
            for (int b = 0; b < Bones.Length; b++)
            {
                int swing = RenderBenchScene.Bones[b].Swing;
                // The rotation is set from the time and not added up, so no error builds up over
                // frames. The sign pairs the left arm with the right leg; bones with 0 are left
                // untouched.
                if (swing != 0) Bones[b].LocalRotation = MathX.Euler(a * swing, 0, 0);
            }
        }
    }
}
