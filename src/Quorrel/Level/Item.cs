using Quorrel.Engine.Core;

namespace Quorrel.Level;

/// <summary>Marks an object that a stage file describes: its template name is the object's name and
/// it carries an optional id that the stage indexes.</summary>
public class Item : Component
{
    /// <summary>The item's id; empty when it has none.</summary>
    public string id = "";

    public string Id { get => id; set => id = value ?? ""; }

    /// <summary>Cuts the object's name at the first space, so that copies named "Coin (3)" are saved
    /// under their template name "Coin".</summary>
    public virtual void OnValidate()
    {
        var name = SceneObject.Name;
        int space = name.IndexOf(' ');
        if (space >= 0) SceneObject.Name = name[..space];
    }
}
