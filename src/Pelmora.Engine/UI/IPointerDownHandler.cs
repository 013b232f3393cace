/*
 * Lets a class react when the pointer is pressed, given its details.
 */
using System.Numerics;

namespace Pelmora.Engine.UI;

public interface IPointerDownHandler : IEventSystemHandler
{
    void OnPointerDown(PointerEventData eventData);
}
