using System.Numerics;

namespace Vestra.Engine.Assets.Gltf;

/// <summary>
/// From glTF space into the engine's. glTF is right-handed with +y up and a model's front facing +z;
/// the engine is left-handed with +y up and +z forward. The import mirrors x:
/// <list type="bullet">
/// <item>points and normals: (x, y, z) → (-x, y, z) (translations, positions, normals, joint anchors);</item>
/// <item>rotations: (x, y, z, w) → (x, -y, -z, w) (a mirror keeps the angle and flips the axis across it);
///   rotation axes, such as a hinge's, map the same way, (x, y, z) → (x, -y, -z), so a joint's angle
///   limits keep their numbers;</item>
/// <item>scales stay as they are;</item>
/// <item>each triangle's winding is reversed ((a, b, c) → (a, c, b)), since the mirror turns
///   counter-clockwise front faces clockwise;</item>
/// <item>texture coordinates: glTF counts v from the top of the image, the engine from the bottom: v → 1 - v.</item>
/// </list>
/// A model whose front faces +z in glTF faces +z in the engine, and its left stays its left: a vertex at
/// glTF (0.1, 0, 0), on the model's left as seen from its front, lands at engine (-0.1, 0, 0), which is on
/// the left of a camera looking at the model's front along -z.
/// </summary>
public static class GltfCoordinates
{
    public static Vector3 Point(Vector3 p) => new(-p.X, p.Y, p.Z);

    public static Vector3 Normal(Vector3 n) => new(-n.X, n.Y, n.Z);

    public static Quaternion Rotation(Quaternion q) => new(q.X, -q.Y, -q.Z, q.W);

    public static Vector3 Axis(Vector3 a) => new(a.X, -a.Y, -a.Z);

    public static Vector2 TextureCoordinate(Vector2 uv) => new(uv.X, 1f - uv.Y);

    /// <summary>Reverses the winding of every triangle of a list, in place.</summary>
    public static void ReverseWinding(int[] triangles)
    {
        for (int i = 0; i + 2 < triangles.Length; i += 3)
            (triangles[i + 1], triangles[i + 2]) = (triangles[i + 2], triangles[i + 1]);
    }
}
