namespace Lanesplitter.Rules;

using Lanesplitter.Engine;
using Lanesplitter.Ride;

/// <summary>
/// Scene data's hook on the bike's game-ended event: calls one bound operation a set time after the
/// crash, once per race. The endless race uses it to show its game-end panel early enough for the
/// panel's count-up (and the best distance it saves) to finish before the results scene loads.
/// </summary>
public class GameEndedCall : Behaviour
{
    /// <summary>The operation to call, bound in scene data.</summary>
    public Binding? call;
    /// <summary>Seconds of scaled time after the event.</summary>
    public float delay;

    public override void OnEnable() => playerBIKEControl.gameEnded += onGameEnd;
    public override void OnDisable() => playerBIKEControl.gameEnded -= onGameEnd;

    public void onGameEnd(object? sender, EventArgs args)
    {
        // A second contact within the crash raises the event again; the call is made once.
        enabled = false;
        if (delay > 0f) Invoke(nameof(Call), delay);
        else Call();
    }

    public void Call() => call?.Call();
}
