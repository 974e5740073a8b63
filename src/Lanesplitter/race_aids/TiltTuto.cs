namespace Lanesplitter.RaceAids;

using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.Progress;
using Lanesplitter.Ride;
using Lanesplitter.Tweening;

/// <summary>
/// The tilt hint of a player's first three races. It grows its description into view, goes away after
/// 3 s, and by going away starts the race proper. From the fourth race on it goes away at once.
/// </summary>
public class TiltTuto : Behaviour
{
    /// <summary>Times the hint is shown before it stops appearing.</summary>
    public const int Showings = 3;

    /// <summary>The hint's description, grown from nothing to its designed size.</summary>
    public GameObject? description;
    public Vector3 originalScale;
    public GamePlayController? controller;

    public override void OnEnable()
    {
        int n = SavedProgress.ReadInt(ProgressKeys.tiltPlayTimes);
        if (n < Showings)
        {
            transform.localScale = Vector3.One;
            // Not flushed here: the next flush of the store writes it.
            SavedProgress.WriteInt(ProgressKeys.tiltPlayTimes, n + 1);
        }
        else
        {
            Destroy(gameObject);
        }
        if (description != null)
        {
            originalScale = description.transform.localScale;
            description.transform.localScale = Vector3.Zero;
        }
    }

    public override void Start()
    {
        Destroy(gameObject, 3f);
        if (description != null)
            Tween.ScaleTo(description, originalScale, 0.5f).Ease(EaseType.OutQuad).Delay(1f);
    }

    public override void OnDisable()
    {
        // However it goes away, the race proper starts now.
        controller?.OnGameStart();
    }
}
