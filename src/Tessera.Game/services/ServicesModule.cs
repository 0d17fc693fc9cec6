using Tessera.Engine;
using Tessera.Game.Motion;

namespace Tessera.Game.Services;

/// <summary>The long-lived services: brick pictures and the back key, adverts, audio, the notice that saving fails.</summary>
public sealed class ServicesModule : GameModule
{
    public override void Install(GameHost host)
    {
        GlobalServices.WireSavedData(host);
        CannotSaveNotice.Listen();
    }

    public override void ResetStatics()
    {
        AppStore.ResetStatics();
        LocalClock.Reset();
        GameService.Reset();
    }
}
