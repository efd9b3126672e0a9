using Mirovale.Engine;
using Mirovale.Engine.UI;

namespace Mirovale.Game;

/// <summary>Takes pointer-enter events on an element and does nothing with them (it only makes the element a pointer target).</summary>
public class UIClickHandle : PointerEventHandler
{
    public override void OnPointerEnter(PointerEventData e) { }
}
