/*
 * Checks that preferences come back from disk unchanged and that damage, a full disk, a folder in
 * use or an unusable folder doesn't lose them silently. Each test works in a temporary folder of
 * its own: it fills a store, saves, and opens the folder again through Reopen to see what was
 * really written. The first store open on a folder holds it until Close, and one opened meanwhile
 * can read but not write. Tests that only read back may therefore leave the first store open,
 * while those whose next store must move files or save have to close it first. Problems are
 * checked through the text of the log.
 */
using System.Text;
using Lanesplitter.Engine;
using Lanesplitter.Tests.Support;

namespace Lanesplitter.Tests.Engine;

public class PreferenceFileTests : EngineTest
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so each case gets a fresh name and no two
    /// share a folder.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "ls-prefs-" + Guid.NewGuid().ToString("N"));
    string Main => Path.Combine(dir, PreferenceFile.FileName);
    string Backup => Main + ".bak";

    public override void Dispose()
    {
        base.Dispose();
        // A test that made no folder ends up here too, since DirectoryNotFoundException is an
        // IOException.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Gives a store that has read the disk afresh, not the values another store still has in
    /// memory. While an earlier store is open, this one can only read.
    /// </summary>
    PreferenceFile Reopen() => PreferenceFile.Open(dir, Log);

    bool Logged(LogType type, string part) => Log.Lines.Any(l => l.type == type && l.text.Contains(part));

    [Fact]
    public void AllThreeTypesSurviveReopening()
    {
        var p = Reopen();
        // The values sit at the edges of their types, where a detour through another number type
        // or a shortened text would show.
        p.SetInt("min", int.MinValue);
        p.SetInt("max", int.MaxValue);
        p.SetFloat("tenth", 0.1f);
        p.SetFloat("big", 3.4e38f);
        p.SetFloat("tiny", float.Epsilon);
        p.SetString("text", "quote \" slash \\ new\nline ünï 🏍");
        p.SetString("empty", "");
        p.Save();

        var q = Reopen();
        Assert.Equal(int.MinValue, q.GetInt("min"));
        Assert.Equal(int.MaxValue, q.GetInt("max"));
        Assert.Equal(0.1f, q.GetFloat("tenth"));
        Assert.Equal(3.4e38f, q.GetFloat("big"));
        Assert.Equal(float.Epsilon, q.GetFloat("tiny"));
        Assert.Equal("quote \" slash \\ new\nline ünï 🏍", q.GetString("text"));
        // An empty string is a stored value, so the key has to exist; reading the value alone
        // couldn't tell it from a missing key.
        Assert.True(q.HasKey("empty"));
        Assert.False(q.HasUnsavedChanges);
        Assert.Equal(0, Log.ErrorCount);

        Assert.Equal(7, q.GetInt("absent", 7));
    }

    /// <summary>
    /// The stored entry, the type it is read as and the value expected. Apart from an int read as a
    /// float, a mismatch gives the default of the type asked for, without converting: the text "7"
    /// reads as 0.
    /// </summary>
    public static TheoryData<string, string, object> WrongTypeReads => new()
    {
        // A whole number read as a float keeps its worth: a balance saved as int must not read as 0.
        { "{\"type\":\"int\",\"value\":500}", "float", 500f },
        { "{\"type\":\"float\",\"value\":2.5}", "int", 0 },
        { "{\"type\":\"string\",\"value\":\"7\"}", "int", 0 },
        { "{\"type\":\"int\",\"value\":3}", "string", "" },
        { "{\"type\":\"float\",\"value\":1.5}", "string", "" },
    };

    [Theory]
    [MemberData(nameof(WrongTypeReads))]
    public void AReadOfTheWrongTypeIsLoggedOnceNamingTheKey(string stored, string readAs, object expected)
    {
        Directory.CreateDirectory(dir);
        // ComposeRaw takes the entries as raw JSON, so a test can put a file on disk without going
        // through the setters.
        File.WriteAllBytes(Main, PreferenceStorage.ComposeRaw(new[] { ("TotalCoins", stored), ("Level", "{\"type\":\"int\",\"value\":4}") }));
        var p = Reopen();
        object Read() => readAs switch { "int" => p.GetInt("TotalCoins"), "float" => p.GetFloat("TotalCoins"), _ => p.GetString("TotalCoins") };

        // Three reads but one warning, so code that reads a key each frame doesn't flood the log.
        // Even the int that reads correctly as a float is warned about.
        for (int i = 0; i < 3; i++) Assert.Equal(expected, Read());
        Assert.Equal(4, p.GetInt("Level"));
        var warnings = Log.Lines.Where(l => l.type == LogType.Warning).Select(l => l.text).ToList();
        Assert.Single(warnings);
        Assert.Contains("'TotalCoins'", warnings[0]);
        // Builds the article with the type: "read as an int", but "read as a float".
        Assert.Contains("read as a" + (readAs == "int" ? "n " : " ") + readAs, warnings[0]);
    }

    [Fact]
    public void SavesOnlyWhenSomethingChanged()
    {
        var p = Reopen();
        p.SetInt("a", 1);
        p.Save();
        // With the file gone, its return is the sign that a save really wrote something.
        File.Delete(Main);

        p.SetInt("a", 1); // same value: nothing to write
        p.Save();
        Assert.False(File.Exists(Main));

        p.SetInt("a", 2);
        p.Save();
        Assert.Equal(2, Reopen().GetInt("a"));
    }

    [Fact]
    public void NonFiniteFloatIsRefusedAndLogged()
    {
        var p = Reopen();
        p.SetFloat("f", 2f);
        // A refused value leaves the earlier one in place, so the key still reads 2.
        p.SetFloat("f", float.PositiveInfinity);
        p.SetFloat("f", float.NaN);
        Assert.Equal(2f, p.GetFloat("f"));
        Assert.True(Logged(LogType.Warning, "'f'"));
    }

    /// <summary>Lets writes through and fails at the flush, as a full disk does.</summary>
    sealed class FullDiskStream : Stream
    {
        readonly FileStream inner;
        /// <summary>
        /// Makes a real file on disk, so the test can check that a failed save cleans it up.
        /// </summary>
        public FullDiskStream(string path) { inner = new FileStream(path, FileMode.CreateNew); }
        public override void Write(byte[] buffer, int offset, int count) => inner.Write(buffer, offset, count);
        public override void Flush() => throw new IOException("No space left on device");
        /// <summary>
        /// Closes the inner file even after the failed flush; left open, it would keep the
        /// temporary file locked on Windows.
        /// </summary>
        protected override void Dispose(bool disposing) { if (disposing) inner.Dispose(); base.Dispose(disposing); }
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => throw new NotSupportedException(); }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }

    [Fact]
    public void FailedSaveKeepsTheOldFileAndTriesAgainNextTime()
    {
        bool diskFull = false;
        // The lambda reads diskFull at each save, so the test can fill and empty the disk while
        // the same store stays open.
        var p = PreferenceFile.Open(dir, Log, tmp => diskFull ? new FullDiskStream(tmp) : new FileStream(tmp, FileMode.CreateNew));
        p.SetInt("coins", 10);
        p.Save();
        var before = File.ReadAllBytes(Main);

        diskFull = true;
        p.SetInt("coins", 20);
        p.Save();

        // Compares the bytes, because the old file must be untouched, not merely readable.
        Assert.Equal(before, File.ReadAllBytes(Main));
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
        Assert.True(Logged(LogType.Error, "couldn't be saved"));
        Assert.Equal(20, p.GetInt("coins"));
        // The change stays marked as unsaved, and that is why the later Save writes it without
        // another SetInt.
        Assert.True(p.HasUnsavedChanges);

        diskFull = false;
        p.Save();
        Assert.Equal(20, Reopen().GetInt("coins"));
    }

    /// <summary>
    /// Each case turns the bytes of a good file into bad ones. The edited value is still
    /// well-formed JSON, so parsing alone doesn't reveal it. The last two depend on the exact
    /// spacing of the file's text, as in "value":2 and "version": 1.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damage => new()
    {
        { "empty", _ => Array.Empty<byte>() },
        { "truncated", good => good[..(good.Length / 2)] },
        { "not JSON", _ => Encoding.UTF8.GetBytes("\u0000\u0001garbage") },
        { "foreign JSON", _ => Encoding.UTF8.GetBytes("{\"coins\": 99}") },
        { "edited value", good => Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(good).Replace("\"value\":2", "\"value\":9")) },
        { "newer version", good => Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(good).Replace("\"version\": 1", "\"version\": 2")) },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void DamagedFileIsSetAsideAndTheBackupUsed(string what, Func<byte[], byte[]> damage)
    {
        var p = Reopen();
        p.SetInt("coins", 1);
        p.Save();
        p.SetInt("coins", 2);
        p.Save(); // the backup now holds coins = 1

        var bad = damage(File.ReadAllBytes(Main));
        // Catches a Replace that matched nothing: if the file's layout changed, the damage would
        // do nothing and the case would test a good file.
        Assert.NotEqual(File.ReadAllBytes(Main), bad);
        File.WriteAllBytes(Main, bad);
        // Lets go of the folder, since a store on a folder in use leaves a damaged file where it
        // is.
        p.Close();

        var q = Reopen();
        Assert.Equal(1, q.GetInt("coins"));
        var aside = Assert.Single(Directory.GetFiles(dir, PreferenceFile.FileName + ".corrupt-*"));
        // The damaged file is kept byte for byte, so whatever it held can still be looked at.
        Assert.Equal(bad, File.ReadAllBytes(aside));
        Assert.True(Logged(LogType.Error, aside), what);

        // What was recovered goes back into place at the next save.
        Assert.True(q.HasUnsavedChanges);
        q.Save();
        Assert.Equal(1, Reopen().GetInt("coins"));
    }

    [Fact]
    public void AGoodFileWithAByteOrderMarkIsReadAsGood()
    {
        var p = Reopen();
        p.SetFloat("TotalCoins", 300f);
        p.Save();
        // These three bytes are the UTF-8 byte order mark, which some editors put in front when
        // they save a text file. It must not be taken for damage.
        File.WriteAllBytes(Main, new byte[] { 0xEF, 0xBB, 0xBF }.Concat(File.ReadAllBytes(Main)).ToArray());

        Assert.Equal(300f, Reopen().GetFloat("TotalCoins"));
        Assert.Empty(Directory.GetFiles(dir, "*.corrupt-*"));
        Assert.Equal(0, Log.ErrorCount);
    }

    [Fact]
    public void TemporaryFilesOfACutOffSaveAreRemovedAtTheNextStart()
    {
        var p = Reopen();
        p.SetInt("coins", 5);
        p.Save();
        // Frees the folder, so the next opening holds it as a new start of the game would.
        p.Close();
        // A save cut off between writing its temporary file and the rename, moments ago.
        var left = Path.Combine(dir, PreferenceFile.FileName + "." + Guid.NewGuid().ToString("N") + ".tmp");
        File.WriteAllText(left, "{ half a fi");

        Assert.Equal(5, Reopen().GetInt("coins"));
        Assert.False(File.Exists(left));
    }

    [Fact]
    public void TheFolderOfASaveIsFlushedToDisk()
    {
        Directory.CreateDirectory(dir);
        // A folder can't be flushed this way on Windows, where false is the expected answer. A
        // missing folder also gives false, not an exception.
        Assert.Equal(!OperatingSystem.IsWindows(), FileSync.FlushFolder(dir));
        Assert.False(FileSync.FlushFolder(Path.Combine(dir, "missing")));
    }

    [Fact]
    public void ASecondStoreOnAFolderInUseReadsButNeverWrites()
    {
        var first = Reopen();
        first.SetFloat("TotalCoins", 100f);
        first.Save();

        var second = Reopen();
        Assert.Equal(100f, second.GetFloat("TotalCoins"));
        // Being locked out is no error: the values can be read, and the store says why it won't
        // save.
        Assert.False(second.IsPersistent);
        Assert.Contains($"'{dir}' is in use", second.SaveProblem);
        Assert.True(Logged(LogType.Warning, $"Data folder '{dir}' is in use"));
        second.SetFloat("TotalCoins", 5f);
        second.Save();
        Assert.True(second.HasUnsavedChanges);

        // The second store's refused save must not disturb the first, which goes on writing.
        first.SetFloat("TotalCoins", 110f);
        first.Save();
        // Even once the first has let go, the second's view is older than the disk: it still doesn't write.
        first.Close();
        second.Save();
        Assert.Equal(110f, Reopen().GetFloat("TotalCoins"));
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
    }

    [Fact]
    public void AFolderThatCannotBeMadeAtStartIsTriedAgainAtEachSave()
    {
        Directory.CreateDirectory(dir);
        var blocker = Path.Combine(dir, "blocker");
        File.WriteAllText(blocker, "a file where the folder should be");
        // The path leads through a file, so the folder can't be created until that file is gone.
        var folder = Path.Combine(blocker, "data");
        var p = PreferenceFile.Open(folder, Log);
        var changes = new List<string?>();
        // Subscribed after opening, so the problem found at the start isn't in the list, only
        // changes from then on.
        p.SaveProblemChanged += changes.Add;
        Assert.False(p.IsPersistent);
        Assert.Contains($"'{folder}' can't be created", p.SaveProblem);

        p.SetFloat("TotalCoins", 25f);
        p.Save();
        Assert.True(p.HasUnsavedChanges);
        Assert.Empty(changes); // still the same problem

        File.Delete(blocker);
        // Nothing was set since the failed save; the value from before is still waiting and goes
        // out now that the folder can be made.
        p.Save();
        Assert.False(p.HasUnsavedChanges);
        Assert.True(p.IsPersistent);
        // Null means that the problem is over, and it is announced once.
        Assert.Equal(new string?[] { null }, changes);
        Assert.True(Logged(LogType.Log, "saved to"));
        p.Close();
        Assert.Equal(25f, PreferenceFile.Open(folder, Log).GetFloat("TotalCoins"));
    }

    [Fact]
    public void AStoreOnAFolderInUseLeavesADamagedFileWhereItIs()
    {
        var first = Reopen();
        first.SetInt("coins", 1);
        first.Save();
        File.WriteAllText(Main, "{ torn");
        // The folder is held elsewhere: the damaged file can't be moved, so it stays.
        var second = Reopen();
        Assert.True(File.Exists(Main));
        Assert.Empty(Directory.GetFiles(dir, "*.corrupt-*"));
        // The first store has nothing unsaved, so closing it doesn't write over the torn file,
        // which the third store must still find.
        first.Close();
        second.Close();

        var third = Reopen();
        Assert.Single(Directory.GetFiles(dir, "*.corrupt-*"));
        third.SetInt("coins", 2);
        third.Save();
        Assert.Equal(2, Reopen().GetInt("coins"));
    }

    [Fact]
    public void BothFilesDamagedStartsEmptyWithBothKept()
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(Main, "{ torn");
        // A file of zero length counts as damaged, not as an empty set of preferences, so it is
        // set aside too.
        File.WriteAllText(Backup, "");

        var p = Reopen();
        Assert.Empty(p.All);
        Assert.Equal(2, Directory.GetFiles(dir, "*.corrupt-*").Length);
        Assert.True(Logged(LogType.Error, "start empty"));

        p.SetInt("a", 1);
        p.Save();
        Assert.Equal(1, Reopen().GetInt("a"));
    }

    [Fact]
    public void EntriesOfTheWrongTypeAreSkippedAndTheRestKept()
    {
        Directory.CreateDirectory(dir);
        // Twelve entries of which three survive. 4294967296 is past the int range, 1e39 fits a
        // double but not a float, and 1e400 fits neither. Of the two good_int entries the first
        // wins, so the 6 is skipped.
        File.WriteAllBytes(Main, PreferenceStorage.ComposeRaw(new[]
        {
            ("good_int", "{\"type\":\"int\",\"value\":5}"),
            ("int_holds_text", "{\"type\":\"int\",\"value\":\"abc\"}"),
            ("int_too_big", "{\"type\":\"int\",\"value\":4294967296}"),
            ("int_fraction", "{\"type\":\"int\",\"value\":1.5}"),
            ("float_infinite", "{\"type\":\"float\",\"value\":1e400}"),
            ("float_over_range", "{\"type\":\"float\",\"value\":1e39}"),
            ("string_holds_number", "{\"type\":\"string\",\"value\":3}"),
            ("unknown_type", "{\"type\":\"bool\",\"value\":true}"),
            ("not_an_entry", "[1,2]"),
            ("good_int", "{\"type\":\"int\",\"value\":6}"),
            ("good_float", "{\"type\":\"float\",\"value\":2.5}"),
            ("good_string", "{\"type\":\"string\",\"value\":\"ok\"}"),
        }));

        var p = Reopen();
        Assert.Equal(new[] { "good_float", "good_int", "good_string" }, p.All.Keys.Order());
        Assert.Equal(5, p.GetInt("good_int"));
        Assert.Equal(2.5f, p.GetFloat("good_float"));
        Assert.Equal("ok", p.GetString("good_string"));
        // The last name is not a key in the file: it stands for the second good_int, whose warning
        // has other words.
        foreach (var k in new[] { "int_holds_text", "int_too_big", "int_fraction", "float_infinite", "float_over_range",
                                  "string_holds_number", "unknown_type", "not_an_entry", "duplicate" })
            Assert.True(Logged(LogType.Warning, k == "duplicate" ? "'good_int' skipped (duplicate" : $"'{k}' skipped"), k);
        // The file itself was good: it stays where it is.
        Assert.Empty(Directory.GetFiles(dir, "*.corrupt-*"));
    }

    [Theory]
    [InlineData("under a file")]
    [InlineData("relative")]
    public void DataFolderThatCannotBeUsedKeepsPreferencesInMemory(string kind)
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "file.txt"), "a file, not a folder");
        var folder = kind == "relative" ? "saves" : Path.Combine(dir, "file.txt", "sub");

        var p = PreferenceFile.Open(folder, Log);
        Assert.False(p.IsPersistent);
        Assert.True(Logged(LogType.Error, $"'{folder}'"));
        // A relative path is refused, not resolved against the current directory, where the saves
        // would depend on how the game was started.
        Assert.False(Directory.Exists(Path.Combine(Environment.CurrentDirectory, "saves")));

        p.SetString("Mode", "Snow_mode");
        p.Save();
        Assert.Equal("Snow_mode", p.GetString("Mode"));
    }

    [Fact]
    public void SavesByItselfOnSceneLoadAndOnQuit()
    {
        Rt.Scenes.Register("Next", _ => new GameObject("thing"));
        var p = PreferenceFile.Open(dir, Log);
        // From here on the static PlayerPrefs calls reach this store, and the runtime saves it
        // without a call to Save.
        p.AttachTo(Rt);
        Assert.Same(p, Rt.Prefs);

        PlayerPrefs.SetInt("Level", 3);
        SceneManager.LoadScene("Next");
        Assert.False(File.Exists(Main)); // the load waits for the end of the frame
        Host.Frames(1);
        Assert.Equal(3, Reopen().GetInt("Level"));

        PlayerPrefs.SetInt("Level", 4);
        Application.Quit();
        // No frame runs after Quit, so the save has to happen within the call itself.
        Assert.Equal(4, Reopen().GetInt("Level"));
    }
}
