/*
 * Builds scene objects for the rules tests in code, without loading a scene: a game-end panel
 * wired to its score component, and single text objects. Panel works inside the runtime's build
 * scope and returns the component with its references filled in, while TextObject opens no scope
 * of its own.
 */
using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.Rules;

namespace Lanesplitter.Tests.Rules;

/// <summary>Small pieces of scene data that the rules tests put together.</summary>
static class RulesFixtures
{
    public static readonly Vector3 PlayAgainAt = new(0, -1.2f, 0), MainMenuAt = new(-1.4f, -2.6f, 0), ShareAt = new(1.4f, -2.6f, 0);

    /// <summary>A hidden game-end panel with its three buttons, figures and badge, and its count-up.</summary>
    public static EndScoreDisplayer Panel(Runtime rt)
    {
        // Everything down to the return sits in this scope, so the panel is complete and wired
        // before the scope is disposed.
        using (rt.Build())
        {
            var panel = new GameObject("GameEndMenu");
            GameObject Button(string name, Vector3 at)
            {
                var b = new GameObject(name, panel.transform);
                b.transform.localPosition = at;
                return b;
            }
            TextMesh Figure(string name)
            {
                var t = new GameObject(name, panel.transform).AddComponent<TextMesh>();
                t.color = Color.white;
                return t;
            }
            var again = Button("PlayAgain", PlayAgainAt);
            var menu = Button("mainmenu", MainMenuAt);
            var share = Button("fShare", ShareAt);
            var coins = Figure("EndCoinsText");
            var distance = Figure("EndDistanceText");
            var best = Figure("EndBestText");
            var sticker = new GameObject("NewSticker", panel.transform);
            sticker.SetActive(false);
            // The panel is already inactive when the score component is added, so that component
            // begins on a hidden object and a test has to show the panel itself.
            panel.SetActive(false);

            var score = panel.AddComponent<EndScoreDisplayer>();
            (score.playAgainButton, score.mainMenuButton, score.FbButton) = (again, menu, share);
            (score.coinsText, score.distancetext, score.bestDistanceText, score.NewSticker) = (coins, distance, best, sticker);
            return score;
        }
    }

    /// <summary>A hidden object with a text widget, for the rules controller's dialogues and read-outs.</summary>
    public static GameObject TextObject(string name, bool shown = false)
    {
        // Passing true for shown leaves the object active; otherwise it is hidden once its text
        // has been added.
        var go = new GameObject(name);
        go.AddComponent<Text>();
        go.SetActive(shown);
        return go;
    }
}
