namespace Lanesplitter.Engine;

/// <summary>
/// Each frame every renderer is tested against every enabled camera; one that was seen and is now seen
/// by none tells its object's behaviours through OnBecameInvisible.
/// </summary>
internal static class Visibility
{
    [ThreadStatic] static List<Camera>? cams;
    [ThreadStatic] static List<Behaviour>? toNotify;

    internal static void Step(Runtime rt)
    {
        cams ??= new List<Camera>();
        toNotify ??= new List<Behaviour>();
        cams.Clear();
        var list = rt.behaviours;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Camera c && c.isActiveAndEnabled) cams.Add(c);
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Renderer r || r.IsDestroyed) continue;
            bool seen = false;
            if (r.isActiveAndEnabled)
            {
                var b = r.bounds;
                for (int k = 0; k < cams.Count && !seen; k++)
                    if ((cams[k].cullingMask & (1 << r.gameObject.layer)) != 0 && cams[k].Sees(b)) seen = true;
            }
            r.isVisible = seen;
            if (r.wasVisible && !seen) toNotify.Add(r);
            r.wasVisible = seen;
        }
        for (int i = 0; i < toNotify.Count; i++)
        {
            var go = toNotify[i].gameObject;
            foreach (var c in go.components)
            {
                if (c is Behaviour b && !b.IsDestroyed && b.isActiveAndEnabled)
                {
                    try { b.OnBecameInvisible(); } catch (Exception e) { rt.Log.Exception(e, b); }
                }
            }
        }
        toNotify.Clear();
    }
}
