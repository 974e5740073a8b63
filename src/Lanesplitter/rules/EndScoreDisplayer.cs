namespace Lanesplitter.Rules;

using System.Globalization;
using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.Progress;
using Lanesplitter.Ride;
using Lanesplitter.Tweening;

/// <summary>
/// The race's game-end panel: each time it is shown it counts the run's coins and then its distance up,
/// marks and saves a new best distance, and slides its three buttons back into place.
/// With the default timeline, from the panel's appearance: coins 1.2–2.2 s, distance 2.2–3.2 s, best at
/// 3.2 s, buttons from 3.7 s. A scene that loads the results soon after sets a quicker one, so that the
/// buttons rest in place long enough to be used.
/// </summary>
public class EndScoreDisplayer : Behaviour
{
    public TextMesh? coinsText;
    public TextMesh? distancetext;
    public TextMesh? bestDistanceText;
    public GameObject? playAgainButton;
    public GameObject? mainMenuButton;
    public GameObject? FbButton;
    /// <summary>The new-best badge, hidden until a run beats the saved best.</summary>
    public GameObject? NewSticker;
    /// <summary>Where the three buttons belong (play again, main menu, share), recorded when the panel shows.</summary>
    public Vector3[] originalPositions = new Vector3[3];
    /// <summary>Where the coin count starts from.</summary>
    public float coins;

    /// <summary>Wait before the coins count, and how long each count (coins, then distance) takes.</summary>
    public float countDelay = 1.2f, countSeconds = 1f;
    /// <summary>Wait from the best distance to the buttons, and how long each button's slide takes.</summary>
    public float buttonsAfter = 0.5f, slideSeconds = 0.5f;
    /// <summary>When each button starts its slide (play again, main menu, share), from the first.</summary>
    public float[] slideDelays = { 0f, 0.6f, 1.3f };
    /// <summary>The colour counted figures turn to.</summary>
    public Color countedColor = Color.red;
    /// <summary>Written after the distances, as the head-up display writes it.</summary>
    public const string MetreUnit = " m";

    /// <summary>Raised when the buttons come back; an ad manager may listen.</summary>
    public static event EventHandler? showFullScreenAd;

    internal static void ResetClassWide() => showFullScreenAd = null;

    /// <summary>Off to the side, in each button's own axes, before they slide back.</summary>
    const float ButtonShift = 40f;

    public override void OnEnable()
    {
        if (playAgainButton == null || mainMenuButton == null || FbButton == null || coinsText == null || distancetext == null)
        {
            Debug.LogError("EndScoreDisplayer: the game-end panel lacks its buttons or texts; nothing is counted.");
            return;
        }
        if (originalPositions.Length < 3)
        {
            Debug.LogError("EndScoreDisplayer: originalPositions needs three entries; nothing is counted.");
            return;
        }

        originalPositions[0] = playAgainButton.transform.localPosition;
        originalPositions[1] = mainMenuButton.transform.localPosition;
        originalPositions[2] = FbButton.transform.localPosition;
        playAgainButton.transform.Translate(ButtonShift, 0, 0);
        mainMenuButton.transform.Translate(-ButtonShift, 0, 0);
        FbButton.transform.Translate(ButtonShift, 0, 0);

        coinsText.text = "0";
        distancetext.text = "0";

        Tween.Value(gameObject, coins, GamePlayController.collectedCoinsCounts, countSeconds)
            .Ease(EaseType.InOutCubic).Delay(countDelay)
            .OnUpdate(this, nameof(changeCoinText)).OnComplete(this, nameof(startDistanceCount));
        Tween.ColorTo(coinsText.gameObject, countedColor, countSeconds).Delay(countDelay);

        SoundController.Static?.BgSoundsObj?.SetActive(false);
    }

    public void changeCoinText(float value)
    {
        if (coinsText != null) coinsText.text = Whole(value);
        SoundController.Static?.playCoinHit();
    }

    public void startDistanceCount()
    {
        Tween.Value(gameObject, 0, GamePlayController.distanceTravelled, countSeconds)
            .Ease(EaseType.InOutCubic)
            .OnUpdate(this, nameof(changeDistanceText)).OnComplete(this, nameof(BestDistance));
        SoundController.Static?.PlayPowerPickUp();
        if (distancetext != null) Tween.ColorTo(distancetext.gameObject, countedColor, countSeconds);
    }

    public void changeDistanceText(float value)
    {
        SoundController.Static?.playCoinHit();
        if (distancetext != null) distancetext.text = Whole(value) + MetreUnit;
    }

    public void BestDistance()
    {
        // The race banks a longer run as the best when it ends; the badge is for beating the best before it.
        float best = GamePlayController.bestBeforeRun ?? SavedProgress.ReadFloat(ProgressKeys.BestDistance);
        int run = GamePlayController.distanceTravelled;
        if (best < run)
        {
            if (NewSticker != null)
            {
                NewSticker.SetActive(true);
                Tween.ScaleTo(NewSticker, new Vector3(3, 3, 3), 0.5f);
            }
            var cam = Camera.main;
            if (cam != null) Tween.PunchRotation(cam.gameObject, new Vector3(0.3f, 0.3f, 0.3f), 0.5f);
            // The store flushes before the next scene load.
            SavedProgress.WriteFloat(ProgressKeys.BestDistance, run);
        }
        if (bestDistanceText != null) bestDistanceText.text = Whole(SavedProgress.ReadFloat(ProgressKeys.BestDistance)) + MetreUnit;
        Invoke(nameof(showButtons), buttonsAfter);
    }

    public void showButtons()
    {
        SoundController.Static?.PlaySlider();
        showFullScreenAd?.Invoke(null, EventArgs.Empty);
        if (originalPositions.Length < 3) return;
        SlideBack(playAgainButton, originalPositions[0], SlideDelay(0));
        SlideBack(mainMenuButton, originalPositions[1], SlideDelay(1));
        SlideBack(FbButton, originalPositions[2], SlideDelay(2));
    }

    float SlideDelay(int i) => i < slideDelays.Length ? slideDelays[i] : 0f;

    void SlideBack(GameObject? button, Vector3 to, float delay)
    {
        if (button == null) return;
        Tween.MoveTo(button, to, slideSeconds).Local().Ease(EaseType.InOutBounce).Delay(delay);
    }

    /// <summary>Nearest whole number, halves to the even neighbour.</summary>
    static string Whole(float value) => ((int)MathF.Round(value, MidpointRounding.ToEven)).ToString(CultureInfo.InvariantCulture);
}
