using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using Prismfall.Engine.Rendering;

namespace Prismfall.Engine.Raylib;

/// <summary>
/// Where triangles lie against the view, for the backend's additive batches. The software GL clips a draw a group of
/// about a thousand indices at a time, and a group with one vertex outside the view goes the slow way through its
/// clipper, where each of its triangles costs about twice as much. So triangles wholly beyond one side are left out
/// (they cover no pixel) and those across an edge go last (adding is the same in any order).
/// </summary>
public static class UnseenTriangles
{
    public const byte Left = 1, Right = 2, Below = 4, Above = 8;
    /// <summary>Behind the eye (or not a number): beyond no side, and never in sight.</summary>
    public const byte Unbounded = 16;
    private const int AnySide = Left | Right | Below | Above;
    // A hair past each side (a twentieth of a pixel on the screen), so that only what the GL surely clips counts.
    private const float Margin = 1.0001f;

    /// <summary>
    /// Which sides of the view each vertex is beyond in clip space. Near and far are not looked at: they decide only
    /// what the GL clips, never what it leaves out.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static unsafe void Outcodes(ReadOnlySpan<DrawVertex> vertices, Span<byte> codes, in Matrix4x4 m)
    {
        if (codes.Length < vertices.Length) throw new ArgumentException("A code a vertex", nameof(codes));
        int i = 0, count = vertices.Length;
        fixed (DrawVertex* v = vertices)
        fixed (byte* c = codes)
        {
            // A flat camera's (w = 1): four vertices at a time, without a branch to mispredict on scattered stars.
            if (m.M14 == 0f && m.M24 == 0f && m.M34 == 0f && m.M44 == 1f)
            {
                Vector128<float> m11 = Vector128.Create(m.M11), m21 = Vector128.Create(m.M21), m31 = Vector128.Create(m.M31), m41 = Vector128.Create(m.M41);
                Vector128<float> m12 = Vector128.Create(m.M12), m22 = Vector128.Create(m.M22), m32 = Vector128.Create(m.M32), m42 = Vector128.Create(m.M42);
                Vector128<float> e = Vector128.Create(Margin), ne = -e;
                Vector128<int> left = Vector128.Create((int)Left), right = Vector128.Create((int)Right);
                Vector128<int> below = Vector128.Create((int)Below), above = Vector128.Create((int)Above);
                int stride = sizeof(DrawVertex) / sizeof(float);
                for (; i + 4 <= count; i += 4)
                {
                    float* q = (float*)(v + i);
                    var px = Vector128.Create(q[0], q[stride], q[2 * stride], q[3 * stride]);
                    var py = Vector128.Create(q[1], q[stride + 1], q[2 * stride + 1], q[3 * stride + 1]);
                    var pz = Vector128.Create(q[2], q[stride + 2], q[2 * stride + 2], q[3 * stride + 2]);
                    var x = px * m11 + py * m21 + pz * m31 + m41;
                    var y = px * m12 + py * m22 + pz * m32 + m42;
                    var code = (Vector128.LessThan(x, ne).AsInt32() & left) | (Vector128.GreaterThan(x, e).AsInt32() & right)
                               | (Vector128.LessThan(y, ne).AsInt32() & below) | (Vector128.GreaterThan(y, e).AsInt32() & above);
                    c[i] = (byte)code.GetElement(0);
                    c[i + 1] = (byte)code.GetElement(1);
                    c[i + 2] = (byte)code.GetElement(2);
                    c[i + 3] = (byte)code.GetElement(3);
                }
            }
            for (; i < count; i++) c[i] = Outcode(v[i].Position, m);
        }
    }

    public static byte Outcode(Vector3 p, in Matrix4x4 m)
    {
        float w = p.X * m.M14 + p.Y * m.M24 + p.Z * m.M34 + m.M44;
        if (!(w > 0f)) return Unbounded;
        float x = p.X * m.M11 + p.Y * m.M21 + p.Z * m.M31 + m.M41;
        float y = p.X * m.M12 + p.Y * m.M22 + p.Z * m.M32 + m.M42;
        float e = w * Margin;
        return (byte)((x < -e ? Left : 0) | (x > e ? Right : 0) | (y < -e ? Below : 0) | (y > e ? Above : 0));
    }

    /// <summary>
    /// Each triangle of <paramref name="indices"/> (vertex numbers into <paramref name="codes"/>) into
    /// <paramref name="into"/>: those in sight from <paramref name="front"/> on, in their order; those across an edge
    /// down from <paramref name="back"/>; those wholly beyond one side nowhere. The room between the two must hold
    /// them all. Both places are written each time and only the right one kept: in a star field that is a coin toss
    /// a triangle, which a branch would mispredict; the free room always holds the triangle, so the writes never meet
    /// kept ones.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static unsafe void Sort(ReadOnlySpan<int> indices, ReadOnlySpan<byte> codes, Span<int> into, ref int front, ref int back)
    {
        int tris = indices.Length / 3;
        if (front < 0 || back > into.Length || back - front < tris * 3) throw new ArgumentException("No room for every triangle", nameof(into));
        int f = front, b = back;
        fixed (int* dst = into)
            for (int k = 0; k < tris * 3; k += 3)
            {
                int i0 = indices[k], i1 = indices[k + 1], i2 = indices[k + 2];
                int c0 = codes[i0], c1 = codes[i1], c2 = codes[i2];
                int beyond = (c0 & c1 & c2 & AnySide) == 0 ? 0 : 1;
                int edge = (c0 | c1 | c2) == 0 ? 0 : 1 - beyond;
                dst[b - 3] = i0;
                dst[b - 2] = i1;
                dst[b - 1] = i2;
                dst[f] = i0;
                dst[f + 1] = i1;
                dst[f + 2] = i2;
                f += 3 * (1 - beyond - edge);
                b -= 3 * edge;
            }
        front = f;
        back = b;
    }
}
