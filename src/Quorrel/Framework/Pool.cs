namespace Quorrel.Framework;

/// <summary>A last-in-first-out pool of items made, prepared, rested and destroyed by its owner's operations.</summary>
/// <remarks>The pool does not remember the items it hands out and has no upper bound; nothing checks that a
/// recycled item came from this pool. It counts those out only to keep room on the bin for their return,
/// so recycling never grows it. Main thread only.</remarks>
public sealed class Pool<T> : IDisposable
{
    /// <summary>Makes a new item when the bin is empty.</summary>
    public delegate T ConstructorDelegate();

    /// <summary>Prepares an item that leaves the pool.</summary>
    public delegate void OnGetDelegate(T item);

    /// <summary>Puts an item to rest when it enters the pool.</summary>
    public delegate void OnRecycleDelegate(T item);

    /// <summary>Destroys an item when the pool is emptied for good.</summary>
    public delegate void OnDisposeDelegate(T item);

    readonly ConstructorDelegate constructor;
    readonly OnGetDelegate onGet;
    readonly OnRecycleDelegate onRecycle;
    readonly OnDisposeDelegate onDispose;
    readonly Stack<T> bin = new();
    int handedOut;

    /// <exception cref="ArgumentNullException">An operation is missing.</exception>
    public Pool(ConstructorDelegate constructor, OnGetDelegate onGet, OnRecycleDelegate onRecycle, OnDisposeDelegate onDispose)
    {
        this.constructor = constructor ?? throw new ArgumentNullException(nameof(constructor));
        this.onGet = onGet ?? throw new ArgumentNullException(nameof(onGet));
        this.onRecycle = onRecycle ?? throw new ArgumentNullException(nameof(onRecycle));
        this.onDispose = onDispose ?? throw new ArgumentNullException(nameof(onDispose));
    }

    /// <summary>The items at rest, most recently recycled first.</summary>
    public IReadOnlyCollection<T> Bin => bin;

    /// <summary>Makes <paramref name="count"/> items ahead of time and puts them to rest; 0 or less does nothing.</summary>
    public void Fill(int count)
    {
        for (int i = 0; i < count; i++) Add(constructor());
    }

    /// <summary>Puts a newly made item (one never handed out) to rest and onto the bin.</summary>
    /// <remarks>Unlike <see cref="Recycle"/> it leaves the count of items out alone, and it makes room for
    /// their return now, so that the bin does not grow when they come back.</remarks>
    public void Add(T item)
    {
        onRecycle(item);
        bin.EnsureCapacity(bin.Count + 1 + handedOut);
        bin.Push(item);
    }

    /// <summary>The most recently recycled item, or a new one when the bin is empty; prepared by the get operation.</summary>
    public T Get()
    {
        var item = bin.Count > 0 ? bin.Pop() : constructor();
        handedOut++;
        // Grows only when an item was just made, never when one comes back.
        bin.EnsureCapacity(bin.Count + handedOut);
        onGet(item);
        return item;
    }

    /// <summary>Puts an item to rest and onto the bin.</summary>
    public void Recycle(T item)
    {
        onRecycle(item);
        if (handedOut > 0) handedOut--;
        bin.Push(item);
    }

    /// <summary>Destroys every item at rest, in pop order. Items handed out are not touched.</summary>
    public void Dispose()
    {
        while (bin.Count > 0) onDispose(bin.Pop());
    }
}
