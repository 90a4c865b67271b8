using System.Globalization;
using System.Numerics;
using System.Text;
using Quorrel.Engine.Core;

namespace Quorrel.Level;

/// <summary>Holds a level: its child objects are the level's items, read from and written to stage files.</summary>
/// <remarks>
/// A stage file is a plain concatenation of item records (no header, no count): template name, id
/// (length-prefixed UTF-8), local position, rotation (x, y, z, w) and scale as little-endian singles,
/// a 32-bit component count, then per data-carrying component its type name and payload text.
/// Reading and writing switch the thread's number culture to one with "." as decimal separator and
/// leave it so. Main thread only.
/// </remarks>
public sealed class Stage : Component
{
    static readonly UTF8Encoding WriteEncoding = new(false, true);
    static readonly UTF8Encoding ReadEncoding = new(false, false);

    readonly Dictionary<string, Item> itemDict = new(StringComparer.Ordinal);
    readonly List<ISerializableItem> serializableItemList = new();
    readonly List<Item> itemList = new();
    CultureInfo? customCulture;

    /// <summary>Level-authoring setting (level type name); not read at run time.</summary>
    public string editorLevelType = "";

    /// <summary>Level-authoring grid size; not read at run time.</summary>
    public Vector3 gridSize = Vector3.One;

    /// <summary>Whether <see cref="Deserialize"/> also refuses placements a level cannot hold: positions
    /// or scales beyond <see cref="StageLimits"/> and two records of one template on one spot. The game
    /// sets it for its levels; the file format itself carries any finite or non-finite number.</summary>
    public bool checkPlacements;

    /// <summary>False until <see cref="Ready"/>.</summary>
    public bool IsReady { get; private set; }

    /// <summary>The stage's flow, or null.</summary>
    public Flow? Flow { get; private set; }

    /// <summary>Sets the flow (may be null) and tells it so.</summary>
    public void Initialize(Flow? flow)
    {
        Flow = flow;
        if (flow.IsAlive()) flow.OnInitialized();
    }

    /// <summary>The item registered under <paramref name="id"/>, or null.</summary>
    public Item? FindItemByID(string? id)
    {
        if (string.IsNullOrEmpty(id)) return null;
        return itemDict.TryGetValue(id, out var item) && item.IsAlive() ? item : null;
    }

    /// <summary>Makes the thread's culture a copy of the culture found on first use with "." as
    /// decimal separator; the previous culture is not restored.</summary>
    public void ApplyCustomCulture()
    {
        if (customCulture == null)
        {
            var culture = (CultureInfo)CultureInfo.CurrentCulture.Clone();
            culture.NumberFormat.NumberDecimalSeparator = ".";
            customCulture = culture;
        }
        CultureInfo.CurrentCulture = customCulture;
    }

    /// <summary>Marks the stage ready and hands <see cref="ISerializableItem.OnStageReady"/> to the
    /// data components of its direct children (deeper items are not visited).</summary>
    public void Ready()
    {
        IsReady = true;
        if (Flow.IsAlive()) Flow.OnReady();
        // Items spawned during this pass were readied when spawned; the count taken here skips them.
        int count = Transform.ChildCount;
        for (int i = 0; i < count && i < Transform.ChildCount; i++)
        {
            var comps = Transform.GetChild(i).SceneObject.Components;
            for (int j = 0; j < comps.Count; j++)
            {
                if (comps[j] is not ISerializableItem s || comps[j].IsDestroyed) continue;
                s.Stage = this;
                s.OnStageReady();
            }
        }
    }

    /// <summary>The stage file of the current content: every active item in hierarchy order (parents
    /// before children, this object included), each with the payloads of its data components.</summary>
    /// <remarks>Each item's <see cref="Item.OnValidate"/> runs first, which trims copy suffixes off names.</remarks>
    public byte[] Serialize()
    {
        ApplyCustomCulture();
        using var stream = new MemoryStream();
        using (var writer = new BinaryWriter(stream, WriteEncoding, leaveOpen: true))
        {
            itemList.Clear();
            SceneObject.GetComponentsInChildren(itemList);
            try
            {
                for (int i = 0; i < itemList.Count; i++) WriteItem(writer, itemList[i]);
            }
            finally
            {
                itemList.Clear();
                serializableItemList.Clear();
            }
        }
        return stream.ToArray();
    }

    void WriteItem(BinaryWriter writer, Item item)
    {
        item.OnValidate();
        writer.Write(item.SceneObject.Name);
        writer.Write(item.id ?? "");
        var t = item.Transform;
        var p = t.LocalPosition;
        var r = t.LocalRotation;
        var s = t.LocalScale;
        writer.Write(p.X); writer.Write(p.Y); writer.Write(p.Z);
        writer.Write(r.X); writer.Write(r.Y); writer.Write(r.Z); writer.Write(r.W);
        writer.Write(s.X); writer.Write(s.Y); writer.Write(s.Z);

        var list = serializableItemList;
        list.Clear();
        item.SceneObject.GetComponents(list);
        // From the back, so that removing an entry keeps the indices still to visit valid.
        for (int i = list.Count - 1; i >= 0; i--)
            if (string.IsNullOrEmpty(list[i].Serialize())) list.RemoveAt(i);
        writer.Write(list.Count);
        for (int i = 0; i < list.Count; i++)
        {
            writer.Write(ItemRegistry.GetTypeName(list[i].GetType()));
            writer.Write(list[i].Serialize() ?? "");
        }
    }

    /// <summary>Reads a whole stage file and spawns its items under this stage, then tells the flow.</summary>
    /// <param name="bytes">The stage file.</param>
    /// <param name="instantiateFunc">Makes an instance of the named template under the given parent and
    /// returns its <see cref="Item"/>; <see cref="InstantiateItemTemplate"/> is the game's.</param>
    /// <exception cref="StageFileException">The file ends inside a record, repeats a component type in
    /// a record, names a missing template, carries a payload its component rejects or goes beyond
    /// <see cref="StageLimits"/> (size, records, strings, positions, scales). Items spawned before the
    /// fault stay under the stage and the flow is not told.</exception>
    public void Deserialize(byte[] bytes, Func<string, Transform, Item> instantiateFunc)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        ArgumentNullException.ThrowIfNull(instantiateFunc);
        ApplyCustomCulture();
        if (bytes.Length > StageLimits.MaxFileBytes)
            throw new StageFileException($"Stage file has {bytes.Length} bytes, more than {StageLimits.MaxFileBytes}.", 0, 0,
                new InvalidDataException("The file is too large."));
        int record = 0;
        long start = 0;
        string? templateName = null;
        // One map per call: a component's hooks may load further content through this stage.
        var itemData = new OrderedDictionary<string, string>(StringComparer.Ordinal);
        var placed = new List<(string Template, Vector3 Position)>();
        using (var stream = new MemoryStream(bytes, false))
        using (var reader = new BinaryReader(stream, ReadEncoding))
        {
            try
            {
                while (stream.Position != stream.Length)
                {
                    start = stream.Position;
                    templateName = null;
                    if (record >= StageLimits.MaxRecords)
                        throw new InvalidDataException($"The file holds more than {StageLimits.MaxRecords} records.");
                    templateName = ReadText(reader, StageLimits.MaxNameBytes, "template name");
                    string id = ReadText(reader, StageLimits.MaxNameBytes, "id");
                    var position = new Vector3(reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle());
                    var rotation = new Quaternion(reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle());
                    var scale = new Vector3(reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle());
                    if (checkPlacements)
                    {
                        StageLimits.Check(position, StageLimits.MaxCoordinate, "position");
                        StageLimits.Check(scale, StageLimits.MaxScale, "scale");
                        CheckSpacing(placed, templateName, position);
                    }
                    int count = reader.ReadInt32();
                    if (count < 0) throw new InvalidDataException($"Negative component count {count}.");
                    StageLimits.Check(count, 0, StageLimits.MaxComponents, "component count");
                    itemData.Clear();
                    for (int i = 0; i < count; i++)
                    {
                        string typeName = ReadText(reader, StageLimits.MaxNameBytes, "component type name");
                        string payload = ReadText(reader, StageLimits.MaxPayloadBytes, "payload");
                        if (!itemData.TryAdd(typeName, payload))
                            throw new InvalidDataException($"Component type \"{typeName}\" appears twice.");
                    }
                    SpawnItem(templateName, id, position, rotation, scale, itemData, instantiateFunc);
                    record++;
                }
            }
            catch (Exception e) when (e is not StageFileException)
            {
                throw new StageFileException(Describe(e, record, start, bytes.Length, templateName), record, start, e);
            }
        }
        if (Flow.IsAlive()) Flow.OnDeserialized();
    }

    /// <summary>Refuses a record that stands on another record of the same template.</summary>
    static void CheckSpacing(List<(string Template, Vector3 Position)> placed, string templateName, Vector3 position)
    {
        const float min = StageLimits.MinSpacing * StageLimits.MinSpacing;
        for (int i = 0; i < placed.Count; i++)
        {
            if (placed[i].Template == templateName && Vector3.DistanceSquared(placed[i].Position, position) < min)
                throw new InvalidDataException($"It stands within {StageLimits.MinSpacing} m of record {i}, another \"{templateName}\".");
        }
        placed.Add((templateName, position));
    }

    /// <summary>A length-prefixed UTF-8 string of at most <paramref name="maxBytes"/> bytes.</summary>
    static string ReadText(BinaryReader reader, int maxBytes, string what)
    {
        int length = reader.Read7BitEncodedInt();
        if (length < 0 || length > maxBytes) throw new InvalidDataException($"A {what} of {length} bytes is longer than {maxBytes}.");
        long left = reader.BaseStream.Length - reader.BaseStream.Position;
        if (length > left) throw new EndOfStreamException();
        return length == 0 ? "" : ReadEncoding.GetString(reader.ReadBytes(length));
    }

    /// <summary><see cref="Deserialize"/> that writes a failure to the log instead of throwing.</summary>
    /// <returns>Whether the whole file was read.</returns>
    public bool TryDeserialize(byte[] bytes, Func<string, Transform, Item> instantiateFunc)
    {
        try
        {
            Deserialize(bytes, instantiateFunc);
            return true;
        }
        catch (Exception e)
        {
            Log.Error("Error loading stage: " + e.Message);
            return false;
        }
    }

    static string Describe(Exception e, int record, long start, long length, string? templateName)
    {
        string where = templateName == null
            ? $"record {record} (byte {start} of {length})"
            : $"record {record} \"{templateName}\" (byte {start} of {length})";
        return e is EndOfStreamException
            ? $"Stage file ends inside {where}."
            : $"Stage file {where}: {e.Message}";
    }

    /// <summary>Spawns one item under this stage, places it, hands each payload to its component and
    /// registers its id.</summary>
    /// <param name="templateName">Template to instantiate; also the new object's name.</param>
    /// <param name="id">The item's id; null or empty registers nothing.</param>
    /// <param name="position">Local position under the stage.</param>
    /// <param name="rotation">Local rotation.</param>
    /// <param name="scale">Local scale.</param>
    /// <param name="itemData">Component type name to payload, applied in enumeration order; entries whose
    /// type the object lacks are skipped.</param>
    /// <param name="instantiateFunc">Makes the instance under the given parent, see <see cref="Deserialize"/>.</param>
    /// <exception cref="InvalidCastException">A named component carries no stage data.</exception>
    public Item SpawnItem(string templateName, string? id, Vector3 position, Quaternion rotation, Vector3 scale,
        IEnumerable<KeyValuePair<string, string>>? itemData, Func<string, Transform, Item> instantiateFunc)
    {
        ArgumentNullException.ThrowIfNull(templateName);
        ArgumentNullException.ThrowIfNull(instantiateFunc);
        var item = instantiateFunc(templateName, Transform);
        if (!item.IsAlive()) throw new InvalidOperationException($"Template \"{templateName}\" gave no item.");
        item.SceneObject.Name = templateName;
        item.Id = id ?? "";
        // A zero or broken quaternion (hand-edited or damaged file) would spread NaN through the
        // whole subtree; such an item stands unrotated instead.
        float lengthSquared = rotation.LengthSquared();
        if (!(lengthSquared > 1e-12f) || !float.IsFinite(lengthSquared)) rotation = Quaternion.Identity;
        item.Transform.SetLocalPositionAndRotation(position, rotation);
        item.Transform.LocalScale = scale;

        if (itemData != null)
        {
            foreach (var entry in itemData)
            {
                var component = ItemRegistry.FindComponent(item.SceneObject, entry.Key);
                if (component == null) continue;
                var data = component as ISerializableItem
                    ?? throw new InvalidCastException($"Component \"{entry.Key}\" carries no stage data.");
                data.Stage = this;
                data.Deserialize(entry.Value);
                data.OnValidate();
                if (IsReady) data.OnStageReady();
            }
        }

        if (item.Id.Length > 0) itemDict[item.Id] = item;
        if (Flow.IsAlive()) Flow.OnItemSpawned(item);
        return item;
    }

    /// <summary>The game's instantiate function: builds the template "Items/" + name under the parent.</summary>
    /// <exception cref="InvalidOperationException">There is no such template, or it has no <see cref="Item"/>.</exception>
    public static Item InstantiateItemTemplate(string templateName, Transform parent)
    {
        var template = Templates.Load("Items/" + templateName)
            ?? throw new InvalidOperationException($"There is no template \"Items/{templateName}\".");
        var obj = template.Instantiate(parent);
        var item = obj.GetComponent<Item>();
        if (item != null) return item;
        DestroyImmediate(obj);
        throw new InvalidOperationException($"Template \"Items/{templateName}\" has no Item component.");
    }

    protected override void OnDestroy()
    {
        // The flow lives and dies with its stage.
        if (Flow.IsAlive() && Flow.SceneObject.IsAlive()) DestroyImmediate(Flow.SceneObject);
    }
}
