/*
 * Seeds a real cache database with three avatar rows, clears the cache through an AvatarManager
 * that ClientShell has wired up, then checks the disk, the table and the log. The rows differ in
 * where their path leads: into the avatar folder, outside it, or to a file that was never written.
 */
using NorvexVR.Caches;
using NorvexVR.Client.Room;
using NorvexVR.Client.Shell;
using NorvexVR.Engine;

namespace NorvexVR.Tests.AvatarDrivers;

/// <summary>Clearing the avatar model cache against a real cache database and folder.</summary>
public sealed class AvatarCacheClearTests(CacheHttpServer server) : CacheTest(server)
{
    [Fact]
    public void Model_files_inside_the_avatar_cache_go_with_their_rows_and_a_file_elsewhere_stays()
    {
        NewStaticThings();
        string inside = Path.Combine(LocalFileCache.AvatarDirectory, "a.glb");
        string outside = Path.Combine(DataDir, "keep.txt");
        Directory.CreateDirectory(LocalFileCache.AvatarDirectory);
        File.WriteAllText(inside, "model");
        File.WriteAllText(outside, "mine");
        LocalCacheDB.Add(new LocalAvatar { id = "a", path = inside, version = "1" });
        LocalCacheDB.Add(new LocalAvatar { id = "b", path = outside, version = "1" });
        // No file is written for this row: the clear has to get past a missing file and still
        // empty the table.
        LocalCacheDB.Add(new LocalAvatar { id = "c", path = Path.Combine(LocalFileCache.AvatarDirectory, "gone.glb"), version = "1" });
        AvatarManager manager = new SceneObject("AvatarManager").AddComponent<AvatarManager>();
        ClientShell.WireAvatars(manager);
        Host.Step();
        // Capturing starts after the setup, so the log checks below see only lines from the clear.
        using var log = new LogCapture();

        manager.ClearAllAvatarCaches();
        Host.Step(3);

        Assert.False(File.Exists(inside));
        Assert.True(File.Exists(outside));
        Assert.Empty(LocalCacheDB.GetAllLocalAvatar());
        Assert.Contains(log.Texts(LogType.Warning), t => t.Contains("row points outside AvatarCache and is dropped") && t.Contains("keep.txt"));
        Assert.Contains(log.Lines, l => l.Text.Contains("Avatar Cache Clean Over", StringComparison.Ordinal));
    }

    /// <summary>
    /// The registry and the manager instance are static and would carry over into the next test.
    /// </summary>
    public override void Dispose()
    {
        RoomServices.Avatars = new RoomAvatars();
        AvatarManager.instance = null;
        base.Dispose();
    }
}
