/// <summary>Vendor of a cloud-render host.</summary>
public enum CloudRenderPlatform
{
    None = 0,
    Tencent = 1,
    threeDCat = 2,
    PingXingYun = 3,
    ByteDance = 4,
    ALi = 5,
    ByteDancePhone = 6,
    DianLiangYun = 7,
}
