using System.Numerics;
using Lanesplitter.Engine;

namespace Lanesplitter.Tests.Support;

/// <summary>Keys, pointer presses and button clicks a test plays into the next frames, as a player would.</summary>
public static class HostInput
{
    /// <summary>Holds or lets go of a key on the next frame, and runs that frame.</summary>
    public static void Key(this HeadlessHost host, KeyCode key, bool held)
    {
        host.Input.At(host.Runtime.Time.frameCount + 1, s => s.SetKey(key, held));
        host.Frames(1);
    }

    /// <summary>Presses a key on the next frame and lets go of it on the one after.</summary>
    public static void Tap(this HeadlessHost host, KeyCode key)
    {
        host.Key(key, true);
        host.Key(key, false);
    }

    /// <summary>Holds a key from the next frame on for <paramref name="frames"/> frames; runs none of them.</summary>
    public static void HoldFor(this HeadlessHost host, KeyCode key, int frames)
    {
        int from = host.Runtime.Time.frameCount + 1;
        for (int f = from; f < from + frames; f++) host.Input.At(f, s => s.SetKey(key, true));
    }

    /// <summary>Puts the pointer at a point, held or not, on the next frame, and runs that frame.</summary>
    public static void Pointer(this HeadlessHost host, Vector2 at, bool held)
    {
        host.Input.At(host.Runtime.Time.frameCount + 1, s => { s.mousePosition = at; s.mouseHeld = held; });
        host.Frames(1);
    }

    /// <summary>Presses at a point on the next frame and lets go on the one after; runs both frames.</summary>
    public static void TapAt(this HeadlessHost host, Vector2 at)
    {
        int f = host.Runtime.Time.frameCount;
        host.Input.At(f + 1, s => { s.mousePosition = at; s.mouseHeld = true; });
        host.Input.At(f + 2, s => { s.mousePosition = at; s.mouseHeld = false; });
        host.Frames(2);
    }

    /// <summary>The middle of a widget on the screen.</summary>
    public static Vector2 ScreenCentre(this GameObject widget)
    {
        var (pos, size) = widget.GetComponent<RectTransform>()!.ScreenRect();
        return pos + size / 2;
    }

    /// <summary>Where a point of the world shows on the screen through a camera.</summary>
    public static Vector2 ScreenPointOf(this Camera cam, Vector3 world)
    {
        var p = cam.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Clicks the active button of that name, failing the test when there is none.</summary>
    public static void ClickButton(string name) =>
        (GameObject.Find(name) ?? throw new Xunit.Sdk.XunitException($"no active button '{name}'")).GetComponent<Button>()!.Click();
}
