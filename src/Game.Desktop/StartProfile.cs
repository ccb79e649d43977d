using System.Runtime;

namespace Prismfall.Desktop;

/// <summary>
/// The runtime's start-up profile: the methods a start had to compile as it ran (generic code over the game's own
/// types, which the ahead-of-time image cannot hold) are written down when the game quits, and the next start has
/// them compiled on a spare core before the main thread asks for them. The profile lives in the data folder's cache;
/// a first start, or the first after the game was updated, takes the one the publish recorded beside the game.
/// </summary>
public static class StartProfile
{
    public const string FileName = "start.jitprofile";

    /// <summary>Why the profile could not be used this run (null: it is in use, or nothing needed saying).</summary>
    public static string? Problem { get; private set; }

    public static string Folder => Path.Combine(DataPaths.DataDirectory, "cache");

    /// <summary>Starts playing the last profile and recording this run's.</summary>
    public static void Begin()
    {
        try
        {
            var folder = Folder;
            Prepare(folder, Path.Combine(AppContext.BaseDirectory, FileName));
            ProfileOptimization.SetProfileRoot(folder);
            ProfileOptimization.StartProfile(FileName);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Problem = $"Start-up profile not used (the start compiles as it goes): {ex.Message}";
        }
    }

    /// <summary>Makes the cache folder and puts the shipped profile in it unless the one there is newer.</summary>
    public static void Prepare(string folder, string shipped)
    {
        Directory.CreateDirectory(folder);
        var own = Path.Combine(folder, FileName);
        // A profile of an older build names methods this one may not have: the shipped one is newer then.
        if (File.Exists(shipped) && (!File.Exists(own) || File.GetLastWriteTimeUtc(shipped) > File.GetLastWriteTimeUtc(own)))
            File.Copy(shipped, own, true);
    }
}
