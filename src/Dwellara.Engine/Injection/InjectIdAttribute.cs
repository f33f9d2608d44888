using System;

namespace Dwellara.Engine.Injection;

/// <summary>Makes a constructor or [Inject] parameter take the binding made with <c>WithId(id)</c>.</summary>
[AttributeUsage(AttributeTargets.Parameter, AllowMultiple = false, Inherited = false)]
public sealed class InjectIdAttribute : Attribute
{
    public InjectIdAttribute(object id)
    {
        Id = id ?? throw new ArgumentNullException(nameof(id));
    }

    public object Id { get; }
}
