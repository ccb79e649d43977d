/*
 * Compares a child transform's world matrix with one built directly from System.Numerics matrices.
 * The expected product is the child's scale, rotation and translation followed by the parent's,
 * the order that library's row vectors need. Moved, turned, stretched and mirrored children are
 * all tried under one moved, turned and stretched parent.
 */
using System.Numerics;
using Prismfall.Engine;

namespace Prismfall.Engine.Tests.Core;

public sealed class TransformMatrixTests : IDisposable
{
    private readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    /// <summary>
    /// The mirrored case has a negative determinant, -1 * 3 * 0.25 = -0.75, so a lost sign in the
    /// scale would show.
    /// </summary>
    public static TheoryData<string, Vector3, float, Vector3> Placements => new()
    {
        { "at rest", Vector3.Zero, 0f, Vector3.One },
        { "moved only", new Vector3(3, -2, 1), 0f, Vector3.One },
        { "turned and stretched", new Vector3(-1, 4, 0), 0.7f, new Vector3(2f, 0.5f, 1f) },
        { "mirrored", new Vector3(0.5f, 0, -3), -2.1f, new Vector3(-1f, 3f, 0.25f) },
    };

    /// <summary>
    /// The axis is normalized because CreateFromAxisAngle expects a unit vector. It must stay the
    /// same axis as the one given to the child in the test.
    /// </summary>
    private static Matrix4x4 Expected(Vector3 position, float angle, Vector3 scale)
        => Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromAxisAngle(Vector3.Normalize(new Vector3(0.3f, -0.2f, 1f)), angle)
           * Matrix4x4.CreateTranslation(position);

    [Theory]
    [MemberData(nameof(Placements))]
    public void AChildsWorldMatrixIsItsScaleRotationAndPositionUnderItsParents(string placement, Vector3 position, float angle, Vector3 scale)
    {
        var parent = new GameObject("parent").Transform;
        parent.LocalPosition = new Vector3(10, 5, 0);
        parent.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.4f);
        // Uneven scale under a rotation can shear a turned child, so whole matrices are compared
        // and not separate positions, rotations and scales.
        parent.LocalScale = new Vector3(1.5f, 2f, 1f);
        var child = new GameObject("child").Transform;
        child.SetParent(parent, false);
        child.LocalPosition = position;
        child.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(0.3f, -0.2f, 1f)), angle);
        child.LocalScale = scale;

        var expected = Expected(position, angle, scale)
                       * (Matrix4x4.CreateScale(parent.LocalScale) * Matrix4x4.CreateFromQuaternion(parent.LocalRotation) * Matrix4x4.CreateTranslation(parent.LocalPosition));
        var actual = child.LocalToWorldMatrix;
        // For "moved only", (3, -2, 1) is scaled to (4.5, -4, 1), turned by 0.4 and shifted, so
        // the last row starts with about 15.70, 3.07, 1. The tolerance allows for float rounding.
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                Assert.True(MathF.Abs(expected[r, c] - actual[r, c]) < 1e-4f, $"{placement}: [{r},{c}] {actual[r, c]} against {expected[r, c]}");
    }
}
