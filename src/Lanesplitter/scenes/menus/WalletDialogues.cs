namespace Lanesplitter.Menus;

using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.Progress;
using Lanesplitter.Ride;
using static Lanesplitter.Scenes.SceneKit;

/// <summary>
/// A menu scene's wallet: the balance at the top right and the unlock dialogue's panels. Buttons by name:
/// coin offer "Unlock" and "Cancel"; not enough coins and success "OK"; video offer "Watch" and "Cancel";
/// no video "OK". The rising "+N" label shows the coins a free-coins video paid.
/// </summary>
public static class WalletDialogues
{
    static readonly Vector2 TopCentre = new(0.5f, 0), Centre = new(0.5f, 0.5f), BottomCentre = new(0.5f, 1), TopRight = new(1, 0);
    static readonly Color Caption = Color.Rgb(190, 198, 214);

    public static CurrentCash Build(Transform canvas)
    {
        var go = new GameObject("CurrentCash", canvas);
        var wallet = go.AddComponent<CurrentCash>();
        var click = go.AddComponent<AudioSource>();
        click.clip = SoundClips.Click;
        wallet.Current_Cash = Economy.StartingCash;
        wallet.Cash_Text = MenuWidgets.CoinBalance(canvas);

        var donor = Widget(canvas, "CoinsReceived", TopRight, TopRight, new Vector2(-60, 96), new Vector2(240, 60));
        var donorText = Label(donor, "", 44, TextAnchor.MiddleRight, Menu3D.Gold);
        var rise = donor.AddComponent<AnimateText>();
        rise.moveSpeed = 60f;
        rise.alphaValue = 1.5f;
        donor.SetActive(false);
        wallet.Coins_dnor_Text = donorText;

        // The dialogue's root holds the coin offer and its two outcomes.
        var root = Fill(canvas, "UnlockDialogue");
        Panel(root, MenuWidgets.Shade(0.55f));
        var offer = Card(root.transform, "CoinOffer", "UNLOCK FOR");
        wallet.Coin_Text_Dialogue = Label(Widget(offer.transform, "Price", Centre, Centre, new Vector2(0, -10), new Vector2(400, 80)), "0", 64, TextAnchor.MiddleCenter, Menu3D.Gold);
        Pair(offer.transform, ("Unlock", "UNLOCK", Menu3D.Go, nameof(CurrentCash.Unlock_Button)), ("Cancel", "CANCEL", Menu3D.Alarm, nameof(CurrentCash.Cancel)), wallet);
        var poor = Card(root.transform, "NotEnoughCoins", "NOT ENOUGH COINS");
        Body(poor.transform, "RIDE A FEW MORE RACES:\nEVERY CLOSE CALL PAYS 10 COINS.");
        One(poor.transform, "OK", wallet, nameof(CurrentCash.Cancel));
        var success = Card(root.transform, "Success", "UNLOCKED!");
        Body(success.transform, "IT'S YOURS. ENJOY THE RIDE.");
        One(success.transform, "OK", wallet, nameof(CurrentCash.Cancel));
        poor.SetActive(false);
        success.SetActive(false);
        root.SetActive(false);

        var video = Card(canvas, "VideoOffer", "WATCH A VIDEO");
        Body(video.transform, "WATCH A SHORT VIDEO TO UNLOCK THIS.");
        Pair(video.transform, ("Watch", "WATCH", Menu3D.Go, nameof(CurrentCash.WatchRewardedVideo_Ad)), ("Cancel", "CANCEL", Menu3D.Alarm, nameof(CurrentCash.Cancel)), wallet);
        video.SetActive(false);
        var none = Card(canvas, "NoVideo", "NO VIDEO RIGHT NOW");
        Body(none.transform, "NO VIDEO IS READY. TRY AGAIN LATER,\nOR UNLOCK IT WITH COINS WHERE YOU CAN.");
        One(none.transform, "OK", wallet, nameof(CurrentCash.Cancel));
        none.SetActive(false);

        wallet.UnlockDialogue = root;
        wallet.Unlocked_ = offer;
        wallet.NotEnoughCash_ = poor;
        wallet.Success_ = success;
        wallet.WatchVideoDialogue = video;
        wallet.NoVideoDialogue = none;
        return wallet;
    }

    static GameObject Card(Transform parent, string name, string title)
    {
        var card = Widget(parent, name, Centre, Centre, Vector2.Zero, new Vector2(620, 340));
        Panel(card, MenuWidgets.Shade(0.94f), 26);
        Label(Widget(card.transform, "Title", TopCentre, TopCentre, new Vector2(0, 24), new Vector2(580, 64)), title, 46, TextAnchor.MiddleCenter);
        return card;
    }

    static void Body(Transform card, string text)
        => Label(Widget(card, "Body", Centre, Centre, new Vector2(0, -14), new Vector2(560, 100)), text, 26, TextAnchor.MiddleCenter, Caption, outline: false);

    static void Pair(Transform card, (string name, string caption, Color colour, string op) a, (string name, string caption, Color colour, string op) b, CurrentCash wallet)
    {
        MenuWidgets.BigButton(card, a.name, a.caption, a.colour, BottomCentre, BottomCentre, new Vector2(-140, -26), new Vector2(250, 72)).Bind(wallet, a.op);
        MenuWidgets.BigButton(card, b.name, b.caption, b.colour, BottomCentre, BottomCentre, new Vector2(140, -26), new Vector2(250, 72)).Bind(wallet, b.op);
    }

    static void One(Transform card, string name, CurrentCash wallet, string op)
        => MenuWidgets.BigButton(card, name, name, Menu3D.Calm, BottomCentre, BottomCentre, new Vector2(0, -26), new Vector2(250, 72)).Bind(wallet, op);
}
