/*
 * Exercises FsmVariables, the named and typed values of a graph, without building a graph or a
 * machine. Names are shared across kinds, and each kind has its own Add, Get, Set and Find
 * methods.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Dwellara.Engine.StateMachines;
using Xunit;

namespace Dwellara.Engine.Tests.StateMachines;

public sealed class FsmVariablesTests
{
    [Fact]
    public void EachKind_IsReadAndWrittenByName()
    {
        var variables = new FsmVariables();
        variables.AddFloat("F", 1.5f);
        variables.AddInt("I", 2);
        variables.AddBool("B");
        variables.AddString("S", "a");
        variables.AddObject("O");
        var target = new object();

        variables.SetFloat("F", 2.5f);
        variables.SetInt("I", 3);
        variables.SetBool("B", true);
        // Strings do not keep null: it reads back as an empty string, whereas an object variable
        // may hold null.
        variables.SetString("S", null!);
        variables.SetObject("O", target);

        Assert.Equal((2.5f, 3, true, "", target), (variables.GetFloat("F"), variables.GetInt("I"), variables.GetBool("B"), variables.GetString("S"), variables.GetObject("O")));
        // All lists variables in the order they were added, whatever their kind.
        Assert.Equal(new[] { "F", "I", "B", "S", "O" }, variables.All.Select(v => v.Name));
    }

    [Fact]
    public void MissingWrongKindAndDuplicateNames_AreClearErrors()
    {
        var variables = new FsmVariables();
        variables.AddInt("Count");

        Assert.Contains("No variable named 'Speed'", Assert.Throws<KeyNotFoundException>(() => variables.GetFloat("Speed")).Message);
        Assert.Contains("is a Int, not a Float", Assert.Throws<InvalidOperationException>(() => variables.SetFloat("Count", 1f)).Message);
        // The name clashes although the existing variable is of another kind.
        Assert.Throws<ArgumentException>(() => variables.AddFloat("Count"));
        Assert.Throws<ArgumentException>(() => variables.AddFloat(""));
        // Find answers null for a variable of the wrong kind, where Get and Set throw.
        Assert.Null(variables.FindFloat("Count"));
        Assert.NotNull(variables.FindInt("Count"));
    }
}
