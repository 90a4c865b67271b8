namespace Quorrel.Framework;

/// <summary>A table of named texts, integers and floats, authored as content and looked up by name.</summary>
/// <remarks>The lookup maps are built from the arrays when the asset is enabled (<see cref="OnEnable"/>), in
/// array order, so a name given twice keeps the later value. Nothing is stored on disk.</remarks>
public sealed class Settings
{
    /// <summary>A named value of the table.</summary>
    public class Item<T>
    {
        public string name = "";
        public T value = default!;

        public Item() { }
        public Item(string name, T value)
        {
            this.name = name;
            this.value = value;
        }
    }

    public sealed class StringItem : Item<string?>
    {
        public StringItem() { }
        public StringItem(string name, string? value) : base(name, value) { }
    }

    public sealed class IntItem : Item<int>
    {
        public IntItem() { }
        public IntItem(string name, int value) : base(name, value) { }
    }

    public sealed class FloatItem : Item<float>
    {
        public FloatItem() { }
        public FloatItem(string name, float value) : base(name, value) { }
    }

    public StringItem[]? strings;
    public IntItem[]? ints;
    public FloatItem[]? floats;

    readonly Dictionary<string, string?> stringDict = new(StringComparer.Ordinal);
    readonly Dictionary<string, int> intDict = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> floatDict = new(StringComparer.Ordinal);

    /// <summary>Builds the lookup maps from the arrays (an absent array gives an empty map).</summary>
    public void OnEnable()
    {
        Fill(strings, stringDict);
        Fill(ints, intDict);
        Fill(floats, floatDict);
    }

    static void Fill<TItem, TValue>(TItem[]? items, Dictionary<string, TValue> dict) where TItem : Item<TValue>
    {
        dict.Clear();
        if (items == null) return;
        foreach (var item in items)
            if (item?.name != null) dict[item.name] = item.value;
    }

    /// <summary>The text named <paramref name="name"/>, or null when the table has none.</summary>
    public string? GetString(string name) => stringDict.GetValueOrDefault(name);

    /// <summary>The integer named <paramref name="name"/>, or 0.</summary>
    public int GetInt(string name) => intDict.GetValueOrDefault(name);

    /// <summary>The float named <paramref name="name"/>, or 0.</summary>
    public float GetFloat(string name) => floatDict.GetValueOrDefault(name);
}
