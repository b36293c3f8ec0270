using Kavrin.Engine.Core;

namespace Kavrin.Engine.UI;

/// <summary>
/// Marks the layer that dims the screen under a dialog or sheet. While one is active the screen under it
/// is not the user's to drive, so what reads keys directly asks <see cref="PointerEventSystem.ModalUp"/>.
/// </summary>
public sealed class ModalScrim : Behaviour
{
    protected override void OnEnable() => PointerEventSystem.For(World).ModalOpened();

    protected override void OnDisable() => PointerEventSystem.For(World).ModalClosed();
}
