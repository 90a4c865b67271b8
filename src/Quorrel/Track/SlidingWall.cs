using System.Numerics;
using Quorrel.Actors;
using Quorrel.Engine.Core;
using Quorrel.Engine.Physics;
using Quorrel.Level;

namespace Quorrel.Track;

/// <summary>A wall whose door slides across the track: while the leash holds the door it follows the
/// leash sideways, and once let go it coasts to a stop.</summary>
/// <remarks>The door moves in this object's frame: along its right axis, within ±half of
/// <see cref="HorizontalLimit"/> of its origin, so a wall placed off the centre line or turned keeps
/// its door on its own rail. The door's body is kinematic and driven by move-position each physics
/// step, so it pushes what it meets.</remarks>
[ItemTypeName("Quorrel.Items.SlidingWall")]
public sealed class SlidingWall : Component, ISerializableItem
{
    /// <summary>Door speed while pulled straight sideways, in units per second.</summary>
    public const float PlayerForce = 10f;

    /// <summary>Total sideways travel of the door; it stays within ±half of this.</summary>
    public const float HorizontalLimit = 3.1f;

    /// <summary>Share of its speed a released door keeps per physics step.</summary>
    public const float CoastFactor = 0.95f;

    /// <summary>The sliding child; it carries a rigid body. Set by the template.</summary>
    public SceneObject? door;

    /// <summary>The stored record.</summary>
    public Data data = new();

    /// <summary>The door's speed at the last physics step.</summary>
    public Vector3 lastVelocity;

    /// <summary>The door's rigid body, found at set-up.</summary>
    public Rigidbody? rb;

    /// <summary>The first grabbable below this object (the door's handle), found at set-up.</summary>
    public Grabbable? Grabbable { get; private set; }

    public Stage? Stage { get; set; }

    /// <exception cref="InvalidDataException">A door size or offset beyond the bounds.</exception>
    public void Deserialize(string data)
    {
        var d = JsonRecord.Read<Data>(data);
        StageLimits.Check(d.size, 0f, 10f, "SlidingWall size");
        StageLimits.Check(d.offset, -2f, 2f, "SlidingWall offset");
        this.data = d;
    }

    public string Serialize() => JsonRecord.Write(data);

    public void OnStageReady() { }

    public void OnValidate() => Setup();

    protected override void Start() => Setup();

    /// <summary>Finds the handle and the door's body, and sizes and places the door from the record.</summary>
    public void Setup()
    {
        Grabbable = GetComponentInChildren<Grabbable>(true);
        rb = door.IsAlive() ? door.GetComponent<Rigidbody>() : null;
        if (!door.IsAlive()) return;
        door.Transform.LocalScale = new Vector3(data.size, 1f, 1f);
        door.Transform.LocalPosition = Vector3.UnitX * (HorizontalLimit * 0.5f * -data.offset);
    }

    protected override void FixedUpdate()
    {
        var body = rb;
        if (!body.IsAlive()) return;

        var right = Transform.Right;
        Vector3 velocity;
        var leash = GameController.Instance?.player?.leash;
        if (Grabbable != null && Grabbable.isGrabbed && leash.IsAlive())
        {
            // Only the sideways share of the pull counts: a leash straight ahead barely moves the door.
            var d = MathX.SafeNormalize(leash.Position - body.Position);
            velocity = right * (Vector3.Dot(d, right) * PlayerForce);
        }
        else velocity = lastVelocity * CoastFactor;
        lastVelocity = velocity;

        var target = Transform.InverseTransformPoint(body.Position + velocity * Time.DeltaTime);
        float half = HorizontalLimit * 0.5f;
        target.X = Math.Clamp(target.X, -half, half);
        body.MovePosition(Transform.TransformPoint(target));
    }

    /// <summary>The stored record: {"size":..,"offset":..}.</summary>
    public struct Data
    {
        /// <summary>A door of the template's width.</summary>
        public Data() => size = 1f;

        /// <summary>Width factor of the door (its local x scale).</summary>
        public float size;

        /// <summary>Starting place across the track, as a multiple of −half the travel (1 starts at the left end).</summary>
        public float offset;
    }
}
