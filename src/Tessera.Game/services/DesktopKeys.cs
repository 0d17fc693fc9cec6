using Tessera.Engine;

namespace Tessera.Game;

/// <summary>The keys that work on every screen of the desktop game: M mutes and unmutes everything.</summary>
public sealed class DesktopKeys : Behaviour
{
    public const string OBJECT_NAME = "DesktopKeys";

    public static void Create()
    {
        var o = new GameObject(OBJECT_NAME);
        o.DontDestroyOnLoad();
        o.AddComponent<DesktopKeys>();
    }

    protected override void Update()
    {
        if (Host.Input.GetKeyDown(Key.M)) AudioVolume.ToggleMuteAll();
    }
}
