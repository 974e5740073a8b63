#pragma warning disable CS8981 // the scene data binds this lower-case name
namespace Lanesplitter.Menus;

using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.Ride;
using Lanesplitter.Tweening;

/// <summary>How a panel comes into place when it is shown.</summary>
public enum Tweenbuttons { inGameEndScroller = 0, slideToLeftSide = 1, slideToRightSide = 2, bringToTop = 3, bringToDown = 4 }

/// <summary>
/// A panel that slides into place each time it is shown, and may hide itself a moment after it arrived.
/// A widget panel moves its anchored position (y up here, as for 3-D panels); any other object its local position.
/// </summary>
public class tweens : Behaviour
{
    public Tweenbuttons buttonTween;
    /// <summary>The local position when the panel was shown.</summary>
    public Vector3 startPos;
    /// <summary>Hide the panel 1.5 s after its movement ends.</summary>
    public bool canDisableOnComplete;

    public const float MoveTime = 1f, HideDelay = 1.5f;

    public override void OnEnable()
    {
        startPos = Position;
        switch (buttonTween)
        {
            case Tweenbuttons.inGameEndScroller: MoveTo(Vector3.Zero); break;
            case Tweenbuttons.slideToLeftSide: Position = startPos + new Vector3(-20, 0, 0); MoveTo(startPos); break;
            case Tweenbuttons.slideToRightSide: Position = startPos + new Vector3(20, 0, 0); MoveTo(startPos); break;
            case Tweenbuttons.bringToTop: Position = startPos + new Vector3(0, 40, 0); MoveTo(startPos); break;
            case Tweenbuttons.bringToDown: Position = startPos + new Vector3(0, -40, 0); MoveTo(startPos); break;
        }
        var sound = SoundController.Static;
        if (sound != null && !sound.IsDestroyed) sound.PlaySlider();
    }

    public override void OnDisable()
    {
        Tween.Stop(gameObject, TweenKind.Value);
        Position = startPos;
    }

    public void tweenComplete()
    {
        if (canDisableOnComplete) Invoke(nameof(lateDisable), HideDelay);
    }

    public void lateDisable()
    {
        Position = startPos;
        gameObject.SetActive(false);
    }

    void MoveTo(Vector3 target)
    {
        var from = Position;
        Tween.Value(gameObject, 0f, 1f, MoveTime).Ease(EaseType.InOutBack)
            .OnUpdate(p => Position = Vector3.Lerp(from, target, p))
            .OnComplete(this, nameof(tweenComplete));
    }

    /// <summary>The panel's local position; for a widget its anchored position with y pointing up.</summary>
    public Vector3 Position
    {
        get => UpPosition.Get(gameObject);
        set => UpPosition.Set(gameObject, value);
    }
}
