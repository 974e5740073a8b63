/*
 * Loads each screen that has dialogues, collects their cards whether shown or hidden, and measures
 * them without opening any. One test checks how opaque the face is, the other that the title's
 * band and its estimated text width fit within the card's padding.
 */
using Lanesplitter.Engine;
using Lanesplitter.Scenes;
using Lanesplitter.Scenes.UI;

namespace Lanesplitter.Tests.Menus;

/// <summary>
/// A dialogue opens over cards of its own screen: their labels must not show through its face, and its
/// title keeps clear of the card's edges.
/// </summary>
public class DialogueCardTests : MenuTest
{
    /// <summary>Every dialogue card the screen builds, shown or not.</summary>
    List<GameObject> DialogueFaces(string scene)
    {
        Load(scene);
        // A dialogue is recognised by its ScreenFit component and a direct child called Title that
        // holds a Text; a card built otherwise is not checked.
        var faces = Rt.AllObjects
            .Where(o => !o.IsDestroyed && o.GetComponent<ScreenFit>() != null && o.transform.Find("Title")?.GetComponent<Text>() != null)
            .ToList();
        // Without this, a screen where nothing matched would pass both tests with empty loops.
        Assert.NotEmpty(faces);
        return faces;
    }

    [Theory]
    [InlineData(GameScenes.MainMenu)]
    [InlineData(GameScenes.Garage)]
    [InlineData(GameScenes.ModeSelection)]
    [InlineData(GameScenes.LevelEnd)]
    public void EveryDialogueFaceIsNearlyOpaque(string scene)
    {
        var faces = DialogueFaces(scene);
        foreach (var face in faces)
        {
            var image = face.GetComponent<Image>();
            Assert.True(image != null, $"{scene}: dialogue '{face.name}' has no face");
            Assert.True(image!.color.a >= 0.95f, $"{scene}: dialogue '{face.name}' lets {1 - image.color.a:P0} of what is behind it through");
        }
    }

    [Theory]
    [InlineData(GameScenes.MainMenu)]
    [InlineData(GameScenes.Garage)]
    [InlineData(GameScenes.ModeSelection)]
    [InlineData(GameScenes.LevelEnd)]
    public void EveryDialogueTitleKeepsThePaddingOfItsCard(string scene)
    {
        var faces = DialogueFaces(scene);
        foreach (var face in faces)
        {
            var title = face.transform.Find("Title")!;
            float card = face.GetComponent<RectTransform>()!.sizeDelta.X;
            // The title's sizeDelta is added to the card's width, as for anchors stretched across
            // the parent: a card of 600 with -80 leaves a band of 520.
            float band = card + title.GetComponent<RectTransform>()!.sizeDelta.X;
            var text = title.GetComponent<Text>()!;
            // Estimates the width from the longest line's character count, since no text is laid
            // out here; a two-line title counts only its longer line.
            float wide = text.text.Split('\n').Max(l => l.Length) * text.fontSize * Theme.CapsAdvance;
            Assert.True(band <= card - 2 * Theme.Padding + 0.5f, $"{scene}: the title of '{face.name}' runs to the card's edges");
            Assert.True(wide <= band + 0.5f, $"{scene}: the title of '{face.name}' ('{text.text}', {text.fontSize}) is about {wide:0} wide in {band:0}");
        }
    }
}
