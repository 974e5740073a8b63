using Lanesplitter.Engine;
using Lanesplitter.Tests.Menus;

namespace Lanesplitter.Tests.Navigation;

/// <summary>
/// Walks menus as a player without a mouse does, by scripted input: the focus is moved with the arrows
/// (the D-pad) towards each button and pressed with Enter (A), back is Escape (B).
/// </summary>
public abstract class FocusWalkTest : MenuTest
{
    protected UiFocus Focus => Rt.Ui.Focus;

    protected static string Move(bool pad, string dir) => pad ? dir : dir + "Arrow";

    /// <summary>Presses and lets go of a key (or a pad button, named as the script names it) on the next two frames.</summary>
    protected void Hit(bool pad, string key)
    {
        int f = Rt.Time.frameCount;
        string down = pad ? "pad-down" : "key-down", up = pad ? "pad-up" : "key-up";
        Play($"{f + 1} {down} {key}\n{f + 2} {up} {key}", 3);
    }

    /// <summary>
    /// Steps the focus towards the named button, the way a player looks where to go next: along the longer
    /// way to it, or the other way when a step came back to a button seen before.
    /// </summary>
    protected void FocusOn(string name, bool pad)
    {
        Assert.True(Host.Until(() => ScreenTargets.TryFind(Rt, name, out _), 600), $"'{name}' never came on screen in {Scene}");
        var seen = new HashSet<string?>();
        bool otherWay = false;
        for (int step = 0; step < 16 && Focus.CurrentName != name; step++)
        {
            string dir = "Down";
            if (Focus.TryGetHighlight(Rt, out var pos, out var size))
            {
                var d = At(name) - (pos + size / 2);
                bool sideways = MathF.Abs(d.X) > MathF.Abs(d.Y);
                if (otherWay && MathF.Abs(sideways ? d.Y : d.X) > 8) sideways = !sideways;
                dir = sideways ? (d.X > 0 ? "Right" : "Left") : (d.Y > 0 ? "Down" : "Up");
            }
            Hit(pad, Move(pad, dir));
            otherWay = !seen.Add(Focus.CurrentName);
        }
        Assert.Equal(name, Focus.CurrentName);
        Assert.True(Focus.TryGetHighlight(Rt, out _, out var shown) && shown.X > 0 && shown.Y > 0, "the focus shows");
    }

    /// <summary>Moves the focus to the named button and presses it.</summary>
    protected void Choose(string name, bool pad)
    {
        FocusOn(name, pad);
        Hit(pad, pad ? "A" : "Return");
    }

    protected void Back(bool pad) => Hit(pad, pad ? "B" : "Escape");

    protected void Reach(string scene, string why) =>
        Assert.True(Host.Until(() => Scene == scene, 240), $"{why} leads to {scene}, not {Scene}");
}
