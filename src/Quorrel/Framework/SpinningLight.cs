using System.Collections;
using System.Numerics;
using Quorrel.Engine.Core;
using Quorrel.Engine.Rendering;
using Quorrel.Engine.UI;

namespace Quorrel.Framework;

/// <summary>Rotating light rays behind a reward: wedges that are opaque at the centre and fade out to the
/// rim, spinning about the screen axis and optionally growing in when enabled.</summary>
/// <remarks>With <see cref="UpdateType.UnscaledTime"/> the animation follows real time and keeps going while
/// the game is paused; with <see cref="UpdateType.Normal"/> it stops at time scale 0. Drawing reuses its
/// buffers: nothing is allocated per frame once the ray count is stable.</remarks>
public sealed class SpinningLight : Graphic
{
    /// <summary>Which clock drives the animation.</summary>
    public enum UpdateType { Normal = 0, UnscaledTime = 1 }

    /// <summary>Steps from the centre to the rim used to draw the fade of each ray.</summary>
    const int FadeBands = 6;

    public UpdateType updateType;

    /// <summary>Number of rays.</summary>
    public int segmentCount = 30;

    /// <summary>Angular width of each ray, radians.</summary>
    public float lightFactor = MathF.PI / 30f;

    /// <summary>Spin speed about the screen axis, degrees per second.</summary>
    public float velocity = 20f;

    /// <summary>Grow from nothing when enabled.</summary>
    public bool intro;

    /// <summary>Length of the growth, seconds.</summary>
    public float introDuration = 0.5f;

    readonly List<Vector2> vertices = new();
    readonly List<Color> colors = new();
    readonly List<Vector2> uvs = new();
    readonly List<int> triangles = new();
    readonly Vector2[] quad = new Vector2[4];

    public SpinningLight() => RaycastTarget = false;

    /// <summary>The mesh for a rectangle of <paramref name="size"/> and colour <paramref name="color"/>: a centre vertex,
    /// then two rim vertices per ray at its two edges, and one triangle (centre, edge, edge) per ray.</summary>
    /// <remarks>Positions are relative to the rectangle's centre. The centre has the colour and texture
    /// coordinate (0, 1); rim vertices the colour at alpha 0 and (1, 0).</remarks>
    public void BuildMesh(Vector2 size, Color color, List<Vector2> positions, List<Color> vertexColors, List<Vector2> texCoords, List<int> tris)
    {
        positions.Clear(); vertexColors.Clear(); texCoords.Clear(); tris.Clear();
        positions.Add(Vector2.Zero);
        vertexColors.Add(color);
        texCoords.Add(new Vector2(0f, 1f));
        var rim = color.WithAlpha(0f);
        int n = Math.Max(0, segmentCount);
        for (int i = 0; i < n; i++)
        {
            float a = 2f * MathF.PI / n * i;
            int v = positions.Count;
            tris.Add(0); tris.Add(v); tris.Add(v + 1);
            for (int side = -1; side <= 1; side += 2)
            {
                float angle = a + side * lightFactor * 0.5f;
                positions.Add(new Vector2(MathF.Cos(angle) * size.X * 0.5f, MathF.Sin(angle) * size.Y * 0.5f));
                vertexColors.Add(rim);
                texCoords.Add(new Vector2(1f, 0f));
            }
        }
    }

    protected override void OnDraw(IRenderer2D renderer, in UiDrawArgs args)
    {
        BuildMesh(args.Rect.Size, args.Color, vertices, colors, uvs, triangles);
        var centre = args.Rect.Center;
        // The renderer fills flat polygons, so each wedge's fade is drawn as bands of falling alpha.
        for (int t = 0; t < triangles.Count; t += 3)
        {
            var a = vertices[triangles[t + 1]];
            var b = vertices[triangles[t + 2]];
            for (int k = 0; k < FadeBands; k++)
            {
                float r0 = (float)k / FadeBands, r1 = (float)(k + 1) / FadeBands;
                float alpha = args.Color.A * (1f - (k + 0.5f) / FadeBands);
                quad[0] = centre + a * r0;
                quad[1] = centre + a * r1;
                quad[2] = centre + b * r1;
                quad[3] = centre + b * r0;
                args.FillFan(renderer, quad, args.Color.WithAlpha(alpha));
            }
        }
    }

    protected override void OnEnable()
    {
        if (intro) StartRoutine(Intro());
        StartRoutine(Spin());
    }

    float FrameTime => updateType == UpdateType.UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;

    IEnumerator Intro()
    {
        float t = 0f;
        Transform.LocalScale = Vector3.Zero;
        while (t < introDuration)
        {
            Transform.LocalScale = new Vector3(t / introDuration);
            t += FrameTime;
            yield return null;
        }
        Transform.LocalScale = Vector3.One;
    }

    IEnumerator Spin()
    {
        while (true)
        {
            float step = velocity * FrameTime;
            if (step != 0f)
                Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, step * MathF.PI / 180f);
            yield return null;
        }
    }
}
