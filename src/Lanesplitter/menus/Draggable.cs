namespace Lanesplitter.Menus;

using System.Numerics;
using Lanesplitter.Engine;

/// <summary>A drag of the pointer over a widget: how far it moved since the last event, in screen pixels.</summary>
public sealed class PointerEventData
{
    public Vector2 position;
    public Vector2 delta;
}

/// <summary>An element that follows the pointer while it is dragged.</summary>
public class Draggable : Behaviour
{
    bool dragging;
    readonly PointerEventData eventData = new();

    public override void Update()
    {
        var r = GetComponent<RectTransform>();
        if (Input.GetMouseButtonDown(0))
        {
            // The jump to where the pointer went down is no drag.
            dragging = r != null && r.Contains(Input.mousePosition);
            return;
        }
        if (!Input.GetMouseButton(0)) { dragging = false; return; }
        var delta = gameObject.runtime.Input.mouseDelta;
        if (dragging && delta != Vector2.Zero)
        {
            eventData.position = Input.mousePosition;
            eventData.delta = delta;
            OnDrag(eventData);
        }
    }

    /// <summary>Adds the pointer's movement (x and y) to the element's position.</summary>
    public void OnDrag(PointerEventData eventData)
    {
        var r = GetComponent<RectTransform>();
        if (r != null)
        {
            // Widgets are placed in reference pixels; the pointer moves in screen pixels.
            float scale = gameObject.runtime.Screen.height / Canvas.ReferenceHeight;
            r.anchoredPosition += eventData.delta / (scale > 0 ? scale : 1);
        }
        else transform.position += new Vector3(eventData.delta.X, eventData.delta.Y, 0);
    }
}
