/*
 * Declares no members and gives the pointer handler interfaces a common type.
 */
using System.Numerics;

namespace Pelmora.Engine.UI;

public interface IEventSystemHandler
{
}
