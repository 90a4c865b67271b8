using System.Numerics;
using Quorrel.Engine.Core;
using Quorrel.Engine.Rendering;

namespace Quorrel.Actors;

/// <summary>Keeps at least <see cref="viewSize"/> of the world visible in an orthographic camera of one scene,
/// whatever the screen's aspect ratio: on a wider screen the height fills it, on a narrower one the width.</summary>
/// <remarks>The fit runs when the component is enabled (or <see cref="Apply"/> is called), not every frame:
/// an aspect change is picked up at the next enable.</remarks>
public sealed class CameraExCustom : SceneSingleton<CameraExCustom>
{
    /// <summary>The camera to fit; when none, the camera on this object, stored on first use.</summary>
    public Camera? targetCamera;

    /// <summary>Width (x) and height (y), in world units, of the rectangle that must stay visible.</summary>
    public Vector2 viewSize = new(10f, 10f);

    /// <summary>The camera being fitted.</summary>
    public Camera? Camera => targetCamera;

    protected override void OnEnable() => Apply();

    /// <summary>Sets the camera's orthographic size so that the whole rectangle shows.</summary>
    public void Apply() => CameraExFit.Apply(this, ref targetCamera, viewSize);
}
