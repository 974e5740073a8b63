namespace Lanesplitter.RaceAids;

using System.Globalization;
using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.Progress;
using Lanesplitter.Ride;
using Lanesplitter.Tweening;

/// <summary>
/// The race's nitrous charge: loaded from the saved count when enabled, burnt while nitro is on, shown
/// as three digits. The burnt charge is never saved: every race starts from what the shop sold.
/// </summary>
public class NitrousIndicator : Behaviour
{
    public static NitrousIndicator? Static;
    /// <summary>The nitrous charge of this race, 0..100.</summary>
    public static float NitrousCount;

    internal static void ResetClassWide()
    {
        Static = null;
        NitrousCount = 0;
    }

    /// <summary>True while nitro burns.</summary>
    public bool isNitrousOn;
    /// <summary>Charge burnt per second of nitro.</summary>
    public float nitrousDecrementSpeed;
    public TextMesh? countDown;
    public GameObject? scaler;

    // The counter is redrawn only when its digits change.
    int shown = int.MinValue;

    public override void OnEnable()
    {
        NitrousCount = SavedProgress.ReadInt(ProgressKeys.NitrousCount);
        Static = this;
        UpdateNitrousDisplay();
    }

    public override void Update()
    {
        if (!isNitrousOn) return;
        playerBIKEControl.isDoubleSpeed = 1.8f;
        NitrousCount -= nitrousDecrementSpeed * Time.deltaTime;
        NitrousCount = Math.Clamp(NitrousCount, 0f, 100f);
        UpdateNitrousDisplay();
    }

    public void UpdateNitrousDisplay()
    {
        if (NitrousCount <= 1f)
        {
            isNitrousOn = false;
            playerBIKEControl.isDoubleSpeed = 1f;
        }
        int whole = (int)MathF.Round(NitrousCount, MidpointRounding.ToEven);
        if (countDown == null || whole == shown) return;
        shown = whole;
        countDown.SetNumber(whole, "", "D3");
    }

    /// <summary>Shows a value without leading zeros (for value tweens in scene data).</summary>
    public void ChangeTextValue(float v)
    {
        if (countDown == null) return;
        shown = int.MinValue;
        countDown.text = ((int)MathF.Round(v, MidpointRounding.ToEven)).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The exit: the dial flips over and the indicator slides off to the left (for scene events).</summary>
    public void timerDone()
    {
        if (scaler != null) Tween.RotateTo(scaler, new Vector3(0f, 0f, 180f), 0.3f);
        Tween.MoveTo(gameObject, new Vector3(-20f, 0f, 0f), 1f).Ease(EaseType.InOutBack).Delay(0f);
    }

    /// <summary>Removes the indicator; shaped as an event handler for scene events.</summary>
    public void destroyTimer(object? sender, EventArgs e)
    {
        Destroy(gameObject);
    }
}
