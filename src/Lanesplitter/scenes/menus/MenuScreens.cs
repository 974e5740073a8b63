namespace Lanesplitter.Menus;

using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.Scenes;
using Lanesplitter.Scenes.UI;

/// <summary>What the widget menus share, built from the kit: the screen title, the back button, the coin balance.</summary>
public static class MenuScreens
{
    /// <summary>A screen's title at the top centre, narrow enough to leave the corners to the back button and the balance.</summary>
    public static Text Title(Transform parent, string text) =>
        Kit.Label(Layout.At(parent, "Title", Anchor.Top, new Vector2(0, 26), new Vector2(560, 80)), text, Theme.TitleSize, TextAnchor.MiddleCenter, Theme.Gold);

    /// <summary>The "Back" button in the top left corner.</summary>
    public static Button Back(Transform parent) =>
        Kit.Button(parent, "Back", "< BACK", Theme.Alarm, Anchor.TopLeft, new Vector2(Theme.ScreenMargin, Theme.ScreenMargin), new Vector2(190, 70));

    /// <summary>The coin balance in the top right corner; returns its figure.</summary>
    public static Text CoinBalance(Transform parent)
    {
        var pill = Kit.Pill(parent, "CoinBalance", Anchor.TopRight, new Vector2(Theme.ScreenMargin, Theme.ScreenMargin), new Vector2(270, 66), Theme.CardAlpha);
        Kit.Icon(pill.transform, "CoinIcon", ArtTextures.CoinIcon, Anchor.Left, new Vector2(14, 0), 44);
        return Kit.Label(Layout.At(pill.transform, "Coins", Anchor.Right, new Vector2(-26, 0), new Vector2(190, 56)), "0", Theme.FigureSize, TextAnchor.MiddleRight, Theme.Gold);
    }

    /// <summary>The loading cover, which gives the screen back if the load it announced never came.</summary>
    public static GameObject Loading()
    {
        var cover = Kit.LoadingScreen();
        cover.AddComponent<LoadingCover>();
        return cover;
    }
}
