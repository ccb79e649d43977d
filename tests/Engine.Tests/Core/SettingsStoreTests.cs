using System.Text;
using Prismfall.Engine;

namespace Prismfall.Engine.Tests.Core;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "prismfall-tests", Guid.NewGuid().ToString("N"));

    public SettingsStoreTests()
    {
        Directory.CreateDirectory(dir);
        DataPaths.OverrideDirectory = dir;
        SettingsStore.ResetShared();
    }

    public void Dispose()
    {
        SettingsStore.ResetShared();
        DataPaths.OverrideDirectory = null;
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private SettingsStore Fresh() => new(dir);

    private void SaveGood(int gems)
    {
        var s = Fresh();
        s.SetInt("gems", gems);
        s.SetFloat("volume", 0.25f);
        s.SetString("name", "Звезда ★");
        s.Flush();
    }

    [Fact]
    public void ValuesRoundTripThroughTheFile()
    {
        SaveGood(42);
        var s = Fresh();
        Assert.Equal("main", s.LoadedFrom);
        Assert.Equal(42, s.GetInt("gems"));
        Assert.Equal(0.25f, s.GetFloat("volume"));
        Assert.Equal("Звезда ★", s.GetString("name"));
        Assert.Equal(-1, s.GetInt("missing", -1));
        Assert.Equal(7f, s.GetFloat("gems", 7f)); // a key of another kind gives the default
        s.DeleteKey("gems");
        Assert.False(s.HasKey("gems"));
    }

    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "empty", Array.Empty<byte>() },
        { "nul-filled", new byte[512] },
        { "truncated", Encoding.UTF8.GetBytes("{\"format\":1,\"ints\":{\"gems\":5") },
        { "unparsable", Encoding.UTF8.GetBytes("not json at all") },
        { "bom", new byte[] { 0xEF, 0xBB, 0xBF }.Concat(Encoding.UTF8.GetBytes("{\"format\":1,\"ints\":{\"gems\":9}}")).ToArray() },
        { "wrong-shape", Encoding.UTF8.GetBytes("[1,2,3]") },
        { "wrong-type", Encoding.UTF8.GetBytes("{\"format\":1,\"ints\":{\"gems\":\"many\"}}") },
        { "duplicate-key", Encoding.UTF8.GetBytes("{\"format\":1,\"ints\":{\"gems\":1,\"gems\":2}}") },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void ADamagedFileFallsBackToTheBackupWithOneLogLine(string kind, byte[] damaged)
    {
        SaveGood(10);
        SaveGood(20); // the first good file becomes the backup
        File.WriteAllBytes(Path.Combine(dir, SettingsStore.FileName), damaged);

        var lines = new List<string>();
        void OnLog(LogLevel level, string message) { if (message.Contains("damaged")) lines.Add(message); }
        Log.MessageLogged += OnLog;
        try
        {
            var s = Fresh();
            Assert.Equal("backup", s.LoadedFrom);
            Assert.Equal(10, s.GetInt("gems"));
        }
        finally { Log.MessageLogged -= OnLog; }
        Assert.Single(lines);
        Assert.True(kind.Length > 0);
    }

    [Fact]
    public void NoUsableFileStartsEmptyAndADamagedMainNeverOverwritesAGoodBackup()
    {
        File.WriteAllBytes(Path.Combine(dir, SettingsStore.FileName), new byte[16]);
        var s = Fresh();
        Assert.Equal("none", s.LoadedFrom);
        Assert.Empty(s.Keys);

        SaveGood(5);
        SaveGood(6);
        File.WriteAllText(Path.Combine(dir, SettingsStore.FileName), "{{{");
        var t = Fresh();
        Assert.Equal(5, t.GetInt("gems"));
        t.SetInt("gems", 7);
        t.Flush(); // the damaged main must not become the backup
        Assert.Equal(7, new SettingsStore(dir).GetInt("gems"));
        Assert.Equal(5, ReadBackupGems(t));
    }

    private static int ReadBackupGems(SettingsStore s)
    {
        File.Copy(s.BackupPath, s.FilePath, overwrite: true);
        return new SettingsStore(s.Directory).GetInt("gems");
    }

    [Fact]
    public void AProcessKilledBetweenWritingTheTemporaryFileAndRenamingItLosesNothing()
    {
        SaveGood(30);
        // What a kill at that moment leaves: a complete or partial temporary file next to the intact old file.
        File.WriteAllText(Path.Combine(dir, SettingsStore.FileName + ".tmp"), "{\"format\":1,\"ints\":{\"gems\":9");
        var s = Fresh();
        Assert.Equal(30, s.GetInt("gems"));
        s.SetInt("gems", 31);
        s.Flush();
        Assert.Equal(31, Fresh().GetInt("gems"));
        Assert.False(File.Exists(Path.Combine(dir, SettingsStore.FileName + ".tmp")));
    }

    [Fact]
    public void SavesAskedForInOneFrameAreWrittenOnceAtItsEnd()
    {
        using var host = new HeadlessHost();
        var path = Path.Combine(dir, SettingsStore.FileName);
        Prefs.SetInt("a", 1);
        Prefs.Save();
        Prefs.SetInt("b", 2);
        Prefs.Save();
        Assert.False(File.Exists(path));
        host.Step();
        Assert.True(File.Exists(path));
        var written = File.GetLastWriteTimeUtc(path);
        host.Step();
        Assert.Equal(written, File.GetLastWriteTimeUtc(path)); // nothing new asked: nothing written
        SettingsStore.ResetShared();
        Assert.Equal(2, Prefs.GetInt("b"));
    }
}
