/*
 * Tells apart three kinds of shape: box, sphere and capsule.
 */
namespace Fernhollow.Engine.World;

internal enum ShapeKind
{
    Box,
    Sphere,
    Capsule,
}
