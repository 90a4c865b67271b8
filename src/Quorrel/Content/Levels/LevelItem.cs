using System.Numerics;

namespace Quorrel.Content.Levels;

/// <summary>One item of a level design: the template it is made from, its id and placement under the
/// stage, and the payload of each data-carrying component (stage-file type name to JSON).</summary>
public sealed record LevelItem(
    string Template,
    string Id,
    Vector3 Position,
    Quaternion Rotation,
    Vector3 Scale,
    IReadOnlyList<KeyValuePair<string, string>> Payloads);
