using System.Text;

namespace Quorrel.Fuzz;

/// <summary>One item record of a stage file, as byte ranges, so mutations can rewrite its parts.</summary>
internal sealed class StageRecord
{
    public string Template = "";
    public string Id = "";
    /// <summary>Position x, y, z, rotation x, y, z, w, scale x, y, z.</summary>
    public float[] Numbers = new float[10];
    public int Count;
    public List<(string Type, string Payload)> Components = new();

    public void Write(BinaryWriter w)
    {
        w.Write(Template);
        w.Write(Id);
        foreach (var f in Numbers) w.Write(f);
        w.Write(Count);
        foreach (var (type, payload) in Components)
        {
            w.Write(type);
            w.Write(payload);
        }
    }

    public StageRecord Clone() => new()
    {
        Template = Template,
        Id = Id,
        Numbers = (float[])Numbers.Clone(),
        Count = Count,
        Components = new(Components),
    };
}

/// <summary>Reads and writes stage files record by record (the baked files are well-formed).</summary>
internal static class StageRecords
{
    public static List<StageRecord> Read(byte[] bytes)
    {
        var list = new List<StageRecord>();
        using var r = new BinaryReader(new MemoryStream(bytes), Encoding.UTF8);
        while (r.BaseStream.Position < r.BaseStream.Length)
        {
            var rec = new StageRecord { Template = r.ReadString(), Id = r.ReadString() };
            for (int i = 0; i < 10; i++) rec.Numbers[i] = r.ReadSingle();
            rec.Count = r.ReadInt32();
            for (int i = 0; i < rec.Count; i++) rec.Components.Add((r.ReadString(), r.ReadString()));
            list.Add(rec);
        }
        return list;
    }

    public static byte[] Write(List<StageRecord> records)
    {
        using var stream = new MemoryStream();
        using (var w = new BinaryWriter(stream, new UTF8Encoding(false), leaveOpen: true))
            foreach (var rec in records) rec.Write(w);
        return stream.ToArray();
    }
}
