/*
 * Draws the queue's blob shadows, particles, lines and beams as immediate-mode quads in world
 * space. Each Draw method returns before touching Rlgl when its list is empty, otherwise binds a
 * texture and emits vertices between Begin and End. Particles, lines and beams first refresh view
 * from the queue's camera and leave the corner maths to EffectQuads, which hands finished quads
 * back through RlglSink; shadows lie flat and need no camera. CreateEffectTextures has to run
 * before shadows or untextured billboards are drawn, because the soft textures start out null.
 */
using System.Numerics;
using Quorrel.Engine.Core;
using Raylib_cs;
using Color = Quorrel.Engine.Core.Color;

namespace Quorrel.Engine.Rendering;

public sealed unsafe partial class RaylibRenderer
{
    // Shadows sit just above the ground so they win the depth test against it.
    const float ShadowLift = 0.01f;

    Texture blobTexture = null!;
    Texture dotTexture = null!;
    /// <summary>
    /// Only as fresh as the last CaptureCameraBasis call, so a pass that faces the camera captures
    /// again before using it.
    /// </summary>
    EffectView view;

    void CreateEffectTextures()
    {
        // The clamp comes before the power because 1 - d is negative in the corners, where a
        // fractional power would give NaN. Halfway out (d = 0.5) alpha is about 0.33.
        blobTexture = RadialTexture("Shadow blob", 64, static d => MathF.Pow(MathX.Clamp01(1f - d), 1.6f));
        // The gain of 2.2 keeps the dot opaque up to d of about 0.55 and then fades it to zero at
        // d = 1.
        dotTexture = RadialTexture("Particle dot", 32, static d => MathX.Clamp01((1f - d) * 2.2f));
    }

    /// <summary>
    /// Texels are white and only alpha varies, so the vertex colour sets the tint. Distance is 0 at
    /// the centre, 1 at the middle of an edge and about 1.41 in a corner, so the callback must
    /// accept values above 1 and return 0 to 1 for the byte cast. Size must exceed 1, or the
    /// division is by zero.
    /// </summary>
    static Texture RadialTexture(string name, int size, Func<float, float> alphaAtDistance)
    {
        var t = new Texture(size, size) { Name = name };
        float c = (size - 1) * 0.5f;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / c;
            t.SetPixel(x, y, new Color32(255, 255, 255, (byte)(255 * alphaAtDistance(d))));
        }
        t.Apply();
        return t;
    }

    void CaptureCameraBasis() => view = EffectView.Of(queue.Camera!);

    // Effect quads straight into raylib's batch.
    struct RlglSink : IQuadSink
    {
        /// <summary>
        /// The first colour covers the p0-p1 edge and the last the p2-p3 edge, so a quad can fade
        /// along its length.
        /// </summary>
        public void Quad(Vector3 p0, Vector2 uv0, Vector3 p1, Vector2 uv1, Vector3 p2, Vector2 uv2, Vector3 p3, Vector2 uv3, Color first, Color last)
        {
            SetColor(first);
            Vertex(p0, uv0.X, uv0.Y);
            Vertex(p1, uv1.X, uv1.Y);
            SetColor(last);
            Vertex(p2, uv2.X, uv2.Y);
            Vertex(p3, uv3.X, uv3.Y);
        }
    }

    static void Vertex(Vector3 p, float u, float v)
    {
        // The texture coordinate goes first because Vertex3f stores the vertex with whatever
        // coordinate and colour are current.
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    static void SetColor(Color c)
    {
        var b = c.ToColor32();
        Rlgl.Color4ub(b.R, b.G, b.B, b.A);
    }

    void DrawShadows()
    {
        if (queue.ShadowCount == 0) return;
        Rlgl.SetTexture(GetTexture(blobTexture).Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < queue.ShadowCount; i++)
        {
            ref var s = ref queue.Shadows[i];
            Rlgl.Color4ub(0, 0, 0, (byte)(255 * MathX.Clamp01(s.Alpha)));
            float r = s.Radius, x = s.Center.X, z = s.Center.Z;
            // This corner order makes the quad face up (+Z edge cross +X edge is +Y), so back-face
            // culling keeps it when seen from above. The centre's height is ignored.
            Vertex(new Vector3(x - r, ShadowLift, z - r), 0, 0);
            Vertex(new Vector3(x - r, ShadowLift, z + r), 0, 1);
            Vertex(new Vector3(x + r, ShadowLift, z + r), 1, 1);
            Vertex(new Vector3(x + r, ShadowLift, z - r), 1, 0);
        }
        Rlgl.End();
    }

    void DrawParticles()
    {
        if (queue.Particles.Count == 0) return;
        CaptureCameraBasis();
        var light = Light.Main;
        var toLight = light != null ? -light.Direction : Vector3.UnitY;
        var sink = new RlglSink();
        for (int s = 0; s < queue.Particles.Count; s++)
        {
            var ps = queue.Particles[s];
            var live = ps.LiveParticles;
            if (live.Length == 0) continue;
            bool local = ps.SimulationSpace == ParticleSimulationSpace.Local;
            var origin = ps.Transform.Position;
            var rot = ps.Transform.Rotation;
            bool cubes = ps.RenderMode == ParticleRenderMode.Cube;
            Rlgl.SetTexture(cubes ? white.Id : GetTexture(ps.Texture ?? dotTexture).Id);
            Rlgl.Begin(DrawMode.Quads);
            for (int i = 0; i < live.Length; i++)
            {
                ref readonly var p = ref live[i];
                var color = ps.CurrentColor(p);
                // Below about half a step of 8-bit alpha the quad would be invisible anyway.
                if (color.A <= 0.002f) continue;
                float half = ps.CurrentSize(p) * 0.5f;
                if (half <= 0f) continue;
                // Local particles follow the emitter's rotation and position, but not its scale.
                var pos = local ? origin + Vector3.Transform(p.Position, rot) : p.Position;
                if (cubes) EffectQuads.Cube(ref sink, pos, half, p.Rotation, color, toLight);
                else EffectQuads.Billboard(ref sink, view, pos, half, p.Rotation, color);
            }
            Rlgl.End();
        }
    }

    void DrawLines()
    {
        if (queue.Lines.Count == 0) return;
        CaptureCameraBasis();
        Rlgl.SetTexture(white.Id);
        Rlgl.Begin(DrawMode.Quads);
        var sink = new RlglSink();
        for (int i = 0; i < queue.Lines.Count; i++) EffectQuads.Line(ref sink, view, queue.Lines[i]);
        Rlgl.End();
    }

    void DrawBeams()
    {
        if (queue.Beams.Count == 0) return;
        CaptureCameraBasis();
        Rlgl.SetTexture(white.Id);
        Rlgl.Begin(DrawMode.Quads);
        var sink = new RlglSink();
        for (int i = 0; i < queue.Beams.Count; i++) EffectQuads.Beam(ref sink, view, queue.Beams[i]);
        Rlgl.End();
    }
}
