using KORVEN.Engine.SceneGraph;

namespace KORVEN.Engine.Injection;

/// <summary>Fluent set-up of one binding: <c>Bind&lt;T&gt;().WithId("Floor").FromInstance(x).AsSingle()</c>.</summary>
public sealed class BindingBuilder<T> where T : class
{
    private readonly Binding _binding;

    internal BindingBuilder(Binding binding) => _binding = binding;

    public BindingBuilder<T> WithId(object id)
    {
        _binding.Owner.Rekey(_binding, id);
        return this;
    }

    public BindingBuilder<T> FromInstance(T instance)
    {
        ArgumentNullException.ThrowIfNull(instance, $"instance bound as {_binding}");
        _binding.Source = BindingSource.Instance;
        _binding.Instance = instance;
        return this;
    }

    /// <summary>The component of type T on a new instance of the template, made when the context starts.</summary>
    public BindingBuilder<T> FromComponentInNewPrefab(GameObject template)
    {
        ArgumentNullException.ThrowIfNull(template, $"template bound as {_binding}");
        _binding.Source = BindingSource.ComponentInNewPrefab;
        _binding.Template = template;
        return this;
    }

    /// <summary>The first active component of type T on <paramref name="root"/> or below it.</summary>
    public BindingBuilder<T> FromComponentInHierarchy(GameObject root)
    {
        _binding.Source = BindingSource.ComponentInHierarchy;
        _binding.SearchRoot = root;
        return this;
    }

    public BindingBuilder<T> FromMethod(Func<DiContainer, T> factory)
    {
        _binding.Source = BindingSource.Method;
        _binding.Factory = factory;
        return this;
    }

    // Every binding gives one shared instance; both names are kept because installers read better with them.
    public void AsSingle() { }
    public void AsCached() { }
}
