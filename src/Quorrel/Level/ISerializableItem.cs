namespace Quorrel.Level;

/// <summary>A data-carrying component of a stage item; its payload is the JSON of its data record.</summary>
public interface ISerializableItem
{
    /// <summary>The owning stage, set before the payload is handed over.</summary>
    Stage? Stage { get; set; }

    /// <summary>Fills the data record from a payload.</summary>
    void Deserialize(string data);

    /// <summary>The payload; empty when there is nothing to store.</summary>
    /// <remarks>Called twice per save; must return the same text both times.</remarks>
    string Serialize();

    /// <summary>Called once the stage is ready, or at once for an item spawned into a ready stage.</summary>
    void OnStageReady();

    /// <summary>Re-applies the data record to the object; called after every <see cref="Deserialize"/>.</summary>
    void OnValidate();
}
