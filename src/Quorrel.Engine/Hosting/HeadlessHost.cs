using Quorrel.Engine.Core;
using Quorrel.Engine.Input;

namespace Quorrel.Engine.Hosting;

/// <summary>The frame loop without devices: a fixed clock step per frame and scripted input.
/// Tests and the --headless run use it.</summary>
/// <remarks>Creating a host resets the engine. By default an exception thrown by a component hook
/// fails the frame that raised it (after the frame completes), so tests see errors at once.</remarks>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(float frameDelta = 1f / 60f)
    {
        EngineLoop.Reset();
        GameInput.Reset();
        FrameDelta = frameDelta;
        GameInput.Source = Input;
    }

    /// <summary>Real seconds per frame used by <see cref="Step"/>.</summary>
    public float FrameDelta { get; set; }

    /// <summary>The pointer script read at the start of each frame.</summary>
    public ScriptedInput Input { get; } = new();

    /// <summary>Whether hook exceptions are thrown out of <see cref="Step"/>.</summary>
    public bool RethrowHookErrors { get; set; } = true;

    /// <summary>Called after every frame (the window host draws here; tests may inspect).</summary>
    public event Action? AfterFrame;

    /// <summary>Runs <paramref name="frames"/> frames of <see cref="FrameDelta"/> (or <paramref name="delta"/>) seconds.</summary>
    public void Step(int frames = 1, float? delta = null)
    {
        float dt = delta ?? FrameDelta;
        for (int i = 0; i < frames; i++) RunOne(dt);
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void Advance(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FrameDelta - 1e-4f);
        Step(Math.Max(frames, 0));
    }

    /// <summary>Runs frames until <paramref name="done"/> holds; throws after <paramref name="maxFrames"/> frames.</summary>
    /// <returns>The number of frames run.</returns>
    public int RunUntil(Func<bool> done, int maxFrames = 6000, string? what = null)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) return i;
            RunOne(FrameDelta);
        }
        if (done()) return maxFrames;
        throw new TimeoutException($"Condition {(what ?? "")} not met within {maxFrames} frames.");
    }

    void RunOne(float dt)
    {
        GameInput.BeginFrame();
        EngineLoop.RunFrame(dt);
        AfterFrame?.Invoke();
        if (RethrowHookErrors && EngineLoop.HookErrorCount > 0)
        {
            var errors = EngineLoop.TakeHookErrors();
            throw errors.Length == 1 ? new HookException(errors[0]) : new AggregateException(errors);
        }
    }

    public void Dispose()
    {
        EngineLoop.Reset();
        GameInput.Reset();
    }
}

/// <summary>A component hook threw during a headless frame.</summary>
public sealed class HookException(Exception inner) : Exception("A component hook threw: " + inner.Message, inner);
