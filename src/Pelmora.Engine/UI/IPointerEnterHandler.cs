/*
 * Lets a class react when the pointer enters, given its details.
 */
using System.Numerics;

namespace Pelmora.Engine.UI;

public interface IPointerEnterHandler : IEventSystemHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
