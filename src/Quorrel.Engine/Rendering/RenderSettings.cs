using Quorrel.Engine.Core;

namespace Quorrel.Engine.Rendering;

/// <summary>Scene-wide lighting and fog: ambient light and linear distance fog.</summary>
/// <remarks>Values return to their defaults when the engine resets. Fog distance is the depth along
/// the camera's forward axis.</remarks>
public static class RenderSettings
{
    public static readonly Color DefaultAmbient = new(0.42f, 0.42f, 0.46f);

    public static Color AmbientColor
    {
        get => EngineLoop.GetSystem<RenderWorld>()?.Ambient ?? DefaultAmbient;
        set => RenderWorld.Get().Ambient = value;
    }

    public static bool FogEnabled
    {
        get => EngineLoop.GetSystem<RenderWorld>()?.FogEnabled ?? false;
        set => RenderWorld.Get().FogEnabled = value;
    }

    public static Color FogColor
    {
        get => EngineLoop.GetSystem<RenderWorld>()?.FogColor ?? RenderWorld.DefaultFogColor;
        set => RenderWorld.Get().FogColor = value;
    }

    /// <summary>Depth where fog starts (metres).</summary>
    public static float FogStart
    {
        get => EngineLoop.GetSystem<RenderWorld>()?.FogStart ?? 0f;
        set => RenderWorld.Get().FogStart = value;
    }

    /// <summary>Depth where fog covers everything (metres).</summary>
    public static float FogEnd
    {
        get => EngineLoop.GetSystem<RenderWorld>()?.FogEnd ?? RenderWorld.DefaultFogEnd;
        set => RenderWorld.Get().FogEnd = value;
    }

    /// <summary>0 where there is no fog, 1 at and beyond <see cref="FogEnd"/>; always 0 with fog off.</summary>
    public static float FogFactor(float depth)
    {
        if (!FogEnabled) return 0f;
        float span = MathF.Max(FogEnd - FogStart, 1e-4f);
        return MathX.Clamp01((depth - FogStart) / span);
    }
}
