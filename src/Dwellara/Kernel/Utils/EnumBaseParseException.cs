using System;

namespace Dwellara.Kernel.Utils;

/// <summary>Declared for enumeration parse failures; parsing itself logs and falls back instead.</summary>
public sealed class EnumBaseParseException : Exception
{
    public EnumBaseParseException(string message) : base(message)
    {
    }
}
