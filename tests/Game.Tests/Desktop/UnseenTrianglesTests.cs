using System.Numerics;
using Prismfall.Engine.Raylib;
using Prismfall.Engine.Rendering;

namespace Prismfall.Game.Tests.Desktop;

public sealed class UnseenTrianglesTests
{
    private static readonly Matrix4x4 Screen = Matrix4x4.CreateOrthographicOffCenter(0, 1080, 0, 1920, -10, 10);

    /// <summary>Sides are told apart by the clip volume, with a hair's margin; behind a perspective eye is no side.</summary>
    [Theory]
    [InlineData(540, 960, 0)]
    [InlineData(-0.02f, 960, 0)]
    [InlineData(-1, 960, UnseenTriangles.Left)]
    [InlineData(1081, 960, UnseenTriangles.Right)]
    [InlineData(540, -5, UnseenTriangles.Below)]
    [InlineData(540, 1925, UnseenTriangles.Above)]
    [InlineData(-50, 2000, UnseenTriangles.Left | UnseenTriangles.Above)]
    public void APointIsBeyondTheSidesItIsPast(float x, float y, int expected)
        => Assert.Equal(expected, UnseenTriangles.Outcode(new Vector3(x, y, 0), Screen));

    [Fact]
    public void APointBehindAPerspectiveEyeIsUnbounded()
    {
        var m = Matrix4x4.CreateLookAt(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY) * Matrix4x4.CreatePerspectiveFieldOfView(1f, 1f, 0.1f, 100f);
        Assert.Equal(0, UnseenTriangles.Outcode(new Vector3(0, 0, -5), m));
        Assert.Equal(UnseenTriangles.Unbounded, UnseenTriangles.Outcode(new Vector3(0, 0, 5), m));
    }

    /// <summary>The four-at-a-time path and the one-at-a-time tail give every vertex its own code, for a flat and a perspective view.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EveryVertexGetsItsOwnCode(bool perspective)
    {
        var m = perspective
            ? Matrix4x4.CreateLookAt(new Vector3(540, 960, 2000), new Vector3(540, 960, 0), Vector3.UnitY) * Matrix4x4.CreatePerspectiveFieldOfView(1f, 0.56f, 1f, 5000f)
            : Screen * Matrix4x4.CreateRotationZ(0.1f);
        var random = new Random(5);
        var vertices = new DrawVertex[13];
        for (int i = 0; i < vertices.Length; i++)
            vertices[i] = new DrawVertex(new Vector3(random.NextSingle() * 1700 - 300, random.NextSingle() * 2500 - 300, i), Vector2.Zero, Color32.White);
        var codes = new byte[vertices.Length];
        UnseenTriangles.Outcodes(vertices, codes, m);
        for (int i = 0; i < vertices.Length; i++) Assert.Equal(UnseenTriangles.Outcode(vertices[i].Position, m), codes[i]);
        Assert.Contains(codes, c => c == 0);
        Assert.Contains(codes, c => c != 0);
    }

    private const byte L = UnseenTriangles.Left, R = UnseenTriangles.Right, U = UnseenTriangles.Unbounded;

    /// <summary>
    /// Triangles in sight keep their order at the front; those across an edge (or touching behind the eye) go to the
    /// back; only those wholly past one side are left out, not those past different sides.
    /// </summary>
    [Theory]
    // in sight, wholly left, across the left edge, in sight
    [InlineData(new byte[] { 0, 0, 0, L, L, L, L, 0, 0, 0, 0, 0 }, new[] { 0, 9 }, new[] { 6 })]
    // left and right corners: no one side holds it all, so it may cross the view
    [InlineData(new byte[] { L, L, R, 0, 0, 0 }, new[] { 3 }, new[] { 0 })]
    // a corner behind the eye, then all three: never left out
    [InlineData(new byte[] { U, 0, 0, U, U, U }, new int[0], new[] { 0, 3 })]
    // wholly right, wholly below-left
    [InlineData(new byte[] { R, R, R | 4, L | 4, L | 4, 4 }, new int[0], new int[0])]
    public void TrianglesGoWhereTheyCanBeSeen(byte[] codes, int[] inSight, int[] across)
    {
        var indices = Enumerable.Range(0, codes.Length).ToArray();
        var into = new int[indices.Length];
        int front = 0, back = into.Length;
        UnseenTriangles.Sort(indices, codes, into, ref front, ref back);
        Assert.Equal(inSight.SelectMany(i => new[] { i, i + 1, i + 2 }), into[..front]);
        Assert.Equal(across.Order(), Enumerable.Range(0, (into.Length - back) / 3).Select(k => into[back + k * 3]).Order());
        for (int k = back; k < into.Length; k += 3) Assert.Equal(new[] { into[k], into[k] + 1, into[k] + 2 }, into[k..(k + 3)]);
    }

    [Fact]
    public void SortingNeedsRoomForEveryTriangle()
    {
        var into = new int[3];
        int front = 0, back = 3;
        Assert.Throws<ArgumentException>(() => UnseenTriangles.Sort(new[] { 0, 1, 2, 0, 1, 2 }, new byte[3], into, ref front, ref back));
    }
}
