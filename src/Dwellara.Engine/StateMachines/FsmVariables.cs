/*
 * Stores a graph's variables twice, in a dictionary for lookup by name and in a list that keeps
 * declaration order. The typed Add methods share one private Add that fills both, and nothing
 * removes or replaces an entry. The typed Find methods answer null for a missing name or another
 * kind, while the Get and Set methods go through Require and throw.
 */
using System;
using System.Collections.Generic;

namespace Dwellara.Engine.StateMachines;

/// <summary>A graph's named variables. Names are unique across all kinds.</summary>
public sealed class FsmVariables
{
    /// <summary>
    /// Ordinal keys make names case-sensitive: "hp" and "Hp" are two variables.
    /// </summary>
    private readonly Dictionary<string, FsmVariable> _byName = new(StringComparer.Ordinal);
    private readonly List<FsmVariable> _all = new();

    /// <summary>In declaration order.</summary>
    public IReadOnlyList<FsmVariable> All => _all;

    public FsmFloat AddFloat(string name, float value = 0f) => Add(new FsmFloat(name, value));

    public FsmInt AddInt(string name, int value = 0) => Add(new FsmInt(name, value));

    public FsmBool AddBool(string name, bool value = false) => Add(new FsmBool(name, value));

    public FsmString AddString(string name, string value = "") => Add(new FsmString(name, value));

    public FsmObject AddObject(string name, object? value = null) => Add(new FsmObject(name, value));

    public bool Contains(string name) => _byName.ContainsKey(name);

    /// <summary>The variable of that name and kind, or null.</summary>
    public T? Find<T>(string name) where T : FsmVariable =>
        _byName.TryGetValue(name, out var variable) ? variable as T : null;

    public FsmVariable? Find(string name) => _byName.GetValueOrDefault(name);

    public FsmFloat? FindFloat(string name) => Find<FsmFloat>(name);

    public FsmInt? FindInt(string name) => Find<FsmInt>(name);

    public FsmBool? FindBool(string name) => Find<FsmBool>(name);

    public FsmString? FindString(string name) => Find<FsmString>(name);

    public FsmObject? FindObject(string name) => Find<FsmObject>(name);

    /// <summary>
    /// Kinds are not converted: GetFloat on an int variable throws InvalidOperationException.
    /// </summary>
    public float GetFloat(string name) => Require<FsmFloat>(name).Value;

    public int GetInt(string name) => Require<FsmInt>(name).Value;

    public bool GetBool(string name) => Require<FsmBool>(name).Value;

    public string GetString(string name) => Require<FsmString>(name).Value;

    public object? GetObject(string name) => Require<FsmObject>(name).Value;

    /// <summary>
    /// Changes the value inside the existing instance, so an action that holds the same FsmFloat
    /// sees it at its next read.
    /// </summary>
    public void SetFloat(string name, float value) => Require<FsmFloat>(name).Value = value;

    public void SetInt(string name, int value) => Require<FsmInt>(name).Value = value;

    public void SetBool(string name, bool value) => Require<FsmBool>(name).Value = value;

    /// <summary>
    /// A null ends up as an empty string, because the FsmString setter replaces it.
    /// </summary>
    public void SetString(string name, string value) => Require<FsmString>(name).Value = value;

    public void SetObject(string name, object? value) => Require<FsmObject>(name).Value = value;

    private T Add<T>(T variable) where T : FsmVariable
    {
        if (!variable.IsNamed)
            throw new ArgumentException("A graph variable needs a name.", nameof(variable));
        // One dictionary serves all kinds, so AddInt("hp") after AddFloat("hp") throws, before the
        // list is touched.
        if (!_byName.TryAdd(variable.Name, variable))
            throw new ArgumentException($"A variable named '{variable.Name}' already exists.", nameof(variable));
        _all.Add(variable);
        return variable;
    }

    private T Require<T>(string name) where T : FsmVariable
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!_byName.TryGetValue(name, out var variable))
            throw new KeyNotFoundException($"No variable named '{name}'.");
        // Substring(3) drops the "Fsm" prefix, so asking for FsmFloat on an int variable reports
        // Int against Float; a new kind's class name needs that prefix too.
        return variable as T ?? throw new InvalidOperationException(
            $"Variable '{name}' is a {variable.Type}, not a {typeof(T).Name.Substring(3)}.");
    }
}
