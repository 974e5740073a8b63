/*
 * Crashes a race at a chosen distance and then steps time to see how the game-end panel behaves
 * until the results scene takes over. CrashAt must run first, since the accessors for the panel,
 * its score display and its buttons depend on a loaded race. The button tests measure time from
 * the crash, while the figure test compares screen boxes and depths. The blending tests work out
 * by hand what two layers would show and compare that with the single folded layer; one of them
 * needs only a texture and no race.
 */
using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.RaceAids;
using Lanesplitter.Ride;
using Lanesplitter.Rules;
using Lanesplitter.Scenes;
using Lanesplitter.Tests.Ride;

namespace Lanesplitter.Tests.Scenes;

/// <summary>The race's game-end panel as a player meets it after a crash: usable buttons, legible figures.</summary>
public class GameEndPanelTests : RaceSceneTest
{
    /// <summary>
    /// Looked up on each use rather than kept, as are the two below, because a scene load replaces
    /// the race and its panel.
    /// </summary>
    static UIControl Ui => UIControl.Static!;
    EndScoreDisplayer Score => Race.gameEndMenu!.GetComponent<EndScoreDisplayer>()!;
    /// <summary>
    /// The order must match the first three entries of the score display's originalPositions,
    /// because the resting test pairs buttons and homes by index.
    /// </summary>
    GameObject[] Buttons => new[] { Score.playAgainButton!, Score.mainMenuButton!, Score.FbButton! };

    /// <summary>
    /// Ten world units make one metre, so 116 puts the bike 1160 units past the start and the panel
    /// reads "116 m". The frames after the move let the race run at the new position before the
    /// crash ends it.
    /// </summary>
    void CrashAt(int metres, int coins = 3)
    {
        LoadRace();
        Host.Frames(3);
        GamePlayController.collectedCoinsCounts = coins;
        PlaceBike(GamePlayController.StartZ + 10 * metres);
        Host.Frames(2);
        Crash();
    }

    /// <summary>The button's collider seen from the UI camera lies inside the screen, and a ray through it finds it.</summary>
    bool RestsOnScreen(GameObject button, Vector3 home)
    {
        // A button still sliding in is further from home than this tolerance and does not count as
        // resting.
        if (Vector3.Distance(button.transform.localPosition, home) > 1e-3f) return false;
        var p = Ui.UICamera!.WorldToScreenPoint(button.transform.position);
        if (p.X < 0 || p.Y < 0 || p.X > Rt.Screen.width || p.Y > Rt.Screen.height) return false;
        // The collider the ray reports must be the button's own, so a button hidden behind another
        // collider fails even when it is in place.
        return Physics.Raycast(Ui.UICamera.ScreenPointToRay(new Vector2(p.X, p.Y)), out var hit, UIControl.RayLength)
            && hit.collider.gameObject == button;
    }

    [Fact]
    public void EveryButtonRestsInPlaceForOverASecondAndAHalfBeforeTheResultsLoad()
    {
        CrashAt(120);
        Host.Seconds(1.05f);
        Assert.True(Race.gameEndMenu!.activeSelf);
        var homes = Score.originalPositions[..3];
        // Null means not yet seen at rest; after that the first time is kept.
        var restingSince = new float?[3];
        float t = 1.05f;
        // The loop normally ends when the scene changes. The limit of 8 seconds turns a load that
        // never comes into a failed assertion below instead of an endless loop.
        while (Rt.ActiveScene.name == EndlessGameplayScene.Name && t < 8f)
        {
            for (int i = 0; i < 3; i++)
                if (restingSince[i] == null && RestsOnScreen(Buttons[i], homes[i])) restingSince[i] = t;
            Host.Frames(1);
            t += 1f / 60f;
        }
        Assert.Equal(LevelEndScene.Name, Rt.ActiveScene.name);
        // The results load five seconds after the crash.
        Assert.InRange(t, 4.9f, 5.2f);
        for (int i = 0; i < 3; i++)
        {
            Assert.True(restingSince[i] != null, $"button {i} never rested on screen");
            // If the results load at 5.0 s, each button must have come to rest by 3.5 s.
            Assert.True(t - restingSince[i]!.Value >= 1.5f, $"button {i} rested only from {restingSince[i]:0.00} s");
        }
    }

    [Fact]
    public void PlayAgainOnThePanelStartsANewRaceInsteadOfTheResults()
    {
        CrashAt(80);
        var first = Race;
        // The press comes at 3.5 s, before the results are due at five. The later wait ends at 6.0
        // s, past that moment, so still being in the race scene shows that the pending load did
        // not happen.
        Host.Seconds(3.5f);
        var p = Ui.UICamera!.WorldToScreenPoint(Score.playAgainButton!.transform.position);
        // Down and up at the same point make a tap.
        Ui.downState(p);
        Ui.upState(p);
        Host.Seconds(2.5f);
        Assert.Equal(EndlessGameplayScene.Name, Rt.ActiveScene.name);
        // The scene name is the same before and after, so only a different controller proves a new
        // race.
        Assert.NotSame(first, Race);
        Assert.False(GamePlayController.isGameEnded);
    }

    [Fact]
    public void TheFiguresReadAsOnTheHeadUpDisplayAndNothingCoversThem()
    {
        CrashAt(116);
        Host.Seconds(4f);
        var panel = Race.gameEndMenu!.transform;
        Assert.Equal("116 m", Score.distancetext!.text);
        Assert.EndsWith(" m", Score.bestDistanceText!.text);
        Assert.True(Score.NewSticker!.activeSelf);

        // The badge keeps clear of every figure and of the title.
        var badge = Score.NewSticker.transform.Find("Badge")!.GetComponent<Renderer>()!.bounds;
        foreach (var name in new[] { "EndCoinsText", "EndDistanceText", "EndBestText", "Title" })
        {
            var text = panel.Find(name)!;
            Assert.False(Overlaps(badge, TextBox(text.GetComponent<TextMesh>()!)), $"the badge covers {name}");
        }

        // The broken screen lies behind the panel in the same layer, so its cracks never cross the figures.
        var broken = Race.BrokenImage!;
        Assert.True(broken.activeSelf);
        Assert.Equal(RaceHud.UiLayer, broken.layer);
        // Larger Z is further from the UI camera, so the greater value lies behind.
        float panelZ = panel.Find("Panel")!.position.Z, brokenZ = broken.transform.position.Z;
        Assert.True(brokenZ > panelZ, "the broken screen is in front of the panel");
        Assert.Null(GameObject.Find("BrokenScreen"));
    }

    /// <summary>What a frame draws over the picture: the enabled renderers of these objects, in their draw order (far first).</summary>
    static Color Composite(Color under, params GameObject[] layers)
    {
        // Blending depends on order, so the furthest layer goes first and each nearer one is laid
        // over the result.
        foreach (var go in layers.Where(l => l.activeInHierarchy).OrderByDescending(l => l.transform.position.Z))
        {
            var r = go.GetComponent<Renderer>()!;
            // The folded dim drops out here: its object stays active but its renderer is off.
            if (!r.enabled) continue;
            var m = r.material!;
            // One texel stands for the picture, 58% across and halfway up, where the crack's
            // impact lies. A material without a texture counts as white, leaving just its colour.
            var texel = m.mainTexture != null ? (Color)m.mainTexture.GetPixel(m.mainTexture.width * 58 / 100, m.mainTexture.height / 2) : Color.white;
            float a = texel.a * m.color.a;
            under = new Color(texel.r * m.color.r * a + under.r * (1 - a), texel.g * m.color.g * a + under.g * (1 - a), texel.b * m.color.b * a + under.b * (1 - a), 1);
        }
        return under;
    }

    [Fact]
    public void UnderThePanelTheBrokenScreenAndTheDimAreOneBlendThatLooksAsTheTwo()
    {
        CrashAt(60);
        var broken = Race.BrokenImage!;
        var dim = Race.gameEndMenu!.transform.Find("Dim")!.gameObject;
        // Taken before the panel appears, while the broken screen still has its own material; the
        // last assertion expects this same object back.
        var plain = broken.GetComponent<Renderer>()!.material!;
        var under = new Color(0.3f, 0.6f, 0.9f, 1);
        Assert.False(broken.activeInHierarchy || dim.activeInHierarchy);

        Host.Seconds(1.2f);
        Assert.True(broken.activeInHierarchy && dim.activeInHierarchy);
        Assert.False(dim.GetComponent<Renderer>()!.enabled, "the dim is folded into the broken screen");
        Assert.Same(ArtTextures.CrackedGlassOverDim, broken.GetComponent<Renderer>()!.material!.mainTexture);
        // The folded picture against the two layers drawn one over the other, on the crack's impact.
        var two = new Color(under.r * 0.5f, under.g * 0.5f, under.b * 0.5f, 1);
        // The same texel that Composite samples, or the two results would not be comparable.
        var texel = (Color)ArtTextures.CrackedGlass.GetPixel(ArtTextures.CrackedGlass.width * 58 / 100, ArtTextures.CrackedGlass.height / 2);
        float a = texel.a * plain.color.a;
        two = new Color(texel.r * a + two.r * (1 - a), texel.g * a + two.g * (1 - a), texel.b * a + two.b * (1 - a), 1);
        var one = Composite(under, broken, dim);
        // Two steps of an 8-bit channel are allowed for rounding in the stored texture.
        Assert.True(MathF.Abs(one.r - two.r) < 2f / 255 && MathF.Abs(one.g - two.g) < 2f / 255 && MathF.Abs(one.b - two.b) < 2f / 255, $"{one} against {two}");

        // Hidden, the broken screen gives the panel its own dim back.
        broken.SetActive(false);
        Assert.True(dim.GetComponent<Renderer>()!.enabled);
        Assert.Same(plain, broken.GetComponent<Renderer>()!.material);
    }

    /// <summary>
    /// The rows include the extremes: a fully transparent texel, which must leave the dim alone, a
    /// fully opaque one, and a dim of zero, which must leave the layer as it was.
    /// </summary>
    public static TheoryData<byte, byte, float, float> Texels => new()
    {
        // grey, alpha, opacity, dim
        { 255, 255, 0.55f, 0.5f }, { 200, 128, 0.55f, 0.5f }, { 90, 10, 0.55f, 0.5f }, { 0, 0, 0.55f, 0.5f }, { 255, 255, 1f, 0.8f }, { 40, 200, 0.3f, 0f },
    };

    [Theory, MemberData(nameof(Texels))]
    public void ALayerFoldedOverADimBlendsAsTheTwoLayersDo(byte grey, byte alpha, float opacity, float dim)
    {
        var layer = new Texture2D(1, 1);
        // The channels get different values where they can, 200 giving 200, 100 and 255, so that
        // mixed-up channels would show.
        layer.SetPixel(0, 0, new Color32(grey, (byte)(grey / 2), 255, alpha));
        var folded = ArtTextures.OverDim(layer, opacity, dim).GetPixel(0, 0);
        // Matching over several backgrounds pins down both colour and alpha. With a layer alpha of
        // 0.55 and a dim of 0.5, the background keeps 0.5 × 0.45 = 0.225, so the folded alpha must
        // be about 0.775.
        foreach (float under in new[] { 0f, 0.4f, 1f })
        {
            var c = layer.GetPixel(0, 0);
            float a = c.a / 255f * opacity;
            float fa = folded.a / 255f;
            float[] src = { c.r / 255f, c.g / 255f, c.b / 255f }, got = { folded.r / 255f, folded.g / 255f, folded.b / 255f };
            for (int ch = 0; ch < 3; ch++)
            {
                float two = src[ch] * a + under * (1 - dim) * (1 - a);
                float one = got[ch] * fa + under * (1 - fa);
                Assert.True(MathF.Abs(one - two) < 1.5f / 255, $"channel {ch} over {under}: {one} against {two}");
            }
        }
    }

    /// <summary>A generous box round a 3-D text: 0.6 of its size per character across, its size high.</summary>
    static Bounds TextBox(TextMesh t)
    {
        // "116 m" has five characters, so its box is three times the character size wide.
        float w = t.text.Length * t.characterSize * 0.6f, h = t.characterSize;
        var p = t.transform.position;
        // The anchor says which edge sits at the position: left-anchored text reaches right from
        // it, so its centre is half a width further on.
        float cx = t.anchor switch
        {
            TextAnchor.MiddleLeft or TextAnchor.UpperLeft or TextAnchor.LowerLeft => p.X + w / 2,
            TextAnchor.MiddleRight or TextAnchor.UpperRight or TextAnchor.LowerRight => p.X - w / 2,
            _ => p.X,
        };
        var half = new Vector3(w / 2, h / 2, 5);
        var centre = new Vector3(cx, p.Y, p.Z);
        return new Bounds(centre - half, centre + half);
    }

    /// <summary>
    /// Depth is left out because objects at different depths still cover each other on screen. The
    /// comparisons are strict, so boxes that only touch do not overlap.
    /// </summary>
    static bool Overlaps(Bounds a, Bounds b) =>
        a.min.X < b.max.X && b.min.X < a.max.X && a.min.Y < b.max.Y && b.min.Y < a.max.Y;
}
