using System.Collections;
using System.Globalization;
using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Looks;

namespace Tessera.Game.Motion;

/// <summary>Small shared helpers of the game's screens.</summary>
public static partial class Utilities
{
    /// <summary>
    /// A routine that counts the number shown in <paramref name="text"/> from <paramref name="fromValue"/> to
    /// <paramref name="toValue"/> over <paramref name="duration"/> seconds. The count advances by the frame
    /// time; values are rounded half to even; the last value shown is always exactly the target.
    /// </summary>
    public static IEnumerator CountUpTo(Text text, float duration, int fromValue, int toValue)
    {
        float t = 0f;
        var wait = new WaitSeconds(0f);
        while (t < duration)
        {
            wait.Seconds = GameHost.Current.Clock.DeltaTime;
            yield return wait;
            double value = fromValue + (toValue - (double)fromValue) * Math.Min(1.0, t / duration);
            text.Value = ((long)Math.Round(value, MidpointRounding.ToEven)).ToString(CultureInfo.InvariantCulture);
            t += GameHost.Current.Clock.DeltaTime;
        }
        text.Value = toValue.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The world box the main camera shows: its centre and size (width, height, 0).</summary>
    public static (Vector3 Center, Vector3 Size) OrthographicBounds()
    {
        GameHost host = GameHost.Current;
        Camera camera = host.MainCamera;
        float w = host.ScreenWidth, h = host.ScreenHeight;
        float s = camera.EffectiveOrthographicSize;
        return (camera.Transform.Position, new Vector3(w / h * 2f * s, 2f * s, 0f));
    }
}

/// <summary>Makes its object pulse gently for as long as it lives.</summary>
public sealed class ScaleForever : Behaviour
{
    protected override void Start()
    {
        float time = Host.Random.Range(1.0f, 1.2f);
        float swing = AccessibilitySettings.PulseScale(1.1f);
        Tweens.Scale(GameObject, new Vector3(swing, swing, 1f), time).SetLoop(LoopMode.PingPong, AccessibilitySettings.PulseLoops(-1));
    }
}

/// <summary>Spins its object clockwise at a steady 72 degrees a second.</summary>
public sealed class RotateAroundForever : Behaviour
{
    protected override void Start() =>
        Tweens.RotateBy(GameObject, -360f, 5f).SetEase(Ease.Linear).SetLoop(LoopMode.Restart);
}

/// <summary>Sizes its object's image to the picture's own size when it starts.</summary>
public sealed class AutoNativeSize : Behaviour
{
    protected override void Start() => GameObject.GetComponent<Image>()?.SetNativeSize();
}

/// <summary>Sizes the images of its direct children to their pictures' own sizes when it starts.</summary>
public sealed class AutoNativeSizeChilds : Behaviour
{
    protected override void Start()
    {
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).GameObject.GetComponent<Image>()?.SetNativeSize();
        }
    }
}

/// <summary>On the main camera: the game runs at 60 frames a second.</summary>
public sealed class MainCameraController : Behaviour
{
    protected override void Awake() => Host.SetTargetFrameRate(60);
}
