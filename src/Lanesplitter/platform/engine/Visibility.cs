namespace Lanesplitter.Engine;

/// <summary>
/// Each frame every renderer is tested against every enabled camera whose culling mask holds its layer;
/// one that was seen and is now seen by none tells its object's behaviours through OnBecameInvisible.
/// A disabled renderer, or one on an inactive object, counts as seen by none.
/// Each camera's view planes are made once per frame, and a renderer's world box is tested against them
/// directly, so the pass costs a few dot products per renderer and camera and allocates nothing.
/// </summary>
internal static class Visibility
{
    internal static void Step(Runtime rt)
    {
        var cams = rt.Cameras.enabled;
        for (int k = 0; k < cams.Count; k++) cams[k].frustum = Frustum.Of(cams[k]);

        var unseen = rt.Cameras.becameInvisible;
        var list = rt.behaviours;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Renderer r || r.destroyed) continue;
            bool seen = false;
            if (cams.Count > 0 && r.isActiveAndEnabled)
            {
                int bit = 1 << r.gameObject.layer;
                var b = r.bounds;
                for (int k = 0; k < cams.Count; k++)
                {
                    var c = cams[k];
                    if ((c.cullingMask & bit) != 0 && c.frustum.Intersects(b)) { seen = true; break; }
                }
            }
            r.isVisible = seen;
            if (r.wasVisible && !seen) unseen.Add(r);
            r.wasVisible = seen;
        }

        // Told after the pass, in creation order; handlers may destroy, spawn or switch cameras freely.
        for (int i = 0; i < unseen.Count; i++)
        {
            var go = unseen[i].gameObject;
            var comps = go.components;
            int n = comps.Count;
            for (int j = 0; j < n && j < comps.Count; j++)
            {
                if (comps[j] is Behaviour b && b.isActiveAndEnabled)
                {
                    try { b.OnBecameInvisible(); } catch (Exception e) { rt.Log.Exception(e, b); }
                }
            }
        }
        unseen.Clear();
    }
}
