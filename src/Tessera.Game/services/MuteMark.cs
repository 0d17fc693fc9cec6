using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Motion;
using Tessera.Game.Save;

namespace Tessera.Game.Services;

/// <summary>
/// A small crossed-out speaker in the window's bottom-left corner while everything is muted (the sound
/// and the music both off, as M leaves them), on every screen, so a silent game never looks broken. It
/// takes no presses. It lives as long as the app.
/// </summary>
public sealed class MuteMark : Behaviour
{
    public const string OBJECT_NAME = "MuteMark";
    public const string MARK_NAME = "MuteMarkIcon";

    /// <summary>With the notices, over every screen.</summary>
    public const int SortOrder = 90;

    public const float Diameter = 44f, Margin = 14f;

    private GameObject? mark;

    /// <summary>The mark shows now.</summary>
    public static bool Shown => instance is { mark: { ActiveSelf: true } };

    private static MuteMark? instance => LongLived.Of<MuteMark>();

    public static void Create()
    {
        var o = new GameObject(OBJECT_NAME);
        o.DontDestroyOnLoad();
        o.AddComponent<MuteMark>();
    }


    protected override void Awake()
    {
        if (!LongLived.Claim(this)) return;
        GameObject.AddComponent<Canvas>().SortOrder = SortOrder;
        Image back = UiKit.Panel(Transform, MARK_NAME, new Vector2(Diameter), new Color(0.08f, 0.08f, 0.08f, 0.8f), Diameter / 2f,
            anchor: UiKit.BottomLeft, position: new Vector2(Margin + Diameter / 2f, Margin + Diameter / 2f));
        back.RaycastTarget = false;
        UiKit.Picture(back.Transform, "Icon", "UI/sound_off", new Vector2(Diameter * 0.7f));
        mark = back.GameObject;
        mark.SetActive(false);
    }

    protected override void OnDestroy()
    {
        LongLived.Release(this);
    }

    protected override void LateUpdate()
    {
        if (mark is null) return;
        GameData data = GameData.GetSharedGamedata();
        bool muted = data.isSoundOff && data.isMusicOff;
        if (mark.ActiveSelf != muted) mark.SetActive(muted);
    }
}
