/*
 * Lets a class receive pointer clicks, with the pointer's details passed in.
 */
using System.Numerics;

namespace Pelmora.Engine.UI;

public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}
