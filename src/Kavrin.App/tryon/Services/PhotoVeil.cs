using AR.Core;
using AR.UI;
using Kavrin.Engine;
using Kavrin.Engine.Rendering;
using Kavrin.Engine.UI;

namespace Services;

/// <summary>
/// Takes what guides the user off the screen for the frame a photo is taken of, and puts it back afterwards:
/// the module's controls, the AR screen layer (the quality bar, the scan and gesture tips, the off-screen
/// pointer) and, from every camera, the guide layer (detected planes, feature points, aim markers, outlines).
/// </summary>
internal sealed class PhotoVeil
{
    private readonly List<(PanelGroup Group, float Alpha, bool Blocks, bool Interactable)> _groups = [];
    private readonly List<Camera> _cameras = [];

    public bool IsDrawn { get; private set; }

    /// <summary>Hides them; a second call before <see cref="Lift"/> changes nothing, so what it saw hidden is never taken for how it was.</summary>
    public void Draw(World world, PanelGroup? controls)
    {
        if (IsDrawn)
        {
            return;
        }

        IsDrawn = true;
        Hide(controls);
        Hide(world.FindObjectOfType<ARModuleView>()?.screen);
        var guides = 1 << GuideLayer.Index;
        foreach (var camera in world.Cameras)
        {
            if ((camera.CullingMask & guides) != 0)
            {
                camera.CullingMask &= ~guides;
                _cameras.Add(camera);
            }
        }
    }

    /// <summary>Brings back what <see cref="Draw"/> hid, as it was.</summary>
    public void Lift()
    {
        if (!IsDrawn)
        {
            return;
        }

        IsDrawn = false;
        foreach (var (group, alpha, blocks, interactable) in _groups)
        {
            if (group != null)
            {
                group.Alpha = alpha;
                group.BlocksRaycasts = blocks;
                group.Interactable = interactable;
            }
        }

        var guides = 1 << GuideLayer.Index;
        foreach (var camera in _cameras)
        {
            if (camera != null)
            {
                camera.CullingMask |= guides;
            }
        }

        _groups.Clear();
        _cameras.Clear();
    }

    private void Hide(PanelGroup? group)
    {
        if (group == null)
        {
            return;
        }

        _groups.Add((group, group.Alpha, group.BlocksRaycasts, group.Interactable));
        Tools.Extensions.SetActive(group, false);
    }
}
