using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Looks;
using Tessera.Game.Motion;

namespace Tessera.Game.Play;

/// <summary>
/// The star counter's answer to a landing star: a flash and a ring of sparks flying out of its icon, over
/// the counter. It is built once and taken from its template's pool for every landing, and goes back there
/// when its half second is over.
/// </summary>
public sealed class StarBurst : Behaviour, IPooled
{
    public const string TEMPLATE_PATH = "Prefab/StarBurst";

    /// <summary>Sparks of one landing burst.</summary>
    public const int Sparks = 6;

    public const float BurstTime = 0.45f;

    private const float BurstRadius = 40f;

    private const float FlashStartScale = 0.4f;

    private GameObject? flash;
    private readonly GameObject?[] sparks = new GameObject?[Sparks];
    private Action? release;

    public static void Register(GameHost host) => host.Templates.Register(TEMPLATE_PATH, Build);

    /// <summary>The burst's objects: the flash and the sparks, all still, on a rectangle of no size.</summary>
    public static GameObject Build()
    {
        var root = new GameObject("Star Burst");
        root.AddComponent<UiRect>().Size = Vector2.Zero;
        StarBurst burst = root.AddComponent<StarBurst>();
        Image flash = UiKit.Picture(root.Transform, "Flash", "UI/glow", new Vector2(84));
        flash.Color = UiKit.Gold.WithAlpha(0.9f);
        burst.flash = flash.GameObject;
        for (int k = 0; k < Sparks; k++)
        {
            Image spark = UiKit.Picture(root.Transform, "Spark " + (k + 1), "UI/star_small", new Vector2(k % 2 == 0 ? 18 : 13));
            burst.sparks[k] = spark.GameObject;
        }
        burst.OnReleasedToPool();
        return root;
    }

    /// <summary>Plays the burst at <paramref name="position"/> from <paramref name="anchor"/>, the sparks turned by <paramref name="turn"/>.</summary>
    public void Play(Vector2 anchor, Vector2 position, float turn)
    {
        if (GameObject.GetComponent<UiRect>() is { } rect)
        {
            rect.Anchor = anchor;
            rect.Pivot = new Vector2(0.5f);
        }
        Transform.LocalPosition = new Vector3(position, 0);
        if (flash is not null)
        {
            Tweens.Scale(flash, new Vector3(1f + AccessibilitySettings.BurstReach(0.5f)), BurstTime * 0.8f).SetEase(Ease.OutQuad).Recycle();
            Tweens.Fade(flash, 0f, BurstTime * 0.8f).SetEase(Ease.InQuad).Recycle();
        }
        for (int k = 0; k < Sparks; k++)
        {
            if (sparks[k] is not { } s) continue;
            float angle = turn + k * MathF.Tau / Sparks + MathF.PI / 2f;
            var away = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0) * AccessibilitySettings.BurstReach(BurstRadius) * (k % 2 == 0 ? 1f : 0.8f);
            Tweens.MoveLocal(s, away, BurstTime).SetEase(Ease.OutQuad).Recycle();
            Tweens.Scale(s, new Vector3(0.3f), BurstTime).SetEase(Ease.InQuad).Recycle();
            Tweens.Fade(s, 0f, BurstTime * 0.6f).SetDelay(BurstTime * 0.4f).Recycle();
        }
        InvokeRecycled(release ??= Release, BurstTime + 0.05f);
    }

    private void Release() => GameObject.Recycle(GameObject);

    /// <summary>Back to the still burst: the flash small and bright, the sparks in the middle at full size.</summary>
    public void OnReleasedToPool()
    {
        if (flash is not null)
        {
            flash.Transform.LocalPosition = Vector3.Zero;
            flash.Transform.LocalScale = new Vector3(FlashStartScale);
            flash.Alpha = 1f;
        }
        foreach (GameObject? s in sparks)
        {
            if (s is null) continue;
            s.Transform.LocalPosition = Vector3.Zero;
            s.Transform.LocalScale = Vector3.One;
            s.Alpha = 1f;
        }
    }
}
