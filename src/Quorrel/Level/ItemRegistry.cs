using System.Reflection;
using Quorrel.Engine.Core;

namespace Quorrel.Level;

/// <summary>Maps the component type names written in stage files to component kinds and back.</summary>
/// <remarks>Component classes of the game assembly declare their file name with
/// <see cref="ItemTypeNameAttribute"/>; other kinds (tests, tools) call <see cref="Register"/>.
/// A kind without a registered name is written under its full CLR name. Main thread only.</remarks>
public static class ItemRegistry
{
    static readonly Dictionary<string, Type> typesByName = new(StringComparer.Ordinal);
    static readonly Dictionary<Type, string> namesByType = new();
    static bool scanned;

    /// <summary>Registers <paramref name="componentType"/> under <paramref name="typeName"/>.</summary>
    /// <exception cref="InvalidOperationException">The name or the type is already registered differently:
    /// two kinds under one name would make files ambiguous.</exception>
    public static void Register(string typeName, Type componentType)
    {
        ArgumentException.ThrowIfNullOrEmpty(typeName);
        ArgumentNullException.ThrowIfNull(componentType);
        if (!typeof(Component).IsAssignableFrom(componentType))
            throw new ArgumentException($"{componentType.FullName} is not a component.", nameof(componentType));
        EnsureScanned();
        Add(typeName, componentType);
    }

    /// <inheritdoc cref="Register(string, Type)"/>
    public static void Register<T>(string typeName) where T : Component => Register(typeName, typeof(T));

    /// <summary>The component kind registered under <paramref name="typeName"/>.</summary>
    public static bool TryGetType(string typeName, out Type componentType)
    {
        EnsureScanned();
        return typesByName.TryGetValue(typeName, out componentType!);
    }

    /// <summary>The name written to stage files for a component kind: its registered name, else its
    /// full CLR name.</summary>
    public static string GetTypeName(Type componentType)
    {
        EnsureScanned();
        if (namesByType.TryGetValue(componentType, out var name)) return name;
        name = componentType.FullName ?? componentType.Name;
        namesByType[componentType] = name;
        return name;
    }

    /// <summary>The first component on <paramref name="obj"/> whose stage-file type name is
    /// <paramref name="typeName"/>, or null.</summary>
    public static Component? FindComponent(SceneObject obj, string typeName)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsDestroyed && string.Equals(GetTypeName(c.GetType()), typeName, StringComparison.Ordinal)) return c;
        }
        return null;
    }

    static void Add(string typeName, Type type)
    {
        if (typesByName.TryGetValue(typeName, out var existing) && existing != type)
            throw new InvalidOperationException($"Item type name \"{typeName}\" is already used by {existing.FullName}.");
        if (namesByType.TryGetValue(type, out var oldName) && oldName != typeName && typesByName.ContainsKey(oldName))
            throw new InvalidOperationException($"{type.FullName} is already registered as \"{oldName}\".");
        typesByName[typeName] = type;
        namesByType[type] = typeName;
    }

    static void EnsureScanned()
    {
        if (scanned) return;
        scanned = true;
        foreach (var type in typeof(ItemRegistry).Assembly.GetTypes())
        {
            var attr = type.GetCustomAttribute<ItemTypeNameAttribute>(false);
            if (attr != null) Add(attr.TypeName, type);
        }
    }
}
