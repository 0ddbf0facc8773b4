/*
 * Runs bundle rows through AvatarPreviewLoading and checks the model it hands back and the
 * loader's bundle cache afterwards. Build starts a load, checks the id in the callback, and
 * returns how often it was called together with the last model. A readable bundle must leave one
 * counted instance in the cache, a broken or missing one no entry at all.
 */
using NorvexVR.Caches;
using NorvexVR.Client.Avatars;
using NorvexVR.Engine;

namespace NorvexVR.Tests.AvatarJoin;

/// <summary>The preview builds bundle models through the model loader's bundle reading.</summary>
public sealed class PreviewBundleTests : AvatarLoading.AvatarLoadingTest
{
    (int Calls, SceneObject? Model) Build(LocalAvatar row)
    {
        int calls = 0;
        SceneObject? model = null;
        new AvatarPreviewLoading().LoadModel(row, (id, m) =>
        {
            Assert.Equal(row.id, id);
            calls++;
            model = m;
        });
        // The result is not checked here: a callback that never comes leaves calls at 0, and the
        // caller's check for 1 then fails.
        Pump(() => calls > 0);
        // Keeps stepping after the first answer so that a second callback would be counted too.
        Frames(5);
        return (calls, model);
    }

    [Fact]
    public void A_bundle_model_is_built_once_shown_and_shares_the_bundle_with_the_members()
    {
        string aid = Uniq("preview");
        LocalAvatar row = BundleFile(aid);
        // A stored row names its file by path only.
        var stored = new LocalAvatar { id = aid, version = "1", glbkind = "0", path = row.localpath };

        var (calls, model) = Build(stored);

        Assert.Equal(1, calls);
        Assert.NotNull(model);
        Assert.Equal("avatar", model!.name);
        Assert.True(model.activeInHierarchy);
        Assert.NotNull(model.GetComponent<CustomFullBodyAvatarMarker>());
        Assert.NotNull(model.transform.Find("facecontrol")?.GetComponent<FaceControl>());
        Assert.Equal(1, Loader.bundleCache[aid].instancecount);
    }

    [Theory]
    [InlineData("broken")]
    [InlineData("missing")]
    public void A_bundle_that_cannot_be_read_answers_once_with_no_model(string kind)
    {
        string aid = Uniq("preview-" + kind);
        string path = Path.Combine(Folder, aid + ".bundle");
        // Only the broken case writes a file, eight bytes long; for the missing case the path
        // points at nothing.
        if (kind == "broken")
            File.WriteAllBytes(path, [1, 2, 3, 4, 5, 6, 7, 8]);
        var row = new LocalAvatar { id = aid, version = "1", glbkind = "0", localpath = path };

        var (calls, model) = Build(row);

        Assert.Equal(1, calls);
        Assert.Null(model);
        Assert.False(Loader.bundleCache.ContainsKey(aid));
    }
}
