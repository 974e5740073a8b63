namespace Lanesplitter.Scenes;

using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.Progress;
using Lanesplitter.Scenes.UI;

/// <summary>Scene data for store purchases: the sample store's confirm dialogue.</summary>
public static class StoreScreens
{
    /// <summary>Sorting order of the confirm dialogue: above every menu screen.</summary>
    public const int DialogueLayer = 40;

    /// <summary>
    /// The confirm dialogue on a layer of its own, hidden until the sample store asks. Call it once in every
    /// scene that sells store products. Buttons: "Buy", "Cancel", and "OK" once bought.
    /// </summary>
    public static StoreConfirmDialogue ConfirmDialogue()
    {
        var screen = Kit.Screen("StoreCanvas", DialogueLayer);
        var dialogue = screen.gameObject.AddComponent<StoreConfirmDialogue>();
        var panel = Kit.Blocker(screen, "StoreDialogue", 0.75f);
        var d = Kit.Dialogue(panel.transform, "StoreCard", "SAMPLE STORE", new Vector2(760, 400));
        var product = Kit.Label(Layout.At(d.body, "Product", Anchor.Top, new Vector2(0, Dialogue.BodyTop + 30), new Vector2(700, 60)),
            "", Theme.HeadingSize);
        var notice = Kit.Label(Layout.At(d.body, "Notice", Anchor.Top, new Vector2(0, Dialogue.BodyTop + 100), new Vector2(700, 48)),
            "", Theme.CaptionSize, TextAnchor.MiddleCenter, Theme.Gold);
        var buttons = d.Buttons(("Cancel", "CANCEL", Theme.Calm), ("Buy", "BUY", Theme.Go));
        buttons[0].Bind(dialogue, nameof(StoreConfirmDialogue.Cancel));
        buttons[1].Bind(dialogue, nameof(StoreConfirmDialogue.Buy));
        var ok = d.Buttons(("OK", "OK", Theme.Go))[0];
        ok.Bind(dialogue, nameof(StoreConfirmDialogue.Close));
        dialogue.AskButtons.AddRange(new[] { buttons[0].gameObject, buttons[1].gameObject });
        dialogue.DoneButtons.Add(ok.gameObject);
        dialogue.Panel = panel;
        dialogue.ProductText = product;
        dialogue.NoticeText = notice;
        return dialogue;
    }
}
