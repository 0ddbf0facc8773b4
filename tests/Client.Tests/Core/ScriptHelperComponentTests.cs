/*
 * Checks two small script helpers: the static template manager reference follows the newest
 * component, and flip station marks do not share their data.
 */
using NorvexVR.Engine;

namespace NorvexVR.Tests.Core;

public class ScriptHelperComponentTests : CoreStateTest
{
    [Fact]
    public void A_template_manager_created_later_replaces_the_first()
    {
        var first = new SceneObject("templates1").AddComponent<TemplateLoadManager>();
        Assert.Same(first, TemplateLoadManager.instanse);
        var second = new SceneObject("templates2").AddComponent<TemplateLoadManager>();
        Assert.Same(second, TemplateLoadManager.instanse);
    }

    [Fact]
    public void Each_flip_station_mark_gets_its_own_station_record()
    {
        var a = new SceneObject("a").AddComponent<FlipStationMark>();
        var b = new SceneObject("b").AddComponent<FlipStationMark>();
        // A shared record would mix the jump points of separate stations.
        Assert.NotSame(a.stationData, b.stationData);
        Assert.Empty(a.stationData.dicJumpPoint);
    }
}
