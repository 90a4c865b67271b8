using System.Numerics;
using Quorrel.Engine.Core;

namespace Quorrel.Engine.Rendering;

/// <summary>A directional light shining along its transform's +z. The first enabled light lights
/// the scene; with none, only <see cref="RenderSettings.AmbientColor"/> does.</summary>
public sealed class Light : Component
{
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 0.85f;

    /// <summary>The direction the light travels (world space, unit length).</summary>
    public Vector3 Direction => Transform.Forward;

    /// <summary>The light that lights the scene, or null.</summary>
    public static Light? Main
    {
        get
        {
            var w = EngineLoop.GetSystem<RenderWorld>();
            return w != null && w.Lights.Count > 0 ? w.Lights[0] : null;
        }
    }

    protected internal override void OnEnable() => RenderWorld.Get().Lights.Add(this);
    protected internal override void OnDisable() => RenderWorld.Get().Lights.Remove(this);
}
