using System.Numerics;

namespace Lanesplitter.Engine;

public enum CameraClearFlags { Skybox, SolidColor, Depth, Nothing }

/// <summary>Normalised viewport rectangle (0..1), origin top-left like screen pixels.</summary>
public struct ViewportRect
{
    public float x, y, width, height;
    public ViewportRect(float x, float y, float w, float h) { this.x = x; this.y = y; width = w; height = h; }
    public static ViewportRect Full => new(0, 0, 1, 1);
}

/// <summary>
/// A perspective camera looking along its forward (+z). Rays and screen projection are our own math,
/// so they work headless. Screen coordinates are pixels with the origin at the top left.
/// Cameras draw in order of <see cref="depth"/>; a depth-only camera draws over the one before.
/// </summary>
public sealed class Camera : Behaviour
{
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public float depth;
    public int cullingMask = ~0;
    public CameraClearFlags clearFlags = CameraClearFlags.Skybox;
    public Color backgroundColor = Color.Rgb(49, 77, 121);
    public ViewportRect rect = ViewportRect.Full;
    /// <summary>Orthographic cameras (UI cameras for 3-D buttons) use <see cref="orthographicSize"/> (half height).</summary>
    public bool orthographic;
    public float orthographicSize = 5f;

    static Vector2 ScreenSize(Runtime rt) => new(rt.Screen.width, rt.Screen.height);

    public float pixelWidth => gameObject.runtime.Screen.width * rect.width;
    public float pixelHeight => gameObject.runtime.Screen.height * rect.height;
    public float aspect => pixelHeight <= 0 ? 1 : pixelWidth / pixelHeight;

    /// <summary>The enabled camera tagged "MainCamera".</summary>
    public static Camera? main
    {
        get
        {
            foreach (var c in Runtime.Require.FindObjectsOfType<Camera>())
                if (c.enabled && c.gameObject.CompareTag("MainCamera")) return c;
            return null;
        }
    }

    /// <summary>Every enabled camera of active objects, in drawing order (by depth, then creation).</summary>
    public static List<Camera> allCameras
    {
        get
        {
            var list = Runtime.Require.FindObjectsOfType<Camera>().FindAll(c => c.enabled);
            list.Sort((a, b) => a.depth.CompareTo(b.depth));
            return list;
        }
    }

    /// <summary>Normalised device coordinates (−1..1, y up) of a screen pixel.</summary>
    Vector2 ToNdc(Vector2 screen)
    {
        var rt = gameObject.runtime;
        var size = ScreenSize(rt);
        float vx = rect.x * size.X, vy = rect.y * size.Y, vw = rect.width * size.X, vh = rect.height * size.Y;
        float nx = (screen.X - vx) / vw * 2f - 1f;
        float ny = 1f - (screen.Y - vy) / vh * 2f;
        return new Vector2(nx, ny);
    }

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0));

    public Ray ScreenPointToRay(Vector3 screen)
    {
        var ndc = ToNdc(new Vector2(screen.X, screen.Y));
        var t = transform;
        if (orthographic)
        {
            var o = t.position + t.right * (ndc.X * orthographicSize * aspect) + t.up * (ndc.Y * orthographicSize) + t.forward * nearClipPlane;
            return new Ray(o, t.forward);
        }
        float tan = MathF.Tan(fieldOfView * MathF.PI / 360f);
        var dir = t.forward + t.right * (ndc.X * tan * aspect) + t.up * (ndc.Y * tan);
        return new Ray(t.position, dir);
    }

    /// <summary>Screen pixel (x, y) and the depth along the view (z) of a world point.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var rt = gameObject.runtime;
        var size = ScreenSize(rt);
        var local = transform.InverseTransformPoint(world);
        var ls = transform.lossyScale;
        local *= ls; // view space ignores the camera's scale
        float nx, ny;
        if (orthographic)
        {
            nx = local.X / (orthographicSize * aspect);
            ny = local.Y / orthographicSize;
        }
        else
        {
            float tan = MathF.Tan(fieldOfView * MathF.PI / 360f);
            float z = MathF.Abs(local.Z) < 1e-6f ? 1e-6f : local.Z;
            nx = local.X / (z * tan * aspect);
            ny = local.Y / (z * tan);
        }
        float px = rect.x * size.X + (nx + 1f) * 0.5f * rect.width * size.X;
        float py = rect.y * size.Y + (1f - ny) * 0.5f * rect.height * size.Y;
        return new Vector3(px, py, local.Z);
    }

    /// <summary>Whether any part of a world box lies inside this camera's view volume.</summary>
    public bool Sees(in Bounds b)
    {
        var t = transform;
        var m = t.worldToLocalMatrix;
        var ls = t.lossyScale;
        float tan = MathF.Tan(fieldOfView * MathF.PI / 360f);
        float asp = aspect;
        // Test the box's corners in view space against each side plane: outside when all corners are out.
        Span<Vector3> c = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            var p = new Vector3((i & 1) == 0 ? b.min.X : b.max.X, (i & 2) == 0 ? b.min.Y : b.max.Y, (i & 4) == 0 ? b.min.Z : b.max.Z);
            c[i] = Vector3.Transform(p, m) * ls;
        }
        // Outside when every corner lies beyond one plane: near, far, then the four sides.
        float hwx = orthographic ? orthographicSize * asp : tan * asp;
        float hwy = orthographic ? orthographicSize : tan;
        for (int plane = 0; plane < 6; plane++)
        {
            bool allOut = true;
            for (int i = 0; i < 8 && allOut; i++)
            {
                var p = c[i];
                float sx = orthographic ? hwx : p.Z * hwx, sy = orthographic ? hwy : p.Z * hwy;
                allOut = plane switch
                {
                    0 => p.Z < nearClipPlane,
                    1 => p.Z > farClipPlane,
                    2 => p.X > sx,
                    3 => p.X < -sx,
                    4 => p.Y > sy,
                    _ => p.Y < -sy,
                };
            }
            if (allOut) return false;
        }
        return true;
    }
}
