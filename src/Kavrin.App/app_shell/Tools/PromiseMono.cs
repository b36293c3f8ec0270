using Kavrin.Engine.Core;

namespace Tools;

/// <summary>An empty behaviour whose only use is to run the routines of <see cref="PromiseExtensions"/>.</summary>
public sealed class PromiseMono : Behaviour
{
}
