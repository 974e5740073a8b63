namespace Lanesplitter.Menus;

using System.Numerics;
using Lanesplitter.Engine;

/// <summary>
/// A carousel of thumbnails that snaps to the nearest one, grows the centred one, and moves one thumbnail
/// at a time with next and previous buttons. Its blends step a fixed part per frame.
/// It needs at least two thumbnails.
/// </summary>
public class SliderMenu : Behaviour
{
    public GameObject? YourCanvas;
    public int SlidesInView;
    public bool Enable_Show_ScrollBar;
    public Scrollbar? HorizontalScrollBar;
    public bool ShowButtons;
    public Texture2D? ButtonSprite;
    /// <summary>The target position, 0..1.</summary>
    public float k;
    /// <summary>The last move came from a next or previous button.</summary>
    public bool ButtonClicked;
    public GameObject? Background;
    /// <summary>The scrolled box that holds the thumbnails.</summary>
    public RectTransform? ScrollContent;
    public List<RectTransform> LevelThumbnails = new();
    public string SlidesNamePrefix = "Button 0";
    public float Element_Width, Element_Height, Element_Margin;
    public float Element_Scale = 1f;
    public float Transition_In, Transition_Out;
    public Color PreviousSlideColor = new(1, 1, 1, 255), ActiveSlideColor = new(1, 1, 1, 255), NextSlideColor = new(1, 1, 1, 255);
    public bool DesktopPlatform;
    public float n;
    public float ScrollSteps;

    bool dragging, pressedIn;
    Vector2 pressedAt;

    public override void Awake()
    {
        int count = LevelThumbnails.Count;
        float cell = Element_Width + 2 * Element_Margin;
        for (int i = 0; i < count; i++)
        {
            var t = LevelThumbnails[i];
            t.sizeDelta = new Vector2(Element_Width, Element_Height);
            t.anchorMin = t.anchorMax = new Vector2(0, 0.5f);
            t.pivot = new Vector2(0.5f, 0.5f);
            t.anchoredPosition = new Vector2((2 * i + 3) * Element_Width * 0.5f + (2 * i + 3) * Element_Margin, 0);
            t.transform.localPosition = new Vector3(t.anchoredPosition.X, 0, 10);
        }
        if (ScrollContent != null) ScrollContent.sizeDelta = new Vector2((count + 2) * cell, Element_Height);
        n = count - 1;
        ScrollSteps = 1f / (count - 1);
    }

    public override void Update()
    {
        HorizontalScrollBar?.gameObject.SetActive(Enable_Show_ScrollBar);
        if (HorizontalScrollBar == null || LevelThumbnails.Count < 2) return;
        FollowDrag();

        float v = HorizontalScrollBar.value;
        if (!DesktopPlatform && Input.touchCount == 0)
        {
            int j = Band(v);
            if (j >= 0) v += (j * ScrollSteps - v) * 0.1f;
        }
        int kb = Band(k);
        if (kb >= 0) k += (kb * ScrollSteps - k) * 0.1f;

        int centred = Band(v);
        for (int i = 0; i < LevelThumbnails.Count; i++)
        {
            var t = LevelThumbnails[i].transform;
            var s = t.localScale;
            float target = i == centred ? Element_Scale : 1f;
            float blend = i == centred ? Transition_In : Transition_Out;
            t.localScale = new Vector3(s.X + (target - s.X) * blend, s.Y + (target - s.Y) * blend, 0);
        }
        if (ButtonClicked) v += (k - v) * 0.1f;
        HorizontalScrollBar.value = v;
        PlaceContent(v);
    }

    /// <summary>The thumbnail whose band holds the value, or -1.</summary>
    public int Band(float value)
    {
        for (int j = 0; j < LevelThumbnails.Count; j++)
        {
            float lo = ScrollSteps * (j - 0.5f);
            float hi = Math.Clamp(ScrollSteps * (j + 0.5f), 0f, 1f);
            if (value > lo && value <= hi) return j;
        }
        return -1;
    }

    public void NextButton()
    {
        k = Math.Clamp(k + ScrollSteps, 0f, 1f);
        ButtonClicked = true;
    }

    public void PreviousButton()
    {
        k = Math.Clamp(k - ScrollSteps, 0f, 1f);
        ButtonClicked = true;
    }

    /// <summary>The scrolled box was dragged: the target follows the scroll bar.</summary>
    public void ContentDrag()
    {
        ButtonClicked = false;
        k = Math.Clamp(HorizontalScrollBar?.value ?? 0f, 0f, 1f);
    }

    /// <summary>The index of the thumbnail in the middle now.</summary>
    public int Centred => HorizontalScrollBar == null ? 0 : Math.Max(0, Band(HorizontalScrollBar.value));

    /// <summary>How far, in screen pixels, a press moves before it scrolls: less is a tap on a thumbnail.</summary>
    public const float DragThreshold = 12f;

    /// <summary>A drag across the background scrolls the box, as a finger would.</summary>
    void FollowDrag()
    {
        var area = Background?.GetComponent<RectTransform>();
        if (Input.GetMouseButtonDown(0))
        {
            pressedIn = area != null && area.Contains(Input.mousePosition);
            pressedAt = Input.mousePosition;
            dragging = false;
            return; // where the pointer came from before the press is no drag
        }
        if (!Input.GetMouseButton(0)) { dragging = pressedIn = false; return; }
        if (pressedIn && !dragging && Math.Abs(Input.mousePosition.X - pressedAt.X) > DragThreshold) dragging = true;
        float dx = gameObject.runtime.Input.mouseDelta.X;
        if (!dragging || dx == 0 || n <= 0) return;
        float scale = gameObject.runtime.Screen.height / Canvas.ReferenceHeight;
        float span = n * (Element_Width + 2 * Element_Margin) * scale;
        HorizontalScrollBar!.value = Math.Clamp(HorizontalScrollBar.value - dx / span, 0f, 1f);
        ContentDrag();
    }

    /// <summary>Slides the box so that the value's place along the thumbnails sits mid-view.</summary>
    void PlaceContent(float v)
    {
        if (ScrollContent == null) return;
        float cell = Element_Width + 2 * Element_Margin;
        ScrollContent.anchorMin = ScrollContent.anchorMax = new Vector2(0.5f, 0.5f);
        ScrollContent.pivot = new Vector2(0, 0.5f);
        ScrollContent.anchoredPosition = new Vector2(-(1.5f + v * n) * cell, 0);
    }
}
