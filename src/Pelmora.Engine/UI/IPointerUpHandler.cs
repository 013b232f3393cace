/*
 * Lets a class react when the pointer is released, given its details.
 */
using System.Numerics;

namespace Pelmora.Engine.UI;

public interface IPointerUpHandler : IEventSystemHandler
{
    void OnPointerUp(PointerEventData eventData);
}
