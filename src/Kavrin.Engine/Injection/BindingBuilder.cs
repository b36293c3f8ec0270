using Kavrin.Engine.Core;

namespace Kavrin.Engine.Injection;

/// <summary>Says how a bound contract is served. Without a source the concrete type is constructed.</summary>
public sealed class BindingBuilder<TContract> where TContract : class
{
    private readonly Binding _binding;

    internal BindingBuilder(Binding binding) => _binding = binding;

    public BindingBuilder<TContract> To<TConcrete>() where TConcrete : class, TContract
    {
        _binding.ConcreteType = typeof(TConcrete);
        return this;
    }

    public BindingBuilder<TContract> ToSelf() => this;

    /// <summary>Serves an existing object; always a single instance.</summary>
    public BindingBuilder<TContract> ToInstance(TContract instance)
    {
        ArgumentNullException.ThrowIfNull(instance);
        _binding.Source = BindingSource.Instance;
        _binding.Instance = instance;
        _binding.ConcreteType = instance.GetType();
        _binding.IsSingle = true;
        return this;
    }

    /// <summary>A new component of the concrete type on a new object of its own, injected before it wakes.</summary>
    public BindingBuilder<TContract> ToNewComponent(string? objectName = null)
    {
        if (!typeof(Component).IsAssignableFrom(_binding.ConcreteType))
        {
            throw new InjectionException($"{_binding.ConcreteType.Name} is not a component, so it cannot be bound to a new component");
        }

        _binding.Source = BindingSource.NewComponent;
        _binding.ObjectName = objectName;
        return this;
    }

    /// <summary>A packaged resource read by path (content/Resources/PATH.json).</summary>
    public BindingBuilder<TContract> ToResource(string path)
    {
        _binding.Source = BindingSource.Resource;
        _binding.ResourcePath = path;
        return this;
    }

    public BindingBuilder<TContract> ToMethod(Func<Container, TContract> method)
    {
        _binding.Source = BindingSource.Method;
        _binding.Method = method;
        return this;
    }

    /// <summary>Values handed to the constructor by type before the container resolves the rest.</summary>
    public BindingBuilder<TContract> WithArguments(params object[] arguments)
    {
        _binding.Arguments = arguments;
        return this;
    }

    /// <summary>One instance serves every consumer of this scope and its children.</summary>
    public BindingBuilder<TContract> Single()
    {
        _binding.IsSingle = true;
        return this;
    }

    /// <summary>Created when the scope is built rather than on first use; implies a single instance.</summary>
    public BindingBuilder<TContract> Eager()
    {
        _binding.IsSingle = true;
        _binding.IsEager = true;
        return this;
    }
}
