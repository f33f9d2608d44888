using System;

namespace Dwellara.Engine.Injection;

/// <summary>Shapes an <see cref="IBinder.Instance{T}"/> binding.</summary>
public sealed class InstanceBinding
{
    private readonly Binding _binding;

    internal InstanceBinding(Binding binding) => _binding = binding;

    /// <summary>Registers it under <typeparamref name="TContract"/> (instead of its own type, unless AsSelf is also called).</summary>
    public InstanceBinding As<TContract>() => As(typeof(TContract));

    /// <inheritdoc cref="As{TContract}"/>
    public InstanceBinding As(Type contract)
    {
        _binding.AddContract(contract);
        return this;
    }

    public InstanceBinding AsSelf() => As(_binding.ImplementationType);

    /// <summary>Registers the one instance under its own type and every interface it implements.</summary>
    public InstanceBinding AsSelfAndInterfaces()
    {
        _binding.AddSelfAndInterfaces();
        return this;
    }

    /// <summary>Registers it only under this id; resolve it with ResolveId or an [InjectId] parameter.</summary>
    public InstanceBinding WithId(object id)
    {
        _binding.SetId(id);
        return this;
    }
}

/// <summary>Shapes an <see cref="IBinder.Single{T}"/> or <see cref="IBinder.Factory{TFactory}"/> binding.</summary>
public sealed class SingleBinding
{
    private readonly Binding _binding;

    internal SingleBinding(Binding binding) => _binding = binding;

    /// <inheritdoc cref="InstanceBinding.As{TContract}"/>
    public SingleBinding As<TContract>() => As(typeof(TContract));

    /// <inheritdoc cref="InstanceBinding.As{TContract}"/>
    public SingleBinding As(Type contract)
    {
        _binding.AddContract(contract);
        return this;
    }

    public SingleBinding AsSelf() => As(_binding.ImplementationType);

    /// <inheritdoc cref="InstanceBinding.AsSelfAndInterfaces"/>
    public SingleBinding AsSelfAndInterfaces()
    {
        _binding.AddSelfAndInterfaces();
        return this;
    }

    /// <inheritdoc cref="InstanceBinding.WithId"/>
    public SingleBinding WithId(object id)
    {
        _binding.SetId(id);
        return this;
    }

    /// <summary>Makes the instance while the context builds, after the scene objects woke, before Initialize.</summary>
    public SingleBinding NonLazy()
    {
        _binding.SetNonLazy();
        return this;
    }
}

/// <summary>Shapes an <see cref="IBinder.Transient{T}"/> binding.</summary>
public sealed class TransientBinding
{
    private readonly Binding _binding;

    internal TransientBinding(Binding binding) => _binding = binding;

    /// <inheritdoc cref="InstanceBinding.As{TContract}"/>
    public TransientBinding As<TContract>() => As(typeof(TContract));

    /// <inheritdoc cref="InstanceBinding.As{TContract}"/>
    public TransientBinding As(Type contract)
    {
        _binding.AddContract(contract);
        return this;
    }

    public TransientBinding AsSelf() => As(_binding.ImplementationType);

    /// <summary>Registers it under its own type and every interface it implements; each resolution is new.</summary>
    public TransientBinding AsSelfAndInterfaces()
    {
        _binding.AddSelfAndInterfaces();
        return this;
    }

    /// <inheritdoc cref="InstanceBinding.WithId"/>
    public TransientBinding WithId(object id)
    {
        _binding.SetId(id);
        return this;
    }
}
