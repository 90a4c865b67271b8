namespace Quorrel.Engine.Animation;

/// <summary>A set of bones a mixer layer is restricted to: humanoid roles and, for bones without a
/// role, names. A bone with neither in the set follows its nearest ancestor bone that has a role.</summary>
/// <remarks>Masks are resolved against a skeleton when first used and again after any change.</remarks>
public sealed class AvatarMask
{
    readonly bool[] roles = new bool[Skeleton.RoleCount];
    readonly HashSet<string> names = new(StringComparer.Ordinal);

    public AvatarMask(params HumanBone[] roles)
    {
        for (int i = 0; i < roles.Length; i++) this.roles[(int)roles[i]] = true;
    }

    /// <summary>Bumped by every change.</summary>
    public int Version { get; private set; }

    public bool Contains(HumanBone role) => roles[(int)role];
    public bool ContainsBoneName(string name) => names.Contains(name);

    public AvatarMask Add(HumanBone role) { roles[(int)role] = true; Version++; return this; }
    public AvatarMask Remove(HumanBone role) { roles[(int)role] = false; Version++; return this; }
    public AvatarMask AddBoneName(string name) { names.Add(name); Version++; return this; }

    /// <summary>Arms, hands and the spine from the chest up (including neck and head).</summary>
    public static AvatarMask UpperBody() => new(HumanBone.Chest, HumanBone.UpperChest, HumanBone.Neck, HumanBone.Head,
        HumanBone.LeftUpperArm, HumanBone.LeftLowerArm, HumanBone.LeftHand,
        HumanBone.RightUpperArm, HumanBone.RightLowerArm, HumanBone.RightHand);

    /// <summary>Hips and legs.</summary>
    public static AvatarMask LowerBody() => new(HumanBone.Hips,
        HumanBone.LeftUpperLeg, HumanBone.LeftLowerLeg, HumanBone.LeftFoot,
        HumanBone.RightUpperLeg, HumanBone.RightLowerLeg, HumanBone.RightFoot);

    /// <summary>Whether each bone of <paramref name="skeleton"/> is inside the mask.</summary>
    internal void Resolve(Skeleton skeleton, ref bool[] inside)
    {
        int n = skeleton.BoneCount;
        if (inside.Length != n) inside = new bool[n];
        for (int i = 0; i < n; i++) inside[i] = Includes(skeleton, i);
    }

    bool Includes(Skeleton skeleton, int index)
    {
        var bone = skeleton.GetBone(index);
        if (names.Contains(bone.SceneObject.Name)) return true;
        for (var t = bone; t != null && t != skeleton.Transform; t = t.Parent)
        {
            int i = t == bone ? index : skeleton.IndexOf(t.SceneObject.Name);
            if (i < 0 || skeleton.GetBone(i) != t) continue;
            int role = skeleton.RoleOf(i);
            if (role >= 0) return roles[role];
        }
        return false;
    }
}
