using Prismfall.Engine;
using Prismfall.Field;

namespace Prismfall.Bench;

public static partial class BenchCases
{
    /// <summary>Reading the largest committed picture mesh from its bytes (part of every level start).</summary>
    [BenchCase("mesh-read")]
    private static BenchResult MeshRead()
    {
        var dir = Path.Combine(ContentPaths.ResourcesRoot, "Meshes");
        var largest = Directory.GetFiles(dir, "*" + PictureMeshAsset.FileExtension).OrderByDescending(f => new FileInfo(f).Length).First();
        var bytes = File.ReadAllBytes(largest);
        return FrameTimer.Measure(() =>
        {
            if (!PictureMeshAsset.TryRead(bytes, out _, out var error)) throw new InvalidOperationException(error);
        }, warmup: 20, frames: 200);
    }
}
