using System.Numerics;
using Quorrel.Actors;
using Quorrel.Engine.Core;
using Quorrel.Level;

namespace Quorrel.Track;

/// <summary>The level's straight track along +z: road, side walls, floor plane and finish line,
/// sized from the stored record. A fixed track ends in the finish line; an endless one has none and
/// travels with the player.</summary>
/// <remarks>The piece meshes are pivoted so that a road or wall scale of 1 along z covers one
/// segment from the object's origin forwards, and the floor plane is a centred quad whose local y
/// runs along the track.</remarks>
[ItemTypeName("Quorrel.Items.Ground")]
public sealed class Ground : Component, ISerializableItem, IGround
{
    /// <summary>Scale of the finish-line mesh for a width factor of 1.</summary>
    public static readonly Vector3 FinishMeshDefaultScale = new(62f, 100f, 100f);

    /// <summary>Scale of the floor plane for a length of 1.</summary>
    public static readonly Vector3 PlaneDefaultScale = new(80f, 2f, 1f);

    /// <summary>x: the track width; z: the length of one segment.</summary>
    public static readonly Vector3 SegmentSize = new(4.96f, 1f, 2f);

    /// <summary>Segments added to a fixed track, and its start behind z = 0.</summary>
    public const float Padding = 80f;

    /// <summary>Segments an endless track keeps around the player.</summary>
    public const float EndlessLength = 80f;

    /// <summary>The four pieces, set by the template.</summary>
    public SceneObject? road, finish, walls, plane;

    /// <summary>The stored record.</summary>
    public Data data;

    public Stage? Stage { get; set; }

    /// <summary>Whether the stored record asks for an endless track.</summary>
    public bool IsEndless => data.isEndless;

    /// <summary>Longest track, in segments (the built-in levels use under 100).</summary>
    public const int MaxLength = 1000;

    /// <summary>Widest finish line, as a factor of the default.</summary>
    public const float MaxWidth = 100f;

    /// <exception cref="InvalidDataException">A width or length beyond the bounds.</exception>
    public void Deserialize(string data)
    {
        var d = JsonRecord.Read<Data>(data);
        StageLimits.Check(d.width, 0f, MaxWidth, "Ground width");
        StageLimits.Check(d.length, 0, MaxLength, "Ground length");
        this.data = d;
    }

    public string Serialize() => JsonRecord.Write(data);

    public void OnStageReady() { }

    /// <summary>Lays the pieces out again; the stage calls it right after the payload arrives, so the
    /// finish line stands where it belongs before the level controller places the van.</summary>
    public void OnValidate() => Layout();

    protected override void Start() => Layout();

    protected override void LateUpdate()
    {
        if (data.isEndless) FollowPlayer();
    }

    /// <summary>Scales and places the pieces for the current record.</summary>
    public void Layout()
    {
        if (data.isEndless)
        {
            finish.SetActiveIfAlive(false);
            SetScale(road, new Vector3(1f, 1f, EndlessLength));
            SetScale(walls, new Vector3(1f, 1f, EndlessLength));
            SetScale(plane, PlaneDefaultScale * new Vector3(1f, EndlessLength, 1f));
            FollowPlayer();
            return;
        }

        float l = Padding + data.length;
        finish.SetActiveIfAlive(true);
        SetScale(finish, FinishMeshDefaultScale * new Vector3(data.width, 1f, 1f));
        SetPosition(finish, new Vector3(0f, 0.02f, SegmentSize.Z * (data.length - 1)));
        SetScale(walls, new Vector3(1f, 1f, l));
        SetPosition(walls, new Vector3(0f, 0f, -Padding));
        SetScale(plane, PlaneDefaultScale * new Vector3(1f, l, 1f));
        SetPosition(plane, new Vector3(0f, -0.02f, 0.5f * l * PlaneDefaultScale.Y - 0.5f * PlaneDefaultScale.Y * Padding));
        SetScale(road, new Vector3(1f, 1f, l));
        SetPosition(road, new Vector3(0f, 0f, -Padding));
    }

    /// <summary>Keeps an endless track centred on the player: road and walls start half the endless
    /// length behind it, the plane lies under it. Without a level controller or a player (a preview)
    /// the pieces stay where they are.</summary>
    public void FollowPlayer()
    {
        var gc = GameController.Instance;
        if (gc == null) return;
        var player = gc.player;
        if (!player.IsAlive()) return;
        float z = player.Transform.Position.Z;
        var back = new Vector3(0f, 0f, z - 0.5f * EndlessLength * SegmentSize.Z);
        SetPosition(road, back);
        SetPosition(walls, back);
        SetPosition(plane, new Vector3(0f, -0.02f, z));
    }


    static void SetScale(SceneObject? piece, Vector3 scale)
    {
        if (piece.IsAlive()) piece.Transform.LocalScale = scale;
    }

    static void SetPosition(SceneObject? piece, Vector3 position)
    {
        if (piece.IsAlive()) piece.Transform.Position = position;
    }

    /// <summary>The stored record: {"width":..,"length":..,"isEndless":..}.</summary>
    public struct Data
    {
        /// <summary>Width factor of the finish line.</summary>
        public float width;

        /// <summary>Track length in segments; the finish line stands on the last one.</summary>
        public int length;

        /// <summary>No finish line and no van; the track follows the player.</summary>
        public bool isEndless;
    }
}
