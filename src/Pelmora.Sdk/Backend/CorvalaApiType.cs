/*
 * Selects whose debug or release address CreateBaseUrl returns; CORVALA applies when no
 * CorvalaSystem instance exists.
 */
namespace Pelmora.Sdk.Backend;

public enum CorvalaApiType
{
    CORVALA = 0,
    OMBRIX = 1,
}
