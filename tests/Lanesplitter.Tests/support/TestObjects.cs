using System.Numerics;
using Lanesplitter.Engine;

namespace Lanesplitter.Tests.Support;

/// <summary>Plain scene objects several tests set up the same way.</summary>
public static class TestObjects
{
    /// <summary>A camera at a point, turned <paramref name="yaw"/> degrees about the vertical (0 looks along +z).</summary>
    public static Camera CameraAt(string name, Vector3 at, float yaw = 0)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        go.transform.eulerAngles = new Vector3(0, yaw, 0);
        return go.AddComponent<Camera>();
    }
}
