/*
 * Pages the mode selection's carousel with its arrow buttons and checks which cards are active
 * afterwards. Visible cards must also have their middle inside the strip and be reachable by a
 * press.
 */
using Lanesplitter.Engine;
using Lanesplitter.Scenes;

namespace Lanesplitter.Tests.Menus;

/// <summary>The scenery carousel shows only the cards inside its strip: none slides under the arrows beside it.</summary>
public class CarouselReachTests : MenuTest
{
    static readonly string[] Cards = { "Summer_mode", "Snow_mode", "Desert_mode" };

    /// <summary>
    /// In presses, N taps Next and P taps Previous. A second N shows the same two cards as the
    /// first, and NP brings back all three.
    /// </summary>
    [Theory]
    [InlineData("", "Summer_mode Snow_mode Desert_mode")]
    [InlineData("N", "Snow_mode Desert_mode")]
    [InlineData("NN", "Snow_mode Desert_mode")]
    [InlineData("P", "Summer_mode Snow_mode")]
    [InlineData("NP", "Summer_mode Snow_mode Desert_mode")]
    [InlineData("PNN", "Snow_mode Desert_mode")]
    public void OnlyTheCardsInsideTheStripShow(string presses, string shown)
    {
        Load(GameScenes.ModeSelection);
        foreach (char c in presses)
        {
            Tap(c == 'N' ? "Next" : "Previous");
            // Lets the cards come to rest before the next tap.
            Host.Frames(90);
        }
        Host.Frames(30);
        var (at, size) = Obj("Carousel").GetComponent<RectTransform>()!.ScreenRect();
        foreach (var name in Cards)
        {
            var card = Obj(name);
            Assert.True(shown.Split(' ').Contains(name) == card.activeSelf, $"after '{presses}' {name} is {(card.activeSelf ? "shown" : "hidden")}");
            if (!card.activeSelf) continue;
            var (p, s) = card.GetComponent<RectTransform>()!.ScreenRect();
            // A card counts by its centre: one at X 100 and 80 wide is judged at 140, so its edges
            // may overhang the strip.
            float middle = p.X + s.X / 2;
            Assert.InRange(middle, at.X, at.X + size.X);
        }
        // Whatever is shown can be pressed.
        foreach (var name in shown.Split(' ')) Assert.True(ScreenTargets.TryFind(Rt, name, out _), $"{name} is shown but cannot be pressed");
    }
}
