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
/// From the panel's appearance: coins 1.2–2.2 s, distance 2.2–3.2 s, best at 3.2 s, buttons from 3.7 s.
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

        Tween.Value(gameObject, coins, GamePlayController.collectedCoinsCounts, 1f)
            .Ease(EaseType.InOutCubic).Delay(1.2f)
            .OnUpdate(this, nameof(changeCoinText)).OnComplete(this, nameof(startDistanceCount));
        Tween.ColorTo(coinsText.gameObject, Color.red, 1f).Delay(1.2f);

        SoundController.Static?.BgSoundsObj?.SetActive(false);
    }

    public void changeCoinText(float value)
    {
        if (coinsText != null) coinsText.text = Whole(value);
        SoundController.Static?.playCoinHit();
    }

    public void startDistanceCount()
    {
        Tween.Value(gameObject, 0, GamePlayController.distanceTravelled, 1f)
            .Ease(EaseType.InOutCubic)
            .OnUpdate(this, nameof(changeDistanceText)).OnComplete(this, nameof(BestDistance));
        SoundController.Static?.PlayPowerPickUp();
        if (distancetext != null) Tween.ColorTo(distancetext.gameObject, Color.red, 1f);
    }

    public void changeDistanceText(float value)
    {
        SoundController.Static?.playCoinHit();
        if (distancetext != null) distancetext.text = Whole(value) + "m";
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
        if (bestDistanceText != null) bestDistanceText.text = Whole(SavedProgress.ReadFloat(ProgressKeys.BestDistance)) + "m";
        Invoke(nameof(showButtons), 0.5f);
    }

    public void showButtons()
    {
        SoundController.Static?.PlaySlider();
        showFullScreenAd?.Invoke(null, EventArgs.Empty);
        if (originalPositions.Length < 3) return;
        SlideBack(playAgainButton, originalPositions[0], 0f);
        SlideBack(mainMenuButton, originalPositions[1], 0.6f);
        SlideBack(FbButton, originalPositions[2], 1.3f);
    }

    static void SlideBack(GameObject? button, Vector3 to, float delay)
    {
        if (button == null) return;
        Tween.MoveTo(button, to, 0.5f).Local().Ease(EaseType.InOutBounce).Delay(delay);
    }

    /// <summary>Nearest whole number, halves to the even neighbour.</summary>
    static string Whole(float value) => ((int)MathF.Round(value, MidpointRounding.ToEven)).ToString(CultureInfo.InvariantCulture);
}
