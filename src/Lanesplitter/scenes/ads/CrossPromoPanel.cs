namespace Lanesplitter.Scenes;

using System.Numerics;
using Lanesplitter.Ads;
using Lanesplitter.CrossPromo;
using Lanesplitter.Engine;
using Lanesplitter.Scenes.UI;

/// <summary>
/// The cross-promotion's persistent object, "Cross_Promo_Handler": the handler, its dialog opener and the
/// panel (dialog 0) on a layer above the menus. The panel is "MoreAppsDialog": a dimmed screen and a card
/// with the app's icon ("Icon"), name ("AppName"), "GetButton" (the store page) and "CloseButton". It pops
/// in on unscaled time, since it may open over a paused race.
/// </summary>
public static class CrossPromoPanel
{
    public const int SortingOrder = 40;
    public const string ObjectName = "Cross_Promo_Handler", DialogName = "MoreAppsDialog";
    static readonly Vector2 CardSize = new(560, 470);

    public static Cross_Promo_Handler Build(Runtime rt)
    {
        var root = Kit.Screen(ObjectName, SortingOrder);
        var settings = rt.Services.CrossPromo;
        var handler = root.gameObject.AddComponent<Cross_Promo_Handler>();
        handler.configFileUrl = settings.configFileUrl;
        handler.logOn = settings.logOn;
        handler.requestTimeout = settings.requestTimeout;
        var opener = root.gameObject.AddComponent<AdScreenHandler>();

        var dialog = Layout.Fill(root, DialogName);
        var dim = Kit.Dim(dialog.transform);
        var pop = Layout.Fill(dialog.transform, "Pop");
        var d = Kit.Dialogue(pop.transform, "MoreAppsCard", "MORE GAMES", CardSize);
        var iconGo = Layout.At(d.body, "Icon", Anchor.Top, new Vector2(0, 96), new Vector2(176, 176));
        var icon = Kit.Surface(iconGo, Color.white, 28, ArtTextures.CoinIcon);
        var name = Kit.Label(Layout.At(d.body, "AppName", Anchor.Top, new Vector2(0, 286), new Vector2(CardSize.X - 2 * Theme.Padding, 56)),
            "", Theme.CaptionSize, TextAnchor.MiddleCenter, Theme.Gold);
        var buttons = d.Buttons(("CloseButton", "LATER", Theme.Calm), ("GetButton", "GET IT", Theme.Go));
        buttons[0].Bind(opener, nameof(AdScreenHandler.hideDialog));
        buttons[0].shortcuts = new[] { KeyCode.Escape };
        buttons[1].Bind(handler, nameof(Cross_Promo_Handler._Cross_Promo_Button_Click));
        buttons[1].shortcuts = new[] { KeyCode.Return };

        var view = dialog.AddComponent<CrossPromoItemView>();
        view.icon = icon;
        view.appName = name;
        view.button = buttons[1];
        view.placeholder = ArtTextures.CoinIcon;
        dialog.AddComponent<ModalWhileShown>().sortingOrder = SortingOrder;

        var anim = dialog.AddComponent<Animator>();
        anim.updateUnscaled = true;
        float dimAlpha = Theme.DimAlpha + 0.15f;
        var openClip = new AnimationClip("MoreAppsOpen", 0.35f)
            .Scale("Pop", (0f, new Vector3(0.6f, 0.6f, 1)), (0.22f, new Vector3(1.06f, 1.06f, 1)), (0.35f, Vector3.One))
            .Alpha("Dim", (0f, 0f), (0.25f, dimAlpha));
        var closeClip = new AnimationClip("MoreAppsClose", 0.2f)
            .Scale("Pop", (0f, Vector3.One), (0.2f, new Vector3(0.5f, 0.5f, 1)))
            .Alpha("Dim", (0f, dimAlpha), (0.2f, 0f));
        var closed = anim.AddState("closed");
        var open = anim.AddState("open", openClip);
        var close = anim.AddState("close", closeClip).AddBehaviour(new AdScreenStateBehaviour());
        closed.When("Open", true, open);
        open.When("Open", false, close);
        close.When("Open", true, open).AtEnd(closed);
        dim.GetComponent<Image>()!.color = Theme.Shade(0);

        opener.dialogAnimator = new[] { anim };
        handler.ItemView_ = view;
        handler.AdScreenHandler_ = opener;
        dialog.SetActive(false);
        return handler;
    }
}

/// <summary>
/// While its object is shown, only its layer and those above take the pointer and the game reads no
/// input, so a tap on the panel never reaches the menu behind it; the menu stays drawn under the dim.
/// </summary>
public sealed class ModalWhileShown : Behaviour
{
    public int sortingOrder;
    bool holding;

    public override void OnEnable()
    {
        var ui = gameObject.runtime.Ui;
        if (ui.Modal) return; // something above (a full-screen advert) already holds the screen
        ui.ModalOrder = sortingOrder;
        ui.ModalSeeThrough = true;
        holding = true;
    }

    public override void OnDisable()
    {
        if (!holding) return;
        holding = false;
        var ui = gameObject.runtime.Ui;
        if (ui.ModalOrder == sortingOrder) { ui.ModalOrder = int.MinValue; ui.ModalSeeThrough = false; }
    }
}
