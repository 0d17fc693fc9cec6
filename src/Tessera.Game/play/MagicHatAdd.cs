using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Looks;
using Tessera.Game.Motion;

namespace Tessera.Game.Play;

/// <summary>The pop-up of a passed 1000-point milestone; its message pulses for as long as it lives.</summary>
public sealed class MagicHatAdd : Behaviour
{
    public Text? textMessage;

    public Text? textNumHat;

    protected override void Start()
    {
        if (textMessage is not null) Tweens.Scale(textMessage.GameObject, new Vector3(AccessibilitySettings.PulseScale(1.1f)), 0.7f)
            .SetLoop(LoopMode.PingPong, AccessibilitySettings.PulseLoops(-1));
    }
}
