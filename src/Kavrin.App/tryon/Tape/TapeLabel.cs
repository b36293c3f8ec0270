using Kavrin.Engine.Core;
using Kavrin.Engine.UI;

namespace Module1;

/// <summary>A tape line's label, which lies on a layer over the lines: a tap on it is a tap on its line.</summary>
public sealed class TapeLabel : Behaviour, IPointerClickHandler
{
    public TapeLine? line;

    public void OnPointerClick(PointerEventData eventData) => line?.OnPointerClick(eventData);
}
