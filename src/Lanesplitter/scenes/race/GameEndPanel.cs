namespace Lanesplitter.Scenes;

using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.Ride;
using Lanesplitter.Rules;

/// <summary>
/// The game-end panel's scene data: its count-up on the panel and the cue that shows it after a crash.
/// The panel appears with the broken screen, one second after the crash, and counts up quickly: its
/// buttons are in place 2.25 s later, well before the results scene loads at five seconds.
/// </summary>
public static class GameEndPanel
{
    /// <summary>Seconds after the crash at which the panel shows.</summary>
    public const float ShowAfterCrash = 1f;
    const float StickerStartScale = 0.4f;

    /// <summary>The race's own game-end panel, from its 3-D head-up layer.</summary>
    public static EndScoreDisplayer Attach(GamePlayController race, RaceHud.Controls hud) =>
        Attach(race, hud.gameEndMenu, hud.playAgainButton, hud.mainMenuButton, hud.shareButton,
            hud.coinsText, hud.distanceText, hud.bestDistanceText, hud.newSticker);

    /// <summary>
    /// Puts the count-up on <paramref name="panel"/> (built hidden, with its three buttons and 3-D figures)
    /// and has the race show it through <see cref="GamePlayController.gameEndMenuActive"/> after a crash.
    /// </summary>
    public static EndScoreDisplayer Attach(GamePlayController race, GameObject panel,
        GameObject playAgain, GameObject mainMenu, GameObject share,
        TextMesh coins, TextMesh distance, TextMesh best, GameObject? newSticker)
    {
        var score = panel.AddComponent<EndScoreDisplayer>();
        score.playAgainButton = playAgain;
        score.mainMenuButton = mainMenu;
        score.FbButton = share;
        score.coinsText = coins;
        score.distancetext = distance;
        score.bestDistanceText = best;
        score.NewSticker = newSticker;
        // The badge pops up from small to the full size it grows to.
        if (newSticker != null) newSticker.transform.localScale = new Vector3(StickerStartScale);
        // The results scene loads four seconds after the panel shows: the count-up takes 1.5 s and the
        // buttons rest in place from 2.25 s, so a player has well over a second and a half to use them.
        score.countDelay = 0.3f;
        score.countSeconds = 0.6f;
        score.buttonsAfter = 0.2f;
        score.slideSeconds = 0.35f;
        score.slideDelays = new[] { 0f, 0.1f, 0.2f };
        // A light red that reads on the dark panel.
        score.countedColor = Color.Rgb(255, 96, 80);

        race.gameEndMenu = panel;
        CrashReplayButton.Add(UI.Kit.Screen("ReplayButtonCanvas", 15), UI.Anchor.Bottom, new Vector2(0, -40), panel);
        // Beside the panel: above and below it are the crash ribbon and the replay button.
        Lanesplitter.Daily.DailyBanner.Add(UI.Kit.Screen("DailyCanvas", 15), UI.Anchor.Left, new Vector2(UI.Theme.ScreenMargin, 0), panel, tall: true);
        var cue = race.gameObject.AddComponent<GameEndedCall>();
        cue.call = new Binding(race, nameof(GamePlayController.gameEndMenuActive));
        cue.delay = ShowAfterCrash;
        return score;
    }
}
