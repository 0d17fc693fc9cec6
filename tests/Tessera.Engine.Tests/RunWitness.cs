using Tessera.Engine;

namespace Tessera.Engine.Tests;

/// <summary>
/// A little game that keeps a log of everything a frame can tell it: the clock, the screen, the pointer's
/// phases, keys, and the app events. Two runs that log the same lines were the same run.
/// </summary>
internal sealed class RunWitness : Behaviour
{
    public readonly List<string> Lines = new();

    protected override void Update()
    {
        Input input = Host.Input;
        string touch = input.TouchCount > 0 ? input.GetTouch(0).Phase + " " + input.GetTouch(0).Position : "-";
        if (input.GetMouseButtonDown(1)) touch += " right";
        string keys = string.Join(",", KeyNames.All.Where(n => KeyNames.TryParse(n, out Key k) && input.GetKeyDown(k)));
        Lines.Add($"{Host.Clock.Frame} t={Host.Clock.Time:R} {Host.ScreenWidth}x{Host.ScreenHeight} {touch} [{keys}] r={Host.Random.Range(0, 999)}");
    }

    protected override void OnApplicationPause(bool paused) => Lines.Add($"{Host.Clock.Frame} pause {paused}");

    protected override void OnApplicationQuit() => Lines.Add($"{Host.Clock.Frame} quit");
}
