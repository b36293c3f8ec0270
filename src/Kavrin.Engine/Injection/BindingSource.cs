/*
 * Picks the branch by which Container.Create obtains a binding's object.
 */
namespace Kavrin.Engine.Injection;

internal enum BindingSource
{
    New,
    Instance,
    NewComponent,
    Resource,
    Method,
}
