/*
 * Registers two reset actions with the engine's World, one for the static state of the shell
 * bridge and one for that of the backend, so values set in one world do not carry into the next.
 */
using System.Runtime.CompilerServices;
using Pelmora.Engine;
using Pelmora.Sdk.Backend;
using Pelmora.Sdk.Bridge;

namespace Pelmora.Sdk.Core;

/// <summary>The Sdk's process-wide state, put back to defaults with the engine's world.</summary>
internal static class SdkWorld
{
#pragma warning disable CA2255 // the registry must know these pieces before the first world is reset
    /// <summary>
    /// The runtime calls this as the module initialises, ahead of other code in the assembly, so no
    /// caller has to invoke it.
    /// </summary>
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        World.Register("sdk: shell bridge", () =>
        {
            CorvalaAppInteraction.Reset();
            CorvalaSystem.ResetStatics();
            CustomRemoteConfig.Reset();
            AdsSystem.Reset();
            AdRewardController.ResetClock();
        });
        World.Register("sdk: backend", () =>
        {
            CorvalaApi.MessageHandlerHook = null;
            CorvalaApi.TOKEN = "";
            CorvalaApi.MAC_KEY = "";
            BackendSettings.Reset();
            LoginRecordStore.Reset();
            ShellAuth.Reset();
            UserManager.Reset();
        });
    }
}
