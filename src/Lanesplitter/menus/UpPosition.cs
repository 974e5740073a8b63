namespace Lanesplitter.Menus;

using System.Numerics;
using Lanesplitter.Engine;

/// <summary>
/// A menu object's position with y pointing up, as the menu animations move it: a widget's anchored
/// position (whose y points down on screen), any other object's local position.
/// </summary>
static class UpPosition
{
    public static Vector3 Get(GameObject go)
    {
        var r = go.GetComponent<RectTransform>();
        return r != null ? new Vector3(r.anchoredPosition.X, -r.anchoredPosition.Y, 0) : go.transform.localPosition;
    }

    public static void Set(GameObject go, Vector3 value)
    {
        var r = go.GetComponent<RectTransform>();
        if (r != null) r.anchoredPosition = new Vector2(value.X, -value.Y);
        else go.transform.localPosition = value;
    }
}
