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
/// A perspective (or orthographic) camera looking along its forward (+z). Rays and screen projection are
/// our own math, so they work headless. The world is left-handed (x right, y up, z forward); screen
/// coordinates are pixels with the origin at the top left. The camera's scale plays no part.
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

    /// <summary>This frame's view volume, prepared by the visibility pass.</summary>
    internal Frustum frustum;

    public override void OnEnable() => gameObject.runtime.Cameras.Add(this);
    public override void OnDisable() => gameObject.runtime.Cameras.Remove(this);

    ScreenState Screen => gameObject.runtime.Screen;

    public float pixelWidth => Screen.width * rect.width;
    public float pixelHeight => Screen.height * rect.height;
    public float aspect => pixelHeight <= 0 ? 1 : pixelWidth / pixelHeight;

    /// <summary>The first enabled camera (in creation order) tagged "MainCamera" on an active object.</summary>
    public static Camera? main
    {
        get
        {
            var rt = Runtime.Require;
            var list = rt.Cameras.enabled;
            for (int i = 0; i < list.Count; i++)
                if (list[i].gameObject.CompareTag("MainCamera")) return list[i];
            // While a scene's objects wake up, a script made before the camera may already ask for it.
            var all = rt.behaviours;
            for (int i = 0; i < all.Count; i++)
                if (all[i] is Camera c && !c.awoken && !c.destroyed && c.enabled && c.gameObject.CompareTag("MainCamera") && c.gameObject.activeInHierarchy)
                    return c;
            return null;
        }
    }

    /// <summary>
    /// Every enabled camera of active objects, in drawing order (by depth, then creation). The same list
    /// is refilled on every read: copy it to keep it.
    /// </summary>
    public static List<Camera> allCameras => Runtime.Require.Cameras.DrawOrder();

    public static int allCamerasCount => Runtime.Require.Cameras.enabled.Count;

    float TanHalfFov => MathF.Tan(fieldOfView * MathF.PI / 360f);

    /// <summary>Camera-space coordinates (x right, y up, z along the view) of a world point.</summary>
    Vector3 ToView(Vector3 world)
    {
        var t = transform;
        return Vector3.Transform(world - t.position, Quaternion.Conjugate(t.rotation));
    }

    /// <summary>Viewport coordinates (0..1 across the camera's rectangle, y down like the screen) of a screen pixel.</summary>
    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var s = Screen;
        return new Vector3((screen.X - rect.x * s.width) / pixelWidth, (screen.Y - rect.y * s.height) / pixelHeight, screen.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var s = Screen;
        return new Vector3(rect.x * s.width + viewport.X * pixelWidth, rect.y * s.height + viewport.Y * pixelHeight, viewport.Z);
    }

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0));

    /// <summary>The ray from the camera through a screen pixel (z is ignored).</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    public Ray ViewportPointToRay(Vector3 viewport)
    {
        // Normalised device coordinates: −1..1, y up.
        float nx = viewport.X * 2f - 1f, ny = 1f - viewport.Y * 2f;
        var t = transform;
        var rot = t.rotation;
        var forward = Vector3.Transform(Vector3.UnitZ, rot);
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        if (orthographic)
        {
            var o = t.position + right * (nx * orthographicSize * aspect) + up * (ny * orthographicSize) + forward * nearClipPlane;
            return new Ray(o, forward);
        }
        float tan = TanHalfFov;
        var near = forward + right * (nx * tan * aspect) + up * (ny * tan);
        return new Ray(t.position + near * nearClipPlane, near);
    }

    /// <summary>Viewport position (0..1, y down) and the depth along the view (z) of a world point.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var v = ToView(world);
        float nx, ny;
        if (orthographic)
        {
            nx = v.X / (orthographicSize * aspect);
            ny = v.Y / orthographicSize;
        }
        else
        {
            float tan = TanHalfFov;
            // A point in the camera's plane has no projection; keep the sign so it lands far off screen.
            float z = MathF.Abs(v.Z) < 1e-6f ? (v.Z < 0 ? -1e-6f : 1e-6f) : v.Z;
            nx = v.X / (z * tan * aspect);
            ny = v.Y / (z * tan);
        }
        return new Vector3((nx + 1f) * 0.5f, (1f - ny) * 0.5f, v.Z);
    }

    /// <summary>Screen pixel (x, y; origin top left) and the depth along the view (z) of a world point.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    /// <summary>The world point at a screen pixel, <c>screen.Z</c> units in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var vp = ScreenToViewportPoint(screen);
        float nx = vp.X * 2f - 1f, ny = 1f - vp.Y * 2f, z = screen.Z;
        Vector3 view = orthographic
            ? new Vector3(nx * orthographicSize * aspect, ny * orthographicSize, z)
            : new Vector3(nx * TanHalfFov * aspect * z, ny * TanHalfFov * z, z);
        var t = transform;
        return t.position + Vector3.Transform(view, t.rotation);
    }

    /// <summary>Whether any part of a world box may lie inside this camera's view volume.</summary>
    public bool Sees(in Bounds b) => Frustum.Of(this).Intersects(b);
}

/// <summary>
/// A camera's view volume as six world-space planes whose normals point inwards. A box is outside when
/// its corner furthest along some plane's normal is still behind that plane; close to the edges the test
/// may keep a box that is just outside, never drop one that is inside.
/// </summary>
internal struct Frustum
{
    Vector4 near, far, left, right, bottom, top;

    public static Frustum Of(Camera cam)
    {
        var t = cam.transform;
        var p = t.position;
        var rot = t.rotation;
        var f = Vector3.Transform(Vector3.UnitZ, rot);
        var r = Vector3.Transform(Vector3.UnitX, rot);
        var u = Vector3.Transform(Vector3.UnitY, rot);
        float aspect = cam.aspect;
        var fr = new Frustum
        {
            near = Plane(f, p + f * cam.nearClipPlane),
            far = Plane(-f, p + f * cam.farClipPlane),
        };
        if (cam.orthographic)
        {
            float hh = cam.orthographicSize, hw = hh * aspect;
            fr.left = Plane(r, p - r * hw);
            fr.right = Plane(-r, p + r * hw);
            fr.bottom = Plane(u, p - u * hh);
            fr.top = Plane(-u, p + u * hh);
        }
        else
        {
            float tv = MathF.Tan(cam.fieldOfView * MathF.PI / 360f), th = tv * aspect;
            // Side planes pass through the eye; each normal leans inwards by the half-angle's tangent.
            fr.left = Plane(r + f * th, p);
            fr.right = Plane(-r + f * th, p);
            fr.bottom = Plane(u + f * tv, p);
            fr.top = Plane(-u + f * tv, p);
        }
        return fr;
    }

    static Vector4 Plane(Vector3 normal, Vector3 through) => new(normal, -Vector3.Dot(normal, through));

    public readonly bool Intersects(in Bounds b) =>
        Inside(near, b) && Inside(far, b) && Inside(left, b) && Inside(right, b) && Inside(bottom, b) && Inside(top, b);

    static bool Inside(in Vector4 pl, in Bounds b)
    {
        float x = pl.X >= 0 ? b.max.X : b.min.X;
        float y = pl.Y >= 0 ? b.max.Y : b.min.Y;
        float z = pl.Z >= 0 ? b.max.Z : b.min.Z;
        return pl.X * x + pl.Y * y + pl.Z * z + pl.W >= 0;
    }
}

/// <summary>The enabled cameras of one world, kept in creation order as they are enabled and disabled.</summary>
internal sealed class CameraSet
{
    internal readonly List<Camera> enabled = new();
    readonly List<Camera> drawOrder = new();
    /// <summary>Scratch for the visibility pass: renderers no camera sees any more this frame.</summary>
    internal readonly List<Renderer> becameInvisible = new(64);

    internal void Add(Camera c)
    {
        if (enabled.Contains(c)) return;
        int i = enabled.Count;
        while (i > 0 && Later(enabled[i - 1], c)) i--;
        enabled.Insert(i, c);
    }

    internal void Remove(Camera c) => enabled.Remove(c);

    static bool Later(Camera a, Camera b) =>
        a.gameObject.seq != b.gameObject.seq ? a.gameObject.seq > b.gameObject.seq : a.order > b.order;

    /// <summary>The enabled cameras by depth, creation order breaking ties (a stable insertion sort).</summary>
    internal List<Camera> DrawOrder()
    {
        drawOrder.Clear();
        for (int i = 0; i < enabled.Count; i++)
        {
            var c = enabled[i];
            int k = drawOrder.Count;
            while (k > 0 && drawOrder[k - 1].depth > c.depth) k--;
            drawOrder.Insert(k, c);
        }
        return drawOrder;
    }
}
