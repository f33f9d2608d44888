using System;

namespace Dwellara.Data.Entities;

/// <summary>One chest the player owns; dates are server time in the facade's date form.</summary>
public class ChestDynamicModel
{
    public string? id;
    public string? templateId;
    public string? arena;
    public bool isOpening;
    public DateTime startOpenTime;
    public DateTime finishOpenTime;
}
