/*
 * Exercises the PNG codec, resource loading, procedural sprites, materials, gradients and texture
 * blur. Most tests build small objects in memory and compare what comes back. Two write to a
 * temporary folder and delete it in a finally block, and one of them also swaps the static content
 * root, which it must put back for later tests. BlurTests instead listens to the render fixture's
 * recorder and checks the list of blits that one blur call executes.
 */
using System.Numerics;
using Prismfall.Engine;

namespace Prismfall.Engine.Tests.Rendering;

public sealed class AssetTests
{
    [Fact]
    public void PngRoundTripsAndDamagedFilesAreRefused()
    {
        var tex = new Texture2D(3, 2);
        tex.SetPixel(0, 0, new Color32(255, 0, 0, 255));   // bottom-left
        tex.SetPixel(2, 1, new Color32(0, 0, 255, 128));   // top-right
        var bytes = Png.Encode(tex);
        var back = Png.Decode(bytes);
        Assert.Equal(3, back.Width);
        Assert.Equal(2, back.Height);
        Assert.Equal(new Color32(255, 0, 0, 255), back.GetPixel(0, 0));
        Assert.Equal(new Color32(0, 0, 255, 128), back.GetPixel(2, 1));
        // The two checked pixels could pass with the rest wrong, so the whole array is compared as
        // well.
        Assert.Equal(tex.Pixels, back.Pixels);

        // Half a file still starts with a valid signature but ends early; three bytes are too few
        // even for the eight-byte signature. Both must surface as InvalidDataException.
        Assert.Throws<InvalidDataException>(() => Png.Decode(bytes.AsSpan(0, bytes.Length / 2).ToArray()));
        Assert.Throws<InvalidDataException>(() => Png.Decode(new byte[] { 1, 2, 3 }));
    }

    [Theory]
    [InlineData("under-a-file")]
    [InlineData("a-folder")]
    [InlineData("empty")]
    public void APngFileThatCannotBeWrittenGivesOneLineNotAnException(string kind)
    {
        var dir = Directory.CreateTempSubdirectory("prismfall-png");
        try
        {
            // An ordinary file stands where the first case needs a folder, so neither the folder
            // nor the picture below it can be created.
            var blocker = Path.Combine(dir.FullName, "file.txt");
            File.WriteAllText(blocker, "x");
            string path = kind switch
            {
                "under-a-file" => Path.Combine(blocker, "shot.png"),
                "a-folder" => dir.FullName,
                _ => string.Empty,
            };
            Assert.False(Png.TryWriteFile(path, new Texture2D(2, 2), out var error));
            Assert.False(string.IsNullOrWhiteSpace(error));
            Assert.DoesNotContain('\n', error);

            // A folder that does not exist yet is made.
            var fine = Path.Combine(dir.FullName, "new", "shot.png");
            // The same error variable is reused, so the null check below proves that success
            // overwrites the earlier message.
            Assert.True(Png.TryWriteFile(fine, new Texture2D(2, 2), out error));
            Assert.Null(error);
            Assert.Equal(2, Png.Decode(File.ReadAllBytes(fine)).Width);
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void PngChunksCarryTheStandardChecksum()
    {
        // Our reader skips checksums; other viewers refuse a file whose chunks do not match. Every IEND ends the same.
        var bytes = Png.Encode(new Texture2D(1, 1));
        // The last 12 bytes are a zero length, the type and the checksum. The checksum covers the
        // type and the data, and IEND has no data, so its four bytes are constant.
        Assert.Equal(new byte[] { 0, 0, 0, 0, (byte)'I', (byte)'E', (byte)'N', (byte)'D', 0xAE, 0x42, 0x60, 0x82 }, bytes[^12..]);
    }

    [Fact]
    public void MissingOrDamagedContentGivesNullNotACrash()
    {
        var dir = Directory.CreateTempSubdirectory("prismfall-tex");
        var oldRoot = ContentPaths.Root;
        try
        {
            Directory.CreateDirectory(Path.Combine(dir.FullName, "Resources", "Sprites"));
            // The first four bytes match the PNG signature, then the file goes wrong and stops at
            // six, so the file is found but cannot be decoded.
            File.WriteAllBytes(Path.Combine(dir.FullName, "Resources", "Sprites", "broken.png"), new byte[] { 137, 80, 78, 71, 0, 0 });
            ContentPaths.Root = dir.FullName;
            // Cleared after the root changes, so that the loads below look in the temporary folder
            // and not at earlier results.
            Resources.ClearCache();
            Assert.Null(Resources.Load<Texture2D>("Sprites/broken"));
            Assert.Null(Resources.Load<Sprite>("Sprites/missing"));
            Assert.Null(Resources.Load<Font>("Fonts/missing"));
        }
        finally
        {
            // The root is restored before the cache is cleared and the folder deleted, so later
            // tests neither look in a deleted folder nor see what was loaded from it.
            ContentPaths.Root = oldRoot;
            Resources.ClearCache();
            dir.Delete(true);
        }
    }

    [Theory]
    [InlineData("Circle")]
    [InlineData("Ring")]
    [InlineData("RoundedRect")]
    [InlineData("Star")]
    [InlineData("Gem")]
    [InlineData("Icon/Play")]
    [InlineData("Icon/Close")]
    [InlineData("Icon/Heart")]
    public void ProceduralShapesAreClearAtTheCornersAndSolidWhereTheShapeIs(string name)
    {
        var s = ProceduralArt.Get(name)!;
        var t = (Texture2D)s.Texture;
        Assert.Equal(0, t.GetPixel(0, 0).A);
        Assert.Equal(0, t.GetPixel(t.Width - 1, t.Height - 1).A);
        int solid = 0;
        // Only full alpha counts; partly covered edge pixels do not. More than a tenth of the area
        // must be solid: a 256 × 256 texture would need over 6553 pixels.
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
                if (t.GetPixel(x, y).A == 255) solid++;
        Assert.True(solid > t.Width * t.Height / 10, $"{name}: {solid} solid pixels");
        // A second request by the same name must return the same sprite object, not draw the shape
        // again.
        Assert.Same(s, ProceduralArt.Get(name));
    }

    [Fact]
    public void RingIsHollowAndRoundedRectSlicesByItsCorners()
    {
        var ring = (Texture2D)ProceduralArt.Get("Ring")!.Texture;
        // The first pixel lies in the hole, and the one 112 rows above it lies in the band.
        Assert.Equal(0, ring.GetPixel(128, 128).A);
        Assert.Equal(255, ring.GetPixel(128, 240).A);
        var rr = ProceduralArt.Get("RoundedRect")!;
        Assert.NotEqual(Vector4.Zero, rr.Border);
        Assert.Null(ProceduralArt.Get("NoSuchShape"));
    }

    /// <summary>
    /// Two materials draw alike (and so may share a batch) only when the shader, blend, aliases and every value but the
    /// main texture are the same, bit for bit; "b" starts as a copy of "a" and each case changes one thing.
    /// </summary>
    [Theory]
    [InlineData("copy", true)]
    [InlineData("main texture", true)]
    [InlineData("values set in another order", true)]
    [InlineData("changed and changed back", true)]
    [InlineData("array written in place alike", true)]
    [InlineData("colour", false)]
    [InlineData("minus zero", false)]
    [InlineData("array value", false)]
    [InlineData("array length", false)]
    [InlineData("alias", false)]
    [InlineData("blend", false)]
    [InlineData("shader", false)]
    [InlineData("another texture", false)]
    [InlineData("one more value", false)]
    public void MaterialsDrawAlikeOnlyWithEveryValueTheSame(string change, bool alike)
    {
        var a = new Material(Shader.Find(Shader.ShineName)) { MainTexture = new Texture2D(4, 4) };
        a.SetColor("_Color", new Color(0.5f, 0.25f, 1f));
        a.SetFloat("_Progress", 0f);
        a.SetPropertyAlias("_ShineProgress", "_Progress");
        a.SetFloatArray("_Rows", new[] { 1f, 2f });
        a.SetTexture("_Mask", Texture2D.WhiteTexture);
        var b = new Material(a);
        // The copy must match before anything changes, or a false result below would prove
        // nothing. The "copy" case has no branch in the switch and simply repeats this check.
        Assert.True(a.DrawsLike(b));
        switch (change)
        {
            case "main texture": b.MainTexture = new Texture2D(8, 8); break;
            case "values set in another order":
                // Rebuilt from the shader with the setters called in reverse. The main texture is
                // not set, which must not matter.
                b = new Material(a.Shader);
                b.SetTexture("_Mask", Texture2D.WhiteTexture);
                b.SetFloatArray("_Rows", new[] { 1f, 2f });
                b.SetPropertyAlias("_ShineProgress", "_Progress");
                b.SetFloat("_Progress", 0f);
                b.SetColor("_Color", new Color(0.5f, 0.25f, 1f));
                break;
            // The middle check shows that the change was noticed, so a comparison remembered from
            // before cannot pass.
            case "changed and changed back": b.SetFloat("_Progress", 0.5f); Assert.False(a.DrawsLike(b)); b.SetFloat("_Progress", 0f); break;
            // The getter hands out the material's own array, so writing an element changes the
            // material without a setter call. Both sides get the same write and must still match.
            case "array written in place alike": b.GetFloatArray("_Rows")![1] = 3f; a.GetFloatArray("_Rows")![1] = 3f; break;
            case "colour": b.SetColor("_Color", new Color(0.5f, 0.25f, 0.999f)); break;
            // -0f == 0f is true for floats, but the sign bit differs, so this case fails if values
            // are compared with ==.
            case "minus zero": b.SetFloat("_Progress", -0f); break;
            case "array value": b.GetFloatArray("_Rows")![1] = 3f; break;
            // The first two elements agree and the extra one is zero, so only the length tells the
            // arrays apart.
            case "array length": b.SetFloatArray("_Rows", new[] { 1f, 2f, 0f }); break;
            case "alias": b.SetPropertyAlias("_ShineProgress", "_Other"); break;
            case "blend": b.Blend = BlendMode.Additive; break;
            case "shader": b.Shader = Shader.Unlit; break;
            case "another texture": b.SetTexture("_Mask", new Texture2D(4, 4)); break;
            // A value set to zero is not the same as a value never set.
            case "one more value": b.SetFloat("_Extra", 0f); break;
        }
        // Asked both ways round, because a value held by only one material could be missed when
        // walking the other's values.
        Assert.Equal(alike, a.DrawsLike(b));
        Assert.Equal(alike, b.DrawsLike(a));
    }

    [Fact]
    public void MaterialCopiesAreIndependentAndAliasesRedirectUniforms()
    {
        var a = new Material(Shader.Find(Shader.ShineName));
        a.SetFloat("_Progress", 0.25f);
        a.SetVector("_Centre", new Vector4(1, 2, 3, 4));
        a.SetPropertyAlias("_ShineProgress", "_Progress");
        a.SetFloatArray("_GaussCoeffs", new[] { 1f, 2f });
        var b = new Material(a);
        b.SetFloat("_Progress", 0.75f);
        // Written in place: the copy must own its array, or the 1 expected in the first material
        // would become 9.
        b.GetFloatArray("_GaussCoeffs")![0] = 9f;
        Assert.Equal(0.25f, a.GetFloat("_Progress"));
        Assert.Equal(0.75f, b.GetFloat("_Progress"));
        Assert.Equal(1f, a.GetFloatArray("_GaussCoeffs")![0]);
        Assert.Equal("_Progress", b.ResolveUniform("_ShineProgress"));
        // A name without an alias resolves to itself.
        Assert.Equal("_ShineCenter", b.ResolveUniform("_ShineCenter"));
        // The colour reads as white when none was set, and reading it does not add the property.
        Assert.Equal(Color.White, b.Color);
        Assert.False(b.HasProperty("_Color"));
        Assert.Same(Shader.Unlit, Shader.Find("No/Such/Shader"));
    }

    [Fact]
    public void GradientBlendsColourAndAlphaKeys()
    {
        var g = new Gradient();
        g.SetKeys(new[] { new GradientColorKey(Color.Red, 0f), new GradientColorKey(Color.Blue, 0.5f) },
            new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f) });
        Assert.Equal(new Color(1, 0, 0, 1), g.Evaluate(-1f));
        // Colour and alpha have separate keys. At 0.25 the colour is halfway from red at 0 to blue
        // at 0.5, while alpha is a quarter of the way from 1 to 0, giving 0.75.
        Assert.Equal(new Color(0.5f, 0, 0.5f, 0.75f), g.Evaluate(0.25f));
        // Past the last colour key at 0.5 the blue holds, while alpha runs on to its own key at 1.
        Assert.Equal(new Color(0, 0, 1, 0), g.Evaluate(1f));
    }
}

public sealed class BlurTests : IDisposable
{
    private readonly RenderFixture fx = new();
    public void Dispose() => fx.Dispose();

    [Fact]
    public void BlurHalvesDownBlursInTwoPassesAndComesBackUp()
    {
        var blits = new List<(int w, int h, int pass, bool blur)>();
        // Set before the blur runs, since blits are noted as they execute. Passes of other kinds
        // are left out.
        fx.Recorder.Executed = l =>
        {
            foreach (var p in l.Passes)
                if (p.Kind == DrawPassKind.Blit)
                    blits.Add((p.Target!.Width, p.Target.Height, p.ShaderPass, p.Material?.Shader.Name == Shader.BlurName));
        };
        var src = new RenderTexture(400, 200);
        var dst = new RenderTexture(400, 200);
        TextureBlur.Blur(src, dst, 2);
        // 400 × 200 is halved twice to 100 × 50, blurred there with shader passes 0 and 1, then
        // doubled twice. Only the two middle blits use the blur shader.
        Assert.Equal(new[]
        {
            (200, 100, 0, false), (100, 50, 0, false),
            (100, 50, 0, true), (100, 50, 1, true),
            (200, 100, 0, false), (400, 200, 0, false),
        }, blits);
        var k = TextureBlur.GaussianKernel(8, 3.2f);
        // The kernel holds one side only: the centre weight counts once and each other weight
        // twice, and together they must make 1 or the blur would change brightness.
        Assert.Equal(1f, k[0] + 2 * k.Skip(1).Sum(), 4);
        Assert.True(k[0] > k[7]);
    }
}
