/*
 * Compares the engine's world matrix for a parented object with one composed by hand from
 * System.Numerics matrices. The test sets local values on a parent and a child, then checks the
 * matrix, a transformed point and the world position, so the three must agree with each other as
 * well.
 */
using System.Numerics;
using Quorrel.Engine.Core;
using Quorrel.Engine.Hosting;

namespace Quorrel.Engine.Tests.Core;

public sealed class TransformTests : IDisposable
{
    readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// System.Numerics treats vectors as rows, so the leftmost factor applies first: scale, then
    /// rotation, then translation.
    /// </summary>
    static Matrix4x4 Trs(Vector3 p, Quaternion q, Vector3 s) =>
        Matrix4x4.CreateScale(s) * Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(p);

    /// <summary>
    /// Covers no scale, uneven scale and negative scale, where a wrong factor order would show up.
    /// </summary>
    public static TheoryData<Vector3, Vector3> Scales => new()
    {
        { Vector3.One, Vector3.One },
        { new Vector3(2f, 0.5f, 3f), new Vector3(1.5f, 1.5f, 1.5f) },
        { new Vector3(-1f, 2f, 1f), new Vector3(0.25f, 4f, -2f) }, // mirrored
    };

    [Theory]
    [MemberData(nameof(Scales))]
    public void A_child_composes_scale_rotation_and_translation_under_its_parent(Vector3 parentScale, Vector3 childScale)
    {
        var parentRot = Quaternion.Normalize(new Quaternion(0.3f, -0.5f, 0.1f, 0.8f));
        var childRot = Quaternion.Normalize(new Quaternion(-0.2f, 0.4f, 0.7f, 0.5f));
        var parent = new SceneObject("Parent");
        parent.Transform.LocalPosition = new Vector3(1f, -2f, 3f);
        parent.Transform.LocalRotation = parentRot;
        parent.Transform.LocalScale = parentScale;
        var child = new SceneObject("Child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(-0.5f, 0.25f, 2f);
        child.Transform.LocalRotation = childRot;
        child.Transform.LocalScale = childScale;

        // The child's matrix stands on the left because a point goes through the child's space
        // first and the parent's second.
        var expected = Trs(child.Transform.LocalPosition, childRot, childScale) * Trs(parent.Transform.LocalPosition, parentRot, parentScale);
        var actual = child.Transform.LocalToWorldMatrix;

        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                Assert.Equal(expected[r, c], actual[r, c], 1e-5f);
        var point = new Vector3(0.7f, -1.1f, 0.4f);
        Assert.True(Vector3.Distance(Vector3.Transform(point, expected), child.Transform.TransformPoint(point)) < 1e-5f);
        Assert.True(Vector3.Distance(expected.Translation, child.Transform.Position) < 1e-5f);
    }
}
