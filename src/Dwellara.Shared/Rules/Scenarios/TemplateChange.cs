using System.Collections.Generic;

namespace Dwellara.Shared.Rules.Scenarios;

/// <summary>Entries of one building template to overwrite in place; list entries by level, others whole.</summary>
public sealed class TemplateChange
{
    public TemplateChange(string templateId)
    {
        TemplateId = templateId;
    }

    public string TemplateId { get; }

    public List<TemplateEntry> Entries { get; } = new();
}

/// <summary>One template field (at one level when <see cref="Level"/> is set) and its new value.</summary>
public sealed record TemplateEntry(string Field, int? Level, object? Value, int Line);
