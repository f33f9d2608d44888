/*
 * Builds objects by reflection and calls their [Inject] methods, filling parameters from runtime
 * arguments first and the container second. Create picks a constructor, invokes it, runs the
 * inject methods and then checks that no argument is left over; Inject does only the method step
 * on an existing object. Both read a TypePlan, the reflection result cached per type. One
 * ArgumentPool follows an object through its whole creation, so an argument the constructor leaves
 * can still go to an inject method. A per-thread chain of the types being created turns a circular
 * dependency into a readable error.
 */
using System;
using System.Collections.Concurrent;
using System.Collections.Generic;
using System.Linq;
using System.Reflection;
using Microsoft.Extensions.DependencyInjection;

namespace Dwellara.Engine.Injection;

/// <summary>A runtime argument for Instantiate; <see cref="Type"/> is null when only the value is known.</summary>
internal readonly record struct RuntimeArgument(object? Value, Type? Type);

/// <summary>Makes objects and calls [Inject] methods, resolving parameters from a container.</summary>
internal static class InjectionActivator
{
    /// <summary>
    /// DeclaredOnly because TypePlan.For visits each class level itself; reflection on a derived
    /// type would not return private methods of its base, such as the one in FactoryBase.
    /// </summary>
    private const BindingFlags InstanceMembers =
        BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Shared by all containers, since a plan depends on the type alone. When TypePlan.For throws,
    /// nothing is cached and the next call throws again.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, TypePlan> Plans = new();

    /// <summary>
    /// Per thread, so two threads making the same type do not look like a cycle. It has no
    /// initializer, which would run for one thread only; Create fills it on demand.
    /// </summary>
    [ThreadStatic]
    private static List<Type>? t_creating;

    public static object Create(InjectionContainer container, Type type, IReadOnlyList<RuntimeArgument> args)
    {
        // ContainsGenericParameters rejects open generics such as List<>, which cannot be
        // constructed.
        if (type.IsAbstract || type.IsInterface || type.ContainsGenericParameters)
        {
            throw new InvalidOperationException($"Cannot create {TypeNames.Of(type)}: it is not a concrete class.");
        }
        List<Type> chain = t_creating ??= new List<Type>();
        if (chain.Contains(type))
        {
            // SkipWhile drops the types that only led to the cycle: with the chain X, A, B and A
            // asked for again, the path reads A -> B -> A.
            string path = string.Join(" -> ", TypeNames.All(chain.SkipWhile(t => t != type).Append(type)));
            throw new InvalidOperationException($"Circular dependency: {path}.");
        }
        // Stays on the chain until the inject methods have run, so a cycle through one of their
        // parameters is caught as well.
        chain.Add(type);
        try
        {
            TypePlan plan = Plans.GetOrAdd(type, TypePlan.For);
            var pool = new ArgumentPool(args);
            ConstructorInfo constructor = ChooseConstructor(container, type, plan, pool);
            object?[] values = FillParameters(container, constructor.GetParameters(), pool,
                () => $"Cannot create {TypeNames.Of(type)}");
            // DoNotWrapExceptions lets the constructor's own exception through instead of a
            // TargetInvocationException.
            object instance = constructor.Invoke(BindingFlags.DoNotWrapExceptions, null, values, null);
            InjectMethods(container, instance, plan, pool);
            // Only now, since inject methods may take what the constructor did not.
            pool.ThrowIfUnused(type);
            return instance;
        }
        finally
        {
            // Nested creations have removed their own entries by now, so the last one is this
            // type, also after an exception.
            chain.RemoveAt(chain.Count - 1);
        }
    }

    public static void Inject(InjectionContainer container, object target)
    {
        // Uses the runtime type, so inject methods of derived classes run whatever type the caller
        // holds.
        TypePlan plan = Plans.GetOrAdd(target.GetType(), TypePlan.For);
        var pool = new ArgumentPool(Array.Empty<RuntimeArgument>());
        InjectMethods(container, target, plan, pool);
    }

    private static void InjectMethods(InjectionContainer container, object target, TypePlan plan, ArgumentPool pool)
    {
        foreach (MethodInfo method in plan.InjectMethods)
        {
            // Filled just before each call, so what an earlier inject method did is already in
            // effect. The message is a delegate so that its text is built only on failure.
            object?[] values = FillParameters(container, method.GetParameters(), pool,
                () => $"Cannot inject {TypeNames.Of(target.GetType())}.{method.Name}");
            method.Invoke(target, BindingFlags.DoNotWrapExceptions, null, values, null);
        }
    }

    private static ConstructorInfo ChooseConstructor(InjectionContainer container, Type type, TypePlan plan, ArgumentPool pool)
    {
        if (plan.Constructors.Length == 0)
        {
            throw new InvalidOperationException($"Cannot create {TypeNames.Of(type)}: it has no public constructor.");
        }
        if (plan.Constructors.Length == 1)
        {
            // Returned unchecked: if a parameter cannot be filled, FillParameters names it in its
            // error.
            return plan.Constructors[0];
        }
        // The longest constructor whose every parameter can be filled, checked without making anything.
        foreach (ConstructorInfo candidate in plan.Constructors)
        {
            // The trial takes arguments, so it works on a copy; otherwise a rejected constructor
            // would use up arguments meant for the next. With (IFoo, ILog) and (ILog), and only
            // ILog bound, the second is chosen.
            if (CanFill(container, candidate.GetParameters(), pool.Copy()))
            {
                return candidate;
            }
        }
        // None can be filled; returning the longest lets FillParameters report which parameter is
        // missing.
        return plan.Constructors[0];
    }

    /// <summary>
    /// Accepts the same three sources as FillParameters, so keep the two in step. It only asks
    /// whether something is bound and resolves nothing.
    /// </summary>
    private static bool CanFill(InjectionContainer container, ParameterInfo[] parameters, ArgumentPool pool)
    {
        foreach (ParameterInfo parameter in parameters)
        {
            if (pool.TryTake(parameter.ParameterType, out _) || parameter.HasDefaultValue)
            {
                continue;
            }
            if (!container.IsBound(parameter.ParameterType, IdOf(parameter)))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// The order is argument, container, default value: a bound service wins over a default, and a
    /// matching argument wins even on a parameter marked with an id.
    /// </summary>
    private static object?[] FillParameters(
        InjectionContainer container, ParameterInfo[] parameters, ArgumentPool pool, Func<string> what)
    {
        var values = new object?[parameters.Length];
        for (int i = 0; i < parameters.Length; i++)
        {
            ParameterInfo parameter = parameters[i];
            if (pool.TryTake(parameter.ParameterType, out object? argument))
            {
                values[i] = argument;
                continue;
            }
            object? id = IdOf(parameter);
            object? resolved = id is null
                ? container.TryResolve(parameter.ParameterType)
                : container.TryResolveId(parameter.ParameterType, id);
            if (resolved is not null)
            {
                values[i] = resolved;
            }
            else if (parameter.HasDefaultValue)
            {
                values[i] = parameter.DefaultValue;
            }
            else
            {
                string withId = id is null ? "" : $" with id \"{id}\"";
                throw new InvalidOperationException(
                    $"{what()}: parameter '{parameter.Name}' needs {TypeNames.Of(parameter.ParameterType)}{withId}, and nothing is bound under it.");
            }
        }
        return values;
    }

    /// <summary>
    /// [InjectId] goes before [FromKeyedServices]; null means a lookup without an id.
    /// </summary>
    private static object? IdOf(ParameterInfo parameter)
    {
        if (parameter.GetCustomAttribute<InjectIdAttribute>() is { } own)
        {
            return own.Id;
        }
        return parameter.GetCustomAttribute<FromKeyedServicesAttribute>()?.Key;
    }

    private sealed class TypePlan
    {
        private TypePlan(ConstructorInfo[] constructors, MethodInfo[] injectMethods)
        {
            Constructors = constructors;
            InjectMethods = injectMethods;
        }

        /// <summary>Public constructors: the [Inject] one alone, or all, longest first.</summary>
        public ConstructorInfo[] Constructors { get; }

        /// <summary>[Inject] methods, base class first, declaration order within a class, overrides once.</summary>
        public MethodInfo[] InjectMethods { get; }

        public static TypePlan For(Type type)
        {
            // Only public constructors are considered, so [Inject] on a private one has no effect.
            ConstructorInfo[] constructors = type.GetConstructors(BindingFlags.Instance | BindingFlags.Public);
            ConstructorInfo[] marked = constructors.Where(c => c.IsDefined(typeof(InjectAttribute), false)).ToArray();
            if (marked.Length > 1)
            {
                throw new InvalidOperationException($"{TypeNames.Of(type)} marks more than one constructor with [Inject].");
            }
            constructors = marked.Length == 1
                ? marked
                : constructors.OrderByDescending(c => c.GetParameters().Length).ToArray();

            var levels = new List<Type>();
            for (Type? level = type; level is not null && level != typeof(object); level = level.BaseType)
            {
                // Inserting at the front puts base classes first: for C : B : A the list is A, B,
                // C.
                levels.Insert(0, level);
            }
            var seen = new HashSet<MethodInfo>();
            var methods = new List<MethodInfo>();
            foreach (Type level in levels)
            {
                // GetMethods promises no order, so the metadata token supplies a stable one.
                foreach (MethodInfo method in level.GetMethods(InstanceMembers)
                             .Where(m => m.IsDefined(typeof(InjectAttribute), false))
                             .OrderBy(m => m.MetadataToken))
                {
                    if (method.ContainsGenericParameters)
                    {
                        throw new InvalidOperationException(
                            $"{TypeNames.Of(type)}.{method.Name} is generic and cannot be an [Inject] method.");
                    }
                    // An override shares its base definition with the method it overrides, so the
                    // base entry is kept and the override is skipped. Invoking the base entry
                    // still runs the override, once and at the base class's turn. A method hidden
                    // with new has its own definition, so both run.
                    if (seen.Add(method.GetBaseDefinition()))
                    {
                        methods.Add(method);
                    }
                }
            }
            return new TypePlan(constructors, methods.ToArray());
        }
    }

    /// <summary>Runtime arguments, each taken by the first parameter that accepts it.</summary>
    private sealed class ArgumentPool
    {
        private readonly IReadOnlyList<RuntimeArgument> _args;
        /// <summary>
        /// Runs parallel to _args; true means a parameter has taken that argument.
        /// </summary>
        private readonly bool[] _used;

        public ArgumentPool(IReadOnlyList<RuntimeArgument> args) : this(args, new bool[args.Count])
        {
        }

        private ArgumentPool(IReadOnlyList<RuntimeArgument> args, bool[] used)
        {
            _args = args;
            _used = used;
        }

        public ArgumentPool Copy() => new(_args, (bool[])_used.Clone());

        /// <summary>
        /// Takes the first unused argument that fits: with 1 and 2 passed for (int a, int b), a
        /// gets 1 and b gets 2. The result must be checked, not the value, because a taken argument
        /// may be null.
        /// </summary>
        public bool TryTake(Type parameterType, out object? value)
        {
            for (int i = 0; i < _args.Count; i++)
            {
                if (!_used[i] && Accepts(parameterType, _args[i]))
                {
                    _used[i] = true;
                    value = _args[i].Value;
                    return true;
                }
            }
            value = null;
            return false;
        }

        public void ThrowIfUnused(Type type)
        {
            var unused = new List<string>();
            for (int i = 0; i < _args.Count; i++)
            {
                if (!_used[i])
                {
                    RuntimeArgument arg = _args[i];
                    // Names the declared type, else the value's own type; an untyped null has
                    // neither.
                    Type? argType = arg.Type ?? arg.Value?.GetType();
                    unused.Add(argType is null ? "null" : TypeNames.Of(argType));
                }
            }
            if (unused.Count > 0)
            {
                throw new InvalidOperationException(
                    $"Cannot create {TypeNames.Of(type)}: no parameter takes the argument(s) {string.Join(", ", unused)}.");
            }
        }

        private static bool Accepts(Type parameterType, RuntimeArgument arg)
        {
            if (arg.Type is not null)
            {
                // The declared type decides, not the value's: an argument declared as IFoo does
                // not fit a Foo parameter even when it holds a Foo. This also lets a typed null
                // find its parameter.
                return parameterType.IsAssignableFrom(arg.Type);
            }
            if (arg.Value is null)
            {
                // An untyped null fits a reference type or a nullable value type: string and int?
                // take it, int does not.
                return !parameterType.IsValueType || Nullable.GetUnderlyingType(parameterType) is not null;
            }
            return parameterType.IsInstanceOfType(arg.Value);
        }
    }
}
