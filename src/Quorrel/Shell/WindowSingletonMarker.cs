using Quorrel.Engine.Core;

namespace Quorrel.Shell;

/// <summary>Marks a window template as single-instance by name (see <see cref="WindowManager.Register"/>).</summary>
public sealed class WindowSingletonMarker : Component { }
