using Kavrin.Engine.Core;
using Kavrin.Engine.UI;

namespace Kavrin.App.Help;

/// <summary>On the help sheet and its backdrop: a tap closes the sheet, and the wheel stops here rather than pinching what lies below.</summary>
public sealed class HelpSheetTap : Behaviour, IPointerClickHandler, IScrollHandler
{
    public HelpSheet? sheet;

    public void OnPointerClick(PointerEventData eventData) => sheet?.Close();

    public void OnScroll(PointerEventData eventData)
    {
    }
}
