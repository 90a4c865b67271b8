using System.Numerics;
using Quorrel.Engine.Core;

namespace Quorrel.Engine.Animation;

/// <summary>The bone transforms of a character, each with its bind (rest) pose, addressable by
/// index, by name and, for humanoids, by <see cref="HumanBone"/> role.</summary>
/// <remarks>Templates add bones parent-first once the transforms are posed at rest. Clips write local
/// poses, so bones are expected to be descendants of this component's object. Lookups by role are
/// array reads; lookups by name go through a dictionary and are meant for set-up, not per frame.</remarks>
public sealed class Skeleton : Component
{
    /// <summary>Number of <see cref="HumanBone"/> values.</summary>
    public const int RoleCount = (int)HumanBone.RightFoot + 1;

    readonly List<Transform> bones = new();
    readonly List<Vector3> bindPositions = new();
    readonly List<Quaternion> bindRotations = new();
    readonly Dictionary<string, int> byName = new(StringComparer.Ordinal);
    readonly int[] byRole = NewRoleTable();
    float hipsHeight = 1f;
    int hipsHeightVersion = -1;

    static int[] NewRoleTable()
    {
        var t = new int[RoleCount];
        Array.Fill(t, -1);
        return t;
    }

    /// <summary>Bumped whenever bones or roles change, so cached bindings know to refresh.</summary>
    public int Version { get; private set; }

    public int BoneCount => bones.Count;

    public Transform GetBone(int index) => bones[index];

    /// <summary>The bone playing <paramref name="role"/>, or null when the skeleton has none.</summary>
    public Transform? GetBone(HumanBone role)
    {
        int i = byRole[(int)role];
        return i >= 0 ? bones[i] : null;
    }

    /// <summary>Bone index of <paramref name="role"/>, or -1.</summary>
    public int IndexOf(HumanBone role) => (uint)role < RoleCount ? byRole[(int)role] : -1;

    /// <summary>Bone index of the bone whose object is named <paramref name="name"/>, or -1.</summary>
    public int IndexOf(string name) => byName.TryGetValue(name, out int i) ? i : -1;

    /// <summary>The bone named <paramref name="name"/>, or null.</summary>
    public Transform? FindBone(string name)
    {
        int i = IndexOf(name);
        return i >= 0 ? bones[i] : null;
    }

    /// <summary>The role of bone <paramref name="index"/> as an integer, or -1 when it has none.</summary>
    public int RoleOf(int index)
    {
        for (int r = 0; r < RoleCount; r++) if (byRole[r] == index) return r;
        return -1;
    }

    public Vector3 GetBindPosition(int index) => bindPositions[index];
    public Quaternion GetBindRotation(int index) => bindRotations[index];

    /// <summary>Height of the hips above this object at rest (1 when there is no hips bone). Clips that
    /// declare a reference hips height scale their hips positions by the ratio, so one clip fits
    /// short and tall bodies.</summary>
    public float HipsHeight
    {
        get
        {
            if (hipsHeightVersion == Version) return hipsHeight;
            hipsHeightVersion = Version;
            hipsHeight = 1f;
            int h = byRole[(int)HumanBone.Hips];
            if (h >= 0)
            {
                var t = bones[h];
                var rest = t.Parent != null ? t.Parent.TransformPoint(bindPositions[h]) : bindPositions[h];
                float y = Transform.InverseTransformPoint(rest).Y;
                if (y > 1e-4f) hipsHeight = y;
            }
            return hipsHeight;
        }
    }

    /// <summary>Adds <paramref name="bone"/> with its current local pose as the bind pose.</summary>
    /// <returns>The bone's index; adding a bone twice returns its first index.</returns>
    public int AddBone(Transform bone, HumanBone? role = null)
    {
        int index = bones.IndexOf(bone);
        if (index < 0)
        {
            index = bones.Count;
            bones.Add(bone);
            bindPositions.Add(bone.LocalPosition);
            bindRotations.Add(bone.LocalRotation);
            byName.TryAdd(bone.SceneObject.Name, index);
        }
        if (role is { } r) byRole[(int)r] = index;
        Version++;
        return index;
    }

    /// <summary>Gives <paramref name="role"/> to a bone, adding the bone when needed.</summary>
    public void SetRole(HumanBone role, Transform bone) => AddBone(bone, role);

    /// <summary>Takes every bone's current local pose as its new bind pose.</summary>
    public void CaptureBindPose()
    {
        for (int i = 0; i < bones.Count; i++)
        {
            bindPositions[i] = bones[i].LocalPosition;
            bindRotations[i] = bones[i].LocalRotation;
        }
        Version++;
    }

    /// <summary>Puts every bone back into its bind pose.</summary>
    public void ResetToBindPose()
    {
        for (int i = 0; i < bones.Count; i++)
            bones[i].SetLocalPositionAndRotation(bindPositions[i], bindRotations[i]);
    }
}
