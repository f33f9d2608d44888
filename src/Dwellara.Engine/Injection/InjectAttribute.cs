using System;

namespace Dwellara.Engine.Injection;

/// <summary>
/// Marks a method the container calls after construction (base class first), or the constructor it uses when a
/// class has several.
/// </summary>
[AttributeUsage(AttributeTargets.Method | AttributeTargets.Constructor, AllowMultiple = false, Inherited = false)]
public sealed class InjectAttribute : Attribute
{
}
