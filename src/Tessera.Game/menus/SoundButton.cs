using Tessera.Engine;
using Tessera.Game.Save;
using Tessera.Game.Services;

namespace Tessera.Game.Menus;

/// <summary>
/// The click of the buttons under its object: when it starts it takes a sound source of its own and
/// wires every button below it, each press playing the button-click sound once, unless sound is off.
/// </summary>
public sealed class SoundButton : Behaviour
{
    public SoundSource? audioSource;

    private readonly List<Button> buttons = new();

    protected override void Start()
    {
        audioSource = GameObject.AddComponent<SoundSource>();
        GameObject.GetComponentsInChildren(buttons, includeInactive: true);
        foreach (Button button in buttons) button.AddListener(PlayClick);
    }

    private void PlayClick()
    {
        if (GameData.GetSharedGamedata().isSoundOff || audioSource is null) return;
        audioSource.PlayOneShot(AudioManager.Instance()?.buttonClicked);
    }
}
