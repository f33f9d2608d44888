using System;

namespace Dwellara.Engine.Preferences;

/// <summary>A preference could not be written.</summary>
public sealed class PreferenceWriteException : Exception
{
    public PreferenceWriteException(string message, Exception? inner = null) : base(message, inner) { }
}
