using Tessera.Engine;
using Tessera.Game.Motion;

namespace Tessera.Game.Save;

/// <summary>The shared records read from the saved files: settings and best scores, progress, statistics.</summary>
public sealed class SaveModule : GameModule
{
    public override void ResetStatics()
    {
        GameData.ResetShared();
        // The progress writer serves the whole process: this lands a save of the last run still on its way.
        ProgressData.ResetShared();
        GameStatistics.ResetShared();
        SaveContext.Reset();
        SaveEncoder.ResetStatics();
        SaveHealth.Reset();
    }
}
