/*
 * Checks the pool that keeps released models for reuse: its limits, the order in which copies come
 * out, trimming, and which models are let in. Most tests call PutModelToPool directly with bare
 * objects, while the last goes through PutAvatarModelToPool, which also looks at the driver. The
 * tests read dicModelPool to see what is held, where an entry's model is a holder object with the
 * pooled nodes below it.
 */
using NorvexVR.Client.Avatars;
using NorvexVR.Engine;

namespace NorvexVR.Tests.AvatarLoading;

public class AvatarModelPoolTests : AvatarLoadingTest
{

    /// <summary>
    /// A pooled model is a list of nodes; one bare object is enough for these tests.
    /// </summary>
    static List<SceneObject> Model(string name) => [new SceneObject(name)];

    [Theory]
    [InlineData(10, 1, 10)]   // ten different ids fill the pool; the eleventh is refused
    [InlineData(1, 4, 3)]     // three copies of one id; the fourth is refused
    [InlineData(12, 4, 10)]   // 4 ids x 3 copies = 12, the pool still stops at ten
    public void The_pool_keeps_at_most_ten_models_and_three_of_one_id(int ids, int copiesPerId, int kept)
    {
        int accepted = 0;
        // Goes through the ids before making another copy. With 12 ids and 4 copies the first pass
        // fills the pool with aid0 to aid9, so the remaining calls are refused.
        for (int copy = 0; copy < copiesPerId; copy++)
            for (int i = 0; i < ids; i++)
                if (Pool.PutModelToPool("aid" + i, Model("m" + i), "row" + i, null)) accepted++;
        Assert.Equal(kept, accepted);
        // Refused in all three cases, but for different reasons: with one id the limit of three
        // copies applies, with ten or twelve the pool is full.
        Assert.False(Pool.PutModelToPool("aid0", Model("extra"), null, null));
        Assert.All(Pool.dicModelPool, e => Assert.False(e.model!.activeInHierarchy));
        Assert.All(Pool.dicModelPool, e => Assert.Same(Pool.poolRoot!.transform, e.model!.transform.parent));
    }

    [Fact]
    public void Taking_gives_the_oldest_copy_first_and_a_missing_id_changes_nothing()
    {
        var older = Model("older");
        Pool.PutModelToPool("a", older, "row-old", new ServerAvatarConfig { vr_avatars_id = "a" });
        Pool.PutModelToPool("a", Model("newer"), "row-new", null);
        Pool.PutModelToPool("b", Model("other"), "row-b", null);

        Assert.False(Pool.GetAvatarModelFromPool("missing", out var none, out var noRow, out var noConfig));
        // A miss gives an empty list and not null, with no row or config, and leaves the three
        // entries in place.
        Assert.Equal((0, null, null, 3), (none!.Count, noRow, noConfig, Pool.dicModelPool.Count));

        // Reads the row of the oldest copy without taking it out, so the count stays at 3 and the
        // next call still gets that copy.
        Assert.True(Pool.GetAvatarConfigFromPool("a", out var peekRow, out _));
        Assert.Equal(("row-old", 3), (peekRow, Pool.dicModelPool.Count));

        Assert.True(Pool.GetAvatarModelFromPool("a", out var nodes, out var row, out var config));
        Assert.Equal(new[] { older[0] }, nodes);
        Assert.Equal(("row-old", "a"), (row, config?.vr_avatars_id));
        Assert.False(nodes![0].activeSelf);
        Assert.Equal("row-new", Pool.GetPoolAvatarLocalData("a"));
        Assert.Equal(2, Pool.dicModelPool.Count);
    }

    [Fact]
    public void Trimming_to_four_destroys_the_fifth_and_sixth_and_releases_their_bundles()
    {
        var loader = new BundleCountingLoader();
        // Replaces the real loader before the pool is trimmed, so that the bundle releases can be
        // read from Destroyed.
        AvatarServices.Loader = loader;
        var models = new List<List<SceneObject>>();
        for (int i = 0; i < 6; i++)
        {
            models.Add(Model("m" + i));
            Pool.PutModelToPool("aid" + i, models[i], null, null);
        }
        // Kept aside because the trimmed entries leave the pool, and their holders could not be
        // checked afterwards.
        var holders = Pool.dicModelPool.Select(e => e.model!).ToList();

        // Lowering the limit trims at once and from the end: of six entries the first four stay,
        // and the last two are destroyed and reported to the loader.
        Pool.SetPoolDefaultCount(4, 3);

        Assert.Equal(new[] { "aid0", "aid1", "aid2", "aid3" }, Pool.dicModelPool.Select(e => e.aid));
        Assert.Equal(new[] { "aid4", "aid5" }, loader.Destroyed);
        Assert.False(EngineObject.IsAlive(holders[4]) || EngineObject.IsAlive(holders[5]));
        // Four entries are still held here, so the lowered limit refuses a new one.
        Assert.False(Pool.PutModelToPool("new", Model("new"), null, null));
        Assert.True(Pool.GetAvatarModelFromPool("aid3", out var nodes, out _, out _));
        Assert.Same(models[3][0], nodes![0]);
    }

    [Fact]
    public void Only_the_own_model_or_a_public_full_body_with_its_marker_is_pooled()
    {
        var driver = Driver("full");
        var model = new SceneObject("model");
        model.transform.SetParent(driver.transform, false);
        var marker = model.AddComponent<CustomFullBodyAvatarMarker>();
        driver.SetAvatarModelCache(model);
        // The driver's id is not the own "me", so its model has to be public to be accepted.
        var isPublic = new ServerAvatarConfig { vr_avatars_ispublic = 1 };

        Assert.False(Pool.PutAvatarModelToPool("full", driver, null, isPublic));   // not a full body
        driver.SetAvatarBodyType(AvatarBodyType.FullBody);
        Assert.False(Pool.PutAvatarModelToPool("full", driver, null, new ServerAvatarConfig { vr_avatars_ispublic = 0 }));
        Assert.True(Pool.PutAvatarModelToPool("full", driver, null, isPublic));
        // The model itself was moved under the entry's holder, not copied, so the marker's parent
        // is now that holder.
        Assert.Same(Pool.dicModelPool[0].model!.transform, marker.transform.parent);
    }

    /// <summary>
    /// Records the aids whose models the pool gives back and ignores the other loader calls.
    /// </summary>
    sealed class BundleCountingLoader : IAvatarModelLoader
    {
        public readonly List<string?> Destroyed = [];

        public void LoadModel(CustomAvatarDriver driver) { }

        public void OnFrameDataUpdate(string? id) { }

        public void OnAvatarStateChange(string? id, AvatarStateType oldState) { }

        public void DestroyModel(string? aid) => Destroyed.Add(aid);

        public void SetModelLoaderDefaultConfig(float instanceInterval, bool loadansys, bool loadAnimation) { }
    }
}
