namespace Lanesplitter.Menus;

using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.Progress;
using Lanesplitter.Ride;
using Lanesplitter.Scenes.UI;

/// <summary>
/// A menu scene's wallet, on its own layer above the screen: the balance at the top right and the unlock
/// dialogue's panels. Buttons by name: coin offer "Unlock" and "Cancel"; not enough coins and success
/// "OK"; video offer "Watch" and "Cancel"; no video "OK". The rising "+N" label shows what a free-coins
/// video paid. Every panel has a dim layer that takes the pointer, so the screen behind can't be pressed.
/// </summary>
public static class WalletDialogues
{
    /// <summary>The wallet's layer: above the screens, below the store's confirm dialogue and the loading cover.</summary>
    public const int Layer = 30;

    public static CurrentCash Build()
    {
        var screen = Kit.Screen("WalletCanvas", Layer);
        var wallet = screen.gameObject.AddComponent<CurrentCash>();
        var click = screen.gameObject.AddComponent<AudioSource>();
        click.clip = SoundClips.Click;
        wallet.Current_Cash = Economy.StartingCash;
        wallet.Cash_Text = Kit.CoinBalance(screen);
        // A finished rewarded video comes back through the ad layer's announcement: it pays this wallet.
        var rewards = screen.gameObject.AddComponent<Lanesplitter.Ads.All_Ads_Manager>();
        rewards.is_Rewarded_Add = true;
        rewards.rewarding_Object = wallet;

        var donor = Layout.At(screen, "CoinsReceived", Anchor.TopRight, new Vector2(-60, 100), new Vector2(240, 60));
        wallet.Coins_dnor_Text = Kit.Label(donor, "", Theme.FigureSize, TextAnchor.MiddleRight, Theme.Gold);
        var rise = donor.AddComponent<AnimateText>();
        rise.moveSpeed = 60f;
        rise.alphaValue = 1.5f;
        donor.SetActive(false);

        // The dialogue's root holds the coin offer and its two outcomes.
        var root = Kit.Blocker(screen, "UnlockDialogue", 0.6f);
        var offer = Panel(root.transform, "CoinOffer", "UNLOCK FOR", out var d);
        wallet.Coin_Text_Dialogue = Kit.Label(Layout.At(d.body, "Price", Anchor.Centre, new Vector2(0, -6), new Vector2(400, 80)), "0", Theme.HugeFigureSize, TextAnchor.MiddleCenter, Theme.Gold);
        Bind(d.Buttons(("Cancel", "CANCEL", Theme.Calm), ("Unlock", "UNLOCK", Theme.Go)), wallet, nameof(CurrentCash.Cancel), nameof(CurrentCash.Unlock_Button));
        var poor = Panel(root.transform, "NotEnoughCoins", "NOT ENOUGH COINS", out d);
        Body(d, "RIDE A FEW MORE RACES:\nEVERY CLOSE CALL PAYS 10 COINS.");
        Bind(d.Buttons(("OK", "OK", Theme.Calm)), wallet, nameof(CurrentCash.Cancel));
        var success = Panel(root.transform, "Success", "UNLOCKED!", out d);
        Body(d, "IT'S YOURS. ENJOY THE RIDE.");
        Bind(d.Buttons(("OK", "OK", Theme.Go)), wallet, nameof(CurrentCash.Cancel));
        poor.SetActive(false);
        success.SetActive(false);
        root.SetActive(false);

        var video = Kit.Blocker(screen, "VideoOffer", 0.6f);
        Panel(video.transform, "VideoCard", "WATCH A VIDEO", out d);
        Body(d, "WATCH A SHORT VIDEO TO UNLOCK THIS.");
        Bind(d.Buttons(("Cancel", "CANCEL", Theme.Calm), ("Watch", "WATCH", Theme.Go)), wallet, nameof(CurrentCash.Cancel), nameof(CurrentCash.WatchRewardedVideo_Ad));
        video.SetActive(false);
        var none = Kit.Blocker(screen, "NoVideo", 0.6f);
        Panel(none.transform, "NoVideoCard", "NO VIDEO RIGHT NOW", out d);
        Body(d, "NO VIDEO IS READY. TRY AGAIN LATER,\nOR RIDE FOR COINS.");
        Bind(d.Buttons(("OK", "OK", Theme.Calm)), wallet, nameof(CurrentCash.Cancel));
        none.SetActive(false);

        wallet.UnlockDialogue = root;
        wallet.Unlocked_ = offer;
        wallet.NotEnoughCash_ = poor;
        wallet.Success_ = success;
        wallet.WatchVideoDialogue = video;
        wallet.NoVideoDialogue = none;
        return wallet;
    }

    static GameObject Panel(Transform parent, string name, string title, out Dialogue d)
    {
        d = Kit.Dialogue(parent, name, title, new Vector2(640, 360));
        // Each showing drops the card into place from a little higher up.
        d.root.AddComponent<tweens>().buttonTween = Tweenbuttons.bringToTop;
        return d.root;
    }

    static void Body(Dialogue d, string text) =>
        Kit.Label(Layout.At(d.body, "Body", Anchor.Top, new Vector2(0, Dialogue.BodyTop + 10), new Vector2(580, 100)), text, Theme.BodySize, TextAnchor.MiddleCenter, Theme.Caption, outline: false);

    static void Bind(Button[] buttons, CurrentCash wallet, params string[] ops)
    {
        for (int i = 0; i < buttons.Length; i++) buttons[i].Bind(wallet, ops[i]);
    }
}
