namespace Lanesplitter.Scenes;

using System.Numerics;
using Lanesplitter.Engine;

/// <summary>The one recurring shape of the pickup and prop templates: a primitive with a material under a parent.</summary>
public static class Pieces
{
    /// <summary>A drawn primitive at a local position, size and orientation (degrees) under <paramref name="parent"/>.</summary>
    public static GameObject Add(Transform parent, string name, PrimitiveType shape, Material material,
        Vector3 at, Vector3 size, Vector3 euler = default)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = at;
        go.transform.localScale = size;
        if (euler != default) go.transform.localRotation = Euler.FromEuler(euler);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = Mesh.Primitive(shape);
        r.material = material;
        return go;
    }

    /// <summary>An empty holder (a pivot that spins, a group) under <paramref name="parent"/>.</summary>
    public static GameObject Group(Transform parent, string name, Vector3 at = default)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = at;
        return go;
    }
}
