namespace Dwellara.Engine.Devices.Consent;

/// <summary>How one consent round goes: the update's answer and, after it, the form's.</summary>
public enum ConsentOutcome
{
    /// <summary>The update works and no form is needed.</summary>
    NotRequired,

    /// <summary>The update works and the form is shown, then dismissed.</summary>
    Required,

    /// <summary>The update answers with an error.</summary>
    UpdateError,

    /// <summary>The update works, the form is needed but fails to show.</summary>
    FormError,
}
