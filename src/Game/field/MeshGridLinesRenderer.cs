using System.Numerics;

namespace Prismfall.Field;

/// <summary>
/// Draws every line of the picture's grid: one thin quad per line with its glow quad on top, batched per material row
/// into two vertex buffers (line and glow). Rows of the usual line and glow programs are drawn together, two draws for
/// the whole grid: the vertex colour's red holds the row, and one material per kind holds every row's values, so each
/// pixel gets its own row's colours as when each row was a draw of its own. Each line keeps its own place, angle,
/// length and glow scale; a row's buffers are rebuilt only when one of its lines changed or the grid moved.
/// </summary>
public sealed class MeshGridLinesRenderer : Renderer
{
    private static readonly int[] QuadIndices = [0, 1, 2, 2, 3, 0];
    private static readonly Vector2[] QuadUv = [new(0f, 1f), new(1f, 1f), new(1f, 0f), new(0f, 0f)];

    /// <summary>Rows drawn together at most (the joined programs' arrays).</summary>
    public const int MaxJoinedRows = 8;

    private readonly List<Row> rows = new();
    // Every row's line and glow values in one material each, when the rows can be drawn together; null otherwise.
    private Material? joinedLine, joinedGlow;
    private readonly float[] rowScratch = new float[MaxJoinedRows * 4];
    private int[] indices = Array.Empty<int>();
    private long drawnWorldVersion = -1;
    private long toLocalVersion = long.MinValue;
    private Matrix4x4 toLocal;
    private int lineCount;

    /// <summary>Moves on whenever the lines are cleared, so handles to cleared lines no longer exist.</summary>
    public int Generation { get; private set; }

    public int LineCount => lineCount;

    public int RowCount => rows.Count;

    /// <summary>The grid never leaves the view while the picture is played.</summary>
    public override Bounds Bounds => new(Transform.Position, new Vector3(1e6f, 1e6f, 1f));

    /// <summary>Forgets every row and line; rows are set again with <see cref="SetRows"/>.</summary>
    public void SetRows(IReadOnlyList<(Material? Line, Material? Glow)> materials)
    {
        Clear();
        rows.Clear();
        bool join = CanJoin(materials);
        joinedLine = join ? new Material(Shader.Find(Shader.GridLineName)) { Name = "Grid lines", Blend = materials[0].Line!.Blend, MainTexture = materials[0].Line!.MainTexture } : null;
        joinedGlow = join ? new Material(Shader.Find(Shader.GridGlowName)) { Name = "Grid glows", Blend = materials[0].Glow!.Blend, MainTexture = materials[0].Glow!.MainTexture } : null;
        for (int i = 0; i < materials.Count; i++)
            rows.Add(new Row(materials[i].Line, materials[i].Glow, join ? new Color32((byte)i, 0, 0, 255) : Color32.White));
        // The joined arrays are made now, with the level, not in the frame the first lines are drawn.
        if (join) UpdateJoined();
    }

    /// <summary>Draws its rows together (two draws for the whole grid).</summary>
    public bool RowsJoined => joinedLine is not null;

    // Rows join when each is the usual line and glow program and they differ only in the values those read.
    private static bool CanJoin(IReadOnlyList<(Material? Line, Material? Glow)> materials)
    {
        if (materials.Count is 0 or > MaxJoinedRows) return false;
        var (line0, glow0) = materials[0];
        foreach (var (line, glow) in materials)
        {
            if (line is null || glow is null || line.Shader.Name != Shader.LineGradientName || glow.Shader.Name != Shader.GlowName) return false;
            if (line.Blend != line0!.Blend || glow.Blend != glow0!.Blend || line.MainTexture != line0.MainTexture || glow.MainTexture != glow0.MainTexture) return false;
        }
        return true;
    }

    // The rows' values as each row's own draw gave them to its program: the property a uniform reads, else its default.
    private void UpdateJoined()
    {
        bool moved = false;
        foreach (var r in rows) moved |= r.LineMaterial!.Version != r.LineVersion || r.GlowMaterial!.Version != r.GlowVersion;
        if (!moved && joinedLine!.HasProperty("_RowColors")) return;
        WriteRows(joinedLine!, "_RowBeginColors", static r => Uniform(r.LineMaterial!, "_BeginColor", Vector4.One));
        WriteRows(joinedLine!, "_RowEndColors", static r => Uniform(r.LineMaterial!, "_EndColor", Vector4.One));
        WriteRows(joinedLine!, "_RowColors", static r => Uniform(r.LineMaterial!, "_Color", Vector4.One));
        WriteRows(joinedGlow!, "_RowGlowBeginColors", static r => Uniform(r.GlowMaterial!, "_GlowBeginColor", Vector4.One));
        WriteRows(joinedGlow!, "_RowGlowEndColors", static r => Uniform(r.GlowMaterial!, "_GlowEndColor", Vector4.One));
        WriteRows(joinedGlow!, "_RowColors", static r => Uniform(r.GlowMaterial!, "_Color", Vector4.One));
        WriteRowFloats(joinedGlow!, "_RowBeginAlphaFactors", static r => Uniform(r.GlowMaterial!, "_BeginAlphaFactor", Vector4.One).X);
        WriteRowFloats(joinedGlow!, "_RowEndAlphaFactors", static r => Uniform(r.GlowMaterial!, "_EndAlphaFactor", Vector4.One).X);
        foreach (var r in rows)
        {
            r.LineVersion = r.LineMaterial!.Version;
            r.GlowVersion = r.GlowMaterial!.Version;
        }
    }

    private void WriteRows(Material target, string name, Func<Row, Vector4> value)
    {
        Array.Clear(rowScratch);
        for (int i = 0; i < rows.Count; i++)
        {
            var v = value(rows[i]);
            rowScratch[i * 4] = v.X;
            rowScratch[i * 4 + 1] = v.Y;
            rowScratch[i * 4 + 2] = v.Z;
            rowScratch[i * 4 + 3] = v.W;
        }
        target.WriteFloatArray(name, rowScratch);
    }

    private void WriteRowFloats(Material target, string name, Func<Row, float> value)
    {
        Array.Clear(rowScratch);
        for (int i = 0; i < rows.Count; i++) rowScratch[i] = value(rows[i]);
        target.WriteFloatArray(name, rowScratch.AsSpan(0, MaxJoinedRows));
    }

    private static Vector4 Uniform(Material m, string uniform, Vector4 fallback)
    {
        string name = m.ResolveUniform(uniform);
        foreach (ref readonly var p in m.Properties)
            if (string.Equals(p.Name, name, StringComparison.Ordinal)) return p.Value;
        return fallback;
    }

    /// <summary>
    /// A line from <paramref name="a"/> to <paramref name="b"/> (world points; the grid's own z) of width
    /// <paramref name="width"/> with a glow of width <paramref name="glowWidth"/>, drawn with row
    /// <paramref name="row"/>'s materials.
    /// </summary>
    public MeshGridLine AddLine(int row, Vector3 a, Vector3 b, float width, float glowWidth)
    {
        if ((uint)row >= (uint)rows.Count) return default;
        var r = rows[row];
        // A damage adds hundreds of lines at once: the inverse is worked out once per move of the grid.
        long version = Transform.WorldVersion;
        if (version != toLocalVersion)
        {
            Matrix4x4.Invert(Transform.LocalToWorldMatrix, out toLocal);
            toLocalVersion = version;
        }
        var la = Vector3.Transform(a, toLocal);
        var lb = Vector3.Transform(b, toLocal);
        // The angle of the world direction (its cosine and sine), the length in the grid's own space.
        float dx = b.X - a.X, dy = b.Y - a.Y;
        float world = MathF.Sqrt(dx * dx + dy * dy);
        int index = r.Add(new LineData
        {
            Origin = new Vector3(la.X, la.Y, 0f),
            Cos = world > 0f ? dx / world : 1f,
            Sin = world > 0f ? dy / world : 0f,
            Length = new Vector2(lb.X - la.X, lb.Y - la.Y).Length(),
            Width = width,
            GlowWidth = glowWidth,
            GlowScale = Vector3.One,
        });
        lineCount++;
        return new MeshGridLine(this, row, index, Generation);
    }

    /// <summary>Room for <paramref name="lines"/> lines in row <paramref name="row"/>, so a breaking picture adds lines without growing.</summary>
    public void Reserve(int row, int lines)
    {
        if ((uint)row >= (uint)rows.Count || lines <= 0) return;
        rows[row].Reserve(lines);
        EnsureIndices(lines);
    }

    public void Clear()
    {
        foreach (var r in rows) r.Clear();
        lineCount = 0;
        Generation++;
    }

    internal bool Exists(in MeshGridLine line) => line.Generation == Generation && (uint)line.Row < (uint)rows.Count && line.Index < rows[line.Row].Count;

    internal Vector3 GetGlowScale(in MeshGridLine line) => Exists(line) ? rows[line.Row].Lines[line.Index].GlowScale : Vector3.Zero;

    internal void SetGlowScale(in MeshGridLine line, Vector3 scale)
    {
        if (!Exists(line)) return;
        var r = rows[line.Row];
        ref var data = ref r.Lines[line.Index];
        if (data.GlowScale == scale) return;
        data.GlowScale = scale;
        r.Dirty = true;
    }

    /// <summary>The world corners of a line's quad (its glow's with <paramref name="glow"/>), for tests and tools.</summary>
    public void GetCorners(in MeshGridLine line, bool glow, Span<Vector3> corners)
    {
        if (!Exists(line)) return;
        var m = Transform.LocalToWorldMatrix;
        ref var data = ref rows[line.Row].Lines[line.Index];
        for (int k = 0; k < 4; k++) corners[k] = Vector3.Transform(Corner(data, k, glow), m);
    }

    protected override void Emit(RenderContext ctx)
    {
        if (lineCount == 0) return;
        long wv = Transform.WorldVersion;
        bool moved = wv != drawnWorldVersion;
        drawnWorldVersion = wv;
        var m = Transform.LocalToWorldMatrix;
        int layer = SortingLayer.GetLayerValueFromName(SortingLayerName);
        var keys = new DrawKeys(layer, SortingOrder, ctx.DepthOf(Transform.Position));
        if (joinedLine is not null) UpdateJoined();
        // One material for every row's commands: the list joins them into one draw, the rows in order.
        foreach (var r in rows)
        {
            if (r.Count == 0) continue;
            if (moved || r.Dirty) r.Rebuild(m, 0);
            else if (r.Built < r.Count) r.Rebuild(m, r.Built);
            EnsureIndices(r.Count);
            int v = r.Count * 4, i = r.Count * 6;
            var line = joinedLine ?? r.LineMaterial;
            ctx.AddBorrowedTriangles(r.LineVertices, 0, v, indices, 0, i, line, line?.MainTexture, keys, this);
        }
        // The glows go over every line, whatever row the line is of. Both are drawn from the rows' own buffers: they
        // change only here or by growing into new arrays, never between this and the draw.
        foreach (var r in rows)
        {
            if (r.Count == 0) continue;
            int v = r.Count * 4, i = r.Count * 6;
            var glow = joinedGlow ?? r.GlowMaterial;
            ctx.AddBorrowedTriangles(r.GlowVertices, 0, v, indices, 0, i, glow, glow?.MainTexture, keys, this);
        }
    }

    private void EnsureIndices(int lines)
    {
        if (indices.Length >= lines * 6) return;
        int capacity = Math.Max(lines, Math.Max(64, indices.Length / 6 * 2));
        indices = new int[capacity * 6];
        for (int q = 0; q < capacity; q++)
            for (int k = 0; k < 6; k++) indices[q * 6 + k] = q * 4 + QuadIndices[k];
    }

    // The quad's corners in the grid's space: (0, w/2), (d, w/2), (d, -w/2), (0, -w/2), turned by the line's angle; the
    // glow is scaled in the line's own frame first.
    private static Vector3 Corner(in LineData data, int k, bool glow)
    {
        float w = (glow ? data.GlowWidth : data.Width) * 0.5f;
        float x = k is 1 or 2 ? data.Length : 0f;
        float y = k is 0 or 1 ? w : -w;
        if (glow)
        {
            x *= data.GlowScale.X;
            y *= data.GlowScale.Y;
        }
        return data.Origin + new Vector3(x * data.Cos - y * data.Sin, x * data.Sin + y * data.Cos, 0f);
    }

    private struct LineData
    {
        public Vector3 Origin;
        public float Cos, Sin, Length, Width, GlowWidth;
        public Vector3 GlowScale;
    }

    private sealed class Row(Material? line, Material? glow, Color32 colour)
    {
        public readonly Material? LineMaterial = line;
        public readonly Material? GlowMaterial = glow;
        // White for a row drawn on its own; its index in red when the rows are drawn together.
        public readonly Color32 Colour = colour;
        public long LineVersion = -1, GlowVersion = -1;
        public LineData[] Lines = new LineData[64];
        public DrawVertex[] LineVertices = new DrawVertex[256];
        public DrawVertex[] GlowVertices = new DrawVertex[256];
        public int Count;
        /// <summary>Lines whose vertices are up to date (new lines are built on their own).</summary>
        public int Built;
        public bool Dirty;

        public void Reserve(int lines)
        {
            if (Lines.Length >= lines) return;
            Array.Resize(ref Lines, lines);
            Array.Resize(ref LineVertices, lines * 4);
            Array.Resize(ref GlowVertices, lines * 4);
        }

        public int Add(in LineData data)
        {
            if (Count == Lines.Length)
            {
                Array.Resize(ref Lines, Count * 2);
                Array.Resize(ref LineVertices, Count * 8);
                Array.Resize(ref GlowVertices, Count * 8);
            }
            Lines[Count] = data;
            return Count++;
        }

        public void Clear()
        {
            Count = 0;
            Built = 0;
            Dirty = false;
        }

        public void Rebuild(in Matrix4x4 toWorld, int from)
        {
            for (int i = from; i < Count; i++)
            {
                ref var data = ref Lines[i];
                for (int k = 0; k < 4; k++)
                {
                    LineVertices[i * 4 + k] = new DrawVertex(Vector3.Transform(Corner(data, k, false), toWorld), QuadUv[k], Colour);
                    GlowVertices[i * 4 + k] = new DrawVertex(Vector3.Transform(Corner(data, k, true), toWorld), QuadUv[k], Colour);
                }
            }
            Built = Count;
            Dirty = false;
        }
    }
}
