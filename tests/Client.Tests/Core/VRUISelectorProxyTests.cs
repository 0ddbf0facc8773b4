using NorvexVR.Engine;

namespace NorvexVR.Tests.Core;

public class VRUISelectorProxyTests : EngineTest
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void First_frame_marks_every_collider_below_once(bool systemMenu)
    {
        var menu = new SceneObject("menu");
        var proxy = menu.AddComponent<VRUISelectorProxy>();
        proxy.IsSystemMenu = systemMenu;
        var button = new SceneObject("button");
        button.transform.SetParent(menu.transform);
        button.AddComponent<BoxCollider>();
        var hidden = new SceneObject("hidden");
        hidden.transform.SetParent(menu.transform);
        hidden.AddComponent<SphereCollider>();
        hidden.AddComponent<VRUISelectorMark>();
        hidden.SetActive(false);
        Assert.Null(button.GetComponent<VRUISelectorMark>()); // nothing before the first frame

        Host.Step(2);

        Assert.NotNull(button.GetComponent<VRUISelectorMark>());
        Assert.Single(hidden.GetComponents<VRUISelectorMark>());
        Assert.Equal(systemMenu, button.GetComponent<VRUIsystemMenuMark>() is not null);
        Assert.Equal(systemMenu, hidden.GetComponent<VRUIsystemMenuMark>() is not null);
    }
}
