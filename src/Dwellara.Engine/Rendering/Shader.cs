using System;
using System.Collections.Concurrent;
using System.Collections.Generic;
using System.Numerics;
using System.Threading;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Mathematics;

namespace Dwellara.Engine.Rendering;

/// <summary>
/// A shader named by the game. There are no shader programs: every name resolves, and the backend draws by the
/// material's colour. The statics hold the current engine's global shader values.
/// </summary>
public sealed class Shader
{
    private static readonly ConcurrentDictionary<string, Shader> s_byName = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<string, int> s_ids = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<int, string> s_names = new();
    private static int s_nextId;

    private Shader(string name) => this.name = name;

    public string name { get; }

    /// <summary>The shader with that name (the same object every time).</summary>
    public static Shader Find(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        return s_byName.GetOrAdd(name, static n => new Shader(n));
    }

    /// <summary>A stable id for a property name, for the id forms of the property calls.</summary>
    public static int PropertyToID(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return s_ids.GetOrAdd(name, static n =>
        {
            var id = Interlocked.Increment(ref s_nextId);
            s_names[id] = n;
            return id;
        });
    }

    /// <summary>The property name for an id from <see cref="PropertyToID"/>.</summary>
    public static string NameOfID(int id) =>
        s_names.TryGetValue(id, out var name) ? name : throw new ArgumentException($"No property has the id {id}.", nameof(id));

    private static ShaderGlobals Globals => RenderWorld.Of(EngineLoop.Current).Globals;

    public static void SetGlobalFloat(string name, float value) => Globals.SetFloat(name, value);
    public static void SetGlobalFloat(int id, float value) => Globals.SetFloat(NameOfID(id), value);
    public static void SetGlobalVector(string name, Vector4 value) => Globals.SetVector(name, value);
    public static void SetGlobalVector(int id, Vector4 value) => Globals.SetVector(NameOfID(id), value);
    public static void SetGlobalColor(string name, Color value) => Globals.SetVector(name, value);
    public static float GetGlobalFloat(string name) => Globals.GetFloat(name);
    public static Vector4 GetGlobalVector(string name) => Globals.GetVector(name);
    public static Color GetGlobalColor(string name) => Globals.GetVector(name);

    public override string ToString() => name;
}

/// <summary>Global shader values of one engine ("_CyclePosition", "_Plane1Position" … "_Plane4Normal"); unset ones read as zero.</summary>
public sealed class ShaderGlobals
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);

    internal ShaderGlobals() { }

    public void SetFloat(string name, float value)
    {
        ArgumentNullException.ThrowIfNull(name);
        _floats[name] = value;
    }

    public void SetVector(string name, Vector4 value)
    {
        ArgumentNullException.ThrowIfNull(name);
        _vectors[name] = value;
    }

    public float GetFloat(string name) => _floats.TryGetValue(name, out var value) ? value : 0f;

    public Vector4 GetVector(string name) => _vectors.TryGetValue(name, out var value) ? value : Vector4.Zero;

    public bool HasFloat(string name) => _floats.ContainsKey(name);

    public bool HasVector(string name) => _vectors.ContainsKey(name);
}
