namespace Quorrel.Level;

/// <summary>The type name a stage file carries for this data-carrying component, kept stable across
/// renames and namespace moves ("Quorrel.Items.Ground").</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = false, Inherited = false)]
public sealed class ItemTypeNameAttribute(string typeName) : Attribute
{
    public string TypeName { get; } = typeName;
}
