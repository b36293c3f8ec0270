namespace Kavrin.Engine.Injection;

/// <summary>Bound with this contract, an object is initialised once, after its scope has been built.</summary>
public interface IInitializable
{
    void Initialize();
}
