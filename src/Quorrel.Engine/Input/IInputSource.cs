using System.Numerics;

namespace Quorrel.Engine.Input;

/// <summary>What a host reports once per frame: the primary pointer and the back key.</summary>
public interface IInputSource
{
    /// <summary>Fills the state of this frame. Position is in screen pixels, origin bottom-left.</summary>
    void Poll(out Vector2 pointerPosition, out bool pointerDown, out bool backPressed);
}
