namespace Lanesplitter.Settings;

/// <summary>
/// How the lean keys tilt the bike: a held key glides the tilt towards full tilt that side, and letting go
/// glides it back to level, at the settings' tilt speed; the sensitivity scales how far it goes. The
/// desktop's keyboard and the autopilot lean through the same glide.
/// </summary>
public static class KeyTilt
{
    /// <summary>Full tilt in g, as far as a player tilts a phone to steer hard.</summary>
    public const float FullTilt = 0.9f;
    /// <summary>How fast the tilt moves, in g per second (about 0.2 s from level to full tilt).</summary>
    public const float Rate = 4.5f;

    /// <summary>The glide one frame on, with lean left and right held or not (both at once level it).</summary>
    public static float Glide(float current, bool left, bool right, GameSettings s, float dt)
    {
        float target = left == right ? 0 : left ? -FullTilt : FullTilt;
        return MoveTowards(current, target, Rate * s[Setting.TiltSpeed] * dt);
    }

    /// <summary>The tilt the game gets from a glide: past a full phone tilt there is nothing more to steer.</summary>
    public static float Tilt(float glide, GameSettings s) => Math.Clamp(glide * s[Setting.TiltSensitivity], -1f, 1f);

    /// <summary>Frame-rate independent: never past the target.</summary>
    public static float MoveTowards(float current, float target, float maxStep)
    {
        if (MathF.Abs(target - current) <= maxStep) return target;
        return current + MathF.Sign(target - current) * maxStep;
    }
}
