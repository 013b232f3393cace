using Pelmora.Sdk.Backend;
using Pelmora.Sdk.Core;

namespace Pelmora.Sdk.Bridge;

/// <summary>
/// The scene component that receives the host shell's callbacks. This part holds the state the backend
/// client reads; the callbacks and advert flow live beside it.
/// </summary>
public partial class CorvalaSystem : ComponentSingleton<CorvalaSystem>
{
    /// <summary>Distribution channel, sent as "app_channel" with every backend request.</summary>
    public string appChannel = "googleplay_lite_us_tirvane";

    /// <summary>Which backend family the client talks to.</summary>
    public CorvalaApiType apiType = CorvalaApiType.CORVALA;

    /// <summary>Sent as "app_ombrix" with every backend request; must be filled for <see cref="CorvalaApiType.OMBRIX"/>.</summary>
    public string appOmbrix = "";

    /// <summary>Called for every failed backend request.</summary>
    public Action<ErrorData>? RequestErrorCallback;

    /// <summary>Receives sign-in results; sign-in buttons add and remove themselves.</summary>
    public Action<AuthData>? AuthLoginCallback;
}
