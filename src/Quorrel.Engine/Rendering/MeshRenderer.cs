using System.Numerics;
using Quorrel.Engine.Core;

namespace Quorrel.Engine.Rendering;

/// <summary>Draws a <see cref="Mesh"/> with its object's world transform and one or more shared
/// materials (each material draws the whole mesh once, in order).</summary>
/// <remarks>Per-renderer overrides: "_Color" replaces the material colour and "_Opacity" multiplies
/// its alpha (see <see cref="SetPropertyBlock"/>; <see cref="Alpha"/> is the same opacity).
/// <see cref="CastShadows"/> puts a soft blob on the ground plane (y = 0) under the object.</remarks>
public sealed class MeshRenderer : Component, IHasAlpha, ISlotted, ITransformListener
{
    static readonly Material[] noMaterials = [];

    readonly MaterialPropertyBlock block = new();
    Material[] materials = noMaterials;
    Color? colorOverride;
    float opacity = 1f;

    // World bounds cache, keyed by the transform and mesh versions it was computed from.
    uint boundsVersion = uint.MaxValue;
    int boundsRevision = -1;
    Mesh? boundsMesh;
    Bounds worldBounds;

    Mesh? mesh;
    bool castShadows;

    int ISlotted.Slot { get; set; } = -1;

    /// <summary>The merged static mesh drawing this renderer, or null when it draws on its own.</summary>
    internal StaticBatch? Batch { get; private set; }

    /// <summary>The group that draws this renderer with its sibling parts, or null.</summary>
    internal PartsGroup? Group { get; set; }

    public Mesh? Mesh
    {
        get => mesh;
        set { LeaveBatch(); mesh = value; }
    }

    /// <summary>The first material (setting it replaces all of them).</summary>
    public Material? Material
    {
        get => materials.Length > 0 ? materials[0] : null;
        set { LeaveBatch(); materials = value == null ? noMaterials : [value]; }
    }

    /// <summary>The materials, drawn in order. The array is used as given (not copied).</summary>
    public Material[] Materials
    {
        get => materials;
        set { LeaveBatch(); materials = value ?? noMaterials; }
    }

    /// <summary>Draws a blob shadow on the ground plane under the object.</summary>
    public bool CastShadows
    {
        get => castShadows;
        set { LeaveBatch(); castShadows = value; }
    }

    /// <summary>The "_Opacity" override (1 = as the material).</summary>
    public float Alpha
    {
        get => opacity;
        set
        {
            LeaveBatch();
            opacity = value;
            block.SetFloat(MaterialPropertyBlock.OpacityProperty, value);
        }
    }

    /// <summary>Copies the values of <paramref name="properties"/> into this renderer (null clears them).</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? properties)
    {
        LeaveBatch();
        if (properties == null) block.Clear();
        else block.CopyFrom(properties);
        opacity = block.GetFloat(MaterialPropertyBlock.OpacityProperty, 1f);
        colorOverride = block.TryGetColor(MaterialPropertyBlock.ColorProperty, out var c) ? c : null;
    }

    /// <summary>Copies this renderer's overrides into <paramref name="destination"/>.</summary>
    public void GetPropertyBlock(MaterialPropertyBlock destination) => destination.CopyFrom(block);

    /// <summary>The colour a material is drawn with (the "_Color" override or the material's own).</summary>
    public Color ColorFor(Material material) => colorOverride ?? material.Color;

    internal float Opacity => opacity;

    internal bool HasColorOverride => colorOverride.HasValue;

    internal void JoinBatch(StaticBatch batch)
    {
        Batch = batch;
        Transform.Listener = this;
    }

    /// <summary>Goes back to drawing on its own; <paramref name="relist"/> puts it in the draw list again.</summary>
    void LeaveBatch(bool relist = true)
    {
        var b = Batch;
        if (b == null) return;
        b.Owner.Remove(b, this);
        Batch = null;
        Transform.Listener = null;
        if (relist && IsActiveAndEnabled && Group == null) RenderWorld.Get().Renderers.Add(this);
    }

    void ITransformListener.OnTransformChanged() => LeaveBatch();

    /// <summary>The world-space box around the mesh (empty at the object's position without a mesh).</summary>
    public Bounds WorldBounds
    {
        get
        {
            var mesh = Mesh;
            uint v = Transform.Version;
            if (v != boundsVersion || mesh != boundsMesh || (mesh != null && mesh.Revision != boundsRevision))
            {
                boundsVersion = v;
                boundsMesh = mesh;
                boundsRevision = mesh?.Revision ?? -1;
                worldBounds = mesh == null
                    ? new Bounds(Transform.Position, Vector3.Zero)
                    : mesh.Bounds.Transform(Transform.LocalToWorldMatrix);
            }
            return worldBounds;
        }
    }

    protected internal override void OnEnable()
    {
        if (Group == null) RenderWorld.Get().Renderers.Add(this);
    }
    protected internal override void OnDisable()
    {
        LeaveBatch(relist: false);
        RenderWorld.Get().Renderers.Remove(this);
    }
}
