/*
 * Runs small behaviours through a host's frames while their parent is shown, hidden and shown
 * again, and compares the calls they noted with the expected order. Each behaviour writes into its
 * own Seen list, and the test adds marks to the same list where it hides and shows the parent. The
 * last test reads the flags BehaviourFrameCalls.Of gives for a class.
 */
using Tessera.Engine;

namespace Tessera.Engine.Tests;

/// <summary>
/// The frame's loops pass over behaviours whose classes have no per-frame calls of their own; those that
/// have one, declared or inherited from a class between, get it as always.
/// </summary>
public sealed class FrameCallsTests
{
    public abstract class Seeing : Behaviour
    {
        public List<string> Seen { get; } = new();
    }

    public class Updates : Seeing
    {
        protected override void Update() => Seen.Add("Update");
    }

    /// <summary>
    /// Declares nothing itself, so its Update is found only if base classes are looked at too.
    /// </summary>
    public sealed class InheritsUpdate : Updates;

    public sealed class StartsOnly : Seeing
    {
        protected override void Start() => Seen.Add("Start");
    }

    public class LateOnly : Seeing
    {
        protected override void LateUpdate() => Seen.Add("Late");
    }

    public sealed class StartsAndInheritsLate : LateOnly
    {
        protected override void Start() => Seen.Add("Start");
    }

    /// <summary>
    /// OnEnable is no per-frame call: the class has no flags, yet still hears each activation.
    /// </summary>
    public sealed class Nothing : Seeing
    {
        protected override void OnEnable() => Seen.Add("OnEnable");
    }

    /// <summary>
    /// Start comes once and is not repeated when the parent is shown again; nothing may stand
    /// between the two marks.
    /// </summary>
    public static TheoryData<Type, string[]> Cases => new()
    {
        { typeof(Updates), ["Update", "Update", "| off", "| on", "Update"] },
        { typeof(InheritsUpdate), ["Update", "Update", "| off", "| on", "Update"] },
        { typeof(StartsOnly), ["Start", "| off", "| on"] },
        { typeof(LateOnly), ["Late", "Late", "| off", "| on", "Late"] },
        { typeof(StartsAndInheritsLate), ["Start", "Late", "Late", "| off", "| on", "Late"] },
        { typeof(Nothing), ["OnEnable", "| off", "| on", "OnEnable"] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_behaviour_gets_the_calls_its_class_has_while_active(Type kind, string[] expected)
    {
        using var fx = new HostFixture();
        // Made under an inactive parent: nothing starts before the parent is shown.
        var parent = new GameObject("parent");
        parent.SetActive(false);
        var o = new GameObject("o", parent.Transform);
        // The type is known only at run time, so the generic AddComponent is closed over it by
        // reflection.
        var seeing = (Seeing)typeof(GameObject).GetMethod(nameof(GameObject.AddComponent))!.MakeGenericMethod(kind).Invoke(o, null)!;
        // A call made while hidden would show up ahead of the expected ones.
        fx.Host.Tick();
        parent.SetActive(true);
        fx.Host.RunFrames(2);
        parent.SetActive(false);
        seeing.Seen.Add("| off");
        fx.Host.RunFrames(2);
        // Added before the parent is shown, so that an OnEnable lands after the mark.
        seeing.Seen.Add("| on");
        parent.SetActive(true);
        fx.Host.Tick();
        Assert.Equal(expected, seeing.Seen);
    }

    [Fact]
    public void A_class_with_none_of_its_own_is_marked_so_and_one_that_inherits_one_is_not()
    {
        Assert.Equal(FrameCalls.None, BehaviourFrameCalls.Of(typeof(Nothing)));
        Assert.Equal(FrameCalls.Update, BehaviourFrameCalls.Of(typeof(InheritsUpdate)));
        Assert.Equal(FrameCalls.Start | FrameCalls.LateUpdate, BehaviourFrameCalls.Of(typeof(StartsAndInheritsLate)));
        // Masked, so other flags of ParticleEffect do not matter here.
        Assert.Equal(FrameCalls.Particles, BehaviourFrameCalls.Of(typeof(ParticleEffect)) & FrameCalls.Particles);
    }
}
