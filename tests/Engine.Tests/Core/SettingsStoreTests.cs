/*
 * Exercises the file-backed settings store: round trips, the exact text written, recovery from
 * damaged files, failing saves, and saves put off to the frame's end or to a worker. Every test
 * instance has its own temporary folder, and most tests write with one store and read with a new
 * one on that folder, so they see what reached the disk. The data folder override, the shared
 * store, the worker switch and the log event are static, so whatever a test changes there has to
 * be put back. A save keeps a main file and a backup, and many tests damage or replace one of them
 * to see which is read.
 */
using System.Text;
using Prismfall.Engine;

namespace Prismfall.Engine.Tests.Core;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "prismfall-tests", Guid.NewGuid().ToString("N"));

    public SettingsStoreTests()
    {
        Directory.CreateDirectory(dir);
        // The override comes before the reset, so that the shared store behind Prefs is next
        // opened in this test's folder.
        DataPaths.OverrideDirectory = dir;
        SettingsStore.ResetShared();
    }

    public void Dispose()
    {
        SettingsStore.ResetShared();
        DataPaths.OverrideDirectory = null;
        // A folder that cannot be removed because of an I/O error is left behind and does not fail
        // the test.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Opens a separate store that shares no memory with earlier ones, so its values come from the
    /// files.
    /// </summary>
    private SettingsStore Fresh() => new(dir);

    /// <summary>
    /// Saves one key of each kind. It loads what is there first, so a second call changes gems and
    /// keeps the rest. 0.25 is exact in binary, and the name is outside ASCII, so both can be
    /// compared for equality after the trip through the file.
    /// </summary>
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

    // A date re-stored every second in play made a new text each time; the file must read as the text always did.
    [Fact]
    public void ANumberKeptAsTextIsWrittenAsItsTextAndSetAgainWithoutAllocating()
    {
        // Writes the reference file through the plain text setter. The number setter must later
        // produce the same file.
        var asText = Fresh();
        asText.SetString("start", "-8584570683853775808");
        asText.Flush();
        string written = File.ReadAllText(asText.FilePath);

        var s = Fresh();
        s.DeleteKey("start");
        // The first set creates the entry outside the measured stretch, so only replacing an
        // existing number is held to zero bytes.
        s.SetNumberText("start", 42);
        // This counter covers the current thread only and does not fall when garbage is collected,
        // so a difference of zero means that nothing was allocated.
        long before = GC.GetAllocatedBytesForCurrentThread();
        s.SetNumberText("start", -8584570683853775808);
        Assert.True(s.TryGetNumber("start", out long read));
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(-8584570683853775808, read);
        // Read as text only after the measurement, because making the string may allocate.
        Assert.Equal("-8584570683853775808", s.GetString("start"));
        s.Flush();
        Assert.Equal(written, File.ReadAllText(s.FilePath));

        var again = Fresh();
        Assert.True(again.TryGetNumber("start", out read));
        Assert.Equal(-8584570683853775808, read);
        again.SetString("start", "not a number");
        // A text that does not parse and a missing key both give false, not an exception or a zero
        // taken for a real value.
        Assert.False(again.TryGetNumber("start", out _));
        Assert.False(again.TryGetNumber("missing", out _));
    }

    // A level's end sets its flags and counters: each set boxed its number anew.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-1)]
    [InlineData(255)]
    public void ASmallNumberIsSetWithoutAllocating(int value)
    {
        var s = Fresh();
        // Creates the key with a value that none of the cases uses, so the measured call replaces
        // an entry and the read-back cannot pass on the old number.
        s.SetInt("flag", 7);
        long before = GC.GetAllocatedBytesForCurrentThread();
        s.SetInt("flag", value);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The default 42 is none of the tested values, so a lost key would show, even in the case
        // of 0.
        Assert.Equal(value, s.GetInt("flag", 42));
        // A larger number must still be stored correctly; no allocation limit is checked for it.
        s.SetInt("flag", 100_000);
        Assert.Equal(100_000, s.GetInt("flag"));
    }

    [Fact]
    public void ASaveWritesTheFileAsEarlierBuildsDidAndASecondSaveAllocatesLittle()
    {
        var s = Fresh();
        s.SetString("name", "Звезда <★> & \"x\"");
        // b is set before a, so the sorted order in the file has to come from the writer. The name
        // holds characters that the default JSON encoder escapes, and NaN has no JSON number form,
        // so the store must match both the escapes and the quoted text.
        s.SetInt("b", -3);
        s.SetInt("a", 7);
        s.SetFloat("nan", float.NaN);
        s.SetFloat("third", 1f / 3f);
        s.Flush();
        // The text the earlier builds wrote (and older files hold): keys sorted, floats as round-trip text.
        var earlier = new System.Text.Json.Nodes.JsonObject
        {
            ["format"] = 1,
            ["ints"] = new System.Text.Json.Nodes.JsonObject { ["a"] = 7, ["b"] = -3 },
            ["floats"] = new System.Text.Json.Nodes.JsonObject { ["nan"] = "NaN", ["third"] = (1f / 3f).ToString("R", System.Globalization.CultureInfo.InvariantCulture) },
            ["strings"] = new System.Text.Json.Nodes.JsonObject { ["name"] = "Звезда <★> & \"x\"" },
        }.ToJsonString();
        Assert.Equal(earlier, File.ReadAllText(s.FilePath));
        Assert.Equal(earlier, File.ReadAllText(s.BackupPath));

        // Going from 7 to 8 keeps the text the same length, so the buffer filled by the first save
        // is large enough for the second.
        s.SetInt("a", 8);
        long before = GC.GetAllocatedBytesForCurrentThread();
        s.Flush();
        // The file streams' own objects only: the text goes through the kept buffer.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 2048);
        Assert.Equal(8, Fresh().GetInt("a"));
    }

    /// <summary>
    /// Contents that must be refused as a whole, not read in part. Some hold a gems value that a
    /// lenient reader could pick up: 5 in the truncated one, 9 behind the byte order mark. The
    /// tests expect 20 or no keys, so such a reading would show. The underscore marks the place
    /// where a raw invalid byte is put in after encoding, and therefore may occur only once in its
    /// text. The doubled backslashes leave the surrogate escapes for the JSON reader to meet.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "empty", Array.Empty<byte>() },
        { "nul-filled", new byte[512] },
        { "truncated", Encoding.UTF8.GetBytes("{\"format\":1,\"ints\":{\"gems\":5") },
        { "unparsable", Encoding.UTF8.GetBytes("not json at all") },
        { "bom", new byte[] { 0xEF, 0xBB, 0xBF }.Concat(Encoding.UTF8.GetBytes("{\"format\":1,\"ints\":{\"gems\":9}}")).ToArray() },
        { "wrong-shape", Encoding.UTF8.GetBytes("[1,2,3]") },
        { "no-format", Encoding.UTF8.GetBytes("{\"ints\":{\"gems\":5}}") },
        { "format-as-text", Encoding.UTF8.GetBytes("{\"format\":\"1\",\"ints\":{\"gems\":5}}") },
        { "a-bare-number", Encoding.UTF8.GetBytes("7") },
        // Bytes and escapes that do not decode to text: in a key, in a section's key, in a value.
        { "invalid-utf8-key", Encoding.ASCII.GetBytes("{\"format\":1,\"_\":0}").Select(b => b == (byte)'_' ? (byte)0x86 : b).ToArray() },
        { "invalid-utf8-value", Encoding.ASCII.GetBytes("{\"format\":1,\"strings\":{\"name\":\"_\"}}").Select(b => b == (byte)'_' ? (byte)0xFF : b).ToArray() },
        { "lone-surrogate-key", Encoding.UTF8.GetBytes("{\"format\":1,\"ints\":{\"\\ud800\":5}}") },
        { "lone-surrogate-value", Encoding.UTF8.GetBytes("{\"format\":1,\"strings\":{\"name\":\"\\udc00x\"}}") },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void ADamagedFileFallsBackToTheBackupWithOneLogLine(string kind, byte[] damaged)
    {
        SaveGood(10);
        // With 10 saved first and 20 second, reading 20 from the backup shows that it holds the
        // latest save and not the one before.
        SaveGood(20); // the backup is written with the main file
        File.WriteAllBytes(Path.Combine(dir, SettingsStore.FileName), damaged);

        var lines = new List<string>();
        void OnLog(LogLevel level, string message) { if (message.Contains("damaged")) lines.Add(message); }
        // The log event is static, so the handler is removed in the finally block even when an
        // assertion throws.
        Log.MessageLogged += OnLog;
        try
        {
            var s = Fresh();
            Assert.Equal("backup", s.LoadedFrom);
            Assert.Equal(20, s.GetInt("gems"));
        }
        finally { Log.MessageLogged -= OnLog; }
        Assert.Single(lines);
        // The kind only labels the case in the test results; this check is its one use here.
        Assert.True(kind.Length > 0);
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void ADamagedFileWithNoUsableBackupIsKeptBesideBeforeStartingEmpty(string kind, byte[] damaged)
    {
        File.WriteAllBytes(Path.Combine(dir, SettingsStore.FileName), damaged);
        // The backup is cut off in the middle of its JSON, so neither file can be loaded.
        File.WriteAllText(Path.Combine(dir, SettingsStore.FileName + ".bak"), "{\"format\":1,\"ints\":");

        var lines = Capture(() =>
        {
            var s = Fresh();
            Assert.Equal("none", s.LoadedFrom);
            Assert.Empty(s.Keys);
            s.SetInt("gems", 1);
            // This save replaces the damaged main file. The bytes compared below can therefore
            // only come from the copy set aside.
            s.Flush();
        });
        Assert.Equal(damaged, File.ReadAllBytes(Path.Combine(dir, SettingsStore.FileName + ".damaged")));
        Assert.Equal(1, Fresh().GetInt("gems"));
        // Two unreadable files still give one line for the load and the save together, and it
        // names the copy that was kept.
        var line = Assert.Single(lines);
        Assert.Contains(SettingsStore.FileName + ".damaged", line.Message);
        Assert.True(kind.Length > 0);
    }

    [Fact]
    public void ADamagedMainNeverOverwritesAGoodBackup()
    {
        SaveGood(5);
        // Only the main file is damaged, so the store loads 5 from the backup. The next save must
        // leave 7 in both files.
        File.WriteAllText(Path.Combine(dir, SettingsStore.FileName), "{{{");
        var t = Fresh();
        Assert.Equal(5, t.GetInt("gems"));
        t.SetInt("gems", 7);
        t.Flush();
        Assert.Equal(7, new SettingsStore(dir).GetInt("gems"));
        Assert.Equal(7, ReadBackupGems(t));
    }

    /// <summary>
    /// A file that is readable as a whole but holds entries this store cannot take: what each entry gives, as
    /// "key=value" pairs in key order, and how many lines the load logs.
    /// </summary>
    public static TheoryData<string, string, string, int> BadEntries => new()
    {
        { "an int as text", "{\"format\":1,\"ints\":{\"level\":\"abc\",\"gems\":3}}", "gems=3", 1 },
        { "an int beyond 32 bits", "{\"format\":1,\"ints\":{\"level\":1e30,\"gems\":3}}", "gems=3", 1 },
        { "an int with a fraction", "{\"format\":1,\"ints\":{\"level\":2.5,\"gems\":3}}", "gems=3", 1 },
        { "an int as null", "{\"format\":1,\"ints\":{\"level\":null,\"gems\":3}}", "gems=3", 1 },
        { "whole ints in other number forms", "{\"format\":1,\"ints\":{\"level\":4.0,\"gems\":1E+2}}", "gems=100 level=4", 0 },
        { "a float as a word", "{\"format\":1,\"floats\":{\"volume\":\"loud\",\"pitch\":\"0.5\"}}", "pitch=0.5", 1 },
        { "a float beyond its range", "{\"format\":1,\"floats\":{\"volume\":\"1e39\",\"pitch\":\"0.5\"}}", "pitch=0.5", 1 },
        { "a float as a bare number", "{\"format\":1,\"floats\":{\"volume\":0.25}}", "volume=0.25", 0 },
        { "a float stored as infinity", "{\"format\":1,\"floats\":{\"volume\":\"-Infinity\"}}", "volume=-Infinity", 0 },
        { "a text as a number", "{\"format\":1,\"strings\":{\"name\":5,\"city\":\"Oslo\"}}", "city=Oslo", 1 },
        { "a section of the wrong kind", "{\"format\":1,\"ints\":[1,2],\"strings\":{\"city\":\"Oslo\"}}", "city=Oslo", 1 },
        { "a repeated key", "{\"format\":1,\"ints\":{\"gems\":1,\"level\":2,\"gems\":5}}", "gems=5 level=2", 1 },
        { "one key in two sections", "{\"format\":1,\"ints\":{\"gems\":1},\"strings\":{\"gems\":\"many\",\"city\":\"Oslo\"}}", "city=Oslo gems=many", 1 },
        { "two bad entries", "{\"format\":1,\"ints\":{\"a\":\"x\",\"b\":\"y\",\"gems\":3}}", "gems=3", 2 },
    };

    [Theory]
    [MemberData(nameof(BadEntries))]
    public void ABadEntryCostsOnlyItself(string kind, string json, string expected, int logLines)
    {
        File.WriteAllText(Path.Combine(dir, SettingsStore.FileName), json);
        SettingsStore? s = null;
        var lines = Capture(() => s = Fresh());
        Assert.Equal("main", s!.LoadedFrom);
        Assert.Equal(expected, Describe(s));
        Assert.Equal(logLines, lines.Count);
        Assert.All(lines, l => Assert.Equal(LogLevel.Warning, l.Level));

        // What was kept survives the next save, and the dropped entries are not reported again.
        s.Flush();
        var again = Capture(() => s = Fresh());
        Assert.Equal(expected, Describe(s!));
        Assert.Empty(again);
        Assert.True(kind.Length > 0);
    }

    /// <summary>
    /// Finds each key's kind by asking with a default that the tables do not use, as a key of
    /// another kind gives the default. For gems=3 the text query returns "\0", so the int query is
    /// tried and gives 3. What fits neither is read as a float. Table values must therefore avoid
    /// "\0" and int.MinValue.
    /// </summary>
    private static string Describe(SettingsStore s) => string.Join(" ", s.Keys.Order(StringComparer.Ordinal).Select(k =>
    {
        if (s.GetString(k, "\0") != "\0") return k + "=" + s.GetString(k);
        if (s.GetInt(k, int.MinValue) != int.MinValue) return k + "=" + s.GetInt(k);
        return k + "=" + s.GetFloat(k).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }));

    [Fact]
    public void ASaveReplacesTheBackupWholeInsteadOfWritingIntoIt()
    {
        SaveGood(1);
        SaveGood(2);
        var s = Fresh();
        s.SetInt("gems", 3);
        // Whoever holds the old backup (a kill half-way through writing it is the same moment seen from outside) must
        // find it complete: the new backup arrives by a rename, as the main file does.
        using (var held = new FileStream(s.BackupPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
        {
            // Both reads use the same open handle. Writing into the file would change what it
            // sees, whereas a rename leaves it on the old file. Sharing for delete is what lets
            // Windows replace the file while it is held.
            var before = ReadAll(held);
            s.Flush();
            Assert.Equal(before, ReadAll(held));
        }
        Assert.Equal(3, Fresh().GetInt("gems"));
        Assert.Equal(3, ReadBackupGems(s)); // the backup holds what was just saved
        Assert.False(File.Exists(s.BackupPath + ".tmp"));
    }

    private static byte[] ReadAll(FileStream fs)
    {
        // The previous read left the position at the end, so without this rewind the second copy
        // would be empty.
        fs.Position = 0;
        using var copy = new MemoryStream();
        fs.CopyTo(copy);
        return copy.ToArray();
    }

    /// <summary>A data folder that cannot be written, as the test process (which may be root) meets one.</summary>
    public static TheoryData<string> UnwritablePlaces => new() { "settings.json is a folder", "the data folder is under a file" };

    [Theory]
    [MemberData(nameof(UnwritablePlaces))]
    public void AnUnwritablePlaceIsToldOnceAtLoadAndFailingSavesAreCountedNotLogged(string place)
    {
        // Neither case depends on file permissions, which would not stop root. Either a folder
        // sits where the settings file belongs, or the data folder's parent is an ordinary file,
        // so the folder cannot be created.
        string storeDir = dir;
        if (place == "settings.json is a folder") Directory.CreateDirectory(Path.Combine(dir, SettingsStore.FileName));
        else
        {
            File.WriteAllText(Path.Combine(dir, "blocker"), "");
            storeDir = Path.Combine(dir, "blocker", "data");
        }

        SettingsStore? s = null;
        // The constructor must not throw here: it reports one error and leaves a store that works
        // in memory.
        var atLoad = Capture(() => s = new SettingsStore(storeDir));
        Assert.Equal(LogLevel.Error, Assert.Single(atLoad).Level);

        // All five saves fail, but they share a single error line; FailedSaves carries the full
        // count.
        var atSave = Capture(() =>
        {
            for (int i = 0; i < 5; i++)
            {
                s!.SetInt("gems", i);
                s.Flush();
            }
        });
        var line = Assert.Single(atSave);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Equal(5, s!.FailedSaves);
        Assert.Equal(4, s.GetInt("gems")); // the values are still there for the rest of the run
    }

    /// <summary>
    /// Runs the action and returns what was logged meanwhile at Warning or above, which relies on
    /// the levels being ordered by severity. The handler comes off in the finally block, so an
    /// assertion failing inside the action does not leave it attached.
    /// </summary>
    private static List<(LogLevel Level, string Message)> Capture(Action action)
    {
        var lines = new List<(LogLevel, string)>();
        void OnLog(LogLevel level, string message) { if (level >= LogLevel.Warning) lines.Add((level, message)); }
        Log.MessageLogged += OnLog;
        try { action(); }
        finally { Log.MessageLogged -= OnLog; }
        return lines;
    }

    /// <summary>
    /// Copies the backup over the main file and loads that, so the number comes from the backup. It
    /// destroys the main file's contents, so check those before calling it.
    /// </summary>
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
        // The leftover temporary file says 9, so reading 30 proves that it is ignored. The next
        // save must get past it and leave none behind.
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
        // Save only records the request; the file appears when the frame is stepped.
        Assert.False(File.Exists(path));
        host.Step();
        Assert.True(File.Exists(path));
        var written = File.GetLastWriteTimeUtc(path);
        host.Step();
        Assert.Equal(written, File.GetLastWriteTimeUtc(path)); // nothing new asked: nothing written
        // Drops the values held in memory, so the 2 below has to come from the file. It was set
        // after the first Save, which shows that the single write took in both requests.
        SettingsStore.ResetShared();
        Assert.Equal(2, Prefs.GetInt("b"));
    }

    // The game's way: each frame's save is handed to a worker. The frame pays only for the text, a save the game must
    // have (the pause's, the quit's) is never overtaken by an older handed-over one, and the world's end waits.
    [Fact]
    public void SavesHandedToTheWorkerLandInTheOrderAskedAndTheWorldsEndWaitsForThem()
    {
        // A static switch, turned on before the host exists and off again in the finally block, so
        // that other tests save without the worker.
        SettingsStore.SavesOnWorker = true;
        try
        {
            using (var host = new HeadlessHost())
            {
                long handOverBytes = 0;
                for (int frame = 1; frame <= 40; frame++)
                {
                    Prefs.SetInt("frame", frame);
                    Prefs.Save();
                    long before = GC.GetAllocatedBytesForCurrentThread();
                    // Called directly so that the hand-over is measured apart from the rest of the
                    // frame. The worker's own allocations are not in this thread's count.
                    SettingsStore.Shared.FlushIfRequested();
                    // The first two frames are left out as warm-up. The other 38 share a limit of
                    // 1024 bytes, under 27 each, so a new copy of the text per frame would soon
                    // exceed it.
                    if (frame > 2) handOverBytes += GC.GetAllocatedBytesForCurrentThread() - before;
                    // Now and then the pause's save comes right behind a handed-over one.
                    if (frame % 5 == 0)
                    {
                        Prefs.SetInt("paused_at", frame);
                        // The text handed over in this frame lacks the new paused_at: in frame 5
                        // the key is not there at all, in frame 10 it still says 5. If that older
                        // save landed after this one, the reads below would find the stale value.
                        // They come straight after, so Flush must return only once the file is
                        // written.
                        Prefs.Flush();
                        Assert.Equal(frame, Fresh().GetInt("paused_at"));
                        Assert.Equal(frame, Fresh().GetInt("frame"));
                    }
                    host.Step();
                }
                Assert.True(handOverBytes < 1024, $"{handOverBytes} B handed over");
                Prefs.SetInt("frame", 41);
                Prefs.Save();
                // Hands over 41 with no later frame to finish it, so only the host's disposal at
                // the end of this block can make sure it is on disk for the check below.
                host.Step();
            }
            Assert.Equal(41, Fresh().GetInt("frame"));
            Assert.Equal(40, Fresh().GetInt("paused_at"));
            Assert.False(File.Exists(Path.Combine(dir, SettingsStore.FileName + ".tmp")));
        }
        finally
        {
            SettingsStore.SavesOnWorker = false;
        }
    }
}
