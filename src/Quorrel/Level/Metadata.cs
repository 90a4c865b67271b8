using Quorrel.Engine.Core;

namespace Quorrel.Level;

/// <summary>Per-level values stored with the stage; the scene's one instance.</summary>
[ItemTypeName("Quorrel.Metadata")]
public sealed class Metadata : SceneSingleton<Metadata>, ISerializableItem
{
    /// <summary>The payload record.</summary>
    public Data data;

    public Stage? Stage { get; set; }

    /// <exception cref="InvalidDataException">An enemy level beyond 0..1000.</exception>
    public void Deserialize(string data)
    {
        var d = JsonRecord.Read<Data>(data);
        StageLimits.Check(d.enemyLevel, 0, 1000, "Metadata enemyLevel");
        this.data = d;
    }

    public string Serialize() => JsonRecord.Write(data);

    public void OnStageReady() { }

    public void OnValidate() { }

    /// <summary>The payload, e.g. {"enemyLevel":3}.</summary>
    public struct Data
    {
        public int enemyLevel;
    }
}
