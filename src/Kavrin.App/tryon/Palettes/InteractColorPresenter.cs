using Kavrin.Engine.Core;
using Kavrin.Engine.Logging;
using Kavrin.Engine.UI;

namespace Module1;

/// <summary>One tappable dot of the placing palette: a tap reports the colour name it was registered with.</summary>
public sealed class InteractColorPresenter : Behaviour, ITemplatePart
{
    private Button? _button;

    /// <summary>Raised with <see cref="ColorID"/> on a tap.</summary>
    public event Action<string>? ColorChoose;

    /// <summary>The colour name this dot reports; empty until registered.</summary>
    public string ColorID { get; private set; } = "";

    /// <summary>Makes the dot report <paramref name="id"/> when tapped.</summary>
    public void RegisterColorID(string id)
    {
        ColorID = id;
        _button = GetComponent<Button>();
        if (_button is null)
        {
            Log.Error($"The colour dot \"{Name}\" has no button to tap");
            return;
        }

        Wire();
    }

    void ITemplatePart.CopyFrom(Component template, TemplateMap map) => Enabled = ((Behaviour)template).Enabled;

    // a dot put away loses its click; one shown again gets it back, once
    protected override void OnEnable()
    {
        if (_button is not null)
        {
            Wire();
        }
    }

    protected override void OnDisable() => _button?.OnClick.RemoveAllListeners();

    private void Wire()
    {
        _button!.OnClick.RemoveListener(Choose);
        _button.OnClick.AddListener(Choose);
    }

    private void Choose() => ColorChoose?.Invoke(ColorID);
}
