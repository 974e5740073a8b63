namespace Lanesplitter.Desktop;

using Lanesplitter.Engine;

/// <summary>What is drawn this frame, and in which order.</summary>
internal sealed partial class WorldRenderer
{
    struct Item
    {
        public Renderer renderer;
        public DrawKey key;
        public bool low;
        /// <summary>A textured plane reaching from before the fog's start into the fog: drawn as a near part without
        /// fog (in its place in the order) and a far part with it (after the other opaque things).</summary>
        public bool split;
    }

    struct OpaqueOrder : IItemOrder
    {
        public bool Before(in Item a, in Item b) => RenderPlan.Before(a.key, b.key);
    }

    struct FarFirst : IItemOrder
    {
        public bool Before(in Item a, in Item b) => a.key.distance > b.key.distance;
    }

    interface IItemOrder
    {
        bool Before(in Item a, in Item b);
    }

    /// <summary>In-place sort without allocation (the framework's span sort boxes its comparer).</summary>
    static class ItemSort
    {
        public static void Sort<T>(Item[] a, int n, T order) where T : struct, IItemOrder
        {
            if (n > 1) Quick(a, 0, n - 1, order);
        }

        static void Quick<T>(Item[] a, int lo, int hi, T order) where T : struct, IItemOrder
        {
            while (hi - lo > 12)
            {
                int mid = lo + (hi - lo) / 2;
                // Median of three as the pivot, moved to hi.
                if (order.Before(a[mid], a[lo])) (a[mid], a[lo]) = (a[lo], a[mid]);
                if (order.Before(a[hi], a[lo])) (a[hi], a[lo]) = (a[lo], a[hi]);
                if (order.Before(a[mid], a[hi])) (a[mid], a[hi]) = (a[hi], a[mid]);
                var pivot = a[hi];
                int i = lo - 1;
                for (int j = lo; j < hi; j++)
                    if (order.Before(a[j], pivot)) { i++; (a[i], a[j]) = (a[j], a[i]); }
                (a[i + 1], a[hi]) = (a[hi], a[i + 1]);
                int p = i + 1;
                // Recurse into the smaller side, loop on the larger: bounded stack.
                if (p - lo < hi - p) { Quick(a, lo, p - 1, order); lo = p + 1; }
                else { Quick(a, p + 1, hi, order); hi = p - 1; }
            }
            for (int i = lo + 1; i <= hi; i++)
            {
                var x = a[i];
                int j = i - 1;
                while (j >= lo && order.Before(x, a[j])) { a[j + 1] = a[j]; j--; }
                a[j + 1] = x;
            }
        }
    }
}
