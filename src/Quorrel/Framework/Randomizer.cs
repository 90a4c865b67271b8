using Quorrel.Engine.Core;

namespace Quorrel.Framework;

/// <summary>A weighted random choice among items: each is drawn with a probability proportional to its weight.</summary>
/// <remarks>Weights are taken as given (none is rejected or corrected). A draw that lands exactly on the
/// boundary between two items picks the later one. An empty randomizer draws nothing, even when removals
/// left a rounding remainder in <see cref="TotalWeight"/>.</remarks>
public sealed class Randomizer<T>
{
    /// <summary>One choice and its weight.</summary>
    public readonly record struct Item(T data, float weight);

    readonly List<Item> items = new();
    float totalWeight;

    /// <summary>The items in the order added.</summary>
    public IReadOnlyList<Item> Items => items;

    /// <summary>Running sum of the weights of the items in the list.</summary>
    public float TotalWeight => totalWeight;

    public void AddItem(Item item)
    {
        items.Add(item);
        totalWeight += item.weight;
    }

    public void AddItem(T data, float weight) => AddItem(new Item(data, weight));

    /// <summary>Removes the first item whose data equals <paramref name="data"/>; nothing when none does.</summary>
    public void RemoveItem(T data)
    {
        var comparer = EqualityComparer<T>.Default;
        for (int i = 0; i < items.Count; i++)
        {
            if (!comparer.Equals(items[i].data, data)) continue;
            totalWeight -= items[i].weight;
            items.RemoveAt(i);
            return;
        }
    }

    /// <summary>A weighted draw; the default of T when the total weight is 0 or the list is empty.</summary>
    public T? Get()
    {
        if (totalWeight == 0f || items.Count == 0) return default;
        return Pick(Rng.Range(0f, totalWeight));
    }

    /// <summary>The item that a draw of <paramref name="r"/> (in 0..<see cref="TotalWeight"/>) selects: the first
    /// whose running sum of weights exceeds r, else the last item.</summary>
    public T? Pick(float r)
    {
        if (items.Count == 0) return default;
        float sum = 0f;
        for (int i = 0; i < items.Count; i++)
        {
            sum += items[i].weight;
            if (r < sum) return items[i].data;
        }
        return items[^1].data;
    }
}
