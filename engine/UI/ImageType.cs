/*
 * Lists two image modes; Simple is 0, so it is the default.
 */
namespace NorvexVR.Engine;

public enum ImageType
{
    Simple,
    Filled,
}
