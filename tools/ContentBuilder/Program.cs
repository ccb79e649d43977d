/*
 * Turns the command line into one of three jobs on the content folder: a play check, a quick look
 * at named pictures, or a full build. All options are read first, so their order rarely matters;
 * then the content root is settled, since each job after that needs it. Play mode comes first and
 * returns, then the picture mode, and only then the full build, which prints its statistics,
 * writes previews if asked, and ends by comparing or writing the content files. ContentBuild.Run
 * prepares the result, while Stale and Write are separate calls that set it against the folder.
 */
using System.Globalization;

namespace Prismfall.ContentBuilder;

/// <summary>
/// dotnet run --project tools/ContentBuilder [-- --check | --preview DIR | --content DIR | --play [RUNS] [--max-runs N] [--seed N] [--noise DEG] [--jobs N] [--level N]...]
/// Rebuilds the picture meshes, the level files, the sounds, the effect files, the content registry's template links and
/// the builder's entries of the "guids" map from content/src.
/// </summary>
public static class Program
{
    /// <summary>
    /// The exit code is 2 for a bad command line or no content folder, 1 for a SourceException or
    /// stale content, and 0 on success. The two play paths pass on whatever code PlayCheck returns.
    /// </summary>
    public static int Main(string[] args)
    {
        bool check = false;
        // Null means no play mode was asked for, so the later steps can tell that apart from a
        // chosen count.
        int? playRuns = null;
        var playLevels = new List<int>();
        int seed = 1;
        float noise = PlayCheck.DefaultAimNoiseDegrees;
        // Half the processors, but at least one: with a single processor 1 / 2 gives 0, which
        // Math.Max lifts to 1.
        int jobs = Math.Max(1, Environment.ProcessorCount / 2);
        bool tune = false;
        int? maxRuns = null;
        string? previewDir = null;
        var onlyPictures = new List<string>();
        string? contentRoot = null;
        for (int i = 0; i < args.Length; i++)
        {
            // A case whose guard fails drops through to default, so a missing or malformed value
            // ends the run with code 2 and names the option, not its value. Repeating --level or
            // --picture adds to a list; repeating another valued option replaces the earlier
            // value.
            switch (args[i])
            {
                case "--check": check = true; break;
                case "--play":
                    playRuns = PlayCheck.DefaultRuns;
                    // The count is optional, so the next argument is consumed only when it is a
                    // positive whole number. In "--play --seed 3" the default count stays and
                    // --seed is read on the next turn of the loop; in "--play 0" the 0 is left
                    // over and rejected as unknown.
                    if (i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int runs) && runs > 0) { playRuns = runs; i++; }
                    break;
                case "--level" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int only):
                    playLevels.Add(only);
                    i++;
                    break;
                // The sign is allowed here, unlike for the counts, so a negative seed is accepted.
                case "--seed" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int s):
                    seed = s;
                    i++;
                    break;
                // The comparison with zero also rejects NaN, and IsFinite rejects infinity, so
                // noise is a finite number of zero or more.
                case "--noise" when i + 1 < args.Length && float.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out float n) && n >= 0f && float.IsFinite(n):
                    noise = n;
                    i++;
                    break;
                case "--jobs" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int j) && j > 0:
                    jobs = j;
                    i++;
                    break;
                // Returns from inside the loop: arguments after these two values are never looked
                // at, and no content root is searched for in this method.
                case "--play-worker" when i + 2 < args.Length && float.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out float workerNoise)
                                          && int.TryParse(args[i + 2], NumberStyles.None, CultureInfo.InvariantCulture, out int mainCount):
                    return PlayCheck.ServeWorker(workerNoise, mainCount);
                case "--max-runs" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int most) && most > 0:
                    maxRuns = most;
                    i++;
                    break;
                case "--tune": tune = true; break;
                case "--preview" when i + 1 < args.Length: previewDir = args[++i]; break;
                case "--picture" when i + 1 < args.Length: onlyPictures.Add(args[++i]); break;
                case "--content" when i + 1 < args.Length: contentRoot = args[++i]; break;
                default:
                    Console.Error.WriteLine($"unknown argument '{args[i]}'");
                    Console.Error.WriteLine("usage: ContentBuilder [--check] [--preview DIR [--picture NAME]...] [--content DIR] [--play [RUNS] [--max-runs N] [--tune] [--seed N] [--noise DEG] [--jobs N] [--level N]...]");
                    return 2;
            }
        }
        contentRoot ??= FindContentRoot();
        if (contentRoot is null)
        {
            Console.Error.WriteLine("no content/src folder found from here upwards; pass --content DIR");
            return 2;
        }

        // --tune on its own switches play mode on with the default count. Doing this after the
        // loop keeps an explicit --play count whichever option came first.
        if (tune) playRuns ??= PlayCheck.DefaultRuns;
        if (playRuns is { } playCount)
        {
            // The committed content as the game reads it: refused when the sources were changed without a rebuild.
            ContentBuild played;
            try { played = ContentBuild.Run(contentRoot); }
            catch (SourceException ex) { Console.Error.WriteLine($"error: {ex.Message}"); return 1; }
            if (played.Stale(contentRoot) is { Count: > 0 } stale)
            {
                Console.Error.WriteLine($"the committed content is stale ({stale.Count} files): run dotnet run --project tools/ContentBuilder first");
                return 1;
            }
            // Without --max-runs the limit is four times the run count, so 50 runs give a limit of
            // 200.
            return PlayCheck.Run(played, contentRoot, new PlayCheck.Options(playCount, seed, noise, jobs, playLevels, tune, maxRuns ?? 4 * playCount));
        }
        // A quick look at a few pictures while drawing them: only their meshes and previews, nothing written to content.
        if (onlyPictures.Count > 0)
        {
            try
            {
                foreach (var name in onlyPictures)
                {
                    var mesh = Mesher.Build(PictureSource.Parse(name, File.ReadAllText(Path.Combine(contentRoot, "src", "pictures", name + ".json")))).Mesh;
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name,-14} {mesh.TriangleCount,5} triangles  {mesh.BoundsSize.X:0}x{mesh.BoundsSize.Y:0} units"));
                    // Without --preview the size line is the whole result for this picture.
                    if (previewDir is null) continue;
                    Directory.CreateDirectory(previewDir);
                    File.WriteAllBytes(Path.Combine(previewDir, $"{name}.png"), Preview.Render(mesh, edges: false));
                }
                return 0;
            }
            catch (SourceException ex)
            {
                Console.Error.WriteLine($"error: {ex.Message}");
                return 1;
            }
        }

        ContentBuild build;
        try
        {
            build = ContentBuild.Run(contentRoot);
        }
        catch (SourceException ex)
        {
            Console.Error.WriteLine($"error: {ex.Message}");
            return 1;
        }

        foreach (var p in build.Pictures)
        {
            // The minimums start at the largest float and the maximum at zero, so the first
            // triangle replaces them.
            float smallest = float.MaxValue, largest = 0f, shortest = float.MaxValue;
            for (int t = 0; t < p.Mesh.TriangleCount; t++)
            {
                float a = p.Mesh.TriangleArea(t);
                smallest = Math.Min(smallest, a);
                largest = Math.Max(largest, a);
                for (int k = 0; k < 3; k++)
                {
                    var u = p.Mesh.Vertices[p.Mesh.Indices[3 * t + k]];
                    // The modulo closes the triangle: for k = 2 the edge runs from corner 2 back
                    // to corner 0.
                    var v = p.Mesh.Vertices[p.Mesh.Indices[3 * t + (k + 1) % 3]];
                    shortest = Math.Min(shortest, (u - v).Length());
                }
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{p.Name,-10} {p.Mesh.TriangleCount,5} triangles {p.Mesh.VertexCount,5} vertices  {p.Mesh.BoundsSize.X:0}x{p.Mesh.BoundsSize.Y:0} units  area {p.Mesh.TotalArea:0}  triangle {smallest:0}..{largest:0}, shortest edge {shortest:0.0}"));
        }

        foreach (var l in build.Levels)
            Console.WriteLine($"{l.Name}  {l.Picture,-13} {l.Bombs,3} bombs, the first included (perfect aim clears it with {l.PerfectBlasts})"
                + (l.LinkedIslandTriangles > 0 ? $"; {l.LinkedIslandTriangles} triangles of detached islands linked to the main body" : ""));

        foreach (var s in build.Sounds)
        {
            double sum = 0, peak = 0;
            foreach (var v in s.Samples) { sum += v * (double)v; peak = Math.Max(peak, Math.Abs(v)); }
            // Dividing by at least 1 keeps an empty sound at 0 instead of 0 / 0.
            double rms = Math.Sqrt(sum / Math.Max(1, s.Samples.Length));
            string seam = s.Definition.Loop && AudioClipSeam(s) is { } seamText ? "  " + seamText : "";
            // The 1e-9 floor keeps the logarithm finite: silence prints as -180 dB, not minus
            // infinity.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{s.Name,-32} {s.Definition.Category,-6} {s.Samples.Length / (double)s.Rate,6:0.00} s  peak {peak:0.000}  rms {20 * Math.Log10(Math.Max(rms, 1e-9)),6:0.0} dB  volume {s.Definition.Volume:0.00}{seam}"));
        }

        // Previews come before the check, so --check together with --preview still writes
        // pictures, but only into the preview folder.
        if (previewDir is not null)
        {
            Directory.CreateDirectory(previewDir);
            foreach (var p in build.Pictures)
            {
                File.WriteAllBytes(Path.Combine(previewDir, $"{p.Name}.png"), Preview.Render(p.Mesh, edges: false));
                File.WriteAllBytes(Path.Combine(previewDir, $"{p.Name}_edges.png"), Preview.Render(p.Mesh, edges: true));
            }
            foreach (var l in build.Levels)
                File.WriteAllBytes(Path.Combine(previewDir, $"{l.Name}_{l.Source}_layout.png"), l.Layout.Render());
            var map = Path.Combine(contentRoot, Levels.MapFile);
            if (File.Exists(map)) File.WriteAllBytes(Path.Combine(previewDir, "GalaxyMap.png"), MapPreview.Render(File.ReadAllText(map)));
            Console.WriteLine($"previews in {Path.GetFullPath(previewDir)}");
        }

        // Returns on both branches, so Write is never reached in check mode; the code 1 lets a
        // script notice stale files.
        if (check)
        {
            var stale = build.Stale(contentRoot);
            if (stale.Count == 0)
            {
                Console.WriteLine($"up to date: {build.Files.Count} files");
                return 0;
            }
            foreach (var s in stale) Console.Error.WriteLine($"stale: {s}");
            Console.Error.WriteLine("run: dotnet run --project tools/ContentBuilder");
            return 1;
        }

        var written = build.Write(contentRoot);
        foreach (var w in written) Console.WriteLine($"wrote {w}");
        Console.WriteLine(written.Count == 0 ? $"nothing changed ({build.Files.Count} files)" : $"{written.Count} of {build.Files.Count} files written");
        return 0;
    }

    /// <summary>
    /// Encodes the samples as a one-channel WAV and reads them back through the engine's AudioClip,
    /// so the seam is measured on the decoded clip. Null, when there is no clip or no measurement,
    /// makes the caller leave the seam text out.
    /// </summary>
    private static string? AudioClipSeam(Audio.BuiltSound s)
    {
        var clip = Prismfall.Engine.Audio.AudioClip.FromBytes(s.Name, Prismfall.Engine.Audio.AudioClip.EncodeWav(s.Samples, 1, s.Rate));
        return clip?.MeasureLoopSeam() is { } seam
            ? string.Create(CultureInfo.InvariantCulture, $"seam jump {seam.Jump:0.0000} (edge step {seam.EdgeStep:0.0000}) {(seam.IsSeamless ? "seamless" : "NOT SEAMLESS")}")
            : null;
    }

    /// <summary>The first folder upwards (from here, then from the program) holding content/src.</summary>
    public static string? FindContentRoot()
    {
        // The working directory and all its parents are tried before the program's own folder, and
        // the nearest match wins. The result is the content folder itself, not its src folder,
        // because callers append "src" or the output paths.
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content");
                if (Directory.Exists(Path.Combine(candidate, "src"))) return candidate;
            }
        return null;
    }
}
