using System.Numerics;
using Kavrin.Engine.Core;
using Kavrin.Engine.UI;

namespace AR.UI;

/// <summary>
/// A vertical colour gradient over its element, drawn as thin horizontal bands that blend from
/// <see cref="Color1"/> at the top to <see cref="Color2"/> at the bottom. The bands take no touches.
/// </summary>
public sealed class UIGradient : Behaviour
{
    public const int BandCount = 24;

    private readonly List<Image> _bands = [];
    private Color _color1 = Color.White;
    private Color _color2 = Color.Clear;

    /// <summary>The top vertices' colour.</summary>
    public Color Color1
    {
        get => _color1;
        set
        {
            _color1 = value;
            Paint();
        }
    }

    /// <summary>The bottom vertices' colour.</summary>
    public Color Color2
    {
        get => _color2;
        set
        {
            _color2 = value;
            Paint();
        }
    }

    /// <summary>The drawn bands, bottom first.</summary>
    public IReadOnlyList<Image> Bands => _bands;

    protected override void Awake()
    {
        for (var i = 0; i < BandCount; i++)
        {
            var band = UIFactory.CreateRect(this, "Band" + i, new Vector2(0f, (float)i / BandCount), new Vector2(1f, (float)(i + 1) / BandCount), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
            var image = band.GameObject.AddComponent<Image>();
            image.RaycastTarget = false;
            _bands.Add(image);
        }

        Paint();
    }

    private void Paint()
    {
        for (var i = 0; i < _bands.Count; i++)
        {
            // the middle of band i, 0 at the bottom edge and 1 at the top
            var height = (i + 0.5f) / _bands.Count;
            _bands[i].Color = Color.Lerp(_color2, _color1, height);
        }
    }
}
