/*
 * Writes a length in centimetres into a text through LengthFormat, following the shared units
 * setting only while the component is enabled.
 */
using Kavrin.Engine.Core;
using Kavrin.Engine.UI;

namespace Kavrin.App.Settings;

/// <summary>Shows a fixed length (a drawing's dimension) in the chosen units, redrawn when they change.</summary>
public sealed class LengthText : Behaviour
{
    public Text? text;
    public double centimetres;

    private UnitsSetting _units = null!;
    private Action<LengthUnits>? _onChanged;

    protected override void Awake()
    {
        _units = UnitsSetting.Of(World);
        _onChanged = Show;
    }

    protected override void OnEnable()
    {
        _units.Changed += _onChanged;
        // Changes made while this was disabled were not heard, so the text is redrawn from the
        // current units on enabling.
        Show(_units.Current);
    }

    protected override void OnDisable() => _units.Changed -= _onChanged;

    private void Show(LengthUnits units)
    {
        if (text != null)
        {
            text.Value = LengthFormat.Length(centimetres, units);
        }
    }
}
