using System.Collections.Generic;

namespace Dwellara.Shared.Rules.Scenarios;

/// <summary>The comparisons made after a step; an unset member is not compared.</summary>
public sealed class StepExpectation
{
    /// <summary>The answer of a true/false operation.</summary>
    public bool? Result { get; set; }

    /// <summary>The answer of an operation that returns an amount.</summary>
    public int? Returns { get; set; }

    /// <summary>Whether a lookup finds nothing.</summary>
    public bool? None { get; set; }

    /// <summary>The <c>errorCode</c> of the controller's last operation record.</summary>
    public int? ErrorCode { get; set; }

    /// <summary>Stocks of the resource store, compared in this order.</summary>
    public Dictionary<string, int> Stock { get; } = new();

    public InstanceExpectation? Instance { get; set; }
}

/// <summary>State of one building instance; the step's own instance unless <see cref="Id"/> names another.</summary>
public sealed class InstanceExpectation
{
    public string? Id { get; set; }

    public int? Level { get; set; }

    /// <summary>Whether the instance is under construction (<c>bIsBuilding</c> 1).</summary>
    public bool? Building { get; set; }

    public int? Stored { get; set; }
}
