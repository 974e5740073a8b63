/*
 * Assembles menu widgets from SceneKit's helpers, with no state kept between calls. Each building
 * method parents its piece under the transform it is given and returns just the part a caller
 * works with later: the button, the text of the number, or the object to activate.
 */
namespace Lanesplitter.Menus;

using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.Scenes;
using static Lanesplitter.Scenes.SceneKit;

/// <summary>The menus' widget pieces: big captioned buttons, the coin balance, the loading cover.</summary>
public static class MenuWidgets
{
    static readonly Vector2 TopRight = new(1, 0), Centre = new(0.5f, 0.5f);

    public static Color Shade(float a) => new(0.05f, 0.06f, 0.08f, a);

    public static Button BigButton(Transform parent, string name, string caption, Color colour, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size, Color? textColor = null, int fontSize = 0)
    {
        var go = Widget(parent, name, anchor, pivot, position, size);
        // A third of the height, capped at 20: a height of 45 gives 15, and from 60 up it stays
        // 20.
        Panel(go, colour, Math.Min(20, size.Y / 3));
        var button = go.AddComponent<Button>();
        button.pressedColor = new Color(0.72f, 0.72f, 0.72f);
        // Without an explicit size the font follows the height, held within 18 to 40: a height of
        // 64 gives 26.88, cut to 26.
        int font = fontSize > 0 ? fontSize : (int)Math.Clamp(size.Y * 0.42f, 18, 40);
        // The outline goes with the default white caption; passing a textColor, even white, turns
        // it off.
        Label(Fill(go.transform, "Label"), caption, font, TextAnchor.MiddleCenter, textColor ?? Color.white, outline: textColor == null);
        return button;
    }

    /// <summary>The coin balance at the top right, with the coin icon; returns its number.</summary>
    public static Text CoinBalance(Transform canvas)
    {
        var row = Widget(canvas, "CoinBalance", TopRight, TopRight, new Vector2(-28, 24), new Vector2(280, 64));
        Panel(row, Shade(0.75f), 20).raycastTarget = false;
        Panel(Widget(row.transform, "CoinIcon", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(44, 44)), Color.white, 0, ArtTextures.CoinIcon).raycastTarget = false;
        // Reads "0" until the caller writes the balance into the returned text.
        return Label(Widget(row.transform, "Coins", new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-18, 0), new Vector2(200, 56)), "0", 40, TextAnchor.MiddleRight, Color.Rgb(255, 222, 90));
    }

    /// <summary>A cover over everything while the next scene loads; hidden until a button shows it.</summary>
    public static GameObject LoadingCover(Transform canvas)
    {
        var cover = CanvasRoot("LoadingCanvas", 50);
        cover.transform.SetParent(canvas, false);
        var loading = Fill(cover.transform, "Loading");
        Panel(loading, new Color(0.04f, 0.05f, 0.07f, 1f));
        Label(Widget(loading.transform, "Text", Centre, Centre, Vector2.Zero, new Vector2(600, 90)), "LOADING...", 56, TextAnchor.MiddleCenter);
        loading.AddComponent<LoadingCover>();
        // Hides the inner panel, not its canvas, so activating the returned object is enough to
        // show the cover.
        loading.SetActive(false);
        return loading;
    }
}
