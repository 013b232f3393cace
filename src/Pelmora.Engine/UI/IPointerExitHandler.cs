/*
 * Lets a class react when the pointer leaves, given its details.
 */
using System.Numerics;

namespace Pelmora.Engine.UI;

public interface IPointerExitHandler : IEventSystemHandler
{
    void OnPointerExit(PointerEventData eventData);
}
