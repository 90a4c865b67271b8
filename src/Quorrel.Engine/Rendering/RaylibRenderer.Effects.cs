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
    Vector3 camRight, camUp, camForward, camPosition;
    bool camOrtho;

    void CreateEffectTextures()
    {
        blobTexture = RadialTexture("Shadow blob", 64, static d => MathF.Pow(MathX.Clamp01(1f - d), 1.6f));
        dotTexture = RadialTexture("Particle dot", 32, static d => MathX.Clamp01((1f - d) * 2.2f));
    }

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

    void CaptureCameraBasis()
    {
        var cam = queue.Camera!;
        var rot = cam.Transform.Rotation;
        camRight = Vector3.Transform(Vector3.UnitX, rot);
        camUp = Vector3.Transform(Vector3.UnitY, rot);
        camForward = Vector3.Transform(Vector3.UnitZ, rot);
        camPosition = cam.Transform.Position;
        camOrtho = cam.Orthographic;
    }

    static void Vertex(Vector3 p, float u, float v)
    {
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
                if (color.A <= 0.002f) continue;
                float half = ps.CurrentSize(p) * 0.5f;
                if (half <= 0f) continue;
                var pos = local ? origin + Vector3.Transform(p.Position, rot) : p.Position;
                if (cubes) EmitCube(pos, half, p.Rotation, color, toLight);
                else EmitBillboard(pos, half, p.Rotation, color);
            }
            Rlgl.End();
        }
    }

    void EmitBillboard(Vector3 pos, float half, float rotationDegrees, Color color)
    {
        var r = camRight;
        var u = camUp;
        if (rotationDegrees != 0f)
        {
            float a = rotationDegrees * MathX.Deg2Rad, c = MathF.Cos(a), s = MathF.Sin(a);
            (r, u) = (camRight * c + camUp * s, camUp * c - camRight * s);
        }
        r *= half;
        u *= half;
        SetColor(color);
        Vertex(pos - r + u, 0, 1);
        Vertex(pos - r - u, 0, 0);
        Vertex(pos + r - u, 1, 0);
        Vertex(pos + r + u, 1, 1);
    }

    static void EmitCube(Vector3 pos, float half, float yawDegrees, Color color, Vector3 toLight)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathX.Deg2Rad);
        var ax = Vector3.Transform(Vector3.UnitX, q) * half;
        var ay = Vector3.UnitY * half;
        var az = Vector3.Transform(Vector3.UnitZ, q) * half;
        EmitFace(pos, ax, ay, az, color, toLight);
        EmitFace(pos, -ax, ay, -az, color, toLight);
        EmitFace(pos, az, ay, -ax, color, toLight);
        EmitFace(pos, -az, ay, ax, color, toLight);
        EmitFace(pos, ay, az, ax, color, toLight);
        EmitFace(pos, -ay, az, -ax, color, toLight);
    }

    /// <summary>One cube face with its centre at pos + n, spanned by u and v, shaded by a fixed light model.</summary>
    static void EmitFace(Vector3 pos, Vector3 n, Vector3 u, Vector3 v, Color color, Vector3 toLight)
    {
        float lit = 0.55f + 0.45f * MathF.Max(Vector3.Dot(Vector3.Normalize(n), toLight), 0f);
        SetColor(new Color(color.R * lit, color.G * lit, color.B * lit, color.A));
        var c = pos + n;
        Vertex(c - u - v, 0, 0);
        Vertex(c - u + v, 0, 1);
        Vertex(c + u + v, 1, 1);
        Vertex(c + u - v, 1, 0);
    }

    /// <summary>A flat band from a to b of the given half width, turned towards the camera.</summary>
    void EmitRibbon(Vector3 a, Vector3 b, float halfA, float halfB, Color colorA, Color colorB)
    {
        var along = b - a;
        if (along.LengthSquared() < 1e-10f) return;
        var toCamera = camOrtho ? -camForward : camPosition - (a + b) * 0.5f;
        var side = Vector3.Cross(along, toCamera);
        float l = side.Length();
        if (l < 1e-8f) return;
        side /= l;
        SetColor(colorA);
        Vertex(a - side * halfA, 0, 0);
        Vertex(a + side * halfA, 0, 1);
        SetColor(colorB);
        Vertex(b + side * halfB, 1, 1);
        Vertex(b - side * halfB, 1, 0);
    }

    void DrawLines()
    {
        if (queue.Lines.Count == 0) return;
        CaptureCameraBasis();
        Rlgl.SetTexture(white.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < queue.Lines.Count; i++)
        {
            var line = queue.Lines[i];
            int n = line.PositionCount;
            if (n < 2) continue;
            var prev = line.GetWorldPosition(0);
            for (int k = 1; k < n; k++)
            {
                var next = line.GetWorldPosition(k);
                float t0 = (k - 1f) / (n - 1), t1 = (float)k / (n - 1);
                EmitRibbon(prev, next,
                    MathX.Lerp(line.StartWidth, line.EndWidth, t0) * 0.5f, MathX.Lerp(line.StartWidth, line.EndWidth, t1) * 0.5f,
                    Color.Lerp(line.StartColor, line.EndColor, t0), Color.Lerp(line.StartColor, line.EndColor, t1));
                prev = next;
            }
        }
        Rlgl.End();
    }

    void DrawBeams()
    {
        if (queue.Beams.Count == 0) return;
        CaptureCameraBasis();
        Rlgl.SetTexture(white.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < queue.Beams.Count; i++)
        {
            var beam = queue.Beams[i];
            float alpha = MathX.Clamp01(beam.Alpha) * beam.Color.A;
            if (alpha <= 0.002f) continue;
            var a = beam.StartPoint;
            var b = beam.EndPoint;
            var c = beam.Color;
            float w = beam.Width * 0.5f;
            // A wide faint glow, then the bright core with a white-hot centre line.
            EmitRibbon(a, b, w * 3f, w * 3f, c.WithAlpha(alpha * 0.25f), c.WithAlpha(alpha * 0.25f));
            EmitRibbon(a, b, w, w, c.WithAlpha(alpha), c.WithAlpha(alpha));
            var hot = Color.Lerp(c, Color.White, 0.7f).WithAlpha(alpha);
            EmitRibbon(a, b, w * 0.35f, w * 0.35f, hot, hot);
        }
        Rlgl.End();
    }
}
