namespace Kavrin.Engine.Promises;

/// <summary>The value a plain promise carries in its core: there is only one.</summary>
internal readonly struct NoValue
{
}
