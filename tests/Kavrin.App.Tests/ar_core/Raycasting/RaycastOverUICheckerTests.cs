/*
 * Puts one centred image on a headless screen and asks both pointer checks about the centre and a
 * corner. The rows vary name and layer separately, so a check that went by the wrong one would
 * fail.
 */
using System.Numerics;
using AR;
using Kavrin.Engine.Core;
using Kavrin.Engine.Physics;
using Kavrin.Engine.Testing;
using Kavrin.Engine.UI;

namespace Kavrin.App.Tests.ArCore.Raycasting;

public sealed class RaycastOverUICheckerTests
{
    /// <summary>
    /// The last two rows split the checks: PlaneOverlay is on the UI layer yet does not count in
    /// AR, while Badge is off that layer yet does.
    /// </summary>
    [Theory]
    [InlineData("PlaceButton", LayerMask.UILayer, true, true)]
    [InlineData("PlaneOverlay", LayerMask.UILayer, false, true)]
    [InlineData("Badge", LayerMask.DefaultLayer, true, false)]
    public void Elements_under_a_point_count_as_interface_by_name_for_AR_and_by_layer_otherwise(string name, int layer, bool overUIInAR, bool overUILayer)
    {
        using var app = ShellApp.Headless();
        var canvas = UIFactory.CreateCanvas(app.World, "AR View");
        UIFactory.AddImage(canvas, name, AnchorPreset.Center, Vector2.Zero, new Vector2(200f, 200f), Color.White).GameObject.Layer = layer;
        var centre = new Vector2(app.World.Screen.Width / 2f, app.World.Screen.Height / 2f);
        // Well away from the centred image, so both checks must say no whatever its name or layer.
        var corner = new Vector2(5f, 5f);

        Assert.Equal(overUIInAR, RaycastOverUIChecker.ARIsPointerOverUIObject(centre));
        Assert.Equal(overUILayer, RaycastOverUIChecker.IsPointerOverUIObject(centre));
        Assert.False(RaycastOverUIChecker.ARIsPointerOverUIObject(corner));
        Assert.False(RaycastOverUIChecker.IsPointerOverUIObject(corner));
    }
}
