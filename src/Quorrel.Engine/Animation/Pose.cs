using System.Numerics;

namespace Quorrel.Engine.Animation;

/// <summary>Local positions and rotations for every bone of one skeleton; the graph's scratch buffer.</summary>
internal sealed class Pose
{
    public Quaternion[] Rotations = Array.Empty<Quaternion>();
    public Vector3[] Positions = Array.Empty<Vector3>();
    public int Count;

    /// <summary>Fills the pose with the skeleton's bind pose, growing the buffers when needed.</summary>
    public void SetBind(Skeleton skeleton)
    {
        int n = skeleton.BoneCount;
        if (Rotations.Length < n)
        {
            Rotations = new Quaternion[n];
            Positions = new Vector3[n];
        }
        Count = n;
        for (int i = 0; i < n; i++)
        {
            Rotations[i] = skeleton.GetBindRotation(i);
            Positions[i] = skeleton.GetBindPosition(i);
        }
    }
}
