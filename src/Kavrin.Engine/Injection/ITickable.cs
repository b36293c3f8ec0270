namespace Kavrin.Engine.Injection;

/// <summary>Bound with this contract, an object is ticked once per frame, before the behaviours update.</summary>
public interface ITickable
{
    void Tick();
}
