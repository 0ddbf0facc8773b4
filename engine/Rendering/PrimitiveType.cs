/*
 * Selects the shape Primitives builds; member names become mesh and object names.
 */
namespace NorvexVR.Engine;

public enum PrimitiveType
{
    Sphere,
    Capsule,
    Cylinder,
    Cube,
    Plane,
    Quad,
}
