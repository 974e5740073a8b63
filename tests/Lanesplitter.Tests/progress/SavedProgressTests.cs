/*
 * Covers saved progress on two levels: typed reads and writes in memory, and the moments when they
 * reach the preference file. The disk tests attach a file in a temporary folder to the runtime,
 * write through the static store and then open the same folder a second time, so that what they
 * check comes from the disk and not from memory.
 */
using Lanesplitter.Engine;
using Lanesplitter.Progress;
using Lanesplitter.Tests.Support;

namespace Lanesplitter.Tests.Progress;

public class SavedProgressTests : EngineTest
{
    /// <summary>
    /// A new name for each test instance keeps tests from sharing a file.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "ls-progress-" + Guid.NewGuid().ToString("N"));

    public override void Dispose()
    {
        base.Dispose();
        // A test that never attached a file has no folder here. The exception for that is an
        // IOException too, so it is swallowed along with a file still in use.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void FreshStoreReadsDefaultsAndWrongTypesReadAsDefaults()
    {
        Assert.Equal(0f, SavedProgress.ReadFloat(ProgressKeys.TotalCoins));
        Assert.Equal(0, SavedProgress.ReadInt(ProgressKeys.unlocking_no_pref));
        Assert.Equal("", SavedProgress.ReadString(ProgressKeys.LevelEnd));
        Assert.Equal(0, SavedProgress.ReadInt(ProgressKeys.ItemCash("Bike_2")));

        SavedProgress.WriteFloat(ProgressKeys.TotalCoins, 150.75f);
        Assert.Equal(150.75f, SavedProgress.ReadFloat(ProgressKeys.TotalCoins));
        // "TotalCoins" is a float: an int read of it is the default, not the balance.
        Assert.Equal(0, SavedProgress.ReadInt(ProgressKeys.TotalCoins));

        SavedProgress.WriteString(ProgressKeys.LevelEnd, ProgressValues.GameOver);
        // The later write to the same key replaces the earlier one.
        SavedProgress.WriteString(ProgressKeys.LevelEnd, ProgressValues.complete);
        Assert.Equal("complete", SavedProgress.ReadString(ProgressKeys.LevelEnd));
    }

    [Fact]
    public void FlushAndClearAllReachTheDisk()
    {
        PreferenceFile.Open(dir, Log).AttachTo(Rt);
        SavedProgress.WriteInt(ProgressKeys.NitrousCount, 7);
        SavedProgress.WriteInt(ProgressKeys.BikePurchased(3), 1);
        SavedProgress.Flush();

        var disk = PreferenceFile.Open(dir, Log);
        // The literal names pin the keys as stored. Renaming one would cut existing players off
        // from their saved values.
        Assert.Equal(7, disk.GetInt("NitrousCount"));
        Assert.Equal(1, disk.GetInt("isBIKE3Purchased"));

        SavedProgress.ClearAll();
        Assert.Equal(0, SavedProgress.ReadInt(ProgressKeys.NitrousCount));
        // Clearing empties memory at once; the flush carries it to the file, which must then hold
        // no keys at all.
        SavedProgress.Flush();
        Assert.Empty(PreferenceFile.Open(dir, Log).All);
    }

    [Fact]
    public void WritesWithoutFlushReachTheDiskAtTheNextSceneLoad()
    {
        // An empty scene is enough, since the load itself is what triggers the save.
        Rt.Scenes.Register("LevelEnd", _ => { });
        PreferenceFile.Open(dir, Log).AttachTo(Rt);
        SavedProgress.WriteFloat(ProgressKeys.BestDistance, 812f);
        Host.LoadScene("LevelEnd");
        Assert.Equal(812f, PreferenceFile.Open(dir, Log).GetFloat("BestDistance"));
    }
}
