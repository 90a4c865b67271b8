using System.Numerics;
using Quorrel.Engine.Core;
using Quorrel.Level;

namespace Quorrel.Actors;

/// <summary>A row of coins laid at even spacing along the curved path stored in the level file.</summary>
/// <remarks>The payload is the path, not the coins: the coins are laid once on the first frame from
/// <see cref="coinTemplate"/> and are not stage items themselves, so saving the stage writes the row only.</remarks>
[ItemTypeName("Quorrel.Items.Coins")]
public sealed partial class Coins : Component, ISerializableItem
{
    /// <summary>Spacings at or below this lay no coins.</summary>
    public const float MinSpacing = 0.2f;

    /// <summary>A coin closer than this to the path's end counts as lying on the end, which gets none.</summary>
    /// <remarks>Absorbs the rounding of the length table, so a 10 m path with spacing 1 gets exactly 10 coins.</remarks>
    public const float EndTolerance = 1e-3f;

    /// <summary>The coin to lay (template).</summary>
    public Template? coinTemplate;

    /// <summary>The payload.</summary>
    public Data data = new();

    /// <summary>The coins laid on the first frame, in path order.</summary>
    public readonly List<SceneObject> laidCoins = new();

    CoinsPath? path;

    public Stage? Stage { get; set; }

    /// <summary>The path on this object (added when the template has none).</summary>
    public CoinsPath Path => path.IsAlive() ? path : path = GetComponent<CoinsPath>() ?? SceneObject.AddComponent<CoinsPath>();

    /// <summary>Most coins one row lays, whatever its length and spacing.</summary>
    public const int MaxCoins = 200;

    /// <summary>Reads the payload and replaces the path's waypoints by one per stored position.</summary>
    /// <remarks>Missing tangents or rolls read as zero.</remarks>
    /// <exception cref="InvalidDataException">A spacing, position, tangent or roll that is not finite or
    /// beyond the bounds, or more waypoints than a payload may hold.</exception>
    public void Deserialize(string data)
    {
        var d = JsonRecord.Read<Data>(data);
        StageLimits.Check(d.spacing, -StageLimits.MaxCoordinate, StageLimits.MaxCoordinate, "Coins spacing");
        StageLimits.CheckLength(d.positions, "Coins positions");
        StageLimits.CheckLength(d.tangents, "Coins tangents");
        StageLimits.CheckLength(d.rolls, "Coins rolls");
        for (int i = 0; i < d.positions.Length; i++) StageLimits.Check(d.positions[i], StageLimits.MaxCoordinate, "Coins position");
        for (int i = 0; i < d.tangents.Length; i++) StageLimits.Check(d.tangents[i], StageLimits.MaxCoordinate, "Coins tangent");
        for (int i = 0; i < d.rolls.Length; i++) StageLimits.Check(d.rolls[i], -3600f, 3600f, "Coins roll");
        this.data = d;
        var p = Path;
        p.ClearWaypoints();
        for (int i = 0; i < d.positions.Length; i++)
        {
            var tangent = i < d.tangents.Length ? d.tangents[i] : default;
            float roll = i < d.rolls.Length ? d.rolls[i] : 0f;
            p.AddWaypoint(new CoinsPath.Waypoint(d.positions[i], tangent, roll));
        }
    }

    /// <summary>The payload, with positions, tangents and rolls taken from the path's current waypoints.</summary>
    public string Serialize()
    {
        var points = Path.Waypoints;
        var d = data;
        if (d.positions.Length != points.Count) d.positions = new Vector3[points.Count];
        if (d.tangents.Length != points.Count) d.tangents = new Vector3[points.Count];
        if (d.rolls.Length != points.Count) d.rolls = new float[points.Count];
        for (int i = 0; i < points.Count; i++)
        {
            d.positions[i] = points[i].Position;
            d.tangents[i] = points[i].Tangent;
            d.rolls[i] = points[i].Roll;
        }
        return JsonRecord.Write(d);
    }

    public void OnStageReady() { }

    public void OnValidate() { }

    protected override void Start() => LayCoins();

    /// <summary>Lays a coin every <see cref="Data.spacing"/> metres from the path's start, none at its end,
    /// and no more than <see cref="MaxCoins"/>.</summary>
    void LayCoins()
    {
        float spacing = data.spacing;
        if (!(spacing > MinSpacing) || !float.IsFinite(spacing) || coinTemplate == null) return;
        var p = Path;
        float end = p.Length - EndTolerance;
        if (!float.IsFinite(end)) return;
        // Distances as multiples, not a running sum, so long rows do not drift.
        for (int i = 0; i < MaxCoins; i++)
        {
            float s = i * spacing;
            if (s >= end) break;
            var at = p.GetPointAtDistance(s);
            var coin = coinTemplate.Instantiate(Transform);
            // Laid coins belong to the row's payload; as items of their own they would be saved twice.
            var item = coin.GetComponent<Item>();
            if (item != null) DestroyImmediate(item);
            float y = coin.Transform.LocalPosition.Y;
            coin.Transform.SetPositionAndRotation(new Vector3(at.X, y, at.Z), Quaternion.Identity);
            coin.SetActive(true);
            laidCoins.Add(coin);
        }
    }
}
