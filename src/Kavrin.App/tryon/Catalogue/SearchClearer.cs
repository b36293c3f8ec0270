using Kavrin.Engine.Core;
using Kavrin.Engine.UI;

namespace Module1;

/// <summary>
/// The search field's clear button: shown, in place of the magnifier, only while the field has text; a tap
/// empties the field, which the table then follows as it does any change of the text.
/// </summary>
public sealed class SearchClearer : Behaviour
{
    public InputField? field;
    public Button? clearButton;
    public GameObject? magnifier;

    protected override void OnEnable()
    {
        if (field != null)
        {
            field.OnValueChanged += Follow;
            Follow(field.Text);
        }

        clearButton?.OnClick.AddListener(Clear);
    }

    protected override void OnDisable()
    {
        if (field != null)
        {
            field.OnValueChanged -= Follow;
        }

        clearButton?.OnClick.RemoveListener(Clear);
    }

    private void Follow(string text)
    {
        var typed = text.Length > 0;
        clearButton?.GameObject.SetActive(typed);
        magnifier?.SetActive(!typed);
    }

    private void Clear()
    {
        if (field != null)
        {
            field.Text = "";
        }
    }
}
