using System.Numerics;
using Tessera.Engine;

namespace Tessera.Game.Motion;

/// <summary>
/// The player's accessibility settings, kept in the preference store: colour-blind marks (every tile also
/// carries a shape of its own colour, so colours need not be told apart) and reduced motion (pulses swing
/// less and end sooner, springy pop-ups settle without overshooting, shakes stay still and bursts fly less far).
/// </summary>
public static class AccessibilitySettings
{
    public const string KEY_COLOR_BLIND_MARKS = "colorblind_marks";
    public const string KEY_REDUCED_MOTION = "reduced_motion";

    /// <summary>Shakes and pulses keep this share of their swing with reduced motion.</summary>
    public const float ReducedSwing = 0.3f;

    /// <summary>Raised when a setting changes, so what is on screen can follow at once.</summary>
    public static event Action? Changed
    {
        add => LongLived.State<Listeners>().Changed += value;
        remove => LongLived.State<Listeners>().Changed -= value;
    }

    /// <summary>Who follows the settings on the running host.</summary>
    private sealed class Listeners
    {
        public Action? Changed;
    }

    public static bool ColorBlindMarks
    {
        get => Get(KEY_COLOR_BLIND_MARKS);
        set => Set(KEY_COLOR_BLIND_MARKS, value);
    }

    public static bool ReducedMotion
    {
        get => Get(KEY_REDUCED_MOTION);
        set => Set(KEY_REDUCED_MOTION, value);
    }

    /// <summary>The scale a pulse swings to: <paramref name="full"/>, or much closer to 1 with reduced motion.</summary>
    public static float PulseScale(float full) => ReducedMotion ? 1f + (full - 1f) * ReducedSwing : full;

    /// <summary>How far a shake goes: <paramref name="full"/>, or not at all with reduced motion.</summary>
    public static Vector2 ShakeStrength(Vector2 full) => ReducedMotion ? Vector2.Zero : full;

    /// <summary>How far and fast a burst flies out: <paramref name="full"/>, or a fraction of it with reduced motion.</summary>
    public static float BurstReach(float full) => ReducedMotion ? full * ReducedSwing : full;

    /// <summary>How many pieces a burst throws: <paramref name="full"/>, or half as many (at least one) with reduced motion.</summary>
    public static int BurstCount(int full) => ReducedMotion ? Math.Max(1, full / 2) : full;

    /// <summary>How many times a pulse repeats: <paramref name="full"/> (-1 for ever), or once with reduced motion.</summary>
    public static int PulseLoops(int full) => ReducedMotion ? 1 : full;

    /// <summary>A springy or overshooting curve, or a plain slow-down with reduced motion.</summary>
    public static Ease Springy(Ease full) => ReducedMotion ? Ease.OutQuad : full;

    private static bool Get(string key) => GameHost.HasCurrent && GameHost.Current.Prefs.GetInt(key) == 1;

    private static void Set(string key, bool on)
    {
        if (!GameHost.HasCurrent || Get(key) == on) return;
        GameHost.Current.Prefs.SetInt(key, on ? 1 : 0);
        LongLived.State<Listeners>().Changed?.Invoke();
    }
}
